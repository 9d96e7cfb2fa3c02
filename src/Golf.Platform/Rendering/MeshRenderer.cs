namespace Golf.Platform;

/// <summary>
/// Draws its object's <see cref="MeshFilter"/> mesh once per material, in order, while it is enabled
/// and its object is active (a second material draws over the first, as a glow laid over a surface).
/// Renderers with no mesh or no material draw nothing. A material set through
/// <see cref="sharedMaterial"/> or <see cref="sharedMaterials"/> stays shared with whatever else
/// holds it: reading <see cref="material"/> then gives this renderer a copy of its own first, so
/// changing it leaves the others alone. One set through <see cref="material"/> (as scene files set
/// it) is taken as this renderer's own and read back as it is. <see cref="OverrideMaterials"/> draws
/// other materials in place of these for a while without touching them.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    private static readonly List<MeshRenderer> enabledRenderers = new();
    private int registryIndex = -1;
    private Material?[] shared = [];
    private bool[] owned = [];

    /// <summary>Whether this renderer blocks the scene's light from what lies behind it (a flag's cloth, a glow over a surface need not).</summary>
    public bool castShadows = true;

    /// <summary>Raised by each camera about to draw this renderer (<see cref="Camera.Current"/> is that camera).</summary>
    public event Action<MeshRenderer>? WillRender;

    /// <summary>Renderers taking part in drawing, in no particular order.</summary>
    public static IReadOnlyList<MeshRenderer> AllEnabled => enabledRenderers;

    /// <summary>
    /// The first material as this renderer's own: on first read after a shared one was set, a copy
    /// replaces it (the shared one is left alone). A material set here is taken as its own already.
    /// </summary>
    public Material? material
    {
        get
        {
            if (shared.Length == 0 || shared[0] is not { } first) return null;
            if (!owned[0])
            {
                shared[0] = first.Clone();
                owned[0] = true;
            }
            return shared[0];
        }
        set
        {
            sharedMaterial = value;
            if (owned.Length > 0) owned[0] = value is not null;
        }
    }

    /// <summary>The first material, shared, as set.</summary>
    public Material? sharedMaterial
    {
        get => shared.Length > 0 ? shared[0] : null;
        set
        {
            if (shared.Length == 0)
            {
                if (value is null) return;
                shared = new Material?[1];
                owned = new bool[1];
            }
            shared[0] = value;
            owned[0] = false;
        }
    }

    /// <summary>Every material, shared: the getter gives a new array, the setter takes a copy of the one given.</summary>
    public Material?[] sharedMaterials
    {
        get => (Material?[])shared.Clone();
        set
        {
            shared = value is null ? [] : (Material?[])value.Clone();
            owned = new bool[shared.Length];
        }
    }

    /// <summary>Every material as this renderer's own (copies made on first read, as for <see cref="material"/>).</summary>
    public Material?[] materials
    {
        get
        {
            for (int i = 0; i < shared.Length; i++)
            {
                if (owned[i] || shared[i] is not { } m) continue;
                shared[i] = m.Clone();
                owned[i] = true;
            }
            return (Material?[])shared.Clone();
        }
        set => sharedMaterials = value;
    }

    public int MaterialCount => shared.Length;

    /// <summary>The material at index as held (no copy made).</summary>
    public Material? GetSharedMaterial(int index) => (uint)index < (uint)shared.Length ? shared[index] : null;

    /// <summary>
    /// Materials drawn in place of the renderer's own while set, one per drawn pass (a null entry
    /// draws nothing in its pass); null draws the own ones again. The array is held, not copied,
    /// so its owner may change its entries; the own materials, their sharing and their copies are
    /// left as they were.
    /// </summary>
    public Material?[]? OverrideMaterials { get; set; }

    /// <summary>How many passes a draw makes: the override's length while one is set, else <see cref="MaterialCount"/>.</summary>
    public int DrawnMaterialCount => OverrideMaterials?.Length ?? shared.Length;

    /// <summary>The material a draw uses in pass index: the override's while one is set, else the own one.</summary>
    public Material? GetDrawnMaterial(int index)
    {
        Material?[] drawn = OverrideMaterials ?? shared;
        return (uint)index < (uint)drawn.Length ? drawn[index] : null;
    }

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

    internal void RaiseWillRender() => Handlers.Raise(WillRender, this);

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
