using Golf.Platform;

namespace Golf;

/// <summary>A designer's reference from a path to the ball; it does nothing in the game.</summary>
public class FocusEditorOnBall : Behaviour
{
    public SceneObject? ball;
    public BezierPath? path;
}
