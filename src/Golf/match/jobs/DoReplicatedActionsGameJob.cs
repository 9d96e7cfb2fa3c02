using Golf.Platform;

namespace Golf;

/// <summary>
/// The turn of the remote human: this client simulates nothing of it and waits while the other client
/// plays it; the turn ends when that client's end-of-turn snapshot is played back, or when the opponent
/// has left the room.
/// </summary>
public class DoReplicatedActionsGameJob : ReplicationHandlerJob
{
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

    public override void FinalizeJob()
    {
        base.FinalizeJob();
        if (GameState.CurrentPlayer is { } player) player.NumPlayedTurns++;
        BallWidget.Current?.HidePowerMeter();
        if (SceneLookup.Find<PullInput>() is { } input) input.isPendulumAction = false;
    }
}
