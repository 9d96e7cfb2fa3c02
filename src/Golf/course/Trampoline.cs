using Golf.Platform;

namespace Golf;

/// <summary>
/// Kicks a ball up along its own up axis when the ball enters its trigger or touches it; an
/// activator may keep it idle for a while. Predicted balls are kicked only when their prediction
/// asks for hazards.
/// </summary>
public class Trampoline : SimulatedStateBehaviour<Trampoline.ObjectState>
{
    public struct ObjectState
    {
        public DelayedActivation activation;
    }

    public float minStrength = 60f;
    public float maxStrength = 60f;
    public int debugLevel;

    private BallDetector? detector;

    protected override void Start()
    {
        base.Start();
        if (deactivateAtStart) simulatedState.state.activation.Deactivate();
        else simulatedState.state.activation.InitAsActivated();
        detector = GetComponent<BallDetector>();
        if (detector is null) return;
        detector.beginTriggerOverlap += OnBallBeginOverlap;
        detector.beginPredictedTriggerOverlap += OnBallBeginOverlap;
        detector.ballHit += OnBallHit;
        detector.ballPredictedHit += OnBallHit;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (detector is null) return;
        detector.beginTriggerOverlap -= OnBallBeginOverlap;
        detector.beginPredictedTriggerOverlap -= OnBallBeginOverlap;
        detector.ballHit -= OnBallHit;
        detector.ballPredictedHit -= OnBallHit;
    }

    private bool deactivateAtStart;

    /// <summary>Keeps the trampoline idle until <see cref="Activate"/> says otherwise (also when asked before it started).</summary>
    public void Deactivate()
    {
        if (simulatedState is null) deactivateAtStart = true;
        else simulatedState.state.activation.Deactivate();
    }

    /// <summary>Lets it kick again delay seconds of simulation time from now.</summary>
    public void Activate(float delay)
    {
        if (simulatedState is null) deactivateAtStart = false;
        else simulatedState.state.activation.Activate(simulatedState, delay);
    }

    public bool IsActivated => simulatedState is null ? !deactivateAtStart : simulatedState.state.activation.IsActivated(simulatedState);

    private void OnBallBeginOverlap(BallCustomPhysics ball) => ApplyEffect(ball);

    // The kick is added before the solver bounces the ball off the trampoline.
    private void OnBallHit(ref Contact contact, BallCustomPhysics ball) => ApplyEffect(ball);

    public void ApplyEffect(BallCustomPhysics ball)
    {
        if ((IsPredicting || ball.IsPredicting) && ball.state.userSettings is BallSimulationUserState { hazardsEnabled: false }) return;
        if (!IsActivated) return;
        ball.ApplyImpulse(Transform.Up * LocalRandom.Range(minStrength, maxStrength));
    }
}
