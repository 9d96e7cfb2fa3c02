using Golf.Platform;

namespace Golf.Fuzz;

/// <summary>What the content readers need: the game's types nameable and the repository's content folder.</summary>
internal static class ContentTargets
{
    public static void Prepare()
    {
        SceneTypes.RegisterAssembly(typeof(LevelManager).Assembly);
        if (Environment.GetEnvironmentVariable("GOLF_FUZZ_CONTENT") is { Length: > 0 } content)
            ContentFolder.Root = content;
    }
}
