using System.Numerics;
using Golf.Platform;

namespace Golf;

public partial class BallMovementControl
{
    /// <summary>
    /// Decides on the acting client when a ball's location is worth sending: at once on a change of
    /// velocity or a jump in place, at least every <see cref="maxInterval"/> seconds, and never more
    /// often than every <see cref="minInterval"/> for a ball that has not moved.
    /// </summary>
    public sealed class MotionReplication
    {
        /// <summary>Change of velocity (direction and speed) that forces a send.</summary>
        public float maxVelocityChange = 0.5f;

        /// <summary>Seconds below which a nearly unmoved ball is not sent.</summary>
        public float minInterval = 0.05f;

        /// <summary>Seconds after which a send is forced.</summary>
        public float maxInterval = 0.15f;

        /// <summary>Distance from the last sent location that forces a send.</summary>
        public float maxDist = 0.5f;

        /// <summary>Distance below which a ball counts as unmoved.</summary>
        public float minDist = 0.01f;

        public float lastReplicationTime;
        public Vector3 lastReplicatedVelocity;
        public Vector3 lastReplicatedLocation;

        /// <summary>Whether to send the location now (real time since start-up); a true answer records the send.</summary>
        public bool ShouldReplicate(Vector3 location, Vector3 velocity) => ShouldReplicate(location, velocity, Time.RealtimeSinceStartup);

        /// <summary>Whether to send the location at time now; a true answer records the send.</summary>
        public bool ShouldReplicate(Vector3 location, Vector3 velocity, float now)
        {
            float dt = now - lastReplicationTime;
            float d = Vector3.Distance(location, lastReplicatedLocation);
            // Both units of a resting ball are zero: a change of 1, so a resting ball is sent every minInterval.
            float change = 1f - Vector3.Dot(VectorMath.Normalized(lastReplicatedVelocity), VectorMath.Normalized(velocity))
                           + MathF.Abs(velocity.Length() - lastReplicatedVelocity.Length());
            if (d < minDist && dt < minInterval) return false;
            if (!(change > maxVelocityChange || dt > maxInterval || d > maxDist)) return false;
            lastReplicationTime = now;
            lastReplicatedLocation = location;
            lastReplicatedVelocity = velocity;
            return true;
        }
    }
}
