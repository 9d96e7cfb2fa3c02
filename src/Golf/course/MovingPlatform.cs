using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Measures the motion of a course object that something else moves, so that a ball resting on it
/// is carried along. Measured before the bodies step, so a frame's steps use that frame's velocity.
/// </summary>
[UpdateOrder(-100)]
public class MovingPlatform : Behaviour
{
    public Vector3 lastLocation;
    public Vector3 velocity;

    /// <summary>World units per second, measured on the last frame.</summary>
    public Vector3 Velocity => velocity;

    /// <summary>
    /// Measuring starts from where the platform stands: taken from the world origin, the first frame
    /// would report the platform's whole offset as one frame's motion and fling a ball resting on it.
    /// </summary>
    protected override void Start() => lastLocation = Transform.Position;

    protected override void Update()
    {
        Vector3 position = Transform.Position;
        float dt = Time.DeltaTime;
        // A stopped clock measures nothing: keep the last velocity rather than divide by zero.
        if (dt > 0f) velocity = (position - lastLocation) / dt;
        lastLocation = position;
    }
}
