using Golf.Platform;

namespace Golf.TestSupport;

/// <summary>Opens one of our courses headless as a local match opens it: "Start", the match's managers, the course, its level made current.</summary>
public static class MatchCourse
{
    /// <summary>Loads the scenes frame by frame on the host; a scene that fails to load throws.</summary>
    public static void Open(HeadlessHost host, string scene)
    {
        ArgumentNullException.ThrowIfNull(host);
        SceneOperation start = SceneManager.LoadSceneAsync("Start");
        if (!host.RunUntil(() => start.IsDone, 50)) throw new InvalidOperationException("Start did not load");
        LevelManager manager = LevelManager.Instance ?? throw new InvalidOperationException("Start has no LevelManager");
        var managers = manager.LoadLevelLocal(LevelManager.MANAGERS_SCENE_NAME);
        if (!host.RunUntil(() => managers.IsLoaded || managers.HasFailed, 100) || !managers.IsLoaded) throw new InvalidOperationException("Managers did not load");
        var level = manager.LoadLevelFromWhatever(scene);
        if (!host.RunUntil(() => level.IsLoaded || level.HasFailed, 400) || !level.IsLoaded) throw new InvalidOperationException(scene + " did not load");
        manager.OnLevelLoaded();
    }
}
