using Golf.Platform;

namespace Golf;

/// <summary>Settings of a split image in a template (its sprite, raycast flag, frame and centre objects, colour); nothing reads them at run time.</summary>
public class SplitImageSettings : Behaviour
{
    public Sprite? sprite;
    public bool raycastTarget;
    public SceneObject? frame;
    public SceneObject? center;
    public Color color = Color.White;
}
