using Golf.Platform;

namespace Golf;

/// <summary>
/// The turn of the remote human: this client simulates nothing of it and waits while the other client
/// plays it; the turn ends when that client's end-of-turn snapshot is played back, or when the opponent
/// has left the room.
/// </summary>
public class DoReplicatedActionsGameJob : ReplicationHandlerJob
{
    /// <summary>The picker this job opened for the opponent's choice, or null.</summary>
    public GameBallPickerWindow? pickerWindow;

    public override void BeginJob()
    {
        base.BeginJob();
        if (GameState.CurrentPlayer is { IsBallLost: true } player) player.ReviveLostBall();
        if (SceneLookup.Find<Pull>() is { } pull) pull.CanPull = false;
    }

    public override void Update()
    {
        base.Update();
        if (GameState.IsMultiplayer && !RoomState.Get().HasOpponent) isFinished = true;
    }

    /// <summary>The other client's turn began: the remote ball is not simulated here while it plays.</summary>
    [ReplicationSnapshotHandler]
    public void HandleBeginTurn(BeginTurnReplicationSnapshot snapshot)
    {
        if (SceneLookup.Find<CameraManager>() is { } camera)
        {
            camera.IsTransformEnabled = false;
            camera.IsPanEnabled = false;
            camera.StopAnimation();
        }
        if (GameState.CurrentPlayer?.BallPhysics is { } body) body.CurrentState.enabled = false;
    }

    /// <summary>The other client's turn ended: the remote ball is simulated again and both balls' places are kept.</summary>
    [ReplicationSnapshotHandler]
    public void HandleEndTurn(EndTurnReplicationSnapshot snapshot)
    {
        DebugDraw.LogOk("Enemy turn finished", 0, 5f);
        if (GameState.CurrentPlayer is { } player && player.BallPhysics is { } body)
        {
            body.CurrentState.enabled = true;
            player.SaveSafeBallLocation(body.Location);
        }
        if (GameState.IdlePlayer is { BallPhysics: { } idleBody } idle) idle.SaveSafeBallLocation(idleBody.Location);
        isFinished = true;
    }

    [ReplicationSnapshotHandler]
    public void HandleBallLost(BallLostReplicationSnapshot snapshot) => GameState.GetPlayerByIndex(snapshot.playerIndex)?.MarkAsLost();

    [ReplicationSnapshotHandler]
    public void HandleBallRevived(BallRevivedReplicationSnapshot snapshot) => GameState.GetPlayerByIndex(snapshot.playerIndex)?.Revived();

    /// <summary>The shooter's end-of-turn callout; its kind comes from this client's own view of the turn.</summary>
    [ReplicationSnapshotHandler]
    public void HandleTerrainCallout(TerrainCalloutReplicationSnapshot snapshot)
    {
        if (MinigameWindow.Find() is not { } hud) return;
        if (GameState.CurrentPlayer is { IsBallLost: true }) hud.ShowOutOfBoundsCallout();
        else if (GameState.MoveTimeLeft != 0f || GameState.Instance is { shotMade: true }) hud.ShowTerrainCallout((EGearType)snapshot.clubType);
        else hud.ShowTimesUpCallout();
    }

    /// <summary>
    /// The opponent opened its ball picker: this client shows its own copy with the opponent's stock
    /// and mark, in place of any picker and pause menu open (a pause menu left under it would keep
    /// its icons hidden).
    /// </summary>
    [ReplicationSnapshotHandler]
    public void HandleOpenBallPicker(OpenBallPickerWindowSnapshot snapshot)
    {
        WindowManager windows = WindowManager.Get();
        if (windows.IsCurrentWindow<MatchResultWindow>()) return;
        if (windows.Contains<GameBallPickerWindow>())
        {
            windows.PopUntil<GameBallPickerWindow>();
            windows.Pop();
        }
        while (windows.Contains<PauseMenuWindow>()) windows.CloseLastOf<PauseMenuWindow>();
        BallsManager.Get().opponentBalls = snapshot.opponentBalls;
        pickerWindow = windows.Push<GameBallPickerWindow>();
        pickerWindow.Start(OnOpponentBallSelected, snapshot.opponentBalls);
        pickerWindow.OnIconClick(snapshot.selectedBallLvlId);
        if (BallsManager.FindBallLevel(snapshot.selectedBallLvlId) is { } level) GameState.ChangeSelectedBall(level);
    }

    [ReplicationSnapshotHandler]
    public void HandleSelectBallInPicker(SelectBallInPickerSnapshot snapshot) => pickerWindow?.OnIconClick(snapshot.selectedBallLvlId);

    [ReplicationSnapshotHandler]
    public void HandleCloseBallPicker(CloseBallPickerWindowSnapshot snapshot)
    {
        pickerWindow?.OnOk();
        pickerWindow = null;
    }

    [ReplicationSnapshotHandler]
    public void HandleCloseBallPickerImmediately(CloseBallPickerImmediatelySnapshot snapshot)
    {
        pickerWindow?.SelectImmediately();
        pickerWindow = null;
    }

    /// <summary>The opponent's ball stock changed.</summary>
    [ReplicationSnapshotHandler]
    public void HandleOpponentBalls(OpponentBallsSnapshot snapshot)
    {
        BallsManager.Get().opponentBalls = snapshot;
        pickerWindow?.RefreshCounters(snapshot);
    }

    /// <summary>The opponent's choice: its ball template, and its ball shown in its panel; this client's own stock is not touched.</summary>
    public void OnOpponentBallSelected(Template? template, BallLevelModel level)
    {
        if (GameState.CurrentPlayer is { } player) player.ballPrefab = template;
        GlobalEvents.Instance?.ballSelected.Raise();
        GameState.ChangeSelectedBall(level);
    }

    /// <summary>The shooter's power during its pull; the meter is set up once per turn.</summary>
    [ReplicationSnapshotHandler]
    public void HandlePowerMeter(PowerMeterReplicationSnapshot snapshot)
    {
        if (BallWidget.Current?.powerMeter is { } meter && GameState.Instance is { } state) meter.OnPowerMeterSnapshot(snapshot, state.turn);
    }

    [ReplicationSnapshotHandler]
    public void HandlePendulum(PendulumReplicationSnapshot snapshot) => BallWidget.Current?.pendulum?.OnPendulumSnapshot(snapshot);

    /// <summary>The shooter backed out of its pendulum: the meter goes and time runs again.</summary>
    [ReplicationSnapshotHandler]
    public void HandleCancelPendulum(CancelPendulumSnapshot snapshot)
    {
        if (BallWidget.Current?.pendulum is { } pendulum) pendulum.OnCancelPendulumSnapshot();
        else
        {
            BallWidget.Current?.HidePowerMeter();
            if (SceneLookup.Find<PhysicsManager>() is { } physics) physics.timeScale = 1f;
        }
    }

    public override void FinalizeJob()
    {
        base.FinalizeJob();
        if (GameState.CurrentPlayer is { } player) player.NumPlayedTurns++;
        // A picker the opponent never confirmed ends its choice with the turn.
        pickerWindow?.SelectImmediately();
        pickerWindow = null;
        BallWidget.Current?.HidePowerMeter();
        if (SceneLookup.Find<PullInput>() is { } input) input.isPendulumAction = false;
        // A pendulum the shooter left frozen must not keep this client's time stopped into the next turn.
        SceneLookup.Find<TimeScaleManager>()?.RemoveAll();
        if (SceneLookup.Find<PhysicsManager>() is { } physics) physics.timeScale = 1f;
    }
}
