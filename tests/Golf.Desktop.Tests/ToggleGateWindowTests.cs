/*
 * Plays Course04 twice in a real window, once untouched and once with a stroke, and checks the
 * game's own state against the pixels of a screenshot from each run. Play loads the scenes and
 * adds a ShotScript, which prepares a one-player match, counts frames and asks to quit. Both sides
 * share an Outcome: the script overwrites it each frame, and the test reads it after the window
 * has closed. Its screen points tell CountNear where to look in the picture, so the last recorded
 * frame and the screenshot have to show the same view.
 */
using System.Numerics;
using Golf.Platform;
using Golf.Platform.Raylib;

namespace Golf.Desktop.Tests;

/// <summary>
/// A scripted shot over the pad of our fourth course in the window: photographed with the gate shut
/// across the green before the shot, and again with the gate sunk out of sight after the ball rolled over the pad.
/// </summary>
public sealed class ToggleGateWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("golf-gate-").FullName;

    public void Dispose()
    {
        // The runs open at 960 by 540, so the size is set back to 1280 by 720 for whatever uses
        // the backend next in this process.
        Backend.SetScreenSize(1280, 720);
        Directory.Delete(folder, recursive: true);
    }

    private sealed class Outcome
    {
        public bool PadOn;
        public bool GateOpen;
        public Vector3 BallPosition;
        public Vector2 ShutOnScreen;
        public Vector2 SideGateOnScreen;
        public Vector2 PadOnScreen;
        public Exception? Failure;
    }

    /// <summary>Sets up a local match once the course is in, strikes when asked, and ends the run a while after.</summary>
    private sealed class ShotScript : Behaviour
    {
        public bool strike;
        public Outcome outcome = null!;
        private BallMovementControl? ball;
        private ToggleButton pad = null!;
        private AnimatedGate gate = null!;
        private int frames;
        /// <summary>
        /// Stays -1 until the gate is first seen open, then keeps that frame number, so the
        /// countdown to quitting starts once.
        /// </summary>
        private int openedAt = -1;

        /// <summary>
        /// Returns false only while the course has no StartLocation yet, which makes Update try
        /// again next frame. A failed set-up still returns true, and the Failure check in Update
        /// then stops the script.
        /// </summary>
        private bool SetUp()
        {
            if (SceneManager.FindObjectOfType<StartLocation>() is not { } start) return false;
            try
            {
                CourseRandomness.Apply(new PlumeRandom(1));
                GameState state = GameState.FindOrAddTo(SceneObject);
                // Replication is off and ownership full before the ball is created, because the
                // ball is instantiated with a full ownership requirement.
                Replication.ResetObjects();
                Replication.IsReplicationEnabled = false;
                Replication.HasFullOwnership = true;
                // The player has to be in the list before index 0 is made current and before the
                // ball is initialised for it.
                state.playerStates.Add(new PlayerState(0) { displayName = "Window" });
                state.currentPlayerIndex = 0;
                SceneObject ballObject = Replication.ReplicatedInstantiate(Resources.Load<Template>("templates/Ball"), start.FindRestingSpawnLocation(0.05f),
                    Quaternion.Identity, Replication.OwnershipRequirement.Full);
                ballObject.GetComponent<BallPlayerState>()!.ReplicatedInit(0, 0);
                // A non-null ball also marks the set-up as done. If the pad or gate lookup after
                // it throws, ball is already set, which is why Update and LateUpdate test Failure
                // as well.
                ball = ballObject.GetComponent<BallMovementControl>()!;
                pad = SceneManager.FindByName("Gate Button")!.GetComponent<ToggleButton>()!;
                gate = SceneManager.FindByName("Gate")!.GetComponent<AnimatedGate>()!;
            }
            catch (Exception e)
            {
                // The exception is kept for the test to assert on, and quitting at once saves
                // waiting for the frame limit.
                outcome.Failure = e;
                Engine.RequestQuit();
            }
            return true;
        }

        protected override void Update()
        {
            if (ball is null && !SetUp()) return;
            if (outcome.Failure is not null || ball is null) return;
            // Counts only frames since the set-up succeeded, so loading time does not shift the
            // stroke.
            frames++;
            if (strike && frames == 20) ball.HitBall(new HitParams { direction = Vector3.UnitZ, power = 5.5f });
            if (!strike && frames == 40) Engine.RequestQuit();
            if (openedAt < 0 && gate.isOpen) openedAt = frames;
            // Gives the gate 60 more frames to sink: opened at frame 150, the run ends at 210. If
            // it never opens, the limit of 1200 frames ends the run and the test fails on
            // GateOpen.
            if (openedAt >= 0 && frames == openedAt + 60) Engine.RequestQuit();
        }

        protected override void LateUpdate()
        {
            if (ball is null || outcome.Failure is not null) return;
            Camera camera = Camera.Main!;
            outcome.PadOn = pad.State;
            outcome.GateOpen = gate.isOpen;
            outcome.BallPosition = ball.Transform.Position;
            outcome.ShutOnScreen = OnScreen(camera, gate.Transform.Position + new Vector3(0.6f, 0.15f, 0f));
            outcome.SideGateOnScreen = OnScreen(camera, SceneManager.FindByName("Side Gate")!.Transform.Position + new Vector3(0f, 0.15f, 0f));
            outcome.PadOnScreen = OnScreen(camera, pad.Transform.Position);
        }

        private static Vector2 OnScreen(Camera camera, Vector3 world)
        {
            // The projected point counts y from the bottom and the picture counts rows from the
            // top, so at a height of 540 a y of 100 becomes row 440.
            Vector3 screen = camera.WorldToScreenPoint(world);
            return new Vector2(screen.X, Screen.Height - screen.Y);
        }
    }

    private Outcome Play(bool strike, string shotPath)
    {
        var outcome = new Outcome();
        WindowHost.Run(new WindowOptions { Width = 960, Height = 540, FrameLimit = 1200, ScreenshotPath = shotPath }, new SceneFileSource(), () =>
        {
            Time.TargetFrameRate = 60;
            // Naming Level makes the runtime load its assembly before the scenes are loaded.
            GC.KeepAlive(typeof(Level).Assembly);
            SceneManager.LoadSceneAsync("Managers", LoadSceneMode.Additive).Completed += _ =>
                SceneManager.LoadSceneAsync("Course04", LoadSceneMode.Additive).Completed += loaded =>
                {
                    if (loaded.Status != OperationStatus.Succeeded)
                    {
                        outcome.Failure = new InvalidOperationException("Course04 did not load: " + loaded.Error);
                        Engine.RequestQuit();
                        return;
                    }
                    SceneManager.SetActiveScene(loaded.Scene!);
                    ShotScript script = new SceneObject("Match").AddComponent<ShotScript>();
                    // Both fields must be set before the script's first Update, which reads them.
                    script.strike = strike;
                    script.outcome = outcome;
                };
        });
        return outcome;
    }

    /// <summary>
    /// Looks at a square of 2 * radius + 1 pixels a side, 49 pixels for radius 3 and 625 for radius
    /// 12. Positions outside the image are skipped, not read.
    /// </summary>
    private static int CountNear(PngImage image, Vector2 centre, int radius, Func<(byte R, byte G, byte B), bool> match)
    {
        int count = 0;
        for (int y = (int)centre.Y - radius; y <= (int)centre.Y + radius; y++)
            for (int x = (int)centre.X - radius; x <= (int)centre.X + radius; x++)
                if (x >= 0 && y >= 0 && x < image.Width && y < image.Height && match(image[x, y])) count++;
        return count;
    }

    /// <summary>The gate's violet paint, lit or in shade.</summary>
    private static bool IsGate((byte R, byte G, byte B) c) => c.B > 110 && c.R > 50 && c.G < 100 && c.B - c.G > 60 && c.R - c.G > 10;

    /// <summary>
    /// Cannot overlap with IsPadOff, since green must be above 140 here and below 80 there.
    /// </summary>
    private static bool IsPadOn((byte R, byte G, byte B) c) => c.G > 140 && c.R < 110 && c.B < 110;

    private static bool IsPadOff((byte R, byte G, byte B) c) => c.R > 150 && c.G < 80 && c.B < 80;

    [Fact]
    public void The_gate_is_seen_shut_before_the_shot_and_gone_into_the_green_after_the_ball_rolled_over_its_pad()
    {
        string shutPath = Path.Combine(folder, "shut.png");
        Outcome shut = Play(strike: false, shutPath);
        Assert.Null(shut.Failure);
        Assert.False(shut.GateOpen);
        PngImage shutShot = PngImage.Read(shutPath);
        Assert.True(CountNear(shutShot, shut.ShutOnScreen, 3, IsGate) >= 20, $"no shut gate drawn at {shut.ShutOnScreen}");
        Assert.True(CountNear(shutShot, shut.PadOnScreen, 3, IsPadOff) >= 20, "the pad is not shown off");

        string openPath = Path.Combine(folder, "open.png");
        Outcome open = Play(strike: true, openPath);
        Assert.Null(open.Failure);
        Assert.True(open.PadOn && open.GateOpen, $"the gate did not open; the ball is at {open.BallPosition}");
        PngImage openShot = PngImage.Read(openPath);
        // The wider square, 25 pixels a side, must hold no gate paint at all, so a gate that is
        // only partly sunk still fails.
        Assert.Equal(0, CountNear(openShot, open.ShutOnScreen, 12, IsGate));
        // This gate also serves as a control: it shows that IsGate still recognises the paint in
        // this picture, so the zero count above is not just a change of light.
        Assert.True(CountNear(openShot, open.SideGateOnScreen, 3, IsGate) >= 20, "the gate by the cup, which the pad does not drive, is not drawn");
        Assert.True(CountNear(openShot, open.PadOnScreen, 3, IsPadOn) >= 20, "the pad is not shown on");
    }
}
