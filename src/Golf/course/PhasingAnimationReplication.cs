using Golf.Platform;

namespace Golf;

/// <summary>The scene-wide receiver of phasing animations played on the other client.</summary>
public class PhasingAnimationReplication : Behaviour
{
    /// <summary>A phasing object holds a player's ball for one of its exits.</summary>
    public class PhasingAnimationSnapshot : BaseReplicationSnapshot
    {
        public Guid phasingExitGuid;
        public Guid phasingGuid;
        public int playerIndex;
    }

    /// <summary>Plays the same animation for the same exit on this client's copy of that player's ball.</summary>
    [ReplicationSnapshotHandler]
    public void HandleAnimation(PhasingAnimationSnapshot snapshot)
    {
        SceneObject? phasingObject = PersistentId.Get(snapshot.phasingGuid);
        SceneObject? exitObject = PersistentId.Get(snapshot.phasingExitGuid);
        if (phasingObject is null || exitObject is null)
        {
            Log.Warning("Cannot replicate phasing animation on this client. Missing objects.");
            return;
        }
        if (snapshot.playerIndex is not (0 or 1))
        {
            Log.Error("PhasingAnimationReplication: the animation names no player " + snapshot.playerIndex + "; dropped");
            return;
        }
        BallCustomPhysics? ball = GameState.GetPlayerByIndex(snapshot.playerIndex)?.BallPhysics;
        BasePhasingAnimation? animation = phasingObject.GetComponent<BasePhasingAnimation>();
        PhasingExit? exit = exitObject.GetComponent<PhasingExit>();
        if (ball is null || animation is null || exit is null)
        {
            Log.Warning("Cannot replicate phasing animation on this client. Missing objects.");
            return;
        }
        animation.AnimateForExit(ball, exit);
    }
}
