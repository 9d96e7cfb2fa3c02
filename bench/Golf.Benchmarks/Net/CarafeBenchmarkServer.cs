/*
 * Gives the transport benchmarks two loopback echo peers: a GameServer reached through
 * CarafeClient, and a bare socket pair to compare it with. CarafeBenchmarkServer.Start comes
 * first, then Connect, which returns once the client is connected, and then RequestAnswer for each
 * round trip. BarePingPong.StartAsync runs its own accepting side as a background task, and
 * RoundTrip drives it. Both can run over TLS with the same LocalTls material, where the server
 * certificate is presented by the listening side and the authority is what clients trust.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Authentication;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Golf.Protocol;
using Golf.Server;

namespace Golf.Benchmarks;

/// <summary>What the transport benchmarks share: a local server that echoes requests, the TLS
/// material a client trusts, and a client factory.</summary>
internal sealed class CarafeBenchmarkServer : IAsyncDisposable
{
    public const int EchoCode = 10;

    private CarafeBenchmarkServer(GameServer server, LocalTls? tls)
    {
        Server = server;
        Tls = tls;
    }

    public GameServer Server { get; }

    public LocalTls? Tls { get; }

    /// <summary>A server; without <paramref name="bounded"/> its connections' write queues have no bound.</summary>
    public static CarafeBenchmarkServer Start(bool tls, bool bounded = true)
    {
        // A null certificate means a plain server; Connect later reads the same choice from Tls,
        // so client and server agree on whether to use TLS.
        var certificates = tls ? LocalTls.Create() : null;
        var options = new GameServerOptions { Certificate = certificates?.Server, Log = _ => { } };
        if (!bounded)
            options = options with { MaxQueuedBytes = long.MaxValue };
        var server = new GameServer(options, new Echo()).Start();
        return new CarafeBenchmarkServer(server, certificates);
    }

    /// <summary>A connected client; without <paramref name="bounded"/> its write queue has no bound.</summary>
    public CarafeClient Connect(bool bounded = true)
    {
        // With TLS the client gets both a pin, the SHA-256 of the authority's public key, and that
        // authority as trusted root; without TLS both are null.
        var client = new CarafeClient("localhost", (ushort)Server.Port, Tls != null,
            Tls == null ? null : [SHA256.HashData(Tls.Authority.GetPublicKey())], "/", 10,
            new CarafeOptions
            {
                TrustedRoots = Tls == null ? null : [Tls.Authority],
                Log = null,
                MaxQueuedBytes = bounded ? CarafeOptions.Default.MaxQueuedBytes : long.MaxValue,
            });
        client.Start();
        var spin = new SpinWait();
        // The wait ends on any state other than CONNECTING, so a failed attempt leaves the loop
        // too and is turned into an exception below.
        while (client.GetState() == CarafeClient.State.CONNECTING)
            spin.SpinOnce();
        if (client.GetState() != CarafeClient.State.CONNECTED)
            throw new InvalidOperationException("the benchmark client did not connect");
        return client;
    }

    /// <summary>Sends a request and polls for its answer as the game thread would, without pause.</summary>
    public static Frame RequestAnswer(CarafeClient client, int requestNo, byte[] payload)
    {
        client.SendRequest(EchoCode, requestNo, payload);
        var spin = new SpinWait();
        while (true)
        {
            // Polls before looking at the state, so a frame that has already arrived is returned
            // even if the client has since failed. The frame is not matched against requestNo, so
            // callers keep one request in flight at a time.
            var frame = client.PollNextFrame();
            if (frame != null)
                return frame;
            if (client.GetState() == CarafeClient.State.ERROR)
                throw new InvalidOperationException("the benchmark client failed");
            // A threshold of -1 stops SpinWait from falling back to Sleep(1), whose millisecond or
            // more would swamp a loopback round trip.
            spin.SpinOnce(sleep1Threshold: -1);
        }
    }

    public async ValueTask DisposeAsync() => await Server.DisposeAsync();

    private sealed class Echo : IFrameHandler
    {
        public void OnFrame(ServerSession session, Frame frame)
        {
            // A frame numbered 0 gets no answer, so RequestAnswer needs a nonzero requestNo; the
            // benchmarks increment before use and so begin at 1.
            if (frame.requestNo != 0)
                session.Send(frame.code, frame.requestNo, frame.payload);
        }
    }
}

/// <summary>A bare asynchronous socket ping-pong (optionally over TLS): the floor the framed
/// channel is measured against.</summary>
internal sealed class BarePingPong : IAsyncDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Task serving;
    private Stream client = Stream.Null;

    private BarePingPong(int size, X509Certificate2? certificate)
    {
        listener.Start();
        // Serve runs synchronously up to its pending accept, then returns its task, which is kept
        // so that DisposeAsync can wait for it.
        serving = Serve(size, certificate);
    }

    public static async Task<BarePingPong> StartAsync(int size, LocalTls? tls)
    {
        var pingPong = new BarePingPong(size, tls?.Server);
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        await socket.ConnectAsync((IPEndPoint)pingPong.listener.LocalEndpoint);
        Stream stream = new NetworkStream(socket, ownsSocket: true);
        if (tls != null)
        {
            var ssl = new SslStream(stream, false);
            // Custom root trust makes the chain end at the local authority instead of the system's
            // roots, and no revocation lookup is made.
            var policy = new X509ChainPolicy { TrustMode = X509ChainTrustMode.CustomRootTrust, RevocationMode = X509RevocationMode.NoCheck };
            policy.CustomTrustStore.Add(tls.Authority);
            await ssl.AuthenticateAsClientAsync(new SslClientAuthenticationOptions
            {
                TargetHost = "localhost",
                EnabledSslProtocols = SslProtocols.Tls12 | SslProtocols.Tls13,
                CertificateChainPolicy = policy,
            });
            stream = ssl;
        }
        pingPong.client = stream;
        return pingPong;
    }

    public async Task RoundTrip(byte[] payload, byte[] answer)
    {
        // The payload must be as long as the size given at start, since Serve echoes nothing until
        // that many bytes have arrived; answer needs the same length to take the whole echo.
        await client.WriteAsync(payload);
        await client.ReadExactlyAsync(answer);
    }

    public async ValueTask DisposeAsync()
    {
        // Closing the client first is what ends Serve: its pending read fails, and the exception
        // surfaces at the await below, where the expected kinds are swallowed.
        await client.DisposeAsync();
        listener.Stop();
        try
        {
            await serving;
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or EndOfStreamException)
        {
        }
    }

    private async Task Serve(int size, X509Certificate2? certificate)
    {
        var socket = await listener.AcceptSocketAsync();
        socket.NoDelay = true;
        Stream stream = new NetworkStream(socket, ownsSocket: true);
        if (certificate != null)
        {
            var ssl = new SslStream(stream, false);
            await ssl.AuthenticateAsServerAsync(new SslServerAuthenticationOptions
            {
                ServerCertificate = certificate,
                EnabledSslProtocols = SslProtocols.Tls12 | SslProtocols.Tls13,
            });
            stream = ssl;
        }
        var buffer = new byte[size];
        await using (stream)
        {
            while (true)
            {
                // The loop has no exit of its own; it ends when a read or write throws, and the
                // await using then closes the accepted socket.
                await stream.ReadExactlyAsync(buffer);
                await stream.WriteAsync(buffer);
            }
        }
    }
}
