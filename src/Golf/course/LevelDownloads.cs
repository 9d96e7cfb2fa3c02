using System.Security.Cryptography;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The downloadable levels. A level's content key is "levels/" + its scene name; the scene file is
/// fetched over HTTP from <see cref="BaseUrl"/> + key (through the asset-port rewrite), checked, and
/// kept in <see cref="CacheFolder"/> as key + ".json", from where the scene runtime loads it
/// (<see cref="LevelSceneSource"/>). Beside it, key + ".etag" keeps the entity tag the server sent
/// with the file, and the content version (SHA-256) of the bytes stored. The first download of a
/// cached level in a run asks the server again with that tag ("If-None-Match"): a 304 keeps the copy,
/// a new file replaces it, so a course changed on the server reaches every cache; later downloads in
/// the same run use the copy at once. A copy changed on disk no longer matches its recorded version
/// and is fetched whole. Without a server, a level found in <see cref="ShippedFolder"/> (the levels
/// that come with the build, the same files the local server serves) is checked and copied into the
/// cache instead, again when the cached copy's version differs from the shipped file's.
/// Game thread only; the operations advance when polled.
/// </summary>
public sealed class LevelDownloads
{
    public const string KeyPrefix = "levels/";

    /// <summary>The largest level file accepted.</summary>
    public const int MaxLevelBytes = 16 << 20;

    /// <summary>Appended to a level's address, asks the server for the level's content version instead of its file.</summary>
    public const string VersionQuery = "?version";

    /// <summary>The longest entity tag kept and sent back.</summary>
    public const int MaxEntityTagLength = 256;

    private static LevelDownloads? shared;

    /// <summary>Levels whose cached copy the server confirmed or replaced in this run.</summary>
    private readonly HashSet<string> revalidated = new(StringComparer.Ordinal);

    public LevelDownloads(string baseUrl, string cacheFolder, HttpService? http = null)
    {
        ArgumentNullException.ThrowIfNull(baseUrl);
        ArgumentException.ThrowIfNullOrEmpty(cacheFolder);
        BaseUrl = baseUrl.Length == 0 || baseUrl.EndsWith('/') ? baseUrl : baseUrl + "/";
        CacheFolder = Path.GetFullPath(cacheFolder);
        Http = http ?? HttpService.Shared;
    }

    /// <summary>
    /// The game's downloads; until <see cref="Shared"/> is set (the start-up does, with the level
    /// server's address) there is no server and every download fails, with the cache in the user's
    /// data folder.
    /// </summary>
    public static LevelDownloads Shared
    {
        get => shared ??= new LevelDownloads("", DefaultCacheFolder);
        set => shared = value;
    }

    /// <summary>The cache/ folder of the app's data folder (<see cref="AppDataFolder"/>).</summary>
    public static string DefaultCacheFolder => Path.Combine(AppDataFolder.Path, "cache");

    /// <summary>The server address the keys are appended to, ending with '/' (empty: no server).</summary>
    public string BaseUrl { get; }

    public string CacheFolder { get; }

    public HttpService Http { get; }

    /// <summary>
    /// The folder of the levels shipped with the build (&lt;scene name&gt;.json), read when no server
    /// is configured; null: none.
    /// </summary>
    public string? ShippedFolder { get; init; }

    /// <summary>The shipped file of a valid scene name, or null when there is none.</summary>
    public string? ShippedFileOf(string sceneName)
    {
        if (ShippedFolder is null || !LevelNames.IsValid(sceneName)) return null;
        string file = Path.Combine(ShippedFolder, sceneName + ".json");
        return File.Exists(file) ? file : null;
    }

    /// <summary>Whether a load of the level can find it without a server: cached, or shipped.</summary>
    public bool IsAvailable(string sceneName) => IsCached(sceneName) || (BaseUrl.Length == 0 && ShippedFileOf(sceneName) is not null);

    /// <summary>How long one download may take.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>The content key of a scene name.</summary>
    public static string KeyOf(string sceneName) => KeyPrefix + sceneName;

    /// <summary>The scene name of a level key, or null when key is not a valid level key.</summary>
    public static string? SceneNameOf(string key) =>
        key.StartsWith(KeyPrefix, StringComparison.Ordinal) && LevelNames.IsValid(key[KeyPrefix.Length..])
            ? key[KeyPrefix.Length..]
            : null;

    /// <summary>The cache file of a valid scene name.</summary>
    public string CacheFileOf(string sceneName) => Path.Combine(CacheFolder, "levels", sceneName + ".json");

    /// <summary>Whether the level is in the cache (false for an invalid name).</summary>
    public bool IsCached(string sceneName) => LevelNames.IsValid(sceneName) && File.Exists(CacheFileOf(sceneName));

    /// <summary>The content version of a level file's bytes: their SHA-256 in lower-case hex.</summary>
    public static string ContentVersionOf(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    /// <summary>The entity tag our server sends with a level file: its content version, quoted.</summary>
    public static string EntityTagOf(ReadOnlySpan<byte> bytes) => "\"" + ContentVersionOf(bytes) + "\"";

    /// <summary>
    /// Whether text is an entity tag as a header may carry it (an optional "W/", then visible ASCII
    /// without quotes inside quotes), short enough to keep; anything else a server sends is not
    /// stored, nor ever sent back.
    /// </summary>
    public static bool IsEntityTag(string text)
    {
        if (text.Length > MaxEntityTagLength) return false;
        ReadOnlySpan<char> opaque = text.StartsWith("W/", StringComparison.Ordinal) ? text.AsSpan(2) : text;
        if (opaque.Length < 2 || opaque[0] != '"' || opaque[^1] != '"') return false;
        foreach (char c in opaque[1..^1])
            if (c is not ('\x21' or >= '\x23' and <= '\x7e')) return false;
        return true;
    }

    /// <summary>The tag file kept beside a cached level.</summary>
    public string TagFileOf(string sceneName) => Path.Combine(CacheFolder, "levels", sceneName + ".etag");

    /// <summary>
    /// The entity tag to revalidate the cached copy with: the one stored beside it, when it is a
    /// valid tag and the copy still holds the bytes it came with; null otherwise (the copy is then
    /// fetched whole).
    /// </summary>
    public string? StoredTagOf(string sceneName)
    {
        if (!IsCached(sceneName)) return null;
        string[] lines;
        try
        {
            string file = TagFileOf(sceneName);
            if (!File.Exists(file) || new FileInfo(file).Length > 2 * MaxEntityTagLength) return null;
            lines = File.ReadAllLines(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return lines.Length == 2 && IsEntityTag(lines[0]) && lines[1] == CachedVersionOf(sceneName) ? lines[0] : null;
    }

    /// <summary>Whether the cached copy was confirmed or replaced by the server in this run.</summary>
    public bool WasRevalidated(string sceneName) => revalidated.Contains(sceneName);

    internal void MarkRevalidated(string sceneName) => revalidated.Add(sceneName);

    /// <summary>The content version of the cached copy of a level, or null when there is none (or it cannot be read).</summary>
    public string? CachedVersionOf(string sceneName)
    {
        if (!IsCached(sceneName)) return null;
        try
        {
            using FileStream file = File.OpenRead(CacheFileOf(sceneName));
            return Convert.ToHexStringLower(SHA256.HashData(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Whether text is a content version as <see cref="ContentVersionOf"/> writes it.</summary>
    public static bool IsContentVersion(string text) =>
        text.Length == 64 && text.All(static c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    /// <summary>Starts bringing the content of key into the cache; a cached copy is checked against the current version first.</summary>
    public LevelDownload Download(string key) => new(this, key);

    /// <summary>Downloads the level of key when needed, then loads its scene additively.</summary>
    public AddressableSceneLoad LoadScene(string key) => new(this, key);

    /// <summary>
    /// Writes a downloaded level into the cache through a temporary file, so a reader never sees half
    /// a file, with the entity tag it came with (a tag that is not valid, or none, is not kept). The
    /// old tag goes first: a failure between the two writes leaves a copy that is fetched whole.
    /// </summary>
    internal void Store(string sceneName, byte[] bytes, string? entityTag = null)
    {
        string file = CacheFileOf(sceneName);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.Delete(TagFileOf(sceneName));
        WriteWhole(file, bytes);
        if (entityTag is not null && IsEntityTag(entityTag))
            WriteWhole(TagFileOf(sceneName), System.Text.Encoding.ASCII.GetBytes(entityTag + "\n" + ContentVersionOf(bytes) + "\n"));
    }

    private static void WriteWhole(string file, byte[] bytes)
    {
        string temporary = $"{file}.{Guid.NewGuid():N}.tmp";
        try
        {
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, file, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary)) File.Delete(temporary);
        }
    }
}
