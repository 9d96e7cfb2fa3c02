using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// Loading our default configuration (content/config/model.json, about 130 KB) as the client does at
/// every start: the whole load (text to completed, current model), and its two stages apart: the
/// untyped tree, and the tree mapped onto the records and completed; beside them System.Text.Json's
/// own document over the same text, the yardstick of a JSON read.
/// </summary>
[MemoryDiagnoser]
public class ModelLoadBenchmarks
{
    private string text = "";
    private object? tree;

    [GlobalSetup]
    public void Setup()
    {
        text = ContentFolder.ReadAllText("config/model.json");
        tree = JsonTree.Parse(text);
    }

    [Benchmark(Baseline = true)]
    public Model LoadAndInitialise() => Model.ParseJson(text);

    [Benchmark]
    public object? ParseTree() => JsonTree.Parse(text);

    [Benchmark]
    public int Document()
    {
        using JsonDocument document = JsonDocument.Parse(text);
        return (int)document.RootElement.ValueKind;
    }

    [Benchmark]
    public Model MapAndInitialise()
    {
        Model model = Deserializer.Deserialize<Model>(tree)!;
        model.initModel();
        return model;
    }
}
