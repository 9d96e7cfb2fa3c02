using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The carry of one ball by a twister: the ball's body is off the physics while it circles the axis,
/// widening to the twister's radius and rising to its height, and arrives at the drawn exit angle
/// after exactly the twist duration, when it is let go along the circle.
/// </summary>
public class TwisterBallAnimation : FastComponent
{
    public Twister twister = null!;
    public BallCustomPhysics ball = null!;

    /// <summary>The ball's position in the twister's local space at the catch.</summary>
    public Vector3 offset;

    /// <summary>The exit's compass angle.</summary>
    public float angle;

    /// <summary>Degrees per second that bring the ball to the exit angle at the end of the carry.</summary>
    public float alteredTwistingSpeed;

    public bool originalEnabled;
    public bool isPhysicsDisabled;

    public void Init(Twister by)
    {
        twister = by;
        ball = owner.GetComponent<BallCustomPhysics>()!;
        angle = LocalRandom.Range(by.minAngle, by.maxAngle);
        offset = by.Transform.InverseTransformPoint(ball.Location);
        alteredTwistingSpeed = AlteredSpeed(XZ.Angle(offset), by.twistingSpeed, by.twistDuration, angle);
        originalEnabled = ball.state.enabled;
        ball.state.enabled = false;
        isPhysicsDisabled = true;
    }

    /// <summary>
    /// The speed that turns a ball starting at compass angle a0 to the exit angle in the duration:
    /// the plain speed plus the turn still missing at its end (a full turn when it lands exactly there).
    /// </summary>
    public static float AlteredSpeed(float a0, float speed, float duration, float exitAngle)
    {
        float e = (a0 + speed * duration) % 360f;
        if (e < 0f) e += 360f;
        float extra = exitAngle > e ? exitAngle - e : 360f - e + exitAngle;
        return speed + extra / duration;
    }

    public override void OnPaused()
    {
        if (ball is null || !isPhysicsDisabled) return;
        ball.state.enabled = originalEnabled;
    }

    public override void OnResumed()
    {
        if (ball is null || !isPhysicsDisabled) return;
        ball.state.enabled = false;
    }

    public override void Simulate(float deltaTime)
    {
        if (ball is null || isDestoyed) return;
        float duration = twister.twistDuration;
        float t = MathF.Min(simulationTime + deltaTime, duration);
        float u = duration > 0f ? t / duration : 1f;
        Vector3 h = new(offset.X, 0f, offset.Z);
        float length = h.Length();
        Vector3 v = XZ.Turn(VectorMath.Normalized(h), t * alteredTwistingSpeed) * (length + (twister.radius - length) * u);
        Vector3 local = new(v.X, offset.Y + (twister.height - offset.Y) * u, v.Z);
        ball.Teleport(twister.Transform.TransformPoint(local));
        if (t < duration) return;

        ball.state.enabled = originalEnabled;
        isPhysicsDisabled = false;
        Vector3 tangent = XZ.Turn(VectorMath.Normalized(v), 90f);
        ball.LinearVelocity = twister.Transform.TransformDirection(tangent) * (alteredTwistingSpeed * (2f * twister.radius * MathF.PI) / 360f);
        DebugDraw.Sphere(ball.Location, 0.1f, Color.Red, 2f);
        Destroy();
    }
}
