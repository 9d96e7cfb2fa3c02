using System.Globalization;
using System.Text;

namespace Golf;

/// <summary>
/// The text of the HTTP/1.1 upgrade request. Method upper-cased; header names and values lower-cased
/// when set; headers written in the order they were first set, a header set again keeping its place.
/// </summary>
public sealed class HttpRequest
{
    private readonly string method;
    private readonly string url;
    private readonly OrderedDictionary<string, string> headers = new();

    public HttpRequest(string method, string url)
    {
        ArgumentNullException.ThrowIfNull(method);
        ArgumentNullException.ThrowIfNull(url);
        CheckNoLineBreak(method, nameof(method));
        CheckNoLineBreak(url, nameof(url));
        this.method = method.ToUpperInvariant();
        this.url = url;
    }

    public void setHeader(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        // A line break would let a value start a header (or a body) of its own.
        CheckNoLineBreak(name, nameof(name));
        CheckNoLineBreak(value, nameof(value));
        headers[name.ToLower(CultureInfo.InvariantCulture)] = value.ToLower(CultureInfo.InvariantCulture);
    }

    /// <summary>Request line, header lines, then a blank line; no body.</summary>
    public string FormatString()
    {
        var text = new StringBuilder();
        text.Append(method).Append(' ').Append(url).Append(" HTTP/1.1\r\n");
        foreach (var (name, value) in headers)
            text.Append(name).Append(": ").Append(value).Append("\r\n");
        text.Append("\r\n");
        return text.ToString();
    }

    public byte[] FormatBytes() => Encoding.UTF8.GetBytes(FormatString());

    private static void CheckNoLineBreak(string text, string what)
    {
        if (text.AsSpan().IndexOfAny('\r', '\n') >= 0)
            throw new ArgumentException("line breaks are not allowed in a request line or header", what);
    }
}
