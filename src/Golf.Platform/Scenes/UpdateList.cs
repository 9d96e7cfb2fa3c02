namespace Golf.Platform;

/// <summary>Where a behaviour sits in one per-frame list; default when it is not in it.</summary>
internal struct UpdateSlot
{
    public UpdateGroup? Group;
    public int Index;
}

/// <summary>The behaviours of one update order, in the order they were enabled; removed ones leave holes.</summary>
internal sealed class UpdateGroup(int order)
{
    public readonly int Order = order;
    public Behaviour?[] Items = new Behaviour?[16];
    public int Count;
    public int Holes;
}

internal enum FramePhase
{
    Update,
    LateUpdate,
    FixedUpdate,
}

/// <summary>
/// One per-frame callback list (updates, after-frame updates or fixed steps) kept in update-order
/// groups over flat arrays. Adding and removing are O(1) and safe during a walk: removal leaves a
/// hole, additions land past the walked range, and holes are compacted after the walk. A walk only
/// calls behaviours that have started.
/// </summary>
internal sealed class UpdateList(FramePhase phase)
{
    private readonly List<UpdateGroup> groups = new();
    private int version;
    private bool walking;
    private bool hasHoles;

    public int Count
    {
        get
        {
            int n = 0;
            foreach (UpdateGroup group in groups) n += group.Count - group.Holes;
            return n;
        }
    }

    public void Add(Behaviour behaviour)
    {
        ref UpdateSlot slot = ref SlotOf(behaviour);
        if (slot.Group is not null) return;
        UpdateGroup group = GroupFor(behaviour.type.Order);
        if (group.Count == group.Items.Length) Array.Resize(ref group.Items, group.Count * 2);
        group.Items[group.Count] = behaviour;
        slot.Group = group;
        slot.Index = group.Count;
        group.Count++;
    }

    public void Remove(Behaviour behaviour)
    {
        ref UpdateSlot slot = ref SlotOf(behaviour);
        if (slot.Group is not { } group) return;
        group.Items[slot.Index] = null;
        group.Holes++;
        hasHoles = true;
        slot = default;
    }

    /// <summary>The registered behaviours of exactly type, appended to results.</summary>
    public void Collect(BehaviourType type, List<Behaviour> results)
    {
        foreach (UpdateGroup group in groups)
            for (int i = 0; i < group.Count; i++)
                if (group.Items[i] is { } behaviour && behaviour.type == type) results.Add(behaviour);
    }

    public void Walk()
    {
        if (walking) throw new InvalidOperationException("A frame phase cannot run inside itself");
        if (hasHoles) Compact();
        walking = true;
        try
        {
            int index = 0;
            while (index < groups.Count)
            {
                UpdateGroup group = groups[index];
                int seenVersion = version;
                int count = group.Count;
                for (int i = 0; i < count; i++)
                {
                    Behaviour? behaviour = group.Items[i];
                    if (behaviour is null || !behaviour.started) continue;
                    try
                    {
                        behaviour.InvokeFrame(phase);
                    }
                    catch (Exception e)
                    {
                        Engine.ReportException(e, behaviour);
                    }
                }
                // A group added during the walk shifts the list; continue after the group just walked.
                index = seenVersion == version ? index + 1 : groups.IndexOf(group) + 1;
            }
        }
        finally
        {
            walking = false;
        }
        if (hasHoles) Compact();
    }

    public void Clear()
    {
        foreach (UpdateGroup group in groups)
            for (int i = 0; i < group.Count; i++)
                if (group.Items[i] is { } behaviour) SlotOf(behaviour) = default;
        groups.Clear();
        version++;
        hasHoles = false;
    }

    private UpdateGroup GroupFor(int order)
    {
        int index = 0;
        while (index < groups.Count && groups[index].Order < order) index++;
        if (index < groups.Count && groups[index].Order == order) return groups[index];
        var group = new UpdateGroup(order);
        groups.Insert(index, group);
        version++;
        return group;
    }

    private void Compact()
    {
        foreach (UpdateGroup group in groups)
        {
            if (group.Holes == 0) continue;
            int write = 0;
            for (int read = 0; read < group.Count; read++)
            {
                if (group.Items[read] is not { } behaviour) continue;
                group.Items[write] = behaviour;
                SlotOf(behaviour).Index = write;
                write++;
            }
            Array.Clear(group.Items, write, group.Count - write);
            group.Count = write;
            group.Holes = 0;
        }
        hasHoles = false;
    }

    private ref UpdateSlot SlotOf(Behaviour behaviour)
    {
        switch (phase)
        {
            case FramePhase.Update: return ref behaviour.updateSlot;
            case FramePhase.LateUpdate: return ref behaviour.lateUpdateSlot;
            default: return ref behaviour.fixedUpdateSlot;
        }
    }
}
