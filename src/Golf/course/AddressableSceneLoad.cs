using Golf.Platform;

namespace Golf;

/// <summary>
/// The additive load of a downloadable level: its download into the cache when it is not there,
/// then the scene load from the cache. Progress runs 0..0.5 over the download (when one was needed)
/// and on to 1 over the scene load. Advances when polled.
/// </summary>
public sealed class AddressableSceneLoad
{
    private LevelDownload? download;
    private readonly bool downloaded;
    private SceneOperation? sceneLoad;

    internal AddressableSceneLoad(LevelDownloads downloads, string key)
    {
        Key = key;
        SceneName = LevelDownloads.SceneNameOf(key) ?? key;
        download = downloads.Download(key);
        downloaded = !download.IsDone;
        Poll();
    }

    public string Key { get; }

    public string SceneName { get; }

    public OperationStatus Status { get; private set; } = OperationStatus.InProgress;

    public bool IsDone => Poll();

    public string? Error { get; private set; }

    /// <summary>The scene being loaded, once the download is done.</summary>
    public Scene? Scene => sceneLoad?.Scene;

    /// <summary>Whether the download was done and the scene load started (whose failure the scene runtime logs).</summary>
    public bool ReachedSceneLoad => sceneLoad is not null;

    /// <summary>Whether the download is still running (a cancel can still stop everything).</summary>
    public bool IsDownloading => download is not null && Status == OperationStatus.InProgress;

    public float Progress
    {
        get
        {
            Poll();
            if (Status == OperationStatus.Succeeded) return 1f;
            if (download is not null) return downloaded ? 0.5f * download.PercentComplete : 0f;
            float scene = sceneLoad?.Progress ?? 0f;
            return downloaded ? 0.5f + 0.5f * scene : scene;
        }
    }

    /// <summary>
    /// Raised once, on the game thread, from the poll that sees the load end; a handler added once
    /// it has ended (a load that fails at once, before anyone could listen) runs at once.
    /// </summary>
    public event Action<AddressableSceneLoad>? Completed
    {
        add
        {
            if (value is null) return;
            if (Status != OperationStatus.InProgress) value(this);
            else completed += value;
        }
        remove => completed -= value;
    }

    private Action<AddressableSceneLoad>? completed;

    /// <summary>
    /// Stops the load while it is downloading (it ends failed, "cancelled"); a scene load already
    /// running finishes, since its objects exist and must be unloaded through the scene runtime.
    /// </summary>
    public bool Cancel()
    {
        if (!IsDownloading) return false;
        download!.Cancel();
        Poll();
        return true;
    }

    public bool Poll()
    {
        if (Status != OperationStatus.InProgress) return true;
        if (download is not null)
        {
            if (!download.Poll()) return false;
            LevelDownload done = download;
            download = null;
            if (done.Status == OperationStatus.Failed)
            {
                Finish(done.Error);
                return true;
            }
            sceneLoad = SceneManager.LoadSceneAsync(SceneName, LoadSceneMode.Additive);
        }
        if (sceneLoad is null || !sceneLoad.IsDone) return false;
        Finish(sceneLoad.Status == OperationStatus.Succeeded ? null : sceneLoad.Error ?? "the scene load failed");
        return true;
    }

    private void Finish(string? error)
    {
        Error = error;
        Status = error is null ? OperationStatus.Succeeded : OperationStatus.Failed;
        Action<AddressableSceneLoad>? handlers = completed;
        completed = null;
        handlers?.Invoke(this);
    }

    public override string ToString() => $"addressable load {Key} ({Status}, {Progress:0.##})";
}
