using Golf.Platform;

namespace Golf;

/// <summary>
/// Breaks, on the watching client, the obstacles the other client broke. Its handler needs a
/// <see cref="GlobalReplicationHandler"/> on the same object.
/// </summary>
public class DestructionReplication : Behaviour
{
    public class DestroyObjectReplicationSnapshot : BaseReplicationSnapshot
    {
        /// <summary>The obstacle's persistent id.</summary>
        public Guid guid;
    }

    /// <summary>Recorded for a rejoin in any case; the break plays when the obstacle exists here.</summary>
    [ReplicationSnapshotHandler]
    public void HandleDestroyObject(DestroyObjectReplicationSnapshot snapshot)
    {
        CourseManager.AddDestroyed(snapshot.guid);
        if (PersistentId.Get(snapshot.guid) is { } obj && obj.GetComponent<BaseDestroyable>() is { } destroyable) destroyable.HandleReplicatedDestroy();
    }
}
