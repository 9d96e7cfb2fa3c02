using Golf.Platform;

namespace Golf;

/// <summary>Objects the editing tools move or copy between random sets; the game reads neither list.</summary>
public class LightmapRandomSetSettings : Behaviour
{
    public List<SceneObject> itemsToMove = [];
    public List<SceneObject> itemsToCopy = [];
}
