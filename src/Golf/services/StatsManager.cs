using System.Globalization;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Reports to the server, as notifications: a new player's tutorial steps
/// (<see cref="TutorialStepCompleted"/>), performance samples (<see cref="PerfTest"/>: load times,
/// frame rates, a rating) and the club of each local shot (<see cref="ClubUsed"/>). The shot steps
/// it finds itself from the match events once a level has loaded. Once the last step went out, or
/// the server says it has it, no step is sent again by this instance. Game thread only.
/// </summary>
public sealed class StatsManager : Singleton<StatsManager>
{
    public const string FirstTutorial = "first";
    public const string GAME_LOAD_TIME = "game_load_time";
    public const string FIND_IMPULSE_FPS = "find_impulse_fps";
    public const string RATE_US = "rate_us";

    /// <summary>Seconds of one bucket of the player-turn frame-rate subject.</summary>
    public const int TurnFpsBucketSeconds = 300;

    /// <summary>One frame-rate subject being counted: since when (real seconds) and from which frame.</summary>
    public sealed class FrameCounter
    {
        public string subject = "";
        public float startTime;
        public int counter;
    }

    public readonly List<FrameCounter> frameCounters = new();
    public readonly Dictionary<string, float> subjectToStartTime = new();

    /// <summary>The last step actually sent (0: none).</summary>
    public TutorialStep lastTutorialStep;

    /// <summary>Unset until <see cref="Init"/>.</summary>
    public bool? inTutorial;

    /// <summary>Unset until <see cref="Init"/>; once true no step is sent again.</summary>
    public bool? lastTallyholdTutorialStepSent;

    /// <summary>The steps sent by this instance, in order.</summary>
    public readonly List<TutorialStep> sentSteps = new();

    private BallMovementControl? watchedBall;

    /// <summary>The player-turn frame-rate subject: the loaded level and the current five-minute bucket of game time.</summary>
    public static string PLAYER_TURN_FPS =>
        "player_turn_fps#" + (LevelManager.CurrentLevel?.SceneName ?? "") + "#" +
        ((int)(Time.GameTime / TurnFpsBucketSeconds)).ToString(CultureInfo.InvariantCulture);

    /// <summary>The load-time subject of the match's level.</summary>
    public static string SCENE_LOAD_TIME => "scene_load#" + (LevelManager.CurrentLevel?.SceneName ?? "");

    /// <summary>Takes the init reply: whether the first tutorial is still to play, and whether the server has the last step.</summary>
    public void Init(InitResponse msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        inTutorial = TutorialManager.ShouldStartTutorial(TutorialManager.mainStep12);
        lastTallyholdTutorialStepSent = msg.LastTallyholdTutorialStepSent;
        Log.Info($"{nameof(StatsManager)}: initialised");
    }

    public void SendTutorialStep(TutorialStep step)
    {
        if (lastTallyholdTutorialStepSent == true) return;
        if (step <= TutorialStep.NEXT_CLICK && inTutorial == false) return;
        lastTutorialStep = step;
        if (step == TutorialStep.FIRST_DUEL_STARTED)
        {
            inTutorial = false;
            lastTallyholdTutorialStepSent = true;
        }
        sentSteps.Add(step);
        ConnectionHandler.Get().SendNotification(new TutorialStepCompleted
        {
            TutorialName = FirstTutorial,
            StepName = step.ToString(),
            StepOrder = (int)step,
        });
    }

    /// <summary>Sends step only when the last step is prevStep; true when it tried (even if the step was then held back).</summary>
    public bool SendTutorialStepIf(TutorialStep prevStep, TutorialStep step)
    {
        if (lastTutorialStep != prevStep) return false;
        SendTutorialStep(step);
        return true;
    }

    public bool SendTutorialStepIf(List<TutorialStep> prevStep, TutorialStep step)
    {
        ArgumentNullException.ThrowIfNull(prevStep);
        if (!prevStep.Contains(lastTutorialStep)) return false;
        SendTutorialStep(step);
        return true;
    }

    /// <summary>Starts timing subject (game seconds), replacing an earlier start.</summary>
    public void Begin(string subject) => subjectToStartTime[subject] = Time.GameTime;

    /// <summary>Sends and returns the seconds since subject began; 0 and nothing sent when it did not begin.</summary>
    public float End(string subject)
    {
        if (!subjectToStartTime.Remove(subject, out float start)) return 0f;
        float elapsed = Time.GameTime - start;
        SendPerfTest(subject, elapsed);
        return elapsed;
    }

    /// <summary>Starts (or restarts) counting the frames of subject.</summary>
    public void BeginFPS(string subject)
    {
        FrameCounter? counter = Find(subject);
        if (counter is null) frameCounters.Add(counter = new FrameCounter { subject = subject });
        // Real time, not game time: the game's clock stands still while a bot's pendulum freezes it.
        counter.startTime = Time.UnscaledTime;
        counter.counter = Time.FrameCount;
    }

    /// <summary>
    /// Ends subject's count and sends its frames per real second; 0 and nothing sent without a count,
    /// or when no time or no frame passed.
    /// </summary>
    public float EndFPS(string subject)
    {
        FrameCounter? counter = Find(subject);
        if (counter is null) return 0f;
        frameCounters.Remove(counter);
        float seconds = Time.UnscaledTime - counter.startTime;
        int frames = Time.FrameCount - counter.counter;
        if (seconds <= 0f || frames <= 0) return 0f;
        float rate = frames / seconds;
        SendPerfTest(subject, rate);
        return rate;
    }

    public void SendPerfTest(string subject, double score) =>
        ConnectionHandler.Get().SendNotification(new PerfTest { Subject = subject, Score = score });

    private FrameCounter? Find(string subject)
    {
        foreach (FrameCounter counter in frameCounters)
            if (counter.subject == subject) return counter;
        return null;
    }

    /// <summary>A course level has loaded: listens for the local player's pulls, hits and ball, until the ball is holed.</summary>
    public void OnLevelLoaded()
    {
        if (SceneLookup.Find<GlobalEvents>() is not { } events) return;
        // Taken off first, so a level loaded again before the ball was holed does not count each hit twice.
        Unsubscribe(events);
        events.pullSuccessEvent += onBallHit;
        events.pullBeginEvent += onPullBegin;
        events.ballSpawned += onBallSpawned;
    }

    private void Unsubscribe(GlobalEvents events)
    {
        events.pullSuccessEvent -= onBallHit;
        events.pullBeginEvent -= onPullBegin;
        events.ballSpawned -= onBallSpawned;
    }

    private static bool isLocalPlayerTurn =>
        GameState.IsMultiplayer && GameState.CurrentPlayer is { } current && ReferenceEquals(current, GameState.LocalPlayer);

    private void onBallSpawned()
    {
        if (!isLocalPlayerTurn || GameState.LocalPlayer?.BallMovement is not { } control) return;
        if (watchedBall is not null) watchedBall.ballInTheHole -= onBallInTheHole;
        watchedBall = control;
        control.ballInTheHole += onBallInTheHole;
    }

    private void onPullBegin()
    {
        if (!isLocalPlayerTurn) return;
        if (lastTutorialStep is TutorialStep.LEVEL_1_LOADED or TutorialStep.PULL_STARTED or TutorialStep.BALL_HIT)
            SendTutorialStep(TutorialStep.PULL_STARTED);
        else if (lastTutorialStep is TutorialStep.BUFF_CLICK or TutorialStep.PULL_STARTED_2 or TutorialStep.BALL_HIT_2)
            SendTutorialStep(TutorialStep.PULL_STARTED_2);
        else
            SendTutorialStep(TutorialStep.PULL_STARTED_3);
    }

    private void onBallHit()
    {
        if (GameState.CurrentPlayer is not { } current || current.IsReplicant || current.IsRobot) return;
        SendClubUsed(current);
        if (lastTutorialStep == TutorialStep.PULL_STARTED_2) SendTutorialStep(TutorialStep.BALL_HIT_2);
        else if (lastTutorialStep == TutorialStep.PULL_STARTED) SendTutorialStep(TutorialStep.BALL_HIT);
        else if (isLocalPlayerTurn) SendTutorialStep(TutorialStep.BALL_HIT_3);
    }

    private static void SendClubUsed(PlayerState player)
    {
        int upgradeId;
        try
        {
            upgradeId = player.ClubParams.GetUpgradeModel().id;
        }
        catch (KeyNotFoundException e)
        {
            Log.Warning($"{nameof(StatsManager)}: the club of the shot is not reported ({e.Message})");
            return;
        }
        ConnectionHandler.Get().SendNotification(new ClubUsed { GearUpgradeId = upgradeId });
    }

    private void onBallInTheHole(SceneObject ball)
    {
        if (SceneLookup.Find<GlobalEvents>() is { } events) Unsubscribe(events);
        if (lastTutorialStep == TutorialStep.BALL_HIT_2) SendTutorialStep(TutorialStep.BALL_IN_HOLE_2);
        else if (lastTutorialStep == TutorialStep.BALL_HIT) SendTutorialStep(TutorialStep.BALL_IN_HOLE);
        else SendTutorialStep(TutorialStep.BALL_IN_HOLE_3);
    }

    public override void Dispose()
    {
        if (watchedBall is not null) watchedBall.ballInTheHole -= onBallInTheHole;
        watchedBall = null;
        base.Dispose();
    }
}
