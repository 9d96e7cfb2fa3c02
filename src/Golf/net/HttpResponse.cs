using System.Globalization;

namespace Golf;

/// <summary>A parsed HTTP reply: the trimmed status line and the headers, names and values trimmed
/// and lower-cased (the last of a repeated name counts).</summary>
public sealed class HttpResponse
{
    private readonly Dictionary<string, string> headers = new();

    private HttpResponse(string responseLine) => ResponseLine = responseLine;

    public string ResponseLine { get; }

    /// <summary>The value under the lower-cased name, or null when the reply has no such header.</summary>
    public string? getHeader(string name) =>
        headers.TryGetValue(name.ToLower(CultureInfo.InvariantCulture), out var value) ? value : null;

    /// <summary>
    /// Parses a reply, or returns null when the text is not one: no line, a first line that does not
    /// start with "HTTP/", or a header line without ':'.
    /// </summary>
    public static HttpResponse? Parse(string text)
    {
        var lines = text.Trim().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length == 0)
            return null;
        var statusLine = lines[0].Trim();
        if (!statusLine.StartsWith("HTTP/", StringComparison.Ordinal))
            return null;
        var response = new HttpResponse(statusLine);
        for (int i = 1; i < lines.Length; i++)
        {
            int colon = lines[i].IndexOf(':');
            if (colon < 0)
                return null;
            var name = lines[i][..colon].Trim().ToLower(CultureInfo.InvariantCulture);
            var value = lines[i][(colon + 1)..].Trim().ToLower(CultureInfo.InvariantCulture);
            response.headers[name] = value;
        }
        return response;
    }
}
