using Golf.Platform;

namespace Golf.Desktop;

/// <summary>
/// The scenes <c>--scene</c> may open: those the build lists, matched by name as the level manager
/// matches them, and the downloadable levels the level cache or the build holds. The start objects
/// and the match's managers are loaded beside every course, never on their own.
/// </summary>
public sealed class OpenableScenes
{
    /// <summary>Scenes that only make sense beside another one.</summary>
    public static readonly IReadOnlyList<string> NotAlone = [Program.StartScene, LevelManager.MANAGERS_SCENE_NAME];

    private readonly ScenesList builtIn;
    private readonly LevelDownloads downloads;

    public OpenableScenes(ScenesList builtIn, LevelDownloads downloads)
    {
        this.builtIn = builtIn;
        this.downloads = downloads;
    }

    /// <summary>Whether the scene comes with the build (else it is a downloadable level).</summary>
    public bool IsBuiltIn(string sceneName) => LevelManager.IsListed(builtIn, sceneName);

    /// <summary>Why the scene cannot be opened (one line naming those that can), or null when it can.</summary>
    public string? Problem(string sceneName)
    {
        foreach (string alone in NotAlone)
            if (sceneName == alone)
                return $"the scene {sceneName} is loaded beside a course and is not opened on its own; the scenes to open are {Listed()}";
        if (IsBuiltIn(sceneName) || downloads.IsAvailable(sceneName)) return null;
        return $"there is no scene named '{sceneName}'; the scenes to open are {Listed()}";
    }

    /// <summary>The names, the built-in ones in the build's order first, then the downloadable ones by name.</summary>
    public List<string> Names()
    {
        var names = new List<string>();
        foreach (string entry in builtIn.builtInScenes)
        {
            if (string.IsNullOrEmpty(entry)) continue;
            string name = ScenesList.NameOf(entry).ToString();
            if (!NotAlone.Contains(name) && !names.Contains(name)) names.Add(name);
        }
        var levels = new SortedSet<string>(StringComparer.Ordinal);
        AddLevels(levels, Path.Combine(downloads.CacheFolder, "levels"));
        if (downloads.BaseUrl.Length == 0 && downloads.ShippedFolder is { } shipped) AddLevels(levels, shipped);
        foreach (string level in levels)
            if (!names.Contains(level) && !NotAlone.Contains(level)) names.Add(level);
        return names;
    }

    private string Listed() => string.Join(", ", Names());

    private static void AddLevels(SortedSet<string> into, string folder)
    {
        if (!Directory.Exists(folder)) return;
        foreach (string file in Directory.EnumerateFiles(folder, "*.json"))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            if (LevelNames.IsValid(name)) into.Add(name);
        }
    }
}
