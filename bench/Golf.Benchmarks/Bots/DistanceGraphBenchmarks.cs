using System.Numerics;
using BenchmarkDotNet.Attributes;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// The bot's measures of progress: a distance graph built to its 4000-node cap over an 80-unit flat
/// course with the hole in the middle, a distance query on it, and the robot path's distance from
/// its end along a three-point spline.
/// </summary>
[MemoryDiagnoser]
public class DistanceGraphBenchmarks
{
    private HeadlessHost host = null!;
    private DistanceToHoleGraph graph = null!;
    private RobotPath path = null!;
    private Vector3[] points = [];
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        host = new HeadlessHost();
        var level = new SceneObject("Level");
        var ground = new SceneObject("Ground", level.Transform);
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);
        new SceneObject("Hole", level.Transform).AddComponent<Hole>();
        graph = new SceneObject("Graph", level.Transform).AddComponent<DistanceToHoleGraph>();

        var splineObject = new SceneObject("Spline", level.Transform);
        CatmullRomTransformSpline spline = splineObject.AddComponent<CatmullRomTransformSpline>();
        foreach (Vector3 at in new[] { new Vector3(0f, 0f, -20f), new Vector3(5f, 0f, 0f), new Vector3(0f, 0f, 20f) })
        {
            var node = new SceneObject("Point", splineObject.Transform);
            node.Transform.Position = at;
        }
        spline.BuildData();
        path = new SceneObject("Path").AddComponent<RobotPath>();
        path.splines.Clear();
        path.splines.Add(spline);
        host.Step();

        var random = new Random(5);
        points = new Vector3[64];
        for (int i = 0; i < points.Length; i++) points[i] = new Vector3(random.NextSingle() * 40f - 20f, 0f, random.NextSingle() * 40f - 20f);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int Build()
    {
        graph.Build();
        return graph.nodes.Count;
    }

    [Benchmark]
    public float GetDistanceToHole() => graph.GetDistanceToHole(points[next++ & 63]);

    [Benchmark]
    public float GetDistanceFromEndOnPath() => path.GetDistanceFromEndOnPath(points[next++ & 63]);
}
