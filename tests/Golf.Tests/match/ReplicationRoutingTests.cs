/*
 * Checks which handlers a played snapshot reaches: those of an object registered scene-wide
 * through GlobalReplicationHandler, or those of the object whose persistent id the snapshot
 * carries. Listener components append a line to a shared list, and the tests compare that list
 * with the expected calls. Play enqueues a snapshot and plays it at once, so the order of the
 * lines is the order of the calls.
 */
using Golf.Platform;

namespace Golf.Tests;

/// <summary>Snapshots delivered to scene-wide handlers and to scene objects by persistent id.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class ReplicationRoutingTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> calls = [];

    public ReplicationRoutingTests()
    {
        new SceneObject("managers").AddComponent<Replication>();
        Replication.ResetObjects();
    }

    public void Dispose()
    {
        Replication.ResetObjects();
        host.Dispose();
    }

    // Skippable, so that the ones sent while the handler is away are dropped, not kept for its return.
    public class Ping : BaseReplicationSnapshot
    {
        public override bool CanBeSkipped => true;
    }

    public class Knock : GuidCallReplicationSnapshot;

    public class Listener : Behaviour
    {
        /// <summary>
        /// Set by the test right after AddComponent, and needed before the first handler runs.
        /// </summary>
        public List<string> calls = null!;

        [ReplicationSnapshotHandler]
        public void OnPing(Ping ping) => calls.Add("ping " + SceneObject.Name);

        [ReplicationSnapshotHandler]
        public void OnKnock(Knock knock) => calls.Add("knock " + SceneObject.Name);

        /// <summary>
        /// A second handler for the same snapshot on one component; its line must be missing from
        /// the result, because the first match ends the search there.
        /// </summary>
        [ReplicationSnapshotHandler]
        public void OnKnockAgain(Knock knock) => calls.Add("knock again " + SceneObject.Name);
    }

    private void Play(BaseReplicationSnapshot snapshot)
    {
        Replication.Enqueue(snapshot, senderPlayerId: 0);
        Replication.PlayDue(float.MaxValue);
    }

    [Fact]
    public void A_global_handler_object_disabled_and_enabled_twice_has_each_handler_registered_once()
    {
        var obj = new SceneObject("global");
        obj.AddComponent<Listener>().calls = calls;
        GlobalReplicationHandler handler = obj.AddComponent<GlobalReplicationHandler>();
        host.Step();
        Play(new Ping());
        for (int i = 0; i < 2; i++)
        {
            handler.Enabled = false;
            Play(new Ping());
            handler.Enabled = true;
        }
        Play(new Ping());
        // One ping from before the loop and one from after it. A handler registered twice would
        // add lines, and so would a ping kept from a disabled phase.
        Assert.Equal(["ping global", "ping global"], calls);
    }

    [Fact]
    public void A_call_by_persistent_id_reaches_the_first_matching_handler_of_each_component_of_that_object_only()
    {
        var id = Guid.NewGuid();
        var target = SceneObject.CreateInactive("target");
        target.AddComponent<PersistentId>().id = id;
        target.AddComponent<Listener>().calls = calls;
        target.AddComponent<Listener>().calls = calls;
        target.SetActive(true);
        var other = new SceneObject("other");
        other.AddComponent<Listener>().calls = calls;
        host.Step();

        Play(new Knock { guid = id });
        // Nobody has this guid, so it adds no line; the object "other" has a listener but no
        // persistent id.
        Play(new Knock { guid = Guid.NewGuid() });

        // Two lines for two Listener components, one from each.
        Assert.Equal(["knock target", "knock target"], calls);
    }
}
