namespace Golf.Platform;

/// <summary>
/// One loaded (or loading) scene: a name and an ordered list of root objects. Scenes are made by
/// <see cref="SceneManager"/>; a scene is not loaded while its content is being built, and is no
/// longer valid once unloaded.
/// </summary>
public sealed class Scene
{
    private static int nextHandle;
    internal readonly List<SceneObject> roots = new();

    internal Scene(string name)
    {
        Name = name;
        Handle = ++nextHandle;
    }

    public string Name { get; }

    /// <summary>Unique among the scenes of this process.</summary>
    public int Handle { get; }

    /// <summary>Its content is built and awake; false while loading and after unload.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>Loading or loaded; false once unloaded (or after a failed load).</summary>
    public bool IsValid { get; internal set; } = true;

    /// <summary>True while its objects are being destroyed by an unload.</summary>
    public bool IsUnloading { get; internal set; }

    public int RootCount => roots.Count;

    /// <summary>The root object at index, in root order.</summary>
    public SceneObject GetRootAt(int index) => roots[index];

    /// <summary>Appends the root objects in order to results (which is not cleared).</summary>
    public void GetRootObjects(List<SceneObject> results) => results.AddRange(roots);

    public SceneObject[] GetRootObjects() => roots.ToArray();

    public override string ToString() => Name;
}
