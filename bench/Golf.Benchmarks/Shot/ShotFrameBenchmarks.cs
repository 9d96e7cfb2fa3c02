using System.Numerics;
using BenchmarkDotNet.Attributes;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// One frame of a shot on the first course with the match's managers, the ball widget and the
/// local player's turn: while pulling (the finger moving a little each frame: the touch layer, the
/// power, the guideline's full prediction under the frame's budget, the power meter), and in the
/// pendulum phase (game time frozen, the arrow swinging on unscaled time). A local match: nothing
/// is sent, so no snapshot is made. "Widget" has the bare ball widget; "Hud" the whole match HUD
/// from its template (both panels with the move timer running down in its last ten seconds, the
/// countdown pulsing, the wind arrow, the camera button): the difference is the HUD's own frame
/// (its update and the layout and vertex rebuilds of what changed). In steady state a frame should
/// allocate nothing: the HUD's texts are rebuilt only when their values change.
/// </summary>
[MemoryDiagnoser]
public class ShotFrameBenchmarks
{
    private PredictionCourse course = null!;
    private Vector2 held;
    private int frame;

    [Params("Pull", "Pendulum")]
    public string Phase { get; set; } = "Pull";

    [Params("Widget", "Hud")]
    public string View { get; set; } = "Widget";

    [GlobalSetup]
    public void Setup()
    {
        Backend.SetScreenSize(960, 540);
        Backend.ResetInput();
        Model.ParseJson(ContentFolder.ReadAllText("config/model.json"));
        course = new PredictionCourse("Course01", realBudget: true);
        GameState state = GameState.Instance!;
        PlayerState player = state.playerStates[0];
        for (int type = 1; type <= 5; type++) player.Deck.golfBag[type] = new GearPiece(type * 100 + 1, 0, 1);
        player.InitBall(course.Ball.SceneObject);
        MinigameWindow window;
        if (View == "Hud")
        {
            var bot = new PlayerState(1) { displayName = "Bot", isRobot = true };
            state.playerStates.Add(bot);
            window = Resources.Load<Template>(MatchHudWindow.TemplatePath).Instantiate(Canvas.Root!.Transform).GetComponent<MinigameWindow>()!;
            player.playerInfo = window.playerInfo;
            bot.playerInfo = window.opponentInfo;
            window.Start(null, false);
            window.ShowUI();
        }
        else
        {
            window = state.SceneObject.AddComponent<MinigameWindow>();
            window.ballWidget = Resources.Load<Template>("GUI/GameHUD/BallWidget").Instantiate(Canvas.Root!.Transform).GetComponent<BallWidget>();
        }
        state.BeginPlayerTurn(0);
        GameState.InitPlayerCamera(player);
        if (View == "Hud")
        {
            // A move that never runs out, already in its last ten seconds: the HUD's countdown pulses on.
            state.moveTimeInSeconds = 1e6f;
            state.moveStartedTime = Time.UnscaledTime - (1e6f - 9f);
            state.isCountingTime = true;
        }
        for (int i = 0; i < 30; i++) course.Host.Step(1d / 60d);

        Vector2 onBall = CameraManager.WorldToScreenLocation(course.Ball.Transform.Position);
        held = onBall + new Vector2(0f, -0.3f * 540f);
        for (int i = 0; i <= 20; i++) Finger(Vector2.Lerp(onBall, held, i / 20f));
        if (Phase == "Pendulum") Finger(null);
        for (int i = 0; i < 60; i++) Frame();
        if (Phase == "Pull" && SceneLookup.Find<Pull>() is not { IsPulling: true }) throw new InvalidOperationException("no pull is running");
        if (Phase == "Pendulum" && window.ballWidget?.pendulum is not { isPendulumPhase: true, paused: false })
            throw new InvalidOperationException("the pendulum is not swinging");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        course.Host.Dispose();
        Backend.ResetInput();
        Model.instance = null;
    }

    [Benchmark]
    public float Frame()
    {
        frame++;
        if (Phase == "Pull") Finger(held + new Vector2((frame & 1) == 0 ? 2f : -2f, 0f));
        else Finger(null);
        return SceneLookup.Find<Pull>()!.state.normalizedPower;
    }

    private void Finger(Vector2? at)
    {
        Backend.BeginInputFrame();
        if (at is { } position) Backend.SetFinger(1, position);
        Backend.EndInputFrame();
        course.Host.Step(1d / 60d);
    }
}
