using System.Numerics;
using BenchmarkDotNet.Attributes;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// Depenetration of a ball slightly sunk into a green, tree descent included: rolling along a line
/// and at 256 scattered places (see the sweep benchmark).
/// </summary>
[MemoryDiagnoser]
public class SphereMeshPenetrationBenchmarks
{
    private WorldShape green;
    private WorldShape[] balls = [];
    private WorldShape[] path = [];
    private int next;

    [Params(2_000, 20_000, 200_000)]
    public int Triangles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        green = WorldShape.ForMesh(Greens.Create(Triangles), Vector3.Zero, Quaternion.Identity, convex: false);
        path = Array.ConvertAll(Greens.Path(1024, 0.095f), centre => WorldShape.Sphere(centre, 0.1f));
        balls = Array.ConvertAll(Greens.Scattered(256, 0.095f, seed: 5), centre => WorldShape.Sphere(centre, 0.1f));
    }

    [Benchmark(Baseline = true)]
    public float Rolling() => Penetrate(in path[next++ & 1023]);

    [Benchmark]
    public float Scattered() => Penetrate(in balls[next++ & 255]);

    private float Penetrate(in WorldShape ball) =>
        Narrowphase.Penetration(in ball, in green, out Vector3 direction, out float distance) ? distance + direction.Y : -1f;
}
