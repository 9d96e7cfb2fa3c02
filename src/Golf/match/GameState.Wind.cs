using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The course's wind. Each round draws a base wind from the match generator and every turn drifts
/// around that base (never from the last drift), so both clients, making the same draws in the same
/// order, hold the same wind without sending it; only the HUD's animation of a windless ball is mirrored.
/// </summary>
public partial class GameState
{
    /// <summary>The round's base direction in degrees and base power.</summary>
    public float windAngleValue;
    public float windPowerValue;

    /// <summary>The most a turn's drift turns the direction (degrees) and changes the power, outside multiplayer.</summary>
    public float maxWindDirectionDiff = 5f;
    public float maxWindPowerDiff = 0.1f;

    /// <summary>The watcher plays the indicator's windless animation when the acting client did.</summary>
    public class UpdateWindAnimationSnapshot : BaseReplicationSnapshot;

    /// <summary>The weakest wind: the arena's in multiplayer, else the course's; 0 without either.</summary>
    public static float MinWind =>
        IsMultiplayer && RoomState.CurrentArena is { } arena ? arena.minWind
        : LevelManager.CurrentLevel is { } level ? level.minWind
        : 0f;

    /// <summary>The strongest wind: the arena's in multiplayer, else the course's; 5 without either.</summary>
    public static float MaxWind =>
        IsMultiplayer && RoomState.CurrentArena is { } arena ? arena.maxWind
        : LevelManager.CurrentLevel is { } level ? level.maxWind
        : 5f;

    /// <summary>The direction drift limit: the configuration's in multiplayer, else this match's own.</summary>
    public float MaxWindDirectionDiff => IsMultiplayer && Model.instance is { } model ? model.maxWindDirectionDiff : maxWindDirectionDiff;

    /// <summary>The power drift limit: the configuration's in multiplayer, else this match's own.</summary>
    public float MaxWindPowerDiff => IsMultiplayer && Model.instance is { } model ? model.maxWindPowerDiff : maxWindPowerDiff;

    /// <summary>The strength of the wind now.</summary>
    public static float WindMagnitude => TotalWind.Length();

    /// <summary>The wind the ball feels: the turn's strength less the ball's resistance (the club's counted with clubBonus).</summary>
    public static float CurrentPlayerWind(SceneObject? ball, bool clubBonus)
    {
        float resistance = ball is not null && EngineObject.IsPresent(ball) && ball.GetComponent<BallMovementControl>() is { } control
            ? control.WindResistance(clubBonus)
            : 0f;
        return WindMagnitude * (1f - resistance);
    }

    /// <summary>The wind of a direction (degrees, +Z turned toward +X) and a power.</summary>
    public static Vector3 WindVector(float angleDegrees, float power)
    {
        float radians = angleDegrees * (MathF.PI / 180f);
        return new Vector3(MathF.Sin(radians), 0f, MathF.Cos(radians)) * power;
    }

    /// <summary>The round's base wind: direction, then power, from the match generator.</summary>
    public void RandomizeWind(PlumeRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        windAngleValue = random.NextFloat(0f, 360f);
        windPowerValue = random.NextFloat(MinWind, MaxWind);
        totalWind = WindVector(windAngleValue, windPowerValue);
    }

    /// <summary>
    /// This turn's wind: the base wind with one fresh drift of direction, then power. The power stays
    /// within the wind range; the direction needs no limit.
    /// </summary>
    public void RandomizeWindABit(PlumeRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        float directionLimit = MaxWindDirectionDiff;
        float powerLimit = MaxWindPowerDiff;
        float d = random.NextFloat(-directionLimit, directionLimit);
        float q = random.NextFloat(-powerLimit, powerLimit);
        // Not Math.Clamp: a course with its range written backwards must not throw mid-match.
        totalWind = WindVector(windAngleValue + d, MathF.Min(MathF.Max(windPowerValue + q, MinWind), MaxWind));
    }

    /// <summary>
    /// The staying client's half of a rejoin. The rejoined client seeds the generator afresh, draws
    /// the course variants again and then its first round's base wind, while this client's generator
    /// has moved on: repeating those draws here puts both generators and the round's base in step,
    /// so every later turn's wind is the same on both. The turn under way is played again from its
    /// start by the rejoined client when it is the rejoined player's, with that base wind: this
    /// client shows it too. This client's own turn keeps the wind it is played with.
    /// </summary>
    public void RepeatRejoinedDraws()
    {
        if (startedGame is not { } match) return;
        var random = new PlumeRandom(match.Seed);
        for (int i = 0; i < courseDraws; i++) random.NextFloat();
        Vector3 played = totalWind;
        RandomizeWind(random);
        if (CurrentPlayer is { } onTurn && ReferenceEquals(onTurn, LocalPlayer)) totalWind = played;
        seedRandom = random;
    }

    /// <summary>The acting client's indicator showed the windless animation: the watcher's does too.</summary>
    [ReplicationSnapshotHandler]
    public void HandleWindAnimation(UpdateWindAnimationSnapshot snapshot) => MinigameWindow.Find()?.UpdateWindIndicator(false, true);
}
