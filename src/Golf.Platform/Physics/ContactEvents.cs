namespace Golf.Platform;

/// <summary>
/// Turns each step's touching pairs into begin, stay and end callbacks: a pair that touches now
/// and did not in the previous step begins, one that touched before stays, and one that touched
/// before and not now (moved apart, switched off, destroyed) ends. Pairs are kept in the order
/// they began, so callbacks come in a stable order.
/// </summary>
internal sealed class ContactEvents
{
    private sealed class Pair
    {
        public long Key;
        public int Stamp;
        public bool Began;
        public ContactManifold Last;
    }

    private readonly Dictionary<long, Pair> byKey = new();
    private readonly List<Pair> pairs = new();
    private readonly Stack<Pair> pool = new();
    private readonly List<Pair> ended = new();
    private readonly Collision collision = new();
    private int stamp;

    public int TouchingPairCount => pairs.Count;

    public void Clear()
    {
        byKey.Clear();
        pairs.Clear();
        ended.Clear();
    }

    /// <summary>Sends the callbacks of a step whose manifolds are given.</summary>
    public void Dispatch(ContactManifold[] manifolds, int count)
    {
        stamp++;
        for (int i = 0; i < count; i++)
        {
            ref ContactManifold m = ref manifolds[i];
            if (!m.Touching && m.NormalImpulse == 0f) continue; // found ahead and never met
            long key = ((long)m.ColliderA.InstanceId << 32) | (uint)m.ColliderB.InstanceId;
            bool began = false;
            if (!byKey.TryGetValue(key, out Pair? pair))
            {
                pair = pool.Count > 0 ? pool.Pop() : new Pair();
                pair.Key = key;
                byKey.Add(key, pair);
                pairs.Add(pair);
                began = true;
            }
            else if (pair.Stamp == stamp)
            {
                continue; // the same pair twice in one step: report it once
            }
            pair.Stamp = stamp;
            pair.Began = began;
            pair.Last = m;
        }
        // Callbacks go out after the bookkeeping, so a callback that changes the world cannot
        // disturb the pairs of this step.
        ended.Clear();
        int kept = 0;
        for (int i = 0; i < pairs.Count; i++)
        {
            Pair pair = pairs[i];
            if (pair.Stamp != stamp)
            {
                ended.Add(pair);
                byKey.Remove(pair.Key);
                continue;
            }
            pairs[kept++] = pair;
        }
        pairs.RemoveRange(kept, pairs.Count - kept);
        for (int i = 0; i < pairs.Count; i++)
        {
            Pair pair = pairs[i];
            Send(in pair.Last, pair.Began ? ContactPhase.Enter : ContactPhase.Stay);
        }
        for (int i = 0; i < ended.Count; i++)
        {
            Send(in ended[i].Last, ContactPhase.Exit);
            ended[i].Last = default;
            pool.Push(ended[i]);
        }
        ended.Clear();
    }

    private void Send(in ContactManifold m, ContactPhase phase)
    {
        bool contacts = phase != ContactPhase.Exit;
        collision.Fill(in m, sideA: true, contacts);
        SendTo(m.ColliderA, m.BodyA, phase);
        collision.Fill(in m, sideA: false, contacts);
        SendTo(m.ColliderB, m.BodyB, phase);
    }

    private void SendTo(Collider collider, Rigidbody? body, ContactPhase phase)
    {
        SceneObject? owner = collider.OwnerOrNull;
        owner?.SendCollision(phase, collision);
        SceneObject? bodyOwner = body?.OwnerOrNull;
        if (bodyOwner is not null && bodyOwner != owner) bodyOwner.SendCollision(phase, collision);
    }
}
