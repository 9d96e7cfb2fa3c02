using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>Mirrors the ball's rotation: sends it whenever it has turned, and applies the received one.</summary>
[UpdateOrder(100)]
public class BallReplicateRotation : Behaviour
{
    /// <summary>The ball's rotation on the acting client.</summary>
    public class ReplicatedRotation : ReplicatedObjectSnapshot, IRecycledSnapshot
    {
        public Quaternion rotation;

        public override bool CanBeSkipped => true;

        public void Recycle() => RotationPool.Push(this);
    }

    private sealed class RotationPool : FastPool<ReplicatedRotation, RotationPool>
    {
    }

    public ReplicatedObject? replication;

    /// <summary>All four components zero until the first send.</summary>
    public Quaternion lastReplicatedRotation;

    protected override void Start() => replication = GetComponent<ReplicatedObject>();

    protected override void Update()
    {
        if (replication is null) return;
        Quaternion rotation = Transform.Rotation;
        // Two rotations count as equal when their dot product is above 0.999999.
        if (Quaternion.Dot(rotation, lastReplicatedRotation) > 0.999999f) return;
        lastReplicatedRotation = rotation;
        if (!replication.CanReplicate) return;
        ReplicatedRotation snapshot = RotationPool.Pop();
        snapshot.rotation = rotation;
        replication.Replicate(snapshot);
    }

    [ReplicationSnapshotHandler]
    public void HandleReplicatedLocation(ReplicatedRotation snapshot) => Transform.Rotation = snapshot.rotation;
}
