using Golf.Platform;

namespace Golf;

public partial class Replication
{
    private struct Pending
    {
        public BaseReplicationSnapshot snapshot;
        public long sender;
    }

    // The receive buffer in arrival order; compacted once per pass and never made smaller.
    private static readonly FastArray<Pending> pending = new(1024);
    private static readonly List<BaseReplicationSnapshot> received = new(64);

    /// <summary>The sender's real time at the moment both clocks were matched.</summary>
    public static float RemoteTimeOffset { get; set; }

    /// <summary>This client's real time at the same moment.</summary>
    public static float LocalTimeOffset { get; set; }

    /// <summary>Snapshots received and not yet played.</summary>
    public static int PendingCount => pending.count;

    /// <summary>Whether the receive buffer holds anything.</summary>
    public static bool HasReceivedSnapshots => pending.count > 0;

    /// <summary>
    /// The local time at which a received snapshot is played: its stamp moved onto this clock by the
    /// last time synchronisation, plus the replication buffer and its kind's offset.
    /// </summary>
    public static float HandleTimeOf(BaseReplicationSnapshot snapshot) =>
        snapshot.time - RemoteTimeOffset + LocalTimeOffset + ReplicationBuffer + snapshot.TimeToHandleOffset;

    /// <summary>
    /// Buffers the snapshots of a recorded payload from the player senderPlayerId, past the
    /// duplicate filter (a replay is heard as often as it is fed). A payload that does not read whole
    /// is logged and dropped (nothing of it is played). False when dropped.
    /// </summary>
    public static bool Receive(ReadOnlyMemory<byte> payload, long senderPlayerId)
    {
        received.Clear();
        if (!ReplicationPayload.TryRead(payload, received, out _)) return false;
        foreach (BaseReplicationSnapshot snapshot in received)
            Enqueue(snapshot, senderPlayerId);
        received.Clear();
        return true;
    }

    /// <summary>Appends one snapshot to the receive buffer.</summary>
    public static void Enqueue(BaseReplicationSnapshot snapshot, long senderPlayerId) =>
        pending.Add(new Pending { snapshot = snapshot, sender = senderPlayerId });

    /// <summary>
    /// The play-back pass: walks the buffer in arrival order and plays every snapshot due by now that
    /// something handles; a due one that nothing handles is dropped when it may be, else it waits
    /// (with a warning each pass) for its handler. A snapshot that waits holds back no later one.
    /// </summary>
    public static void PlayDue(float now)
    {
        int kept = 0;
        // The length is read again each step; handlers add nothing to the buffer during a pass.
        for (int i = 0; i < pending.count; i++)
        {
            Pending entry = pending.array[i];
            BaseReplicationSnapshot snapshot = entry.snapshot;
            bool due = HandleTimeOf(snapshot) <= now || snapshot.TimeSynced;
            if (due && CanHandle(snapshot))
            {
                Deliver(snapshot, entry.sender);
                continue;
            }
            if (due && snapshot.CanBeSkipped) continue;
            if (due) Log.Warning("Snapshot not handled (no handler): " + snapshot.GetType().Name);
            pending.array[kept++] = entry;
        }
        Array.Clear(pending.array, kept, pending.count - kept);
        pending.count = kept;
    }

    /// <summary>
    /// Whether something takes the snapshot: a scene-wide handler of its class or of the nearest base
    /// class that has any; calls by persistent id and snapshots for replicated objects are routed.
    /// </summary>
    public static bool CanHandle(BaseReplicationSnapshot snapshot)
    {
        if (snapshot is GuidCallReplicationSnapshot or ReplicatedObjectSnapshot) return true;
        for (Type? type = snapshot.GetType(); type is not null && type != typeof(object); type = type.BaseType)
            if (HasGlobalHandler(type)) return true;
        return false;
    }

    /// <summary>
    /// Routes one due snapshot: to the scene-wide handlers of its class (or of the nearest base class
    /// that has some), else by persistent id, else to its replicated object.
    /// </summary>
    private static void Deliver(BaseReplicationSnapshot snapshot, long sender)
    {
        if (DeliverGlobal(snapshot)) return;
        if (snapshot is GuidCallReplicationSnapshot guidCall)
        {
            DeliverByGuid(guidCall);
            return;
        }
        if (snapshot is not ReplicatedObjectSnapshot objectSnapshot) return;
        if (snapshot is SpawnReplicatedObjectSnapshot spawn)
        {
            Spawn(spawn, sender);
            return;
        }
        ReplicatedObject? target = Find(objectSnapshot.objectId);
        if (target is null)
        {
            if (!snapshot.CanBeSkipped)
                Log.Error("ReplicationError. Missing replicated object with id " + objectSnapshot.objectId + " snapshot: " + snapshot.GetType().Name);
            return;
        }
        // The client on turn simulates the whole course, so it speaks for the other player's ball too
        // (one it knocked, or holed); a sender that is neither the object's owner nor the opponent is
        // stale or forged. An object whose snapshots need no ownership may be spoken for by either client.
        if (target.ownershipRequirement != OwnershipRequirement.None && OwnerOf(objectSnapshot.objectId) != sender && sender != RemotePlayerId)
        {
            Log.Error("ReplicationError. Player " + sender + " does not own object " + objectSnapshot.objectId + "; dropped " + snapshot.GetType().Name);
            return;
        }
        target.HandleSnapshot(objectSnapshot);
    }

    /// <summary>Empties the receive buffer.</summary>
    private static void ClearBuffer()
    {
        Array.Clear(pending.array, 0, pending.count);
        pending.Clear();
    }

    private static void ClearPlayback()
    {
        ClearBuffer();
        received.Clear();
    }
}
