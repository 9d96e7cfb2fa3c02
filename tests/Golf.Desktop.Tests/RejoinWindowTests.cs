using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;
using Golf.Platform.Raylib;
using Golf.Server;
using Golf.TestSupport;

namespace Golf.Desktop.Tests;

/// <summary>
/// A bot duel left in the middle and taken up again in a real window: the game plays its first turn
/// headless against a local server and stops as a killed game would; started again on its data
/// folder in a window, it logs in as the same player and shows the duel again, the HUD over the
/// course with the ball where it rested. The last frame is photographed.
/// </summary>
public sealed class RejoinWindowTests : IAsyncLifetime
{
    private readonly string folder = Directory.CreateTempSubdirectory("golf-rejoin-window-").FullName;
    private readonly LocalServer server;

    public RejoinWindowTests()
    {
        // From what a new process would start with, whatever an earlier test left (its windows, its player).
        GameProcess.ForgetAll();
        server = LocalServer.Start(new LocalServer.Settings
        {
            Folder = Path.Combine(folder, "server"),
            Configuration = new ConfigurationService(ContentFolder.ReadAllText(ConfigurationService.DefaultResource)),
            Log = _ => { },
            Rooms = new RoomOptions { BotWait = TimeSpan.Zero, FirstSeat = 0, Seed = 4242 },
        });
        AppDataFolder.Override(Path.Combine(folder, "data"));
        Settings.Open(Path.Combine(folder, "data", "settings"));
        Settings.SetInt(Constants.GDPR_SEEN, 1);
        Settings.SetInt(Constants.PRIVACY_UPDATE_SEEN, 1);
        GameLoop.StartConfig = new ConnectionConfig("127.0.0.1", (ushort)server.Port, false, "/", false, true);
    }

    public Task InitializeAsync() => Task.CompletedTask;

    // Through xunit's lifetime: it does not call a test class's DisposeAsync, and the server, its
    // address and the settings would outlive the test into the next one's game.
    public async Task DisposeAsync()
    {
        // The next test starts as a new process would: on no store of this test's (a first scene
        // here would find its consent given and log in).
        GameProcess.ForgetAll();
        Backend.SetScreenSize(1280, 720);
        await server.DisposeAsync();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // a log file may still be held for a moment
        }
    }

    // Frames each wait may take before the test gives up on it: a stalled duel fails, it does not hang the run.
    private const int WaitFrames = 600;

    // The first run, headless: from the main screen into arena 1's bot duel, until the player's ball
    // rests on the course and the server has heard of it.
    private long PlayTheFirstTurnAndStop()
    {
        using var host = new HeadlessHost(new LevelSceneSource(new SceneFileSource()));
        var start = new SceneObject("Game Start").AddComponent<GameStart>();
        void Step(Func<bool> condition, string what)
        {
            for (int i = 0; i < WaitFrames && !condition(); i++)
            {
                // At the game's own pace: the server's answers and the loads take their real time,
                // which a loaded machine stretches.
                host.Step(1d / 30d);
                Thread.Sleep(30);
            }
            Assert.True(condition(), $"gave up after {WaitFrames} frames waiting for {what} (top window {TopWindow()}, failure {start.Failure})");
        }
        Step(() => start.Failure is not null || WindowManager.Get().IsCurrentWindow<MainScreenWindow>(), "the main screen");
        Assert.True(start.Failure is null, start.Failure);
        WindowManager.Get().GetWindow<MainScreenWindow>()!.roomSelectionView.rooms.Single(room => room.roomID == 1).OnClickPlayButton();
        Step(() => GameState.LocalPlayer is { HasBall: true }, "the first turn's ball");
        Step(() => server.Reports.All().OfType<BallSelect>().Any()
                   && server.Reports.CourseStates.All().Any(update => update.BallPosition is not null), "the server to hear of the first turn's ball");
        long player = Player.Get().playerID;
        // A player in a duel is past the first-time tutorial, which would come before a rejoin.
        server.Records.FinishTutorial(player, tutorialId: 2, showNumber: 1);
        return player;
    }

    private static string TopWindow() => WindowManager.Get().Current?.GetType().Name ?? "none";

    [Fact]
    public void A_duel_taken_up_again_after_the_game_stopped_shows_its_course_under_the_HUD()
    {
        GameState.scriptedShots = true;
        long player = PlayTheFirstTurnAndStop();
        // Started again on the same data folder and server: the game's memory is gone.
        GameMemory.Forget();
        GameState.scriptedShots = false; // the photograph shows the duel as it stands

        string shot = Path.Combine(folder, "rejoined.png");
        GameStart? start = null;
        int waited = 0;
        bool gaveUp = false;
        bool Rejoined() => GameState.LocalPlayer is { HasBall: true } && WindowManager.Get().IsCurrentWindow<MatchHudWindow>();
        WindowHost.Run(new WindowOptions
        {
            Width = 960,
            Height = 540,
            Title = "Rejoin window test",
            FrameLimit = 120,
            FrameStep = 1d / 60d,
            ScreenshotPath = shot,
            // Bounded: a rejoin that never shows its HUD ends the run with the frame it stalled on.
            Ready = () =>
            {
                if (start?.Failure is not null || RoomState.instance?.rejoinFailure is not null || Rejoined()) return true;
                if (++waited <= WaitFrames) return false;
                gaveUp = true;
                Engine.RequestQuit();
                return true;
            },
        }, new LevelSceneSource(new SceneFileSource()), () => start = new SceneObject("Game Start").AddComponent<GameStart>());

        Assert.False(gaveUp, $"gave up after {WaitFrames} frames waiting for the rejoined duel's HUD with the ball (top window {TopWindow()}, ball {GameState.LocalPlayer?.HasBall})");
        Assert.Null(start!.Failure);
        Assert.Equal(player, Player.Get().playerID);
        Assert.Null(RoomState.Get().rejoinFailure);
        Assert.True(WindowManager.Get().IsCurrentWindow<MatchHudWindow>(), "the HUD is up");
        if (Environment.GetEnvironmentVariable("GOLF_REJOIN_SHOT") is { } keep) File.Copy(shot, keep, overwrite: true);
        PngImage image = PngImage.Read(shot);
        Assert.Equal((960, 540), (image.Width, image.Height));
        // The main screen under the duel is hidden with its bars: where their buttons and plaques stood
        // (the bottom bar's promo, gear, shop, clan and home; the top bar between the HUD's panels), the
        // lawn around the course shows, a light yellow-green where the bars are dark or blue-green.
        foreach ((int x, int y) in new[] { (150, 490), (300, 510), (650, 500), (810, 490), (480, 525), (340, 40), (620, 40) })
            Assert.True(Colours.Classify(image[x, y]) == Surface.Turf && image[x, y].R > 70, $"({x}, {y}) is {image[x, y]}, not the lawn");
    }
}
