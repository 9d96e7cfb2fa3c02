namespace Golf;

/// <summary>
/// Carries a ball with the moving platform it stands on: each step the ball moves by the platform's
/// velocity. The ball's own velocity is not changed.
/// </summary>
public class ApplyMovingPlatformMotion : Simulated
{
    private BallGroundDetector? groundDetector;

    protected override void Start() => groundDetector = GetComponent<BallGroundDetector>();

    public override void Simulate(BaseCustomPhysics physics, BaseCustomPhysics.State state, float deltaTime)
    {
        if (groundDetector?.Ground?.GetComponent<MovingPlatform>() is not { } platform) return;
        // The step's own move: the trigger overlaps stay, as they do for any move of the step.
        state.location += platform.Velocity * deltaTime;
    }
}
