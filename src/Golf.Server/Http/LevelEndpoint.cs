using System.Text;
using Golf.Platform;

namespace Golf.Server;

/// <summary>
/// Serves the downloadable levels: "GET /levels/&lt;scene name&gt;" answers with the scene file
/// &lt;folder&gt;/&lt;scene name&gt;.json, and "GET /levels/&lt;scene name&gt;?version" with the file's
/// content version (<see cref="LevelDownloads.ContentVersionOf"/>), which a client compares with its
/// cached copy. The name must be a valid scene name, so no request can reach a file outside the folder.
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

    public HttpEndpoints AddTo(HttpEndpoints http) => http.MapPrefix("GET", PathPrefix, (request, _) => Answer(request.Path));

    /// <summary>The reply to a GET of path (which starts with <see cref="PathPrefix"/>; a query other than "version" is ignored).</summary>
    public HttpReply Answer(string path)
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
        return version ? Text(200, LevelDownloads.ContentVersionOf(bytes)) : new HttpReply(200, "application/json", bytes);
    }

    private static HttpReply Text(int status, string text) => new(status, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes(text));
}
