using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// An object tree with components that can be copied into the world, loaded from a template file
/// (see content/README.md) or built by code. Every copy is made afresh, so references inside the
/// template point, in each copy, to that copy's own objects and components; shared data objects
/// stay shared. A copy's objects wake (in the parent's scene, else the active scene) only once the
/// whole copy is built. Templates are identified by <see cref="Name"/>, the name of their root.
/// </summary>
public sealed class Template
{
    private readonly TreePlan? plan;
    private readonly Action<SceneObject>? build;
    private SceneObject? prototype;

    // A scene that is never loaded and never listed: what is built in it never wakes and is never found.
    private static readonly Scene PrototypeScene = new("Template prototypes");

    internal Template(TreePlan plan, string resourcePath)
    {
        this.plan = plan;
        Name = plan.Roots[0].Name;
        ResourcePath = resourcePath;
    }

    private Template(string name, Action<SceneObject> build, string resourcePath)
    {
        this.build = build;
        Name = name;
        ResourcePath = resourcePath;
    }

    /// <summary>
    /// A template built by code: each copy is a new root object named name, which build fills with
    /// components and children before anything wakes.
    /// </summary>
    public static Template FromBuilder(string name, Action<SceneObject> build, string resourcePath = "")
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        return new Template(name, build, resourcePath);
    }

    /// <summary>The name of the root object, which is the name of every copy's root.</summary>
    public string Name { get; }

    /// <summary>The resource path it is registered or was loaded under; empty when none.</summary>
    public string ResourcePath { get; }

    /// <summary>
    /// One copy kept outside every scene, made on first use, for reading the template's values
    /// (a component's size or tuning) without instantiating it. It never wakes, no lookup finds it,
    /// and it must not be changed.
    /// </summary>
    public SceneObject Prototype
    {
        get
        {
            if (prototype != null) return prototype;
            if (plan != null)
            {
                var context = new BuildContext(plan.ObjectCount, plan.ComponentCount);
                TreeBuilder.BuildRoots(plan, context, PrototypeScene, 0, 1);
                TreeBuilder.SetFields(plan, context);
                return prototype = context.Objects[0];
            }
            var root = new SceneObject(Name, PrototypeScene);
            build!(root);
            return prototype = root;
        }
    }

    /// <summary>
    /// A copy as the last child of parent (keeping the template's local placement), or as a root of
    /// the active scene when parent is null.
    /// </summary>
    public SceneObject Instantiate(Transform? parent = null) => Build(parent, null);

    /// <summary>A copy placed at a world position and rotation, under parent when one is given.</summary>
    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Build(parent, (position, rotation));

    /// <summary>A copy's root component of type T; fails when the root has none.</summary>
    public T Instantiate<T>(Transform? parent = null) where T : class
    {
        SceneObject copy = Instantiate(parent);
        return copy.GetComponent<T>() ?? throw new InvalidOperationException(
            $"template '{Name}' has no {typeof(T).Name} on its root");
    }

    private SceneObject Build(Transform? parent, (Vector3 Position, Quaternion Rotation)? pose)
    {
        if (plan != null) return TreeBuilder.Instantiate(plan, parent, pose);

        SceneObject root = SceneObject.CreateInactive(Name, parent);
        try
        {
            build!(root);
        }
        catch
        {
            TreeBuilder.Discard(root);
            throw;
        }
        if (pose is { } p) root.Transform.SetPositionAndRotation(p.Position, p.Rotation);
        root.SetActive(true);
        return root;
    }

    public override string ToString() => $"template {Name}";
}
