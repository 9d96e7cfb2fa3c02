using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The moves other parts of the game ask of the camera. For now each takes effect at once on the
/// rig; the animated moves replace them.
/// </summary>
public partial class CameraManager
{
    /// <summary>The ball the camera follows since <see cref="FollowBall"/>, or null.</summary>
    public SceneObject? followedBall;

    /// <summary>The rig's pivot goes to the location; the heading and the zoom stay.</summary>
    public void MoveToLocation(Vector3 location) => pivot = location;

    /// <summary>The camera follows that ball from now on.</summary>
    public void FollowBall(SceneObject ball) => followedBall = ball;
}
