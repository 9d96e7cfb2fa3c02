using Golf.Platform;

namespace Golf;

/// <summary>
/// Brings one level into the download cache: fetches it, checks that it is a readable scene file of
/// acceptable size and stores it. A cached copy is kept while it is the current one: the server's
/// (asked once per run with the copy's entity tag, a 304 confirming it), or the shipped file's
/// without a server; a server that cannot answer leaves the cached copy in use, with a warning.
/// Advances when polled; <see cref="Cancel"/> ends it at once.
/// </summary>
public sealed class LevelDownload
{
    private readonly LevelDownloads downloads;
    private readonly string? sceneName;
    private HttpExchange? exchange;

    /// <summary>The tag the cached copy was revalidated with; null when the level is fetched whole.</summary>
    private string? sentTag;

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
        else if (downloads.IsCached(sceneName) && downloads.WasRevalidated(sceneName))
            Finish(null);
        else
        {
            sentTag = downloads.StoredTagOf(sceneName);
            KeyValuePair<string, string>[]? headers = sentTag is null ? null : [new("If-None-Match", sentTag)];
            exchange = downloads.Http.Get(ChangeAddressablePort.ForDownload(downloads.BaseUrl + Key), downloads.Timeout, headers);
        }
    }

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
        Finish("cancelled");
    }

    /// <summary>Publishes what the transfer reported; returns whether the download is done.</summary>
    public bool Poll()
    {
        if (Status != OperationStatus.InProgress) return true;
        if (exchange is null || !exchange.IsDone) return false;
        HttpExchange done = exchange;
        exchange = null;
        Finish(Check(done));
        return true;
    }

    /// <summary>
    /// Stores the reply, or keeps the cached copy when the server confirms it (304) or cannot answer;
    /// the reason the level cannot be had, or null.
    /// </summary>
    private string? Check(HttpExchange done)
    {
        bool cached = downloads.IsCached(sceneName!);
        if (done.Succeeded && done.StatusCode == 304)
        {
            // Only a copy that was asked about can be confirmed.
            if (sentTag is null || !cached) return $"the server answered 304 for {done.Url}, though no copy of it was named";
            downloads.MarkRevalidated(sceneName!);
            return null;
        }
        if (!done.Succeeded)
        {
            string reason = done.ErrorKind == HttpErrorKind.HttpStatus ? $"the server answered {done.StatusCode}" : $"{done.ErrorKind} error: {done.Error}";
            if (cached)
            {
                Log.Warning($"Could not check the version of {Key} ({reason}); the cached copy is used");
                return null;
            }
            return done.ErrorKind == HttpErrorKind.HttpStatus
                ? $"the server answered {done.StatusCode} for {done.Url}"
                : $"{done.ErrorKind} error for {done.Url}: {done.Error}";
        }
        string? refusal = Store(done.Url, done.Bytes, done.ResponseHeader("ETag"));
        if (refusal is null) downloads.MarkRevalidated(sceneName!);
        return refusal;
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

    /// <summary>Checks the level's bytes and writes them into the cache with their entity tag; the reason they cannot be, or null.</summary>
    private string? Store(string from, byte[] bytes, string? entityTag = null)
    {
        if (Validate(from, Key, bytes) is { } refusal)
            return refusal;
        try
        {
            downloads.Store(sceneName!, bytes, entityTag);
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
