/*
 * Fills a PointOctree with seeded random points in a slab 60 by 2 by 60, then times GetNearby
 * around 64 centres at the slab's mid-height.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Golf.Benchmarks;

/// <summary>Radius queries of the bot's point cloud over a course-sized cube, into a caller's list.</summary>
[MemoryDiagnoser]
public class PointCloudBenchmarks
{
    [Params(1_000, 10_000, 100_000)]
    public int Records;

    [Params(2f, 3f)]
    public float Radius;

    private PointOctree tree = null!;
    /// <summary>
    /// Roomy enough not to grow while measured: 100,000 records at radius 3 give roughly 760 hits.
    /// </summary>
    private readonly List<PointData> results = new(4096);
    private Vector3[] centres = [];
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(3);
        tree = new PointOctree(80f, Vector3.Zero, 0.3f);
        for (int i = 0; i < Records; i++)
            tree.Add(new PointData { location = new Vector3(random.NextSingle() * 60f - 30f, random.NextSingle() * 2f, random.NextSingle() * 60f - 30f) });
        centres = new Vector3[64];
        for (int i = 0; i < centres.Length; i++) centres[i] = new Vector3(random.NextSingle() * 60f - 30f, 1f, random.NextSingle() * 60f - 30f);
    }

    /// <summary>
    /// The mask 63 relies on centres holding exactly 64 entries. Clearing first makes the count
    /// that of one query.
    /// </summary>
    [Benchmark]
    public int GetNearby()
    {
        results.Clear();
        tree.GetNearby(centres[next++ & 63], Radius, results);
        return results.Count;
    }
}
