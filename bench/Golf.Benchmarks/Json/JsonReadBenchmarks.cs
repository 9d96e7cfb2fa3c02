using BenchmarkDotNet.Attributes;

namespace Golf.Benchmarks;

/// <summary>
/// Reading one lobby reply of 50 games (about 4 KB): straight into typed records (unknown members
/// skipped), into the untyped tree, and the tree converted to records, as the JSON client does.
/// </summary>
[MemoryDiagnoser]
public class JsonReadBenchmarks
{
    private readonly string payload = JsonSamples.GamesPayload();
    private JsonData? tree;

    [GlobalSetup]
    public void Setup() => tree = JsonOnTheFly.Parse<JsonData>(JsonSamples.GamesReply)!["payload"];

    [Benchmark]
    public List<Json.GameInfo>? Typed() => JsonOnTheFly.Parse<List<Json.GameInfo>>(payload);

    [Benchmark]
    public JsonData? Untyped() => JsonOnTheFly.Parse<JsonData>(JsonSamples.GamesReply);

    [Benchmark]
    public List<Json.GameInfo>? ConvertTree() => JsonOnTheFly.Convert<List<Json.GameInfo>>(tree);
}
