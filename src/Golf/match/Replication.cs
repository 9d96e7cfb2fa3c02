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
            if (Instance is { } replication) replication.isReplicationEnabled = value;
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

    /// <summary>The local player's server id: the high part of the ids of the objects this client creates.</summary>
    public static long LocalPlayerId { get; set; }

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

    /// <summary>Enters the object under its id; a later entry under the same id replaces the earlier one.</summary>
    public static void Register(ReplicatedObject replicated) => replicatedObjects[replicated.replicatedObjectId] = replicated;

    /// <summary>Removes the object's id when it is registered for that object.</summary>
    public static void RemoveReplicatedObject(ReplicatedObject replicated)
    {
        if (replicatedObjects.TryGetValue(replicated.replicatedObjectId, out ReplicatedObject? current) && ReferenceEquals(current, replicated))
            replicatedObjects.Remove(replicated.replicatedObjectId);
    }

    /// <summary>The live object registered under id, or null.</summary>
    public static ReplicatedObject? Find(long objectId) =>
        replicatedObjects.TryGetValue(objectId, out ReplicatedObject? found) && IsPresent(found) ? found : null;

    /// <summary>
    /// Instantiates the template at the position and rotation. With the required ownership its
    /// <see cref="ReplicatedObject"/> gets a new id and is registered; otherwise the copy stays a
    /// plain local object that no snapshot reaches.
    /// </summary>
    public static SceneObject ReplicatedInstantiate(Template template, Vector3 position, Quaternion rotation, OwnershipRequirement requirement)
    {
        SceneObject copy = template.Instantiate(position, rotation, null);
        if (HasRequiredOwnership(requirement) && copy.GetComponent<ReplicatedObject>() is { } replicated)
        {
            replicated.replicatedObjectId = GetNewReplicatedObjectId();
            Register(replicated);
            ReplicateSpawn(template, replicated, position, rotation);
        }
        return copy;
    }

    // The other client makes its copy from the shared template list; a template missing from it is logged there and spawns nothing.
    private static void ReplicateSpawn(Template template, ReplicatedObject replicated, Vector3 position, Quaternion rotation)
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
        replicated.Replicate(new SpawnReplicatedObjectSnapshot { prefabId = prefabId, position = position, rotation = rotation, overrideTransform = true });
    }

    /// <summary>
    /// The watching client's copy of a spawned object, under the sender's object id. An unknown
    /// template number, an id already taken or one the sender does not own is logged and ignored.
    /// </summary>
    private static void Spawn(SpawnReplicatedObjectSnapshot spawn, long sender)
    {
        if (OwnerOf(spawn.objectId) != sender || Find(spawn.objectId) is not null)
        {
            Log.Error("ReplicationError. Spawn of object " + spawn.objectId + " from player " + sender + " dropped");
            return;
        }
        Template? template = spawn.prefabId < (uint)Instance!.replicatedPrefabs.Count ? Instance.replicatedPrefabs[(int)spawn.prefabId] : null;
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

    /// <summary>Destroys a replicated object and forgets its id.</summary>
    public static void ReplicatedDestroy(SceneObject? obj)
    {
        if (!IsPresent(obj)) return;
        if (obj!.GetComponent<ReplicatedObject>() is { } replicated) RemoveReplicatedObject(replicated);
        Destroy(obj);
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
