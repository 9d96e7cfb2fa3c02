using System.Numerics;
using BenchmarkDotNet.Attributes;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// Whole shots on the 20,000-triangle walled green: a 10 s shot simulated at once (1,280
/// sub-steps, as prediction and the bot run it: rolling, hitting walls, coming to rest), and the
/// worst-case frame, in which two balls each owe the most time a frame may owe (38 sub-steps).
/// </summary>
[MemoryDiagnoser]
public class ShotSimulationBenchmarks
{
    private BallCourse course = null!;
    private BallCustomPhysics first = null!;
    private BallCustomPhysics second = null!;
    private readonly BaseCustomPhysics.State firstStart = new();
    private readonly BaseCustomPhysics.State secondStart = new();

    [GlobalSetup]
    public void Setup()
    {
        course = new BallCourse(20_000);
        first = course.Ball(3f, 4f, new Vector3(9f, 0f, 5f));
        second = course.Ball(15f, 12f, new Vector3(-6f, 0f, 7f));
        firstStart.CopyFrom(first.state);
        secondStart.CopyFrom(second.state);
        course.Host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => course.Shutdown();

    [Benchmark]
    public Vector3 TenSecondShot()
    {
        first.state.CopyFrom(firstStart);
        for (int i = 0; i < 1280; i++) first.Simulate(1f / 128f);
        return first.Location;
    }

    [Benchmark]
    public Vector3 WorstCaseFrame()
    {
        // The frame drive adopts the objects' poses first, so the rewind goes through them.
        first.state.CopyFrom(firstStart);
        second.state.CopyFrom(secondStart);
        first.Transform.Position = firstStart.location;
        second.Transform.Position = secondStart.location;
        first.timeAccumulator = second.timeAccumulator = 0f;
        course.Host.Step(0.5d);
        return first.Location + second.Location;
    }
}
