using Golf.Platform;

namespace Golf;

/// <summary>
/// Names a course object by a GUID that is the same on both clients and across rejoins, stored in
/// the scene (as its text in <see cref="id"/>, or as 16 bytes in <see cref="idBytes"/>). Registered
/// while the object exists; of two objects with one GUID the first registered keeps it.
/// </summary>
public class PersistentId : Behaviour
{
    private static readonly Dictionary<Guid, PersistentId> items = [];

    /// <summary>The GUID, empty until set or first asked for.</summary>
    public Guid id;

    /// <summary>The GUID's 16 bytes in the standard binary layout, one value 0-255 each; read when <see cref="id"/> is empty.</summary>
    public List<int>? idBytes;

    /// <summary>
    /// The object's GUID: the stored one, else one built from <see cref="idBytes"/>, else a new
    /// random one (a copy that no other client can name).
    /// </summary>
    public Guid Guid
    {
        get
        {
            if (id != Guid.Empty) return id;
            if (idBytes is not { Count: 16 }) GenerateNewGuid();
            else
            {
                Span<byte> bytes = stackalloc byte[16];
                for (int i = 0; i < 16; i++) bytes[i] = (byte)idBytes[i];
                id = new Guid(bytes);
            }
            return id;
        }
    }

    /// <summary>The GUID's standard text form.</summary>
    public string StringId => Guid.ToString();

    /// <summary>A new random GUID, its bytes written back to <see cref="idBytes"/>.</summary>
    public void GenerateNewGuid()
    {
        id = Guid.NewGuid();
        byte[] bytes = id.ToByteArray();
        idBytes = [.. bytes.Select(static b => (int)b)];
    }

    /// <summary>A new GUID, registered.</summary>
    public void Reroll()
    {
        GenerateNewGuid();
        UpdateRegistry();
    }

    /// <summary>
    /// Registers this object under its GUID unless another live object holds it, which is reported:
    /// two objects behind one GUID would take each other's calls.
    /// </summary>
    public void UpdateRegistry()
    {
        Guid guid = Guid;
        if (items.TryGetValue(guid, out PersistentId? holder) && IsPresent(holder) && !ReferenceEquals(holder, this))
        {
            Log.Error("Conflicting PersistentId for " + SceneObject.Name + ". Please fix it.");
            return;
        }
        items[guid] = this;
    }

    // Bound once per snapshot class (again when components were added or removed): a delivery then
    // calls the handlers without reflection. Bounded by the number of snapshot classes.
    private readonly Dictionary<Type, (int componentCount, Action<BaseReplicationSnapshot>[] handlers)> calls = [];

    /// <summary>The handlers a GUID call of that class reaches on this object (see <see cref="Replication"/>).</summary>
    internal Action<BaseReplicationSnapshot>[] CallsFor(Type snapshotType)
    {
        int count = SceneObject.ComponentCount;
        if (calls.TryGetValue(snapshotType, out var found) && found.componentCount == count) return found.handlers;
        Action<BaseReplicationSnapshot>[] handlers = Replication.BindGuidCalls(SceneObject, snapshotType);
        calls[snapshotType] = (count, handlers);
        return handlers;
    }

    /// <summary>The GUID of the object's component; the empty GUID when the object or the component is missing.</summary>
    public static Guid GetId(SceneObject? obj) =>
        IsPresent(obj) && obj!.GetComponent<PersistentId>() is { } component && IsPresent(component) ? component.Guid : Guid.Empty;

    /// <summary>The live object registered under the GUID, or null.</summary>
    public static SceneObject? Get(Guid guid) =>
        items.TryGetValue(guid, out PersistentId? component) && IsPresent(component) ? component.SceneObject : null;

    // A component added from code gets its GUID afterwards and registers then (see UpdateRegistry).
    protected override void Awake()
    {
        if (id != Guid.Empty || idBytes is { Count: 16 }) UpdateRegistry();
    }

    protected override void OnDestroy()
    {
        if (id != Guid.Empty && items.TryGetValue(id, out PersistentId? current) && ReferenceEquals(current, this)) items.Remove(id);
    }
}
