using System.Numerics;
using Golf.Platform;
using Golf.Platform.Raylib;

namespace Golf.Desktop.Tests;

/// <summary>
/// What the scripted shots in the window share: the course opened beside "Managers" as a match opens
/// it, a local match of one player whose ball is made from its template at the start, and reading
/// the photographs.
/// </summary>
internal static class CourseWindow
{
    /// <summary>
    /// Runs the window at 960 × 540 until the script ends it (or frameLimit frames), each frame a
    /// sixtieth of a second of game time however long it took to draw, photographing the
    /// last frame to shotPath; once the course is in, its scene is made active and script is added to
    /// a new "Match" object. A course that does not load is handed to failed and ends the run.
    /// </summary>
    public static void Run<T>(string course, string shotPath, int frameLimit, Action<T> script, Action<Exception> failed, string? title = null) where T : Behaviour, new() =>
        WindowHost.Run(new WindowOptions { Width = 960, Height = 540, FrameLimit = frameLimit, ScreenshotPath = shotPath, Title = title ?? "", FrameStep = 1d / 60d }, new SceneFileSource(), () =>
        {
            Time.TargetFrameRate = 60;
            // The scene files name the game's types: its assembly must be loaded before the first file is read.
            GC.KeepAlive(typeof(Level).Assembly);
            SceneManager.LoadSceneAsync("Managers", LoadSceneMode.Additive).Completed += _ =>
                SceneManager.LoadSceneAsync(course, LoadSceneMode.Additive).Completed += loaded =>
                {
                    if (loaded.Status != OperationStatus.Succeeded)
                    {
                        failed(new InvalidOperationException(course + " did not load: " + loaded.Error));
                        Engine.RequestQuit();
                        return;
                    }
                    SceneManager.SetActiveScene(loaded.Scene!);
                    script(new SceneObject("Match").AddComponent<T>());
                };
        });

    /// <summary>
    /// The match as a local game sets it up on the match object: the seeded course draw, one player,
    /// nothing sent, the ball from its template resting at start and bound to the player.
    /// </summary>
    public static BallMovementControl LocalMatch(SceneObject match, int seed, Vector3 start)
    {
        CourseRandomness.Apply(new PlumeRandom(seed));
        GameState state = GameState.FindOrAddTo(match);
        Replication.ResetObjects();
        Replication.IsReplicationEnabled = false; // a local match: nothing to send
        Replication.HasFullOwnership = true;
        state.playerStates.Add(new PlayerState(0) { displayName = "Window" });
        state.currentPlayerIndex = 0;
        SceneObject ball = Replication.ReplicatedInstantiate(Resources.Load<Template>("templates/Ball"), start, Quaternion.Identity,
            Replication.OwnershipRequirement.Full);
        ball.GetComponent<BallPlayerState>()!.ReplicatedInit(0, 0);
        return ball.GetComponent<BallMovementControl>()!;
    }

    /// <summary>
    /// A local match played by hand, as the pull and camera window tests set it up: the
    /// configuration, a bag of the five starter clubs, the ball bound to the player and the ball
    /// widget on the canvas. The turn is not begun.
    /// </summary>
    public static BallMovementControl HandPlayedMatch(SceneObject match, StartLocation start, Canvas canvas)
    {
        Model.ParseJson(ContentFolder.ReadAllText("config/model.json"));
        BallMovementControl ball = LocalMatch(match, 1, start.FindRestingSpawnLocation(0.05f));
        PlayerState player = GameState.Instance!.playerStates[0];
        for (int type = 1; type <= 5; type++) player.Deck.golfBag[type] = new GearPiece(type * 100 + 1, 0, 1);
        player.InitBall(ball.SceneObject);
        MinigameWindow window = match.AddComponent<MinigameWindow>();
        window.ballWidget = Resources.Load<Template>("GUI/GameHUD/BallWidget").Instantiate(canvas.Transform).GetComponent<BallWidget>();
        return ball;
    }

    /// <summary>Pixels from the image's top-left corner.</summary>
    public static Vector2 OnScreen(Camera camera, Vector3 world)
    {
        Vector3 screen = camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, Screen.Height - screen.Y);
    }

    /// <summary>Pixels within radius (a square) of centre that match.</summary>
    public static int CountNear(PngImage image, Vector2 centre, int radius, Func<(byte R, byte G, byte B), bool> match)
    {
        int count = 0;
        for (int y = (int)centre.Y - radius; y <= (int)centre.Y + radius; y++)
            for (int x = (int)centre.X - radius; x <= (int)centre.X + radius; x++)
                if (x >= 0 && y >= 0 && x < image.Width && y < image.Height && match(image[x, y])) count++;
        return count;
    }
}
