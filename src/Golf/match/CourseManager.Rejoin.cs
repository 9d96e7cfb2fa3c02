using System.Numerics;
using Golf.Platform;

namespace Golf;

public partial class CourseManager
{
    /// <summary>A rejoining client asks the client on turn for the course's state; played at once.</summary>
    public class RejoinRequestSnapshot : BaseReplicationSnapshot
    {
        public override bool TimeSynced => true;
    }

    /// <summary>
    /// The course's state for a rejoining client: the balls, the camera and the objects gone. It
    /// replaces everything buffered before it and is played at once.
    /// </summary>
    public class RejoinSnapshot : BaseReplicationSnapshot
    {
        public int BallId;
        public Vector3 BallPosition;
        public long BallReplicationId;
        public CameraManager.CameraReplicationSnapshot? camera;
        public long CurrenPlrId;
        public List<Guid>? DestroyedObjects;
        public Vector3 OpponentBallPosition;
        public long OpponentBallReplicationId;

        public override bool TimeSynced => true;
    }

    /// <summary>
    /// The staying client's answer to a rejoining one: a shot of the opponent still in flight when its
    /// connection broke is undone (its ball goes back to where it last rested), then this client's view
    /// of the balls, the objects gone and the camera is sent whoever owns the turn, and after it the
    /// star totals (the answer's arrival drops what the rejoined client had buffered, totals too).
    /// </summary>
    [ReplicationSnapshotHandler]
    public void HandleRejoinRequest(RejoinRequestSnapshot request)
    {
        if (GameState.CurrentPlayer is { } onTurn && onTurn != GameState.LocalPlayer && onTurn.BallMovement is { } control && IsPresent(control))
            control.TeleportTo(onTurn.SafeBallLocation);
        // The rejoined client draws its winds from the start again: this client follows it from here on.
        GameState.Instance?.RepeatRejoinedDraws();
        Log.Info("sending RejoinSnapshot");
        Replication.Replicate(RejoinAnswer(), Replication.OwnershipRequirement.None);
        GameState.ReplicatePointsForRejoin();
    }

    /// <summary>This client's side of the course for a rejoining client: its own ball first, the other's as the opponent's.</summary>
    public RejoinSnapshot RejoinAnswer()
    {
        var answer = new RejoinSnapshot { DestroyedObjects = [.. destroyedObjects] };
        if (GameState.CurrentPlayer is { } onTurn) answer.CurrenPlrId = onTurn.PlayerId;
        PlayerState? local = GameState.LocalPlayer;
        if (local is not null && GetBallPosAndId(local, out Vector3 position, out long objectId))
        {
            answer.BallId = local.BallId;
            answer.BallPosition = position;
            answer.BallReplicationId = objectId;
        }
        if (GameState.EnemyPlayer is { } enemy && enemy != local && GetBallPosAndId(enemy, out position, out objectId))
        {
            answer.OpponentBallPosition = position;
            answer.OpponentBallReplicationId = objectId;
        }
        if (SceneLookup.Find<CameraManager>() is { } camera)
        {
            // The pooled pose goes back at once: the answer keeps its own copy, never recycled by a send.
            CameraManager.CameraReplicationSnapshot pose = camera.GetSnapshot();
            answer.camera = new CameraManager.CameraReplicationSnapshot { location = pose.location, rotation = pose.rotation, pivot = pose.pivot };
            pose.Recycle();
        }
        return answer;
    }
}
