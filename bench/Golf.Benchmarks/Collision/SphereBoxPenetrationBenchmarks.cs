/*
 * Times one Narrowphase.Penetration call on a fixed sphere and rotated box, both built once in
 * Setup.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>Depenetration of a ball resting sunk into a turned box.</summary>
[MemoryDiagnoser]
public class SphereBoxPenetrationBenchmarks
{
    private WorldShape box;
    private WorldShape ball;

    [GlobalSetup]
    public void Setup()
    {
        box = WorldShape.Box(new Vector3(1f, 0f, 2f), Quat.Euler(0f, 30f, 5f), new Vector3(2f, 0.5f, 1f));
        ball = WorldShape.Sphere(new Vector3(1.2f, 0.55f, 2.1f), 0.1f);
    }

    /// <summary>
    /// The sum uses both out values; -1 is returned when no penetration is reported.
    /// </summary>
    [Benchmark]
    public float Penetration() =>
        Narrowphase.Penetration(in ball, in box, out Vector3 direction, out float distance) ? distance + direction.Y : -1f;
}
