using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The snapshot replication of a duel between two humans: only the client that owns the turn sends,
/// and against a bot, in the tutorial and in test games nothing is sent at all. Snapshots are
/// queued, sent in batches through the <see cref="Endpoint"/>, and on the watching client buffered
/// and played back through their handlers a round-trip-measured delay after they were sent.
/// </summary>
public partial class Replication : SceneSingleton<Replication>
{
    /// <summary>When a snapshot may be sent.</summary>
    public enum OwnershipRequirement
    {
        /// <summary>Always.</summary>
        None = 0,

        /// <summary>Only while this client owns the turn.</summary>
        Full = 1,
    }

    /// <summary>The next sequence number to give out, shared by the whole process.</summary>
    public static int sequenceId;

    public bool isReplicationEnabled;
    public bool hasFullOwnership;

    /// <summary>The send queue, in the order of <see cref="Replicate"/> calls.</summary>
    public readonly List<BaseReplicationSnapshot> snapshotsToSend = [];

    /// <summary>Whether replication runs: set at the start of a duel between two humans, cleared otherwise.</summary>
    public static bool IsReplicationEnabled
    {
        get => HasInstance && Instance is { } replication && replication.isReplicationEnabled;
        set
        {
            if (Instance is not { } replication) return;
            replication.isReplicationEnabled = value;
            // The managers load before the match's start says it is a server match, so the
            // endpoint is looked for again when a duel switches replication on.
            if (value) replication.AttachEndpoint();
        }
    }

    /// <summary>Whether this client owns the current turn.</summary>
    public static bool HasFullOwnership
    {
        get => HasInstance && Instance is { } replication && replication.hasFullOwnership;
        set
        {
            if (Instance is { } replication) replication.hasFullOwnership = value;
        }
    }

    /// <summary>True for <see cref="OwnershipRequirement.None"/>, the ownership for <see cref="OwnershipRequirement.Full"/>, false otherwise.</summary>
    public static bool HasRequiredOwnership(OwnershipRequirement requirement) => requirement switch
    {
        OwnershipRequirement.None => true,
        OwnershipRequirement.Full => HasFullOwnership,
        _ => false,
    };

    /// <summary>
    /// Queues a snapshot stamped with the real time and the next sequence number; dropped silently
    /// while replication is off or the requirement is not met.
    /// </summary>
    public static void Replicate(BaseReplicationSnapshot snapshot, OwnershipRequirement requirement)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        if (!IsReplicationEnabled || !HasRequiredOwnership(requirement)) return;
        snapshot.time = Time.RealtimeSinceStartup;
        snapshot.sequenceId = sequenceId++;
        Instance!.snapshotsToSend.Add(snapshot);
    }

    private static readonly Dictionary<long, ReplicatedObject> replicatedObjects = [];
    private static uint replicatedObjectIdCounter = 1;

    /// <summary>The local player's server id (the room state's): the high part of the ids of the objects this client creates.</summary>
    public static long LocalPlayerId
    {
        get => RoomState.Get().PlayerId;
        set => RoomState.Get().PlayerId = value;
    }

    /// <summary>
    /// Writes the queued snapshots as one payload into writer and empties the queue; the written
    /// snapshots of reused kinds go back to their pools.
    /// </summary>
    public static void FlushTo(QuireWriter writer)
    {
        if (!HasInstance || Instance is not { } replication) return;
        List<BaseReplicationSnapshot> queue = replication.snapshotsToSend;
        ReplicationPayload.Write(writer, CollectionsMarshal.AsSpan(queue));
        foreach (BaseReplicationSnapshot snapshot in queue) (snapshot as IRecycledSnapshot)?.Recycle();
        queue.Clear();
    }

    /// <summary>A new id of an object this client creates: the local player id × the offset + the counter.</summary>
    public static long GetNewReplicatedObjectId() => LocalPlayerId * ReplicatedObject.IdOffset + replicatedObjectIdCounter++;

    /// <summary>The player that owns an object id.</summary>
    public static long OwnerOf(long objectId) => objectId / ReplicatedObject.IdOffset;

    /// <summary>Whether this client created the object with that id.</summary>
    public static bool AmIOwner(long objectId) => OwnerOf(objectId) == LocalPlayerId;

    /// <summary>
    /// Moves the counter past an id of this client's that is re-created (a rejoin), so that new ids
    /// never repeat it; an id of another player changes nothing.
    /// </summary>
    public void reserveId(long objectId)
    {
        if (!AmIOwner(objectId)) return;
        uint local = (uint)(objectId % ReplicatedObject.IdOffset);
        if (local >= replicatedObjectIdCounter) replicatedObjectIdCounter = local + 1;
    }

    /// <summary>Enters the object under its id; a later entry under the same id replaces the earlier one.</summary>
    public static void Register(ReplicatedObject replicated) => replicatedObjects[replicated.replicatedObjectId] = replicated;

    /// <summary>Removes the object's id when it is registered for that object.</summary>
    public static void RemoveReplicatedObject(ReplicatedObject replicated)
    {
        if (replicatedObjects.TryGetValue(replicated.replicatedObjectId, out ReplicatedObject? current) && ReferenceEquals(current, replicated))
            replicatedObjects.Remove(replicated.replicatedObjectId);
    }

    /// <summary>Whether an entry stands under the id, live or not.</summary>
    internal static bool HasEntry(long objectId) => replicatedObjects.ContainsKey(objectId);

    /// <summary>The live object registered under id, or null.</summary>
    public static ReplicatedObject? Find(long objectId) =>
        replicatedObjects.TryGetValue(objectId, out ReplicatedObject? found) && IsPresent(found) ? found : null;

    /// <summary>
    /// Instantiates the template with its own placement; see the placed form. The other client's copy
    /// also takes the template's placement.
    /// </summary>
    public static SceneObject ReplicatedInstantiate(Template template, OwnershipRequirement requirement) =>
        Announce(template, template.Instantiate(), null, requirement);

    /// <summary>
    /// Instantiates the template at the position and rotation. With the required ownership its
    /// <see cref="ReplicatedObject"/> gets a new id and is registered; otherwise the copy stays a
    /// plain local object that no snapshot reaches.
    /// </summary>
    public static SceneObject ReplicatedInstantiate(Template template, Vector3 position, Quaternion rotation, OwnershipRequirement requirement) =>
        Announce(template, template.Instantiate(position, rotation, null), (position, rotation), requirement);

    /// <summary>
    /// A copy under an id both clients already know (an object re-created by a rejoin): registered
    /// under that id, announced to nobody.
    /// </summary>
    public static SceneObject ReplicatedInstantiate(Template template, long objectId, Vector3 position, Quaternion rotation)
    {
        SceneObject copy = template.Instantiate(position, rotation, null);
        if (copy.GetComponent<ReplicatedObject>() is { } replicated)
        {
            replicated.replicatedObjectId = objectId;
            Register(replicated);
        }
        return copy;
    }

    private static SceneObject Announce(Template template, SceneObject copy, (Vector3 position, Quaternion rotation)? placement, OwnershipRequirement requirement)
    {
        if (HasRequiredOwnership(requirement) && copy.GetComponent<ReplicatedObject>() is { } replicated)
        {
            replicated.replicatedObjectId = GetNewReplicatedObjectId();
            Register(replicated);
            ReplicateSpawn(template, replicated, placement);
        }
        return copy;
    }

    // The other client makes its copy from the shared template list; a template missing from it is logged here and spawns nothing.
    private static void ReplicateSpawn(Template template, ReplicatedObject replicated, (Vector3 position, Quaternion rotation)? placement)
    {
        if (!IsReplicationEnabled || !HasFullOwnership) return;
        uint prefabId;
        try
        {
            prefabId = Instance!.GetReplicatedPrefabId(template);
        }
        catch (InvalidOperationException)
        {
            return;
        }
        replicated.Replicate(new SpawnReplicatedObjectSnapshot
        {
            prefabId = prefabId,
            overrideTransform = placement is not null,
            position = placement?.position ?? Vector3.Zero,
            rotation = placement?.rotation ?? Quaternion.Identity,
        });
    }

    /// <summary>
    /// The watching client's copy of a spawned object, under the sender's object id. An unknown
    /// template number, an id already registered, one the sender does not own or one this client
    /// owns is logged and ignored: taking it would put two objects behind one id.
    /// </summary>
    private static void Spawn(SpawnReplicatedObjectSnapshot spawn, long sender)
    {
        if (U.Set(Instance!.debugBits, 0))
            Log.Info(string.Format("ReplicationDebug: ReplicatedObjectSnapshot received, prefab: {0}, object Id: {1}", spawn.prefabId, spawn.objectId));
        if (AmIOwner(spawn.objectId) || OwnerOf(spawn.objectId) != sender || Find(spawn.objectId) is not null)
        {
            Log.Error("ReplicationError. Spawn of object " + spawn.objectId + " from player " + sender + " refused: the id is taken or not the sender's");
            return;
        }
        Template? template;
        try
        {
            template = Instance!.GetPrefabById(spawn.prefabId);
        }
        catch (InvalidOperationException e)
        {
            Log.Error("ReplicationError. " + e.Message);
            return;
        }
        if (template is null)
        {
            Log.Error("ReplicationError. Missing replicated prefab with id " + spawn.prefabId);
            return;
        }
        SceneObject copy = spawn.overrideTransform ? template.Instantiate(spawn.position, spawn.rotation, null) : template.Instantiate();
        if (copy.GetComponent<ReplicatedObject>() is not { } replicated)
        {
            Log.Error("ReplicationError. Spawned prefab " + template.Name + " has no ReplicatedObject");
            return;
        }
        replicated.replicatedObjectId = spawn.objectId;
        Register(replicated);
    }

    /// <summary>Destroys a replicated object on both clients (see <see cref="ReplicatedObject.ReplicatedDestroy"/>); any other object only here.</summary>
    public static void ReplicatedDestroy(SceneObject? obj)
    {
        if (!IsPresent(obj)) return;
        if (obj!.GetComponent<ReplicatedObject>() is { } replicated) replicated.ReplicatedDestroy();
        else Destroy(obj);
    }

    /// <summary>Forgets the registered objects, the buffered snapshots and the id counter: a fresh match.</summary>
    public static void ResetObjects()
    {
        replicatedObjects.Clear();
        replicatedObjectIdCounter = 1;
        LocalPlayerId = 0;
        ClearPlayback();
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, MethodInfo[]> handlerMethods = new();

    /// <summary>The methods of a component class marked as snapshot handlers, looked up once per class.</summary>
    internal static MethodInfo[] HandlerMethodsOf(Type type) => handlerMethods.GetOrAdd(type, FindHandlerMethods);

    private static MethodInfo[] FindHandlerMethods(Type type)
    {
        var found = new List<MethodInfo>();
        for (Type? t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
            foreach (MethodInfo method in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (method.GetCustomAttribute<ReplicationSnapshotHandlerAttribute>() is null) continue;
                ParameterInfo[] parameters = method.GetParameters();
                if (parameters.Length == 1 && typeof(BaseReplicationSnapshot).IsAssignableFrom(parameters[0].ParameterType)) found.Add(method);
            }
        return [.. found];
    }
}
