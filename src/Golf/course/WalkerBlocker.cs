using Golf.Platform;

namespace Golf;

/// <summary>
/// A place on the course where the walker buff may not put the ball: an invisible solid on the
/// walker-blocker layer that collides only while walker mode is on, so only the walker's ring and
/// its blocked test meet it.
/// </summary>
public class WalkerBlocker : Behaviour
{
    /// <summary>The blocking shape, in the object's space and scale.</summary>
    public PrimitiveType mesh = PrimitiveType.Box;

    public MeshFilter? meshFilter;
    public MeshRenderer? meshRenderer;
    public MeshCollider? meshCollider;

    private GlobalEvents? events;

    protected override void Start()
    {
        if (SceneLookup.Find<CollisionLayerManager>() is { } layers) SceneObject.Layer = layers.walkerBlocker;
        meshFilter = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        meshRenderer = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        meshCollider = GetComponent<MeshCollider>() ?? SceneObject.AddComponent<MeshCollider>();
        meshRenderer.Enabled = false;
        meshCollider.Enabled = false;
        Mesh? shape = mesh == PrimitiveType.None ? null : Primitives.Shared(mesh);
        meshFilter.Mesh = shape;
        // Solid inside, so a ball standing within the shape overlaps it.
        meshCollider.Convex = true;
        meshCollider.SharedMesh = shape is null ? null : CollisionMesh.Create(shape.Vertices, shape.Triangles);
        events = SceneLookup.Find<GlobalEvents>();
        if (events is null) return;
        events.walkerModeEnabled.AddListener(OnWalkerModeEnabled);
        events.walkerModeDisabled.AddListener(OnWalkerModeDisabled);
    }

    protected override void OnDestroy()
    {
        if (events is null || QuitManager.IsQuitting || LevelManager.IsUnloading) return;
        events.walkerModeEnabled.RemoveListener(OnWalkerModeEnabled);
        events.walkerModeDisabled.RemoveListener(OnWalkerModeDisabled);
    }

    private void OnWalkerModeEnabled()
    {
        if (meshCollider is not null) meshCollider.Enabled = true;
    }

    private void OnWalkerModeDisabled()
    {
        if (meshCollider is not null) meshCollider.Enabled = false;
    }
}
