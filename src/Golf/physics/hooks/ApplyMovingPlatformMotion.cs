using Golf.Platform;

namespace Golf;

/// <summary>
/// Carries a ball with the moving platform it stands on: each step the ball moves by the platform's
/// velocity. The ball's own velocity is not changed.
/// </summary>
public class ApplyMovingPlatformMotion : Simulated
{
    private BallGroundDetector? groundDetector;

    // The ground is mostly the one of the step before.
    private ComponentMemo<MovingPlatform> platformLookup;

    protected override void Start() => groundDetector = GetComponent<BallGroundDetector>();

    public override void Simulate(BaseCustomPhysics physics, BaseCustomPhysics.State state, float deltaTime)
    {
        if (groundDetector?.Ground is not { } ground || platformLookup.Get(ground) is not { } platform) return;
        // Part of the step's own move, not a teleport: a teleport forgets the trigger overlaps, so on
        // a platform every step would begin its trigger again, none would ever end, and a ball resting
        // in the cup or a kill zone on the platform would never be found there.
        state.location += platform.Velocity * deltaTime;
    }
}
