using Golf.Platform;

namespace Golf;

/// <summary>The par window's template: the plaque and the object its animation moves.</summary>
public class GameParConnector : Component
{
    public SceneObject? animationContainer;
    public Image? parImage;
}
