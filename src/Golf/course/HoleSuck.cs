using Golf.Platform;

namespace Golf;

/// <summary>
/// The cup's surroundings: a slow ball entering them is pulled toward the cup by a spring, which
/// goes again when the ball leaves. Predicted balls feel it only when their user state allows springs.
/// </summary>
public class HoleSuck : Behaviour
{
    /// <summary>A ball entering at this speed or faster is not pulled.</summary>
    public float maxSpeedToSuck = 10f;

    /// <summary>Spring strength factor by entry speed.</summary>
    public AnimationCurve springStrengthByVelocityScale = AnimationCurve.Constant(0f, 10f, 1f);

    public bool removeSpringOnTriggerExit = true;

    /// <summary>The spring template; scene data.</summary>
    public BallSpring.SpringParams suckSpringParams = new();

    /// <summary>Bit 0 logs the entry speed and the spring strength.</summary>
    public int debugLevel;

    private BallDetector? detector;

    protected override void Start()
    {
        detector = GetComponent<BallDetector>();
        if (detector is null) return;
        detector.beginTriggerOverlap += OnEnter;
        detector.endTriggerOverlap += OnExit;
        detector.beginPredictedTriggerOverlap += OnPredictedEnter;
        detector.endPredictedTriggerOverlap += OnPredictedExit;
    }

    protected override void OnDestroy()
    {
        if (detector is null) return;
        detector.beginTriggerOverlap -= OnEnter;
        detector.endTriggerOverlap -= OnExit;
        detector.beginPredictedTriggerOverlap -= OnPredictedEnter;
        detector.endPredictedTriggerOverlap -= OnPredictedExit;
    }

    private void OnEnter(BallCustomPhysics ball)
    {
        float speed = ball.Speed;
        if ((debugLevel & 1) != 0) Log.Info("Hole Suck enter velocity: " + speed);
        if (speed >= maxSpeedToSuck || BallSpring.GetSpring(ball) is not null) return;
        BallSpring spring = BallSpring.AddSpring(ball, SceneObject, Transform.Position, suckSpringParams, springStrengthByVelocityScale.Evaluate(speed));
        if ((debugLevel & 1) != 0) Log.Info("Hole Suck spring strength: " + spring.springParams.strength);
    }

    /// <summary>Removes the ball's spring, whichever element made it.</summary>
    private void OnExit(BallCustomPhysics ball)
    {
        if (removeSpringOnTriggerExit) BallSpring.GetSpring(ball)?.Destroy();
    }

    private void OnPredictedEnter(BallCustomPhysics ball)
    {
        if (SpringsEnabled(ball)) OnEnter(ball);
    }

    private void OnPredictedExit(BallCustomPhysics ball)
    {
        if (SpringsEnabled(ball)) OnExit(ball);
    }

    private static bool SpringsEnabled(BallCustomPhysics ball) => ball.state.userSettings is BallSimulationUserState { springsEnabled: true };
}
