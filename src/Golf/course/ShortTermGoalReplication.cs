using Golf.Platform;

namespace Golf;

/// <summary>
/// Plays, on the watching client, the star stolen by one ball from the other. Its handler needs a
/// <see cref="GlobalReplicationHandler"/> on the same object.
/// </summary>
public class ShortTermGoalReplication : Behaviour
{
    public class ShortTermGoalStealAnimReplicationSnapshot : BaseReplicationSnapshot
    {
        public int hittingPlayerId;
        public int hitPlayerId;
    }

    /// <summary>
    /// The star flies from the struck ball to the hitter's. A player index other than 0 or 1 is
    /// refused: it would name a ball that does not exist.
    /// </summary>
    [ReplicationSnapshotHandler]
    public void HandleShortTermGoalSteal(ShortTermGoalStealAnimReplicationSnapshot snapshot)
    {
        if (snapshot.hittingPlayerId is not (0 or 1) || snapshot.hitPlayerId is not (0 or 1))
        {
            Log.Error("Star steal between unknown players " + snapshot.hittingPlayerId + " and " + snapshot.hitPlayerId + "; dropped");
            return;
        }
        SceneObject? hitting = GameState.GetPlayerByIndex(snapshot.hittingPlayerId)?.Ball;
        SceneObject? hit = GameState.GetPlayerByIndex(snapshot.hitPlayerId)?.Ball;
        if (!IsPresent(hitting) || !IsPresent(hit)) return;
        hitting!.GetComponent<HitOpponentBall>()?.Animate(hit!);
    }
}
