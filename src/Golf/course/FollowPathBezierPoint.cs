using Golf.Platform;

namespace Golf;

/// <summary>A designer's marker of a path point; it does nothing in the game.</summary>
public class FollowPathBezierPoint : Behaviour
{
    public SceneObject? point;
}
