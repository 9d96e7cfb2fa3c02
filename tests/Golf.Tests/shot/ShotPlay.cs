using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// The first course as a match loads it, with the shipped configuration, one local player carrying
/// the first club of each type, its ball at the start, the match window with the ball widget from its
/// template, the player's turn begun and pulling allowed. Fingers are scripted frame by frame; the
/// screen is 960 x 540 (so one normalised screen unit is 540 pixels).
/// </summary>
internal sealed class ShotPlay : IDisposable
{
    public const float Unit = 540f;
    public readonly CoursePlay play;
    public readonly BallMovementControl ball;
    public readonly MinigameWindow window;
    public readonly BallWidget widget;

    public ShotPlay()
    {
        Backend.SetScreenSize(960, 540);
        Backend.ResetInput();
        Model.ParseJson(ContentFolder.ReadAllText("config/model.json"));
        play = new CoursePlay("Course01");
        PlayerState player = play.gameState.playerStates[0];
        for (int type = 1; type <= 5; type++) player.Deck.golfBag[type] = new GearPiece(type * 100 + 1, 0, 1);
        ball = play.SpawnBall();
        player.Ball = ball.SceneObject;
        player.InitBall(ball.SceneObject);
        var windowObject = new SceneObject("Minigame");
        window = windowObject.AddComponent<MinigameWindow>();
        SceneObject hud = Resources.Load<Template>("GUI/GameHUD/BallWidget").Instantiate(Canvas.Root!.Transform);
        widget = hud.GetComponent<BallWidget>()!;
        window.ballWidget = widget;
        play.gameState.BeginPlayerTurn(0);
        GameState.InitPlayerCamera(player);
        // The ball settles on the ground first.
        for (int i = 0; i < 60; i++) play.host.Step(1d / 60d);
        Snapshots.Clear();
    }

    public Pull Pull => SceneLookup.Find<Pull>()!;
    public PullInput Input => SceneLookup.Find<PullInput>()!;
    public Guideline Guideline => SceneLookup.Find<Guideline>()!;
    public Pendulum Pendulum => widget.pendulum!;
    public List<BaseReplicationSnapshot> Snapshots => play.replication.snapshotsToSend;

    /// <summary>The ball on screen (pixels, y up).</summary>
    public Vector2 BallOnScreen => CameraManager.WorldToScreenLocation(ball.Transform.Position);

    /// <summary>One frame with exactly these fingers down (a finger left out lifts).</summary>
    public void Frame(params (int Id, Vector2 At)[] fingers)
    {
        Backend.BeginInputFrame();
        foreach ((int id, Vector2 at) in fingers) Backend.SetFinger(id, at);
        Backend.EndInputFrame();
        play.host.Step(1d / 60d);
    }

    /// <summary>A finger landing at from, held there for the seconds given, then dragged to to over a few frames.</summary>
    public void Drag(Vector2 from, Vector2 to, float holdSeconds = 0.3f, int id = 1)
    {
        Frame((id, from));
        for (float t = 0f; t < holdSeconds; t += 1f / 60f) Frame((id, from));
        for (int i = 1; i <= 6; i++) Frame((id, Vector2.Lerp(from, to, i / 6f)));
        Frame((id, to));
    }

    /// <summary>Lifts every finger.</summary>
    public void Release() => Frame();

    /// <summary>The names of the shot's snapshots sent so far, in order.</summary>
    public string[] SentNames() => Snapshots.Select(Name).OfType<string>().ToArray();

    private static string? Name(BaseReplicationSnapshot s) => s switch
    {
        PullReplication.UICanPullSnapshot u => "UICanPull " + u.uiCanPull,
        PullReplication.GuidelineSnapshot g => "Guideline " + g.isVisible,
        PullReplication.BeginReplicationSnapshot => "Begin",
        PullReplication.MovementSnapshot => "Movement",
        PullReplication.AbortReplicationSnapshot => "Abort",
        PullReplication.SuccessReplicationSnapshot => "Success",
        PendulumReplicationSnapshot p => p.isShot ? "Pendulum stop" : "Pendulum",
        PowerMeterReplicationSnapshot => "Power",
        CancelPendulumSnapshot => "Cancel pendulum",
        _ => null,
    };

    public void Dispose()
    {
        play.Dispose();
        Model.instance = null;
        Backend.ResetInput();
        Backend.SetScreenSize(1280, 720);
    }
}
