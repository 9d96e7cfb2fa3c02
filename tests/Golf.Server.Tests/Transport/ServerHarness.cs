using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography.X509Certificates;
using Golf.Protocol;
using Golf.TestSupport;

namespace Golf.Server.Tests;

/// <summary>A server on loopback with an <see cref="EchoHandler"/>, the clients a test makes
/// against it, and the log lines of both.</summary>
public sealed class ServerHarness : IAsyncDisposable
{
    private readonly List<IDisposable> owned = new();

    private ServerHarness(GameServer server, EchoHandler handler, ConcurrentQueue<string> log)
    {
        Server = server;
        Handler = handler;
        Log = log;
    }

    public GameServer Server { get; }

    public EchoHandler Handler { get; }

    /// <summary>Lines the server and the harness's clients logged.</summary>
    public ConcurrentQueue<string> Log { get; }

    public static ServerHarness Start(X509Certificate2? certificate = null, X509Certificate2Collection? chain = null,
        ITimerService? serverTimers = null, TimeSpan? sessionExpiry = null, GameServerOptions? settings = null)
    {
        var log = new ConcurrentQueue<string>();
        var handler = new EchoHandler();
        var server = new GameServer((settings ?? new GameServerOptions()) with
        {
            Certificate = certificate,
            CertificateChain = chain,
            Timers = serverTimers ?? SystemTimerService.Instance,
            SessionExpiry = sessionExpiry ?? TimeSpan.FromMinutes(5),
            Log = line => log.Enqueue("server: " + line),
        }, handler).Start();
        return new ServerHarness(server, handler, log);
    }

    /// <summary>A started client of this server (or of a proxy in front of it on <paramref name="port"/>).</summary>
    public CarafeClient Client(ITimerService timers, int? port = null, bool encrypted = false,
        IReadOnlyList<byte[]>? pins = null, X509Certificate2Collection? roots = null, long? maxQueuedBytes = null)
    {
        var client = new CarafeClient("localhost", (ushort)(port ?? Server.Port), encrypted, pins, "/", 10, new CarafeOptions
        {
            MaxQueuedBytes = maxQueuedBytes ?? CarafeOptions.Default.MaxQueuedBytes,
            Timers = timers,
            Resolver = TestResolver.Fixed(IPAddress.Loopback),
            TrustedRoots = roots,
            Log = line => Log.Enqueue("client: " + line),
        });
        owned.Add(client);
        client.Start();
        return client;
    }

    public static void WaitConnected(Client client) =>
        Eventually.True(() => client.GetState() == CarafeClient.State.CONNECTED, "the client connected");

    /// <summary>Polls (as the game thread does) until a frame arrives.</summary>
    public static Frame NextFrame(Client client)
    {
        Frame? frame = null;
        Eventually.True(() => (frame = client.PollNextFrame()) != null, "a frame arrived");
        return frame!;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var item in owned)
            item.Dispose();
        await Server.DisposeAsync();
    }
}
