using System.Collections;

namespace Golf.Platform;

/// <summary>How a scene load treats the scenes already loaded.</summary>
public enum LoadSceneMode
{
    /// <summary>Replace: when the new scene is ready every other scene is unloaded (objects marked to survive stay).</summary>
    Single,
    /// <summary>Load beside the scenes already loaded.</summary>
    Additive,
}

public enum OperationStatus
{
    InProgress,
    Succeeded,
    Failed,
}

/// <summary>
/// A queued scene load or unload. Operations run one after another in request order, starting at
/// the frame after the request; a load advances its build one step per frame. Progress grows
/// monotonically to 0.9 while building and is 1 when done. <see cref="Completed"/> is raised on the
/// game thread when the operation ends, successful or not.
/// </summary>
public sealed class SceneOperation : IAsyncHandle
{
    private Action<SceneOperation>? completed;

    internal SceneOperation(string sceneName, bool isUnload, LoadSceneMode mode, Scene? scene)
    {
        SceneName = sceneName;
        IsUnload = isUnload;
        Mode = mode;
        Scene = scene;
    }

    public string SceneName { get; }

    public bool IsUnload { get; }

    public LoadSceneMode Mode { get; }

    /// <summary>The scene loaded or unloaded; set once a load has started.</summary>
    public Scene? Scene { get; internal set; }

    public float Progress { get; private set; }

    public bool IsDone => Status != OperationStatus.InProgress;

    public OperationStatus Status { get; private set; }

    /// <summary>Why the operation failed, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>
    /// While false a load stops at progress 0.9 after building, its scene not yet awake and no
    /// other scene unloaded; setting it true lets the load finish at the next frame.
    /// </summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Raised once when done; a handler added after that runs at once.</summary>
    public event Action<SceneOperation>? Completed
    {
        add
        {
            if (value is null) return;
            if (IsDone) Handlers.Raise(value, this);
            else completed += value;
        }
        remove => completed -= value;
    }

    internal IEnumerator? Build { get; set; }

    internal bool Started { get; set; }

    internal void ReportProgress(float value)
    {
        if (value > Progress) Progress = Math.Min(value, 1f);
    }

    internal void Finish(string? error)
    {
        if (IsDone) return;
        Error = error;
        Status = error is null ? OperationStatus.Succeeded : OperationStatus.Failed;
        if (error is null) Progress = 1f;
        Action<SceneOperation>? handlers = completed;
        completed = null;
        Handlers.Raise(handlers, this);
    }

    public override string ToString() => $"{(IsUnload ? "unload" : "load")} {SceneName} ({Status}, {Progress:0.##})";
}
