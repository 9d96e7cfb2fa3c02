using Golf.Platform;

namespace Golf;

/// <summary>Lengthens the ball's trail with its speed: the trail's time is the curve at the body's speed.</summary>
public sealed class BallTrail : Behaviour
{
    public AnimationCurve timeBySpeed = AnimationCurve.Constant(0f, 10f, 1f);
    public BallCustomPhysics? ballPhysics;
    public TrailRenderer? trailRenderer;

    protected override void Start()
    {
        ballPhysics = Transform.Parent?.SceneObject.GetComponent<BallCustomPhysics>();
        trailRenderer = GetComponent<TrailRenderer>();
    }

    protected override void Update()
    {
        if (ballPhysics is null || trailRenderer is null) return;
        trailRenderer.time = timeBySpeed.Evaluate(ballPhysics.LinearVelocity.Length());
    }
}
