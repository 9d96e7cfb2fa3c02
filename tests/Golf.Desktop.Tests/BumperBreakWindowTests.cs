using System.Numerics;
using Golf.Platform;

namespace Golf.Desktop.Tests;

/// <summary>
/// A scripted shot on our first course in the window: the ball from its template at the start is
/// struck onto the kicker pad on its left, which throws it up the left lane into the crate; the
/// crate is photographed standing before the shot and gone after it.
/// </summary>
public sealed class BumperBreakWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("golf-break-").FullName;

    public void Dispose()
    {
        Backend.SetScreenSize(1280, 720);
        Directory.Delete(folder, recursive: true);
    }

    private sealed class Outcome
    {
        public bool Broken;
        public bool StarTaken;
        public bool CrateGone;
        public bool Kicked;
        public Vector3 BallPosition;
        public Vector2 CrateOnScreen;
        public int Frames;
        public Exception? Failure;
    }

    /// <summary>Sets up a local match once the course is in, strikes at the kicker when asked, and ends the run once the crate is gone.</summary>
    private sealed class ShotScript : Behaviour
    {
        public bool strike;
        public Outcome outcome = null!;
        private BallMovementControl? ball;
        private DestroyOnHit crate = null!;
        private ShortTermGoal star = null!;
        private Vector3 crateAt;
        private Vector3 kickerAt;
        private int frames;
        private int goneAt = -1;

        private bool SetUp()
        {
            if (SceneManager.FindObjectOfType<StartLocation>() is not { } startLocation) return false;
            try
            {
                ball = CourseWindow.LocalMatch(SceneObject, 2, startLocation.FindRestingSpawnLocation(0.05f));
                crate = SceneManager.FindByName("Crate")!.GetComponent<DestroyOnHit>()!;
                crateAt = crate.Transform.Position;
                Transform kicker = SceneManager.FindByName("Kicker")!.Transform;
                kickerAt = kicker.Position;
                kicker.GetComponent<BallDetector>()!.beginTriggerOverlap += _ => outcome.Kicked = true;
                star = SceneManager.FindByName("Star 1")!.GetComponent<ShortTermGoal>()!;
            }
            catch (Exception e)
            {
                outcome.Failure = e;
                Engine.RequestQuit();
            }
            return true;
        }

        protected override void Update()
        {
            if (ball is null && !SetUp()) return;
            if (outcome.Failure is not null || ball is null) return;
            frames++;
            if (frames == 20 && strike)
            {
                Vector3 toKicker = kickerAt - ball.Transform.Position;
                ball.HitBall(new HitParams { direction = Vector3.Normalize(new Vector3(toKicker.X, 0f, toKicker.Z)), power = 4f });
            }
            if (!strike && frames == 30) Engine.RequestQuit();
            outcome.Broken |= crate.isDestroyed;
            outcome.StarTaken = star.playerGoneThrough0;
            if (goneAt < 0 && !EngineObject.IsPresent(crate.SceneObject))
            {
                outcome.CrateGone = true;
                goneAt = frames;
            }
            if (goneAt >= 0 && frames == goneAt + 45) Engine.RequestQuit(); // the burst has played out
        }

        protected override void LateUpdate()
        {
            if (ball is null || outcome.Failure is not null) return;
            outcome.Frames = frames;
            outcome.BallPosition = ball.Transform.Position;
            outcome.CrateOnScreen = CourseWindow.OnScreen(Camera.Main!, crateAt);
        }
    }

    private static Outcome Play(bool strike, string shotPath)
    {
        var outcome = new Outcome();
        CourseWindow.Run<ShotScript>("Course01", shotPath, 900, script =>
        {
            script.strike = strike;
            script.outcome = outcome;
        }, e => outcome.Failure = e);
        return outcome;
    }

    // The crate's wood, lit or in shade: brown, well apart from the turf, the walls' brick and the sky.
    private static bool IsWood((byte R, byte G, byte B) c) => c.R > 110 && c.G > 70 && c.G < 150 && c.B < 90 && c.R - c.B > 60 && c.R > c.G;

    [Fact]
    public void A_shot_off_the_kicker_breaks_the_crate_up_the_lane_and_it_is_seen_gone()
    {
        string beforePath = Path.Combine(folder, "before.png");
        Outcome before = Play(strike: false, beforePath);
        Assert.Null(before.Failure);
        PngImage beforeShot = PngImage.Read(beforePath);
        Assert.True(CourseWindow.CountNear(beforeShot, before.CrateOnScreen, 8, IsWood) >= 40, $"no crate drawn at {before.CrateOnScreen}");

        string afterPath = Path.Combine(folder, "after.png");
        Outcome after = Play(strike: true, afterPath);
        Assert.Null(after.Failure);
        Assert.True(after.Kicked, $"the ball never reached the kicker; it is at {after.BallPosition}");
        Assert.True(after.Broken, $"the crate did not break after {after.Frames} frames; the ball is at {after.BallPosition}");
        Assert.True(after.CrateGone);
        Assert.True(after.StarTaken, "the star on the lane was not collected");
        Assert.True(after.BallPosition.Z > -1.4f, $"the ball stopped at {after.BallPosition}, short of the crate's line");

        PngImage afterShot = PngImage.Read(afterPath);
        Assert.Equal(0, CourseWindow.CountNear(afterShot, after.CrateOnScreen, 8, IsWood));
    }
}
