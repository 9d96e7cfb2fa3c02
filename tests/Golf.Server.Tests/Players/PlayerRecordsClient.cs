using System.Collections.Concurrent;
using System.Net;
using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;
using Golf.TestSupport;

namespace Golf.Server.Tests;

/// <summary>
/// The game's wallet, unlocks, balls and tutorial registry against the local server over loopback:
/// the real connection handler logs in, initialises those managers from the init reply and applies
/// the pushes; the server keeps its files in a folder of its own, so a restart finds them again.
/// </summary>
public sealed class PlayerRecordsClient : IAsyncDisposable
{
    public readonly string folder = Directory.CreateTempSubdirectory("golf-players-").FullName;
    public readonly ConcurrentQueue<string> serverLog = new();
    private readonly HeadlessHost host = new();
    private readonly PlayerRecord? startingWallet;

    public PlayerRecordsClient(PlayerRecord? startingWallet = null)
    {
        this.startingWallet = startingWallet;
        new SceneObject("Canvas").AddComponent<Canvas>(); // for the popups the wallet's checks open
        Clock = new ManualClock();
        Settings.Open(Path.Combine(folder, "settings"));
        ModelText = ContentFolder.ReadAllText(ConfigurationService.DefaultResource);
        Model.instance = Model.FromJson(ModelText);
        ConnectionHandler.ClientOptions = new CarafeOptions { Timers = new ManualTimers(), Resolver = TestResolver.Fixed(IPAddress.Loopback) };
    }

    public string ModelText { get; }

    /// <summary>The server's clock for the chests' and deals' timers; it moves only when a test moves it.</summary>
    public ManualClock Clock { get; }

    public HeadlessHost Host => host;

    public LocalServer Server { get; private set; } = null!;

    public LoginResponse Login { get; private set; } = null!;

    public InitResponse Init { get; private set; } = null!;

    public long PlayerId => Login.Player.Id;

    public ConnectionHandler Handler => ConnectionHandler.Get();

    public LocalServer StartServer()
    {
        Server = LocalServer.Start(new LocalServer.Settings
        {
            Folder = Path.Combine(folder, "server"),
            Configuration = new ConfigurationService(ModelText),
            Log = serverLog.Enqueue,
            StartingWallet = startingWallet,
            Clock = Clock,
        });
        return Server;
    }

    /// <summary>Connects, logs in (with the auth id, or as a new player) and starts the managers as the game's start-up does.</summary>
    public void Start(string authId = "")
    {
        ConnectionHandler handler = Handler;
        handler.Init(new ConnectionConfig("localhost", (ushort)Server.Port, false, "/", false, false), null, null, null);
        Until(() => handler.GetState() == CarafeClient.State.CONNECTED, "the client connected");
        LoginResponse? login = null;
        handler.RegisterResponseCallback<LoginResponse>(r => login = r, this);
        handler.SendNotification(new LoginRequest { Id = authId, Name = "Ada" });
        Until(() => login is not null, "the login reply came");
        Login = login!;
        Player.Get().Init(Login.Player);
        InitResponse? init = null;
        handler.SendRequest<InitResponse>(new InitRequest(), r => init = r);
        Until(() => init is not null, "the init reply came");
        Init = init!;
        TutorialManager.Get().Init(Init);
        UnlocksManager.Get().Init(Init.Unlocks);
        GearManager.Get().Init(Init.Gear);
        ChestsManager.Get().Init(Init.Chests);
        ShopManager.Get().Init(Init.Shop);
        BallsManager.Get().Init(Init);
    }

    /// <summary>Runs the connection handler's frames until the condition holds.</summary>
    public void Until(Func<bool> condition, string what) => Eventually.True(() =>
    {
        Handler.Update();
        return condition();
    }, what);

    /// <summary>The server's answer to <see cref="PlayerRequest"/>: its record as it stands.</summary>
    public PlayerMessage Ask()
    {
        PlayerMessage? record = null;
        Handler.SendRequest<PlayerMessage>(new PlayerRequest(), r => record = r);
        Until(() => record is not null, "the record came");
        return record!;
    }

    /// <summary>Ends the client and the server, leaving the server's files; the game's managers go too.</summary>
    public async Task StopAll()
    {
        if (Server is null) return;
        Handler.Dispose();
        ConnectionHandler.ClearAsyncCallbacks();
        foreach (IDisposable manager in new IDisposable?[] { Player.instance, UnlocksManager.instance, BallsManager.instance, TutorialManager.instance, UIQueue.instance, GearManager.instance, ChestsManager.instance, ShopManager.instance }.OfType<IDisposable>())
            manager.Dispose();
        await Server.DisposeAsync();
        Server = null!;
    }

    public async ValueTask DisposeAsync()
    {
        await StopAll();
        WindowManager.instance?.Dispose();
        host.Dispose();
        ConnectionHandler.ClientOptions = CarafeOptions.Default;
        Model.instance = null;
        Settings.DeleteAll();
        Settings.Save();
        Directory.Delete(folder, recursive: true);
    }
}

/// <summary>A clock that stands still until moved (starts at a fixed date).</summary>
public sealed class ManualClock : TimeProvider
{
    private long ticks = new DateTimeOffset(2026, 1, 5, 10, 0, 0, TimeSpan.Zero).UtcTicks; // read from the server's threads

    public override DateTimeOffset GetUtcNow() => new(Interlocked.Read(ref ticks), TimeSpan.Zero);

    public void Advance(TimeSpan by) => Interlocked.Add(ref ticks, by.Ticks);
}
