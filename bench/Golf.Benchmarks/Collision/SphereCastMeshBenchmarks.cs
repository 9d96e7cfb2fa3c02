using System.Numerics;
using BenchmarkDotNet.Attributes;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// One ball-sized sweep (radius 0.1, one 1/128 s step at 10 units/s) against a green: a ball rolling
/// along a line (what one ball's steps do, its neighbourhood in cache), and sweeps at 256 scattered
/// places (every query a cold descent).
/// </summary>
[MemoryDiagnoser]
public class SphereCastMeshBenchmarks
{
    private WorldShape green;
    private Vector3[] starts = [];
    private Vector3[] path = [];
    private int next;

    [Params(2_000, 20_000, 200_000)]
    public int Triangles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        green = WorldShape.ForMesh(Greens.Create(Triangles), Vector3.Zero, Quaternion.Identity, convex: false);
        path = Greens.Path(1024, 0.1f + 0.002f);
        starts = Greens.Scattered(256, 0.1f + 0.002f, seed: 3);
    }

    [Benchmark(Baseline = true)]
    public float Rolling() => Sweep(path[next++ & 1023]);

    [Benchmark]
    public float Scattered() => Sweep(starts[next++ & 255]);

    private float Sweep(Vector3 start)
    {
        Vector3 direction = Vector3.Normalize(new Vector3(1f, -0.05f, 0.4f));
        return Narrowphase.SphereCast(in green, start, 0.09995f, direction, 0.08f, out ShapeHit hit) ? hit.Distance : -1f;
    }
}
