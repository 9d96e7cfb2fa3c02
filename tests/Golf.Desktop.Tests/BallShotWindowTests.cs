using System.Numerics;
using Golf.Platform;
using Golf.Platform.Raylib;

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
        private int celebratedAt = -1;

        /// <summary>The match as a local game sets it up: the seeded course draw, one player, the ball at the start.</summary>
        private bool SetUp()
        {
            if (SceneManager.FindObjectOfType<StartLocation>() is not { } startLocation) return false;
            try
            {
                CourseRandomness.Apply(new PlumeRandom(OpenLineSeed));
                GameState state = SceneObject.AddComponent<GameState>();
                SceneObject.AddComponent<Replication>();
                Replication.ResetObjects();
                Replication.IsReplicationEnabled = false; // a local match: nothing to send
                Replication.HasFullOwnership = true;
                state.playerStates.Add(new PlayerState(0) { displayName = "Window" });
                state.currentPlayerIndex = 0;

                start = startLocation.FindRestingSpawnLocation(0.05f);
                SceneObject ballObject = Replication.ReplicatedInstantiate(Resources.Load<Template>("templates/Ball"), start, Quaternion.Identity,
                    Replication.OwnershipRequirement.Full);
                ballObject.GetComponent<BallPlayerState>()!.ReplicatedInit(0, 0);
                ball = ballObject.GetComponent<BallMovementControl>()!;
                ball.ballInTheHole += _ => outcome.Holed = true;
                ball.ballLost += _ => outcome.Lost = true;
                hole = Hole.Find()!;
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
                Vector3 toCup = hole.Transform.Position - ball.Transform.Position;
                ball.HitBall(new HitParams { direction = Vector3.Normalize(new Vector3(toCup.X, 0f, toCup.Z)), power = 10f });
            }
            if (!strike && frames == 30) Engine.RequestQuit();
            if (strike && celebratedAt < 0 && outcome.Holed && ball.HasCalmedDown)
            {
                hole.AddFX();
                celebratedAt = frames;
            }
            if (celebratedAt >= 0 && frames == celebratedAt + 30) Engine.RequestQuit();
        }

        protected override void LateUpdate()
        {
            if (ball is null || outcome.Failure is not null) return;
            Camera camera = Camera.Main!;
            outcome.Frames = frames;
            outcome.BallPosition = ball.Transform.Position;
            outcome.CupPosition = hole.Transform.Position;
            outcome.BallOnScreen = OnScreen(camera, ball.Transform.Position);
            outcome.StartOnScreen = OnScreen(camera, start);
            outcome.CupOnScreen = OnScreen(camera, hole.Transform.Position + new Vector3(0f, 0.17f, 0f));
        }

        /// <summary>Pixels from the image's top-left corner.</summary>
        private static Vector2 OnScreen(Camera camera, Vector3 world)
        {
            Vector3 screen = camera.WorldToScreenPoint(world);
            return new Vector2(screen.X, Screen.Height - screen.Y);
        }
    }

    private Outcome Play(bool strike, string shotPath)
    {
        var outcome = new Outcome();
        WindowHost.Run(new WindowOptions { Width = 960, Height = 540, FrameLimit = 1500, ScreenshotPath = shotPath }, new SceneFileSource(), () =>
        {
            Time.TargetFrameRate = 60;
            // The scene files name the game's types: its assembly must be loaded before the first file is read.
            GC.KeepAlive(typeof(Level).Assembly);
            SceneManager.LoadSceneAsync("Managers", LoadSceneMode.Additive).Completed += _ =>
                SceneManager.LoadSceneAsync("Course02", LoadSceneMode.Additive).Completed += loaded =>
                {
                    if (loaded.Status != OperationStatus.Succeeded)
                    {
                        outcome.Failure = new InvalidOperationException("Course02 did not load: " + loaded.Error);
                        Engine.RequestQuit();
                        return;
                    }
                    SceneManager.SetActiveScene(loaded.Scene!);
                    ShotScript script = new SceneObject("Match").AddComponent<ShotScript>();
                    script.strike = strike;
                    script.outcome = outcome;
                };
        });
        return outcome;
    }

    private static int CountNear(PngImage image, Vector2 centre, int radius, Func<(byte R, byte G, byte B), bool> match)
    {
        int count = 0;
        for (int y = (int)centre.Y - radius; y <= (int)centre.Y + radius; y++)
            for (int x = (int)centre.X - radius; x <= (int)centre.X + radius; x++)
                if (x >= 0 && y >= 0 && x < image.Width && y < image.Height && match(image[x, y])) count++;
        return count;
    }

    private static bool IsBall((byte R, byte G, byte B) c) => Colours.Classify(c) == Surface.Ball;

    private static bool IsGold((byte R, byte G, byte B) c) => c.R > 180 && c.G > 140 && c.B < 140 && c.R - c.B > 80;

    [Fact]
    public void A_straight_shot_is_seen_leaving_the_start_and_holed_in_the_cup_with_its_celebration()
    {
        string beforePath = Path.Combine(folder, "before.png");
        Outcome before = Play(strike: false, beforePath);
        Assert.Null(before.Failure);
        PngImage beforeShot = PngImage.Read(beforePath);
        Assert.True(CountNear(beforeShot, before.StartOnScreen, 6, IsBall) >= 6, $"no ball drawn at the start {before.StartOnScreen}");
        Assert.Equal(0, CountNear(beforeShot, before.CupOnScreen, 10, IsGold));

        string afterPath = Path.Combine(folder, "after.png");
        Outcome after = Play(strike: true, afterPath);
        Assert.True(after.Holed, $"not holed after {after.Frames} frames: the ball is at {after.BallPosition}");
        Assert.False(after.Lost);
        Assert.True(new Vector2(after.BallPosition.X - after.CupPosition.X, after.BallPosition.Z - after.CupPosition.Z).Length() < 0.18f,
            $"{after.BallPosition} is not in the cup at {after.CupPosition}");
        Assert.True(after.BallPosition.Y < 0f);

        PngImage afterShot = PngImage.Read(afterPath);
        Assert.Equal(0, CountNear(afterShot, after.StartOnScreen, 6, IsBall));
        Assert.True(CountNear(afterShot, after.CupOnScreen, 14, IsGold) >= 10, $"no celebration drawn at the cup {after.CupOnScreen}");
    }
}
