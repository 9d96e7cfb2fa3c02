/*
 * Plays one shot in a real window and checks what the camera did. The test opens the window, loads
 * the "Start" scene and adds a Script, whose Update sets up the match and then works through
 * numbered steps. A step sends pointer input through xdotool, or writes what it sees into the
 * shared Outcome and asks for a screenshot; the next step waits until xdotool has exited and any
 * frame wait is over. The assertions run only after the window has closed, so Outcome is the only
 * way results and failures get from the script to the test.
 */
using System.Numerics;
using Golf.Platform;
using Golf.Platform.Raylib;

namespace Golf.Desktop.Tests;

/// <summary>
/// The match camera through one shot played by hand on our first course, with real pointer input
/// from xdotool: during the pull a block set in the line of the aim fades out of the way, the
/// release turns the camera to the pendulum view, and after the hit the camera follows the ball.
/// Photographed at each step.
/// </summary>
public sealed class CameraShotWindowTests : IDisposable
{
    /// <summary>
    /// The window size, the flip to xdotool's coordinates and the place of the final click all use
    /// these, so they must stay the size the window really has.
    /// </summary>
    private const int Width = 960, Height = 540;
    private const string Title = "golf-camera-shot";
    private readonly string folder = Directory.CreateTempSubdirectory("golf-camera-").FullName;

    public void Dispose()
    {
        // Screen size and model are static and outlive this test, so they are put back for
        // whichever test runs next in the process.
        Backend.SetScreenSize(1280, 720);
        Model.instance = null;
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>What the game saw at each step.</summary>
    private sealed class Outcome
    {
        public string? Failure;
        public bool Pulling, BlockFaded, BlockFadedBeforePull, PendulumView, Following;
        /// <summary>
        /// Starts fully opaque, so the check for less than 0.5 passes only if step 1 really
        /// recorded a faded block.
        /// </summary>
        public float BlockAlpha = 1f;
        public Vector3 CameraAtPull, CameraAtPendulum, CameraAtFollow, BallAtFollow;
    }

    private sealed class Script : Behaviour
    {
        public Outcome outcome = null!;
        public string folder = "";
        private BallMovementControl? ball;
        private Cullable? block;
        private readonly CourseLoad load = new("Course01");
        private XdotoolScript? xdotool;
        /// <summary>
        /// step is the step to run next, frames counts updates since the match was set up, and
        /// waitFrames is how long the next step is held back.
        /// </summary>
        private int step, frames, waitFrames;
        private readonly WaitForBallsStopGameJob afterShot = new();

        /// <summary>
        /// Called on each update until it has set ball. It returns false while the course is
        /// loading or its start location or the canvas is missing, and a load error ends the run.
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
            // The middle block (whatever the course's random draw left) stands just up the aim.
            SceneObject middle = SceneManager.FindByName("Block Middle", includeInactive: true)!;
            middle.SetActive(true);
            middle.Transform.Position = new Vector3(ball.Transform.Position.X, 0.2f, ball.Transform.Position.Z + 1.3f);
            block = middle.GetComponent<Cullable>();
            // The occlusion casts follow the full prediction's path; slow software-drawn frames would
            // switch the guideline to its flat preview, which leaves them none.
            SceneLookup.Find<Guideline>()!.fakeGuidelineHisteresis = new DiscreteHysteresis(10f, 10f);
            state.BeginPlayerTurn(0);
            GameState.InitPlayerCamera(player);
            return true;
        }

        /// <summary>
        /// Cuts a pixel position down to whole numbers, as the x and y arguments of a mousemove.
        /// </summary>
        private static string[] At(Vector2 pixel) => [((int)pixel.X).ToString(), ((int)pixel.Y).ToString()];

        private void Run(IEnumerable<string> arguments)
        {
            xdotool = XdotoolScript.Start(Title, arguments, out string? error);
            if (xdotool is null) Fail(error!);
        }

        private void Fail(string why)
        {
            // Only records the reason and asks to quit; the test fails later, when it finds
            // Failure set. A later call replaces the reason.
            outcome.Failure = why;
            Engine.RequestQuit();
        }

        private void Shoot(string name) => WindowHost.CaptureNextFrame(Path.Combine(folder, name + ".png"));

        protected override void Update()
        {
            if (ball is null && !SetUp()) return;
            if (block is null) Fail("the middle block has no Cullable");
            frames++;
            // Loading is not counted, as frames starts after SetUp. The limit is below the
            // window's FrameLimit of 3000, which leaves up to 600 frames for loading before this
            // message would be cut off.
            if (frames > 2400) Fail($"the script stalled at step {step}");
            // The script starts this job itself in step 5, so it also has to update it each frame.
            if (afterShot.hasBegan && !afterShot.isFinished) afterShot.Update();
            xdotool?.Advance();
            if (xdotool?.Error is { } failed) Fail(failed);
            // While xdotool runs, the first test is true and waitFrames is not touched, so the
            // wait starts after the input ends. A wait of 3 skips two updates and acts on the
            // third.
            if (xdotool is { HasExited: false } || --waitFrames > 0) return;
            Pull pull = SceneLookup.Find<Pull>()!;
            CameraManager cameras = SceneLookup.Find<CameraManager>()!;
            Vector3 eye = cameras.camera!.Transform.Position;
            switch (step)
            {
                case 0 when frames > 90 && ball!.HasCalmedDown:
                    outcome.BlockFadedBeforePull = block!.isCulled;
                    Vector2 screen = CameraManager.WorldToScreenLocation(ball.Transform.Position);
                    // Screen points count y from the bottom and xdotool from the top: a ball at y
                    // 200 is pressed at 540 - 200 = 340.
                    var onBall = new Vector2(screen.X, Height - screen.Y);
                    var press = new List<string> { "mousemove", "--window", "%1" };
                    press.AddRange(At(onBall));
                    press.AddRange(["sleep", "0.15", "mousedown", "1", "sleep", "0.1"]);
                    // Drags straight down in five moves of 22 pixels, ending 110 below the ball.
                    // The pauses let the game draw frames between moves, so it sees a drag and not
                    // one jump.
                    for (int i = 1; i <= 5; i++) press.AddRange(["mousemove", "--window", "%1", .. At(onBall + new Vector2(0f, 22f * i)), "sleep", "0.1"]);
                    // The button is still down when xdotool exits, so step 1 looks at a pull in
                    // progress; step 2 releases it.
                    press.AddRange(["sleep", "0.4"]);
                    Run(press);
                    step = 1;
                    break;
                case 1:
                    outcome.Pulling = pull.IsPulling;
                    outcome.BlockFaded = block!.isCulled;
                    outcome.BlockAlpha = block.alphaFade;
                    outcome.CameraAtPull = eye;
                    Shoot("1-pull");
                    step = 2;
                    waitFrames = 3;
                    break;
                case 2:
                    // Out of the way of the shot, so the follow has a ball rolling up the course.
                    block!.SceneObject.SetActive(false);
                    // The sleep keeps xdotool running, which holds step 3 back 0.8 seconds while
                    // the camera turns.
                    Run(["mouseup", "1", "sleep", "0.8"]);
                    step = 3;
                    break;
                case 3:
                    outcome.PendulumView = cameras.isPendulumCamera;
                    outcome.CameraAtPendulum = eye;
                    Shoot("2-pendulum");
                    step = 4;
                    waitFrames = 3;
                    break;
                case 4:
                    // Clicks at (816, 108) from the top left, in the upper right of the window;
                    // step 5 then waits for the hit.
                    Run(["mousemove", "--window", "%1", .. At(new Vector2(Width * 0.85f, Height * 0.2f)), "sleep", "0.15", "mousedown", "1", "sleep", "0.1", "mouseup", "1"]);
                    step = 5;
                    break;
                case 5:
                    // Leaves step at 5, so this is asked again on each update until the ball is
                    // hit or the frame limit fails the run.
                    if (!ball!.DidInitialHit) return;
                    // What the match flow runs after every shot: the wait for the balls, which follows the ball.
                    afterShot.BeginJob();
                    step = 6;
                    // Gives the follow camera some frames to take over before step 6 looks at it.
                    waitFrames = 20;
                    break;
                case 6:
                    outcome.Following = cameras.Animation is CameraManager.FollowBallCameraAnimation;
                    outcome.CameraAtFollow = eye;
                    outcome.BallAtFollow = ball!.Transform.Position;
                    Shoot("3-follow");
                    step = 7;
                    // The quit in step 7 waits for these frames, so the screenshot just requested
                    // can still be written.
                    waitFrames = 3;
                    afterShot.ForceStop();
                    break;
                case 7:
                    Engine.RequestQuit();
                    break;
            }
        }
    }

    [Fact]
    public void The_camera_fades_a_block_in_the_aim_turns_to_the_pendulum_view_and_follows_the_struck_ball()
    {
        var outcome = new Outcome();
        WindowHost.Run(new WindowOptions { Width = Width, Height = Height, Title = Title, FrameLimit = 3000, FrameStep = 1d / 60d, ScreenshotPath = Path.Combine(folder, "last.png") }, new SceneFileSource(), () =>
        {
            Time.TargetFrameRate = 60;
            // Naming a type of the game's assembly makes sure it is loaded before the scene is.
            GC.KeepAlive(typeof(Level).Assembly);
            SceneManager.LoadSceneAsync("Start").Completed += _ =>
            {
                Script script = new SceneObject("Match").AddComponent<Script>();
                // Both fields must be set before the script's first Update, which may already
                // report a failure or take a picture.
                script.outcome = outcome;
                script.folder = folder;
            };
        });
        // Checked first, because after a broken run the other values may just be their defaults
        // and would hide the real reason.
        Assert.Null(outcome.Failure);
        Assert.False(outcome.BlockFadedBeforePull, "the block away from the ball's sight line stays until the pull");
        Assert.True(outcome.Pulling, "the press on the ball started a pull");
        Assert.True(outcome.BlockFaded, "the guideline's casts fade the block in the aim");
        Assert.True(outcome.BlockAlpha < 0.5f, $"the block is faded to {outcome.BlockAlpha}");
        Assert.True(outcome.PendulumView, "the release turned the camera to the pendulum view");
        Assert.True(Vector3.Distance(outcome.CameraAtPull, outcome.CameraAtPendulum) > 0.2f, "the pendulum view moved the camera");
        Assert.True(outcome.Following, "after the hit the camera follows the ball");
        foreach (string name in (string[])["1-pull", "2-pendulum", "3-follow"])
            Assert.True(File.Exists(Path.Combine(folder, name + ".png")), name + " was not photographed");
        // Dispose deletes the folder, so pictures to be kept are copied out here. The target
        // folder must already exist; files of the same name are overwritten.
        if (Environment.GetEnvironmentVariable("GOLF_CAMERA_SHOTS") is { Length: > 0 } keep)
            foreach (string name in (string[])["1-pull", "2-pendulum", "3-follow"])
                File.Copy(Path.Combine(folder, name + ".png"), Path.Combine(keep, "camera-" + name + ".png"), true);
    }
}
