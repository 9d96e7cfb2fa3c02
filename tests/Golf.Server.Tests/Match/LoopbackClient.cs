using System.Net;
using Golf.Platform;
using Golf.TestSupport;

namespace Golf.Server.Tests;

/// <summary>
/// A local server on loopback with the game's real, process-wide connection handler as its client
/// and a headless runtime beside it: what the match tests share. Dispose ends all three.
/// </summary>
public sealed class LoopbackClient : IAsyncDisposable
{
    private LoopbackClient(GameServer server, HeadlessHost host)
    {
        Server = server;
        Host = host;
    }

    public GameServer Server { get; }

    public HeadlessHost Host { get; }

    /// <summary>Starts a server whose dispatcher <paramref name="handlers"/> fills, and the runtime.</summary>
    public static LoopbackClient Start(Func<MessageDispatcher, MessageDispatcher> handlers)
    {
        var server = new GameServer(new GameServerOptions { Log = _ => { } }, handlers(new MessageDispatcher(_ => { }))).Start();
        ConnectionHandler.ClientOptions = new CarafeOptions { Timers = new ManualTimers(), Resolver = TestResolver.Fixed(IPAddress.Loopback) };
        return new LoopbackClient(server, new HeadlessHost());
    }

    /// <summary>Connects the connection handler to the server and waits until it is connected.</summary>
    public ConnectionHandler Connect()
    {
        var handler = ConnectionHandler.Get();
        handler.Init(new ConnectionConfig("localhost", (ushort)Server.Port, false, "/", false, false), null, null, null);
        Eventually.True(() =>
        {
            handler.Update();
            return handler.GetState() == CarafeClient.State.CONNECTED;
        }, "the client connected");
        return handler;
    }

    public async ValueTask DisposeAsync()
    {
        Host.Dispose();
        ConnectionHandler.Get().Dispose();
        ConnectionHandler.ClearAsyncCallbacks();
        ConnectionHandler.ClientOptions = CarafeOptions.Default;
        await Server.DisposeAsync();
    }
}
