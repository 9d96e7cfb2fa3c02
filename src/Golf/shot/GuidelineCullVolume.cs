using Golf.Platform;

namespace Golf;

/// <summary>
/// A sphere that the guideline's culling reads: on start its object moves to the cull-trigger layer
/// and its sphere collider takes <see cref="radius"/>. A collider it has to add is a trigger, so the
/// volume never stops a ball; one the scene placed keeps the scene's settings.
/// </summary>
public class GuidelineCullVolume : Behaviour
{
    public float radius = 1f;

    protected override void Start()
    {
        SceneObject.Layer = SceneLookup.Find<CollisionLayerManager>()?.cullTrigger ?? 22;
        SphereCollider? sphere = GetComponent<SphereCollider>();
        if (sphere is null)
        {
            sphere = SceneObject.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
        }
        sphere.Radius = radius;
    }
}
