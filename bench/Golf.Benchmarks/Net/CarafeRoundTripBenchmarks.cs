using BenchmarkDotNet.Attributes;
using Golf.Protocol;

namespace Golf.Benchmarks;

/// <summary>
/// A small request and its answer through the session client and the local server over loopback,
/// beside a bare socket ping-pong carrying a frame's worth of bytes (header and payload), plain and
/// over TLS.
/// </summary>
[MemoryDiagnoser]
public class CarafeRoundTripBenchmarks
{
    private const int PayloadSize = 32;

    private readonly byte[] payload = new byte[PayloadSize];
    private readonly byte[] bare = new byte[FrameCodec.FIXED_LENGTH + PayloadSize];
    private readonly byte[] bareAnswer = new byte[FrameCodec.FIXED_LENGTH + PayloadSize];
    private CarafeBenchmarkServer server = null!;
    private CarafeClient client = null!;
    private BarePingPong pingPong = null!;
    private int requestNo;

    [Params(false, true)]
    public bool Tls { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        server = CarafeBenchmarkServer.Start(Tls);
        client = server.Connect();
        pingPong = BarePingPong.StartAsync(bare.Length, server.Tls).GetAwaiter().GetResult();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        client.Dispose();
        pingPong.DisposeAsync().AsTask().GetAwaiter().GetResult();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    [Benchmark(Baseline = true)]
    public Task BareSocketPingPong() => pingPong.RoundTrip(bare, bareAnswer);

    /// <summary>Sends a request and polls for its answer as the game thread would, without pause.</summary>
    [Benchmark]
    public Frame CarafeRequestAnswer() => CarafeBenchmarkServer.RequestAnswer(client, ++requestNo, payload);
}
