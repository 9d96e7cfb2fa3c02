using System.Numerics;
using Golf.Platform;
using Golf.TestSupport;

namespace Golf.Tests;

/// <summary>
/// A bot's first turn of a bot duel on our first course with the match HUD: what it does through the
/// shared shot interface, frame by frame, until its ball has been struck.
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class BotTurnTests : IDisposable
{
    private readonly BotMatch match = new();

    private HeadlessHost host => match.host;

    public void Dispose() => match.Dispose();

    /// <summary>Clock reads the frame budget hands the search each frame: some 30 full-shot predictions a second of thought.</summary>
    private const int BudgetReads = 300;

    private GameState StartDuel()
    {
        GameState game = match.Open("Course01", BudgetReads);
        GameState.StartGame(null);
        WindowManager.Get().Push<MatchHudWindow>().Start(null, rematch: false); // the HUD shows both bots' clubs
        return game;
    }

    [Fact]
    public void The_bot_thinks_aims_pulls_freezes_the_game_for_its_pendulum_and_strikes_its_best_impulse()
    {
        GameState game = StartDuel();
        RecordingTrackerBackend events = new RecordingTrackerBackend().Attach(); // after the scene loads, which replace the first scene
        Robot robot = SceneLookup.Find<Robot>()!;
        Assert.NotEmpty(robot.personalities);
        Assert.True(host.RunUntil(() => robot.findImpulseJob is not null, 60 * 60), "no search started");
        Robot.FindImpulseJob job = robot.findImpulseJob!;
        PlayerState bot = GameState.CurrentPlayer!;
        BallMovementControl ball = bot.BallMovement!;
        Vector3 start = ball.Transform.Position;

        // The club of the ground's type from the configuration's bot preset (offline).
        EGearType ground = ball.GroundClubType;
        GearUpgradeModel? preset = Model.Get().presets![Model.Get().initialBag].GetGearModelByType((int)ground);
        Assert.Same(preset, robot.club);
        Assert.Equal((float)preset!.rough_resistance, ball.clubRoughResistance!.linearResistance);
        Assert.Equal(preset.GetGearModel().type == (int)EGearType.SandWedge, robot.useJumpClub);

        int pendulumFrames = 0;
        bool sawPull = false, sawCameraTurn = false;
        Pendulum pendulum = MinigameWindow.Find()!.ballWidget!.pendulum!;
        Pull pull = SceneLookup.Find<Pull>()!;
        // Only this bot's turn: after it the other bot opens a pendulum of its own.
        for (int frame = 0; frame < 60 * 30 && ball.Transform.Position == start && GameState.CurrentPlayer == bot; frame++)
        {
            host.Step();
            if (CameraManager.Instance?.Animation is Robot.CameraAimAnimation)
            {
                sawCameraTurn = true;
                Assert.True(Time.RealtimeSinceStartup - job.startTime > Robot.ActingDelay, "the camera turned before 2 s of search");
            }
            if (pull.IsPulling && pull.state.normalizedPower > 0f) sawPull = true;
            if (pendulum.isPendulumPhase && !pendulum.paused)
            {
                Assert.True(job.isFinished);
                // The time-scale manager applies the frozen factor from the frame after the pendulum opened.
                if (pendulumFrames++ > 0) Assert.Equal(0f, Time.TimeScale);
                Assert.Equal(0f, PhysicsManager.Instance!.timeScale);
            }
        }
        Assert.True(ball.Transform.Position != start, $"the bot's ball never moved ({robot.numPredictions} predictions, best impulse {job.bestImpulse})");
        // The hit put the course's moving obstacles back where the best candidate's prediction had
        // them (the search ran seconds earlier): a frame later they are a frame past those times.
        List<float> best = job.bestAnimationsTimeSnapshot!.animationTimes;
        List<float> now = PhysicsManager.Instance!.GetAnimationsTimeSnapshot().animationTimes;
        Assert.NotEmpty(best);
        Assert.Equal(best.Count, now.Count);
        for (int i = 0; i < best.Count; i++) Assert.InRange(now[i] - best[i], 0f, 0.05f);
        Assert.True(sawPull, "no pull was shown");
        Assert.True(pendulumFrames > 1, "the pendulum never swung");
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1f, PhysicsManager.Instance!.timeScale);
        Assert.True(job.isFinished);
        Assert.True(robot.numPredictions > 0);
        Assert.NotEqual(Vector3.Zero, job.bestImpulse);
        // The struck ball heads where the best candidate went, turned by at most half the noise span.
        Vector3 moved = XZ.Normalize(ball.Transform.Position - start);
        Assert.True(XZ.Dot(moved, XZ.Normalize(job.bestImpulse)) > 0.9f, $"moved {moved}, best {job.bestImpulse}");
        Dictionary<string, string> fps = events.Last("FindImpulseFPS");
        Assert.Equal("Course01", fps["scene"]);
        _ = sawCameraTurn; // a camera turn depends on draws; when one came, it came after 2 s
        _ = game;
    }

    [Fact]
    public void A_turn_whose_time_runs_out_during_the_frozen_pendulum_gives_the_game_its_time_back_without_a_strike()
    {
        GameState game = StartDuel();
        Robot robot = SceneLookup.Find<Robot>()!;
        Assert.True(host.RunUntil(() => robot.findImpulseJob is not null, 60 * 60), "no search started");
        BallMovementControl ball = GameState.CurrentPlayer!.BallMovement!;
        Vector3 start = ball.Transform.Position;
        Pendulum pendulum = MinigameWindow.Find()!.ballWidget!.pendulum!;
        Assert.True(host.RunUntil(() => pendulum.isPendulumPhase && Time.TimeScale == 0f, 60 * 30), "the pendulum never froze the game");

        game.moveStartedTime = Time.UnscaledTime - game.moveTimeInSeconds - 1f; // the move's time is up
        host.StepFrames(3);

        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1f, PhysicsManager.Instance!.timeScale);
        Assert.Equal(start, ball.Transform.Position);
        Assert.False(SceneLookup.Find<PullInput>()!.isPendulumAction);
    }

}
