using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The straight shot at the hole, with the power that rolls the ball about that far on a green: the
/// developer's scripted turns of a human player, and a bot's where no robot is loaded. It always
/// ends the turn.
/// </summary>
public sealed class StraightShotAction : PlayerAction
{
    /// <summary>Impulse per unit of distance: a ball of mass 1 struck with 8 rolls about 11 units on our greens.</summary>
    public const float PowerPerUnit = 8f / 11f;

    public const float MinPower = 0.5f;
    public const float MaxPower = 14f;

    public StraightShotAction(PlayerState player) : base(player)
    {
    }

    public override bool IsEndingAction => true;

    /// <summary>Whether the ball was struck (the flow ran to its hit).</summary>
    public bool HasHit { get; private set; }

    /// <summary>The shot from the ball at from toward the hole at to: horizontal direction and power; none when they coincide.</summary>
    public static HitParams? ShotToward(Vector3 from, Vector3 to)
    {
        Vector3 flat = new(to.X - from.X, 0f, to.Z - from.Z);
        float distance = flat.Length();
        if (distance < 1e-4f) return null;
        return new HitParams
        {
            direction = flat / distance,
            power = Math.Clamp(distance * PowerPerUnit, MinPower, MaxPower),
            doReportHit = true,
        };
    }

    protected override IEnumerable<GameJob> Flow()
    {
        if (Player.BallMovement is not { } ball || !IsPresent(ball))
        {
            Log.Warning("StraightShotAction: the player has no ball to strike");
            yield break;
        }
        Vector3 target = LevelManager.CurrentLevel?.GetHole() is { } hole && IsPresent(hole) ? hole.Transform.Position : ball.Transform.Position;
        if (ShotToward(ball.Transform.Position, target) is not { } shot)
        {
            Log.Warning("StraightShotAction: no hole to aim at");
            yield break;
        }
        ball.TurnStart();
        ball.HitBall(shot);
        HasHit = true;
        SceneLookup.Find<GlobalEvents>()?.pullSuccessEvent.Raise();
    }

    private static bool IsPresent(EngineObject? item) => EngineObject.IsPresent(item);
}
