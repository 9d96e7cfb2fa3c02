using System.Numerics;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The camera of the player on turn, mirrored to the watcher: the owner's client sends its pose every
/// frame (only when the replication will queue it, from a pool), the watcher eases toward it through
/// the mirrored-pose effect. The rig itself also travels in the course updates for a rejoin.
/// </summary>
public partial class CameraManager
{
    /// <summary>The camera's pose on the owner's client, sent every frame of its turn; a late one is dropped.</summary>
    public class CameraReplicationSnapshot : BaseReplicationSnapshot, IRecycledSnapshot
    {
        public Vector3 location;
        public Quaternion rotation;
        public Vector3 pivot;

        public override bool CanBeSkipped => true;

        public void Recycle() => CameraSnapshotPool.Push(this);
    }

    /// <summary>Starts (replicate true) or ends the watcher's mirrored view, with the pose it starts from.</summary>
    public class ChangeCameraReplicationSnapshot : BaseReplicationSnapshot
    {
        public bool replicate;
        public Vector3 location;
        public Quaternion rotation;
        public Vector3 pivot;
    }

    private sealed class CameraSnapshotPool : FastPool<CameraReplicationSnapshot, CameraSnapshotPool>
    {
    }

    /// <summary>A snapshot of the camera's current pose and the rig pivot, from the pool.</summary>
    public CameraReplicationSnapshot GetSnapshot()
    {
        CameraReplicationSnapshot snapshot = CameraSnapshotPool.Pop();
        snapshot.location = CameraPosition;
        snapshot.rotation = CameraRotation;
        snapshot.pivot = pivot;
        return snapshot;
    }

    public void ReplicateLocation() => Replication.Replicate(GetSnapshot(), Replication.OwnershipRequirement.Full);

    /// <summary>The per-frame send: built only when the replication will queue it (it owns the turn of a human match).</summary>
    private void ReplicateCameraIfOwned()
    {
        if (!Replication.IsReplicationEnabled || !Replication.HasRequiredOwnership(Replication.OwnershipRequirement.Full)) return;
        ReplicateLocation();
    }

    public void BeginReplication() => ReplicateChange(true);

    public void EndReplication() => ReplicateChange(false);

    private void ReplicateChange(bool replicate) =>
        Replication.Replicate(new ChangeCameraReplicationSnapshot
        {
            replicate = replicate,
            pivot = pivot,
            location = CameraPosition,
            rotation = CameraRotation,
        }, Replication.OwnershipRequirement.Full);

    [ReplicationSnapshotHandler]
    public void HandleCameraReplication(CameraReplicationSnapshot snapshot)
    {
        replicatedLocation = snapshot.location;
        replicatedRotation = snapshot.rotation;
        pivot = snapshot.pivot;
    }

    [ReplicationSnapshotHandler]
    public void HandleChangeCameraReplicationSnapshot(ChangeCameraReplicationSnapshot snapshot)
    {
        useReplicatedTransform = snapshot.replicate;
        // Back to the local view: the watcher's rig continues from the heading it was showing.
        if (!snapshot.replicate) SetAngleFromRotation(CameraRotation);
        smoothReplicatedLocation = CameraPosition;
        smoothReplicatedRotation = CameraRotation;
        replicatedLocation = snapshot.location;
        replicatedRotation = snapshot.rotation;
        pivot = snapshot.pivot;
    }

    /// <summary>The rig for the server's course record.</summary>
    public CameraState ToMsg() => new() { Zoom = zoom, Angle = angle, Pivot = U.ToMsg(pivot) };

    /// <summary>Restores the rig from a course record; one without a pivot is ignored, the zoom is clamped.</summary>
    public void FromMsg(CameraState? msg)
    {
        if (msg?.Pivot is not { } msgPivot) return;
        pivot = U.FromMsg(msgPivot);
        angle = msg.Angle;
        Zoom = msg.Zoom;
    }

    private Quaternion CameraRotation =>
        camera is { } cam && EngineObject.IsPresent(cam) ? cam.Transform.Rotation : Quaternion.Identity;
}
