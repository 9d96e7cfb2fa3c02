using System.Numerics;
using BenchmarkDotNet.Attributes;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// One sub-step of a ball rolling across a walled green (overlap, penetration, sweeps, solver,
/// damping), by the green's triangle count. Each invocation rewinds the ball to the same rolling
/// state and runs 128 sub-steps, so every step is one of a ball really rolling. A step should
/// allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class CustomBodyStepBenchmarks
{
    private const int Steps = 128;
    private BallCourse course = null!;
    private BallCustomPhysics ball = null!;
    private readonly BaseCustomPhysics.State rolling = new();

    [Params(2_000, 20_000, 200_000)]
    public int Triangles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        course = new BallCourse(Triangles);
        ball = course.Ball(4f, 6f, new Vector3(3f, 0f, 1.5f));
        for (int i = 0; i < 16; i++) ball.Simulate(1f / 128f);   // settled into rolling
        rolling.CopyFrom(ball.state);
    }

    [GlobalCleanup]
    public void Cleanup() => course.Shutdown();

    [Benchmark(OperationsPerInvoke = Steps)]
    public Vector3 SubStep()
    {
        ball.state.CopyFrom(rolling);
        for (int i = 0; i < Steps; i++) ball.Simulate(1f / 128f);
        return ball.Location;
    }
}
