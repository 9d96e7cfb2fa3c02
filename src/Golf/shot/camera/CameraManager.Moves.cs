using System.Numerics;
using Golf.Platform;

namespace Golf;

public partial class CameraManager
{
    /// <summary>Whether the player may pan the camera.</summary>
    public bool IsPanEnabled { get; set; } = true;

    /// <summary>Whether the player's gestures may turn and zoom the camera.</summary>
    public bool IsTransformEnabled { get; set; } = true;

    /// <summary>The ball the camera follows since <see cref="FollowBall"/>, or null.</summary>
    public SceneObject? followedBall;

    /// <summary>
    /// Brings the camera's pivot (where its view axis meets the horizontal plane through the
    /// location) to the location, keeping the camera's angle and distance.
    /// </summary>
    public void MoveToLocation(Vector3 location)
    {
        if (camera is not { } cam || !IsPresent(cam)) return;
        Transform t = cam.Transform;
        Vector3 forward = t.Forward;
        if (MathF.Abs(forward.Y) < 1e-4f) return; // looking level: no pivot on the ground
        float along = (location.Y - t.Position.Y) / forward.Y;
        Vector3 pivot = t.Position + forward * along;
        t.Position += location - pivot;
    }

    /// <summary>The camera follows that ball from now on.</summary>
    public void FollowBall(SceneObject ball) => followedBall = ball;
}
