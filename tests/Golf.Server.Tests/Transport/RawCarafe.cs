/*
 * Speaks the upgrade handshake and raw frames over plain loopback sockets, so that tests control
 * the exact bytes and the moment of closing. Upgrade opens a connection and hands it to the caller
 * to dispose; Exchange and StatusLine open one, read the reply and close it again. The reads share
 * ReadAvailable or a similar loop, bounded by Eventually.Limit so that a silent server fails a
 * test instead of hanging it.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Golf.TestSupport;

namespace Golf.Server.Tests;

/// <summary>A client of the framed channel written by hand on a socket, for what the real client never sends.</summary>
internal static class RawCarafe
{
    /// <summary>
    /// Tests also use this length, 73 bytes, to place faults in a real client's stream, so it has
    /// to match what that client sends. Resume relies on the blank line occurring only once, at the
    /// end.
    /// </summary>
    public const string UpgradeRequest = "GET / HTTP/1.1\r\nhost: localhost\r\nconnection: upgrade\r\nupgrade: carafe\r\n\r\n";

    /// <summary>The length of a 101 reply (its session token has 32 digits).</summary>
    public static readonly int ReplyLength = ("HTTP/1.1 101 Switching Protocols\r\nconnection: upgrade\r\nupgrade: carafe\r\n"
                                              + "carafe-session: " + new string('0', 32) + "\r\n\r\n").Length;

    /// <summary>The upgrade request that resumes session after lastSeqReceived.</summary>
    public static string Resume(string session, int lastSeqReceived) =>
        UpgradeRequest.Replace("\r\n\r\n", $"\r\ncarafe-session: {session}\r\ncarafe-last-seq-received: {lastSeqReceived}\r\n\r\n");

    internal sealed record RawConnection(Socket Socket, string Reply) : IDisposable
    {
        public string Session => Reply[(Reply.IndexOf("carafe-session: ", StringComparison.Ordinal) + 16)..].Trim();

        public void Dispose() => Socket.Dispose();
    }

    public static async Task<RawConnection> Upgrade(int port, string request)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(IPAddress.Loopback, port);
        await socket.SendAsync(Encoding.ASCII.GetBytes(request));
        // Reads exactly the reply and no more, so a frame that follows it stays in the socket for
        // the test.
        var reply = Encoding.ASCII.GetString(await ReadAvailable(socket, ReplyLength));
        Assert.StartsWith("HTTP/1.1 101 Switching Protocols\r\n", reply);
        return new RawConnection(socket, reply);
    }

    public static async Task<bool> ArrivesWithin(Socket socket, TimeSpan wait)
    {
        using var cancel = new CancellationTokenSource(wait);
        try
        {
            // Peeking leaves the byte in place for a later read. A closed connection gives 0 and
            // so counts as nothing arriving.
            return await socket.ReceiveAsync(new byte[1], SocketFlags.Peek, cancel.Token) > 0;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    /// <summary>The first 12 bytes of the reply to request ("HTTP/1.1 101", "HTTP/1.1 400" ...).</summary>
    public static async Task<string> StatusLine(int port, string request)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(IPAddress.Loopback, port);
        await socket.SendAsync(Encoding.ASCII.GetBytes(request));
        return Encoding.ASCII.GetString(await ReadAvailable(socket, 12));
    }

    public static async Task<string> Exchange(int port, byte[] request)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(IPAddress.Loopback, port);
        await socket.SendAsync(request);
        using var cancel = new CancellationTokenSource(Eventually.Limit);
        var buffer = new byte[4096];
        int filled = 0;
        while (true)
        {
            int n = await socket.ReceiveAsync(buffer.AsMemory(filled), SocketFlags.None, cancel.Token);
            // Zero bytes mean that the server has closed, which is what marks the end of the
            // reply; the whole of it has to fit the buffer.
            if (n == 0)
                return Encoding.ASCII.GetString(buffer, 0, filled);
            filled += n;
        }
    }

    /// <summary>
    /// TCP may deliver the bytes in pieces, so it reads on until count bytes are there. It never
    /// returns fewer: if they do not come, the cancellation ends it with an exception.
    /// </summary>
    public static async Task<byte[]> ReadAvailable(Socket socket, int count)
    {
        using var cancel = new CancellationTokenSource(Eventually.Limit);
        var buffer = new byte[count];
        int filled = 0;
        while (filled < count)
            filled += await socket.ReceiveAsync(buffer.AsMemory(filled), SocketFlags.None, cancel.Token);
        return buffer;
    }
}
