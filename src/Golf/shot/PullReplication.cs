using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The records that mirror a pull to the watching client, and the watcher's handlers of them. Each
/// is sent only by the client that owns the turn; the watcher plays them back in order into its own
/// pull state, HUD, guideline and camera (the ball itself moves by its own snapshots). Its object
/// carries a <see cref="GlobalReplicationHandler"/>, which registers the handlers.
/// </summary>
public class PullReplication : Behaviour
{
    [ReplicationSnapshotHandler]
    public void HandlePullBegin(BeginReplicationSnapshot snapshot)
    {
        if (SceneLookup.Find<Pull>() is not { } pull) return;
        pull.state.startLocation = snapshot.startLocation;
        pull.InvokeBeginPull();
    }

    /// <summary>The shooter's aim of a frame; its <c>angle</c> is never written and is ignored.</summary>
    [ReplicationSnapshotHandler]
    public void HandlePullReplication(MovementSnapshot snapshot)
    {
        if (SceneLookup.Find<Pull>() is not { } pull) return;
        pull.state.normalizedPower = snapshot.power;
        pull.state.flatDirection = snapshot.direction;
        pull.state.uiAngle = snapshot.uiAngle;
    }

    [ReplicationSnapshotHandler]
    public void HandlePullAbort(AbortReplicationSnapshot snapshot) => SceneLookup.Find<Pull>()?.InvokeAbortPull();

    /// <summary>The hit: the camera follows the shooter's ball and the hit is announced without an impulse.</summary>
    [ReplicationSnapshotHandler]
    public void HandlePullSuccess(SuccessReplicationSnapshot snapshot)
    {
        Pull? pull = SceneLookup.Find<Pull>();
        if (GameState.CurrentPlayer is { } player)
        {
            if (player.Ball is { } ball && IsPresent(ball)) SceneLookup.Find<CameraManager>()?.FollowBall(ball);
            if (pull is not null && player.BallMovement is { } control && IsPresent(control)) control.BallHitReplicated(pull.GetHitParams());
        }
        pull?.InvokeEndPull();
    }

    /// <summary>The shooter's line shows here only when this guideline keeps it in the pendulum phase.</summary>
    [ReplicationSnapshotHandler]
    public void HandleGuidelineSnapshot(GuidelineSnapshot snapshot)
    {
        if (SceneLookup.Find<Guideline>() is not { } guideline) return;
        guideline.IsVisible = guideline.isActiveForSecondPhase && snapshot.isVisible;
        if (guideline.IsVisible) guideline.SetLayer(guideline.secondPhaseLayer);
    }

    [ReplicationSnapshotHandler]
    public void HandleUICanPull(UICanPullSnapshot snapshot)
    {
        if (SceneLookup.Find<Pull>() is { } pull) pull.state.uiCanPull = snapshot.uiCanPull;
    }

    /// <summary>Never sent by this game; taken and dropped.</summary>
    [ReplicationSnapshotHandler]
    public void HandlePullSpin(SpinSnapshot snapshot)
    {
    }

    /// <summary>A pull began with the ball here.</summary>
    public class BeginReplicationSnapshot : BaseReplicationSnapshot
    {
        public Vector3 startLocation;
    }

    /// <summary>The shooter's guideline was shown or hidden.</summary>
    public class GuidelineSnapshot : BaseReplicationSnapshot
    {
        public bool isVisible;
    }

    public class AbortReplicationSnapshot : BaseReplicationSnapshot;

    /// <summary>The ball is about to be hit.</summary>
    public class SuccessReplicationSnapshot : BaseReplicationSnapshot;

    /// <summary>The aim of this frame: the flat direction, the normalised power and the HUD's drag angle. Sent every frame of a pull, so reused.</summary>
    public class MovementSnapshot : BaseReplicationSnapshot, IRecycledSnapshot
    {
        public Vector3 direction;

        /// <summary>Never written by the sender: always 0.</summary>
        public float angle;

        public float power;
        public float uiAngle;

        public void Recycle() => MovementPool.Push(this);
    }

    /// <summary>Reused movement snapshots.</summary>
    public sealed class MovementPool : FastPool<MovementSnapshot, MovementPool>;

    public class SpinSnapshot : BaseReplicationSnapshot
    {
        public float verticalSpin;
    }

    /// <summary>The HUD's offer of a new pull changed (or was set again).</summary>
    public class UICanPullSnapshot : BaseReplicationSnapshot
    {
        public bool uiCanPull;
    }
}
