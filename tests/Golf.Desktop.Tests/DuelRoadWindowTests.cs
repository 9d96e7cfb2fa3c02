using System.Numerics;
using Golf.Platform;
using Golf.Platform.Raylib;
using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Protocol;
using Golf.Server;
using Xunit.Abstractions;

namespace Golf.Desktop.Tests;

/// <summary>
/// The whole road of a player in the window, from a fresh start to a duel's result: the consent
/// popup's accept, the home view's duel button and the first arena's play are clicked with the
/// mouse (xdotool, in step with the frames); matchmaking seats the bot at once, the developer's
/// scripted shots play the player's turns (at eight times the game's speed), and the duel ends on the result window with the
/// server's word, which names the winner this client decided. Screenshots of the main screen, the
/// duel and the result are checked.
/// </summary>
public sealed class DuelRoadWindowTests(ITestOutputHelper output) : IDisposable
{
    private const string Title = "golf duel road";
    private const int Width = 1280, Height = 720;
    private readonly string folder = Directory.CreateTempSubdirectory("golf-duel-road-").FullName;

    public void Dispose()
    {
        GameState.scriptedShots = false;
        GameLoop.StartConfig = null;
        QuitManager.isQuitting = false;
        ConnectionHandler.instance?.Dispose();
        AllSingletons.DisposeAll();
        AppDataFolder.Override(null);
        Model.instance = null;
        Backend.SetScreenSize(1280, 720);
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // the session log may still be held a moment
        }
    }

    private sealed class Outcome
    {
        public string? failure;
        public readonly List<string> stages = [];
        public bool clientDecided, forfeit;
        public Vector2 duelButtonAt;
        public long? clientWinner, serverWinner;
        public int turnsPlayed;
        // Each wait the road went through, with the frame it began on.
        public readonly List<string> waits = [];
    }

    private enum Stage { Consent, Home, Arenas, Duel, Result, Done }

    /// <summary>
    /// Walks the road: waits for each screen to settle, clicks its button, photographs the milestones.
    /// Every wait names what it waits for and fails once that has not changed for <see cref="WaitLimit"/>
    /// frames, so a stalled screen, turn or server fails the test with one line instead of hanging it.
    /// </summary>
    private sealed class Road : Behaviour
    {
        // Frames a screen must be ready before its button is clicked (its show animation played).
        private const int SettleFrames = 45;

        // Frames one wait may last: a screen's load and show, a click, one turn at eight times the speed.
        private const int WaitLimit = 600;

        // Frames the bot's turn may last up to its shot: its search is bounded by predictions per drawn
        // frame, not by game time, so the eightfold speed does not shorten it.
        private const int BotShotLimit = 1800;

        // Frames the whole road may last, however its waits move on (the first course's duel is a few turns).
        private const int FrameLimit = 7200;

        public Outcome outcome = null!;
        public string mainShot = "", pickerShot = "", duelShot = "", resultShot = "";
        private Stage stage;
        private int frames, readyFrames, waitedFrames;
        private string awaiting = "";
        private bool duelPhotographed, pickerPhotographed;
        private int pickerFrames;
        private int quitAt = -1;
        private bool listening;
        private readonly TimeScaleMultiplier fastForward = new() { mult = 8f };
        private EndRoundMessage? serverEnd;
        private bool startHeard;
        private MatchResult? decided;
        private XdotoolScript? click;
        private string clicking = "";

        protected override void Awake() => SceneManager.DontDestroyOnLoad(SceneObject);

        protected override void Update()
        {
            if (stage == Stage.Done)
            {
                // A few frames more, so the result's screenshot is written before the window closes.
                if (quitAt < 0) quitAt = frames + 10;
                else if (++frames >= quitAt) Engine.RequestQuit();
                return;
            }
            if (++frames > FrameLimit)
            {
                Fail($"the road took more than {FrameLimit} frames, last waiting for {awaiting}");
                return;
            }
            if (click is not null)
            {
                Await($"xdotool's click on {clicking}");
                click.Advance();
                if (click.Error is not null) Fail($"{click.Error} (clicking {clicking})");
                if (!click.HasExited) return;
                click = null;
            }
            switch (stage)
            {
                case Stage.Consent:
                    Await("the consent popup's accept button");
                    if (Settled(WindowManager.instance?.Current is GDPRPopup { connector.acceptButton: { IsActiveAndEnabled: true } accept } ? accept : null) is { } consent)
                        Next(Stage.Home, consent, "the consent's accept");
                    break;
                case Stage.Home:
                    Await("the home view's duel button");
                    if (Settled(MainScreenWindow.IsHomeScreen && WindowManager.instance?.Current is MainScreenWindow { homeScreenView.connector.duelButton: { IsActiveAndEnabled: true } duel } ? duel : null) is { } duelButton)
                    {
                        WindowHost.CaptureNextFrame(mainShot);
                        outcome.duelButtonAt = Centre(duelButton);
                        Next(Stage.Arenas, duelButton, "the duel button");
                    }
                    break;
                case Stage.Arenas:
                    Button? play = MainScreenWindow.Get() is { } screen && screen.IsViewVisible(VIEW_TYPE.Room) && !RoomSelectionView.isDuringUnlockAnimation
                        ? screen.roomSelectionView.rooms.FirstOrDefault(room => room.roomID == 1)?.connector?.playButton : null;
                    // What the arena view shows is part of the wait, so a card stuck half-way says so.
                    Await("arena 1's play button (" + (MainScreenWindow.Get() is not { } shown ? "no main screen"
                        : $"room view {shown.IsViewVisible(VIEW_TYPE.Room)}, unlocking {RoomSelectionView.isDuringUnlockAnimation}, "
                          + (play is null ? "no play button" : $"active {play.IsActiveAndEnabled}, interactable {play.Interactable}, on screen {OnScreen(play)}")) + ")");
                    if (Settled(play is { IsActiveAndEnabled: true, Interactable: true } && OnScreen(play) ? play : null) is { } first)
                        Next(Stage.Duel, first, "arena 1's play");
                    break;
                case Stage.Duel:
                    PlayDuel();
                    break;
                case Stage.Result:
                    Await("the server's end of the duel beside the result window");
                    if (Settled(serverEnd is not null && WindowManager.instance?.GetWindow<MatchResultWindow>() is not null ? serverEnd : null) is not { } end) break;
                    outcome.serverWinner = end.Winners.FirstOrDefault(static w => w.IsWinner)?.PlayerId;
                    outcome.clientDecided = decided?.IsDecided ?? false;
                    outcome.clientWinner = decided?.winnerPlayer?.PlayerId;
                    outcome.forfeit = decided?.isForfeited ?? false;
                    stage = Stage.Done;
                    WindowHost.CaptureNextFrame(resultShot);
                    break;
            }
        }

        // From arena 1's play to the result window: matchmaking, the course, each turn in its own wait.
        private void PlayDuel()
        {
            if (!listening && MessageCodeMap.isInitialized)
            {
                // The server's end of the duel, heard beside the result window (which reads it for itself).
                ConnectionHandler.Get()
                    .RegisterResponseCallback<EndRoundMessage>(message => serverEnd = message, this)
                    .RegisterResponseCallback<StartMatch>(_ => startHeard = true, this);
                listening = true;
            }
            if (WindowManager.instance?.GetWindow<MatchResultWindow>() is not null)
            {
                SceneLookup.Find<TimeScaleManager>()?.RemoveMult(fastForward);
                outcome.stages.Add("result window");
                stage = Stage.Result;
                return;
            }
            if (SceneLookup.Find<GameState>() is not { IsPlaying: true } game)
            {
                // Each step of matchmaking (the opponent asked for, presented, the course loading) is a wait of its own.
                Await(decided is not null ? "the result window after the duel"
                    : WindowManager.instance?.GetWindow<MatchmakingWindow>() is { } matchmaking
                        ? $"the duel to start (matchmaking {matchmaking.stage}, the server's start {(startHeard ? "heard" : "not heard")})"
                        : "the duel to start (the match's players, matchmaking gone)");
                return;
            }
            // The result window unloads the match, its controller with it: its outcome is kept from here.
            decided = game.matchResult;
            // The duel plays eight times as fast: the same fixed physics steps, an eighth of the frames drawn.
            // A ball picker keeps the game's own speed: the bot's shows for two or three seconds only.
            fastForward.mult = WindowManager.instance?.Current is GameBallPickerWindow ? 1f : 8f;
            SceneLookup.Find<TimeScaleManager>()?.Add(fastForward);
            outcome.turnsPlayed = game.turn;
            // A turn is two waits: up to its shot (the bot's search and show), then the ball's roll.
            bool botToShoot = !game.IsResultDecided && !game.shotMade && GameState.CurrentPlayer is { IsRobot: true };
            Await(game.IsResultDecided ? "the decided duel to close"
                : $"turn {game.turn} to end ({(GameState.CurrentPlayer is { } player ? player.IsRobot ? "the bot's" : "this player's" : "nobody's")}, {(game.shotMade ? "shot made" : "no shot yet")})",
                botToShoot ? BotShotLimit : WaitLimit);
            // The bot's ball picker, once its choice is marked and shown.
            pickerFrames = WindowManager.instance?.Current is GameBallPickerWindow { IsFlying: false } ? pickerFrames + 1 : 0;
            if (!pickerPhotographed && pickerFrames == 15)
            {
                pickerPhotographed = true;
                WindowHost.CaptureNextFrame(pickerShot);
            }
            if (!duelPhotographed && game.turn >= 1 && WindowManager.instance?.Current is MatchHudWindow)
            {
                duelPhotographed = true;
                WindowHost.CaptureNextFrame(duelShot);
            }
        }

        // Names the current wait: a new one starts its count, the same one fails once it lasts too long.
        private void Await(string what, int limit = WaitLimit)
        {
            if (what != awaiting)
            {
                awaiting = what;
                waitedFrames = 0;
                outcome.waits.Add($"{frames}: {what}");
            }
            else if (++waitedFrames > limit) Fail($"waited {limit} frames for {what}");
        }

        // The button once it has been ready for a while, else null.
        private T? Settled<T>(T? ready) where T : class
        {
            readyFrames = ready is null ? 0 : readyFrames + 1;
            return readyFrames >= SettleFrames ? ready : null;
        }

        private void Next(Stage next, Component button, string name)
        {
            if (stage == Stage.Done) return;
            clicking = name;
            outcome.stages.Add(stage.ToString().ToLowerInvariant());
            readyFrames = 0;
            stage = next;
            Vector2 at = Centre(button);
            click = XdotoolScript.Start(Title,
                ["mousemove", "--window", "%1", ((int)at.X).ToString(), ((int)(Height - at.Y)).ToString(), "sleep", "0.2", "mousedown", "1", "sleep", "0.15", "mouseup", "1", "sleep", "0.1"],
                out string? error);
            if (click is null) Fail(error ?? "xdotool did not start");
        }

        private static Vector2 Centre(Component element)
        {
            var corners = new Vector3[4];
            ((RectTransform)element.Transform).GetWorldCorners(corners);
            return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
        }

        private static bool OnScreen(Component element) => Centre(element) is { X: > 40f and < Width - 40f, Y: > 40f and < Height - 40f };

        private void Fail(string why)
        {
            outcome.failure ??= why;
            stage = Stage.Done;
            Engine.RequestQuit();
        }
    }

    private static bool IsCourseGreen((byte R, byte G, byte B) c) => c.G > c.R + 30 && c.G > c.B + 30;

    [Fact]
    public async Task A_fresh_player_goes_from_the_consent_through_the_first_arena_to_a_scripted_bot_duel_and_its_result()
    {
        string data = Path.Combine(folder, "data");
        string mainShot = Environment.GetEnvironmentVariable("GOLF_ROAD_MAIN_SHOT") ?? Path.Combine(folder, "main.png");
        string duelShot = Environment.GetEnvironmentVariable("GOLF_ROAD_DUEL_SHOT") ?? Path.Combine(folder, "duel.png");
        string pickerShot = Environment.GetEnvironmentVariable("GOLF_ROAD_PICKER_SHOT") ?? Path.Combine(folder, "picker.png");
        string resultShot = Environment.GetEnvironmentVariable("GOLF_ROAD_RESULT_SHOT") ?? Path.Combine(folder, "result.png");
        DataFolder.Use(data);
        // A fresh start: what earlier window tests of this process left behind goes, as a restart
        // of the game drops it (the managers, the push handlers of windows long gone, the hub's flags).
        AllSingletons.DisposeAll();
        ConnectionHandler.ClearAsyncCallbacks();
        RoomSelectionView.isDuringUnlockAnimation = false;
        MainScreenWindow.instance = null;
        var outcome = new Outcome();
        var serverLog = new System.Collections.Concurrent.ConcurrentQueue<string>();
        LocalServer server = LocalServer.Start(new LocalServer.Settings
        {
            Folder = Path.Combine(data, ServerOptions.Subfolder),
            Configuration = ConfigurationService.FromFile(null),
            // Also into the game's session log, as the desktop's embedded server writes it.
            Log = line =>
            {
                serverLog.Enqueue(line);
                Log.Info("server: " + line);
            },
            Rooms = new RoomOptions { BotWait = TimeSpan.Zero, FirstSeat = 0 },
        });
        try
        {
            LevelDownloads.Shared = new LevelDownloads($"http://127.0.0.1:{server.Port}", DataFolder.Cache(data)) { ShippedFolder = ContentFolder.Resolve(Program.ShippedLevels) };
            GameLoop.StartConfig = new ConnectionConfig("127.0.0.1", (ushort)server.Port, false, "/", false, true);
            GameState.scriptedShots = true;
            WindowHost.Run(new WindowOptions { Width = Width, Height = Height, Title = Title, FrameStep = 1d / 60d, ScreenshotPath = Path.Combine(folder, "last.png") },
                new LevelSceneSource(new SceneFileSource()), () =>
                {
                    new SceneObject("Game Start").AddComponent<GameStart>();
                    Road road = new SceneObject("Road").AddComponent<Road>();
                    road.outcome = outcome;
                    road.mainShot = mainShot;
                    road.duelShot = duelShot;
                    road.pickerShot = pickerShot;
                    road.resultShot = resultShot;
                });
        }
        finally
        {
            await server.DisposeAsync();
        }

        foreach (string wait in outcome.waits) output.WriteLine(wait);
        if (outcome.failure is not null)
        {
            // What the game and its server said last tells where a stalled road stood.
            foreach (string log in Directory.EnumerateFiles(folder, "LogFile_*.log", SearchOption.AllDirectories))
                foreach (string line in File.ReadLines(log).TakeLast(120)) output.WriteLine(line);
        }
        Assert.True(outcome.failure is null, $"{outcome.failure} (stages passed: {string.Join(", ", outcome.stages)})");
        Assert.Equal(["consent", "home", "arenas", "result window"], outcome.stages);
        Assert.True(outcome.turnsPlayed >= 1, "the duel ended before a turn was played");
        Assert.Contains(serverLog, line => line.StartsWith("duel in room", StringComparison.Ordinal)
            && (line.Contains(" wins", StringComparison.Ordinal) || line.EndsWith(": a draw", StringComparison.Ordinal)));
        // This client decided the duel, and the server named the same winner (or none, on a draw).
        Assert.True(outcome.clientDecided, "the result window opened on an undecided duel");
        Assert.False(outcome.forfeit);
        Assert.Equal(outcome.clientWinner, outcome.serverWinner);

        // The main screen before the duel, the course under the match HUD, the result over the course.
        PngImage main = PngImage.Read(mainShot), duel = PngImage.Read(duelShot), result = PngImage.Read(resultShot);
        // Left of its label: the button itself.
        (byte R, byte G, byte B) duelButton = main[(int)outcome.duelButtonAt.X - 110, Height - 1 - (int)outcome.duelButtonAt.Y];
        Assert.True(duelButton is { R: > 190, G: > 140, B: < 130 }, $"the main screen's duel button at {outcome.duelButtonAt} is {duelButton}, not gold");
        // The bot's picker in its opponent look over the lower part of the course.
        Assert.True(File.Exists(pickerShot), "the bot's ball picker was never photographed");
        PngImage picker = PngImage.Read(pickerShot);
        Assert.True(IsCourseGreen(picker[300, 300]), $"no course above the picker: {picker[300, 300]}");
        Assert.True(picker[620, 540] is { R: > 200, G: > 190, B: > 170 }, $"no picker panel at the bottom: {picker[620, 540]}");
        Assert.True(IsCourseGreen(duel[300, 400]), $"no course under the HUD: {duel[300, 400]}");
        int differing = 0;
        for (int y = 200; y < 520; y += 4)
            for (int x = 400; x < 880; x += 4)
            {
                (byte R, byte G, byte B) p = duel[x, y], q = result[x, y];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60) differing++;
            }
        Assert.True(differing > 500, $"the result window does not show over the middle of the screen ({differing} samples differ)");
    }
}
