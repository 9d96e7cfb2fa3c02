using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Golf.Benchmarks;

/// <summary>
/// One noise sample as the irregular ground takes it every physics step (2-D simplex gradient) and
/// as camera shake takes it every frame (2-D simplex value), plus the 3-D gradient kind. Each call
/// should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class NoiseBenchmarks
{
    private Vector3 point = new(12.34f, -5.67f, 8.9f);

    [Benchmark]
    public NoiseSample Simplex2D()
    {
        point.X += 0.001f;
        return Noise.Simplex2D(point, 1.3f);
    }

    [Benchmark]
    public NoiseSample SimplexValue2D()
    {
        point.X += 0.001f;
        return Noise.SimplexValue2D(point, 1.3f);
    }

    [Benchmark]
    public NoiseSample Simplex3D()
    {
        point.X += 0.001f;
        return Noise.Simplex3D(point, 1.3f);
    }
}
