/*
 * Plays the same seeded course twice, once without a strike and once with one, and compares what
 * the two screenshots show. Each run goes through Play, which hands a fresh Outcome to a
 * ShotScript; the script sets up the match, counts frames, strikes if told to and requests the
 * quit. Its LateUpdate keeps overwriting the Outcome, so positions and screen points left after
 * the run belong to its last frames. The test then looks for ball and gold pixels around those
 * points.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Desktop.Tests;

/// <summary>
/// A scripted shot on our second course in the window: the ball from its template at the start,
/// photographed before the shot; struck toward the cup, holed, celebrated, photographed again.
/// </summary>
public sealed class BallShotWindowTests : IDisposable
{
    /// <summary>The course draw that leaves the straight line from the start to the cup open.</summary>
    private const int OpenLineSeed = 2;

    private readonly string folder = Directory.CreateTempSubdirectory("golf-shot-").FullName;

    public void Dispose()
    {
        Backend.SetScreenSize(1280, 720);
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>What a run saw on its last frame (the one photographed).</summary>
    private sealed class Outcome
    {
        public bool Holed;
        public bool Lost;
        public Vector3 BallPosition;
        public Vector3 CupPosition;
        public Vector2 BallOnScreen;
        public Vector2 StartOnScreen;
        public Vector2 CupOnScreen;
        public int Frames;
        public Exception? Failure;
    }

    /// <summary>Sets up the match once the course is in, strikes when asked, and ends the run once the shot is over.</summary>
    private sealed class ShotScript : Behaviour
    {
        public bool strike;
        public Outcome outcome = null!;
        public BallMovementControl? ball;
        public Hole hole = null!;
        public Vector3 start;
        private int frames;
        /// <summary>
        /// Frame count at which the celebration began; -1 until then, which also keeps it from
        /// starting twice.
        /// </summary>
        private int celebratedAt = -1;

        /// <summary>The match as a local game sets it up: the seeded course draw, one player, the ball at the start.</summary>
        private bool SetUp()
        {
            // False means only that the course has no start location yet, so Update tries again
            // next frame.
            if (SceneManager.FindObjectOfType<StartLocation>() is not { } startLocation) return false;
            try
            {
                start = startLocation.FindRestingSpawnLocation(0.05f);
                ball = CourseWindow.LocalMatch(SceneObject, OpenLineSeed, start);
                // Subscribed before any strike, so neither event of the shot can be missed.
                ball.ballInTheHole += _ => outcome.Holed = true;
                ball.ballLost += _ => outcome.Lost = true;
                hole = Hole.Find()!;
            }
            catch (Exception e)
            {
                outcome.Failure = e;
                Engine.RequestQuit();
            }
            // Also reached after a caught exception; Update then stops at its check of
            // outcome.Failure.
            return true;
        }

        protected override void Update()
        {
            if (ball is null && !SetUp()) return;
            if (outcome.Failure is not null || ball is null) return;
            // Counts only frames after set-up, so loading time does not shift the strike or the
            // quit.
            frames++;
            if (frames == 20 && strike)
            {
                // The height difference is dropped before normalising, so the shot leaves level
                // and the direction has length 1 however far the cup is.
                Vector3 toCup = hole.Transform.Position - ball.Transform.Position;
                ball.HitBall(new HitParams { direction = Vector3.Normalize(new Vector3(toCup.X, 0f, toCup.Z)), power = 10f });
            }
            if (!strike && frames == 30) Engine.RequestQuit();
            // The holed event alone is not enough: the celebration waits until the ball has calmed
            // down as well.
            if (strike && celebratedAt < 0 && outcome.Holed && ball.HasCalmedDown)
            {
                hole.AddFX();
                celebratedAt = frames;
            }
            // Leaves the effect 30 frames to appear before the last picture: begun at frame 200,
            // the run ends at 230.
            if (celebratedAt >= 0 && frames == celebratedAt + 30) Engine.RequestQuit();
        }

        protected override void LateUpdate()
        {
            if (ball is null || outcome.Failure is not null) return;
            Camera camera = Camera.Main!;
            outcome.Frames = frames;
            outcome.BallPosition = ball.Transform.Position;
            outcome.CupPosition = hole.Transform.Position;
            outcome.BallOnScreen = CourseWindow.OnScreen(camera, ball.Transform.Position);
            outcome.StartOnScreen = CourseWindow.OnScreen(camera, start);
            // Aims a little above the cup's own position, where the test looks for the
            // celebration's gold.
            outcome.CupOnScreen = CourseWindow.OnScreen(camera, hole.Transform.Position + new Vector3(0f, 0.17f, 0f));
        }
    }

    /// <summary>
    /// Runs the course in its own window and returns what the script recorded. An exception
    /// reported by the runner lands in the same Failure field as one caught in SetUp.
    /// </summary>
    private static Outcome Play(bool strike, string shotPath)
    {
        var outcome = new Outcome();
        CourseWindow.Run<ShotScript>("Course02", shotPath, 1500, script =>
        {
            script.strike = strike;
            script.outcome = outcome;
        }, e => outcome.Failure = e);
        return outcome;
    }

    private static bool IsBall((byte R, byte G, byte B) c) => Colours.Classify(c) == Surface.Ball;

    /// <summary>
    /// The gap between red and blue keeps pale colours out: (200, 160, 130) fails with a gap of 70,
    /// (200, 160, 110) passes with 90.
    /// </summary>
    private static bool IsGold((byte R, byte G, byte B) c) => c.R > 180 && c.G > 140 && c.B < 140 && c.R - c.B > 80;

    [Fact]
    public void A_straight_shot_is_seen_leaving_the_start_and_holed_in_the_cup_with_its_celebration()
    {
        string beforePath = Path.Combine(folder, "before.png");
        Outcome before = Play(strike: false, beforePath);
        Assert.Null(before.Failure);
        PngImage beforeShot = PngImage.Read(beforePath);
        Assert.True(CourseWindow.CountNear(beforeShot, before.StartOnScreen, 6, IsBall) >= 6, $"no ball drawn at the start {before.StartOnScreen}");
        // No gold at the cup before the shot, so gold found there afterwards comes from the
        // celebration.
        Assert.Equal(0, CourseWindow.CountNear(beforeShot, before.CupOnScreen, 10, IsGold));

        string afterPath = Path.Combine(folder, "after.png");
        Outcome after = Play(strike: true, afterPath);
        Assert.True(after.Holed, $"not holed after {after.Frames} frames: the ball is at {after.BallPosition}");
        Assert.False(after.Lost);
        // Distance over the ground only, X and Z; the height is checked separately below, where
        // the ball must have sunk under zero.
        Assert.True(new Vector2(after.BallPosition.X - after.CupPosition.X, after.BallPosition.Z - after.CupPosition.Z).Length() < 0.18f,
            $"{after.BallPosition} is not in the cup at {after.CupPosition}");
        Assert.True(after.BallPosition.Y < 0f);

        PngImage afterShot = PngImage.Read(afterPath);
        // The same search that found the ball at the start before the shot must now find none of
        // it.
        Assert.Equal(0, CourseWindow.CountNear(afterShot, after.StartOnScreen, 6, IsBall));
        Assert.True(CourseWindow.CountNear(afterShot, after.CupOnScreen, 14, IsGold) >= 10, $"no celebration drawn at the cup {after.CupOnScreen}");
    }
}
