/*
 * Scatters seeded random colliders through a headless scene and times two physics queries, an
 * overlap and a short sphere cast, at 256 prepared points.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>A ball-sized overlap query among 500 boxes and spheres spread over a 40 by 40 course.</summary>
[MemoryDiagnoser]
public class OverlapSphereBenchmarks
{
    private HeadlessHost? host;
    private readonly Collider[] results = new Collider[10];
    private Vector3[] probes = [];
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var random = new Random(1);
        for (int i = 0; i < 500; i++)
        {
            var obj = new SceneObject($"c{i}");
            obj.Transform.Position = new Vector3(random.NextSingle() * 40f, random.NextSingle() * 2f, random.NextSingle() * 40f);
            // Even indices make cubes with edges of 0.5 to 1.5, odd ones spheres of radius 0.2 to
            // 0.7, 250 of each.
            if ((i & 1) == 0) obj.AddComponent<BoxCollider>().Size = new Vector3(0.5f + random.NextSingle());
            else obj.AddComponent<SphereCollider>().Radius = 0.2f + random.NextSingle() * 0.5f;
        }
        probes = new Vector3[256];
        for (int i = 0; i < probes.Length; i++) probes[i] = new Vector3(random.NextSingle() * 40f, random.NextSingle() * 2f, random.NextSingle() * 40f);
        // No host step runs here, so the new positions are pushed to the physics explicitly before
        // the first query.
        Physics.SyncTransforms();
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    /// <summary>
    /// The mask 255 needs probes to hold 256 entries.
    /// </summary>
    [Benchmark]
    public int OverlapSphere() => Physics.OverlapSphere(probes[next++ & 255], 0.1f, results);

    [Benchmark]
    public bool SphereCastNearest() =>
        Physics.SphereCast(probes[next++ & 255], 0.1f, Vector3.UnitX, out RaycastHit hit, 0.5f) && hit.Distance >= 0f;
}
