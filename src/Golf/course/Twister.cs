using Golf.Platform;

namespace Golf;

/// <summary>
/// Catches a ball entering its trigger, carries it round and up its axis for a fixed time and throws
/// it out along the circle at a random exit angle. Predicted balls are caught only when their
/// prediction asks for hazards.
/// </summary>
public class Twister : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float twistingSpeed = 1f;

    public float twistDuration = 2f;

    /// <summary>Height in the twister's local space reached at the end.</summary>
    public float height = 1f;

    /// <summary>Distance from the axis reached at the end.</summary>
    public float radius = 0.5f;

    /// <summary>Range of the exit's compass angle in the twister's local horizontal plane.</summary>
    public float minAngle;

    public float maxAngle = 360f;

    public float triggerCooldown = 0.5f;

    private BallDetector? detector;

    protected override void Start()
    {
        if (SceneLookup.Find<CollisionLayerManager>() is { } layers) SceneObject.Layer = layers.obstacles;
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

    /// <summary>
    /// Whether this twister may catch the ball now: not again before the carry and the cooldown have
    /// passed since its last catch of that ball, by the ball's own simulation clock.
    /// </summary>
    public bool TryTrigger(BallCustomPhysics ball)
    {
        // A body without per-ball settings has nowhere to remember the catch.
        if (ball.state.userSettings is not BallSimulationUserState user) return true;
        float now = FastComponentManager.Time;
        if (user.lastTwisterTriggerTime.TryGet(this, out float last) && now - last < twistDuration + triggerCooldown) return false;
        user.lastTwisterTriggerTime.Set(this, now);
        return true;
    }

    private void OnBallBeginOverlap(BallCustomPhysics ball) => Capture(ball);

    private void OnPredictedBallBeginOverlap(BallCustomPhysics ball)
    {
        if (ball.state.userSettings is BallSimulationUserState { hazardsEnabled: true }) Capture(ball);
    }

    private void Capture(BallCustomPhysics ball)
    {
        if (!TryTrigger(ball)) return;
        var carry = new TwisterBallAnimation();
        ball.SceneObject.AddFastComponent(carry);
        carry.Init(this);
    }
}
