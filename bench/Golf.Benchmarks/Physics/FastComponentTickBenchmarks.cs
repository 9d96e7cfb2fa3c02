using BenchmarkDotNet.Attributes;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// One frame's tick of the live fast-component set in steady state: 1,000 components on 100 owners
/// (ten each, as springs and animations sit on course objects), and the same set with one owner
/// replaced every frame (a component ends itself, a new owner joins). A tick should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FastComponentTickBenchmarks
{
    private const int Owners = 100;
    private const int PerOwner = 10;
    private HeadlessHost host = null!;
    private FastComponentManager manager = null!;
    private SceneObject[] spare = [];
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        manager = new SceneObject("managers").AddComponent<FastComponentManager>();
        for (int i = 0; i < Owners; i++)
        {
            var owner = new SceneObject($"owner {i}");
            for (int j = 0; j < PerOwner; j++) manager.AddFastComponent(owner, new Spring());
        }
        spare = new SceneObject[2];
        for (int i = 0; i < spare.Length; i++) spare[i] = new SceneObject($"spare {i}");
        // Grow every store once, so the measured frames run in steady state.
        for (int i = 0; i < 64; i++) TickWithChurn();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public void Tick() => manager.Tick(1f / 60f);

    /// <summary>A component on a spare owner ends itself and its replacement joins the set each frame.</summary>
    [Benchmark]
    public void TickWithChurn()
    {
        SceneObject owner = spare[frame++ & 1];
        Spring spring = Pool.Pop();
        manager.AddFastComponent(owner, spring);
        spring.endAfterTick = true;
        manager.Tick(1f / 60f);
        Pool.Push(spring);
    }

    private sealed class Spring : FastComponent
    {
        public float stretch = 1f;
        public bool endAfterTick;

        public override void Simulate(float deltaTime)
        {
            stretch += (0.5f - stretch) * 4f * deltaTime;
            if (endAfterTick) Destroy();
        }
    }

    private sealed class Pool : FastPool<Spring, Pool>
    {
        protected override void Reset(Spring item)
        {
            item.isDestoyed = false;
            item.endAfterTick = false;
            item.simulationTime = 0f;
        }
    }
}
