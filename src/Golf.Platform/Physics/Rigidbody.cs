using System.Numerics;
using System.Runtime.InteropServices;

namespace Golf.Platform;

/// <summary>
/// A rigid body moved by the engine's simulation (<see cref="PhysicsSimulation"/>): it carries the
/// solid colliders on its object and on children without a body of their own, and its pose is its
/// object's transform, read at the start of each step and written at the end.
/// <para>What the engine resolves: a dynamic body integrates gravity, forces and drag, and the
/// engine resolves its contacts with static colliders, with kinematic bodies and with other dynamic
/// bodies (impulses with restitution and friction from the two materials' means, and a push out of
/// any overlap). A kinematic body moves by its velocity and angular velocity alone and is never
/// pushed. What the game resolves: contacts with a collider whose object carries an
/// <see cref="ISelfSimulatedBody"/> (a body the game steps itself, such as a ball) are reported on
/// both sides but never resolved; the game exchanges impulses in its collision callbacks
/// (<see cref="AddForceAtPosition"/> in impulse mode, <see cref="GetPointVelocity"/>). Every contact
/// of every body, kinematic ones included, is reported (<see cref="Collision"/>, whose normals
/// point toward the receiving side).</para>
/// <para>Colliders on its object and on child objects belong to it
/// (<see cref="Collider.AttachedRigidbody"/>), and query hits report it.</para>
/// <para>Units: world units, seconds, radians per second for angular velocity (a rotation of
/// angle about unit axis a per second is a × angle). Impulses change the velocities at once, so a
/// callback that pushes a body sees the change in its point velocity straight away.</para>
/// </summary>
public sealed partial class Rigidbody : Component
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private Vector3 inertiaTensor = new(0.4f);
    private Quaternion inertiaTensorRotation = Quaternion.Identity;
    private Vector3 centerOfMass;
    private bool explicitInertia, explicitCenterOfMass;

    // Accumulated continuous force and torque, cleared by each step.
    internal Vector3 Force, Torque;

    // Per step, set by the simulation.
    internal Vector3 StepPosition;
    internal Quaternion StepRotation = Quaternion.Identity;
    internal Vector3 PseudoVelocity, PseudoAngularVelocity;
    internal Vector3 StepCenterOfMass, StepInverseMoments;
    internal Quaternion StepInertiaFrame = Quaternion.Identity;
    internal readonly List<Collider> Colliders = new();
    internal readonly List<ShapeMass> ShapeMasses = new();
    internal readonly List<ShapeKey> ShapeKeys = new();
    internal bool MassDirty = true;
    private long gatheredAt = -1;
    internal int SolverIndex = -1;

    /// <summary>Mass in mass units; positive and finite. The computed inertia tensor follows it; a set one stays.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass must be positive and finite.");
            mass = value;
            MassDirty = true;
        }
    }

    /// <summary>Linear damping per second: each step multiplies the velocity by 1 / (1 + drag × dt).</summary>
    public float Drag
    {
        get => drag;
        set => drag = NonNegative(value, nameof(Drag));
    }

    /// <summary>Angular damping per second, as <see cref="Drag"/> for the angular velocity.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set => angularDrag = NonNegative(value, nameof(AngularDrag));
    }

    /// <summary>Whether the world's gravity accelerates this (dynamic) body.</summary>
    public bool UseGravity { get; set; } = true;

    /// <summary>Moved only by its velocities: no gravity, no forces, no impulses, never pushed by contacts.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>
    /// Whether this body, while kinematic, finds and reports its contacts with colliders that have
    /// no body (default true). Such a contact is never resolved, so with this off the pair is not
    /// tested at all: a carrier gliding over a large terrain mesh is spared that test every step.
    /// Contacts with a self-simulated object are found and reported all the same, since the game
    /// exchanges their impulses in its callbacks.
    /// </summary>
    public bool KinematicStaticContacts { get; set; } = true;

    public RigidbodyConstraints Constraints { get; set; }

    /// <summary>Stored; see <see cref="RigidbodyInterpolation"/>.</summary>
    public RigidbodyInterpolation Interpolation { get; set; }

    /// <summary>Stored; see <see cref="Platform.CollisionDetectionMode"/>.</summary>
    public CollisionDetectionMode CollisionDetectionMode { get; set; }

    /// <summary>Velocity of the centre of mass, world units per second.</summary>
    public Vector3 Velocity
    {
        get => velocity;
        set => velocity = Finite(value, nameof(Velocity));
    }

    /// <summary>Angular velocity in world space, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => angularVelocity;
        set => angularVelocity = Finite(value, nameof(AngularVelocity));
    }

    /// <summary>
    /// The principal moments of inertia (about the centre of mass, along the axes of
    /// <see cref="InertiaTensorRotation"/> in the body's frame). Computed from the colliders' shapes and
    /// the mass until set; a zero moment makes the body unable to turn about that axis.
    /// </summary>
    public Vector3 InertiaTensor
    {
        get
        {
            EnsureMassProperties();
            return inertiaTensor;
        }
        set
        {
            if (value.X < 0f || value.Y < 0f || value.Z < 0f || !float.IsFinite(value.X + value.Y + value.Z))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Moments of inertia must be finite and not negative.");
            inertiaTensor = value;
            explicitInertia = true;
        }
    }

    /// <summary>The rotation from the principal axes of inertia into the body's frame.</summary>
    public Quaternion InertiaTensorRotation
    {
        get
        {
            EnsureMassProperties();
            return inertiaTensorRotation;
        }
        set
        {
            inertiaTensorRotation = Quaternion.Normalize(value);
            explicitInertia = true;
        }
    }

    /// <summary>The centre of mass in the body's frame (unscaled local space of its object): the volume centroid of its colliders until set.</summary>
    public Vector3 CenterOfMass
    {
        get
        {
            EnsureMassProperties();
            return centerOfMass;
        }
        set
        {
            centerOfMass = Finite(value, nameof(CenterOfMass));
            explicitCenterOfMass = true;
        }
    }

    public Vector3 WorldCenterOfMass => Position + Vector3.Transform(CenterOfMass, Rotation);

    /// <summary>The object's world position; setting it moves the body there at once (a teleport).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = Finite(value, nameof(Position));
    }

    /// <summary>The object's world rotation; setting it turns the body at once.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>Goes back to the inertia computed from the colliders.</summary>
    public void ResetInertiaTensor()
    {
        explicitInertia = false;
        MassDirty = true;
    }

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        explicitCenterOfMass = false;
        MassDirty = true;
    }

    /// <summary>The velocity of the body's material at a world point: v + ω × (point − centre of mass).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>A force at the centre of mass (no torque). Kinematic bodies ignore forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        Finite(force, nameof(force));
        if (IsKinematic) return;
        if (mode == ForceMode.Force) Force += force;
        else velocity += Mask(force / mass, Constraints, position: true);
    }

    /// <summary>A force at a world point: the force at the centre of mass and the torque (point − centre) × force.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        Finite(force, nameof(force));
        Finite(worldPoint, nameof(worldPoint));
        if (IsKinematic) return;
        Vector3 torque = Vector3.Cross(worldPoint - WorldCenterOfMass, force);
        if (mode == ForceMode.Force)
        {
            Force += force;
            Torque += torque;
        }
        else
        {
            velocity += Mask(force / mass, Constraints, position: true);
            angularVelocity += Mask(ApplyInverseInertia(torque), Constraints, position: false);
        }
    }

    /// <summary>A torque in world space. Kinematic bodies ignore torques.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        Finite(torque, nameof(torque));
        if (IsKinematic) return;
        if (mode == ForceMode.Force) Torque += torque;
        else angularVelocity += Mask(ApplyInverseInertia(torque), Constraints, position: false);
    }

    /// <summary>The world inverse inertia applied to a vector: R diag(1 / moments) Rᵀ v, 0 for a zero moment.</summary>
    public Vector3 ApplyInverseInertia(Vector3 v)
    {
        EnsureMassProperties();
        Quaternion frame = Quaternion.Normalize(Rotation * inertiaTensorRotation);
        Vector3 local = Vector3.Transform(v, Quaternion.Conjugate(frame));
        local = new Vector3(Inverse(inertiaTensor.X) * local.X, Inverse(inertiaTensor.Y) * local.Y, Inverse(inertiaTensor.Z) * local.Z);
        return Vector3.Transform(local, frame);
    }

    /// <summary>Reads the pose and refreshes the cached frame of inertia at the start of a step.</summary>
    internal void BeginStep()
    {
        StepPosition = Transform.Position;
        StepRotation = Transform.Rotation;
        EnsureMassProperties();
        StepCenterOfMass = StepPosition + Vector3.Transform(centerOfMass, StepRotation);
        StepInertiaFrame = Quaternion.Normalize(StepRotation * inertiaTensorRotation);
        StepInverseMoments = new Vector3(Inverse(inertiaTensor.X), Inverse(inertiaTensor.Y), Inverse(inertiaTensor.Z));
        PseudoVelocity = Vector3.Zero;
        PseudoAngularVelocity = Vector3.Zero;
    }

    /// <summary><see cref="ApplyInverseInertia"/> with the frame cached at the start of the step.</summary>
    internal Vector3 StepInverseInertia(Vector3 v)
    {
        Vector3 local = Vector3.Transform(v, Quaternion.Conjugate(StepInertiaFrame)) * StepInverseMoments;
        return Vector3.Transform(local, StepInertiaFrame);
    }

    internal Vector3 StepPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - StepCenterOfMass);

    internal Vector3 LocalCenterOfMass => centerOfMass;

    private protected override void OnAttached() => PhysicsSimulation.Register(this);

    internal void SetVelocitiesUnchecked(Vector3 linear, Vector3 angular)
    {
        velocity = linear;
        angularVelocity = angular;
    }

    internal void EnsureMassProperties()
    {
        // Outside a step, the colliders are looked at once per step count (the step itself gathers them first).
        if (!PhysicsSimulation.IsSimulating && gatheredAt != PhysicsSimulation.StepCount && OwnerOrNull is not null)
        {
            BodyColliders.Gather(this);
            gatheredAt = PhysicsSimulation.StepCount;
        }
        if (!MassDirty) return;
        MassDirty = false;
        if (explicitInertia && explicitCenterOfMass) return;
        ShapeMass.Combine(CollectionsMarshal.AsSpan(ShapeMasses), mass, out Vector3 com, out Vector3 moments, out Quaternion axes);
        if (!explicitCenterOfMass) centerOfMass = com;
        if (!explicitInertia)
        {
            inertiaTensor = moments;
            inertiaTensorRotation = axes;
        }
    }

    internal static float Inverse(float value) => value > 0f ? 1f / value : 0f;

    /// <summary>The vector with the frozen world components of the constraints set to zero.</summary>
    internal static Vector3 Mask(Vector3 v, RigidbodyConstraints constraints, bool position)
    {
        if (constraints == RigidbodyConstraints.None) return v;
        int shift = position ? 1 : 4;
        if (((int)constraints >> shift & 1) != 0) v.X = 0f;
        if (((int)constraints >> (shift + 1) & 1) != 0) v.Y = 0f;
        if (((int)constraints >> (shift + 2) & 1) != 0) v.Z = 0f;
        return v;
    }

    private static float NonNegative(float value, string name) =>
        value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} must be finite and not negative.");

    private static Vector3 Finite(Vector3 value, string name) =>
        float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z)
            ? value
            : throw new ArgumentException($"{name} must be finite, not {value}.", name);
}
