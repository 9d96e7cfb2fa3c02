using BenchmarkDotNet.Attributes;
using Google.Protobuf;

namespace Golf.Benchmarks.Protocol;

/// <summary>
/// Encoding a message to a new array and into a reused buffer, and decoding it; each subclass
/// measures one message of realistic size.
/// </summary>
[MemoryDiagnoser]
public abstract class MessageCodecBenchmarks<T> where T : IMessage<T>, new()
{
    private static readonly MessageParser<T> Parser = new(static () => new T());
    private T message = new();
    private byte[] encoded = [];
    private byte[] buffer = [];

    /// <summary>The message to measure.</summary>
    protected abstract T CreateMessage();

    [GlobalSetup]
    public void Setup()
    {
        message = CreateMessage();
        encoded = message.ToByteArray();
        buffer = new byte[encoded.Length * 2];
    }

    [Benchmark]
    public byte[] Encode() => message.ToByteArray();

    [Benchmark]
    public int EncodeIntoReusedBuffer()
    {
        int size = message.CalculateSize();
        message.WriteTo(buffer.AsSpan(0, size));
        return size;
    }

    [Benchmark]
    public T Decode() => Parser.ParseFrom(encoded.AsSpan());
}

/// <summary>One send interval's batch of eight snapshots with a 640-byte payload.</summary>
public class SendSnapshotCodecBenchmarks : MessageCodecBenchmarks<Com.Quillmoor.Plume.Golf.Messages.SendSnapshot>
{
    protected override Com.Quillmoor.Plume.Golf.Messages.SendSnapshot CreateMessage() => ProtocolSamples.SnapshotBatch();
}

/// <summary>A mid-match course report.</summary>
public class UpdateCourseStateCodecBenchmarks : MessageCodecBenchmarks<Com.Quillmoor.Plume.Golf.Messages.UpdateCourseState>
{
    protected override Com.Quillmoor.Plume.Golf.Messages.UpdateCourseState CreateMessage() => ProtocolSamples.CourseState();
}

/// <summary>A veteran account's start-up state with the full message-code table.</summary>
public class InitResponseCodecBenchmarks : MessageCodecBenchmarks<Com.Quillmoor.Plume.Golf.Messages.InitResponse>
{
    protected override Com.Quillmoor.Plume.Golf.Messages.InitResponse CreateMessage() => ProtocolSamples.StartUpState();
}
