using System.Reflection;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Gives an object created on both clients the object id they share, and sends the snapshots
/// addressed to it. The id is the owner's player id × <see cref="IdOffset"/> + a counter, 0 until
/// assigned.
/// </summary>
public class ReplicatedObject : Behaviour
{
    /// <summary>The factor of the owner's player id in an object id.</summary>
    public const long IdOffset = 1_000_000_000;

    /// <summary>When this object's snapshots may be sent.</summary>
    public Replication.OwnershipRequirement ownershipRequirement = Replication.OwnershipRequirement.Full;

    public long replicatedObjectId;

    /// <summary>Set while replication itself destroys the object, which then skips its own clean-up.</summary>
    public bool controlledDestruction;

    /// <summary>Destroys the object on the other client.</summary>
    public class DestroyCmd : ReplicatedObjectSnapshot;

    /// <summary>
    /// Stamps the snapshot with this object's id and queues it, when the object's requirement allows
    /// (<see cref="Replication.OwnershipRequirement.None"/>, or full ownership held); otherwise drops it.
    /// What is queued always needs full ownership, so nothing goes out from a client that does not own the turn.
    /// </summary>
    public void Replicate(ReplicatedObjectSnapshot snapshot)
    {
        bool allowed = ownershipRequirement == Replication.OwnershipRequirement.None
            || (ownershipRequirement == Replication.OwnershipRequirement.Full && Replication.HasFullOwnership);
        if (!allowed) return;
        snapshot.objectId = replicatedObjectId;
        Replication.Replicate(snapshot, Replication.OwnershipRequirement.Full);
    }

    /// <summary>Whether a snapshot sent now would be queued: replication runs, this client owns the turn and the object's requirement is met.</summary>
    public bool CanReplicate =>
        Replication.IsReplicationEnabled && Replication.HasFullOwnership
        && ownershipRequirement is Replication.OwnershipRequirement.None or Replication.OwnershipRequirement.Full;

    private List<(Type snapshotType, Action<ReplicatedObjectSnapshot> call)>? handlers;

    /// <summary>Calls every handler of the object's components that takes the snapshot's class; false when none does.</summary>
    public bool HandleSnapshot(ReplicatedObjectSnapshot snapshot)
    {
        handlers ??= CollectHandlers();
        bool handled = false;
        Type type = snapshot.GetType();
        for (int i = 0; i < handlers.Count; i++)
        {
            if (!handlers[i].snapshotType.IsAssignableFrom(type)) continue;
            handlers[i].call(snapshot);
            handled = true;
        }
        return handled;
    }

    /// <summary>Registers an object whose id is already set (a scene object, a rejoin copy).</summary>
    protected override void Awake()
    {
        if (replicatedObjectId != 0) Replication.Register(this);
    }

    /// <summary>Destroys the object here and tells the other client to destroy its copy.</summary>
    public void ReplicatedDestroy()
    {
        controlledDestruction = true;
        Replicate(new DestroyCmd());
        Replication.RemoveReplicatedObject(this);
        Destroy(SceneObject);
    }

    /// <summary>The owner destroyed its object: this copy goes too.</summary>
    [ReplicationSnapshotHandler]
    public void DestroyHandler(DestroyCmd command)
    {
        controlledDestruction = true;
        Replication.RemoveReplicatedObject(this);
        Destroy(SceneObject);
    }

    // An unloading level takes its objects with it on both clients: their entries stay until the match's reset.
    protected override void OnDestroy()
    {
        if (QuitManager.IsQuitting || LevelManager.IsUnloading || SceneObject.Scene.IsUnloading || controlledDestruction) return;
        Replication.RemoveReplicatedObject(this);
    }

    /// <summary>The handler methods of the behaviours on this object, in component order, looked up at the first delivery.</summary>
    private List<(Type, Action<ReplicatedObjectSnapshot>)> CollectHandlers()
    {
        var found = new List<(Type, Action<ReplicatedObjectSnapshot>)>();
        foreach (Component component in SceneObject.GetComponents<Component>())
        {
            if (component is not Behaviour behaviour) continue;
            foreach (MethodInfo method in Replication.HandlerMethodsOf(behaviour.GetType()))
            {
                Type parameter = method.GetParameters()[0].ParameterType;
                if (typeof(ReplicatedObjectSnapshot).IsAssignableFrom(parameter)) found.Add((parameter, Bind(method, parameter, behaviour)));
            }
        }
        return found;
    }

    private static Action<ReplicatedObjectSnapshot> Bind(MethodInfo method, Type parameter, Behaviour target) =>
        (Action<ReplicatedObjectSnapshot>)typeof(ReplicatedObject).GetMethod(nameof(Typed), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(parameter).Invoke(null, [method, target])!;

    private static Action<ReplicatedObjectSnapshot> Typed<T>(MethodInfo method, Behaviour target) where T : ReplicatedObjectSnapshot
    {
        var call = (Action<T>)method.CreateDelegate(typeof(Action<T>), target);
        return snapshot => call((T)snapshot);
    }
}
