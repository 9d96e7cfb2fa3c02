using System.Numerics;
using BenchmarkDotNet.Attributes;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// Full predictions on our first course (its green, walls, random blocks and the sweeper with its
/// synced animation and mover), from the ball at the start: the guideline's job of 192 steps with
/// recorded steps and bounces, the bot's job of 640 steps, each with 0, 4 or 16 carriers lent near
/// the ball, and a slice of a started job that takes no step (the jobs behind the first one). Each
/// job runs through the manager's own pass and returns to the pool.
/// </summary>
[MemoryDiagnoser]
public class BallPredictionBenchmarks
{
    private PredictionCourse course = null!;
    private BallPredictionManager.Settings guideline = null!;
    private BallPredictionManager.Settings bot = null!;
    private BallPredictionManager.AsyncJob idle = null!;
    private Vector3 end;
    private BallPredictionManager.JobCallback callback = null!;

    [Params(0, 4, 16)]
    public int Carriers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        course = new PredictionCourse("Course01", Carriers);
        Vector3 impulse = new Vector3(0.6f, 0f, 7f) * course.Ball.mass;
        guideline = course.Guideline(impulse, 192);
        bot = course.Bot(impulse, 640);
        callback = (_, location) => end = location;
        // Warm the pools and the spare state records.
        Guideline192();
        Bot640();
        BallPredictionManager.Settings endless = course.Bot(impulse, 640);
        endless.timeLimit = -1f;
        idle = BallPredictionManager.GetAsync(endless, null);
        course.Predictions.AsyncJobs.Remove(idle); // run by hand below, never by the manager
        course.Predictions.RunSlice(idle, FreeTimeManager.Instance!); // prepared; no bracket is open, so no step
    }

    [GlobalCleanup]
    public void Cleanup() => course.Shutdown();

    [Benchmark]
    public Vector3 Guideline192()
    {
        BallPredictionManager.GetAsync(guideline, callback);
        course.Predictions.RunJobs();
        course.Predictions.RunJobs(); // the ended job goes back to the pool
        return end;
    }

    [Benchmark]
    public Vector3 Bot640()
    {
        BallPredictionManager.GetAsync(bot, callback);
        course.Predictions.RunJobs();
        course.Predictions.RunJobs();
        return end;
    }

    /// <summary>Enter and leave prediction mode with no budget: the slice of a job waiting behind another.</summary>
    [Benchmark]
    public float SliceWithoutSteps()
    {
        course.Predictions.RunSlice(idle, FreeTimeManager.Instance!);
        return idle.timePassed;
    }
}
