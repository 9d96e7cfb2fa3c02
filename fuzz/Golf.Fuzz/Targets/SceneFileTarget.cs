using Golf.Platform;

namespace Golf.Fuzz;

/// <summary>The scene file reader over the game's component types and the shipped content.</summary>
public sealed class SceneFileTarget : FuzzTarget
{
    public override string Name => "scene";

    public override void Prepare() => ContentTargets.Prepare();

    public override void Run(byte[] input) => SceneFile.Read("fuzz.json", input);

    public override bool IsDocumented(Exception error) => error is ContentLoadException;

    public override IEnumerable<string> SeedFiles() => ["content/scenes/*.json"];
}
