namespace Golf.Tests;

/// <summary>
/// Tests that drive the process-wide scene runtime (a headless host, scenes, the engine clock) run
/// one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SceneRuntimeCollection
{
    public const string Name = "scene runtime";
}
