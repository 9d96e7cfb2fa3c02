using System.Numerics;
using Golf.Platform;

namespace Golf;

public partial class ObstacleMover
{
    private Mesh? convexSource;
    private int convexSourceVersion = -1;
    private CollisionMesh? convexMesh;

    private void BorrowCarrier()
    {
        if (manager is null) return;
        PhysicsManager.HookedObject carrier = colliderType switch
        {
            ColliderType.Sphere => manager.GetFreeParent<SphereCollider>(),
            ColliderType.Mesh => manager.GetFreeParent<MeshCollider>(),
            _ => manager.GetFreeParent<BoxCollider>(),
        };
        hookedObject = carrier;
        Transform carrierTransform = carrier.carrierObject.Transform;
        rigidbody = carrier.carrierObject.GetComponent<Rigidbody>()!;
        customRigidBody = carrier.customRigidbody;
        rigidbodySettings.ApplyTo(rigidbody);

        carrierTransform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        carrierTransform.LocalScale = Transform.LocalScale;
        carrierTransform.SetParent(Transform.Parent, worldPositionStays: true);
        // Woken before the obstacle moves under it, so the obstacle never passes through an inactive
        // parent (its own components would be disabled and enabled again).
        carrier.carrierObject.SetActive(true);
        Transform.SetParent(carrierTransform, worldPositionStays: true);

        ShapeCarrierCollider(carrier.collider);

        int obstaclesLayer = CollisionLayerManager.Instance?.obstacles ?? LayerMask.NameToLayer("Obstacles");
        for (int i = 0; i < carrierTransform.ChildCount; i++) carrierTransform.GetChild(i).SceneObject.Layer = obstaclesLayer;

        customRigidBody.animation = syncedAnimation;
        carrier.isHooked = true;
        rigidbody.Position = Transform.Position;
        rigidbody.Rotation = Transform.Rotation;
        physicsParentAssigned = true;
    }

    private void ReleaseCarrier()
    {
        PhysicsManager.HookedObject carrier = hookedObject!;
        Transform carrierTransform = carrier.carrierObject.Transform;
        Transform.SetPositionAndRotation(carrierTransform.Position, carrierTransform.Rotation);
        Transform.SetParent(carrierTransform.Parent, worldPositionStays: true);
        manager!.SetParentFree(carrier);
        physicsParentAssigned = false;
    }

    // The carrier takes the obstacle's shape from the first mesh filter and the first collider of the
    // obstacle's object or its children.
    private void ShapeCarrierCollider(Collider carrierCollider)
    {
        MeshFilter? filter = GetComponentInChildren<MeshFilter>(includeInactive: true);
        Collider? own = GetComponentInChildren<Collider>(includeInactive: true);
        Transform carrierSpace = carrierCollider.Transform;
        switch (carrierCollider)
        {
            case MeshCollider mesh:
                mesh.Convex = true;
                mesh.SharedMesh = ConvexSource(filter);
                break;
            case SphereCollider sphere when filter?.Mesh is { } sphereMesh:
                Bounds bounds = sphereMesh.Bounds;
                sphere.Center = carrierSpace.InverseTransformPoint(filter.Transform.TransformPoint(bounds.Center));
                // Half the largest size: the sphere spans the obstacle's widest extent.
                sphere.Radius = bounds.Size.MaxDimmension() * 0.5f;
                break;
            case BoxCollider box when own is BoxCollider ownBox:
                box.Center = carrierSpace.InverseTransformPoint(ownBox.Transform.TransformPoint(ownBox.Center));
                box.Size = ownBox.Size;
                break;
            case BoxCollider box when filter?.Mesh is { } boxMesh:
                box.Center = carrierSpace.InverseTransformPoint(filter.Transform.TransformPoint(boxMesh.Bounds.Center));
                box.Size = boxMesh.Bounds.Size;
                break;
            default:
                Log.Error($"Obstacle {SceneObject.Name} has no mesh or collider to shape its {colliderType} carrier");
                break;
        }
    }

    // The collision form of the obstacle's mesh, rebuilt only when the mesh or its contents change,
    // so a borrow allocates nothing after the first.
    private CollisionMesh? ConvexSource(MeshFilter? filter)
    {
        Mesh? mesh = filter?.Mesh;
        if (mesh is null) return null;
        if (!ReferenceEquals(mesh, convexSource) || mesh.Version != convexSourceVersion || convexMesh is null)
        {
            convexMesh = CollisionMesh.Create(mesh.Vertices, mesh.Triangles);
            convexSource = mesh;
            convexSourceVersion = mesh.Version;
        }
        return convexMesh;
    }

    private void RecordPose()
    {
        state.position = Transform.Position;
        state.rotation = Transform.Rotation;
        state.physicsParentAssigned = physicsParentAssigned;
    }

    // The pose goes to whatever moves the obstacle now: the carrier while one is held, else the
    // obstacle itself. Possession is never taken from a saved pose: a job's pose may name a carrier
    // released since, or none where one was borrowed since, and only borrowing and releasing may
    // change who holds a carrier.
    private void ApplyState()
    {
        if (physicsParentAssigned) hookedObject!.carrierObject.Transform.SetPositionAndRotation(state.position, state.rotation);
        else Transform.SetPositionAndRotation(state.position, state.rotation);
    }

    /// <summary>Keeps the live pose and, when given, moves to the job's; a held carrier keeps its live velocities and takes the job's.</summary>
    public void BeginPredictionMode(ObstacleState? restoredObsState, BaseRigidbodyPhysics.RigidbodyState? restoredRbState)
    {
        RecordPose();
        backupState.CopyFrom(state);
        if (restoredObsState is not null)
        {
            state.CopyFrom(restoredObsState);
            ApplyState();
        }
        if (physicsParentAssigned)
        {
            predictedCarrierBody = customRigidBody;
            predictedCarrierBody!.BeginPredictionMode(restoredRbState);
        }
        isPredicting = true;
    }

    /// <summary>Stores the slice's pose (and the carrier's velocities) when asked, then restores the live ones.</summary>
    public void EndPredictionMode(ObstacleState? obsStateToStore, BaseRigidbodyPhysics.RigidbodyState? rbStateToStore)
    {
        obsStateToStore?.CopyFrom(state);
        state.CopyFrom(backupState);
        ApplyState();
        // Only the carrier whose velocities were kept at the slice's start gives them back; one
        // borrowed during the slice is kept as it is.
        if (predictedCarrierBody is not null)
        {
            predictedCarrierBody.EndPredictionMode(rbStateToStore);
            predictedCarrierBody = null;
        }
        isPredicting = false;
    }
}
