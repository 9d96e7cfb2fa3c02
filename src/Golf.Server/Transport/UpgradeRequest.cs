using System.Globalization;

namespace Golf.Server;

/// <summary>The parts of a client's HTTP/1.1 upgrade request that the server acts on.</summary>
public sealed class UpgradeRequest
{
    private readonly Dictionary<string, string> headers = new();

    private UpgradeRequest(string method, string path)
    {
        Method = method;
        Path = path;
    }

    public string Method { get; }

    public string Path { get; }

    public string? Header(string name) => headers.GetValueOrDefault(name.ToLowerInvariant());

    /// <summary>True for a GET asking to switch to the framed channel.</summary>
    public bool IsCarafeUpgrade =>
        Method == "GET"
        && (Header("connection")?.Split(',').Any(t => t.Trim() == "upgrade") ?? false)
        && Header("upgrade") == "carafe";

    /// <summary>The session token to resume, or null for a new session.</summary>
    public string? Session => Header("carafe-session");

    /// <summary>The client's last received sequence number, or null when absent or not a number.</summary>
    public int? LastSeqReceived =>
        int.TryParse(Header("carafe-last-seq-received"), NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            ? n
            : null;

    /// <summary>Parses the request head (up to the blank line); null when it is not HTTP/1.1.</summary>
    public static UpgradeRequest? Parse(string text)
    {
        var lines = text.Split("\r\n");
        var requestLine = lines[0].Split(' ');
        if (requestLine.Length != 3 || requestLine[2] != "HTTP/1.1" || requestLine[1].Length == 0)
            return null;
        var request = new UpgradeRequest(requestLine[0], requestLine[1]);
        foreach (var line in lines.Skip(1))
        {
            if (line.Length == 0)
                continue;
            int colon = line.IndexOf(':');
            if (colon <= 0)
                return null;
            // Names match in any case; values are compared lower-cased, as the client sends them.
            request.headers[line[..colon].Trim().ToLowerInvariant()] = line[(colon + 1)..].Trim().ToLowerInvariant();
        }
        return request;
    }
}
