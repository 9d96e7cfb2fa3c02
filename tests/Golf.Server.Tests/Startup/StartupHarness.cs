using System.Collections.Concurrent;
using Com.Quillmoor.Convene.Messages;
using Golf.Platform;
using Golf.TestSupport;

namespace Golf.Server.Tests;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StartupCollection
{
    public const string Name = "start-up (the first scene, the connection handler and the headless runtime)";
}

/// <summary>
/// The game's own start against a server on loopback: a data folder of its own (settings and session
/// logs), the first scene "Initial" loaded into a headless runtime whose clock moves only when a test
/// says so, and the game's process-wide state put back between runs. The server is the local server
/// put together as the game's desktop puts it, or one whose dispatcher a test fills.
/// </summary>
public sealed class StartupHarness : IAsyncDisposable
{
    public readonly string folder = Directory.CreateTempSubdirectory("golf-startup-").FullName;
    public readonly ConcurrentQueue<(string Message, LogType Type)> log = new();
    private readonly RecordingTrackerBackend performance = new();
    private HeadlessHost? host;
    private IAsyncDisposable? server;

    public StartupHarness()
    {
        AppDataFolder.Override(folder);
        Settings.Open(Path.Combine(folder, "settings"));
        Log.MessageReceived += Capture;
    }

    /// <summary>The tracker events of every run so far, as "Id name=value ...".</summary>
    public List<string> performanceEvents
    {
        get
        {
            lock (performance.events) return performance.events.ToList();
        }
    }

    public HeadlessHost Host => host ?? throw new InvalidOperationException("the game was not started");

    public int Port { get; private set; }

    public string ServerFolder => Path.Combine(folder, "server");

    /// <summary>The configuration the servers serve: ours, or the text a test made of it.</summary>
    public string ModelText { get; set; } = ContentFolder.ReadAllText(ConfigurationService.DefaultResource);

    /// <summary>Starts the local server as the desktop does (on <paramref name="port"/>, 0: a free one), its rooms as asked.</summary>
    public LocalServer StartLocalServer(int port = 0, RoomOptions? rooms = null)
    {
        var local = LocalServer.Start(new LocalServer.Settings
        {
            Port = port,
            Folder = ServerFolder,
            Configuration = new ConfigurationService(ModelText),
            Log = line => log.Enqueue(("server: " + line, LogType.Log)),
            Rooms = rooms ?? new RoomOptions(),
        });
        server = local;
        Port = local.Port;
        return local;
    }

    /// <summary>
    /// Starts a server with accounts, login and the configuration of the local server, and then what
    /// <paramref name="more"/> registers (which replaces a route of the same message).
    /// </summary>
    public GameServer StartServer(Func<MessageDispatcher, MessageDispatcher> more, int minimumVersion = 0, int port = 0, bool modelOverHttp = true)
    {
        var accounts = AccountStore.InMemory();
        GameServer? started = null;
        var logins = new LoginService(accounts, () => ConfigurationService.ModelUrl(started!.Port), _ => { });
        var configuration = new ConfigurationService(ModelText);
        MessageDispatcher dispatcher = more(new InitService(logins, minimumVersion).AddTo(logins.AddTo(configuration.AddTo(new MessageDispatcher(_ => { })))));
        started = new GameServer(new GameServerOptions { Port = port, Log = _ => { }, Http = modelOverHttp ? configuration.AddTo(new HttpEndpoints()) : new HttpEndpoints() }, dispatcher).Start();
        server = new Owned(started, accounts);
        Port = started.Port;
        return started;
    }

    /// <summary>A bot seated at once, the human playing first, the match's draws from a fixed seed.</summary>
    public static RoomOptions BotDuelRooms() => new() { BotWait = TimeSpan.Zero, FirstSeat = 0, Seed = 4242 };

    /// <summary>
    /// A player past the consent popups starts the game against the local server with these rooms
    /// and plays the first arena from the main screen; its turns play themselves (scripted shots).
    /// The duel is under way from here: <see cref="Play"/> waits for what it brings.
    /// </summary>
    public LocalServer StartBotDuel(RoomOptions rooms)
    {
        Settings.SetInt(Constants.GDPR_SEEN, 1);
        Settings.SetInt(Constants.PRIVACY_UPDATE_SEEN, 1);
        LocalServer local = StartLocalServer(rooms: rooms);
        GameState.scriptedShots = true;
        StartGame();
        Until(IsTop<MainScreenWindow>, "the main screen opened");
        Windows.GetWindow<MainScreenWindow>()!.roomSelectionView.rooms.Single(room => room.roomID == 1).OnClickPlayButton();
        return local;
    }

    public async Task StopServer()
    {
        if (server is not null) await server.DisposeAsync();
        server = null;
    }

    /// <summary>
    /// Starts the game as its desktop does against the server started last: the persistent start
    /// objects (the level manager among them), then "Initial", whose main loop takes it from there.
    /// </summary>
    public void StartGame(bool httpModel = true)
    {
        GameLoop.StartConfig = new ConnectionConfig("127.0.0.1", (ushort)Port, false, "/", false, httpModel);
        host = new HeadlessHost(new SceneFileSource());
        SceneOperation persistent = SceneManager.LoadSceneAsync("Start", LoadSceneMode.Additive);
        Assert.True(host.RunUntil(() => persistent.IsDone, 20, 0), "the start objects loaded");
        Assert.Equal(OperationStatus.Succeeded, persistent.Status);
        SceneOperation load = SceneManager.LoadSceneAsync(GameRestart.StartScene);
        Assert.True(host.RunUntil(() => load.IsDone, 20, 0), "Initial loaded");
        Assert.Equal(OperationStatus.Succeeded, load.Status);
        Assert.NotNull(SceneLookup.Find<PerformanceTracker>());
        performance.Attach();
    }

    /// <summary>Ends the game's run (as its window closing would) and forgets every manager, keeping the data folder.</summary>
    public void EndGame()
    {
        host?.Dispose();
        host = null;
        GameMemory.Forget();
    }

    /// <summary>Runs frames without moving the clock until condition holds (what the server sends takes real time).</summary>
    public void Until(Func<bool> condition, string what) =>
        Eventually.True(() =>
        {
            Host.Step(0);
            return condition();
        }, what);

    /// <summary>Runs frames of a sixtieth of a second until condition holds (the game's clock moves, while the server's answers take their real time).</summary>
    public void Play(Func<bool> condition, string what) =>
        Eventually.True(() =>
        {
            Host.Step(1d / 60d);
            return condition();
        }, what);

    /// <summary>Runs frames without moving the clock for a while, and checks that condition never held.</summary>
    public void Never(Func<bool> condition, string what) =>
        Eventually.Never(() =>
        {
            Host.Step(0);
            return condition();
        }, what);

    public static WindowManager Windows => WindowManager.Get();

    public static bool IsTop<T>() where T : IWindowStackElement => Windows.IsCurrentWindow<T>();

    public LoginWindow Login => Windows.GetWindow<LoginWindow>() ?? throw new InvalidOperationException("no login window");

    /// <summary>The log lines so far that contain text.</summary>
    public List<string> Lines(string text) => log.Where(entry => entry.Message.Contains(text, StringComparison.Ordinal)).Select(entry => entry.Message).ToList();

    public List<string> Errors => log.Where(entry => entry.Type is LogType.Error or LogType.Exception).Select(entry => entry.Message).ToList();

    public async ValueTask DisposeAsync()
    {
        EndGame();
        GameState.scriptedShots = false;
        await StopServer();
        Log.MessageReceived -= Capture;
        GameLoop.StartConfig = null;
        AppDataFolder.Override(null);
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // the log writer may still hold its file for a moment: a temporary folder left behind
        }
    }

    private void Capture(string message, string stackTrace, LogType type) => log.Enqueue((message, type));


    private sealed class Owned(GameServer server, AccountStore accounts) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync()
        {
            await server.DisposeAsync();
            accounts.Dispose();
        }
    }
}
