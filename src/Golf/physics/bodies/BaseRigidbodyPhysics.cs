using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// A body that is an engine rigid body, seen through the common body interface so that the custom
/// ball's solver can push it and read its velocity. Around a prediction run it saves and restores the
/// engine body's velocities (its pose is its owner's to save).
/// </summary>
public abstract class BaseRigidbodyPhysics : BasePhysics
{
    /// <summary>The engine body's velocities.</summary>
    public sealed class RigidbodyState
    {
        public Vector3 linearVelocity;
        public Vector3 angularVelocity;
    }

    private Rigidbody? body;

    /// <summary>The live velocities while a prediction run borrows the engine body.</summary>
    protected readonly RigidbodyState backupState = new();

    /// <summary>Per axis 1 / the engine body's principal moment (0 where a moment is 0), refreshed every frame.</summary>
    protected Vector3 invInertia;

    /// <summary>The rigid body on the same object, found at creation.</summary>
    public Rigidbody Rigidbody => body ?? throw new InvalidOperationException($"{SceneObject.Name} has no rigid body");

    public Vector3 InvInertia => invInertia;

    protected override void Awake()
    {
        base.Awake();
        body = GetComponent<Rigidbody>();
        if (body is null) Log.Error($"{GetType().Name} on {SceneObject.Name} needs a rigid body on its object");
        else RefreshInvInertia();
    }

    public override void BeginUpdate() => RefreshInvInertia();

    private void RefreshInvInertia()
    {
        if (body is null) return;
        Vector3 moments = body.InertiaTensor;
        invInertia = new Vector3(Inverse(moments.X), Inverse(moments.Y), Inverse(moments.Z));
    }

    private static float Inverse(float moment) => moment == 0f ? 0f : 1f / moment;

    public override float Timestep => Time.FixedDeltaTime;

    /// <summary>The engine body's mass; a write stores only the base field.</summary>
    public override float Mass
    {
        get => Rigidbody.Mass;
        set => mass = value;
    }

    /// <summary>The impulse factor of the collider's material: its bounciness + 1.5.</summary>
    public override float Restitution => Material.Bounciness + 1.5f;

    public override float DynamicFriction => Material.DynamicFriction;

    public override float StaticFriction => Material.StaticFriction;

    private PhysicsMaterial Material => MyCollider?.Material ?? PhysicsMaterial.Default;

    public override float Speed => Rigidbody.Velocity.Length();

    public override Vector3 LinearVelocity
    {
        get => Rigidbody.Velocity;
        set { }
    }

    public override Vector3 Location => Transform.Position;

    public override Vector3 GetVelocityAtLocation(Vector3 worldLocation) => Rigidbody.GetPointVelocity(worldLocation);

    public override Vector3 GetVelocityAtOffset(Vector3 offset) => Rigidbody.GetPointVelocity(Transform.Position + offset);

    public override void ApplyImpulse(Vector3 impulse) => Rigidbody.AddForce(impulse, ForceMode.Impulse);

    public override void ApplyImpulseAtLocation(Vector3 impulse, Vector3 worldLocation) =>
        Rigidbody.AddForceAtPosition(impulse, worldLocation, ForceMode.Impulse);

    public override void ApplyImpulseAtOffset(Vector3 impulse, Vector3 offset) =>
        Rigidbody.AddForceAtPosition(impulse, Transform.Position + offset, ForceMode.Impulse);

    public override void ApplyForceAtLocation(Vector3 newForce, Vector3 worldLocation) =>
        Rigidbody.AddForceAtPosition(newForce, worldLocation, ForceMode.Force);

    public override void ApplyForce(Vector3 newForce) => Rigidbody.AddForce(newForce, ForceMode.Force);

    public override void Teleport(Vector3 newLocation) => Transform.Position = newLocation;

    public override void StopMotion()
    {
        Rigidbody.Velocity = Vector3.Zero;
        Rigidbody.AngularVelocity = Vector3.Zero;
    }

    /// <summary>v taken into the object's frame, scaled per principal axis by the inverse moments, then turned by the inertia-tensor rotation.</summary>
    public override Vector3 ScaleByInvInertia(Vector3 v)
    {
        Vector3 local = Quat.Rotate(Quaternion.Inverse(Transform.Rotation), v);
        return Quat.Rotate(Rigidbody.InertiaTensorRotation, local * invInertia);
    }

    /// <summary>Keeps the live velocities and, when given, gives the engine body the job's.</summary>
    public virtual void BeginPredictionMode(RigidbodyState? restoredState)
    {
        Rigidbody rb = Rigidbody;
        backupState.linearVelocity = rb.Velocity;
        backupState.angularVelocity = rb.AngularVelocity;
        if (restoredState is null) return;
        rb.Velocity = restoredState.linearVelocity;
        rb.AngularVelocity = restoredState.angularVelocity;
    }

    /// <summary>Stores the predicted velocities into stateToStore when given, then restores the live ones.</summary>
    public virtual void EndPredictionMode(RigidbodyState? stateToStore)
    {
        Rigidbody rb = Rigidbody;
        if (stateToStore is not null)
        {
            stateToStore.linearVelocity = rb.Velocity;
            stateToStore.angularVelocity = rb.AngularVelocity;
        }
        rb.Velocity = backupState.linearVelocity;
        rb.AngularVelocity = backupState.angularVelocity;
    }
}
