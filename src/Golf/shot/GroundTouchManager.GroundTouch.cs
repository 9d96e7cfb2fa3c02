using System.Numerics;
using Golf.Platform;

namespace Golf;

public partial class GroundTouchManager
{
    /// <summary>One course touch projected onto the ground plane; each location keeps its last value when its ray misses.</summary>
    public sealed class GroundTouch
    {
        public GroundTouch(TouchManager.TouchState touch) => this.touch = touch;

        /// <summary>The record it follows (compared by identity).</summary>
        public readonly TouchManager.TouchState touch;

        /// <summary>The touch's phase at the last projection.</summary>
        public TouchPhase phase;

        /// <summary>The start position's projection when the ground touch was made; zero when that ray missed.</summary>
        public Vector3 startWorldLocation;
        public Vector3 worldLocation;

        /// <summary>The projection of the position one frame earlier (current minus the frame's movement).</summary>
        public Vector3 lastWorldLocation;
    }
}
