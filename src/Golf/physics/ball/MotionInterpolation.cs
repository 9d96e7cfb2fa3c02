using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The watching client's smoothing of a ball's received locations: placement follows the stored
/// locations <see cref="Delay"/> seconds of real time late, interpolating between the two that
/// enclose that moment. Up to 256 locations are kept in a pre-sized ring; nothing allocates.
/// </summary>
public sealed class MotionInterpolation
{
    /// <summary>One received location at its local handle time.</summary>
    public struct Step
    {
        /// <summary>Seconds on the local real-time clock.</summary>
        public float recievedTime;

        /// <summary>Always 0.</summary>
        public float originalTime;

        public Vector3 location;
    }

    public const int Capacity = 256;

    /// <summary>Seconds of real time by which placement lags the received time stamps; shared by every ball.</summary>
    public static float Delay { get; set; } = 0.9f;

    /// <summary>When false, placement is the last received location.</summary>
    public bool enabled = true;

    /// <summary>Received locations, oldest first.</summary>
    public readonly FastArray<Step> receivedSteps = new(Capacity);

    public Vector3 lastReceivedLocation;
    public Vector3 lastInterpolatedLocation;

    /// <summary>
    /// Stores a location received for time t. The oldest step makes room when the ring is full (even
    /// if this one is then refused); a location not later than the newest stored one is refused.
    /// </summary>
    public void HandleNewLocation(Vector3 location, float time)
    {
        lastReceivedLocation = location;
        if (!enabled) return;
        if (receivedSteps.count == Capacity) receivedSteps.RemoveAt(0);
        if (receivedSteps.count > 0 && time - receivedSteps.array[receivedSteps.count - 1].recievedTime <= float.Epsilon) return;
        receivedSteps.Add(new Step { recievedTime = time, location = location });
    }

    /// <summary>Drops every step; the last received and interpolated locations stay.</summary>
    public void Reset() => receivedSteps.Clear();

    /// <summary>Where the ball is placed now (real time since start-up).</summary>
    public Vector3 InterpolatedLocation => InterpolatedLocationAt(Time.RealtimeSinceStartup);

    /// <summary>
    /// Where the ball is placed at local time now: between the two steps that enclose now −
    /// <see cref="Delay"/>; at the newest step once that moment has passed it, so a watched ball
    /// comes to rest where the acting client's did; before the oldest step, where it was last placed.
    /// </summary>
    public Vector3 InterpolatedLocationAt(float now)
    {
        int count = receivedSteps.count;
        if (!enabled || count == 0) return lastReceivedLocation;
        Step[] steps = receivedSteps.array;
        if (count == 1) return steps[0].location;

        float t = now - Delay;
        for (int i = count - 2; i >= 0; i--)
        {
            if (!(steps[i].recievedTime < t && t <= steps[i + 1].recievedTime)) continue;
            float f = (t - steps[i].recievedTime) / (steps[i + 1].recievedTime - steps[i].recievedTime);
            lastInterpolatedLocation = steps[i].location + f * (steps[i + 1].location - steps[i].location);
            return lastInterpolatedLocation;
        }
        if (t > steps[count - 1].recievedTime)
        {
            lastInterpolatedLocation = steps[count - 1].location;
            return lastInterpolatedLocation;
        }
        return (lastInterpolatedLocation - Vector3.Zero).Length() < 0.00001f ? steps[0].location : lastInterpolatedLocation;
    }
}
