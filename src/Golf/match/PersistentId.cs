using Golf.Platform;

namespace Golf;

/// <summary>
/// Names a course object by a GUID that is the same on both clients and across rejoins (set in
/// the scene file). Registered while the object exists.
/// </summary>
public class PersistentId : Behaviour
{
    private static readonly Dictionary<Guid, PersistentId> registered = [];

    public Guid id;

    /// <summary>The id of the object's component; the empty GUID when the object or the component is missing.</summary>
    public static Guid GetId(SceneObject? obj) =>
        IsPresent(obj) && obj!.GetComponent<PersistentId>() is { } component && IsPresent(component) ? component.id : Guid.Empty;

    /// <summary>The object registered under id, or null.</summary>
    public static SceneObject? Get(Guid id) =>
        registered.TryGetValue(id, out PersistentId? component) && IsPresent(component) ? component.SceneObject : null;

    protected override void Awake()
    {
        if (id == Guid.Empty) return;
        if (registered.TryGetValue(id, out PersistentId? other) && IsPresent(other) && !ReferenceEquals(other, this))
            Log.Error($"Persistent id {id} of {SceneObject.Name} is already used by {other.SceneObject.Name}");
        registered[id] = this;
    }

    protected override void OnDestroy()
    {
        if (registered.TryGetValue(id, out PersistentId? current) && ReferenceEquals(current, this)) registered.Remove(id);
    }
}
