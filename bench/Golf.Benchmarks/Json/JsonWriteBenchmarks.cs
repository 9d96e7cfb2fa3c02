using BenchmarkDotNet.Attributes;

namespace Golf.Benchmarks;

/// <summary>Writing 50 lobby records, and a request body map, as compact JSON.</summary>
[MemoryDiagnoser]
public class JsonWriteBenchmarks
{
    private readonly Dictionary<string, object?> body = new() { ["gameName"] = "mine", ["levelName"] = "Level_1", ["messageId"] = 7 };

    [Benchmark]
    public string Records() => JsonOnTheFly.Stringify(JsonSamples.Games);

    [Benchmark]
    public string RequestBody() => JsonOnTheFly.Stringify(body);
}
