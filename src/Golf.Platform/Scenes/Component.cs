namespace Golf.Platform;

/// <summary>
/// A part attached to one <see cref="SceneObject"/>. Plain components carry data (the
/// <see cref="Transform"/>, meshes ...); components with callbacks derive from
/// <see cref="Behaviour"/>. Create components with <see cref="SceneObject.AddComponent{T}"/>, never
/// with new on their own: a component belongs to exactly one object for its whole life.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? sceneObject;

    protected Component() : base(string.Empty) { }

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject =>
        sceneObject ?? throw new InvalidOperationException(
            $"{GetType().Name} is not attached; add components with SceneObject.AddComponent");

    public Transform Transform => SceneObject.Transform;

    /// <summary>The name of the object the component is attached to.</summary>
    public override string Name
    {
        get => sceneObject?.Name ?? GetType().Name;
        set => SceneObject.Name = value;
    }

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public void GetComponents<T>(List<T> results) where T : class => SceneObject.GetComponents(results);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInParent<T>(includeInactive);

    public override string ToString() => $"{Name} ({GetType().Name})";

    internal void Attach(SceneObject owner) => sceneObject = owner;

    internal SceneObject? OwnerOrNull => sceneObject;

    /// <summary>Runs when the component is attached, before any callback; for platform components.</summary>
    private protected virtual void OnAttached() { }

    internal void NotifyAttached() => OnAttached();

    private protected override void ValidateDestroy()
    {
        if (this is Transform)
            throw new InvalidOperationException("A transform cannot be destroyed; destroy its scene object");
    }

    internal override void DestroyNow()
    {
        sceneObject?.DestroyComponentNow(this);
        destroyState = DestroyState.Destroyed;
    }
}
