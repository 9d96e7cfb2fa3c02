using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Blows the live balls inside its trigger along its forward axis, with a force that falls off with
/// the distance from the fan, while <see cref="isOn"/>.
/// </summary>
/// <remarks>
/// A force given to a ball acts in its next sub-step only, and a frame holds as many sub-steps as its
/// length allows; a force given once per frame would push harder at a low frame rate than at a high
/// one. Each frame's force is therefore scaled by the frame's simulated time over the ball's sub-step,
/// so a ball gains the same speed per simulated second at any frame rate.
/// </remarks>
public class Fan : Behaviour
{
    /// <summary>Force at the fan's own position.</summary>
    public float strength = 50f;

    /// <summary>Force lost per unit of distance.</summary>
    public float falloff;

    public bool isOn = true;

    private BallDetector? detector;

    protected override void Start()
    {
        detector = GetComponent<BallDetector>();
        if (detector is null) Log.Error($"Fan {SceneObject.Name} has no BallDetector on its object");
        else detector.ballsCacheEnabled = true;
    }

    /// <summary>The force on a ball at location: along the fan's forward axis, strength less the distance × falloff, never negative.</summary>
    public Vector3 ForceAt(Vector3 location)
    {
        float distance = Vector3.Distance(location, Transform.Position);
        return VectorMath.Normalized(Transform.Forward) * MathF.Max(0f, strength - distance * falloff);
    }

    protected override void Update()
    {
        if (!isOn || detector is null) return;
        List<BallCustomPhysics> balls = detector.BallsInside;
        for (int i = 0; i < balls.Count; i++)
        {
            BallCustomPhysics ball = balls[i];
            if (!IsPresent(ball)) continue;
            float share = FrameShare(ball);
            if (share > 0f) ball.ApplyForce(ForceAt(ball.Location) * share);
        }
    }

    /// <summary>The frame's simulated time over the length of the sub-step the force will act in.</summary>
    private static float FrameShare(BallCustomPhysics ball)
    {
        float simulated = ball.useSubstepping ? Time.DeltaTime * ball.timeScale : Time.DeltaTime;
        float step = ball.useSubstepping ? ball.ScaledSimulationStep : Time.DeltaTime;
        return step > 0f ? simulated / step : 0f;
    }
}
