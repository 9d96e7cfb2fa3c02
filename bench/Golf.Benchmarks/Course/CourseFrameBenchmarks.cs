using BenchmarkDotNet.Attributes;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// One frame with "Managers" and a course loaded and opened: the level manager's pass, level of
/// detail, the managers. It should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class CourseFrameBenchmarks
{
    private readonly FakeClock clock = new();

    [Params("Course01", "Course02")]
    public string Course { get; set; } = "Course01";

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        Engine.Start(clock, new SceneFileSource());
        var manager = new SceneObject("Persistent").AddComponent<LevelManager>();
        var managers = manager.LoadLevelLocal(LevelManager.MANAGERS_SCENE_NAME);
        while (!managers.IsLoaded) Frame();
        var course = manager.LoadLevelLocal(Course);
        while (!course.IsLoaded) Frame();
        manager.OnLevelLoaded();
        CourseRandomness.Apply(new PlumeRandom(7));
        for (int i = 0; i < 10; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => Engine.Shutdown();

    [Benchmark]
    public int Frame()
    {
        clock.Advance(1d / 60d);
        Engine.RunFrame();
        return Time.FrameCount;
    }
}
