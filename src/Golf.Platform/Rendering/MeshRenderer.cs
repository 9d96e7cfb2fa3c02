namespace Golf.Platform;

/// <summary>
/// Draws its object's <see cref="MeshFilter"/> mesh with <see cref="material"/> while it is enabled
/// and its object is active. Renderers with no mesh or no material draw nothing.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    private static readonly List<MeshRenderer> enabledRenderers = new();
    private int registryIndex = -1;

    /// <summary>Shared with whatever else holds it; assign a <see cref="Material.Clone"/> to change one renderer alone.</summary>
    public Material? material;

    /// <summary>Renderers taking part in drawing, in no particular order.</summary>
    public static IReadOnlyList<MeshRenderer> AllEnabled => enabledRenderers;

    public MeshFilter? Filter => SceneObject.GetComponent<MeshFilter>();

    /// <summary>World-space bounds of the mesh, or an empty box at the object's position without one.</summary>
    public Bounds Bounds
    {
        get
        {
            Mesh? mesh = Filter?.Mesh;
            return mesh is null ? new Bounds(Transform.Position, default) : mesh.Bounds.Transformed(Transform.LocalToWorld);
        }
    }

    protected override void OnEnable()
    {
        registryIndex = enabledRenderers.Count;
        enabledRenderers.Add(this);
    }

    protected override void OnDisable()
    {
        // Swap-remove keeps enabling and disabling O(1) for scenes of many renderers.
        int last = enabledRenderers.Count - 1;
        if ((uint)registryIndex <= (uint)last && enabledRenderers[registryIndex] == this)
        {
            MeshRenderer moved = enabledRenderers[last];
            enabledRenderers[registryIndex] = moved;
            moved.registryIndex = registryIndex;
            enabledRenderers.RemoveAt(last);
        }
        registryIndex = -1;
    }

    /// <summary>Forgets every renderer of a previous run (the runtime restarts without disabling them).</summary>
    internal static void ResetRegistry()
    {
        foreach (MeshRenderer renderer in enabledRenderers) renderer.registryIndex = -1;
        enabledRenderers.Clear();
    }
}
