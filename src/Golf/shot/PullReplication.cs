using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The records that mirror a pull to the watching client. Each is sent only by the client that owns
/// the turn; the watcher plays them back in order.
/// </summary>
public class PullReplication : Behaviour
{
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
