namespace Golf.Fuzz;

/// <summary>The check a downloaded level passes before it goes into the cache; it refuses with a reason and never throws.</summary>
public sealed class LevelValidationTarget : FuzzTarget
{
    public override string Name => "level";

    public override void Prepare() => ContentTargets.Prepare();

    public override void Run(byte[] input) => LevelDownload.Validate("http://127.0.0.1/levels/Course03", "levels/Course03", input);

    public override IEnumerable<string> SeedFiles() => ["content/levels/*.json"];
}
