namespace Golf.Platform.Tests;

/// <summary>Tests that switch or capture the process-wide log run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LogCollection
{
    public const string Name = "process-wide log";
}
