using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Makes an obstacle inside an animated hierarchy collide with the balls with its true motion. At
/// scene start it leaves a pivot in the obstacle's place (the pivot moves with the animation),
/// detaches the obstacle and from then on makes it follow the pivot every physics step. Far from the
/// balls the obstacle is moved directly and has no collision; while a ball is near it borrows a pooled
/// rigid-body carrier shaped like the obstacle and drives it with velocities toward the pivot, so the
/// engine and the custom ball see a moving body with a real velocity.
/// </summary>
public partial class ObstacleMover : Behaviour
{
    /// <summary>The collider kind of the borrowed carrier.</summary>
    public enum ColliderType
    {
        Box = 0,
        Sphere = 1,
        Mesh = 2,
    }

    /// <summary>The pose recorded for prediction.</summary>
    public sealed class ObstacleState
    {
        public Vector3 position;
        public Quaternion rotation = Quaternion.Identity;
        public bool physicsParentAssigned;

        public void CopyFrom(ObstacleState other)
        {
            position = other.position;
            rotation = other.rotation;
            physicsParentAssigned = other.physicsParentAssigned;
        }
    }

    /// <summary>What a borrowed carrier's rigid body is set to.</summary>
    public sealed class RigidbodySettings
    {
        public float mass;
        public float drag;
        public float angularDrag;
        public bool useGravity;
        public bool isKinematic;
        public RigidbodyInterpolation interpolate;
        public CollisionDetectionMode collisionDetection;
        public bool freezePostitionX;
        public bool freezePostitionY;
        public bool freezePostitionZ;
        public bool freezeRotationX;
        public bool freezeRotationY;
        public bool freezeRotationZ;

        /// <summary>Applies the settings; a mass not above the smallest positive float becomes 150.</summary>
        public void ApplyTo(Rigidbody rigidbody)
        {
            rigidbody.Mass = mass > float.Epsilon ? mass : 150f;
            rigidbody.Drag = drag;
            rigidbody.AngularDrag = angularDrag;
            rigidbody.UseGravity = useGravity;
            rigidbody.IsKinematic = isKinematic;
            rigidbody.Interpolation = interpolate;
            rigidbody.CollisionDetectionMode = collisionDetection;
            RigidbodyConstraints constraints = RigidbodyConstraints.None;
            if (freezePostitionX) constraints |= RigidbodyConstraints.FreezePositionX;
            if (freezePostitionY) constraints |= RigidbodyConstraints.FreezePositionY;
            if (freezePostitionZ) constraints |= RigidbodyConstraints.FreezePositionZ;
            if (freezeRotationX) constraints |= RigidbodyConstraints.FreezeRotationX;
            if (freezeRotationY) constraints |= RigidbodyConstraints.FreezeRotationY;
            if (freezeRotationZ) constraints |= RigidbodyConstraints.FreezeRotationZ;
            rigidbody.Constraints = constraints;
        }
    }

    /// <summary>Applied to a carrier when it is borrowed.</summary>
    public RigidbodySettings rigidbodySettings = new();

    public ColliderType colliderType = ColliderType.Box;

    /// <summary>Fraction of the way to the pivot that a carrier is driven per step.</summary>
    public float smoothness = 1f;

    /// <summary>Turn of the path, in radians, beyond which a push of the animation is cancelled.</summary>
    public float minAngleChangeDetection;

    private readonly ObstacleState state = new();
    private readonly ObstacleState backupState = new();
    private PhysicsManager? manager;
    private Rigidbody? rigidbody;
    private CustomRigidPhysicsInteraction? customRigidBody;
    private PhysicsManager.HookedObject? hookedObject;
    private CustomRigidPhysicsInteraction? predictedCarrierBody;
    private SyncedAnimation? syncedAnimation;
    private Transform? physicsTargetPivot;
    private float angleChangeDetection = 1f;
    private bool physicsParentAssigned;
    private bool isPredicting;
    private bool wasTransitionReset;

    /// <summary>The mover holds a carrier.</summary>
    public bool PhysicsParentAssigned => physicsParentAssigned;

    /// <summary>The borrowed carrier (the last one, once released: not used until the next borrow).</summary>
    public PhysicsManager.HookedObject? HookedObject => hookedObject;

    public bool IsPredicting => isPredicting;

    /// <summary>A snap to the pivot is pending for the next step.</summary>
    public bool WasTransitionReset => wasTransitionReset;

    /// <summary>The animation on this object or its nearest parent that has one.</summary>
    public SyncedAnimation? SyncedAnimation => syncedAnimation;

    /// <summary>The pivot left in the obstacle's place; it moves with the animated hierarchy.</summary>
    public Transform? PhysicsTargetPivot => physicsTargetPivot;

    /// <summary>The pose recorded or restored when the current prediction slice began.</summary>
    public ObstacleState State => state;

    protected override void Start()
    {
        manager = PhysicsManager.Instance;
        manager?.RegisterObstacleMover(this);
        syncedAnimation = GetComponentInParent<SyncedAnimation>(includeInactive: true);

        var pivot = new SceneObject("PhysicsTargetPivot", SceneObject.Scene);
        physicsTargetPivot = pivot.Transform;
        physicsTargetPivot.SetParent(Transform.Parent, worldPositionStays: false);
        physicsTargetPivot.SetPositionAndRotation(Transform.Position, Transform.Rotation);

        Transform.SetParent(null, worldPositionStays: true);
        angleChangeDetection = MathF.Cos(minAngleChangeDetection);

        // The obstacle collides only through a borrowed carrier.
        colliders.Clear();
        SceneObject.GetComponentsInChildren(colliders, includeInactive: true);
        foreach (Collider c in colliders) c.Enabled = false;
        colliders.Clear();
    }

    private readonly List<Collider> colliders = [];

    protected override void FixedUpdate()
    {
        // The release clock runs on engine steps, whatever the manager's time scale.
        if (physicsParentAssigned && hookedObject is not null) hookedObject.timeHooked += Time.FixedDeltaTime;
    }

    /// <summary>Snap to the pivot at the next step instead of sweeping there.</summary>
    public void ResetTransition() => wasTransitionReset = true;

    /// <summary>Whether ballPosition lies within the manager's close distance of this obstacle.</summary>
    public bool IsClose(Vector3 ballPosition) =>
        manager is not null && Vector3.Distance(Transform.Position, ballPosition) < manager.closeDistance;

    /// <summary>The proximity rule against one ball: borrow a carrier when it comes near, release it once no ball has been near for a while (never while predicting).</summary>
    public void UpdateParent(Vector3 ballPosition)
    {
        bool close = IsClose(ballPosition);
        if (physicsParentAssigned)
        {
            if (close) hookedObject!.timeHooked = 0f;
            else if (hookedObject!.timeHooked >= manager!.additionalTimeHooked && !isPredicting) ReleaseCarrier();
        }
        else if (close)
        {
            BorrowCarrier();
        }
    }

    /// <summary>One physics step of deltaTime seconds of simulation time; nothing at 0 (a pending snap waits).</summary>
    public void Simulate(float deltaTime)
    {
        if (deltaTime == 0f || physicsTargetPivot is null) return;
        Transform pivot = physicsTargetPivot;

        if (wasTransitionReset)
        {
            if (physicsParentAssigned)
            {
                hookedObject!.carrierObject.Transform.SetPositionAndRotation(pivot.Position, pivot.Rotation);
                rigidbody!.Velocity = Vector3.Zero;
                rigidbody.AngularVelocity = Vector3.Zero;
                customRigidBody!.SetLastVelocity(Vector3.Zero);
                customRigidBody.SetLastAngularVelocity(Vector3.Zero);
            }
            else
            {
                Transform.SetPositionAndRotation(pivot.Position, pivot.Rotation);
            }
            wasTransitionReset = false;
            return;
        }

        Vector3 p = Transform.Position;
        Quaternion q = Transform.Rotation;
        Vector3 t = pivot.Position;
        CancelPushOnTurn(deltaTime, p, t);

        if (physicsParentAssigned)
        {
            Vector3 target = VectorMath.Lerp(p, t, smoothness);
            Quaternion targetRotation = Quat.Slerp(q, pivot.Rotation, smoothness);
            Vector3 velocity = (target - p) / deltaTime;
            rigidbody!.Velocity = velocity;
            customRigidBody!.SetLastVelocity(velocity);

            Quat.ToAngleAxis(targetRotation * Quaternion.Inverse(q), out float degrees, out Vector3 axis);
            if (degrees > 180f) degrees -= 360f;
            Vector3 angularVelocity = axis * (degrees * ScalarMath.Deg2Rad / deltaTime);
            rigidbody.AngularVelocity = angularVelocity;
            customRigidBody.SetLastAngularVelocity(angularVelocity);
            // The engine's step now moves the carrier and, with it, the obstacle.
        }
        else
        {
            Transform.SetPositionAndRotation(t, pivot.Rotation);
        }
    }

    // A push of the animation lasts while the path keeps its direction: when the look-ahead turns away
    // from the way to the pivot and no push came since the frame changed, the speed is back to 1.
    private void CancelPushOnTurn(float deltaTime, Vector3 p, Vector3 t)
    {
        if (syncedAnimation is null) return;
        SyncedAnimation.TransformKeyframe key = syncedAnimation.GetNextFrame(deltaTime)?.Get(Transform) ?? default;
        Transform? parent = Transform.Parent;
        Vector3 parentPosition = parent?.Position ?? Vector3.Zero;
        Quaternion parentRotation = parent?.Rotation ?? Quaternion.Identity;
        Vector3 next = Quat.Rotate(parentRotation, Quat.Rotate(key.rotation, physicsTargetPivot!.LocalPosition)) + key.position + parentPosition - t;
        if (Vector3.Dot(VectorMath.Normalized(next), VectorMath.Normalized(t - p)) < angleChangeDetection && !syncedAnimation.ForceApplied)
            syncedAnimation.Speed = 1f;
    }
}
