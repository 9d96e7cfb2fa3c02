using System.Globalization;
using System.Text;

namespace Golf.Server;

/// <summary>
/// The plain HTTP requests the game server answers on its own listener, beside the upgrade to the
/// framed channel (the client downloads its configuration and its levels this way). Routes match by
/// path (the query is ignored), or by a path prefix ending in '/' when no whole path matches, and
/// then by method. One request per connection: the reply closes it. A body must come
/// with its content-length and stay within <see cref="MaxBodyBytes"/>; it is read under the
/// connection's upgrade time-out, so a stalled client cannot hold a connection open. Routes are set
/// up before the server starts; requests are then served concurrently from the table as it stands.
/// </summary>
public sealed class HttpEndpoints
{
    private readonly Dictionary<string, Dictionary<string, Func<UpgradeRequest, byte[], HttpReply>>> routes = new();

    /// <summary>Largest request body accepted, in bytes.</summary>
    public int MaxBodyBytes { get; init; } = 64 * 1024;

    /// <summary>Answers method requests for path with handle (the request head and its body).</summary>
    public HttpEndpoints Map(string method, string path, Func<UpgradeRequest, byte[], HttpReply> handle)
    {
        if (!routes.TryGetValue(path, out var byMethod))
            routes[path] = byMethod = new Dictionary<string, Func<UpgradeRequest, byte[], HttpReply>>();
        byMethod[method] = handle;
        return this;
    }

    /// <summary>Answers method requests for every path that starts with prefix (which ends in '/').</summary>
    public HttpEndpoints MapPrefix(string method, string prefix, Func<UpgradeRequest, byte[], HttpReply> handle)
    {
        if (!prefix.EndsWith('/')) throw new ArgumentException("A route prefix ends with '/'", nameof(prefix));
        return Map(method, prefix, handle);
    }

    /// <summary>Whether some route serves the request's path.</summary>
    public bool Serves(UpgradeRequest request) => RouteOf(request) != null;

    /// <summary>The route of the whole path, else of its longest mapped prefix ending in '/'.</summary>
    private Dictionary<string, Func<UpgradeRequest, byte[], HttpReply>>? RouteOf(UpgradeRequest request)
    {
        string path = PathOf(request);
        if (routes.TryGetValue(path, out var exact))
            return exact;
        for (int slash = path.LastIndexOf('/'); slash >= 0; slash = slash == 0 ? -1 : path.LastIndexOf('/', slash - 1))
        {
            if (routes.TryGetValue(path[..(slash + 1)], out var byPrefix))
                return byPrefix;
        }
        return null;
    }

    /// <summary>Reads the request's body, answers it and writes the reply.</summary>
    internal async Task ServeAsync(Stream stream, UpgradeRequest request, byte[] leftover, string peer,
        Action<string> log, CancellationToken cancel)
    {
        HttpReply reply;
        if (!RouteOf(request)!.TryGetValue(request.Method, out var handle))
            reply = HttpReply.Empty(405);
        else if (BodyProblem(request, out int length) is { } status)
            reply = HttpReply.Empty(status);
        else
            reply = Answer(handle, request, await ReadBody(stream, length, leftover, cancel).ConfigureAwait(false), peer, log);

        if (HeadProblem(reply) is { } problem)
        {
            log($"{peer}: {request.Method} {request.Path} failed: {problem}");
            reply = HttpReply.Empty(500);
        }
        log($"{peer}: {request.Method} {request.Path} answered {reply.Status}");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(HeadOf(reply)), cancel).ConfigureAwait(false);
        await stream.WriteAsync(reply.Body, cancel).ConfigureAwait(false);
        await stream.FlushAsync(cancel).ConfigureAwait(false);
    }

    /// <summary>
    /// The reply's head. A 304 carries no body and no content headers: its client keeps the copy it
    /// has, and a length there would describe that copy, not this reply.
    /// </summary>
    private static string HeadOf(HttpReply reply)
    {
        var head = new StringBuilder();
        head.Append(CultureInfo.InvariantCulture, $"HTTP/1.1 {reply.Status} {ReasonOf(reply.Status)}\r\n");
        if (reply.Status != 304)
            head.Append(CultureInfo.InvariantCulture, $"content-type: {reply.ContentType}\r\ncontent-length: {reply.Body.Length}\r\n");
        foreach ((string name, string value) in reply.Headers) head.Append(name).Append(": ").Append(value).Append("\r\n");
        return head.Append("connection: close\r\n\r\n").ToString();
    }

    /// <summary>Why the reply cannot be written as it stands (a header that would break the head, a body on a 304), or null.</summary>
    private static string? HeadProblem(HttpReply reply)
    {
        if (reply.Status == 304 && reply.Body.Length > 0) return "a 304 reply with a body";
        foreach ((string name, string value) in reply.Headers)
        {
            if (name.Length == 0 || !name.All(static c => c is > ' ' and < '\x7f' and not ':'))
                return $"the reply header name '{name}' is not a token";
            if (!value.All(static c => c is >= ' ' and < '\x7f' or '\t'))
                return $"the reply header {name} holds a control or non-ASCII character";
        }
        return null;
    }

    private static HttpReply Answer(Func<UpgradeRequest, byte[], HttpReply> handle, UpgradeRequest request, byte[] body,
        string peer, Action<string> log)
    {
        try
        {
            return handle(request, body);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log($"{peer}: {request.Method} {request.Path} failed: {e.GetType().Name}: {e.Message}");
            return HttpReply.Empty(500);
        }
    }

    /// <summary>The status refusing the request's body, or null when its length is known and acceptable.</summary>
    private int? BodyProblem(UpgradeRequest request, out int length)
    {
        length = 0;
        string? header = request.Header("content-length");
        if (header == null)
            return request.Method is "GET" or "HEAD" ? null : 411;
        if (!int.TryParse(header, NumberStyles.None, CultureInfo.InvariantCulture, out length))
            return 400;
        return length > MaxBodyBytes ? 413 : null;
    }

    private static async Task<byte[]> ReadBody(Stream stream, int length, byte[] leftover, CancellationToken cancel)
    {
        var body = new byte[length];
        int filled = Math.Min(length, leftover.Length);
        leftover.AsSpan(0, filled).CopyTo(body);
        while (filled < length)
        {
            int n = await stream.ReadAsync(body.AsMemory(filled), cancel).ConfigureAwait(false);
            if (n == 0)
                throw new IOException("client closed the connection inside the request body");
            filled += n;
        }
        return body;
    }

    private static string PathOf(UpgradeRequest request)
    {
        int query = request.Path.IndexOf('?');
        return query < 0 ? request.Path : request.Path[..query];
    }

    private static string ReasonOf(int status) => status switch
    {
        200 => "OK",
        304 => "Not Modified",
        400 => "Bad Request",
        404 => "Not Found",
        405 => "Method Not Allowed",
        411 => "Length Required",
        413 => "Content Too Large",
        _ => "Internal Server Error",
    };
}
