using System.Numerics;
using Golf.Platform;
using Golf.Platform.Raylib;

namespace Golf.Desktop.Tests;

/// <summary>
/// The match HUD of a bot duel on the first course in a real window, opened as
/// <see cref="BotDuelWindow"/> opens it (the local player first, against a bot; the HUD pushed with
/// the room). Photographed at the local player's turn start while the club strip shows, and during a
/// pull by xdotool from the ball with ten and a half seconds of the move left, so the countdown runs.
/// </summary>
public sealed class MatchHudWindowTests : IDisposable
{
    private const int Width = BotDuelWindow.Width, Height = BotDuelWindow.Height;
    private const string Title = "golf-hud";
    private readonly string folder = Environment.GetEnvironmentVariable("GOLF_HUD_SHOTS") ?? Directory.CreateTempSubdirectory("golf-hud-").FullName;

    public void Dispose()
    {
        BotDuelWindow.Reset();
        if (Environment.GetEnvironmentVariable("GOLF_HUD_SHOTS") is null) Directory.Delete(folder, recursive: true);
    }

    private sealed class Outcome
    {
        public string? Failure;
        public bool TurnShot, PullShot, StripAtTurn, CountdownAtPull, CameraButtonAtTurn, SettingsAtTurn;
        public string LevelName = "", Par = "", Bet = "", PlayerName = "", OpponentName = "";
    }

    /// <summary>
    /// Opens the duel once the course is in; confirms the local player's ball, photographs its turn's
    /// start while the club strip shows, then leaves it ten and a half seconds and drags from the ball.
    /// </summary>
    private sealed class Script : Behaviour
    {
        public Outcome outcome = null!;
        public string folder = "";
        private readonly CourseLoad load = new("Course01");
        private MinigameWindow? hud;
        private XdotoolScript? xdotool;
        private int frames, stepFrames, step = -1, waitFrames;

        /// <summary>What each step waits for, named in the failure when it waits too long.</summary>
        private static readonly string[] Awaited =
        [
            "the course to load",
            "the local player's turn with its ball, the HUD shown and the club strip open",
            "the club strip to close and the ball to calm down",
            "the xdotool drag from the ball to end",
            "the frames before the release",
            "the frames after the release",
        ];

        /// <summary>
        /// Frames any one step may wait, and the whole run: the slowest step (the presentation, the
        /// first turn's banner and the strip) takes about 240 of the run's 320 at thirty frames a second;
        /// the drag's xdotool commands may take a few hundred on a loaded machine.
        /// </summary>
        public const int StepFrames = 500, RunFrames = 900;

        protected override void Update()
        {
            if (++stepFrames > StepFrames || ++frames > RunFrames) Fail($"waited {(frames > RunFrames ? RunFrames : StepFrames)} frames for {Awaited[step + 1]}: {State()}");
            if (hud is null)
            {
                if (load.Error is { } error) Fail(error);
                else if (load.Loaded()) Open();
                return;
            }
            xdotool?.Advance();
            if (xdotool?.Error is { } failed) Fail(failed);
            if (GameState.Instance is not { } state) return;
            BotDuelWindow.GiveStarterClubs(state);
            if (GameState.CurrentPlayer is not { IsBluePlayer: true } player) return;
            WindowManager.Get().GetWindow<GameBallPickerWindow>()?.OnOk();
            MinigameWindowConnector view = hud.connector!;
            if (--waitFrames > 0) return;
            switch (step)
            {
                case 0 when player.HasBall && hud.isUIShown && player.playerInfo.clubSelection is { IsVisibile: true }:
                    outcome.StripAtTurn = true;
                    outcome.CameraButtonAtTurn = view.cameraButton!.SceneObject.ActiveInHierarchy;
                    outcome.SettingsAtTurn = view.settingsButtton!.SceneObject.ActiveInHierarchy && view.settingsButtton.Interactable;
                    outcome.LevelName = view.levelNameText!.Value;
                    outcome.Par = view.parText!.Value;
                    outcome.Bet = view.betCoinsText!.Value;
                    outcome.PlayerName = hud.playerInfo.playerNameText!.Value;
                    outcome.OpponentName = hud.opponentInfo.playerNameText!.Value;
                    Shoot("1-turn");
                    outcome.TurnShot = true;
                    Next(1);
                    break;
                case 1 when !player.playerInfo.clubSelection!.SceneObject.ActiveSelf && player.BallMovement is { HasCalmedDown: true }:
                    // Ten and a half seconds left in the move: the countdown starts.
                    state.moveStartedTime = Time.UnscaledTime - (state.moveTimeInSeconds - 10.5f);
                    Vector3 ball = player.Ball!.Transform.Position;
                    Vector2 screen = CameraManager.WorldToScreenLocation(ball);
                    Vector2 pixel = new(screen.X, Height - screen.Y);
                    var press = new List<string> { "mousemove", "--window", "%1" };
                    press.AddRange(At(pixel));
                    press.AddRange(["sleep", "0.15", "mousedown", "1", "sleep", "0.1"]);
                    for (int i = 1; i <= 5; i++) press.AddRange(["mousemove", "--window", "%1", .. At(pixel + new Vector2(0f, 24f * i)), "sleep", "0.1"]);
                    xdotool = XdotoolScript.Start(Title, press, out string? error);
                    if (xdotool is null) Fail(error!);
                    Next(2);
                    break;
                case 2 when xdotool is not { HasExited: true }:
                    // The move's clock holds at ten and a half seconds while xdotool, slow on a loaded
                    // machine, drags: the turn must not run out before the pull is photographed.
                    state.moveStartedTime = Time.UnscaledTime - (state.moveTimeInSeconds - 10.5f);
                    break;
                case 2:
                    outcome.CountdownAtPull = hud.isTimerPulsing;
                    if (SceneLookup.Find<Pull>() is not { IsPulling: true }) Fail("the drag from the ball started no pull");
                    Shoot("2-pull");
                    outcome.PullShot = true;
                    Next(3);
                    waitFrames = 3;
                    break;
                case 3:
                    xdotool = XdotoolScript.Start(Title, ["mouseup", "1"], out _);
                    Next(4);
                    waitFrames = 10;
                    break;
                case 4:
                    Engine.RequestQuit();
                    break;
            }
        }

        private void Next(int next)
        {
            step = next;
            stepFrames = 0;
        }

        private string State() =>
            $"player {GameState.Instance?.currentPlayerIndex} (ball {GameState.CurrentPlayer?.HasBall}), ui {hud?.isUIShown}, strip {GameState.CurrentPlayer?.playerInfo.clubSelection?.IsVisibile}, top window {WindowManager.Get().Current?.GetType().Name}";

        private static string[] At(Vector2 pixel) => [((int)pixel.X).ToString(), ((int)pixel.Y).ToString()];

        private void Shoot(string name) => WindowHost.CaptureNextFrame(Path.Combine(folder, name + ".png"));

        private void Open()
        {
            hud = BotDuelWindow.Open();
            if (hud is null) Fail("no HUD");
            Next(0);
        }

        private void Fail(string why)
        {
            outcome.Failure ??= why;
            Engine.RequestQuit();
        }
    }

    [Fact]
    public void A_bot_duel_s_hud_shows_both_panels_the_bet_par_and_level_at_a_turn_s_start_and_the_countdown_during_a_pull()
    {
        var outcome = new Outcome();
        WindowHost.Run(new WindowOptions { Width = Width, Height = Height, Title = Title, FrameLimit = Script.RunFrames + 60, FrameStep = 1d / 30d, ScreenshotPath = Path.Combine(folder, "last.png") }, new SceneFileSource(), () =>
        {
            Time.TargetFrameRate = 60;
            GC.KeepAlive(typeof(Level).Assembly);
            SceneManager.LoadSceneAsync("Start").Completed += _ =>
            {
                Script script = new SceneObject("Match").AddComponent<Script>();
                script.outcome = outcome;
                script.folder = folder;
            };
        });
        Assert.True(outcome.Failure is null, outcome.Failure);
        Assert.True(outcome.TurnShot && outcome.PullShot);
        Assert.Equal(("Ann", "Sandy"), (outcome.PlayerName, outcome.OpponentName));
        Assert.Equal(("Green Start", "PAR 2", "100"), (outcome.LevelName, outcome.Par, outcome.Bet));
        Assert.True(outcome.StripAtTurn && outcome.CameraButtonAtTurn && outcome.SettingsAtTurn);
        Assert.True(outcome.CountdownAtPull, "the countdown did not run during the pull");
        PngImage turn = PngImage.Read(Path.Combine(folder, "1-turn.png"));
        PngImage pull = PngImage.Read(Path.Combine(folder, "2-pull.png"));
        // The countdown badge's red disc under the top centre, during the pull only.
        static bool Red((byte R, byte G, byte B) p) => p.R > 200 && p.G < 120 && p.B < 120;
        var badge = new Vector2(640, 160);
        Assert.True(CourseWindow.CountNear(pull, badge, 20, Red) > 300, "no countdown badge during the pull");
        Assert.True(CourseWindow.CountNear(turn, badge, 20, Red) < 50, "a countdown badge at the turn's start");
    }
}
