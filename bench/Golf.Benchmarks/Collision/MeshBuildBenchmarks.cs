using BenchmarkDotNet.Attributes;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// Preparing a green's collision mesh as a course load does: welding, seam activity, the tree and
/// the grid over its leaves, by triangle count.
/// </summary>
[MemoryDiagnoser]
public class MeshBuildBenchmarks
{
    [Params(20_000, 200_000)]
    public int Triangles { get; set; }

    [Benchmark]
    public int Build() => Greens.Create(Triangles).TriangleCount;
}
