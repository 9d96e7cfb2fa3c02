using BenchmarkDotNet.Attributes;

namespace Golf.Benchmarks;

/// <summary>
/// The bot's shot search alone on each of our courses: one candidate per operation, chosen by the
/// search's rules (random shots along the path: no cloud is loaded), predicted to its rest with the
/// real fixed-step physics and every effect on, and scored. The budget never runs out, so the
/// figure is the cost of a whole prediction; predictions per second = 1 / mean. The set-up prints
/// the mean simulated seconds per candidate, to set against <see cref="BallShotBenchmarks"/> (10 s
/// of a live shot per operation), and the median, 99th percentile and maximum of 200 candidates with
/// the bytes they allocated.
/// </summary>
[MemoryDiagnoser]
public class ShotSearchBenchmarks
{
    private BotSearchCourse course = null!;

    [ParamsSource(nameof(Courses))]
    public string Course { get; set; } = "Course01";

    public static IEnumerable<string> Courses => BotSearchCourse.Courses;

    [GlobalSetup]
    public void Setup()
    {
        course = new BotSearchCourse(Course);
        double simulated = 0d;
        const int warm = 40;
        for (int i = 0; i < warm; i++) // pools, spare state records and caches warm
        {
            course.OneCandidate();
            simulated += course.Last!.timePassed;
        }
        Console.WriteLine($"// {Course}: {simulated / warm:0.00} simulated seconds per candidate");
        // The spread per candidate, which the mean hides: a frame's budget must fit the slow ones.
        const int timed = 200;
        var times = new double[timed];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < timed; i++)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            course.OneCandidate();
            times[i] = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        Console.WriteLine($"// {Course}: {timed} candidates, median {times[timed / 2]:0.00} ms, p99 {times[timed * 99 / 100]:0.00} ms, max {times[^1]:0.00} ms, {allocated} bytes allocated in all");
    }

    [GlobalCleanup]
    public void Cleanup() => course.Course.Shutdown();

    [Benchmark]
    public float Candidate() => course.OneCandidate();
}
