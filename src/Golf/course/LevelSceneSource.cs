/*
 * Routes a scene name to the built-in source if that source contains it, otherwise to a level file
 * in the download cache. Install puts this router around the current scene source. Cached levels
 * are checked, read and built step by step as the returned enumerator advances.
 */
using System.Collections;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The game's scene source: the built-in scenes first, then the levels in the download cache (by
/// default the level manager's).
/// </summary>
public sealed class LevelSceneSource : ISceneSource
{
    public LevelSceneSource(ISceneSource? builtIn, Func<LevelDownloads>? downloads = null)
    {
        BuiltIn = builtIn;
        // Evaluated at each lookup, so a level manager that appears after construction is still
        // picked up.
        this.downloads = downloads ?? (static () => LevelManager.Instance?.Downloads ?? LevelDownloads.Shared);
    }

    private readonly Func<LevelDownloads> downloads;

    public ISceneSource? BuiltIn { get; }

    public bool Contains(string sceneName) =>
        BuiltIn?.Contains(sceneName) == true || downloads().IsCached(sceneName);

    public IEnumerator Build(string sceneName, Scene scene)
    {
        if (BuiltIn?.Contains(sceneName) == true) return BuiltIn.Build(sceneName, scene);
        return BuildCached(downloads().CacheFileOf(sceneName), sceneName, scene);
    }

    /// <summary>
    /// As an iterator it runs nothing until the first MoveNext, so a missing or oversized file
    /// throws there, not from Build.
    /// </summary>
    private static IEnumerator BuildCached(string file, string sceneName, Scene scene)
    {
        string shown = LevelDownloads.KeyOf(sceneName) + ".json";
        var info = new FileInfo(file);
        if (!info.Exists) throw new ContentLoadException(shown, null, $"no downloaded level named '{sceneName}'");
        // Checked before the read to keep an oversized file out of memory; exactly MaxLevelBytes
        // passes.
        if (info.Length > LevelDownloads.MaxLevelBytes)
            throw new ContentLoadException(shown, null, $"the file has {info.Length} bytes, more than {LevelDownloads.MaxLevelBytes}");
        SceneFile sceneFile = SceneFile.Read(shown, File.ReadAllBytes(file));
        yield return 0.2f;
        IEnumerator build = sceneFile.Build(scene, 0.2f);
        while (build.MoveNext()) yield return build.Current;
    }

    /// <summary>Makes the scene runtime load downloaded levels beside its current source (once).</summary>
    public static void Install()
    {
        // A repeated call would otherwise nest one router inside another.
        if (SceneManager.Source is LevelSceneSource) return;
        SceneManager.Source = new LevelSceneSource(SceneManager.Source ?? new SceneFileSource());
    }
}
