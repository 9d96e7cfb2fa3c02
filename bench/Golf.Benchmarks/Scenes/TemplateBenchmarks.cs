using System.Text;
using BenchmarkDotNet.Attributes;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// One copy of a ten-object template with references inside it, as an effect or a buff object is
/// spawned during a match, then destroyed at the end of the frame; and reading and checking a
/// scene file of the same tree.
/// </summary>
[MemoryDiagnoser]
public class TemplateBenchmarks
{
    private HeadlessHost host = null!;
    private Template template = null!;
    private byte[] sceneFile = [];

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        string root = RootObject(10);
        sceneFile = Encoding.UTF8.GetBytes($"{{ \"objects\": [ {root} ] }}");
        string folder = Directory.CreateTempSubdirectory("golf-bench-content-").FullName;
        File.WriteAllText(Path.Combine(folder, "Effect.json"), $"{{ \"template\": {root} }}");
        ContentFolder.Root = folder;
        template = Resources.Load<Template>("Effect");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int InstantiateAndDestroy()
    {
        SceneObject copy = template.Instantiate();
        EngineObject.Destroy(copy);
        host.Step();
        return copy.InstanceId;
    }

    [Benchmark]
    public int ReadAndCheckFile() => SceneFile.Read("bench.json", sceneFile).RootCount;

    // A root with parts - 1 children, each referring to the next in a ring.
    private static string RootObject(int parts)
    {
        var children = new StringBuilder();
        for (int i = 0; i < parts - 1; i++)
        {
            if (i > 0) children.Append(',');
            children.Append($$"""{ "name": "Part{{i}}", "id": "p{{i}}", "position": [{{i}}, 0, 0], "components": [ { "type": "BenchPart", "fields": { "next": { "$ref": "p{{(i + 1) % (parts - 1)}}" }, "speed": {{i}}, "curve": [[0, 0], [1, 1]] } } ] }""");
        }
        return $$"""{ "name": "Effect", "components": [ { "type": "BenchPart", "fields": { "next": { "$ref": "p0" } } } ], "children": [ {{children}} ] }""";
    }
}

/// <summary>A component with a reference, a number and a curve, as course parts have.</summary>
public sealed class BenchPart : Behaviour
{
    public SceneObject? next;
    public float speed;
    public AnimationCurve? curve;
}
