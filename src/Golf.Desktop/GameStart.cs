using Golf.Platform;

namespace Golf.Desktop;

/// <summary>
/// The game's own start: the persistent start objects once (the level manager among them), then the
/// first scene, "Initial", whose main loop logs in and takes it from there. A restart of the game
/// loads "Initial" again and never this. A failure to load either ends the run.
/// </summary>
public sealed class GameStart : Behaviour
{
    private SceneOperation? start;
    private SceneOperation? initial;

    /// <summary>Whether "Initial" is loaded (its first frame is the first one shown).</summary>
    public bool IsStarted { get; private set; }

    /// <summary>Why the game could not start (already logged), or null.</summary>
    public string? Failure { get; private set; }

    protected override void Awake() => SceneManager.DontDestroyOnLoad(SceneObject);

    protected override void Update()
    {
        if (IsStarted || Failure is not null) return;
        start ??= SceneManager.LoadSceneAsync(Program.StartScene, LoadSceneMode.Additive);
        if (!Settled(start)) return;
        initial ??= SceneManager.LoadSceneAsync(GameRestart.StartScene, LoadSceneMode.Single);
        if (!Settled(initial)) return;
        IsStarted = true;
        Destroy(SceneObject); // its work is done; the main loop of "Initial" runs the game now
    }

    private bool Settled(SceneOperation operation)
    {
        if (!operation.IsDone) return false;
        if (operation.Status != OperationStatus.Failed) return true;
        Failure = operation.Error ?? "the game's first scenes could not be loaded";
        Log.Error(Failure);
        Engine.RequestQuit();
        return false;
    }
}
