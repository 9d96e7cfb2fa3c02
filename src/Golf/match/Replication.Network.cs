using System.Runtime.InteropServices;
using Golf.Platform;

namespace Golf;

public partial class Replication
{
    /// <summary>The telemetry of the round trips, sent after every <see cref="roundTripEventInterval"/>th measure.</summary>
    public sealed class SyncRoundTripPerformanceEvent : PerformanceTracker.BaseEvent
    {
        public override string Id => "SyncRoundTrip";

        public float worst;
        public float best;
        public float median;
    }

    /// <summary>
    /// The highest sequence number taken from the other client. A match sends a few dozen snapshots a
    /// second, so this is days of play; a number beyond it is refused rather than grow the filter.
    /// </summary>
    public const int MaxSequenceId = (1 << 22) - 1;

    /// <summary>Probes kept waiting for their answer; an older one is forgotten (its answer then counts as unsent).</summary>
    public const int MaxWaitingProbes = 64;

    /// <summary>Switches of diagnostic logging: bit 0 general lines, bit 3 every lag measure, bit 4 one line per received snapshot.</summary>
    public int debugBits;

    public ReplicationBufferSettings bufferSettings = new();

    /// <summary>The buffer is re-estimated after every this many round-trip measures.</summary>
    public int bufferAlignInterval = 5;

    /// <summary>A round-trip event is sent after every this many measures.</summary>
    public int roundTripEventInterval = 20;

    /// <summary>Every round trip measured, in seconds (sorted in place when the buffer is re-estimated).</summary>
    public readonly FastArray<float> lagMeasures = new(360);

    /// <summary>Real send times of the probes waiting for their answer, by probe number.</summary>
    public readonly Dictionary<int, float> lagProbeSendTimes = [];

    /// <summary>One bit per sequence number already received from the other client.</summary>
    public readonly FastBitArray processedSnapshots = new(10_000);

    public float lastSendTime;
    public float lastLagProbeSendTime;
    public int lagProbeId;
    public bool snapshotsCallbackRegistered;

    private readonly List<BaseReplicationSnapshot> immediateSnapshotList = [null!];
    private readonly LagProbePingSnapshot ping = new();
    private readonly LagProbePongSnapshot pong = new();
    private readonly SyncRoundTripPerformanceEvent roundTripEvent = new();
    private readonly QuireWriter batchWriter = new();
    private Endpoint? endpoint;

    /// <summary>The player whose client sends the snapshots that arrive (the opponent in the room).</summary>
    public static long RemotePlayerId { get; set; }

    /// <summary>The current play-back delay in seconds.</summary>
    public static float ReplicationBuffer
    {
        get => HasInstance && Instance is { } replication ? replication.bufferSettings.adjustedReplicationBuffer : 0.5f;
        set
        {
            if (Instance is { } replication) replication.bufferSettings.adjustedReplicationBuffer = value;
        }
    }

    /// <summary>
    /// A fresh match: numbering from 0, no probe sent (so one goes out next frame), nothing received,
    /// queued or buffered. The clock pair, the buffer estimate, the measures and the handlers stay.
    /// </summary>
    public static void Clear()
    {
        sequenceId = 0;
        if (HasInstance && Instance is { } replication)
        {
            replication.lagProbeId = 0;
            replication.lastLagProbeSendTime = 0f;
            replication.processedSnapshots.Clear();
            replication.snapshotsToSend.Clear();
        }
        ClearBuffer();
    }

    protected override void Start()
    {
        base.Start();
        AttachEndpoint();
    }

    /// <summary>Sends through and hears from the scene's endpoint, once; nothing for a client not logged in.</summary>
    private void AttachEndpoint()
    {
        if (snapshotsCallbackRegistered) return;
        // A client that is not logged in has no one to send to nor hear from.
        if (!GameState.IsMultiplayer || SceneLookup.Find<Endpoint>() is not { } found) return;
        endpoint = found;
        endpoint.snaphotsArrived += OnSnapshotsDataArrived;
        snapshotsCallbackRegistered = true;
        if (U.Set(debugBits, 0)) Log.Info("ReplicationDebug: Registering OnSnapshotsDataArrived");
    }

    /// <summary>The lag probe, the send check and the play-back pass, while replication runs.</summary>
    protected override void Update()
    {
        if (!isReplicationEnabled) return;
        float now = Time.RealtimeSinceStartup;
        if (endpoint is not null && IsPresent(endpoint))
        {
            SendLagProbe(now);
            if (IsBatchDue(now))
            {
                SendSnapshots();
                lastSendTime = now;
            }
        }
        if (pending.count > 0) PlayDue(now);
    }

    /// <summary>What is left in the queue still goes out; then the receive path is detached.</summary>
    protected override void OnDestroy()
    {
        SendSnapshots();
        base.OnDestroy();
        if (!snapshotsCallbackRegistered) return;
        if (endpoint is not null) endpoint.snaphotsArrived -= OnSnapshotsDataArrived;
        snapshotsCallbackRegistered = false;
        if (U.Set(debugBits, 0)) Log.Info("ReplicationDebug: Unregistering OnSnapshotsDataArrived");
    }

    private void SendLagProbe(float now)
    {
        if (now - lastLagProbeSendTime <= bufferSettings.lagProbeInterval) return;
        ping.lagProbeId = lagProbeId++;
        ping.sequenceId = sequenceId++;
        ping.time = 0f;
        if (lagProbeSendTimes.Count >= MaxWaitingProbes) lagProbeSendTimes.Remove(ping.lagProbeId - MaxWaitingProbes);
        lagProbeSendTimes[ping.lagProbeId] = now;
        SendSnapshotImmediately(ping);
        lastLagProbeSendTime = now;
    }

    /// <summary>Whether the queue should go out now: sooner while it holds a snapshot that must not be dropped.</summary>
    public bool IsBatchDue(float now)
    {
        if (snapshotsToSend.Count == 0) return false;
        bool allSkippable = true;
        foreach (BaseReplicationSnapshot snapshot in CollectionsMarshal.AsSpan(snapshotsToSend))
            if (!snapshot.CanBeSkipped)
            {
                allSkippable = false;
                break;
            }
        float interval = allSkippable ? bufferSettings.NonBlockingReplicationInterval : bufferSettings.ReplicationInterval;
        return now - lastSendTime > interval;
    }

    /// <summary>Sends the whole queue as one batch and empties it; nothing when the queue is empty.</summary>
    public void SendSnapshots()
    {
        if (snapshotsToSend.Count == 0 || endpoint is null) return;
        if (U.Set(debugBits, 0))
            Log.Info($"ReplicationDebug: Sending {snapshotsToSend.Count} snapshots ({snapshotsToSend[0].sequenceId} .. {snapshotsToSend[^1].sequenceId})");
        Send(snapshotsToSend);
        foreach (BaseReplicationSnapshot snapshot in CollectionsMarshal.AsSpan(snapshotsToSend)) (snapshot as IRecycledSnapshot)?.Recycle();
        snapshotsToSend.Clear();
    }

    /// <summary>Sends one snapshot at once in a batch of its own, outside the queue.</summary>
    public void SendSnapshotImmediately(BaseReplicationSnapshot snapshot)
    {
        immediateSnapshotList[0] = snapshot;
        Send(immediateSnapshotList);
        immediateSnapshotList[0] = null!;
    }

    private void Send(List<BaseReplicationSnapshot> batch)
    {
        if (endpoint is null || !IsPresent(endpoint)) return;
        batchWriter.Reset();
        ReplicationPayload.Write(batchWriter, CollectionsMarshal.AsSpan(batch));
        endpoint.SendSnapshot(batchWriter.WrittenSpan, batch);
    }

    /// <summary>
    /// The receive path of a payload from the other client: read whole or not at all, duplicates
    /// skipped, probes answered, round trips measured, clocks matched, the rest buffered for play-back.
    /// A payload that does not read is logged and dropped; the rest of the frame goes on.
    /// </summary>
    public void OnSnapshotsDataArrived(byte[] payload)
    {
        received.Clear();
        if (!ReplicationPayload.TryRead(payload, received, out _)) return;
        if (U.Set(debugBits, 0)) LogReceived();
        foreach (BaseReplicationSnapshot snapshot in received)
        {
            try
            {
                Take(snapshot);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error("ReplicationError. " + e.Message + "\n\n" + e.StackTrace);
            }
        }
        received.Clear();
    }

    private void Take(BaseReplicationSnapshot snapshot)
    {
        int sequence = snapshot.sequenceId;
        if (sequence < 0 || sequence > MaxSequenceId)
            throw new InvalidDataException($"Sequence number {sequence} of {snapshot.GetType().Name} is outside 0..{MaxSequenceId}");
        if (processedSnapshots.IsBitSet(sequence)) return;
        processedSnapshots.SetBit(sequence);
        if (U.Set(debugBits, 4))
            Log.Info($"ReplicationDebug: Snapshot type: {snapshot.GetType().Name}, seq: {sequence}, time: {snapshot.time:0.00}");
        switch (snapshot)
        {
            case LagProbePingSnapshot probe:
                pong.lagProbeId = probe.lagProbeId;
                pong.sequenceId = sequenceId++;
                pong.time = 0f;
                SendSnapshotImmediately(pong);
                break;
            case LagProbePongSnapshot answer:
                TakeRoundTrip(answer.lagProbeId);
                break;
            case TimeSyncReplicationSnapshot sync:
                LocalTimeOffset = Time.RealtimeSinceStartup;
                RemoteTimeOffset = sync.time;
                if (sync.reply) Replicate(new TimeSyncReplicationSnapshot { reply = false }, OwnershipRequirement.Full);
                break;
            case CourseManager.RejoinSnapshot:
                ClearBuffer();
                Enqueue(snapshot, RemotePlayerId);
                break;
            default:
                Enqueue(snapshot, RemotePlayerId);
                break;
        }
    }

    private void TakeRoundTrip(int probe)
    {
        if (!lagProbeSendTimes.Remove(probe, out float sentAt))
        {
            Log.Error($"Lag probe {probe} pong received but no ping sent.");
            return;
        }
        float roundTrip = Time.RealtimeSinceStartup - sentAt;
        if (U.Set(debugBits, 0)) Log.Info($"ReplicationDebug: Got lag measure {roundTrip}");
        lagMeasures.Add(roundTrip);
        int count = lagMeasures.count;
        Span<float> measures = lagMeasures.array.AsSpan(0, count);
        if (count % bufferAlignInterval == 0)
        {
            measures.Sort();
            bufferSettings.adjustedReplicationBuffer = measures[count * 6 / 7] + bufferSettings.replicationBufferTarget;
            if (U.Set(debugBits, 0)) Log.Info($"ReplicationDebug: Buffer set to {bufferSettings.adjustedReplicationBuffer}.");
            if (U.Set(debugBits, 3)) LogMeasures(measures);
        }
        if (count % roundTripEventInterval == 0)
        {
            measures.Sort();
            roundTripEvent.worst = measures[^1];
            roundTripEvent.best = measures[0];
            roundTripEvent.median = measures[count / 2];
            PerformanceTracker.Report(roundTripEvent);
        }
    }

    private void LogReceived()
    {
        if (received.Count == 0) return;
        int lowest = int.MaxValue, highest = int.MinValue, duplicates = 0;
        foreach (BaseReplicationSnapshot snapshot in received)
        {
            lowest = Math.Min(lowest, snapshot.sequenceId);
            highest = Math.Max(highest, snapshot.sequenceId);
            if (snapshot.sequenceId is >= 0 and <= MaxSequenceId && processedSnapshots.IsBitSet(snapshot.sequenceId)) duplicates++;
        }
        Log.Info($"ReplicationDebug: Received {received.Count} snapshots ({lowest} .. {highest}). Duplicates: {duplicates}");
    }

    private static void LogMeasures(ReadOnlySpan<float> measures)
    {
        var line = new System.Text.StringBuilder("ReplicationDebug: ");
        foreach (float measure in measures) line.Append(measure.ToString("0.00")).Append(", ");
        Log.Info(line.ToString());
    }
}
