using Golf.Platform;

namespace Golf;

public partial class Replication
{
    private struct Pending
    {
        public BaseReplicationSnapshot snapshot;
        public float handleTime;
        public long sender;
    }

    private static readonly FastArray<Pending> pending = new(256);
    private static readonly List<BaseReplicationSnapshot> received = new(64);

    /// <summary>Seconds by which play-back lags the sender's clock, on top of the clock offsets.</summary>
    public static float ReplicationBuffer { get; set; } = 0.5f;

    /// <summary>The sender's real time at the moment both clocks were matched.</summary>
    public static float RemoteTimeOffset { get; set; }

    /// <summary>This client's real time at the same moment.</summary>
    public static float LocalTimeOffset { get; set; }

    /// <summary>Snapshots received and not yet due.</summary>
    public static int PendingCount => pending.count;

    /// <summary>The local time at which a received snapshot is handled.</summary>
    public static float HandleTimeOf(BaseReplicationSnapshot snapshot) =>
        snapshot.time - RemoteTimeOffset + LocalTimeOffset + ReplicationBuffer + snapshot.TimeToHandleOffset;

    /// <summary>
    /// Buffers the snapshots of a payload from the player senderPlayerId until each is due. A payload
    /// that does not read whole is logged and dropped (nothing of it is played). False when dropped.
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

    /// <summary>Buffers one snapshot; of equal handle times the one received first plays first.</summary>
    public static void Enqueue(BaseReplicationSnapshot snapshot, long senderPlayerId)
    {
        var entry = new Pending { snapshot = snapshot, handleTime = HandleTimeOf(snapshot), sender = senderPlayerId };
        pending.Add(entry);
        int i = pending.count - 1;
        while (i > 0 && pending.array[i - 1].handleTime > entry.handleTime)
        {
            pending.array[i] = pending.array[i - 1];
            i--;
        }
        pending.array[i] = entry;
    }

    /// <summary>Delivers, in order, every buffered snapshot whose handle time has come.</summary>
    public static void PlayDue(float now)
    {
        int due = 0;
        while (due < pending.count && pending.array[due].handleTime <= now) due++;
        if (due == 0) return;
        for (int i = 0; i < due; i++) Deliver(pending.array[i].snapshot, pending.array[i].sender);
        // Handlers may have buffered more; keep whatever followed the due ones.
        int left = pending.count - due;
        Array.Copy(pending.array, due, pending.array, 0, left);
        Array.Clear(pending.array, left, due);
        pending.count = left;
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
        if (snapshot is not ReplicatedObjectSnapshot objectSnapshot)
        {
            if (!snapshot.CanBeSkipped) Log.Error("ReplicationError. No handler for snapshot " + snapshot.GetType().FullName);
            return;
        }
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
        // Only the client that owns an object speaks for it: anything else is stale or forged. An object
        // whose snapshots need no ownership may be spoken for by either client.
        if (target.ownershipRequirement != OwnershipRequirement.None && OwnerOf(objectSnapshot.objectId) != sender)
        {
            Log.Error("ReplicationError. Player " + sender + " does not own object " + objectSnapshot.objectId + "; dropped " + snapshot.GetType().Name);
            return;
        }
        target.HandleSnapshot(objectSnapshot);
    }

    private static void ClearPlayback()
    {
        Array.Clear(pending.array, 0, pending.count);
        pending.Clear();
        received.Clear();
    }
}
