using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Authentication;
using System.Text;

namespace Golf.Server;

/// <summary>
/// The local game server's transport: listens (plain TCP, or TLS when a certificate is given),
/// upgrades each connection to the framed channel with the HTTP/1.1 exchange the client speaks,
/// creates and resumes sessions, and hands every client frame to the <see cref="IFrameHandler"/>.
/// Plain HTTP requests for the paths of <see cref="GameServerOptions.Http"/> are answered instead.
/// Start it in-process with <see cref="Start"/>; <see cref="DisposeAsync"/> stops it.
/// </summary>
public sealed class GameServer : IAsyncDisposable
{
    private static readonly byte[] EndOfHead = "\r\n\r\n"u8.ToArray();
    private const string BadRequest = "HTTP/1.1 400 Bad Request\r\ncontent-length: 0\r\nconnection: close\r\n\r\n";
    private const string Unavailable = "HTTP/1.1 503 Service Unavailable\r\ncontent-length: 0\r\nconnection: close\r\n\r\n";

    private readonly TcpListener listener;
    private readonly ConcurrentDictionary<string, ServerSession> sessions = new();
    private readonly ConcurrentDictionary<Task, bool> connections = new();
    private readonly CancellationTokenSource stopping = new();
    private readonly object admitting = new();
    private readonly SslStreamCertificateContext? certificate;
    private Task? acceptLoop;

    public GameServer(GameServerOptions options, IFrameHandler handler)
    {
        Options = options;
        Handler = handler;
        listener = new TcpListener(options.Address, options.Port);
        if (options.Certificate != null)
            certificate = SslStreamCertificateContext.Create(options.Certificate, options.CertificateChain ?? [], offline: true);
    }

    public GameServerOptions Options { get; }

    public IFrameHandler Handler { get; }

    /// <summary>The port listened on (the one picked when the options asked for 0).</summary>
    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public bool IsEncrypted => certificate != null;

    /// <summary>Sessions alive now (connected or waiting for a resume).</summary>
    public int SessionCount => sessions.Count;

    /// <summary>Binds and starts accepting connections.</summary>
    public GameServer Start()
    {
        listener.Start();
        acceptLoop = AcceptLoop();
        Options.Log($"serving on {Options.Address}:{Port} ({(IsEncrypted ? "TLS" : "plain TCP")})");
        return this;
    }

    public async ValueTask DisposeAsync()
    {
        stopping.Cancel();
        listener.Stop();
        foreach (var session in sessions.Values)
            session.End();
        sessions.Clear();
        if (acceptLoop != null)
            await acceptLoop.ConfigureAwait(false);
        await Task.WhenAll(connections.Keys).ConfigureAwait(false);
        stopping.Dispose();
    }

    internal void Forget(ServerSession session) => sessions.TryRemove(session.Token, out _);

    private async Task AcceptLoop()
    {
        while (!stopping.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await listener.AcceptSocketAsync(stopping.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                if (stopping.IsCancellationRequested)
                    return;
                Options.Log($"accept failed: {e.Message}");
                continue;
            }
            var served = Serve(socket);
            connections[served] = true;
            _ = served.ContinueWith(t => connections.TryRemove(t, out _), TaskScheduler.Default);
        }
    }

    private async Task Serve(Socket socket)
    {
        string peer = socket.RemoteEndPoint?.ToString() ?? "?";
        socket.NoDelay = true;
        Stream stream = new NetworkStream(socket, ownsSocket: true);
        ServerConnection? connection = null;
        ServerSession? attached = null;
        try
        {
            using var upgradeTime = CancellationTokenSource.CreateLinkedTokenSource(stopping.Token);
            upgradeTime.CancelAfter(Options.UpgradeTimeout);
            if (certificate != null)
            {
                var tls = new SslStream(stream, leaveInnerStreamOpen: false);
                stream = tls;
                await tls.AuthenticateAsServerAsync(new SslServerAuthenticationOptions
                {
                    ServerCertificateContext = certificate,
                    EnabledSslProtocols = SslProtocols.Tls12 | SslProtocols.Tls13,
                }, upgradeTime.Token).ConfigureAwait(false);
            }
            var (head, leftover) = await ReadHead(stream, upgradeTime.Token).ConfigureAwait(false);
            if (head == null)
            {
                Options.Log($"{peer}: no upgrade request within {Options.MaxUpgradeRequestBytes} bytes; refused");
                await Refuse(stream).ConfigureAwait(false);
                return;
            }
            var request = UpgradeRequest.Parse(head);
            if (request is { IsCarafeUpgrade: false } && Options.Http is { } http && http.Serves(request))
            {
                await http.ServeAsync(stream, request, leftover, peer, Options.Log, upgradeTime.Token).ConfigureAwait(false);
                return;
            }
            var (session, refusal) = Admit(request, peer);
            if (session == null)
            {
                await Refuse(stream, refusal).ConfigureAwait(false);
                return;
            }
            connection = new ServerConnection(stream, this, session, peer);
            // The reply goes out before the connection can write a frame: Attach only queues.
            session.Attach(connection, request!.Session == null ? 0 : request.LastSeqReceived!.Value);
            attached = session;
            var reply = "HTTP/1.1 101 Switching Protocols\r\nconnection: upgrade\r\nupgrade: carafe\r\n"
                        + $"carafe-session: {session.Token}\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(reply), upgradeTime.Token).ConfigureAwait(false);
            await connection.RunAsync(leftover, stopping.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or AuthenticationException or OperationCanceledException
                                      or ObjectDisposedException or SocketException)
        {
            if (!stopping.IsCancellationRequested)
                Options.Log($"{peer}: connection ended: {e.Message}");
        }
        catch (Exception e)
        {
            // One broken connection must not take the others with it.
            Options.Log($"{peer}: connection failed: {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            // A connection whose upgrade reply could not be written never ran: the session lets go of
            // it and waits for a resume until it expires, like after any drop.
            if (connection != null)
            {
                attached!.Detach(connection);
                connection.Close();
            }
            await stream.DisposeAsync().ConfigureAwait(false);
        }
    }

    /// <summary>The session a request opens or resumes, or null with the reply that refuses it.</summary>
    private (ServerSession? Session, string Refusal) Admit(UpgradeRequest? request, string peer)
    {
        if (request == null || !request.IsCarafeUpgrade)
        {
            Options.Log($"{peer}: not an upgrade request; refused");
            return (null, BadRequest);
        }
        if (request.Session == null)
        {
            ServerSession created;
            lock (admitting)
            {
                if (sessions.Count >= Options.MaxSessions)
                {
                    Options.Log($"{peer}: {sessions.Count} sessions already, the most kept; new session refused");
                    return (null, Unavailable);
                }
                created = new ServerSession(this);
                sessions[created.Token] = created;
            }
            Options.Log($"session {created.Short} ({peer}): new");
            return (created, "");
        }
        if (!sessions.TryGetValue(request.Session, out var known))
        {
            Options.Log($"{peer}: resume of an unknown or expired session; refused");
            return (null, BadRequest);
        }
        if (request.LastSeqReceived is not { } last || !known.CanResumeFrom(last))
        {
            Options.Log($"session {known.Short} ({peer}): resume from a position it cannot serve; refused");
            return (null, BadRequest);
        }
        Options.Log($"session {known.Short} ({peer}): resumed after frame {last}");
        return (known, "");
    }

    private static async Task Refuse(Stream stream, string reply = BadRequest)
    {
        try
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes(reply)).ConfigureAwait(false);
        }
        catch (IOException)
        {
            // the client is gone already
        }
    }

    /// <summary>Reads up to the blank line that ends the request head; what follows it in the same
    /// read is returned as the first bytes of the framed stream.</summary>
    private async Task<(string? Head, byte[] Leftover)> ReadHead(Stream stream, CancellationToken cancel)
    {
        var buffer = new byte[Options.MaxUpgradeRequestBytes];
        int filled = 0;
        while (filled < buffer.Length)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(filled), cancel).ConfigureAwait(false);
            if (n == 0)
                throw new IOException("client closed the connection");
            int searchFrom = Math.Max(0, filled - 3);
            filled += n;
            int end = buffer.AsSpan(searchFrom, filled - searchFrom).IndexOf(EndOfHead);
            if (end >= 0)
            {
                int headLength = searchFrom + end + EndOfHead.Length;
                return (Encoding.UTF8.GetString(buffer, 0, headLength - EndOfHead.Length), buffer[headLength..filled]);
            }
        }
        return (null, []);
    }
}
