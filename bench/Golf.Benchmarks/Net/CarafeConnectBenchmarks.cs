using BenchmarkDotNet.Attributes;

namespace Golf.Benchmarks;

/// <summary>A new session: resolve, connect, TLS handshake with certificate and pin checks, and the
/// upgrade exchange, until the client is connected.</summary>
[MemoryDiagnoser]
public class CarafeConnectBenchmarks
{
    private CarafeBenchmarkServer server = null!;

    [Params(false, true)]
    public bool Tls { get; set; }

    [GlobalSetup]
    public void Setup() => server = CarafeBenchmarkServer.Start(Tls);

    [GlobalCleanup]
    public void Cleanup() => server.DisposeAsync().AsTask().GetAwaiter().GetResult();

    [Benchmark]
    public void ConnectAndUpgrade()
    {
        using var client = server.Connect();
    }
}
