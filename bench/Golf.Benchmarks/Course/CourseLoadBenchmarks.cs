using BenchmarkDotNet.Attributes;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// Loading one of our course scenes from its file through the level manager's queue, until it is
/// loaded, then unloading it: the wait a player sees behind the loading bar (frames of the loop
/// included, the scene runtime builds a few roots a frame).
/// </summary>
[MemoryDiagnoser]
public class CourseLoadBenchmarks
{
    private HeadlessHost host = null!;
    private LevelManager manager = null!;

    [Params("Course01", "Course02")]
    public string Course { get; set; } = "Course01";

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        host = new HeadlessHost(new SceneFileSource());
        manager = new SceneObject("Persistent").AddComponent<LevelManager>();
        LoadAndUnload(); // the file and the type tables warm
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int LoadAndUnload()
    {
        var record = manager.LoadLevelLocal(Course);
        int frames = 0;
        while (!record.IsLoaded && !record.HasFailed) frames += Frame();
        if (record.HasFailed) throw new InvalidOperationException(record.Error);
        manager.UnloadCurrentLevel();
        while (manager.loadedLevels.Count > 0) frames += Frame();
        return frames;
    }

    private int Frame()
    {
        host.Step();
        return 1;
    }
}
