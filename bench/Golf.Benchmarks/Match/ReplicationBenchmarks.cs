using BenchmarkDotNet.Attributes;
using Golf.Platform;
using Google.Protobuf;

namespace Golf.Benchmarks;

/// <summary>
/// Replication's per-frame work: queueing and sending a batch of 20 snapshots (beside the plain write
/// of the same batch), receiving and buffering that batch, and a play-back pass over 1,000 buffered
/// snapshots (none due, and all due with a handler).
/// </summary>
[MemoryDiagnoser]
public class ReplicationBenchmarks
{
    private const int BatchSize = 20;
    private const int Buffered = 1000;

    private HeadlessHost host = null!;
    private Replication replication = null!;
    private readonly QuireWriter writer = new(4096);
    private readonly BaseReplicationSnapshot[] batch = new BaseReplicationSnapshot[BatchSize];
    private readonly GameState.UpdatePointsReplicationSnapshot[] buffered = new GameState.UpdatePointsReplicationSnapshot[Buffered];
    private byte[] payload = [];
    private Replication.GlobalHandler handler = null!;
    private int handled;

    /// <summary>An endpoint that builds each message and sends it nowhere.</summary>
    public sealed class SilentEndpoint : Endpoint
    {
        public override void SendNotification(IMessage message) { }
    }

    [ReplicationSnapshotHandler]
    private void OnPoints(GameState.UpdatePointsReplicationSnapshot snapshot) => handled++;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        host = new HeadlessHost();
        var managers = new SceneObject("managers");
        managers.AddComponent<GameState>().isMultiplayer = true;
        managers.AddComponent<SilentEndpoint>();
        replication = managers.AddComponent<Replication>();
        host.Step();
        Replication.IsReplicationEnabled = true;
        Replication.HasFullOwnership = true;
        for (int i = 0; i < BatchSize; i++)
            batch[i] = i % 2 == 0
                ? new CameraManager.CameraReplicationSnapshot { location = new(i, 1, 2), pivot = new(0, 0, i), rotation = new(0, 0.1f, 0, 0.99f) }
                : new GameState.UpdatePointsReplicationSnapshot { playerPoints0 = i, playerPoints1 = -i };
        for (int i = 0; i < BatchSize; i++) batch[i].sequenceId = i;
        payload = ReplicationPayload.SerializeToBytes(batch);
        for (int i = 0; i < Buffered; i++) buffered[i] = new GameState.UpdatePointsReplicationSnapshot { sequenceId = i };
        handler = Replication.AddHandler(typeof(ReplicationBenchmarks).GetMethod(nameof(OnPoints),
            System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!, this);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Replication.RemoveHandler(handler);
        Replication.ResetObjects();
        host.Dispose();
    }

    /// <summary>The batch written into a reused buffer: what sending costs at the least.</summary>
    [Benchmark(Baseline = true)]
    public int WriteBatch()
    {
        writer.Reset();
        ReplicationPayload.Write(writer, batch);
        return writer.Length;
    }

    /// <summary>Twenty snapshots queued, then the queue sent as one batch through the endpoint.</summary>
    [Benchmark]
    public int QueueAndSendBatch()
    {
        foreach (BaseReplicationSnapshot snapshot in batch) Replication.Replicate(snapshot, Replication.OwnershipRequirement.Full);
        replication.SendSnapshots();
        return replication.snapshotsToSend.Count;
    }

    /// <summary>A received batch read, filtered for duplicates and buffered (the filter is reset, so it is taken every time).</summary>
    [Benchmark]
    public int ReceiveAndBufferBatch()
    {
        Replication.Clear();
        replication.OnSnapshotsDataArrived(payload);
        return Replication.PendingCount;
    }

    /// <summary>A pass over 1,000 buffered snapshots of which none is due yet.</summary>
    [Benchmark]
    public int PlaybackPassNoneDue()
    {
        Replication.Clear();
        float later = Time.RealtimeSinceStartup + 1000f;
        foreach (GameState.UpdatePointsReplicationSnapshot snapshot in buffered)
        {
            snapshot.time = later;
            Replication.Enqueue(snapshot, 0);
        }
        Replication.PlayDue(Time.RealtimeSinceStartup);
        return Replication.PendingCount;
    }

    /// <summary>A pass over 1,000 buffered snapshots, all due, each played through its handler.</summary>
    [Benchmark]
    public int PlaybackPassAllDue()
    {
        foreach (GameState.UpdatePointsReplicationSnapshot snapshot in buffered)
        {
            snapshot.time = -1000f;
            Replication.Enqueue(snapshot, 0);
        }
        Replication.PlayDue(Time.RealtimeSinceStartup);
        return handled;
    }
}
