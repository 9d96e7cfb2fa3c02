using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The body of a pooled carrier that an obstacle mover drives near the balls. It reports the mover's
/// velocity rather than the engine's (so a ball meets the obstacle's true motion), passes impulses on
/// to the mover's synced animation when it has one (a ball pushes the animation), and answers the
/// engine's collisions between the carrier and a custom ball with an impulse exchange.
/// </summary>
public class CustomRigidPhysicsInteraction : BaseRigidbodyPhysics
{
    /// <summary>Bit 0: draw each exchanged impulse; bit 1: draw each contact normal.</summary>
    public int debugLevel;

    /// <summary>Velocities come from the mover's last step rather than from the engine body.</summary>
    public bool hasObstacleMover = true;

    /// <summary>The animation that receives impulses instead of the engine body; set by the borrowing mover.</summary>
    public SyncedAnimation? animation;

    private Vector3 lastVelocity;
    private Vector3 lastAngularVelocity;

    /// <summary>The mover's linear velocity of the last physics step.</summary>
    public Vector3 LastVelocity => lastVelocity;

    /// <summary>The mover's angular velocity (radians per second) of the last physics step.</summary>
    public Vector3 LastAngularVelocity => lastAngularVelocity;

    // The live mover velocities while a prediction borrows the carrier: the live ball reads them
    // until the mover's next physics step, which a frame without fixed steps does not run.
    private Vector3 liveLastVelocity;
    private Vector3 liveLastAngularVelocity;

    public override void BeginPredictionMode(RigidbodyState? restoredState)
    {
        liveLastVelocity = lastVelocity;
        liveLastAngularVelocity = lastAngularVelocity;
        base.BeginPredictionMode(restoredState);
    }

    public override void EndPredictionMode(RigidbodyState? stateToStore)
    {
        base.EndPredictionMode(stateToStore);
        lastVelocity = liveLastVelocity;
        lastAngularVelocity = liveLastAngularVelocity;
    }

    public void SetLastVelocity(Vector3 velocity) => lastVelocity = velocity;

    public void SetLastAngularVelocity(Vector3 angularVelocity) => lastAngularVelocity = angularVelocity;

    public override Vector3 GetVelocityAtOffset(Vector3 offset) =>
        hasObstacleMover ? lastVelocity + Vector3.Cross(lastAngularVelocity, offset) : base.GetVelocityAtOffset(offset);

    public override Vector3 GetVelocityAtLocation(Vector3 worldLocation) =>
        hasObstacleMover ? GetVelocityAtOffset(worldLocation - Transform.Position) : base.GetVelocityAtLocation(worldLocation);

    public override void ApplyImpulseAtOffset(Vector3 impulse, Vector3 offset)
    {
        if (animation is not null) PushAnimation(impulse, GetVelocityAtOffset(offset));
        else base.ApplyImpulseAtOffset(impulse, offset);
    }

    public override void ApplyImpulseAtLocation(Vector3 impulse, Vector3 worldLocation)
    {
        if (animation is not null) PushAnimation(impulse, GetVelocityAtLocation(worldLocation));
        else base.ApplyImpulseAtLocation(impulse, worldLocation);
    }

    /// <summary>
    /// The share of the impulse along the point's motion pushes the animation forward or back along
    /// that motion; an impulse across the motion changes nothing.
    /// </summary>
    private void PushAnimation(Vector3 impulse, Vector3 pointVelocity)
    {
        float d = Vector3.Dot(impulse, pointVelocity);
        if (d == 0f) return;
        float sign = MathF.Sign(d);
        Vector3 along = VectorMath.Project(impulse, sign * pointVelocity);
        animation!.AddImpulse(sign * along.Length() / Rigidbody.Mass);
    }

    protected override void OnCollisionEnter(Collision collision) => SolveContacts(collision);

    protected override void OnCollisionStay(Collision collision) => SolveContacts(collision);

    protected override void OnCollisionExit(Collision collision) => SolveContacts(collision);

    private void SolveContacts(Collision collision)
    {
        for (int i = 0; i < collision.ContactCount; i++) SolveContact(collision.GetContact(i));
    }

    /// <summary>
    /// An impulse exchange with the custom body the carrier touches, along the contact normal (no
    /// friction): nothing for a collider without a custom body or for a separating pair.
    /// </summary>
    public void SolveContact(in ContactPoint contact)
    {
        Vector3 p = contact.Point;
        Vector3 n = contact.Normal;
        if ((debugLevel & 2) != 0) DebugDraw.Line(p, p + n, Color.Blue, 0f);

        if (contact.OtherCollider.SceneObject.GetFastComponentBehaviour<BasePhysics>() is not BaseCustomPhysics other) return;

        Vector3 u = GetVelocityAtLocation(p) - other.GetVelocityAtLocation(p);
        float vn = Vector3.Dot(u, n);
        if (vn > 0f) return;

        Vector3 r1 = p - Transform.Position;
        Vector3 r2 = p - other.Location;
        float k = 1f / Mass + 1f / other.Mass
            + Vector3.Dot(
                Vector3.Cross(ScaleByInvInertia(Vector3.Cross(r1, n)), r1) + Vector3.Cross(other.ScaleByInvInertia(Vector3.Cross(r2, n)), r2),
                n);
        float e = MathF.Max(Restitution, other.Restitution);
        float j = -vn * e / k;
        ApplyImpulseAtLocation(j * n, p);
        other.ApplyImpulseAtLocation(-j * n, p);
        if ((debugLevel & 1) != 0) DebugDraw.Line(p, p + j * n, Color.Red, 0f);
    }
}
