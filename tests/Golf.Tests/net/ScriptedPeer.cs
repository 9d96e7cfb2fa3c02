using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Authentication;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Golf.Protocol;

using Golf.TestSupport;

namespace Golf.Tests;

/// <summary>
/// A loopback listener that plays the server's side as a test scripts it: accept, answer the upgrade,
/// read and write frames, close. Plain TCP, or TLS with a given certificate chain. Every wait is
/// bounded, so a client that misbehaves fails the test instead of hanging it.
/// </summary>
public sealed class ScriptedPeer : IDisposable
{
    public static readonly TimeSpan WaitLimit = TimeSpan.FromSeconds(10);

    private readonly TcpListener listener;
    private readonly SslStreamCertificateContext? tls;

    public ScriptedPeer(X509Certificate2? certificate = null, X509Certificate2Collection? chain = null)
    {
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        if (certificate != null)
            tls = SslStreamCertificateContext.Create(certificate, chain ?? [], offline: true);
    }

    public ushort Port => (ushort)((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>Accepts the next connection (and runs the server's TLS handshake when set up for it).</summary>
    public async Task<PeerConnection> AcceptAsync()
    {
        using var cancel = new CancellationTokenSource(WaitLimit);
        var socket = await listener.AcceptSocketAsync(cancel.Token);
        socket.NoDelay = true;
        Stream stream = new NetworkStream(socket, ownsSocket: true);
        if (tls != null)
        {
            var ssl = new SslStream(stream, leaveInnerStreamOpen: false);
            await ssl.AuthenticateAsServerAsync(new SslServerAuthenticationOptions
            {
                ServerCertificateContext = tls,
                EnabledSslProtocols = SslProtocols.Tls12 | SslProtocols.Tls13,
            }, cancel.Token);
            stream = ssl;
        }
        return new PeerConnection(socket, stream);
    }

    /// <summary>Accepts a TCP connection and never answers: a server that is silent during TLS.</summary>
    public async Task<Socket> AcceptSilentAsync()
    {
        using var cancel = new CancellationTokenSource(WaitLimit);
        return await listener.AcceptSocketAsync(cancel.Token);
    }

    /// <summary>Accepts the next connection and completes the upgrade with the given session.</summary>
    public async Task<(PeerConnection Connection, string Request)> AcceptUpgradedAsync(string session = "session-1")
    {
        var connection = await AcceptAsync();
        var request = await connection.ReadUpgradeRequestAsync();
        await connection.SendTextAsync(SwitchingProtocols(session));
        return (connection, request);
    }

    public static string SwitchingProtocols(string session) =>
        $"HTTP/1.1 101 Switching Protocols\r\nconnection: upgrade\r\nupgrade: carafe\r\ncarafe-session: {session}\r\n\r\n";

    public void Dispose() => listener.Stop();
}

/// <summary>The peer's end of one accepted connection.</summary>
public sealed class PeerConnection : IDisposable
{
    private readonly Socket socket;
    private readonly Stream stream;
    private readonly byte[] buffer = new byte[FrameCodec.MAX_LENGTH];
    private int filled;

    internal PeerConnection(Socket socket, Stream stream)
    {
        this.socket = socket;
        this.stream = stream;
    }

    /// <summary>Reads up to and including the blank line that ends the request's headers.</summary>
    public async Task<string> ReadUpgradeRequestAsync()
    {
        while (true)
        {
            int end = buffer.AsSpan(0, filled).IndexOf("\r\n\r\n"u8);
            if (end >= 0)
            {
                var text = Encoding.UTF8.GetString(buffer, 0, end + 4);
                Consume(end + 4);
                return text;
            }
            await FillAsync();
        }
    }

    public async Task<Frame> ReadFrameAsync()
    {
        while (!FrameCodec.CanDecode(buffer, filled))
            await FillAsync();
        var frame = FrameCodec.Decode(buffer, filled, out int read)!;
        Consume(read);
        return frame;
    }

    public async Task<List<Frame>> ReadFramesAsync(int count)
    {
        var frames = new List<Frame>();
        for (int i = 0; i < count; i++)
            frames.Add(await ReadFrameAsync());
        return frames;
    }

    /// <summary>True once the client has closed its end (a read returns nothing or fails).</summary>
    public async Task<bool> ClosedByClientAsync()
    {
        using var cancel = new CancellationTokenSource(ScriptedPeer.WaitLimit);
        try
        {
            while (true)
            {
                int n = await stream.ReadAsync(buffer.AsMemory(filled), cancel.Token);
                if (n == 0)
                    return true;
                filled = 0; // whatever else it sends is not of interest here
            }
        }
        catch (OperationCanceledException)
        {
            return false;
        }
        catch (IOException)
        {
            return true;
        }
    }

    public Task SendTextAsync(string text) => SendAsync(Encoding.UTF8.GetBytes(text));

    public Task SendFrameAsync(Frame frame) => SendAsync(FrameCodec.Encode(frame));

    public async Task SendAsync(byte[] bytes)
    {
        using var cancel = new CancellationTokenSource(ScriptedPeer.WaitLimit);
        await stream.WriteAsync(bytes, cancel.Token);
        await stream.FlushAsync(cancel.Token);
    }

    public void Dispose()
    {
        stream.Dispose();
        socket.Dispose();
    }

    private async Task FillAsync()
    {
        using var cancel = new CancellationTokenSource(ScriptedPeer.WaitLimit);
        int n = await stream.ReadAsync(buffer.AsMemory(filled), cancel.Token);
        if (n == 0)
            throw new EndOfStreamException("the client closed the connection");
        filled += n;
    }

    private void Consume(int count)
    {
        Array.Copy(buffer, count, buffer, 0, filled - count);
        filled -= count;
    }
}
