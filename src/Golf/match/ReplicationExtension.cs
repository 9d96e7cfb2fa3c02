using Golf.Platform;

namespace Golf;

/// <summary>Sending snapshots addressed to scene objects by their persistent id.</summary>
public static class ReplicationExtension
{
    /// <summary>
    /// Stamps the snapshot with the object's persistent id and queues it with full ownership
    /// required. Nothing happens while replication is off; an object without an id is a logged error
    /// and nothing is sent, since the other client could not find the target.
    /// </summary>
    public static void ReplicateByGuid(this SceneObject obj, GuidCallReplicationSnapshot snapshot)
    {
        if (!Replication.IsReplicationEnabled) return;
        Guid id = PersistentId.GetId(obj);
        if (id == Guid.Empty)
        {
            DebugDraw.LogError("ReplicationError. Missing persistent id on object " + obj.Name, 0, 5f);
            return;
        }
        snapshot.guid = id;
        Replication.Replicate(snapshot, Replication.OwnershipRequirement.Full);
    }
}
