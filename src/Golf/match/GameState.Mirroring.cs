using System.Numerics;

namespace Golf;

/// <summary>
/// The visible moments of a turn that the watching client must show too: the turn callout, the
/// automatic club selection and its skip, and the par window. The acting client replicates each as it
/// shows it; the handler here makes the watcher's HUD do the same.
/// </summary>
public partial class GameState
{
    public class AutoClubSelectioReplicationSnapshot : BaseReplicationSnapshot;

    public class GameParReplicationSnapshot : BaseReplicationSnapshot;

    public class TurnInfoReplicationSnapshot : BaseReplicationSnapshot
    {
        /// <summary>An <see cref="ETurnInfoType"/>.</summary>
        public int turnInfo;

        /// <summary>The sender's default ball id.</summary>
        public int defaultBall;

        /// <summary>The direction the turn animation shows.</summary>
        public Quaternion predictCameraRotation = Quaternion.Identity;
    }

    public class SkipClubSelectionSnapshot : BaseReplicationSnapshot
    {
        public bool skipAlsoTunrCallout;
    }

    public static void ReplicateAutoClubSelection() =>
        Replication.Replicate(new AutoClubSelectioReplicationSnapshot(), Replication.OwnershipRequirement.None);

    public static void ReplicateTurnInfo(ETurnInfoType turnInfo, Quaternion rotation) =>
        Replication.Replicate(new TurnInfoReplicationSnapshot
        {
            turnInfo = (int)turnInfo,
            defaultBall = BallsManager.Get().defaultSelected,
            predictCameraRotation = rotation,
        }, Replication.OwnershipRequirement.None);

    public static void ReplicateSkipClubSelectionAnimation(bool skipAlsoTurnCallout) =>
        Replication.Replicate(new SkipClubSelectionSnapshot { skipAlsoTunrCallout = skipAlsoTurnCallout }, Replication.OwnershipRequirement.Full);

    /// <summary>The hole celebration began: the watcher opens the par window too.</summary>
    public static void ReplicateGamePar() => Replication.Replicate(new GameParReplicationSnapshot(), Replication.OwnershipRequirement.Full);

    [ReplicationSnapshotHandler]
    public void HandleClubSelection(AutoClubSelectioReplicationSnapshot snapshot) => MinigameWindow.Find()?.AutoClubSelection(false);

    [ReplicationSnapshotHandler]
    public void HandleGameParReplication(GameParReplicationSnapshot snapshot) => MinigameWindow.Find()?.ShowGamePar();

    [ReplicationSnapshotHandler]
    public void HandleTurnInfo(TurnInfoReplicationSnapshot snapshot) =>
        MinigameWindow.Find()?.ShowTurnAnimation((ETurnInfoType)snapshot.turnInfo, snapshot.defaultBall, snapshot.predictCameraRotation);

    [ReplicationSnapshotHandler]
    public void HandleSkipSelection(SkipClubSelectionSnapshot snapshot) => MinigameWindow.Find()?.SkipClubSelectionAnimation(snapshot.skipAlsoTunrCallout);
}
