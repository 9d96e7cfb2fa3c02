using System.Numerics;
using Golf.Platform;

namespace Golf;

public partial class BallMovementControl
{
    /// <summary>The ball went into the hole on the acting client.</summary>
    public class RepInHole : ReplicatedObjectSnapshot, IRecycledSnapshot
    {
        public void Recycle() => InHolePool.Push(this);
    }

    private sealed class InHolePool : FastPool<RepInHole, InHolePool>
    {
    }

    /// <summary>The ball had its first hit on the acting client.</summary>
    public class RepInitialHit : ReplicatedObjectSnapshot
    {
    }

    /// <summary>Where the acting client's ball was; played <see cref="MotionInterpolation.Delay"/> earlier than other snapshots.</summary>
    public class ReplicatedLocation : ReplicatedObjectSnapshot, IRecycledSnapshot
    {
        public Vector3 location;

        public void Recycle() => LocationPool.Push(this);

        public override bool CanBeSkipped => true;

        public override float TimeToHandleOffset => -MotionInterpolation.Delay;
    }

    /// <summary>The ball was switched on or off on the acting client, at this location.</summary>
    public class RepSetBallEnabled : ReplicatedObjectSnapshot
    {
        public Vector3 location;
        public bool enabled;
        public bool calmDown;
    }

    [ReplicationSnapshotHandler]
    public void HandleInHole(RepInHole snapshot) => ballInTheHole?.Invoke(SceneObject);

    [ReplicationSnapshotHandler]
    public void HandleInitialHit(RepInitialHit snapshot) => didInitialHit = true;

    /// <summary>Places and switches the ball; the sender's calm-down is not applied here.</summary>
    [ReplicationSnapshotHandler]
    public void HandleSetBallEnabled(RepSetBallEnabled snapshot)
    {
        TeleportTo(snapshot.location);
        SetBallEnabled(snapshot.enabled, false);
    }

    /// <summary>Stores the received location at its handle time and places the ball where the interpolation says.</summary>
    [ReplicationSnapshotHandler]
    public void HandleReplicatedLocation(ReplicatedLocation snapshot)
    {
        motionInterpolation.HandleNewLocation(snapshot.location, Replication.HandleTimeOf(snapshot));
        TeleportTo(motionInterpolation.InterpolatedLocation);
    }

    /// <summary>Sends the ball's position when <see cref="motionReplication"/> says it is worth it.</summary>
    public void Rep_Location()
    {
        Vector3 position = Transform.Position;
        Vector3 velocity = ballPhysics?.LinearVelocity ?? Vector3.Zero;
        if (!motionReplication.ShouldReplicate(position, velocity) || replication is not { CanReplicate: true }) return;
        ReplicatedLocation snapshot = LocationPool.Pop();
        snapshot.location = position;
        replication.Replicate(snapshot);
    }

    private sealed class LocationPool : FastPool<ReplicatedLocation, LocationPool>
    {
    }
}
