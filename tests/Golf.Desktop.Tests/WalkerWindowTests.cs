/*
 * Plays the walker on a real course in two window runs, one that photographs the ring and one in
 * which xdotool drags the ball. Play opens the window with a Script component, which sets up a
 * local match, picks the walker and then either quits or starts the drag, all by its own frame
 * count. The Script writes what it sees into an Outcome every frame, so after the window closes
 * the test finds the last frame's values there and compares them with the photograph of the same
 * run.
 */
using System.Diagnostics;
using System.Numerics;
using Golf.Platform;
using Golf.Platform.Raylib;

namespace Golf.Desktop.Tests;

/// <summary>
/// The walker buff on our first course in the window: picked, its ring fans out around the ball
/// (photographed); in a second run xdotool drags the mouse from beside the ball to a spot inside the
/// ring and lets go: the camera's pivot moves to the walk's end, and the photograph shows the ball
/// there, the ring gone.
/// </summary>
public sealed class WalkerWindowTests : IDisposable
{
    /// <summary>
    /// Names the window and is also what xdotool searches for, so both must use this constant.
    /// </summary>
    private const string Title = "golf walker";
    private const int Width = 960, Height = 540;
    /// <summary>
    /// About 0.86 long, the root of 0.49 + 0.25, and flat, so the target keeps the start's height.
    /// </summary>
    private static readonly Vector3 Step = new(0.7f, 0f, -0.5f); // right and back from the start, clear of the sweeper
    private readonly string folder = Directory.CreateTempSubdirectory("golf-walker-").FullName;

    public void Dispose()
    {
        // The screen size is static and outlasts this test, so it is set to 1280 by 720 for
        // whatever runs next in the process.
        Backend.SetScreenSize(1280, 720);
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The test sets drag before the run, and the Script fills in the rest. The starting values are
    /// ones the assertions reject: a ring scale of -1 and walkerLeft true mean that a run which
    /// recorded nothing cannot pass.
    /// </summary>
    private sealed class Outcome
    {
        public bool drag;
        public string? failure;
        public Vector3 start, target, ballAt;
        /// <summary>
        /// These are taken once, at the pick. startOnScreen is where the drag begins, beside the
        /// ball, whereas startNowOnScreen below is the ball's own starting place.
        /// </summary>
        public Vector2 ballOnScreen, startOnScreen, targetOnScreen;

        /// <summary>Where the ball and its start are on screen in the last frame (the camera follows the walk).</summary>
        public Vector2 ballNowOnScreen, startNowOnScreen;
        public float ringScale = -1f;
        public int openDirections, shortDirections;
        public bool walkerLeft = true;
        public string state = "";
    }

    private sealed class Script : Behaviour
    {
        public Outcome outcome = null!;
        private BallMovementControl? ball;
        private WalkerConsumable? walker;
        private Process? xdotool;
        private int frames, doneAt = -1;

        /// <summary>
        /// Returns false while the course has no StartLocation yet, and Update tries again in the
        /// next frame. The model is set before the match is made, and the match before
        /// GameState.Instance is read. The inventory is then filled from the same row, whose
        /// walkerNum of 1 gives the player a walker to pick.
        /// </summary>
        private bool SetUp()
        {
            if (SceneManager.FindObjectOfType<StartLocation>() is not { } start) return false;
            var row = new BallLevelModel { id = 3, walkerNum = 1, windproofNum = 1, destroyerNum = 2, jumpNum = 1, guidelineNum = 1 };
            Model.instance = new Model { ballLevels = new OrderedDictionary<int, BallLevelModel> { [row.id] = row } };
            ball = CourseWindow.LocalMatch(SceneObject, 2, start.FindRestingSpawnLocation(0.05f));
            SceneObject.AddComponent<MinigameWindow>(); // the touch layer's catcher: mouse buttons become touches
            GameState game = GameState.Instance!;
            game.playerStates[0].ConsumablesInventory.Init(row);
            game.BeginPlayerTurn(0);
            return true;
        }

        protected override void Update()
        {
            // Frames are counted only once the match stands, so the numbers below do not depend on
            // how long the course takes to load.
            if (ball is null && !SetUp()) return;
            frames++;
            // The pick at 10 leaves the ring 40 frames to fan out before the drag, or 60 before
            // the other run ends and is photographed.
            if (frames == 10) Pick();
            if (frames == 50 && outcome.drag) xdotool = Drag(outcome);
            if (frames == 70 && !outcome.drag) Engine.RequestQuit();
            if (xdotool is not null && doneAt < 0 && xdotool.HasExited)
            {
                if (xdotool.ExitCode != 0) outcome.failure = $"xdotool exited with {xdotool.ExitCode}: {xdotool.StandardError.ReadToEnd()}";
                doneAt = frames;
            }
            // The 90 frames after xdotool's exit give the walk time to end, the ring to go and the
            // camera to come to rest before the last photograph.
            if (doneAt >= 0 && frames >= doneAt + 90) Engine.RequestQuit();
        }

        /// <summary>
        /// Starts the activation as a player action and takes the walker from the instance that
        /// action made. Without one, the failure is noted and the run ends, as LateUpdate would
        /// have nothing to record. The screen points are worked out here, before the drag moves the
        /// camera.
        /// </summary>
        private void Pick()
        {
            PlayerState player = GameState.CurrentPlayer!;
            var action = new ActivateConsumablePlayerAction(player, ConsumablesAtlas.Instance!.walker!);
            GameState.StartPlayerAction(action);
            player.activeConsumableId = ConsumablesAtlas.WALKER;
            walker = action.consumableInstance?.GetComponent<WalkerConsumable>();
            if (walker is null)
            {
                outcome.failure = "the walker was not picked";
                Engine.RequestQuit();
                return;
            }
            outcome.start = ball!.BallPhysics!.Location;
            outcome.target = outcome.start + Step;
            Camera camera = Camera.Main!;
            outcome.ballOnScreen = CourseWindow.OnScreen(camera, outcome.start);
            // The drag begins 0.15 to the right of the ball but ends on the target itself. A ball
            // moved by the pointer's travel alone would stop 0.15 short, outside the 0.1 the test
            // allows.
            outcome.startOnScreen = CourseWindow.OnScreen(camera, outcome.start + new Vector3(0.15f, 0f, 0f));
            outcome.targetOnScreen = CourseWindow.OnScreen(camera, outcome.target);
        }

        protected override void LateUpdate()
        {
            // A walker that has been destroyed is still a reference that is not null, so recording
            // goes on after the walk; IsPresent is what tells that it is gone.
            if (ball is null || walker is null) return;
            outcome.ballAt = ball.BallPhysics!.Location;
            outcome.ballNowOnScreen = CourseWindow.OnScreen(Camera.Main!, outcome.ballAt);
            outcome.startNowOnScreen = CourseWindow.OnScreen(Camera.Main!, outcome.start);
            outcome.walkerLeft = EngineObject.IsPresent(walker);
            if (walker.Ring is { } ring)
            {
                // Kept from the last frame that had a ring, so these values stay when the ring is
                // gone.
                outcome.ringScale = ring.Transform.LocalScale.X;
                outcome.openDirections = ring.distances?.Count(d => d > 0.5f) ?? 0;
                outcome.shortDirections = ring.distances?.Count(d => d < 1.15f) ?? 0;
            }
            // Used only in the messages of failed assertions.
            outcome.state = $"phase {(EngineObject.IsPresent(walker) ? walker.phase : WalkerConsumable.Phase.Done)} touches {GroundTouchManager.NumTouches} mouse {Input.MousePosition} frames {frames} done {doneAt}";
        }
    }

    /// <summary>
    /// Builds one xdotool command line for the whole drag and returns the running process, or null
    /// with the failure noted and the quit requested.
    /// </summary>
    private static Process? Drag(Outcome outcome)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        var parts = new List<string> { "search", "--sync", "--name", $"^{Title}$", "windowfocus", "--sync", "%1",
            "mousemove", "--window", "%1", Pixel(outcome.startOnScreen.X), Pixel(outcome.startOnScreen.Y), "sleep", "0.2", "mousedown", "1" };
        for (int i = 1; i <= 8; i++)
        {
            // Eight moves, 0.05 seconds apart, go from one eighth of the way to the target itself
            // at i = 8, so the game sees the pointer travel instead of jump.
            Vector2 at = Vector2.Lerp(outcome.startOnScreen, outcome.targetOnScreen, i / 8f);
            parts.AddRange(["sleep", "0.05", "mousemove", "--window", "%1", Pixel(at.X), Pixel(at.Y)]);
        }
        parts.AddRange(["sleep", "0.2", "mouseup", "1"]);
        // Passed one by one, so the title pattern with its space needs no quoting.
        foreach (string part in parts) start.ArgumentList.Add(part);
        try
        {
            return Process.Start(start);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            outcome.failure = "xdotool could not start: " + e.Message;
            Engine.RequestQuit();
            return null;
        }
    }

    /// <summary>
    /// Whole pixels also keep a decimal separator, which depends on the culture, out of the
    /// arguments.
    /// </summary>
    private static string Pixel(float v) => ((int)MathF.Round(v)).ToString();

    private static Outcome Play(bool drag, string shot)
    {
        var outcome = new Outcome { drag = drag };
        CourseWindow.Run<Script>("Course01", shot, 900, script => script.outcome = outcome, e => outcome.failure = e.Message, Title);
        // SetUp put its own model into this static, so it is cleared after each run.
        Model.instance = null;
        return outcome;
    }

    // The ring's fill: the green lightened by the white ring blended over it.
    private static bool IsRingTint((byte R, byte G, byte B) c) => c.G > 150 && c.R > 90 && c.B > 90 && c.R < 235;

    // The ball: near white.
    private static bool IsBall((byte R, byte G, byte B) c) => c.R > 225 && c.G > 225 && c.B > 225;

    [Fact]
    public void The_ring_shows_around_the_ball_and_a_mouse_drag_walks_the_ball_inside_it()
    {
        string ringShot = Environment.GetEnvironmentVariable("GOLF_WALKER_RING_SHOT") ?? Path.Combine(folder, "ring.png");
        Outcome ring = Play(drag: false, ringShot);
        Assert.Null(ring.failure);
        Assert.True(ring.ringScale > 0.9f, $"the ring did not scale in: {ring.ringScale} ({ring.state})");
        Assert.True(ring.openDirections >= 300, $"{ring.openDirections} directions open on the green");
        // A direction under 1.15 is one that an obstacle cut short; open ground alone would give
        // none.
        Assert.True(ring.shortDirections >= 10, "neither the back wall nor the kicker's blocker shortens the ring");
        PngImage ringImage = PngImage.Read(ringShot);
        Assert.True(CourseWindow.CountNear(ringImage, ring.ballOnScreen, 40, IsRingTint) >= 300, "no ring drawn around the ball");

        string walkShot = Environment.GetEnvironmentVariable("GOLF_WALKER_WALK_SHOT") ?? Path.Combine(folder, "walk.png");
        Outcome walk = Play(drag: true, walkShot);
        Assert.Null(walk.failure);
        Assert.False(walk.walkerLeft, $"the walker is still there: {walk.state}");
        Assert.True(XZDistance(walk.target, walk.ballAt) < 0.1f, $"the ball is at {walk.ballAt}, not by {walk.target}: {walk.state}");
        PngImage walkImage = PngImage.Read(walkShot);
        // Uses the position from the last frame, because the camera has moved with the ball since
        // the pick.
        Assert.True(CourseWindow.CountNear(walkImage, walk.ballNowOnScreen, 8, IsBall) >= 4, $"no ball drawn at its new place {walk.ballNowOnScreen}");
        Assert.Equal(0, CourseWindow.CountNear(walkImage, walk.startNowOnScreen, 4, IsBall)); // gone from the start
        // Some pixels of the course may pass for the tint, so the limit is 100 and not zero, well
        // under the 300 asked for while the ring shows.
        Assert.True(CourseWindow.CountNear(walkImage, walk.startNowOnScreen, 40, IsRingTint) < 100, "the ring is still drawn");
    }

    /// <summary>
    /// Leaves the height out, since the target was computed flat while the ball rests on the ground
    /// wherever it stops.
    /// </summary>
    private static float XZDistance(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));
}
