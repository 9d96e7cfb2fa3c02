using Golf.Platform;

namespace Golf;

/// <summary>
/// Gives an object created on both clients the object id they share, and sends the snapshots
/// addressed to it. The id is the owner's player id × <see cref="IdOffset"/> + a counter, 0 until
/// assigned.
/// </summary>
public class ReplicatedObject : Behaviour
{
    /// <summary>The factor of the owner's player id in an object id.</summary>
    public const long IdOffset = 1_000_000_000;

    /// <summary>When this object's snapshots may be sent.</summary>
    public Replication.OwnershipRequirement ownershipRequirement = Replication.OwnershipRequirement.Full;

    public long replicatedObjectId;

    /// <summary>
    /// Stamps the snapshot with this object's id and queues it, when the object's requirement allows
    /// (<see cref="Replication.OwnershipRequirement.None"/>, or full ownership held); otherwise drops it.
    /// What is queued always needs full ownership, so nothing goes out from a client that does not own the turn.
    /// </summary>
    public void Replicate(ReplicatedObjectSnapshot snapshot)
    {
        bool allowed = ownershipRequirement == Replication.OwnershipRequirement.None
            || (ownershipRequirement == Replication.OwnershipRequirement.Full && Replication.HasFullOwnership);
        if (!allowed) return;
        snapshot.objectId = replicatedObjectId;
        Replication.Replicate(snapshot, Replication.OwnershipRequirement.Full);
    }
}
