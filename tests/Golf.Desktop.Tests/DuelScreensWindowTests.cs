/*
 * Runs each screen test as one real window run and judges it afterwards, first by the texts and
 * flags the windows hold, then by pixels of the screenshot. A test passes an opening callback to
 * Run, which builds the camera, canvas and backdrop template and adds a Driver. On its first frame
 * the Driver calls the callback, which sets up player and room state, pushes the windows and
 * returns a readiness check. The Driver polls that check each frame and quits shortly after it
 * passes. The state lives in singletons that outlast a run, so Dispose must clear it between
 * tests.
 */
using Com.Quillmoor.Convene.Messages;
using Golf.Platform;
using Golf.Platform.Raylib;

namespace Golf.Desktop.Tests;

/// <summary>
/// The duel's own screens from their templates in a real window: the matchmaking window once the
/// opponent is found and the fees are in the pot, the summary of a won duel once its animation has
/// played (both panels, their trophies and coins), and the pause menu over the match, dimming what is
/// under it.
/// </summary>
public sealed class DuelScreensWindowTests : IDisposable
{
    /// <summary>
    /// Matches the canvas scaler's reference resolution in Run, so the canvas scale is 1 and one
    /// canvas unit is one pixel. The probe coordinates in the tests rely on this; changing the size
    /// here alone would move every panel off its probe.
    /// </summary>
    private const int Width = 1280;
    private const int Height = 720;
    private const string BackdropPath = "Tests/Desktop/DuelBackdrop";
    private static readonly Color Backdrop = new(0.25f, 0.55f, 0.85f);
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test gets its own folder,
    /// and Dispose deletes it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("golf-duel-screens-").FullName;

    /// <summary>
    /// Runs after each test, passed or failed. Player, RoomState, ChestsManager and the pause
    /// menu's visibility flag are static, so values left in them would reach the next test in the
    /// process. The window manager goes first, while the state its windows were opened on is still
    /// there.
    /// </summary>
    public void Dispose()
    {
        WindowManager.instance?.Dispose();
        Player.Get().playerID = 0;
        RoomState room = RoomState.Get();
        (room.endRoundMessage, room.lastRoomInfo, room.previousRoomInfo, room.CurrentRoomId) = (null, null, null, null);
        ChestsManager.Get().postDuelReward = null;
        PauseMenuWindow.isVisible = false;
        RoomState.Get().Dispose();
        Backend.SetScreenSize(1280, 720);
        Directory.Delete(folder, recursive: true);
    }

    public sealed class BackdropConnector : Behaviour;

    /// <summary>
    /// Takes its look from the template that Run registers under the same path, so it can be pushed
    /// only inside a run.
    /// </summary>
    private sealed class BackdropWindow() : PassiveWindow<BackdropConnector>(BackdropPath, ESortLayer.MAIN);

    /// <summary>Plays the main loop's part for the window stack and ends the run a few frames after the screen is ready.</summary>
    private sealed class Driver : Behaviour
    {
        public Func<WindowManager, Func<bool>> open = _ => () => true;
        /// <summary>
        /// Null until the first Update, which uses that to tell whether the screens are already
        /// open.
        /// </summary>
        public Func<bool>? ready;
        /// <summary>
        /// The frame on which the check first passed, or -1 if it never did. Frames count from 1,
        /// so a test can take any value above 0 as success.
        /// </summary>
        public int readyAt = -1, frames;

        protected override void Update()
        {
            frames++;
            // The screens open on the first frame, once the canvas is live.
            if (ready is null)
            {
                WindowManager windows = WindowManager.Get();
                windows.Init(new Blend());
                ready = open(windows);
            }
            WindowManager.Get().Update();
            // The first half of the condition stops the polling once the check has passed. A check
            // that counts its own calls, as the summary test's does, is therefore called once a
            // frame and not again after it returns true.
            if (readyAt < 0 && ready()) readyAt = frames;
            // Lets the screen settle for ten more frames: a check that passes on frame 200 ends
            // the run on frame 210.
            if (readyAt >= 0 && frames >= readyAt + 10) Engine.RequestQuit();
        }

        protected override void LateUpdate() => WindowManager.Get().LateUpdate();
    }

    /// <summary>
    /// Blocks until the window closes, then returns the Driver so the test can read readyAt. If the
    /// screen never gets ready, the limit of 1200 frames (about 20 seconds at 60 a second) ends the
    /// run with readyAt still -1, and the test fails with its own message and does not hang.
    /// </summary>
    private static Driver Run(string shot, Func<WindowManager, Func<bool>> open)
    {
        Driver? driver = null;
        WindowHost.Run(new WindowOptions { Width = Width, Height = Height, Title = "Duel screens test", FrameLimit = 1200, ScreenshotPath = shot },
            new SceneFileSource(), () =>
            {
                Time.TargetFrameRate = 60;
                Model.ParseJson(ContentFolder.ReadAllText("config/model.json"));
                new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>().backgroundColor = Color.Black;
                var canvas = new SceneObject("Canvas");
                canvas.AddComponent<Canvas>();
                CanvasScaler scaler = canvas.AddComponent<CanvasScaler>();
                scaler.uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
                scaler.referenceResolution = new System.Numerics.Vector2(1280, 720);
                canvas.AddComponent<GraphicRaycaster>();
                new SceneObject("EventSystem").AddComponent<EventSystem>();
                Resources.RegisterTemplate(BackdropPath, root =>
                {
                    // Anchors at the two opposite corners with zero offsets stretch the image over
                    // the whole canvas, so any pixel no window covers shows the backdrop colour.
                    RectTransform rect = RectTransform.Ensure(root);
                    (rect.AnchorMin, rect.AnchorMax, rect.OffsetMin, rect.OffsetMax) = (System.Numerics.Vector2.Zero, System.Numerics.Vector2.One, default, default);
                    root.AddComponent<Image>().Color = Backdrop;
                    root.AddComponent<BackdropConnector>();
                });
                // Drops a manager left from an earlier run, so the Driver starts with an empty
                // window stack.
                WindowManager.instance?.Dispose();
                driver = new SceneObject("Driver").AddComponent<Driver>();
                // Set after the component is added, which is early enough because open is first
                // read in the Driver's first Update.
                driver.open = open;
            });
        return driver!;
    }

    /// <summary>
    /// Creates a scene object, so it is called from the opening callback, while the window is
    /// running. Ann has index 0 and leads 3 points to 1.
    /// </summary>
    private static (PlayerState Local, PlayerState Other, GameState Game) Match()
    {
        GameState game = new SceneObject("Game State").AddComponent<GameState>();
        var local = new PlayerState(0) { DisplayName = "Ann", shortTermGoalsPoints = 3 };
        var other = new PlayerState(1) { DisplayName = "Birdie Bot", isReplicant = true, shortTermGoalsPoints = 1 };
        game.playerStates.Add(local);
        game.playerStates.Add(other);
        return (local, other, game);
    }

    [Fact]
    public void The_summary_of_a_won_duel_shows_both_panels_the_pot_paid_and_then_the_emoji_panel()
    {
        // Setting the variable keeps the picture for a look by eye, since the default path lies in
        // the folder that Dispose deletes.
        string shot = Environment.GetEnvironmentVariable("GOLF_RESULT_SHOT") ?? Path.Combine(folder, "result.png");
        MatchResultWindow? window = null;
        Driver run = Run(shot, windows =>
        {
            (PlayerState local, PlayerState other, GameState game) = Match();
            // The id ties the local player to Ann's entries below: 5 is used in the room info and
            // in the round's winners, and 9 is the opponent in both.
            Player.Get().playerID = 5;
            game.isMultiplayer = true;
            game.matchResult = new MatchResult { winnerPlayer = local, loserPlayer = other };
            var info = new RoomInfoResponse { RoomId = 2 };
            info.Players.Add(new RoomPlayerMessage { Id = 5, Name = "Ann", Trophies = 320 });
            info.Players.Add(new RoomPlayerMessage { Id = 9, Name = "Birdie Bot", Trophies = 300 });
            RoomState room = RoomState.Get();
            (room.lastRoomInfo, room.previousRoomInfo, room.CurrentRoomId) = (info, info, 2);
            var end = new EndRoundMessage();
            // The numbers agree with the room info: 320 + 32 = 352 for the winner, and 300 - 16 =
            // 284 for the loser below.
            var mine = new RoundWinnerMessage { PlayerId = 5, IsWinner = true, Reward = 100, Trophies = 352, TrophiesDelta = 32 };
            mine.RewardItems.Add("21,false");
            end.Winners.Add(mine);
            end.Winners.Add(new RoundWinnerMessage { PlayerId = 9, Reward = 0, Trophies = 284, TrophiesDelta = -16 });
            room.endRoundMessage = end;
            windows.Push<BackdropWindow>();
            window = windows.Push<MatchResultWindow>();
            // Once it has played: the emoji picker opens and the opponent's emoji comes, both given time to pop in.
            int afterDone = 0;
            return () =>
            {
                if (!window.animationDone) return false;
                // Acts on the first call after the animation ends and passes on the 21st, 20
                // frames later. With the Driver's ten extra frames the picker and the bubble get
                // 30 frames, half a second at 60 a second.
                if (afterDone++ == 0)
                {
                    window.emojiManager!.TogglePicker();
                    window.emojiManager.OnEmojiReceived(new Com.Quillmoor.Plume.Golf.Messages.EmojiReceived { PlayerId = 9, EmojiId = 1, Window = 1 });
                }
                return afterDone > 20;
            };
        });
        Assert.True(run.readyAt > 0, "the summary's animation never ended");

        MatchResultConnector view = window!.connector!;
        Assert.Equal(("WINNER", "DEFEAT"), (view.playerInfo!.resultText!.Value, view.opponentInfo!.resultText!.Value));
        Assert.Equal(("352", "+32", "100"), (view.playerInfo.playerTrophiesText!.Value, view.playerInfo.playerTrophiesAddText!.Value, view.playerInfo.playerCoinText!.Value));
        Assert.Equal(("284", "-16"), (view.opponentInfo.playerTrophiesText!.Value, view.opponentInfo.playerTrophiesAddText!.Value));
        PngImage image = PngImage.Read(shot);
        CanvasShot.Probe(image, "the winner's panel", 330f - 200f, 360f + 40f + 150f, new Color(0.18f, 0.49f, 0.31f));
        CanvasShot.Probe(image, "the loser's panel", 1280f - 330f + 200f, 360f + 40f + 150f, new Color(0.49f, 0.23f, 0.18f));
        CanvasShot.Probe(image, "the background", 640f, 40f, new Color(0.12f, 0.37f, 0.23f));
        Assert.True(window.emojiManager!.emojiButton!.SceneObject.ActiveSelf);
        Assert.Equal(6, window.emojiManager.entries.Count);
        CanvasShot.Probe(image, "the emoji picker", 40f, 240f + 40f, new Color(0.06f, 0.15f, 0.24f));
        CanvasShot.Probe(image, "the opponent's emoji bubble", 640f + 420f - 50f, 360f - 150f, Color.White);
    }

    [Fact]
    public void Matchmaking_shows_both_players_and_the_fees_in_the_pot_when_the_loading_screen_comes_up()
    {
        string shot = Environment.GetEnvironmentVariable("GOLF_MATCHMAKING_SHOT") ?? Path.Combine(folder, "matchmaking.png");
        MatchmakingWindow? road = null;
        Driver run = Run(shot, windows =>
        {
            Player.Get().playerID = 5;
            Player.Get().playerName = "Ann";
            Player.Get().trophies = 320;
            // Overrides the fee loaded from the model file, so the expected pot is 2 x 50 = 100
            // whatever the file says. It has to come before Start, which enters room 2.
            Model.Get().GetRoomModel(2).entryFee = 50;
            windows.Push<BackdropWindow>();
            road = windows.Push<MatchmakingWindow>();
            road.Start(2, false);
            // Hands over the opponent directly, so no server is needed for the window to go on to
            // its loading stage.
            road.OnOpponentFound(new RoomPlayerMessage { Id = 9, Name = "Birdie Bot", Trophies = 300 });
            return () => road.stage == MatchmakingWindow.Stage.Loading;
        });
        Assert.True(run.readyAt > 0, "the loading screen never came up");

        MatchmakingConnector view = road!.connector!;
        // Both fees have left the players by now: each side counts down to 0 and the pot holds
        // 100.
        Assert.Equal(("0", "0", "100"), (view.playerCoinsText!.Value, view.opponentCoinsText!.Value, view.coinsSumText!.Value));
        Assert.Equal(("Ann", "320", "Birdie Bot", "300"), (view.playerName!.Value, view.playerTrophies!.Value, view.opponentName!.Value, view.opponentTrophies!.Value));
        PngImage image = PngImage.Read(shot);
        CanvasShot.Probe(image, "the window's background", 60f, 700f, new Color(0.12f, 0.31f, 0.47f));
        CanvasShot.Probe(image, "the pot's box", 640f - 80f, 360f - 60f + 30f, new Color(0.06f, 0.15f, 0.24f));
    }

    [Fact]
    public void The_pause_menu_opens_over_the_match_dimming_it_with_its_buttons_and_switches()
    {
        string shot = Environment.GetEnvironmentVariable("GOLF_PAUSE_SHOT") ?? Path.Combine(folder, "pause.png");
        PauseMenuWindow? menu = null;
        Driver run = Run(shot, windows =>
        {
            windows.Push<BackdropWindow>();
            menu = windows.Push<PauseMenuWindow>();
            return () => menu.IsOpenAnimationFinished;
        });
        Assert.True(run.readyAt > 0, "the pause menu never opened");

        // The flag is still set after the run because nothing closed the menu; Dispose clears it.
        Assert.True(PauseMenuWindow.isVisible);
        PngImage image = PngImage.Read(shot);
        // Black at alpha 160/255 leaves 1 - 160/255, about 0.37, of what is under it, so the
        // backdrop (0.25, 0.55, 0.85) becomes about (0.09, 0.20, 0.32). Alpha is put back to 1
        // because the window's pixel is opaque.
        Color dimmed = (Backdrop * (1f - 160f / 255f)).WithAlpha(1f);
        CanvasShot.Probe(image, "the match left of the menu", 100f, 360f, dimmed);
        CanvasShot.Probe(image, "the menu's body", 640f, 360f + 250f, new Color(0.96f, 0.95f, 0.87f));
        CanvasShot.Probe(image, "the forfeit button", 640f, 360f - 200f, new Color(0.75f, 0.22f, 0.17f));
    }
}
