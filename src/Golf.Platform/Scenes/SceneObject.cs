namespace Golf.Platform;

/// <summary>
/// An object of a scene: a name, an active flag, a layer (0-31), a tag, a <see cref="Transform"/>
/// (always its first component) and an ordered list of further components. Objects form trees
/// through their transforms; the root of a tree belongs to a <see cref="Scene"/>, its descendants
/// to the same scene.
/// <para>
/// A new object is active and placed, as the last root, in the given scene, else the active scene
/// (one named "Untitled" is made when none is loaded). Its behaviours wake as soon as it is active
/// in the hierarchy of a loaded scene, so a builder that must set fields before any callback runs
/// creates the root inactive, fills the tree, then activates the root.
/// </para>
/// </summary>
public sealed class SceneObject : EngineObject
{
    public const string DefaultTag = "Untagged";
    public const int LayerCount = 32;

    private readonly List<Component> components = new(2);
    private int componentsVersion;
    private Transform transform;
    private bool activeSelf = true;
    private int layer;
    private string tag = DefaultTag;
    internal bool activeInHierarchy;
    internal Scene scene;

    public SceneObject(string name = "SceneObject") : this(name, null, null) { }

    /// <summary>Creates an object as the last child of parent, in parent's scene.</summary>
    public SceneObject(string name, Transform parent) : this(name, null, parent ?? throw new ArgumentNullException(nameof(parent))) { }

    /// <summary>Creates an object as the last root of scene (which may still be loading).</summary>
    public SceneObject(string name, Scene scene) : this(name, scene ?? throw new ArgumentNullException(nameof(scene)), null) { }

    /// <summary>Creates an inactive object, so that nothing wakes before <see cref="SetActive"/>.</summary>
    public static SceneObject CreateInactive(string name, Transform? parent = null) =>
        new(name, null, parent, active: false);

    private SceneObject(string name, Scene? inScene, Transform? parent, bool active = true) : base(name)
    {
        activeSelf = active;
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        if (parent is not null)
        {
            if (!IsPresent(parent)) throw new InvalidOperationException("The parent has been destroyed");
            scene = parent.SceneObject.scene;
            parent.AddChild(transform);
            activeInHierarchy = activeSelf && parent.SceneObject.activeInHierarchy;
        }
        else
        {
            scene = inScene ?? SceneManager.SceneForNewObjects();
            if (!scene.IsValid) throw new InvalidOperationException($"Scene '{scene.Name}' has been unloaded");
            scene.roots.Add(this);
            activeInHierarchy = activeSelf;
        }
    }

    public Transform Transform => transform;

    /// <summary>The scene this object (its root) belongs to.</summary>
    public Scene Scene => scene;

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>0-31; collision and camera masks test 1 &lt;&lt; Layer.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value >= LayerCount) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0 to 31");
            layer = value;
        }
    }

    public string Tag
    {
        get => tag;
        set => tag = value ?? throw new ArgumentNullException(nameof(value));
    }

    public bool CompareTag(string value) => tag == value;

    public int ComponentCount => components.Count;

    public Component GetComponentAt(int index) => components[index];

    /// <summary>Activates or deactivates this object; its behaviours (and its subtree's) are enabled or disabled.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        Lifecycle.RefreshHierarchy(this);
    }

    /// <summary>Adds a new T. A <see cref="Transform"/> subtype replaces the plain transform, keeping its pose and links.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component component)
    {
        if (destroyState == DestroyState.Destroyed) throw new InvalidOperationException($"'{Name}' has been destroyed");
        if (component is Transform replacement)
        {
            if (transform.GetType() != typeof(Transform))
                throw new InvalidOperationException($"'{Name}' already has a {transform.GetType().Name}");
            transform.MoveTo(replacement);
            replacement.Attach(this);
            components[0] = replacement;
            componentsVersion++;
            transform.destroyState = DestroyState.Destroyed;
            transform = replacement;
            replacement.NotifyAttached();
            return replacement;
        }
        component.Attach(this);
        components.Add(component);
        componentsVersion++;
        component.NotifyAttached();
        if (component is Behaviour behaviour) Lifecycle.RefreshBehaviour(this, behaviour);
        return component;
    }

    /// <summary>Grows whenever a component is added to the object or leaves it: a lookup made at one value holds while it stays.</summary>
    public int ComponentsVersion => componentsVersion;

    /// <summary>The first component that is a T (a class or an interface), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T match) return match;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i])) return components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Appends every component that is a T, in order, to results (which is not cleared).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T match) results.Add(match);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>
    /// The first T on this object or a descendant, depth first in child order; objects inactive in
    /// the hierarchy are skipped unless includeInactive.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        if (GetComponent<T>() is { } own) return own;
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].SceneObject.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    /// <summary>Appends every T of this object and its descendants, depth first, to results.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The first T on this object or an ancestor, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = transform; t is not null; t = t.Parent)
        {
            SceneObject obj = t.SceneObject;
            if (!includeInactive && !obj.activeInHierarchy) continue;
            if (obj.GetComponent<T>() is { } found) return found;
        }
        return null;
    }

    /// <summary>Appends every T of this object and its ancestors, nearest first, to results.</summary>
    public void GetComponentsInParent<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (Transform? t = transform; t is not null; t = t.Parent)
        {
            SceneObject obj = t.SceneObject;
            if (includeInactive || obj.activeInHierarchy) obj.GetComponents(results);
        }
    }

    /// <summary>Sends a trigger callback to every awake behaviour of this object.</summary>
    public void SendTrigger(ContactPhase phase, Collider other)
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { awoken: true } b || !IsPresent(b)) continue;
            try
            {
                b.InvokeTrigger(phase, other);
            }
            catch (Exception e)
            {
                Engine.ReportException(e, b);
            }
        }
    }

    /// <summary>Sends a collision callback to every awake behaviour of this object.</summary>
    public void SendCollision(ContactPhase phase, Collision collision)
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { awoken: true } b || !IsPresent(b)) continue;
            try
            {
                b.InvokeCollision(phase, collision);
            }
            catch (Exception e)
            {
                Engine.ReportException(e, b);
            }
        }
    }

    internal List<Component> ComponentList => components;

    /// <summary>Whether behaviours of this object may run: active in the hierarchy of a loaded scene.</summary>
    internal bool IsLive => activeInHierarchy && scene.IsLoaded && !tearingDown && destroyState != DestroyState.Destroyed;

    internal void SetActiveInHierarchyFlags()
    {
        Transform? parent = transform.Parent;
        activeInHierarchy = activeSelf && (parent is null || parent.SceneObject.activeInHierarchy);
        var children = transform.children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.SetActiveInHierarchyFlags();
    }

    internal void SetSceneRecursive(Scene value)
    {
        scene = value;
        var children = transform.children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.SetSceneRecursive(value);
    }

    internal void DestroyComponentNow(Component component)
    {
        int index = components.IndexOf(component);
        if (index < 0) return;
        component.tearingDown = true;
        if (component is Behaviour behaviour) Lifecycle.TearDown(behaviour);
        index = components.IndexOf(component);
        if (index < 0) return;
        components.RemoveAt(index);
        componentsVersion++;
    }

    internal override void DestroyNow()
    {
        if (destroyState == DestroyState.Destroyed) return;
        SetTearingDown(this);
        Lifecycle.DisableSubtree(this);
        Lifecycle.DestroySubtreeCallbacks(this);
        transform.Unlink();
        MarkDestroyed(this);
    }

    private static void SetTearingDown(SceneObject obj)
    {
        obj.tearingDown = true;
        var children = obj.transform.children;
        for (int i = 0; i < children.Count; i++) SetTearingDown(children[i].SceneObject);
    }

    private static void MarkDestroyed(SceneObject obj)
    {
        obj.destroyState = DestroyState.Destroyed;
        foreach (Component c in obj.components) c.destroyState = DestroyState.Destroyed;
        var children = obj.transform.children;
        for (int i = 0; i < children.Count; i++) MarkDestroyed(children[i].SceneObject);
    }
}

/// <summary>The phase of a trigger overlap or a solid contact.</summary>
public enum ContactPhase
{
    Enter,
    Stay,
    Exit,
}
