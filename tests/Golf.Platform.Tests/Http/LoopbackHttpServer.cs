using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Golf.Platform.Tests;

/// <summary>A request as the loopback server received it (header names lower-cased).</summary>
public sealed record ReceivedRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, string Body);

/// <summary>
/// A small HTTP/1.1 responder on 127.0.0.1 (port 0) for tests. Each connection carries one request;
/// the handler writes whatever raw reply the test wants (or none) to the stream, and the connection
/// is closed when the handler returns. Disposing releases handlers waiting on <see cref="Stopping"/>.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Func<ReceivedRequest, NetworkStream, Task> handler;
    private readonly CancellationTokenSource stopping = new();
    private readonly Task acceptLoop;

    public LoopbackHttpServer(Func<ReceivedRequest, NetworkStream, Task> handler)
    {
        this.handler = handler;
        listener.Start();
        BaseUrl = "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;
        acceptLoop = Task.Run(AcceptAsync);
    }

    /// <summary>"http://127.0.0.1:PORT", without a trailing slash.</summary>
    public string BaseUrl { get; }

    /// <summary>Every request received, in arrival order.</summary>
    public BlockingCollection<ReceivedRequest> Requests { get; } = new();

    public CancellationToken Stopping => stopping.Token;

    /// <summary>A server that answers every request with one status and body.</summary>
    public static LoopbackHttpServer Answering(int status, string body, string contentType = "application/json") =>
        new((_, stream) => WriteAsync(stream, Reply(status, body, contentType)));

    /// <summary>A complete reply with a Content-Length.</summary>
    public static byte[] Reply(int status, string body, string contentType = "application/json")
    {
        byte[] bytes = Encoding.UTF8.GetBytes(body);
        return [.. Head(status, $"Content-Type: {contentType}\r\nContent-Length: {bytes.Length}\r\n"), .. bytes];
    }

    /// <summary>A reply head: status line, the given header lines, "Connection: close" and the blank line.</summary>
    public static byte[] Head(int status, string headerLines) =>
        Encoding.ASCII.GetBytes($"HTTP/1.1 {status} {ReasonOf(status)}\r\n{headerLines}Connection: close\r\n\r\n");

    public static async Task WriteAsync(NetworkStream stream, byte[] bytes)
    {
        await stream.WriteAsync(bytes);
        await stream.FlushAsync();
    }

    public void Dispose()
    {
        stopping.Cancel();
        listener.Stop();
        try
        {
            acceptLoop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
    }

    private static string ReasonOf(int status) => status switch
    {
        200 => "OK",
        404 => "Not Found",
        500 => "Internal Server Error",
        _ => "Status",
    };

    private async Task AcceptAsync()
    {
        while (!stopping.IsCancellationRequested)
        {
            TcpClient connection;
            try
            {
                connection = await listener.AcceptTcpClientAsync(stopping.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(() => ServeAsync(connection));
        }
    }

    private async Task ServeAsync(TcpClient connection)
    {
        using (connection)
        {
            try
            {
                NetworkStream stream = connection.GetStream();
                ReceivedRequest request = await ReadRequestAsync(stream);
                Requests.Add(request);
                await handler(request, stream);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away or the server is stopping.
            }
        }
    }

    private async Task<ReceivedRequest> ReadRequestAsync(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(head))
        {
            if (await stream.ReadAsync(one, stopping.Token) == 0) throw new IOException("closed before the request head ended");
            head.Add(one[0]);
        }
        string[] lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        string[] requestLine = lines[0].Split(' ');
        var headers = new Dictionary<string, string>();
        foreach (string line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            headers[line[..colon].Trim().ToLowerInvariant()] = line[(colon + 1)..].Trim();
        }
        byte[] body = new byte[headers.TryGetValue("content-length", out string? length) ? int.Parse(length) : 0];
        await stream.ReadExactlyAsync(body, stopping.Token);
        return new ReceivedRequest(requestLine[0], requestLine[1], headers, Encoding.UTF8.GetString(body));
    }

    private static bool EndsWithBlankLine(List<byte> bytes) =>
        bytes.Count >= 4 && bytes[^4] == '\r' && bytes[^3] == '\n' && bytes[^2] == '\r' && bytes[^1] == '\n';
}
