using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Rolls the ball's model as far as the ball travels: on the ground it turns about the axis across
/// its motion by the distance over its circumference; in the air it keeps its last spin, slowed to
/// <see cref="damping"/> of it per second. The simulated body itself is never turned.
/// </summary>
public class BallFakeRotation : Behaviour
{
    public float damping = 0.9f;
    /// <summary>What turns: the ball's visible model (this object when unset).</summary>
    public Transform? model;
    public BallCustomPhysics? ballPhysics;
    public BallGroundDetector? groundDetector;
    /// <summary>This frame's turn, degrees about each world axis.</summary>
    public Vector3 fakeAngularVelocity;

    protected override void Start()
    {
        ballPhysics = GetComponent<BallCustomPhysics>();
        groundDetector = GetComponent<BallGroundDetector>();
        model ??= Transform;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (ballPhysics is null || groundDetector is null || !(dt > 0f)) return;
        if (groundDetector.IsOnGround)
        {
            Vector3 travel = ballPhysics.LinearVelocity * dt;
            float speed = travel.Length() / dt;
            if (speed > 0f && ballPhysics.Radius > 0f)
            {
                Vector3 axis = Vector3.Cross(groundDetector.GroundNormal, Vector3.Normalize(travel));
                fakeAngularVelocity = axis * (speed * dt * 360f / (ballPhysics.Radius * 2f * MathF.PI));
            }
            else
            {
                fakeAngularVelocity = Vector3.Zero;
            }
        }
        else
        {
            fakeAngularVelocity *= MathF.Pow(damping, dt);
        }
        if (model is not null && fakeAngularVelocity != Vector3.Zero)
            model.Rotation = Quat.Euler(fakeAngularVelocity) * model.Rotation;
    }
}
