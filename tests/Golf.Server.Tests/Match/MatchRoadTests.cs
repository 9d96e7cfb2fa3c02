/*
 * Runs the game's real windows and connection handler inside the test process against a local
 * server, from login to the HUD, the duel's end or the way back. The client moves only when a test
 * pumps it: Frame runs one step of connection, windows and scene, and Until repeats that until a
 * condition holds. InitializeAsync fills process-wide state (singletons, model, client options,
 * download cache) and DisposeAsync puts it back, so the class sits in a test collection, whose
 * tests do not run beside each other. Each test begins with LogIn, which the windows need before
 * they can join a room.
 */
using System.Collections.Concurrent;
using System.Net;
using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;
using Golf.Protocol;
using Golf.TestSupport;

namespace Golf.Server.Tests;

/// <summary>
/// The road into a bot duel against the local server: the game's matchmaking window joins arena 1,
/// takes the bot as its opponent with its clubs, loads "Managers" and the course, fetches the point
/// cloud, reports the load and, on the server's match start, starts the match and opens the HUD.
/// </summary>
[Collection(StarPointsCollection.Name)]
public sealed class MatchRoadTests : IAsyncLifetime
{
    /// <summary>
    /// Handed to the server's rooms and looked for again in the StartMatch message, which shows
    /// that the client plays on the seed the server gave.
    /// </summary>
    private const int Seed = 4242;
    private readonly string folder = Directory.CreateTempSubdirectory("golf-road-").FullName;
    /// <summary>
    /// A concurrent queue, because the server logs from its own threads while a test searches or
    /// joins the lines.
    /// </summary>
    private readonly ConcurrentQueue<string> serverLog = new();
    private LocalServer server = null!;
    private HeadlessHost host = null!;
    /// <summary>
    /// Set by the callback that LogIn registers, so it stays null until a Frame delivers the
    /// server's match start.
    /// </summary>
    private StartMatch? started;

    /// <summary>
    /// xUnit runs this before each test on a new instance. The order matters: old singletons go
    /// before the callback table is emptied, and the server starts before the download address is
    /// built, since that needs its port.
    /// </summary>
    public Task InitializeAsync()
    {
        // Managers left by earlier tests registered their push handlers in a table since cleared.
        AllSingletons.DisposeAll();
        ConnectionHandler.ClearAsyncCallbacks();
        MessageCodeMap.Init(GolfMessagesReflection.Descriptor);
        Settings.Open(Path.Combine(folder, "settings"));
        string model = ContentFolder.ReadAllText(ConfigurationService.DefaultResource);
        // The client's model and the server's configuration come from the same text, so values
        // such as the turn time agree on both sides.
        Model.instance = Model.FromJson(model);
        server = LocalServer.Start(new LocalServer.Settings
        {
            Folder = Path.Combine(folder, "server"),
            Configuration = new ConfigurationService(model),
            Log = serverLog.Enqueue,
            Rooms = new RoomOptions { BotWait = TimeSpan.Zero, FirstSeat = 0, Seed = Seed },
        });
        // The handler connects to "localhost" by name; the fixed resolver turns that into the
        // loopback address without a real lookup.
        ConnectionHandler.ClientOptions = new CarafeOptions { Timers = new ManualTimers(), Resolver = TestResolver.Fixed(IPAddress.Loopback) };
        // The game's downloads from this server, into a cache of this test's own.
        LevelDownloads.Shared = new LevelDownloads($"http://127.0.0.1:{server.Port}", Path.Combine(folder, "cache"));
        host = new HeadlessHost(new SceneFileSource());
        return Task.CompletedTask;
    }

    /// <summary>
    /// Takes the client down before the server, then resets each static that the setup or a match
    /// may have changed, so that the next test in this process starts from the defaults.
    /// </summary>
    public async Task DisposeAsync()
    {
        host.Dispose();
        QuitManager.isQuitting = false;
        ConnectionHandler.Get().Dispose();
        ConnectionHandler.ClearAsyncCallbacks();
        ConnectionHandler.ClientOptions = CarafeOptions.Default;
        AllSingletons.DisposeAll();
        Replication.IsReplicationEnabled = false;
        Replication.HasFullOwnership = false;
        LevelDownloads.Shared = null!;
        // The server keeps its files under the test's folder, so it has to end before the folder
        // is deleted.
        await server.DisposeAsync();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // a file may still be held for a moment
        }
    }

    // One frame of the game: the connection handler first, as the main loop runs it, then the scene.
    private void Frame()
    {
        ConnectionHandler.Get().Update();
        WindowManager.Get().Update();
        // Game time moves a sixtieth of a second per call, however long the call really takes.
        host.Step(1d / 60d);
    }

    /// <summary>
    /// Pumps at most 3000 frames, which is 50 seconds of game time, and fails with the server's
    /// log. The condition is evaluated again after the loop, so it must stay true once it has been
    /// met.
    /// </summary>
    private void Until(Func<bool> condition, string what)
    {
        for (int i = 0; i < 3000 && !condition(); i++)
        {
            Frame();
            // Frames run faster than real time, so every 50th one yields 5 ms to the server's
            // threads: 60 pauses, or 300 ms, over a full run.
            if (i % 50 == 49) Thread.Sleep(5);
        }
        Assert.True(condition(), what + "\n" + string.Join("\n", serverLog));
    }

    /// <summary>
    /// Brings the client to the state the windows expect: Start scene loaded, a canvas present,
    /// connected, and Player and RoomState filled from the login reply. Returns the id the server
    /// gave the player.
    /// </summary>
    private long LogIn()
    {
        SceneOperation start = SceneManager.LoadSceneAsync("Start");
        Assert.True(host.RunUntil(() => start.IsDone, 50));
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        // The matches load other scenes later; without this the canvas would go with the Start
        // scene.
        SceneManager.DontDestroyOnLoad(canvas);
        ConnectionHandler handler = ConnectionHandler.Get();
        handler.Init(new ConnectionConfig("localhost", (ushort)server.Port, false, "/", false, false), null, null, null);
        Until(() => handler.GetState() == CarafeClient.State.CONNECTED, "the client connected");
        LoginResponse? login = null;
        // Registered before the request is sent, so the reply cannot come in with no callback to
        // take it.
        handler.RegisterResponseCallback<LoginResponse>(r => login = r, this);
        handler.SendNotification(new LoginRequest { Name = "Ada", GameId = "a" });
        Until(() => login is not null, "the login reply came");
        Player.Get().Init(login!.Player);
        RoomState.Get().PlayerId = login.Player.Id;
        // Registered now, before any room is joined, because with a bot wait of zero the match
        // start can follow soon after the join.
        handler.RegisterResponseCallback<StartMatch>(m => started = m, this);
        return login.Player.Id;
    }

    [Fact]
    public void Play_on_the_main_screen_leads_through_matchmaking_to_a_started_bot_duel_on_the_rooms_course_under_the_HUD()
    {
        long me = LogIn();
        WindowManager.Get().Push<MainScreenWindow>().Start();
        MainScreenWindow main = WindowManager.Get().GetWindow<MainScreenWindow>()!;
        main.roomSelectionView.rooms.Single(room => room.roomID == 1).OnClickPlayButton();
        MatchmakingWindow road = WindowManager.Get().GetWindow<MatchmakingWindow>()!;
        Assert.NotNull(road);

        // From the click on, the test only pumps frames; the matchmaking window makes each further
        // step itself.
        Until(() => WindowManager.Get().IsCurrentWindow<MatchHudWindow>(), "the HUD took over");

        Assert.Equal(MatchmakingWindow.Stage.HandedOver, road.stage);
        Assert.Null(WindowManager.Get().GetWindow<MatchmakingWindow>());
        Assert.NotNull(MatchDecks.opponentInfo);
        // The server's answer filled the course's cloud when the course opened (from content/bots' seed).
        Assert.Null(PointCloudManager.cloudPointsResponse);
        Assert.True(PointCloudManager.Instance!.Cloud!.PointTree.Count > 0);
        Assert.Equal("Course01", LevelManager.CurrentLevel!.SceneName);
        Assert.True(RoomState.Get().InRoom);
        Assert.Equal(Seed, started!.Seed);

        // The HUD can be the current window before the match flow has built its players, hence a
        // second wait.
        Until(() => GameState.Instance is { IsPlaying: true }, "the flow built the players");
        GameState game = GameState.Instance!;
        Assert.Equal(GameState.Mode.DuelWithBot, game.mode);
        Assert.False(Replication.IsReplicationEnabled);
        // The human has seat 0 (FirstSeat), so its id comes first and the bot is the start
        // message's second player.
        Assert.Equal([me, started.Players[1].PlayerId], game.playerStates.Select(p => p.PlayerId));
        Assert.Equal([false, true], game.playerStates.Select(p => p.IsRobot));
        Assert.Same(game.playerStates[0], GameState.LocalPlayer);
        Assert.Equal(Model.Get().GetRoomModel(1).turnTime, game.moveTimeInSeconds);
        Assert.NotNull(MinigameWindow.Find()?.ballWidget);
    }

    [Fact]
    public void Arena_3_downloads_its_course_from_the_server_with_the_bar_filling_to_a_half_then_whole_and_reports_the_load()
    {
        long me = LogIn();
        // Written straight into the server's records, before the window asks to join arena 3.
        server.Records.SetCurrentArena(me, 3);
        WindowManager.Get().Push<MainScreenWindow>().Start();
        MatchmakingWindow road = WindowManager.Get().Push<MatchmakingWindow>();
        road.Start(3, false);
        // The progress values seen while loading, without repeats in a row: frames showing 0, 0.5,
        // 0.5, 1 leave 0, 0.5, 1.
        var bar = new List<float>();
        (string, string, string)? coins = null;
        // Latches to true on the first matching log line. The comparison is with the whole text,
        // so it has to be kept equal to the message the client logs.
        bool cloudMissing = false;
        void OnLog(string message, string stack, Golf.Platform.LogType type) => cloudMissing |= message == "Missing cloud points response";
        Golf.Platform.Log.MessageReceived += OnLog;

        Until(() =>
        {
            // Sampled inside the condition because Until evaluates it once before each frame,
            // which catches values that last a single frame.
            if (road.stage == MatchmakingWindow.Stage.Loading && (bar.Count == 0 || bar[^1] != road.progress)) bar.Add(road.progress);
            if (road.stage == MatchmakingWindow.Stage.Loading && road.connector is { } view)
                coins ??= (view.playerCoinsText!.Value, view.opponentCoinsText!.Value, view.coinsSumText!.Value);
            return WindowManager.Get().IsCurrentWindow<MatchHudWindow>();
        }, "the HUD took over");

        Assert.Equal("Course03", LevelManager.CurrentLevel!.SceneName);
        Assert.True(File.Exists(LevelDownloads.Shared.CacheFileOf("Course03")), "the course was not kept in the cache");
        Assert.Contains(serverLog, line => line.Contains("GET /levels/Course03", StringComparison.Ordinal) && line.EndsWith(" 200", StringComparison.Ordinal));
        // Equal to its own sorted copy, so the bar never ran backwards.
        Assert.Equal(bar.Order(), bar);
        Assert.Contains(0.5f, bar);
        Assert.Equal(1f, bar[^1]);
        Golf.Platform.Log.MessageReceived -= OnLog;
        // The course's bot cloud came before the course opened, which took it into its cloud.
        Assert.False(cloudMissing, "the course opened without its bot cloud");
        Assert.Equal("Course03", PointCloudManager.Instance!.currentScene);
        Assert.Null(PointCloudManager.cloudPointsResponse);
        // The report travels to the server after the HUD has opened, so the test waits for the
        // server's log line.
        Until(() => serverLog.Any(line => line.Contains("level loaded in", StringComparison.Ordinal)), "the load was reported");
        // Both fees (150 each) went into the pot before the load.
        Assert.Equal(("0", "0", "300"), coins);
    }

    /// <summary>
    /// Plays the whole duel: scripted shots for the human, the bot's own play for the other side,
    /// until the game's job is finished.
    /// </summary>
    [Fact]
    public void A_bot_duel_on_the_local_server_plays_to_its_end_with_the_bot_s_own_turns_and_knowledge()
    {
        LogIn();
        GameState.scriptedShots = true; // the human's turns: the straight shot at the hole
        try
        {
            WindowManager.Get().Push<MatchmakingWindow>().Start(1, false);
            Until(() => GameState.Instance is { IsPlaying: true }, "the flow built the players");
            GameState game = GameState.Instance!;
            PlayerState bot = game.playerStates.Single(player => player.IsRobot);
            // The server seeded the course's cloud from content/bots: the bot starts with knowledge.
            Assert.True(PointCloudManager.Instance!.Cloud!.PointTree.Count > 0);
            Robot robot = SceneLookup.Find<Robot>()!;
            GearUpgradeModel? club = null;
            // Up to 36,000 frames, ten minutes of game time. Until gives up after 50 seconds of
            // it, too short for a whole duel, so the loop is written out here.
            for (int i = 0; i < 60 * 60 * 10 && !game.job.IsFinished; i++)
            {
                Frame();
                // Keeps the first club the robot takes up, as the field is read only while the
                // duel runs.
                club ??= robot.club;
                if (i % 50 == 49) Thread.Sleep(1);
            }
            Assert.True(game.job.IsFinished, "the duel did not end\n" + string.Join("\n", serverLog));
            // Logged in, the bot's club is its opponent bag's: the bot preset's, as the server described it.
            Assert.NotNull(club);
            Assert.Contains(MatchDecks.opponentInfo!.Bag, info => info.ModelId == club!.gearId && info.Level == club.level);
            Assert.True(bot.NumPlayedTurns >= 1);
            // Shows that the bot's turn ends, played out on the client, were reported to the
            // server.
            Assert.Contains(server.Reports.All(), report => report is BotTurnEnd);
            Assert.True(game.matchResult.IsDecided);
            Assert.Contains(game.playerStates, player => player.IsInTheHole);
            Console.WriteLine($"bot duel on Course01: the bot played {bot.NumPlayedTurns} turns (holed: {bot.IsInTheHole}), the human's straight shots {GameState.LocalPlayer!.NumPlayedTurns} (holed: {GameState.LocalPlayer.IsInTheHole})");
        }
        finally
        {
            // The flag is static and would script the shots of later tests too, so it is cleared
            // even when an assertion fails.
            GameState.scriptedShots = false;
        }
    }

    [Fact]
    public void Back_before_an_opponent_is_found_leaves_the_room_and_closes_the_window_on_the_servers_answer()
    {
        LogIn();
        WindowManager.Get().Push<MainScreenWindow>().Start();
        MatchmakingWindow road = WindowManager.Get().Push<MatchmakingWindow>();
        road.Start(1, false);
        // Clicked before a single frame has been pumped: whatever the server has already sent is
        // still unread, so the window cannot have an opponent yet.
        road.OnBackButtonClick();

        // The click alone does not close the window; the stage changes once the server's answer
        // has been pumped in.
        Until(() => road.stage == MatchmakingWindow.Stage.Closed, "the leave was answered");
        Assert.True(WindowManager.Get().IsCurrentWindow<MainScreenWindow>());
        Assert.False(RoomState.Get().InRoom);
    }
}
