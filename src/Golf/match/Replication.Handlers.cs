using System.Reflection;
using Golf.Platform;

namespace Golf;

public partial class Replication
{
    /// <summary>One scene-wide handler: a method of a component (or job) bound to it, for one snapshot class.</summary>
    public sealed class GlobalHandler(Type snapshotType, object target, Action<BaseReplicationSnapshot> call)
    {
        public Type SnapshotType { get; } = snapshotType;
        public object Target { get; } = target;
        public Action<BaseReplicationSnapshot> Call { get; } = call;
    }

    private static readonly Dictionary<Type, List<GlobalHandler>> globalHandlers = [];

    /// <summary>The templates both clients can name by index in snapshots (effects, spawned objects); the same list in the same order on both.</summary>
    public List<Template> replicatedPrefabs = [];

    /// <summary>A match's replication starts from the shipped list of replicated templates, when there is one.</summary>
    protected override void Awake()
    {
        // The flags are read through the cache, which nothing else fills before someone looks the
        // manager up: take it now so that they hold from the first frame.
        if (!isInitialized)
        {
            _instance = this;
            isInitialized = true;
        }
        ReplicationSerialization.Register();
        if (replicatedPrefabs.Count == 0 && Resources.Exists(ReplicatedTemplates.RESOURCE_PATH))
            replicatedPrefabs = [.. Resources.Load<ReplicatedTemplates>(ReplicatedTemplates.RESOURCE_PATH).templates];
    }

    /// <summary>Enters a handler method, bound to target, in the scene-wide registry; the entry is what <see cref="RemoveHandler"/> takes.</summary>
    public static GlobalHandler AddHandler(MethodInfo method, object target)
    {
        Type parameter = method.GetParameters()[0].ParameterType;
        var handler = new GlobalHandler(parameter, target, BindHandler(method, parameter, target));
        if (!globalHandlers.TryGetValue(parameter, out List<GlobalHandler>? list)) globalHandlers[parameter] = list = [];
        list.Add(handler);
        return handler;
    }

    public static void RemoveHandler(GlobalHandler handler)
    {
        if (globalHandlers.TryGetValue(handler.SnapshotType, out List<GlobalHandler>? list)) list.Remove(handler);
    }

    /// <summary>Whether a scene-wide handler takes snapshots of exactly this class.</summary>
    public static bool HasGlobalHandler(Type snapshotType) =>
        globalHandlers.TryGetValue(snapshotType, out List<GlobalHandler>? list) && list.Count > 0;

    /// <summary>
    /// The index of the first replicated template with the template's name (names are compared, so a
    /// copy loaded apart still matches). An unknown template is logged and fails the operation.
    /// </summary>
    public uint GetReplicatedPrefabId(Template template)
    {
        for (int i = 0; i < replicatedPrefabs.Count; i++)
            if (replicatedPrefabs[i] is { } entry && entry.Name == template.Name) return (uint)i;
        Log.Error("Can't replicate prefab " + template.Name);
        throw new InvalidOperationException("Missing ID for replicated prefab " + template.Name);
    }

    /// <summary>The replicated template at an index; an index beyond the list fails.</summary>
    public Template? GetPrefabById(uint id) =>
        id < (uint)replicatedPrefabs.Count ? replicatedPrefabs[(int)id] : throw new InvalidOperationException("Missing replicated prefab with id " + id);

    /// <summary>
    /// Calls the scene-wide handlers of the nearest class of the snapshot's chain that has any; false
    /// when no class of the chain has one.
    /// </summary>
    private static bool DeliverGlobal(BaseReplicationSnapshot snapshot)
    {
        for (Type? type = snapshot.GetType(); type is not null && type != typeof(object); type = type.BaseType)
        {
            if (!globalHandlers.TryGetValue(type, out List<GlobalHandler>? list) || list.Count == 0) continue;
            bool handled = false;
            for (int i = 0; i < list.Count; i++) handled |= Invoke(list[i], snapshot);
            if (handled) return true;
        }
        return false;
    }

    // A component destroyed without its clean-up (a scene torn down whole) no longer answers.
    private static bool Invoke(GlobalHandler handler, BaseReplicationSnapshot snapshot)
    {
        if (handler.Target is EngineObject target && !IsPresent(target)) return false;
        handler.Call(snapshot);
        return true;
    }

    /// <summary>
    /// Delivers a call by persistent id: on each component of the target, in component order, the
    /// first handler that takes exactly the snapshot's class. A missing target is a logged error.
    /// </summary>
    private static void DeliverByGuid(GuidCallReplicationSnapshot snapshot)
    {
        SceneObject? target = PersistentId.Get(snapshot.guid);
        Type type = snapshot.GetType();
        if (target is null)
        {
            DebugDraw.LogError("ReplicationError. Missing target object with persistent id " + snapshot.guid + " for " + type.Name, 0, 5f);
            return;
        }
        Action<BaseReplicationSnapshot>[] calls = target.GetComponent<PersistentId>()!.CallsFor(type);
        for (int i = 0; i < calls.Length; i++) calls[i](snapshot);
    }

    /// <summary>
    /// The GUID call's handlers on an object: on each component, in component order, the first
    /// handler that takes exactly the snapshot class, bound to the component.
    /// </summary>
    internal static Action<BaseReplicationSnapshot>[] BindGuidCalls(SceneObject target, Type snapshotType)
    {
        var calls = new List<Action<BaseReplicationSnapshot>>();
        for (int i = 0; i < target.ComponentCount; i++)
        {
            if (target.GetComponentAt(i) is not Behaviour behaviour) continue;
            foreach (MethodInfo method in HandlerMethodsOf(behaviour.GetType()))
            {
                if (method.GetParameters()[0].ParameterType != snapshotType) continue;
                calls.Add(BindHandler(method, snapshotType, behaviour));
                break;
            }
        }
        return [.. calls];
    }

    private static Action<BaseReplicationSnapshot> BindHandler(MethodInfo method, Type parameter, object target) =>
        (Action<BaseReplicationSnapshot>)typeof(Replication).GetMethod(nameof(TypedHandler), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(parameter).Invoke(null, [method, target])!;

    private static Action<BaseReplicationSnapshot> TypedHandler<T>(MethodInfo method, object target) where T : BaseReplicationSnapshot
    {
        var call = (Action<T>)method.CreateDelegate(typeof(Action<T>), target);
        return snapshot => call((T)snapshot);
    }
}
