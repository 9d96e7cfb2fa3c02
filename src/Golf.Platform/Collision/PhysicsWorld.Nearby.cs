namespace Golf.Platform;

internal sealed partial class PhysicsWorld
{
    private NearbyColliders? NearbyFor(in Aabb box) => NearbyColliders.For(this, treeVersion, in box);

    /// <summary>The slots of every leaf whose box overlaps region (triggers too); false when more than slots holds.</summary>
    public bool CollectLeaves(in Aabb region, int[] slots, out int found)
    {
        var visitor = new LeafCollector(slots);
        tree.Query(region, ref visitor);
        found = visitor.Count;
        return !visitor.Overflow;
    }

    private struct LeafCollector(int[] slots) : IProxyVisitor
    {
        public int Count;
        public bool Overflow;

        public bool Visit(int item)
        {
            if (Count == slots.Length)
            {
                Overflow = true;
                return false;
            }
            slots[Count++] = item;
            return true;
        }
    }
}
