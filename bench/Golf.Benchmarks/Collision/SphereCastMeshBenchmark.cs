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
public class SphereCastMeshBenchmark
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
        var random = new Random(3);
        path = new Vector3[1024];
        for (int i = 0; i < path.Length; i++)
        {
            float x = 1f + i * (18f / 1024f), z = 3f + x * 0.4f;
            path[i] = new Vector3(x, Greens.Height(x, z) + 0.1f + 0.002f, z);
        }
        starts = new Vector3[256];
        for (int i = 0; i < starts.Length; i++)
        {
            float x = 1f + random.NextSingle() * 18f, z = 1f + random.NextSingle() * 18f;
            starts[i] = new Vector3(x, Greens.Height(x, z) + 0.1f + 0.002f, z);
        }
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
