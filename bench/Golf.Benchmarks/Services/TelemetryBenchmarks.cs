using BenchmarkDotNet.Attributes;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// Telemetry's cost: a frame while two frame-rate subjects are counted and the server batch waits
/// empty (should allocate nothing), and one tracker event of three fields through both backends.
/// </summary>
[MemoryDiagnoser]
public class TelemetryBenchmarks
{
    private HeadlessHost host = null!;
    private PerformanceTracker tracker = null!;
    private TallyholdPerformanceTrackerBackend batching = null!;
    private readonly Sample sample = new() { fps = 59.94f, frames = 3600, scene = "Course01" };

    /// <summary>A three-field event.</summary>
    public sealed class Sample : PerformanceTracker.BaseEvent
    {
        public float fps;
        public int frames;
        public string scene = "";

        public override string Id => "Sample";
    }

    [GlobalSetup]
    public void Setup()
    {
        AnalyticsService.Use(new JournalAnalytics());
        host = new HeadlessHost();
        var telemetry = new SceneObject("Telemetry");
        tracker = telemetry.AddComponent<PerformanceTracker>();
        batching = telemetry.AddComponent<TallyholdPerformanceTrackerBackend>();
        StatsManager.Get().BeginFPS(StatsManager.PLAYER_TURN_FPS);
        StatsManager.Get().BeginFPS(StatsManager.FIND_IMPULSE_FPS);
        for (int i = 0; i < 10; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        AllSingletons.DisposeAll();
    }

    [Benchmark]
    public int Frame()
    {
        host.Step();
        return Time.FrameCount;
    }

    /// <summary>One event to both backends; the batch is emptied in place each time (no connection here), so it never grows.</summary>
    [Benchmark]
    public int Send()
    {
        tracker.Send(sample);
        int held = batching.batch.Datas.Count;
        batching.batch.Datas.Clear();
        batching.batch.Subjects.Clear();
        batching.batch.SinceStart.Clear();
        return held;
    }
}
