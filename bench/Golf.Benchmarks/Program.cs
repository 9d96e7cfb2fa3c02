using BenchmarkDotNet.Running;

namespace Golf.Benchmarks;

/// <summary>Runs the benchmarks named on the command line (BenchmarkDotNet's switcher), or with
/// "server-memory" the <see cref="ServerMemoryProbe"/>, with "prediction-frames" the <see cref="PredictionFrameProbe"/>.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["server-memory", ..])
            return ServerMemoryProbe.Run(args).GetAwaiter().GetResult();
        if (args is ["prediction-frames", ..])
            return PredictionFrameProbe.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
