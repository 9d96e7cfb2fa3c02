/*
 * Plays one shot in a real window, with a component inside the loaded scene acting as both player
 * and witness. WindowHost.Run returns only when the engine has quit, so the assertions come after
 * the last frame. Script.Update is a state machine: a step starts an xdotool run or reads the
 * game's state, and the next step begins once that run has exited and any frame delay is spent.
 * Script and test share one Outcome object, which Script fills and the test judges, starting with
 * Failure because the other fields mean little once it is set.
 */
using System.Numerics;
using Golf.Platform;
using Golf.Platform.Raylib;

namespace Golf.Desktop.Tests;

/// <summary>
/// The first shot played by hand on our first course, with real pointer input from xdotool: a press
/// on the ball (where the game reports it), half a second of dragging away, a release, a click on
/// the course while the pendulum swings. Photographed at each step.
/// </summary>
public sealed class PullShotWindowTests : IDisposable
{
    private const int Width = 960, Height = 540;
    /// <summary>
    /// Names the window and is also handed to XdotoolScript, so both uses must keep the same text
    /// for the pointer to reach this window.
    /// </summary>
    private const string Title = "golf-pull-shot";
    private readonly string folder = Directory.CreateTempSubdirectory("golf-pull-").FullName;

    public void Dispose()
    {
        // The screen size and Model.instance are static and outlive this test, so they are put
        // back for whichever test runs next.
        Backend.SetScreenSize(1280, 720);
        Model.instance = null;
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>What the game saw at each step.</summary>
    private sealed class Outcome
    {
        public string? Failure;
        public Vector2 BallPixel;
        public bool Pulling, GuidelineDrawn, MeterShown;
        public float PullPower;
        public bool PendulumOpen, TimeFrozen;
        /// <summary>
        /// The start and pendulum positions must agree within 0.01; rest minus start is the shot's
        /// travel.
        /// </summary>
        public Vector3 BallAtPendulum, BallAtStart, BallAtRest;
        public bool Hit, Stopped;
        /// <summary>
        /// Read while the button is still held. The test wants its dot product with the normalised
        /// travel above 0.5, which for a unit vector means within 60 degrees.
        /// </summary>
        public Vector3 Aim;
    }

    /// <summary>Sets the match up once the course is in, then walks the steps, each after its xdotool run has ended.</summary>
    private sealed class Script : Behaviour
    {
        public Outcome outcome = null!;
        public string folder = "";
        private BallMovementControl? ball;
        private readonly CourseLoad load = new("Course01");
        private XdotoolScript? xdotool;
        /// <summary>
        /// frames counts Updates from set-up on and bounds the whole script. waitFrames delays the
        /// next step: a value of 3 skips two Updates and acts on the third, as it is decremented
        /// before it is compared.
        /// </summary>
        private int step, frames, waitFrames;
        private float frozenAt;

        /// <summary>
        /// Tried on each Update until it returns true. False means that the course is still
        /// loading, that its load failed and the run is ending, or that the start location or
        /// canvas cannot be found yet.
        /// </summary>
        private bool SetUp()
        {
            if (!load.Loaded())
            {
                if (load.Error is { } error) Fail(error);
                return false;
            }
            if (SceneManager.FindObjectOfType<StartLocation>() is not { } startLocation || Canvas.Root is not { } canvas) return false;
            ball = CourseWindow.HandPlayedMatch(SceneObject, startLocation, canvas);
            GameState state = GameState.Instance!;
            PlayerState player = state.playerStates[0];
            state.BeginPlayerTurn(0);
            GameState.InitPlayerCamera(player);
            return true;
        }

        /// <summary>
        /// Fractions are cut off, not rounded: (481.7, 300.2) gives "481" and "300".
        /// </summary>
        private static string[] At(Vector2 pixel) => [((int)pixel.X).ToString(), ((int)pixel.Y).ToString()];

        private void Run(IEnumerable<string> arguments)
        {
            xdotool = XdotoolScript.Start(Title, arguments, out string? error);
            if (xdotool is null) Fail(error!);
        }

        private void Fail(string why)
        {
            outcome.Failure = why;
            Engine.RequestQuit();
        }

        /// <summary>
        /// The picture is of the coming frame, not the current one, so a step that changes the view
        /// soon afterwards has to wait a few frames first.
        /// </summary>
        private void Shoot(string name) => WindowHost.CaptureNextFrame(Path.Combine(folder, name + ".png"));

        protected override void Update()
        {
            if (ball is null && !SetUp()) return;
            frames++;
            if (frames > 2400) Fail($"the script stalled at step {step}");
            xdotool?.Advance();
            if (xdotool?.Error is { } failed) Fail(failed);
            // No step runs while xdotool is working, and the short circuit keeps waitFrames from
            // counting down until it has exited.
            if (xdotool is { HasExited: false } || --waitFrames > 0) return;
            Pull pull = SceneLookup.Find<Pull>()!;
            Guideline guideline = SceneLookup.Find<Guideline>()!;
            PullInput input = SceneLookup.Find<PullInput>()!;
            BallWidget widget = MinigameWindow.Find()!.ballWidget!;
            switch (step)
            {
                // Until 90 frames have passed and the ball is calm no case matches, and the next
                // Update tries again.
                case 0 when frames > 90 && ball!.HasCalmedDown:
                    // The ball's pixel as the game reports it (top-left origin for xdotool).
                    Vector2 screen = CameraManager.WorldToScreenLocation(ball.Transform.Position);
                    // The game's screen y grows upward and xdotool's downward: with a Height of
                    // 540, a y of 200 becomes 340.
                    outcome.BallPixel = new Vector2(screen.X, Height - screen.Y);
                    outcome.BallAtStart = ball.Transform.Position;
                    Shoot("1-idle");
                    var press = new List<string> { "mousemove", "--window", "%1" };
                    press.AddRange(At(outcome.BallPixel));
                    press.AddRange(["sleep", "0.15", "mousedown", "1", "sleep", "0.1"]);
                    // Five moves of 26 pixels, 130 in all, straight down. No mouseup follows, so
                    // the pull is still held when step 1 reads it.
                    for (int i = 1; i <= 5; i++) press.AddRange(["mousemove", "--window", "%1", .. At(outcome.BallPixel + new Vector2(0f, 26f * i)), "sleep", "0.1"]);
                    Run(press);
                    step = 1;
                    break;
                case 1:
                    outcome.Pulling = pull.IsPulling;
                    outcome.PullPower = pull.state.normalizedPower;
                    // A line needs two points before anything of it can be seen.
                    outcome.GuidelineDrawn = guideline.line!.positionCount > 1;
                    outcome.MeterShown = widget.powerMeter!.SceneObject.ActiveInHierarchy;
                    outcome.Aim = pull.state.flatDirection;
                    Shoot("2-pull");
                    step = 2;
                    waitFrames = 3;
                    break;
                case 2:
                    Run(["mouseup", "1", "sleep", "0.5"]);
                    step = 3;
                    break;
                case 3:
                    outcome.PendulumOpen = widget.pendulum!.isPendulumPhase && input.isPendulumAction;
                    outcome.BallAtPendulum = ball!.Transform.Position;
                    frozenAt = Time.GameTime;
                    Shoot("3-pendulum");
                    step = 4;
                    waitFrames = 20;
                    break;
                case 4:
                    // Compared exactly, with no tolerance: a single frame's time added during the
                    // 20-frame wait would make the two differ.
                    outcome.TimeFrozen = Time.GameTime == frozenAt;
                    // Clicks at (816, 108), in the upper right of the window, holding the button
                    // for 0.1 seconds so that press and release fall on different frames.
                    Run(["mousemove", "--window", "%1", .. At(new Vector2(Width * 0.85f, Height * 0.2f)), "sleep", "0.15", "mousedown", "1", "sleep", "0.1", "mouseup", "1", "sleep", "0.2"]);
                    step = 5;
                    break;
                case 5:
                    // Written again on each Update until the hit is seen, so the value kept comes
                    // from the frame where DidInitialHit is first found true.
                    outcome.Stopped = widget.pendulum!.paused;
                    if (!ball!.DidInitialHit) return;
                    outcome.Hit = true;
                    step = 6;
                    waitFrames = 30;
                    break;
                // Past frame 2000 the position is taken even if the ball still moves, ahead of the
                // stall limit at 2400.
                case 6 when ball!.HasCalmedDown || frames > 2000:
                    outcome.BallAtRest = ball.Transform.Position;
                    Shoot("4-after");
                    step = 7;
                    waitFrames = 3;
                    break;
                case 7:
                    Engine.RequestQuit();
                    break;
            }
        }
    }

    [Fact]
    public void A_drag_from_the_ball_opens_the_pendulum_and_a_click_on_the_course_plays_the_shot_away_from_the_drag()
    {
        var outcome = new Outcome();
        // The limit of 3000 frames lies above the script's own 2400, which leaves room for loading
        // and lets a stalled step report its number.
        WindowHost.Run(new WindowOptions { Width = Width, Height = Height, Title = Title, FrameLimit = 3000, FrameStep = 1d / 60d, ScreenshotPath = Path.Combine(folder, "last.png") }, new SceneFileSource(), () =>
        {
            Time.TargetFrameRate = 60;
            // Touching Level loads its assembly before the scene is requested; passing it to
            // KeepAlive makes use of the value.
            GC.KeepAlive(typeof(Level).Assembly);
            SceneManager.LoadSceneAsync("Start").Completed += _ =>
            {
                Script script = new SceneObject("Match").AddComponent<Script>();
                script.outcome = outcome;
                script.folder = folder;
            };
        });
        Assert.Null(outcome.Failure);
        Assert.True(outcome.Pulling, "the press on the ball started a pull");
        Assert.InRange(outcome.PullPower, 0.05f, 1f);
        Assert.True(outcome.GuidelineDrawn, "the guideline shows");
        Assert.True(outcome.MeterShown, "the power meter shows");
        Assert.True(outcome.PendulumOpen, "the release opened the pendulum");
        Assert.True(outcome.TimeFrozen, "game time stands still while the pendulum swings");
        Assert.True(Vector3.Distance(outcome.BallAtStart, outcome.BallAtPendulum) < 0.01f, "the ball stays still until the hit");
        Assert.True(outcome.Stopped, "the click stopped the arrow");
        Assert.True(outcome.Hit, "the shot struck the ball");
        Vector3 travel = outcome.BallAtRest - outcome.BallAtStart;
        // Height is dropped so that only movement over the ground counts. The length check must
        // stay ahead of Normalize, which yields NaN for a ball that has not moved.
        travel.Y = 0f;
        Assert.True(travel.Length() > 0.3f, $"the ball rests only {travel} from its start");
        // Dragged down the screen, so the ball goes up it: along the aim, away from the finger.
        Assert.True(Vector3.Dot(Vector3.Normalize(travel), outcome.Aim) > 0.5f, $"the ball went {travel}, the aim was {outcome.Aim}");
        foreach (string name in (string[])["1-idle", "2-pull", "3-pendulum", "4-after"])
            Assert.True(File.Exists(Path.Combine(folder, name + ".png")), name + " was not photographed");
    }
}
