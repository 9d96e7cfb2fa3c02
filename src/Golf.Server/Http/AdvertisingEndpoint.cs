using System.Globalization;

namespace Golf.Server;

/// <summary>
/// The maker's advertising-id tracking, on the server's own listener: "POST /advertising" with the
/// query values app, playerPortalId and advertisingId appends one line (time and the three values,
/// each escaped, so no value can make a line of its own) to advertising.log in the server's folder,
/// or keeps it in memory without a folder. A request without app or player id is refused (400).
/// </summary>
public sealed class AdvertisingEndpoint
{
    public const string Path = "/advertising";
    public const string FileName = "advertising.log";

    /// <summary>Longest value taken.</summary>
    public const int MaxValueLength = 128;

    /// <summary>Lines kept in memory (the newest).</summary>
    public const int MaxKeptLines = 1000;

    private readonly object gate = new();
    private readonly Queue<string> recent = new();
    private readonly string? file;

    public AdvertisingEndpoint(string? folder)
    {
        if (folder is not null) file = System.IO.Path.Combine(folder, FileName);
    }

    public HttpEndpoints AddTo(HttpEndpoints http) => http.Map("POST", Path, (request, _) => Answer(request.Path));

    /// <summary>The lines recorded by this run, oldest first.</summary>
    public IReadOnlyList<string> Lines()
    {
        lock (gate) return recent.ToList();
    }

    public HttpReply Answer(string pathAndQuery)
    {
        Dictionary<string, string> values = Query(pathAndQuery);
        string app = values.GetValueOrDefault("app", ""), player = values.GetValueOrDefault("playerPortalId", "");
        string advertising = values.GetValueOrDefault("advertisingId", "");
        if (app.Length == 0 || player.Length == 0 || !long.TryParse(player, NumberStyles.None, CultureInfo.InvariantCulture, out _))
            return HttpReply.Empty(400);
        if (app.Length > MaxValueLength || advertising.Length > MaxValueLength) return HttpReply.Empty(413);
        string line = string.Join(' ', DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture),
            "app=" + Uri.EscapeDataString(app), "player=" + player, "advertisingId=" + Uri.EscapeDataString(advertising));
        lock (gate)
        {
            if (recent.Count == MaxKeptLines) recent.Dequeue();
            recent.Enqueue(line);
            if (file is not null) File.AppendAllText(file, line + "\n");
        }
        return HttpReply.Empty(200);
    }

    /// <summary>The query's values, unescaped; a repeated name keeps its first value.</summary>
    private static Dictionary<string, string> Query(string pathAndQuery)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        int mark = pathAndQuery.IndexOf('?');
        if (mark < 0) return values;
        foreach (string pair in pathAndQuery[(mark + 1)..].Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int equals = pair.IndexOf('=');
            string name = Uri.UnescapeDataString((equals < 0 ? pair : pair[..equals]).Replace('+', ' '));
            string value = equals < 0 ? "" : Uri.UnescapeDataString(pair[(equals + 1)..].Replace('+', ' '));
            values.TryAdd(name, value);
        }
        return values;
    }
}
