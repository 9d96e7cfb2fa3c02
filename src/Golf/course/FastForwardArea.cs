using Golf.Platform;

namespace Golf;

/// <summary>Pushes a ball entering it along its own forward axis. Predicted balls only when their prediction asks for hazards.</summary>
public class FastForwardArea : Behaviour
{
    /// <summary>Velocity added along the forward axis.</summary>
    public float speedBoost = 10f;

    private BallDetector? detector;

    protected override void Start()
    {
        detector = GetComponent<BallDetector>();
        if (detector is null) return;
        detector.beginTriggerOverlap += OnBallBeginOverlap;
        detector.beginPredictedTriggerOverlap += OnPredictedBallBeginOverlap;
    }

    protected override void OnDestroy()
    {
        if (detector is null) return;
        detector.beginTriggerOverlap -= OnBallBeginOverlap;
        detector.beginPredictedTriggerOverlap -= OnPredictedBallBeginOverlap;
    }

    private void OnBallBeginOverlap(BallCustomPhysics ball) => ball.LinearVelocity += Transform.Forward * speedBoost;

    private void OnPredictedBallBeginOverlap(BallCustomPhysics ball)
    {
        if (ball.state.userSettings is BallSimulationUserState { hazardsEnabled: true }) OnBallBeginOverlap(ball);
    }
}
