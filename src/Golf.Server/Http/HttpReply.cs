using System.Text;

namespace Golf.Server;

/// <summary>The answer to one plain HTTP request: status, content type and body.</summary>
public sealed record HttpReply(int Status, string ContentType, byte[] Body)
{
    /// <summary>A JSON body (UTF-8) with the given status.</summary>
    public static HttpReply Json(int status, string json) =>
        new(status, "application/json; charset=utf-8", Encoding.UTF8.GetBytes(json));

    /// <summary>An empty body with the given status.</summary>
    public static HttpReply Empty(int status) => new(status, "text/plain", []);
}
