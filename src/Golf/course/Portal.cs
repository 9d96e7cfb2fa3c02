using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>Moves a ball entering its trigger to its end point, at rest unless it keeps its velocity; live and predicted alike.</summary>
public class Portal : Behaviour
{
    /// <summary>Where the ball goes; without one the portal does nothing.</summary>
    public SceneObject? endpoint;

    public bool preserveVelocity;

    private BallDetector? detector;

    protected override void Start()
    {
        detector = GetComponent<BallDetector>();
        if (detector is null) return;
        detector.beginTriggerOverlap += OnBallBeginOverlap;
        detector.beginPredictedTriggerOverlap += OnBallBeginOverlap;
    }

    protected override void OnDestroy()
    {
        if (detector is null) return;
        detector.beginTriggerOverlap -= OnBallBeginOverlap;
        detector.beginPredictedTriggerOverlap -= OnBallBeginOverlap;
    }

    public void OnBallBeginOverlap(BallCustomPhysics ball)
    {
        if (!IsPresent(endpoint)) return;
        if (!preserveVelocity) ball.LinearVelocity = Vector3.Zero;
        ball.Teleport(endpoint!.Transform.Position);
    }
}
