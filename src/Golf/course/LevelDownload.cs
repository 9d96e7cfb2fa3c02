using Golf.Platform;

namespace Golf;

/// <summary>
/// Brings one level into the download cache: fetches it, checks that it is a readable scene file of
/// acceptable size and stores it. A cached copy is kept while its content version is the current
/// one (the server's, or the shipped file's without a server); a server that cannot say leaves the
/// cached copy in use, with a warning. Advances when polled; <see cref="Cancel"/> ends it at once.
/// </summary>
public sealed class LevelDownload
{
    private readonly LevelDownloads downloads;
    private readonly string? sceneName;
    private HttpExchange? exchange;
    private HttpExchange? versionCheck;

    internal LevelDownload(LevelDownloads downloads, string key)
    {
        this.downloads = downloads;
        Key = key;
        sceneName = LevelDownloads.SceneNameOf(key);
        if (sceneName is null)
            Finish($"'{key}' is not a level key (\"{LevelDownloads.KeyPrefix}\" and a valid scene name)");
        else if (downloads.BaseUrl.Length == 0)
        {
            string? shipped = downloads.ShippedFileOf(sceneName);
            if (downloads.IsCached(sceneName) && (shipped is null || IsCurrent(shipped)))
                Finish(null);
            else
                Finish(shipped is not null ? CopyShipped(shipped) : "no level server is configured");
        }
        else if (downloads.IsCached(sceneName))
            versionCheck = downloads.Http.Get(ChangeAddressablePort.ForDownload(downloads.BaseUrl + key + LevelDownloads.VersionQuery), downloads.Timeout);
        else
            StartFetch();
    }

    private void StartFetch() =>
        exchange = downloads.Http.Get(ChangeAddressablePort.ForDownload(downloads.BaseUrl + Key), downloads.Timeout);

    /// <summary>Whether the cached copy holds the same bytes as the shipped file (an unreadable one never does).</summary>
    private bool IsCurrent(string shippedFile)
    {
        try
        {
            return LevelDownloads.ContentVersionOf(File.ReadAllBytes(shippedFile)) == downloads.CachedVersionOf(sceneName!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// The server's answer about the cached copy: the same version keeps it, another (or an answer
    /// that is no version) fetches the level again; no answer keeps the copy, said as a warning.
    /// </summary>
    private void OnVersionAnswered(HttpExchange done)
    {
        if (!done.Succeeded)
        {
            string reason = done.ErrorKind == HttpErrorKind.HttpStatus ? $"the server answered {done.StatusCode}" : $"{done.ErrorKind} error: {done.Error}";
            Log.Warning($"Could not check the version of {Key} ({reason}); the cached copy is used");
            Finish(null);
            return;
        }
        string served = done.Text.Trim();
        if (LevelDownloads.IsContentVersion(served) && served == downloads.CachedVersionOf(sceneName!))
            Finish(null);
        else
            StartFetch();
    }

    public string Key { get; }

    public OperationStatus Status { get; private set; } = OperationStatus.InProgress;

    public bool IsDone => Poll();

    /// <summary>Why the download failed, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>0..1: the fraction of the file received, 1 when done.</summary>
    public float PercentComplete
    {
        get
        {
            Poll();
            return Status != OperationStatus.InProgress ? 1f : exchange?.DownloadProgress ?? 0f;
        }
    }

    /// <summary>Ends a running download as failed ("cancelled"); nothing once it is done.</summary>
    public void Cancel()
    {
        if (Status != OperationStatus.InProgress) return;
        exchange?.Cancel();
        exchange = null;
        versionCheck?.Cancel();
        versionCheck = null;
        Finish("cancelled");
    }

    /// <summary>Publishes what the transfer reported; returns whether the download is done.</summary>
    public bool Poll()
    {
        if (Status != OperationStatus.InProgress) return true;
        if (versionCheck is not null)
        {
            if (!versionCheck.IsDone) return false;
            HttpExchange answered = versionCheck;
            versionCheck = null;
            OnVersionAnswered(answered);
            if (Status != OperationStatus.InProgress) return true;
        }
        if (exchange is null || !exchange.IsDone) return false;
        HttpExchange done = exchange;
        exchange = null;
        Finish(Check(done));
        return true;
    }

    /// <summary>Stores the reply; the reason it cannot be stored, or null.</summary>
    private string? Check(HttpExchange done)
    {
        if (!done.Succeeded)
        {
            return done.ErrorKind == HttpErrorKind.HttpStatus
                ? $"the server answered {done.StatusCode} for {done.Url}"
                : $"{done.ErrorKind} error for {done.Url}: {done.Error}";
        }
        return Store(done.Url, done.Bytes);
    }

    /// <summary>Brings a level shipped with the build into the cache, checked as a download is.</summary>
    private string? CopyShipped(string file)
    {
        var info = new FileInfo(file);
        if (info.Length > LevelDownloads.MaxLevelBytes)
            return $"{file} has {info.Length} bytes, more than {LevelDownloads.MaxLevelBytes}";
        try
        {
            return Store(file, File.ReadAllBytes(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{file}: {e.Message}";
        }
    }

    /// <summary>Checks the level's bytes and writes them into the cache; the reason they cannot be, or null.</summary>
    private string? Store(string from, byte[] bytes)
    {
        if (Validate(from, Key, bytes) is { } refusal)
            return refusal;
        try
        {
            downloads.Store(sceneName!, bytes);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{from}: {e.Message}";
        }
    }

    /// <summary>
    /// Why the bytes of the level key, fetched from <paramref name="from"/>, cannot go into the cache,
    /// or null when they can: within <see cref="LevelDownloads.MaxLevelBytes"/> and a readable scene
    /// file (a file that cannot be read would fail every later load from the cache). Never throws for
    /// bad bytes.
    /// </summary>
    public static string? Validate(string from, string key, ReadOnlyMemory<byte> bytes)
    {
        if (bytes.Length > LevelDownloads.MaxLevelBytes)
            return $"{from} has {bytes.Length} bytes, more than {LevelDownloads.MaxLevelBytes}";
        try
        {
            SceneFile.Read(key + ".json", bytes);
            return null;
        }
        catch (Exception e) when (e is ContentLoadException or IOException or UnauthorizedAccessException)
        {
            return $"{from}: {e.Message}";
        }
    }

    private void Finish(string? error)
    {
        Error = error;
        Status = error is null ? OperationStatus.Succeeded : OperationStatus.Failed;
    }

    public override string ToString() => $"download {Key} ({Status})";
}
