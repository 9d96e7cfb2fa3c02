using System.Text;
using Golf.Platform;

namespace Golf.Server;

/// <summary>
/// Serves the downloadable levels: "GET /levels/&lt;scene name&gt;" answers with the scene file
/// &lt;folder&gt;/&lt;scene name&gt;.json and its entity tag (the quoted content version,
/// <see cref="LevelDownloads.ContentVersionOf"/>); a request whose "If-None-Match" names that tag
/// (or "*") is answered 304 without the file, so a client's current copy costs no transfer.
/// "GET /levels/&lt;scene name&gt;?version" answers with the content version alone. The name must be
/// a valid scene name, so no request can reach a file outside the folder.
/// </summary>
public sealed class LevelEndpoint
{
    public const string PathPrefix = "/levels/";

    /// <summary>The folder of the levels the game downloads instead of shipping (content/levels by default).</summary>
    public LevelEndpoint(string? folder = null)
    {
        Folder = Path.GetFullPath(folder ?? ContentFolder.Resolve("levels"));
    }

    public string Folder { get; }

    public HttpEndpoints AddTo(HttpEndpoints http) =>
        http.MapPrefix("GET", PathPrefix, (request, _) => Answer(request.Path, request.Header("if-none-match")));

    /// <summary>
    /// The reply to a GET of path (which starts with <see cref="PathPrefix"/>; a query other than
    /// "version" is ignored), with the request's "If-None-Match" header when it had one.
    /// </summary>
    public HttpReply Answer(string path, string? ifNoneMatch = null)
    {
        int query = path.IndexOf('?');
        bool version = query >= 0 && path[query..] == LevelDownloads.VersionQuery;
        if (query >= 0) path = path[..query];
        string name = Uri.UnescapeDataString(path[PathPrefix.Length..]);
        if (LevelNames.Problem(name) is { } problem) return Text(400, problem);
        string file = Path.Combine(Folder, name + ".json");
        var info = new FileInfo(file);
        if (!info.Exists) return Text(404, $"no level named {name}");
        if (info.Length > LevelDownloads.MaxLevelBytes) return Text(500, "level file too large");
        byte[] bytes = File.ReadAllBytes(file);
        if (version) return Text(200, LevelDownloads.ContentVersionOf(bytes));
        string tag = LevelDownloads.EntityTagOf(bytes);
        if (ifNoneMatch is not null && NamesTag(ifNoneMatch, tag)) return HttpReply.NotModified(tag);
        return new HttpReply(200, "application/json", bytes) { Headers = [new("etag", tag)] };
    }

    /// <summary>
    /// Whether an If-None-Match value ("*", or entity tags separated by commas) names tag; a weak
    /// tag ("W/" before the quotes) names the same file as the strong one, as this header compares.
    /// The listener hands header values over lower-cased, hence "w/" too (our tags are lower-case).
    /// </summary>
    public static bool NamesTag(string ifNoneMatch, string tag)
    {
        foreach (string part in ifNoneMatch.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == "*") return true;
            string opaque = part.StartsWith("W/", StringComparison.OrdinalIgnoreCase) ? part[2..] : part;
            if (opaque == tag) return true;
        }
        return false;
    }

    private static HttpReply Text(int status, string text) => new(status, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes(text));
}
