namespace Golf.Platform;

/// <summary>
/// A renderer whose triangles are rebuilt for each camera that draws it, in world space, facing that
/// camera: lines, trails and particles. The mesh is its own and reused, so a frame allocates nothing
/// once it has grown to its size. Drawn with <see cref="sharedMaterial"/> in its queue, and only by
/// cameras that see its object's layer.
/// </summary>
public abstract class GeneratedRenderer : Behaviour
{
    private static readonly List<GeneratedRenderer> enabledRenderers = new();
    private int registryIndex = -1;

    /// <summary>The material it draws with (shared; set a copy to change one alone).</summary>
    public Material? sharedMaterial;

    /// <summary>Enabled generated renderers, in no particular order.</summary>
    public static IReadOnlyList<GeneratedRenderer> AllEnabled => enabledRenderers;

    /// <summary>The triangles to draw for camera, in world space; null or empty draws nothing.</summary>
    public abstract Mesh? BuildFor(Camera camera);

    protected override void OnEnable()
    {
        registryIndex = enabledRenderers.Count;
        enabledRenderers.Add(this);
        OnRendererEnable();
    }

    protected override void OnDisable()
    {
        int last = enabledRenderers.Count - 1;
        if ((uint)registryIndex <= (uint)last && enabledRenderers[registryIndex] == this)
        {
            GeneratedRenderer moved = enabledRenderers[last];
            enabledRenderers[registryIndex] = moved;
            moved.registryIndex = registryIndex;
            enabledRenderers.RemoveAt(last);
        }
        registryIndex = -1;
        OnRendererDisable();
    }

    protected virtual void OnRendererEnable()
    {
    }

    protected virtual void OnRendererDisable()
    {
    }

    internal static void ResetRegistry()
    {
        foreach (GeneratedRenderer renderer in enabledRenderers) renderer.registryIndex = -1;
        enabledRenderers.Clear();
    }
}
