using System.Text;

namespace Golf.Server;

/// <summary>The answer to one plain HTTP request: status, content type, body and any further headers.</summary>
public sealed record HttpReply(int Status, string ContentType, byte[] Body)
{
    /// <summary>Headers written after the content type and length (an ETag, say), in order.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Headers { get; init; } = [];

    /// <summary>A JSON body (UTF-8) with the given status.</summary>
    public static HttpReply Json(int status, string json) =>
        new(status, "application/json; charset=utf-8", Encoding.UTF8.GetBytes(json));

    /// <summary>An empty body with the given status.</summary>
    public static HttpReply Empty(int status) => new(status, "text/plain", []);

    /// <summary>"Not modified": the client's copy, named by the entity tag, is current; no body.</summary>
    public static HttpReply NotModified(string entityTag) => new(304, "", []) { Headers = [new("etag", entityTag)] };
}
