/*
 * Exercises object ids, mirrored spawns and destructions, the persistent-id registry and handler
 * jobs, with one process standing in for both clients. The constructor gives Replication a
 * two-entry prefab table, steps one frame, then clears the object table and makes player 7 local.
 * Tests take snapshots from the outgoing queue or build them by hand, and push them back in
 * through Play; switching LocalPlayerId turns the same process into the other client. Logged
 * errors gather in a list that tests compare. Replication keeps its flags and objects in static
 * state, so Dispose has to reset them for the next test.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>Object ids, spawns and destructions mirrored between the clients, persistent ids and job handlers.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class ReplicatedObjectTests : IDisposable
{
    /// <summary>
    /// The player number forms the billions of an object id: player 7 owns 7000000001, player 8
    /// owns 8000000001.
    /// </summary>
    private const long Me = 7;
    private const long Peer = 8;

    private readonly HeadlessHost host = new();
    private readonly Replication replication;
    private readonly Template crate = Template.FromBuilder("Crate", root => root.AddComponent<ReplicatedObject>());
    private readonly List<string> errors = [];
    private readonly LogCallback onLog;

    public ReplicatedObjectTests()
    {
        replication = new SceneObject("managers").AddComponent<Replication>();
        // The crate sits at index 1, so a spawn that carries prefabId 1 proves a lookup in this
        // table and not a default of 0.
        replication.replicatedPrefabs = [Template.FromBuilder("Other", _ => { }), crate];
        host.Step();
        Replication.ResetObjects();
        Replication.LocalPlayerId = Me;
        onLog = (message, _, type) => { if (type == LogType.Error) errors.Add(message); };
        Log.MessageReceived += onLog;
    }

    public void Dispose()
    {
        // The log event is static: a callback left on it would go on filling this list during
        // later tests.
        Log.MessageReceived -= onLog;
        Replication.IsReplicationEnabled = Replication.HasFullOwnership = false;
        Replication.ResetObjects();
        host.Dispose();
    }

    /// <summary>
    /// A limit of float.MaxValue makes the snapshot due whatever its stamp, so it has been handled
    /// when Play returns. The sender matters for spawns, whose object id must belong to the player
    /// who sent them.
    /// </summary>
    private static void Play(BaseReplicationSnapshot snapshot, long sender = Peer)
    {
        Replication.Enqueue(snapshot, sender);
        Replication.PlayDue(float.MaxValue);
    }

    private void Send(bool owner)
    {
        Replication.IsReplicationEnabled = true;
        Replication.HasFullOwnership = owner;
    }

    [Fact]
    public void Ids_carry_the_room_players_id_and_a_reserved_id_of_ours_moves_the_counter_past_it()
    {
        RoomState.Get().PlayerId = 7;
        Assert.Equal([7_000_000_001L, 7_000_000_002L, 7_000_000_003L],
            [Replication.GetNewReplicatedObjectId(), Replication.GetNewReplicatedObjectId(), Replication.GetNewReplicatedObjectId()]);

        // The counter moves to 10. The lower id 5 must not pull it back and the id of player 8
        // must not touch it, so the next id ends in 11.
        replication.reserveId(7_000_000_010);
        replication.reserveId(7_000_000_005);
        replication.reserveId(8_000_000_050);
        Assert.Equal(7_000_000_011L, Replication.GetNewReplicatedObjectId());
        Assert.True(Replication.AmIOwner(7_000_000_011));
        Assert.False(Replication.AmIOwner(8_000_000_001));
    }

    [Fact]
    public void A_spawn_is_announced_with_the_templates_number_and_the_peer_mirrors_it_and_its_destruction()
    {
        Send(owner: true);
        SceneObject mine = Replication.ReplicatedInstantiate(crate, new Vector3(1, 2, 3), Quaternion.Identity, Replication.OwnershipRequirement.Full);
        var spawn = Assert.IsType<SpawnReplicatedObjectSnapshot>(Assert.Single(replication.snapshotsToSend));
        Assert.Equal((1u, 7_000_000_001L, true, new Vector3(1, 2, 3)), (spawn.prefabId, spawn.objectId, spawn.overrideTransform, spawn.position));

        Replication.ReplicatedDestroy(mine);
        // Index 1 is behind the spawn: the queue keeps the order of the calls, so the peer knows
        // the object before it is told to destroy it.
        var destroy = Assert.IsType<ReplicatedObject.DestroyCmd>(replication.snapshotsToSend[1]);
        Assert.Equal(7_000_000_001L, destroy.objectId);
        host.Step();
        Assert.False(EngineObject.IsPresent(mine));

        // The same two snapshots arriving at the other client.
        Replication.LocalPlayerId = Peer;
        // The id belongs to the sender, 7, and no longer to the local player, now 8, so the spawn
        // is accepted. The step above must already have removed the original, or the id would
        // count as taken.
        Play(spawn, sender: Me);
        ReplicatedObject copy = Assert.IsType<ReplicatedObject>(Replication.Find(7_000_000_001));
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Play(destroy, sender: Me);
        host.Step();
        Assert.False(EngineObject.IsPresent(copy));
        Assert.False(Replication.HasEntry(7_000_000_001));
        Assert.Empty(errors);
    }

    [Fact]
    public void Without_ownership_the_copy_stays_local_without_id()
    {
        Send(owner: false);
        SceneObject local = Replication.ReplicatedInstantiate(crate, Replication.OwnershipRequirement.Full);
        // An id of 0 marks an object that has none.
        Assert.Equal(0, local.GetComponent<ReplicatedObject>()!.replicatedObjectId);
        Assert.Empty(replication.snapshotsToSend);
    }

    [Theory]
    [InlineData(8_000_000_001L, Peer, true)]   // already registered
    [InlineData(7_000_000_001L, Me, false)]    // an id of ours
    [InlineData(9_000_000_001L, Peer, false)]  // not the sender's
    public void A_spawn_whose_id_is_taken_or_not_the_senders_is_refused_with_an_error(long objectId, long sender, bool registerFirst)
    {
        if (registerFirst) Play(new SpawnReplicatedObjectSnapshot { prefabId = 1, objectId = objectId }, sender);
        // In the first case this is the object spawned a line earlier, which must survive. In the
        // other two it is null, so the comparison below shows that nothing was registered.
        ReplicatedObject? before = Replication.Find(objectId);
        // Drops what the preparing spawn may have logged, so the last assertion sees the refused
        // spawn alone.
        errors.Clear();

        Play(new SpawnReplicatedObjectSnapshot { prefabId = 1, objectId = objectId }, sender);

        Assert.Same(before, Replication.Find(objectId));
        Assert.Contains(errors, e => e.Contains("Spawn of object " + objectId));
    }

    [Fact]
    public void An_unknown_object_takes_a_location_silently_and_a_hole_in_with_the_missing_object_error()
    {
        Play(new BallMovementControl.ReplicatedLocation { objectId = 8_000_000_099 });
        Assert.Empty(errors);
        Play(new BallMovementControl.RepInHole { objectId = 8_000_000_099 });
        Assert.Equal(["ReplicationError. Missing replicated object with id 8000000099 snapshot: RepInHole"], errors);
    }

    [Fact]
    public void An_unloading_level_leaves_its_objects_entries_and_a_plain_destruction_removes_them()
    {
        Scene level = SceneManager.CreateScene("Level");
        // New instances land in the active scene, so the level has to be active before the two
        // objects are made.
        SceneManager.SetActiveScene(level);
        SceneObject inLevel = Replication.ReplicatedInstantiate(crate, Replication.OwnershipRequirement.None);
        SceneObject other = Replication.ReplicatedInstantiate(crate, Replication.OwnershipRequirement.None);
        long levelId = inLevel.GetComponent<ReplicatedObject>()!.replicatedObjectId;
        long otherId = other.GetComponent<ReplicatedObject>()!.replicatedObjectId;
        // Destroyed and stepped while the level is still loaded, which makes this a plain
        // destruction and not part of the unload.
        EngineObject.Destroy(other);
        host.Step();
        SceneManager.UnloadSceneAsync(level);
        host.Step();
        host.Step();

        Assert.False(EngineObject.IsPresent(inLevel));
        Assert.True(Replication.HasEntry(levelId));
        Assert.False(Replication.HasEntry(otherId));
    }

    [Fact]
    public void Of_two_objects_with_one_guid_the_first_keeps_it_and_the_second_is_reported()
    {
        var guid = Guid.NewGuid();
        SceneObject first = Named("first", guid);
        SceneObject second = Named("second", guid);

        Assert.Same(first, PersistentId.Get(guid));
        // The second object registers on activation, finds the guid taken and logs the error,
        // while the lookup goes on returning the first.
        Assert.Equal(["Conflicting PersistentId for second. Please fix it."], errors);
        EngineObject.Destroy(first);
        host.Step();
        Assert.Null(PersistentId.Get(guid));
        // Removing the first object frees the guid but does not pass it on: the lookup is null
        // until the second object registers itself again.
        second.GetComponent<PersistentId>()!.UpdateRegistry();
        Assert.Same(second, PersistentId.Get(guid));
    }

    [Fact]
    public void A_guid_stored_as_bytes_is_read_in_the_binary_layout_and_a_reroll_registers_a_new_one()
    {
        var guid = Guid.NewGuid();
        var obj = SceneObject.CreateInactive("bytes");
        PersistentId component = obj.AddComponent<PersistentId>();
        // One int per byte, in the order of Guid.ToByteArray, which reverses the first three
        // groups: 00112233-4455-6677 starts 33 22 11 00 55 44 77 66. The object is still inactive,
        // so the bytes are in place before activation reads them.
        component.idBytes = [.. guid.ToByteArray().Select(b => (int)b)];
        obj.SetActive(true);
        Assert.Equal(guid, PersistentId.GetId(obj));
        Assert.Same(obj, PersistentId.Get(guid));
        Assert.Equal(guid.ToString(), component.StringId);

        component.Reroll();
        Assert.NotEqual(guid, component.Guid);
        Assert.Equal(component.Guid, new Guid([.. component.idBytes!.Select(b => (byte)b)]));
        Assert.Same(obj, PersistentId.Get(component.Guid));
        Assert.Equal(Guid.Empty, PersistentId.GetId(new SceneObject("none")));
    }

    private static SceneObject Named(string name, Guid guid)
    {
        // Created inactive so that the id is set before activation registers the object.
        var obj = SceneObject.CreateInactive(name);
        obj.AddComponent<PersistentId>().id = guid;
        obj.SetActive(true);
        return obj;
    }

    /// <summary>
    /// Skippable, so a tick played while no job listens is dropped. If it waited for a handler, the
    /// one played before BeginJob would be counted too and the total would be 3.
    /// </summary>
    public class Tick : BaseReplicationSnapshot
    {
        public override bool CanBeSkipped => true;
    }

    private sealed class ListeningJob : ReplicationHandlerJob
    {
        public int ticks;

        [ReplicationSnapshotHandler]
        private void OnTick(Tick tick) => ticks++;
    }

    [Fact]
    public void A_handler_jobs_methods_are_served_exactly_while_it_runs()
    {
        var job = new ListeningJob();
        Play(new Tick());
        job.BeginJob();
        Play(new Tick());
        Play(new Tick());
        job.FinalizeJob();
        Play(new Tick());
        // Four ticks are played, and the two between BeginJob and FinalizeJob count.
        Assert.Equal(2, job.ticks);
        Assert.Empty(job.handlers);
    }
}
