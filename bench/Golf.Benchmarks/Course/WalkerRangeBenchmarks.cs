using System.Numerics;
using BenchmarkDotNet.Attributes;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// One build of the walker's ring (360 directions, 1,080 queries) for a ball on the first course's
/// green by its start, as walker mode switches on: walls, a blocker and the sweeper within reach.
/// Its buffers are made at the first build, so a rebuild allocates only its log line.
/// </summary>
[MemoryDiagnoser]
public class WalkerRangeBenchmarks
{
    private HeadlessHost host = null!;
    private WalkerRangeIndicator ring = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new SceneFileSource());
        Log.ConsoleEnabled = false;
        GC.KeepAlive(typeof(Level).Assembly);
        SceneManager.LoadSceneAsync("Managers", LoadSceneMode.Additive);
        SceneManager.LoadSceneAsync("Course01", LoadSceneMode.Additive);
        for (int i = 0; i < 30; i++) host.Step();
        StartLocation start = SceneManager.FindObjectOfType<StartLocation>() ?? throw new InvalidOperationException("Course01 did not load");
        Vector3 centre = start.FindRestingSpawnLocation(0.05f);
        ring = Resources.Load<Template>("templates/WalkerRing").Instantiate(centre, Quaternion.Identity).GetComponent<WalkerRangeIndicator>()!;
        ring.radius = 1.2f;
        ring.ballRadius = 0.05f;
        SceneLookup.Find<GlobalEvents>()!.walkerModeEnabled.Raise();
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public float Build()
    {
        ring.Build(0.05f);
        return ring.distances![0];
    }
}
