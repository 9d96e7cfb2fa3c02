using BenchmarkDotNet.Attributes;

namespace Golf.Benchmarks;

/// <summary>
/// The bot's shot search alone on each of our courses: one candidate per operation, chosen by the
/// search's rules (random shots along the path: no cloud is loaded), predicted to its rest with the
/// real fixed-step physics and every effect on, and scored. The budget never runs out, so the
/// figure is the cost of a whole prediction; predictions per second = 1 / mean. The set-up prints
/// the mean simulated seconds per candidate, to set against <see cref="BallShotBenchmarks"/> (10 s
/// of a live shot per operation).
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
    }

    [GlobalCleanup]
    public void Cleanup() => course.Course.Shutdown();

    [Benchmark]
    public float Candidate() => course.OneCandidate();
}
