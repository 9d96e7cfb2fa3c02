using System.Numerics;
using Golf.Platform;

namespace Golf;

public partial class Robot
{
    /// <summary>Steepness of the buff decision's curve over the share of winners who used the buff.</summary>
    public const float BuffCoefficient = 12f;

    /// <summary>The windproof and destroyer components the bot's ball carries this turn; null when unused.</summary>
    public WindResistance? windResistance;
    public ObstacleDestruction? obstacleDestruction;

    private readonly List<PointData> buffRecords = new(32);

    /// <summary>
    /// Whether the bot uses the buff of record kind T here: never without the buff in its stock; else
    /// with a probability that grows with how often winners used it near the ball (n buff records
    /// against h shot records within the radius: p = 1 - 2 / (e^(k n / (h + 1)) + 1), 0 without
    /// records). A use takes one from the stock.
    /// </summary>
    public bool MaybeUseBuff<T>(PlayerState player, Vector3 at, float radius, float k = BuffCoefficient) where T : PointData
    {
        ArgumentNullException.ThrowIfNull(player);
        string id = ConsumablesAtlas.GetConsumableByCloudPoint(typeof(T));
        if (!player.ConsumablesInventory.HasConsumable(id)) return false;
        int buffs = 0, shots = 0;
        if (PointCloudManager.HasInstance && PointCloudManager.Instance?.Cloud is { } cloud)
        {
            cloud.GetNearby(at, radius, buffRecords);
            foreach (PointData point in buffRecords)
            {
                if (point.GetType() == typeof(T)) buffs++;
                if (point is HitPointData) shots++;
            }
        }
        float ratio = buffs / (shots + 1f);
        float p = 1f - 2f / (MathF.Exp(k * ratio) + 1f);
        Log.Info("buff pbb: " + p + " ratio: " + ratio);
        if (U.random.NextDouble() >= p) return false;
        player.ConsumablesInventory.Use(id);
        return true;
    }

    /// <summary>The windproof buff on the bot's ball for this turn, with the windproof template's resistance.</summary>
    public void ActivateWindResistance(PlayerState player)
    {
        if (player.Ball is not { } ball || !EngineObject.IsPresent(ball)) return;
        float resistance = ConsumablesAtlas.Instance?.windproof?.Prototype.GetComponent<WindproofConsumable>()?.resistance ?? 1f;
        windResistance = ball.AddComponent<WindResistance>();
        windResistance.resistance = resistance;
        windResistance.Init(ball, 1);
    }

    public void DeactivateWindResistance()
    {
        if (windResistance is not null && EngineObject.IsPresent(windResistance)) EngineObject.Destroy(windResistance);
        windResistance = null;
    }

    /// <summary>The destroyer buff on the bot's ball for this turn, with the wrecking ball template's power.</summary>
    public void ActivateDestroyer(PlayerState player)
    {
        if (player.Ball is not { } ball || !EngineObject.IsPresent(ball)) return;
        obstacleDestruction = ball.AddComponent<ObstacleDestruction>();
        obstacleDestruction.power = ConsumablesAtlas.Instance?.wreckingBall?.Prototype.GetComponent<WreckingBallConsumable>()?.destructionPower ?? 1f;
    }

    public void DeactivateDestroyer()
    {
        if (obstacleDestruction is not null && EngineObject.IsPresent(obstacleDestruction)) EngineObject.Destroy(obstacleDestruction);
        obstacleDestruction = null;
    }
}
