using System.Diagnostics.CodeAnalysis;

namespace Golf.Platform;

/// <summary>
/// Base of everything the runtime can destroy: scene objects, components and shared data objects.
/// <para>
/// Destruction is deferred: <see cref="Destroy"/> only marks the object, which stays present (found
/// by lookups, counted, still updated) for the rest of the frame. At the end of the frame the
/// runtime runs its destruction callbacks and from then on <see cref="IsPresent"/> is false for it,
/// wherever a reference to it is kept. Code that must take effect within the frame changes the
/// value it cares about first.
/// </para>
/// </summary>
public abstract class EngineObject
{
    private static int nextId;
    private string name;
    internal DestroyState destroyState;
    /// <summary>Set while the destruction callbacks run: nothing may wake or start on it any more.</summary>
    internal bool tearingDown;

    protected EngineObject(string name)
    {
        InstanceId = Interlocked.Increment(ref nextId);
        this.name = name ?? throw new ArgumentNullException(nameof(name));
    }

    /// <summary>An id unique among every object this process creates; never reused.</summary>
    public int InstanceId { get; }

    public virtual string Name
    {
        get => name;
        set => name = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>True once the object has been destroyed (from the end of the frame of its destroy).</summary>
    public bool IsDestroyed => destroyState == DestroyState.Destroyed;

    /// <summary>True from the call to <see cref="Destroy"/> until the object is gone.</summary>
    public bool IsDestroyPending => destroyState == DestroyState.Pending;

    /// <summary>The presence test: false for null and for destroyed objects.</summary>
    public static bool IsPresent([NotNullWhen(true)] EngineObject? obj) =>
        obj is not null && obj.destroyState != DestroyState.Destroyed;

    /// <summary>
    /// Destroys obj at the end of the current frame (a scene object with its whole subtree).
    /// Null, an already destroyed object, or a second call change nothing.
    /// </summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.destroyState != DestroyState.None) return;
        obj.ValidateDestroy();
        obj.destroyState = DestroyState.Pending;
        Engine.QueueDestroy(obj);
    }

    /// <summary>Throws when this object may not be destroyed on its own.</summary>
    private protected virtual void ValidateDestroy() { }

    /// <summary>Carries out the destruction now: callbacks, unlinking, then the destroyed mark.</summary>
    internal virtual void DestroyNow() => destroyState = DestroyState.Destroyed;

    /// <summary>The instance id: unique per object, so hash-keyed tables of objects never collide.</summary>
    public override int GetHashCode() => InstanceId;

    public override string ToString() => Name;
}

internal enum DestroyState : byte
{
    None,
    Pending,
    Destroyed,
}
