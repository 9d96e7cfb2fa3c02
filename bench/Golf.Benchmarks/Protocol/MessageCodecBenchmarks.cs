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
    private T _message = new();
    private byte[] _encoded = [];
    private byte[] _buffer = [];

    /// <summary>The message to measure.</summary>
    protected abstract T CreateMessage();

    [GlobalSetup]
    public void Setup()
    {
        _message = CreateMessage();
        _encoded = _message.ToByteArray();
        _buffer = new byte[_encoded.Length * 2];
    }

    [Benchmark]
    public byte[] Encode() => _message.ToByteArray();

    [Benchmark]
    public int EncodeIntoReusedBuffer()
    {
        int size = _message.CalculateSize();
        _message.WriteTo(_buffer.AsSpan(0, size));
        return size;
    }

    [Benchmark]
    public T Decode() => Parser.ParseFrom(_encoded.AsSpan());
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
