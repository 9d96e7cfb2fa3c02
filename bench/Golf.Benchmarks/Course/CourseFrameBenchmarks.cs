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
    private HeadlessHost host = null!;

    [Params("Course01", "Course02")]
    public string Course { get; set; } = "Course01";

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        host = new HeadlessHost(new SceneFileSource());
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
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int Frame()
    {
        host.Step();
        return Time.FrameCount;
    }
}
