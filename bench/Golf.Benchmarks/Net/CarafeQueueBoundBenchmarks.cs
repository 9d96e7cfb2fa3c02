using BenchmarkDotNet.Attributes;
using Golf.Protocol;

namespace Golf.Benchmarks;

/// <summary>
/// A small request and its answer through the session client and the local server, with the write
/// queues of both ends bounded as shipped and with no bound at all: the bound's bookkeeping on the
/// round trip, measured in one run.
/// </summary>
[MemoryDiagnoser]
public class CarafeQueueBoundBenchmarks
{
    private readonly byte[] payload = new byte[32];
    private CarafeBenchmarkServer server = null!;
    private CarafeClient client = null!;
    private int requestNo;

    [Params(false, true)]
    public bool Bounded { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        server = CarafeBenchmarkServer.Start(tls: false, Bounded);
        client = server.Connect(Bounded);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        client.Dispose();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    [Benchmark]
    public Frame CarafeRequestAnswer() => CarafeBenchmarkServer.RequestAnswer(client, ++requestNo, payload);
}
