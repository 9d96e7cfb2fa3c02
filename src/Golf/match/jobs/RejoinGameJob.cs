using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The rejoining client's wait for the staying client's view of the interrupted match: it asks for
/// it, then takes the answer into the rejoin record with the two sides swapped (the sender's own
/// ball is this client's opponent's) and puts the camera where the sender's was. An end of the round
/// that comes first ends the wait too.
/// </summary>
public class RejoinGameJob : ReplicationHandlerJob
{
    public readonly RejoinMatch rejoin;

    private Action<EndRoundMessage>? onEndRound;

    public RejoinGameJob(RejoinMatch rejoin)
    {
        ArgumentNullException.ThrowIfNull(rejoin);
        this.rejoin = rejoin;
    }

    public override void BeginJob()
    {
        base.BeginJob();
        Log.Info("sending RejoinRequestSnapshot");
        Replication.Replicate(new CourseManager.RejoinRequestSnapshot(), Replication.OwnershipRequirement.None);
        onEndRound = OnEndRound;
        ConnectionHandler.Get().RegisterResponseCallback(onEndRound, this);
    }

    /// <summary>The round ended while this client was away: nothing more will answer.</summary>
    public void OnEndRound(EndRoundMessage message) => isFinished = true;

    [ReplicationSnapshotHandler]
    public void HandleRejoinSnapshot(CourseManager.RejoinSnapshot snapshot)
    {
        Log.Info("RejoinSnapshot");
        // The round loop skips players up to the one on turn: an id of neither player would skip both for ever.
        if (PlaysInMatch(snapshot.CurrenPlrId)) rejoin.CurrentPlrId = snapshot.CurrenPlrId;
        else Log.Error($"RejoinSnapshot names player {snapshot.CurrenPlrId} on turn, who does not play here; the server's {rejoin.CurrentPlrId} stays");
        rejoin.OpponentBallPosition = U.ToMsg(snapshot.BallPosition);
        rejoin.OpponentBallReplicationId = snapshot.BallReplicationId;
        rejoin.OpponentBallId = snapshot.BallId;
        rejoin.BallPosition = U.ToMsg(snapshot.OpponentBallPosition);
        rejoin.BallReplicationId = snapshot.OpponentBallReplicationId;
        if (snapshot.camera is { } pose && SceneLookup.Find<CameraManager>() is { } camera) camera.HandleCameraReplication(pose);
        isFinished = true;
    }

    private static bool PlaysInMatch(long playerId)
    {
        if (GameState.Instance is not { } state) return false;
        foreach (PlayerState player in state.playerStates)
            if (player.PlayerId == playerId) return true;
        return false;
    }

    public override void FinalizeJob()
    {
        base.FinalizeJob();
        // The callback goes with the job: a later end of the round belongs to the result screen.
        if (onEndRound is not null) ConnectionHandler.Get().UnregisterResponseCallback(onEndRound, this);
        onEndRound = null;
    }
}
