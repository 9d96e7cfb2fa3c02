/*
 * Finds candidate items by box overlap or along a path, using a binary tree whose nodes live in
 * one array and refer to each other by index. Creating, moving and destroying a proxy go through
 * InsertLeaf and RemoveLeaf, which relink the leaf and let Refit climb to the root, with Balance
 * rotating where needed. Query and Sweep walk down from the root with a stack sized by the root's
 * height, so heights must be right before a walk starts. A proxy is its leaf's index: rotations
 * change links only, so it stays valid until DestroyProxy.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Golf.Platform;

/// <summary>Visits the items of a broad-phase query; false stops the walk.</summary>
internal interface IProxyVisitor
{
    /// <summary>
    /// Called for leaves whose grown box overlaps the query box, so the item itself may still miss
    /// it; an exact test is up to the visitor.
    /// </summary>
    bool Visit(int item);
}

/// <summary>Visits the items along a swept path; returns the new limit of the path.</summary>
internal interface IProxySweepVisitor
{
    /// <summary>
    /// The returned value replaces maxT for the rest of the walk: return maxT unchanged to go on, a
    /// smaller value to prune farther boxes, a negative one to stop. A larger value would not bring
    /// back subtrees already rejected.
    /// </summary>
    float Visit(int item, float maxT);
}

/// <summary>
/// The broad phase: a dynamic bounding-volume tree of the colliders' boxes, grown by a margin so
/// that small moves need no update, kept balanced by rotations. Leaves are inserted where they add
/// the least surface area. Storage grows by doubling and is reused through a free list.
/// </summary>
internal sealed class DynamicTree
{
    /// <summary>How far a leaf's box reaches beyond its collider, so that small moves change nothing.</summary>
    public const float Margin = 0.05f;

    private struct Node
    {
        public Aabb Box;
        public int Parent; // the next free node while unused
        public int Child1, Child2;
        public int Height; // -1 while unused, 0 for a leaf
        public int Item;

        /// <summary>
        /// Testing one child is enough, because an inner node has two children and Allocate sets
        /// both links to -1.
        /// </summary>
        public readonly bool IsLeaf => Child1 == -1;
    }

    private Node[] nodes = new Node[16];
    /// <summary>
    /// Slots taken from the array so far, free ones included; it never goes down.
    /// </summary>
    private int nodeCount;
    /// <summary>
    /// Head of a chain of unused slots linked through Parent; -1 when there are none.
    /// </summary>
    private int freeList = -1;
    private int root = -1;

    public int Height => root == -1 ? 0 : nodes[root].Height;

    public int CreateProxy(in Aabb box, int item)
    {
        int proxy = Allocate();
        // The reference is taken after Allocate, which may replace the array, and is not used
        // after InsertLeaf, which allocates too.
        ref Node node = ref nodes[proxy];
        node.Box = box.Expanded(Margin);
        node.Item = item;
        node.Height = 0;
        InsertLeaf(proxy);
        return proxy;
    }

    public void DestroyProxy(int proxy)
    {
        // Must precede Free, which overwrites the Parent link that RemoveLeaf reads. Afterwards
        // the index can be handed out again, so the caller must drop it.
        RemoveLeaf(proxy);
        Free(proxy);
    }

    /// <summary>Gives the proxy its collider's new box; only when the grown box no longer holds it is the leaf moved.</summary>
    public bool MoveProxy(int proxy, in Aabb box)
    {
        if (nodes[proxy].Box.Contains(box)) return false;
        // The leaf keeps its index and item. Removing it frees its parent node and inserting it
        // takes one back, so a move never grows the array.
        RemoveLeaf(proxy);
        nodes[proxy].Box = box.Expanded(Margin);
        InsertLeaf(proxy);
        return true;
    }

    public void SetItem(int proxy, int item) => nodes[proxy].Item = item;

    [SkipLocalsInit]
    public void Query<T>(in Aabb box, ref T visitor) where T : struct, IProxyVisitor, allows ref struct
    {
        if (root == -1) return;
        // Each inner node popped pushes two, so depth d leaves at most d + 1 entries and the
        // root's height plus 2 is enough. The stack holds node indices, so the visitor must not
        // change the tree during the walk.
        Span<int> stack = stackalloc int[nodes[root].Height + 2];
        int top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            ref Node node = ref nodes[stack[--top]];
            if (!node.Box.Overlaps(box)) continue;
            if (node.IsLeaf)
            {
                if (!visitor.Visit(node.Item)) return;
            }
            else
            {
                stack[top++] = node.Child2;
                stack[top++] = node.Child1;
            }
        }
    }

    /// <summary>Visits the leaves near the path origin + t * direction, t in [0, maxT], for a shape reaching inflate from its centre.</summary>
    [SkipLocalsInit]
    public void Sweep<T>(Vector3 origin, Vector3 direction, float maxT, Vector3 inflate, ref T visitor) where T : struct, IProxySweepVisitor, allows ref struct
    {
        if (root == -1) return;
        Vector3 inv = Aabb.Reciprocal(direction);
        Span<int> stack = stackalloc int[nodes[root].Height + 2];
        int top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            ref Node node = ref nodes[stack[--top]];
            // Growing the box by the shape's reach lets the shape be tested as a point moving
            // along the path. The current maxT is used, so each hit that shortens it prunes later
            // nodes.
            if (!node.Box.Expanded(inflate).IntersectsRay(origin, inv, maxT, out _)) continue;
            if (node.IsLeaf)
            {
                maxT = visitor.Visit(node.Item, maxT);
                if (maxT < 0f) return;
            }
            else
            {
                stack[top++] = node.Child2;
                stack[top++] = node.Child1;
            }
        }
    }

    private int Allocate()
    {
        if (freeList == -1)
        {
            // n leaves need 2n - 1 nodes: 16 slots hold 8 leaves, and the ninth leaf's new parent
            // is node 17, which doubles the array to 32. References into the old array then no
            // longer reach the live nodes.
            if (nodeCount == nodes.Length) Array.Resize(ref nodes, nodes.Length * 2);
            freeList = nodeCount;
            nodes[nodeCount] = new Node { Parent = -1, Height = -1 };
            nodeCount++;
        }
        int index = freeList;
        freeList = nodes[index].Parent;
        nodes[index] = new Node { Parent = -1, Child1 = -1, Child2 = -1, Height = 0, Item = -1 };
        return index;
    }

    private void Free(int index)
    {
        nodes[index].Parent = freeList;
        nodes[index].Height = -1;
        freeList = index;
    }

    private void InsertLeaf(int leaf)
    {
        if (root == -1)
        {
            root = leaf;
            nodes[leaf].Parent = -1;
            return;
        }
        Aabb leafBox = nodes[leaf].Box;
        int index = root;
        while (!nodes[index].IsLeaf)
        {
            ref Node node = ref nodes[index];
            float area = node.Box.SurfaceArea;
            float combinedArea = Aabb.Union(node.Box, leafBox).SurfaceArea;
            // Weighs pairing the leaf with this whole subtree against going down, where this box
            // grows anyway (inheritance). With area 10 and combined area 40, cost is 80 and
            // inheritance 60; leaf children with unions of 30 and 38 cost 90 and 98, so the
            // descent stops here.
            float cost = 2f * combinedArea;
            float inheritance = 2f * (combinedArea - area);
            float cost1 = DescentCost(node.Child1, leafBox) + inheritance;
            float cost2 = DescentCost(node.Child2, leafBox) + inheritance;
            if (cost < cost1 && cost < cost2) break;
            index = cost1 < cost2 ? node.Child1 : node.Child2;
        }
        int sibling = index;
        int oldParent = nodes[sibling].Parent;
        int newParent = Allocate();
        ref Node parent = ref nodes[newParent];
        parent.Parent = oldParent;
        parent.Box = Aabb.Union(leafBox, nodes[sibling].Box);
        // Balance reads this height before Refit recomputes it; left at 0, a needed rotation here
        // would be skipped.
        parent.Height = nodes[sibling].Height + 1;
        parent.Child1 = sibling;
        parent.Child2 = leaf;
        if (oldParent != -1)
        {
            if (nodes[oldParent].Child1 == sibling) nodes[oldParent].Child1 = newParent;
            else nodes[oldParent].Child2 = newParent;
        }
        else
        {
            root = newParent;
        }
        nodes[sibling].Parent = newParent;
        nodes[leaf].Parent = newParent;
        Refit(nodes[leaf].Parent);
    }

    private float DescentCost(int child, in Aabb leafBox)
    {
        float union = Aabb.Union(leafBox, nodes[child].Box).SurfaceArea;
        // A leaf child would need a new parent of the full union area, an inner child only grows:
        // with area 6 and union 9 the results are 9 and 3.
        return nodes[child].IsLeaf ? union : union - nodes[child].Box.SurfaceArea;
    }

    private void RemoveLeaf(int leaf)
    {
        if (leaf == root)
        {
            root = -1;
            return;
        }
        int parent = nodes[leaf].Parent;
        int grandParent = nodes[parent].Parent;
        int sibling = nodes[parent].Child1 == leaf ? nodes[parent].Child2 : nodes[parent].Child1;
        if (grandParent != -1)
        {
            if (nodes[grandParent].Child1 == parent) nodes[grandParent].Child1 = sibling;
            else nodes[grandParent].Child2 = sibling;
            nodes[sibling].Parent = grandParent;
            Free(parent);
            Refit(grandParent);
        }
        else
        {
            // The sibling becomes the root with its own box and height unchanged, so no refit is
            // needed.
            root = sibling;
            nodes[sibling].Parent = -1;
            Free(parent);
        }
    }

    // Walks up from index, rebalancing and refitting every ancestor.
    private void Refit(int index)
    {
        while (index != -1)
        {
            // Balance comes first because it needs only the children's heights to be current, and
            // the node it returns is the one to refit and climb from.
            index = Balance(index);
            ref Node node = ref nodes[index];
            node.Height = 1 + Math.Max(nodes[node.Child1].Height, nodes[node.Child2].Height);
            node.Box = Aabb.Union(nodes[node.Child1].Box, nodes[node.Child2].Box);
            index = node.Parent;
        }
    }

    // One rotation when a node's children differ in height by more than one; returns the node now in its place.
    private int Balance(int iA)
    {
        ref Node a = ref nodes[iA];
        if (a.IsLeaf || a.Height < 2) return iA;
        int iB = a.Child1, iC = a.Child2;
        ref Node b = ref nodes[iB];
        ref Node c = ref nodes[iC];
        int balance = c.Height - b.Height;
        // The taller child C rises above A and keeps its taller child, while A takes the other.
        // With heights B 0, F 1 and G 0, A takes G and gets height 1, and C gets 2 instead of A's
        // former 3.
        if (balance > 1)
        {
            int iF = c.Child1, iG = c.Child2;
            ref Node f = ref nodes[iF];
            ref Node g = ref nodes[iG];
            c.Child1 = iA;
            // A's parent must be copied before the next line overwrites it, since ReplaceChild
            // needs it to hook C in.
            c.Parent = a.Parent;
            a.Parent = iC;
            ReplaceChild(c.Parent, iA, iC);
            if (f.Height > g.Height)
            {
                c.Child2 = iF;
                a.Child2 = iG;
                g.Parent = iA;
                // A is now below C, so its box and height must be computed before C's, which are
                // built from them.
                a.Box = Aabb.Union(b.Box, g.Box);
                c.Box = Aabb.Union(a.Box, f.Box);
                a.Height = 1 + Math.Max(b.Height, g.Height);
                c.Height = 1 + Math.Max(a.Height, f.Height);
            }
            else
            {
                c.Child2 = iG;
                a.Child2 = iF;
                f.Parent = iA;
                a.Box = Aabb.Union(b.Box, f.Box);
                c.Box = Aabb.Union(a.Box, g.Box);
                a.Height = 1 + Math.Max(b.Height, f.Height);
                c.Height = 1 + Math.Max(a.Height, g.Height);
            }
            return iC;
        }
        // The mirror case: B rises and A takes B's shorter child in the Child1 place that B left.
        if (balance < -1)
        {
            int iD = b.Child1, iE = b.Child2;
            ref Node d = ref nodes[iD];
            ref Node e = ref nodes[iE];
            b.Child1 = iA;
            b.Parent = a.Parent;
            a.Parent = iB;
            ReplaceChild(b.Parent, iA, iB);
            if (d.Height > e.Height)
            {
                b.Child2 = iD;
                a.Child1 = iE;
                e.Parent = iA;
                a.Box = Aabb.Union(c.Box, e.Box);
                b.Box = Aabb.Union(a.Box, d.Box);
                a.Height = 1 + Math.Max(c.Height, e.Height);
                b.Height = 1 + Math.Max(a.Height, d.Height);
            }
            else
            {
                b.Child2 = iE;
                a.Child1 = iD;
                d.Parent = iA;
                a.Box = Aabb.Union(c.Box, d.Box);
                b.Box = Aabb.Union(a.Box, e.Box);
                a.Height = 1 + Math.Max(c.Height, d.Height);
                b.Height = 1 + Math.Max(a.Height, e.Height);
            }
            return iB;
        }
        return iA;
    }

    private void ReplaceChild(int parent, int oldChild, int newChild)
    {
        // No parent means the rotated node was the root. Otherwise oldChild must be one of the
        // parent's children, as anything not in Child1 is taken to be Child2.
        if (parent == -1)
        {
            root = newChild;
        }
        else if (nodes[parent].Child1 == oldChild)
        {
            nodes[parent].Child1 = newChild;
        }
        else
        {
            nodes[parent].Child2 = newChild;
        }
    }
}
