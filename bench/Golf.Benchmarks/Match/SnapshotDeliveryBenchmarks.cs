/*
 * Times how long one snapshot takes to reach a Counter handler through Replication.Enqueue and
 * PlayDue, found by object id or by GUID, with a plain call of the handler as the baseline. Setup
 * builds a scene with two Counters, one beside a ReplicatedObject and one beside a PersistentId,
 * whose ids match the two snapshots held in fields. The same snapshot instances are queued again
 * in each operation, so the deliveries themselves create no new ones.
 */
using BenchmarkDotNet.Attributes;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// One snapshot played back to a replicated object's handler and one to a handler found by
/// persistent id, against a direct call of the same handler. A delivery should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class SnapshotDeliveryBenchmarks
{
    private HeadlessHost host = null!;
    private Counter objectTarget = null!;
    private readonly Nudge nudge = new() { objectId = 1_000_000_001 };
    private readonly Knock knock = new() { guid = Guid.NewGuid() };

    public class Nudge : ReplicatedObjectSnapshot;

    public class Knock : GuidCallReplicationSnapshot;

    public class Counter : Behaviour
    {
        public int count;

        [ReplicationSnapshotHandler]
        public void OnNudge(Nudge snapshot) => count++;

        [ReplicationSnapshotHandler]
        public void OnKnock(Knock snapshot) => count++;
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        new SceneObject("managers").AddComponent<Replication>();
        Replication.ResetObjects();
        // Built inactive so that the id is already assigned when activation happens; the GUID
        // object below follows the same order.
        var replicated = SceneObject.CreateInactive("replicated");
        objectTarget = replicated.AddComponent<Counter>();
        replicated.AddComponent<ReplicatedObject>().replicatedObjectId = nudge.objectId;
        replicated.SetActive(true);
        var named = SceneObject.CreateInactive("named");
        named.AddComponent<PersistentId>().id = knock.guid;
        named.AddComponent<Counter>();
        named.SetActive(true);
        host.Step();
        // Runs both delivery paths once here, so first-use work falls in setup and not in the
        // measured operations.
        ToObject();
        ByGuid();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Replication.ResetObjects();
        host.Dispose();
    }

    [Benchmark(Baseline = true)]
    public int Direct()
    {
        objectTarget.OnNudge(nudge);
        return objectTarget.count;
    }

    [Benchmark]
    public int ToObject()
    {
        Replication.Enqueue(nudge, 1);
        Replication.PlayDue(float.MaxValue);
        return objectTarget.count;
    }

    [Benchmark]
    public int ByGuid()
    {
        Replication.Enqueue(knock, 1);
        Replication.PlayDue(float.MaxValue);
        return objectTarget.count;
    }
}
