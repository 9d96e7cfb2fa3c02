/*
 * Times the mesh rebuild of one progress bar by calling it directly, with no host step. Setup
 * makes the bar with its sprite and warms it with ten rebuilds, which leave the fill near 0.1.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>Rebuilding a fill bar's nine-slice mesh at a new fill, as a running bar does each frame: no allocation.</summary>
[MemoryDiagnoser]
public class ProgressBarBenchmarks
{
    private HeadlessHost host = null!;
    private PlumeProgressBar bar = null!;
    private float fill;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var root = new SceneObject("Canvas");
        root.AddComponent<Canvas>();
        var obj = new SceneObject("bar", root.Transform);
        RectTransform.Ensure(obj).SizeDelta = new Vector2(300f, 40f);
        bar = obj.AddComponent<PlumeProgressBar>();
        bar.Sprite = Resources.Load<Sprite>("UI/Sprites/Bar");
        for (int i = 0; i < 10; i++) Rebuild();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int Rebuild()
    {
        // Each call changes the fill, wrapping to 0 once it has reached 1. Repeated float
        // additions of 0.01 are inexact, so the top value can land slightly above 1.
        fill = fill >= 1f ? 0f : fill + 0.01f;
        bar.FillAmount = fill;
        bar.Rebuild();
        return bar.Mesh.VertexCount;
    }
}
