using Golf.Platform;

namespace Golf;

/// <summary>
/// The local turn (the local human's, or a bot's simulated here): parks on an untimed wait until an
/// action is accepted, runs one action at a time, decides after each whether the turn is over, waits
/// for the balls to rest after each, and interrupts the running action when the move time runs out.
/// </summary>
public class DoPlayerActionsGameJob : ComposedGameJob
{
    /// <summary>The untimed wait the turn parks on while it has no action; finishing it wakes the turn.</summary>
    public WaitGameJob? wait;

    /// <summary>The action being run, null between actions.</summary>
    public PlayerAction? currentAction;

    /// <summary>The accepted action that runs next.</summary>
    public PlayerAction? nextAction;

    /// <summary>The turn is over; the script ends once the balls rest.</summary>
    public bool hasEnded;

    private readonly Action<PlayerAction> onPlayerActionStarted;
    private GlobalEvents? events;
    private bool listening;

    // The subject under which the turn's frame rate is counted (its time bucket is the turn's start).
    private string fpsSubject = "";

    public DoPlayerActionsGameJob() => onPlayerActionStarted = OnPlayerActionStarted;

    public override void BeginJob()
    {
        base.BeginJob();
        fpsSubject = StatsManager.PLAYER_TURN_FPS;
        StatsManager.Get().BeginFPS(fpsSubject);
        events = SceneLookup.Find<GlobalEvents>();
        if (events is not null)
        {
            events.playerActionStartedEvent.AddListener(onPlayerActionStarted);
            listening = true;
        }
        if (GameState.CurrentPlayer is not { } player) return;
        GameState.InitPlayerCamera(player);
        MinigameWindow.Find()?.TurnBeginFlow(TurnCallout(player), MirroredCallout(player));
        if (player.IsRobot || GameState.scriptedShots) player.robot?.BeginTurn();
    }

    // The callout the acting client shows at the start of the turn.
    private static ETurnInfoType TurnCallout(PlayerState player)
    {
        if (GameState.IdlePlayer is { IsInTheHole: true }) return ETurnInfoType.lastTurn;
        if (player.Index == 1 && player.BallMovement is not null && player.ClubType == EGearType.Putter) return ETurnInfoType.puttToWin;
        return player.IsRobot ? ETurnInfoType.opponentTurn : ETurnInfoType.yourTurn;
    }

    // The callout the watching client is sent: none for a bot's turn.
    private static ETurnInfoType MirroredCallout(PlayerState player)
    {
        if (player.IsRobot) return ETurnInfoType.none;
        return GameState.IdlePlayer is { IsInTheHole: true } ? ETurnInfoType.lastTurn : ETurnInfoType.opponentTurn;
    }

    protected override IEnumerable<GameJob> Flow()
    {
        hasEnded = false;
        yield return new WaitGameJob(0.1f);
        GameState.CurrentPlayer?.AnimateCameraToBall();
        while (!hasEnded)
        {
            if (GameState.CurrentPlayer is { } onTurn) GameState.InitPlayerCamera(onTurn);
            if (nextAction is null)
            {
                wait = new WaitGameJob();
                yield return wait;
            }
            currentAction = nextAction;
            nextAction = null;
            PlayerAction? action = currentAction;
            if (action is not null) yield return action;
            // A turn whose time ran out ends with its action, whatever the action says.
            hasEnded = action is null || GameState.MoveTimeLeft == 0f || action.IsEndingAction;
            currentAction = null;
            if (hasEnded)
            {
                DebugDraw.LogOk("Action has ended player's turn", 0, 5f);
                if (SceneLookup.Find<Pull>() is { } pull) pull.CanPull = false;
                GameState.Instance?.StopCountingTime();
            }
            yield return new WaitForBallsStopGameJob();
            if (GameState.CurrentPlayer is { } player && (player.IsBallLost || player.IsInTheHole)) hasEnded = true;
        }
    }

    /// <summary>
    /// The acceptance rule. A running action gets one extra update first, so an action that offers its
    /// successor from its last step ends now and the successor is taken; an action still running after
    /// it refuses the offer. Otherwise the turn wakes, and the offer replaces any action queued unrun.
    /// </summary>
    public void OnPlayerActionStarted(PlayerAction action)
    {
        if (!listening) return;
        if (currentAction is { IsInterrupted: false, IsFinished: false } running)
        {
            running.Update();
            if (running is { IsInterrupted: false, IsFinished: false }) return;
        }
        if (wait is { IsFinished: false }) wait.Finish();
        nextAction = action;
        action.Accept();
    }

    public override void Update()
    {
        base.Update();
        if (isFinished) return;
        if (GameState.IsMultiplayer && !RoomState.Get().HasOpponent)
        {
            ForceStop();
            isFinished = true;
            return;
        }
        GameState.CurrentPlayer?.SaveCameraTransform();
        if (GameState.Instance is { isCountingTime: true } && GameState.MoveTimeLeft == 0f)
        {
            if (wait is { IsFinished: false }) wait.Finish();
            if (currentAction is { } running)
            {
                running.Interrupt();
                nextAction = null;
            }
        }
    }

    /// <summary>
    /// Stops the turn and stops listening for offers at once: a turn abandoned by a forfeit is never
    /// finalized, and must not take the actions of the next match.
    /// </summary>
    public override void ForceStop()
    {
        StopListening();
        base.ForceStop();
    }

    public override void FinalizeJob()
    {
        if (MinigameWindow.Find()?.ballWidget is { } widget && EngineObject.IsPresent(widget) && widget.powerMeter is { } meter) meter.currentPower = 0f;
        if (SceneLookup.Find<Pull>() is { IsPulling: true } pull) pull.InvokeAbortPull();
        StopListening();
        base.FinalizeJob();
        float fps = StatsManager.Get().EndFPS(fpsSubject);
        PerformanceTracker.Report(new PlayerTurnFPSEvent { fps = fps, scene = LevelManager.CurrentLevel?.SceneName ?? "" });
    }

    private void StopListening()
    {
        if (!listening) return;
        listening = false;
        events?.playerActionStartedEvent.RemoveListener(onPlayerActionStarted);
    }
}
