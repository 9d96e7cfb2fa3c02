using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Golf.Benchmarks;

/// <summary>
/// The guideline's simplified previews on our first course from the ball at the start: a flat shot
/// swept for 5 s (640 casts, off the walls), and a jump shot up to its landing.
/// </summary>
[MemoryDiagnoser]
public class ShotPreviewBenchmarks
{
    private PredictionCourse course = null!;
    private readonly BallPredictionManager.SimpleSimulationSettings flat = new();
    private readonly BallPredictionManager.SimpleSimulationSettings jump = new();

    [GlobalSetup]
    public void Setup()
    {
        course = new PredictionCourse("Course01");
        BallCustomPhysics ball = course.Ball;
        flat.ball = jump.ball = ball;
        flat.startLocation = jump.startLocation = ball.Location;
        flat.impulse = new Vector3(3f, 0f, 8f) * ball.mass;
        flat.timeLimit = 640 * ball.simulationStep - 1e-4f;
        jump.impulse = new Vector3(0.5f, 3f, 4f) * ball.mass;
        jump.timeLimit = 5f;
        FlatPreview();
        JumpPreview();
    }

    [GlobalCleanup]
    public void Cleanup() => course.Shutdown();

    [Benchmark]
    public int FlatPreview()
    {
        BallPredictionManager.PredictHitSimplified(flat);
        return flat.steps!.count;
    }

    [Benchmark]
    public int JumpPreview()
    {
        BallPredictionManager.PredictJumpSimplified(jump);
        return jump.steps!.count;
    }
}
