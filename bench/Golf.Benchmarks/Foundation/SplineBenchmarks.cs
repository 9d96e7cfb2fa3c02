using System.Numerics;
using BenchmarkDotNet.Attributes;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// The bot's nearest-point query on a course path of six nodes (the default 100 coarse samples and
/// 32 refinement steps), and the distance to the path that it derives from it. Should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class SplineBenchmarks
{
    private HeadlessHost? host;
    private CatmullRomTransformSpline spline = null!;
    private Vector3 probe = new(7f, 0.5f, 9f);

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var root = new SceneObject("path");
        spline = root.AddComponent<CatmullRomTransformSpline>();
        for (int i = 0; i < 6; i++)
        {
            var node = new SceneObject("node", root.Transform);
            node.Transform.Position = new Vector3(i * 4f, i % 2, (i & 2) * 3f);
            node.Transform.Rotation = Quat.Euler(0f, 90f + 25f * i, 0f);
            node.Transform.LocalScale = new Vector3(4f, 1f, 1f);
        }
        spline.BuildData();
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public float NearestSplineTime()
    {
        probe.X = (probe.X + 0.37f) % 20f;
        return spline.GetNearestSplineTime(probe);
    }

    [Benchmark]
    public float DistanceToSpline()
    {
        probe.Z = (probe.Z + 0.29f) % 12f;
        return spline.GetDistanceToSpline(probe);
    }
}
