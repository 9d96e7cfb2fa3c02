using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Throws a ball off when it enters its trigger: along its forward axis, mirrored on it, or away
/// from its centre, at a strength drawn anew for each throw. Predicted balls are thrown only when
/// their prediction asks for hazards.
/// </summary>
public class Bumper : Behaviour
{
    public enum Mode
    {
        SingleDirection = 0,
        Reflection = 1,
        OmniDirection = 2,
    }

    public enum VelocityMode
    {
        Add = 0,
        Overwrite = 1,
    }

    public Mode mode = Mode.SingleDirection;
    public float minStrength = 60f;
    public float maxStrength = 60f;

    /// <summary>Throw in the horizontal plane only.</summary>
    public bool flatDirection = true;

    public VelocityMode velocityMode = VelocityMode.Add;

    /// <summary>Bit 0: mark the ball at each throw.</summary>
    public int debugLevel;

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

    /// <summary>The unit throw direction for a ball at location (zero when the mode gives none).</summary>
    public Vector3 ThrowDirection(Vector3 location)
    {
        Vector3 forward = Transform.Forward;
        Vector3 d = mode switch
        {
            Mode.SingleDirection => forward,
            Mode.Reflection => Reflect(VectorMath.Normalized(Transform.Position - location), forward),
            Mode.OmniDirection => VectorMath.Normalized(location - Transform.Position),
            _ => Vector3.Zero,
        };
        return flatDirection ? XZ.Normalize(d) : d;
    }

    private static Vector3 Reflect(Vector3 i, Vector3 n) => i - 2f * Vector3.Dot(n, i) * n;

    public void OnBallBeginOverlap(BallCustomPhysics ball)
    {
        Vector3 d = ThrowDirection(ball.Location);
        float strength = LocalRandom.Range(minStrength, maxStrength);
        switch (velocityMode)
        {
            case VelocityMode.Add:
                ball.ApplyImpulse(d * strength);
                break;
            case VelocityMode.Overwrite:
                ball.LinearVelocity = d * strength;
                break;
        }
        if ((debugLevel & 1) != 0) DebugDraw.Sphere(ball.Location, ball.ScaledRadius, Color.Yellow, 3f);
    }

    public void OnPredictedBallBeginOverlap(BallCustomPhysics ball)
    {
        if (ball.state.userSettings is BallSimulationUserState { hazardsEnabled: true }) OnBallBeginOverlap(ball);
    }
}
