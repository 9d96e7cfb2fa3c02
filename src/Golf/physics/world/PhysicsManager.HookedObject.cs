using Golf.Platform;

namespace Golf;

public partial class PhysicsManager
{
    /// <summary>One pooled rigid-body carrier that obstacle movers borrow while a ball is near.</summary>
    public sealed class HookedObject(SceneObject carrierObject, Collider collider, CustomRigidPhysicsInteraction customRigidbody)
    {
        public readonly SceneObject carrierObject = carrierObject;
        public readonly Collider collider = collider;
        public readonly CustomRigidPhysicsInteraction customRigidbody = customRigidbody;

        /// <summary>Lent to a mover; the borrowing mover sets it.</summary>
        public bool isHooked;

        /// <summary>Seconds since a ball was last close to the borrowing mover (advanced by the mover).</summary>
        public float timeHooked;
    }

    /// <summary>The animation times mirrored to the watching client so both show the obstacles at the same phase.</summary>
    public class AnimationReplicationSnapshot : BaseReplicationSnapshot, IRecycledSnapshot
    {
        public AnimationsTimeSnapshot timeSnapshot = new();

        public void Recycle() => AnimationReplicationPool.Push(this);
    }

    /// <summary>Sent snapshots come back here with their time list, so a steady replication reuses both.</summary>
    private sealed class AnimationReplicationPool : FastPool<AnimationReplicationSnapshot, AnimationReplicationPool>
    {
    }
}
