/*
 * Reads each input as a snapshot batch and checks the contract of TryRead: it either accepts
 * without an error text, or refuses with one and leaves the list empty. The seeds hold one batch
 * per concrete snapshot class, then a mixed one.
 */
namespace Golf.Fuzz;

/// <summary>The reading of a snapshot batch from the other client, over the game's own snapshot classes.</summary>
public sealed class SnapshotBatchTarget : FuzzTarget
{
    private readonly List<BaseReplicationSnapshot> read = [];

    public override string Name => "snapshots";

    public override void Prepare() => ReplicationSerialization.Register();

    public override void Run(byte[] input)
    {
        // The list is reused between runs, so leftovers of an earlier input would look like a
        // broken refusal.
        read.Clear();
        bool accepted = ReplicationPayload.TryRead(input, read, out string? error);
        // && binds before ||, so the count is checked only for refused batches.
        if (accepted != (error == null) || !accepted && read.Count != 0)
            throw new FuzzFindingException("a refused batch left snapshots behind or gave no reason");
    }

    public override IEnumerable<(string Name, byte[] Bytes)> GeneratedSeeds()
    {
        Prepare();
        var all = new List<BaseReplicationSnapshot>();
        // Ordinal order by full name keeps the numbering below, and the choice of the first eight
        // for the mixed batch, the same from run to run.
        foreach (var type in typeof(BaseReplicationSnapshot).Assembly.GetTypes()
                     .Where(t => t.IsSubclassOf(typeof(BaseReplicationSnapshot)) && !t.IsAbstract && !t.ContainsGenericParameters
                                 && t.GetConstructor(Type.EmptyTypes) != null)
                     .OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            var snapshot = (BaseReplicationSnapshot)Activator.CreateInstance(type)!;
            snapshot.sequenceId = all.Count + 1;
            // The first snapshot gets id 1 and time 0, the third id 3 and time 1.
            snapshot.time = 0.5f * all.Count;
            all.Add(snapshot);
            yield return (type.Name, ReplicationPayload.SerializeToBytes([snapshot]));
        }
        yield return ("batch", ReplicationPayload.SerializeToBytes(all.Take(8).ToArray()));
    }
}
