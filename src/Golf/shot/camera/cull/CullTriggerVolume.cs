using Golf.Platform;

namespace Golf;

/// <summary>
/// An invisible volume that exists to be met by the occlusion casts: placed in a group, a cast
/// through it fades the whole group. It moves to the cull-trigger layer when it starts; as a trigger
/// collider it takes part only while queries report triggers.
/// </summary>
public class CullTriggerVolume : BaseCullable
{
    protected override void Start()
    {
        if (SceneLookup.Find<CollisionLayerManager>() is { } layers) SceneObject.Layer = layers.cullTrigger;
    }
}
