/*
 * Compares ReplicationPayload with Google.Protobuf on the same two loads, a batch of five
 * snapshots and one large rejoin snapshot. Setup registers the snapshot types, builds both forms
 * of each load and serializes them once, which provides the input for the read benchmarks. Each
 * load is then written to a new array, written to a reused buffer and read back, in both formats.
 * The writer, list and byte buffer are shared between benchmarks, and each method resets or
 * overwrites what it uses, so their order does not matter.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Golf.Benchmarks.Proto;
using Google.Protobuf;

namespace Golf.Benchmarks;

/// <summary>
/// The replication payload: a typical frame's batch of five snapshots and a rejoin snapshot with
/// 100 destroyed-object GUIDs, written to a new array, written into a reused buffer, and read back;
/// beside them the same content as a protocol-buffer message through Google.Protobuf.
/// </summary>
[MemoryDiagnoser]
public class SnapshotSerializerBenchmarks
{
    private readonly QuireWriter writer = new(4096);
    /// <summary>
    /// A capacity of 8 holds the five snapshots of a batch without the list growing.
    /// </summary>
    private readonly List<BaseReplicationSnapshot> received = new(8);
    /// <summary>
    /// It must hold the larger protobuf message, or AsSpan throws. The rejoin message carries 100
    /// GUIDs of 16 bytes, 1,600 bytes before tags and the other fields, so 8,192 leaves ample room.
    /// </summary>
    private readonly byte[] protoBuffer = new byte[8192];
    private BaseReplicationSnapshot[] batch = [];
    private BaseReplicationSnapshot[] rejoin = [];
    private byte[] batchPayload = [];
    private byte[] rejoinPayload = [];
    private SnapBatch protoBatch = new();
    private SnapBatch protoRejoin = new();
    private byte[] protoBatchBytes = [];
    private byte[] protoRejoinBytes = [];

    [GlobalSetup]
    public void Setup()
    {
        Platform.Log.ConsoleEnabled = false;
        // Both registrations must come before the first SerializeToBytes call below. Register goes
        // first, so the ids it takes are already claimed when the benchmark's shapes receive free
        // ones.
        ReplicationSerialization.Register();
        // The shapes have no rows in the id table: they take the free ids of the snapshot layer.
        QuireSerializer.AddAllSubclassesOf(typeof(BaseReplicationSnapshot), ReplicationSerialization.SnapshotLayer, typeof(SnapshotSerializerBenchmarks).Assembly);

        // The same camera instance goes into the batch and, nested, into the rejoin snapshot.
        // Camera() repeats its values for protobuf.
        var camera = new BenchCameraSnapshot { location = new(1, 5, -3), pivot = new(0, 0, 2), rotation = new(0.1f, 0.2f, 0.3f, 0.9f), sequenceId = 4, time = 12.5f };
        batch =
        [
            new BenchLocationSnapshot { objectId = 7, location = new(1.5f, 0.1f, -2f), sequenceId = 1, time = 12.4f },
            new BenchMovementSnapshot { angle = 30, direction = Vector3.UnitZ, power = 0.7f, uiAngle = 12, sequenceId = 2, time = 12.4f },
            camera,
            new BenchPendulumSnapshot { accuracy = 0.9f, isShot = false, paused = false, speed = 1.5f, value = 0.3f, sequenceId = 5, time = 12.5f },
            new BenchTimerSnapshot { isCountingTime = true, timeCorrection = 0.25f, timerActive = true, sequenceId = 6, time = 12.6f },
        ];
        // The GUIDs differ only in their first component, 0 to 99. The same list goes to
        // ProtoRejoin, so both formats carry identical ids.
        List<Guid> destroyed = Enumerable.Range(0, 100).Select(i => new Guid(i, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10)).ToList();
        rejoin =
        [
            new BenchRejoinSnapshot
            {
                BallId = 3, BallPosition = new(4, 0, 5), BallReplicationId = 11, camera = camera, CurrenPlrId = 99,
                DestroyedObjects = destroyed, OpponentBallPosition = new(-4, 0, 2), OpponentBallReplicationId = 12,
                sequenceId = 7, time = 30,
            },
        ];
        batchPayload = ReplicationPayload.SerializeToBytes(batch);
        rejoinPayload = ReplicationPayload.SerializeToBytes(rejoin);

        // The protobuf messages restate the snapshot values by hand. A value changed above must
        // also be changed in ProtoBatch, ProtoRejoin or Camera, or the two formats no longer carry
        // the same content.
        protoBatch = ProtoBatch();
        protoRejoin = ProtoRejoin(destroyed);
        protoBatchBytes = protoBatch.ToByteArray();
        protoRejoinBytes = protoRejoin.ToByteArray();
        // The leading slashes match the form of BenchmarkDotNet's own informational log lines.
        Console.WriteLine($"// payload bytes: batch {batchPayload.Length} (protobuf {protoBatchBytes.Length}), rejoin {rejoinPayload.Length} (protobuf {protoRejoinBytes.Length})");
    }

    [Benchmark]
    public byte[] BatchSerializeToBytes() => ReplicationPayload.SerializeToBytes(batch);

    [Benchmark]
    public int BatchWriteReusedBuffer()
    {
        // The reset makes each call start from an empty writer, so Length covers one payload and
        // the buffer does not fill up over many calls.
        writer.Reset();
        ReplicationPayload.Write(writer, batch);
        return writer.Length;
    }

    [Benchmark]
    public int BatchDeserialize()
    {
        // Emptying the list keeps its storage for reuse and makes the returned count cover this
        // read alone.
        received.Clear();
        ReplicationPayload.TryRead(batchPayload, received, out _);
        return received.Count;
    }

    [Benchmark]
    public byte[] RejoinSerializeToBytes() => ReplicationPayload.SerializeToBytes(rejoin);

    [Benchmark]
    public int RejoinWriteReusedBuffer()
    {
        writer.Reset();
        ReplicationPayload.Write(writer, rejoin);
        return writer.Length;
    }

    [Benchmark]
    public int RejoinDeserialize()
    {
        received.Clear();
        ReplicationPayload.TryRead(rejoinPayload, received, out _);
        return received.Count;
    }

    [Benchmark]
    public byte[] ProtoBatchToByteArray() => protoBatch.ToByteArray();

    [Benchmark]
    public int ProtoBatchWriteReusedBuffer()
    {
        // WriteTo needs a span of exactly the message's size, so the size is calculated first and
        // is part of the measured cost.
        int size = protoBatch.CalculateSize();
        protoBatch.WriteTo(protoBuffer.AsSpan(0, size));
        return size;
    }

    /// <summary>
    /// Parsing creates a new message with its own list on each call, whereas BatchDeserialize
    /// refills one list.
    /// </summary>
    [Benchmark]
    public int ProtoBatchParse() => SnapBatch.Parser.ParseFrom(protoBatchBytes).Snapshots.Count;

    [Benchmark]
    public byte[] ProtoRejoinToByteArray() => protoRejoin.ToByteArray();

    [Benchmark]
    public int ProtoRejoinWriteReusedBuffer()
    {
        int size = protoRejoin.CalculateSize();
        protoRejoin.WriteTo(protoBuffer.AsSpan(0, size));
        return size;
    }

    [Benchmark]
    public int ProtoRejoinParse() => SnapBatch.Parser.ParseFrom(protoRejoinBytes).Snapshots.Count;

    private static BenchVec3 V(Vector3 v) => new() { X = v.X, Y = v.Y, Z = v.Z };

    /// <summary>
    /// Returns a new message per call, used both as a batch entry and inside the rejoin message.
    /// </summary>
    private static CameraSnap Camera() => new()
    {
        SequenceId = 4, Time = 12.5f, Location = V(new(1, 5, -3)), Pivot = V(new(0, 0, 2)),
        Rotation = new BenchQuat { X = 0.1f, Y = 0.2f, Z = 0.3f, W = 0.9f },
    };

    /// <summary>
    /// Each entry is an AnySnap wrapper with one kind set. The sequence ids 1, 2, 4, 5 and 6 follow
    /// the batch in Setup, and the pendulum entry leaves out isShot and paused, which are false
    /// there.
    /// </summary>
    private static SnapBatch ProtoBatch() => new()
    {
        Snapshots =
        {
            new AnySnap { Location = new LocationSnap { SequenceId = 1, Time = 12.4f, ObjectId = 7, Location = V(new(1.5f, 0.1f, -2f)) } },
            new AnySnap { Movement = new MovementSnap { SequenceId = 2, Time = 12.4f, Angle = 30, Direction = V(Vector3.UnitZ), Power = 0.7f, UiAngle = 12 } },
            new AnySnap { Camera = Camera() },
            new AnySnap { Pendulum = new PendulumSnap { SequenceId = 5, Time = 12.5f, Accuracy = 0.9f, Speed = 1.5f, Value = 0.3f } },
            new AnySnap { Timer = new TimerSnap { SequenceId = 6, Time = 12.6f, IsCountingTime = true, TimeCorrection = 0.25f, TimerActive = true } },
        },
    };

    private static SnapBatch ProtoRejoin(List<Guid> destroyed)
    {
        var snapshot = new RejoinSnap
        {
            SequenceId = 7, Time = 30, BallId = 3, BallPosition = V(new(4, 0, 5)), BallReplicationId = 11, Camera = Camera(),
            CurrenPlrId = 99, OpponentBallPosition = V(new(-4, 0, 2)), OpponentBallReplicationId = 12,
        };
        // Each GUID becomes a 16-byte string of bytes. The copies made here fall in Setup and do
        // not count towards a benchmark.
        snapshot.DestroyedObjects.AddRange(destroyed.Select(g => ByteString.CopyFrom(g.ToByteArray())));
        return new SnapBatch { Snapshots = { new AnySnap { Rejoin = snapshot } } };
    }
}
