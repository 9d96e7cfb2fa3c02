using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Golf.Server.Tests;

/// <summary>The heads the server's plain HTTP replies are written with.</summary>
public sealed class HttpEndpointsTests : IAsyncLifetime
{
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> serverLog = new();
    private GameServer server = null!;

    public Task InitializeAsync()
    {
        var http = new HttpEndpoints()
            .Map("GET", "/tagged", (_, _) => new HttpReply(200, "text/plain", "hi"u8.ToArray()) { Headers = [new("etag", "\"t\""), new("cache-control", "no-cache")] })
            .Map("GET", "/same", (_, _) => HttpReply.NotModified("\"t\""))
            .Map("GET", "/split", (_, _) => new HttpReply(200, "text/plain", []) { Headers = [new("etag", "\"t\"\r\nset-cookie: x=1")] })
            .Map("GET", "/named", (_, _) => new HttpReply(200, "text/plain", []) { Headers = [new("bad name", "1")] })
            .Map("GET", "/bodied", (_, _) => new HttpReply(304, "text/plain", "hi"u8.ToArray()));
        server = new GameServer(new GameServerOptions { Http = http, Log = serverLog.Enqueue }, new EchoHandler()).Start();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>The raw reply to a GET of path: what reached the wire, head and body.</summary>
    private async Task<string> RawGet(string path)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, server.Port);
        NetworkStream stream = client.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nhost: localhost\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.ASCII);
        return await reader.ReadToEndAsync();
    }

    [Theory]
    [InlineData("/tagged", "HTTP/1.1 200 OK\r\ncontent-type: text/plain\r\ncontent-length: 2\r\netag: \"t\"\r\ncache-control: no-cache\r\nconnection: close\r\n\r\nhi")]
    // a 304 has neither body nor content headers: the client keeps its copy
    [InlineData("/same", "HTTP/1.1 304 Not Modified\r\netag: \"t\"\r\nconnection: close\r\n\r\n")]
    // headers that would break the head, or a 304 with a body, are a fault of the route: 500, said in the log
    [InlineData("/split", "HTTP/1.1 500 Internal Server Error\r\ncontent-type: text/plain\r\ncontent-length: 0\r\nconnection: close\r\n\r\n")]
    [InlineData("/named", "HTTP/1.1 500 Internal Server Error\r\ncontent-type: text/plain\r\ncontent-length: 0\r\nconnection: close\r\n\r\n")]
    [InlineData("/bodied", "HTTP/1.1 500 Internal Server Error\r\ncontent-type: text/plain\r\ncontent-length: 0\r\nconnection: close\r\n\r\n")]
    public async Task Reply_headers_are_written_after_the_content_ones_and_a_head_that_would_break_is_refused(string path, string wire)
    {
        Assert.Equal(wire, await RawGet(path));
        Assert.Equal(wire.Contains(" 500 ", StringComparison.Ordinal), serverLog.Any(line => line.Contains($"GET {path} failed", StringComparison.Ordinal)));
    }
}
