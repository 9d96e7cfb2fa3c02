using System.Numerics;
using BenchmarkDotNet.Attributes;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// The cup cut into a plain green at scene start, on greens of about 2k and 20k triangles (square
/// cells of two triangles, the cup off the cells' corners). It runs once per cup; within one frame
/// (16 ms) for 20k triangles is the goal.
/// </summary>
[MemoryDiagnoser]
public class CutHoleBenchmarks
{
    private HeadlessHost host = null!;
    private CutHole cutter = null!;
    private SceneObject green = null!;

    /// <summary>Cells per side: 32 × 32 × 2 = 2048 triangles, 100 × 100 × 2 = 20000.</summary>
    [Params(32, 100)]
    public int Cells { get; set; } = 32;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        host = new HeadlessHost();
        green = new SceneObject("Green");
        green.AddComponent<MeshFilter>().Mesh = GreenMesh.Build(new Vector2(10f, 10f), Cells, Cells, Color.White, Color.Gray);
        var cup = new SceneObject("Cup");
        cup.Transform.Position = new Vector3(0.37f, 0f, 1.21f);
        cutter = cup.AddComponent<CutHole>();
        cutter.radius = 0.18f;
        cutter.height = 0.2f;
        cutter.sideAngle = 15f;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int Cut()
    {
        if (!cutter.CutFrom(cutter.Transform.Position, cutter.radius, cutter.height, green)) throw new InvalidOperationException("the cut failed");
        return cutter.newMesh!.VertexCount;
    }
}
