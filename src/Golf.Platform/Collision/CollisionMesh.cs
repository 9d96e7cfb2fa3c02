using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Golf.Platform;

/// <summary>One triangle of a collision mesh with its unit front normal, its box, and which edges may produce contact normals.</summary>
internal struct MeshTriangle
{
    public Vector3 A, B, C, Normal;

    /// <summary>The corners of the triangle's box, kept beside it: most triangles a query meets are left on their box alone.</summary>
    public Vector3 Low, High;

    /// <summary>
    /// Bit 0: edge AB, bit 1: BC, bit 2: CA. An edge is active when it is a boundary or a convex
    /// crease, however shallow; a flat or concave edge between two triangles is left to the faces,
    /// so a sphere rolling across a flat seam or into a hollow never meets the seam.
    /// </summary>
    public byte ActiveEdges;

    /// <summary>Every corner of the box is finite, so the box's rejects may take the processor's own max.</summary>
    public bool FiniteBox;

    /// <summary>
    /// The edges a feature counts on, four bits a feature in the order of <see cref="TriangleFeature"/>:
    /// an edge its own, a corner either of its two edges (A: AB or CA, B: AB or BC, C: BC or CA).
    /// </summary>
    private const int FeatureEdges = 0x635_4210;

    public readonly bool IsEdgeActive(TriangleFeature feature) =>
        feature == TriangleFeature.Face || (ActiveEdges & (FeatureEdges >> ((int)feature * 4)) & 0xF) != 0;
}

/// <summary>A node of a mesh's bounding-volume tree: a leaf holds Count triangles from First; an inner node's children are First and First + 1.</summary>
internal struct BvhNode
{
    public Aabb Bounds;
    public int First;
    public int Count;
}

/// <summary>Visits the triangles of a mesh whose boxes overlap a query box; false stops the walk.</summary>
internal interface ITriangleVisitor
{
    bool Visit(int index, in MeshTriangle triangle);
}

/// <summary>
/// Visits the triangles near a sphere's short path: a triangle whose box lies farther than a reach
/// from the box of the path still to search is never met, so a leaf whose box does is left whole.
/// </summary>
internal interface IPathVisitor : ITriangleVisitor
{
    /// <summary>The corners of the box of the path still to search (it may shrink as triangles are met) and the squared reach around it.</summary>
    void Path(out Vector3 min, out Vector3 max, out float reachSquared);
}

/// <summary>Visits triangles along a swept path, nearest boxes first; returns the new limit of the path.</summary>
internal interface ISweepVisitor
{
    float Visit(in MeshTriangle triangle, float maxT);
}

/// <summary>
/// A static triangle mesh prepared for collision: degenerate triangles dropped, normals and edge
/// activity computed, and a bounding-volume tree built once. Immutable, so colliders share it;
/// a collider with a scaled object keeps its own scaled copy.
/// </summary>
public sealed class CollisionMesh
{
    private const int LeafSize = 2;
    private const float WeldGrid = 1e5f;              // vertices closer than 1e-5 units are one
    private const float FlatSeamTolerance = 1e-5f;    // apex heights below this share of its distance are level

    private readonly Vector3[] sourceVertices;
    private readonly int[] sourceIndices;
    internal readonly MeshTriangle[] Triangles;
    internal readonly BvhNode[] Nodes;
    internal readonly int MaxDepth;

    /// <summary>The grid over the leaves that answers small queries without a walk; null for small or unsuitable meshes.</summary>
    internal readonly MeshGrid? Grid;

    /// <summary>Grids of cells, finest first, that answer small queries from one cell each; none for small or unsuitable meshes.</summary>
    internal readonly MeshCellRuns[] Cells;

    /// <summary>Answers every query on this thread by walking the tree, neither grid nor leaf cache (for comparing the paths).</summary>
    [ThreadStatic] internal static bool walkOnly;

    /// <summary>The distinct vertices: the support points of the mesh as a convex hull.</summary>
    internal readonly Vector3[] Points;

    public int TriangleCount => Triangles.Length;
    public int VertexCount => sourceVertices.Length;

    /// <summary>The bounds of the mesh in its own space.</summary>
    internal Aabb Bounds { get; }

    private CollisionMesh(Vector3[] vertices, int[] indices)
    {
        sourceVertices = vertices;
        sourceIndices = indices;
        Triangles = BuildTriangles(vertices, indices);
        Points = DistinctPoints(vertices);
        Nodes = new BvhNode[Math.Max(1, 2 * Triangles.Length)];
        int nodeCount = 1;
        if (Triangles.Length == 0)
        {
            Bounds = new Aabb(Vector3.Zero, Vector3.Zero);
            Nodes[0] = new BvhNode { Bounds = Aabb.Empty, First = 0, Count = 0 };
            MaxDepth = 1;
            Cells = [];
            return;
        }
        var order = new int[Triangles.Length];
        var centroids = new Vector3[Triangles.Length];
        for (int i = 0; i < order.Length; i++)
        {
            order[i] = i;
            centroids[i] = (Triangles[i].A + Triangles[i].B + Triangles[i].C) * (1f / 3f);
        }
        var keys = new float[order.Length];
        MaxDepth = Build(0, 0, order.Length, order, centroids, keys, ref nodeCount, 1);
        var sorted = new MeshTriangle[Triangles.Length];
        for (int i = 0; i < order.Length; i++) sorted[i] = Triangles[order[i]];
        Triangles = sorted;
        Bounds = Nodes[0].Bounds;
        var leaves = new List<BvhNode>(Triangles.Length / LeafSize + 1);
        for (int i = 0; i < nodeCount; i++)
        {
            if (Nodes[i].Count > 0) leaves.Add(Nodes[i]);
        }
        leaves.Sort(static (a, b) => a.First.CompareTo(b.First)); // tree order
        BvhNode[] inOrder = leaves.ToArray();
        Grid = MeshGrid.Build(inOrder, Bounds);
        Cells = MeshCellRuns.BuildLevels(inOrder, Bounds);
    }

    /// <summary>
    /// A mesh from vertices and triangles given as index triples. Throws ArgumentException when the
    /// index count is not a multiple of three or an index lies outside the vertices.
    /// </summary>
    public static CollisionMesh Create(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles)
    {
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"Triangle index count {triangles.Length} is not a multiple of 3.", nameof(triangles));
        for (int i = 0; i < triangles.Length; i++)
        {
            if ((uint)triangles[i] >= (uint)vertices.Length)
                throw new ArgumentException($"Triangle index {triangles[i]} at {i} is outside the {vertices.Length} vertices.", nameof(triangles));
        }
        for (int i = 0; i < vertices.Length; i++)
        {
            if (!float.IsFinite(vertices[i].X) || !float.IsFinite(vertices[i].Y) || !float.IsFinite(vertices[i].Z))
                throw new ArgumentException($"Vertex {i} is not finite: {vertices[i]}.", nameof(vertices));
        }
        return new CollisionMesh(vertices.ToArray(), triangles.ToArray());
    }

    /// <summary>This mesh with every vertex scaled per axis; a mirroring scale keeps the front faces outward.</summary>
    internal CollisionMesh Scaled(Vector3 scale)
    {
        var vertices = new Vector3[sourceVertices.Length];
        for (int i = 0; i < vertices.Length; i++) vertices[i] = sourceVertices[i] * scale;
        int[] indices = sourceIndices;
        if (scale.X * scale.Y * scale.Z < 0f)
        {
            indices = (int[])sourceIndices.Clone();
            for (int i = 0; i + 2 < indices.Length; i += 3) (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
        }
        return new CollisionMesh(vertices, indices);
    }

    private static MeshTriangle[] BuildTriangles(Vector3[] vertices, int[] indices)
    {
        // Weld by position so that meshes without shared vertices (flat-shaded) still know their neighbours.
        var weld = new Dictionary<(int, int, int), int>();
        var welded = new int[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            Vector3 v = vertices[i];
            var key = ((int)MathF.Round(v.X * WeldGrid), (int)MathF.Round(v.Y * WeldGrid), (int)MathF.Round(v.Z * WeldGrid));
            if (!weld.TryGetValue(key, out int id))
            {
                id = weld.Count;
                weld.Add(key, id);
            }
            welded[i] = id;
        }

        var triangles = new List<MeshTriangle>(indices.Length / 3);
        var corners = new List<(int, int, int)>(indices.Length / 3);
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            Vector3 a = vertices[indices[i]], b = vertices[indices[i + 1]], c = vertices[indices[i + 2]];
            Vector3 n = Vector3.Cross(b - a, c - a);
            float length = n.Length();
            int wa = welded[indices[i]], wb = welded[indices[i + 1]], wc = welded[indices[i + 2]];
            if (length < 1e-12f || wa == wb || wb == wc || wc == wa) continue; // no area: never touched
            triangles.Add(new MeshTriangle
            {
                A = a, B = b, C = c, Normal = n / length,
                Low = Vector3.Min(a, Vector3.Min(b, c)), High = Vector3.Max(a, Vector3.Max(b, c)),
                FiniteBox = float.IsFinite(a.X + a.Y + a.Z + b.X + b.Y + b.Z + c.X + c.Y + c.Z),
            });
            corners.Add((wa, wb, wc));
        }

        // Each undirected edge: how many triangles use it and the first two users (triangle * 3 + edge slot).
        var edges = new Dictionary<long, (int Count, int First, int Second)>(corners.Count * 2, EdgeKeyComparer.Instance);
        for (int t = 0; t < corners.Count; t++)
        {
            var (a, b, c) = corners[t];
            AddEdge(edges, a, b, t * 3);
            AddEdge(edges, b, c, t * 3 + 1);
            AddEdge(edges, c, a, t * 3 + 2);
        }

        MeshTriangle[] result = triangles.ToArray();
        for (int t = 0; t < result.Length; t++)
        {
            var (a, b, c) = corners[t];
            byte active = 0;
            if (IsActive(edges, result, corners, a, b, t)) active |= 1;
            if (IsActive(edges, result, corners, b, c, t)) active |= 2;
            if (IsActive(edges, result, corners, c, a, t)) active |= 4;
            result[t].ActiveEdges = active;
        }
        return result;
    }

    /// <summary>
    /// Hashes an edge's two vertex numbers apart: a long's own hash folds them into a XOR, which
    /// neighbouring vertices of a grid share by the thousand, and the table slows to a crawl.
    /// </summary>
    private sealed class EdgeKeyComparer : IEqualityComparer<long>
    {
        public static readonly EdgeKeyComparer Instance = new();

        public bool Equals(long x, long y) => x == y;

        public int GetHashCode(long key) => (int)((ulong)(key * -7046029254386353131L) >> 32);
    }

    private static long EdgeKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private static void AddEdge(Dictionary<long, (int Count, int First, int Second)> edges, int a, int b, int user)
    {
        long key = EdgeKey(a, b);
        if (edges.TryGetValue(key, out var entry))
            edges[key] = (entry.Count + 1, entry.First, entry.Count == 1 ? user : entry.Second);
        else
            edges[key] = (1, user, -1);
    }

    private static bool IsActive(Dictionary<long, (int Count, int First, int Second)> edges, MeshTriangle[] triangles,
        List<(int, int, int)> corners, int a, int b, int self)
    {
        var entry = edges[EdgeKey(a, b)];
        if (entry.Count != 2) return true; // a boundary or a fin of three faces: a real edge
        int other = entry.First / 3 == self ? entry.Second / 3 : entry.First / 3;
        var (oa, ob, oc) = corners[other];
        // Consistent winding runs the shared edge the other way in the neighbour.
        bool opposite = (oa == b && ob == a) || (ob == b && oc == a) || (oc == b && oa == a);
        if (!opposite) return true;
        MeshTriangle mine = triangles[self], theirs = triangles[other];
        int apex = oa != a && oa != b ? 0 : ob != a && ob != b ? 1 : 2;
        Vector3 apexPoint = apex == 0 ? theirs.A : apex == 1 ? theirs.B : theirs.C;
        // A convex crease, where the neighbour falls away behind this face, keeps its edge however
        // shallow: a sweep can meet that edge before either face. A flat or concave seam is left to
        // the faces, which are met no later. Flat means level within float noise, so that the seams
        // of a plane cut into triangles never count as creases.
        Vector3 toApex = apexPoint - mine.A;
        float below = -Vector3.Dot(mine.Normal, toApex);
        return below > FlatSeamTolerance * toApex.Length();
    }

    private static Vector3[] DistinctPoints(Vector3[] vertices)
    {
        var seen = new HashSet<Vector3>();
        var points = new List<Vector3>(vertices.Length);
        foreach (Vector3 v in vertices)
        {
            if (seen.Add(v)) points.Add(v);
        }
        if (points.Count == 0) points.Add(Vector3.Zero);
        return points.ToArray();
    }

    private int Build(int node, int start, int count, int[] order, Vector3[] centroids, float[] keys, ref int nodeCount, int depth)
    {
        Aabb bounds = Aabb.Empty, centroidBounds = Aabb.Empty;
        for (int i = start; i < start + count; i++)
        {
            ref MeshTriangle t = ref Triangles[order[i]];
            bounds = bounds.Grown(t.A).Grown(t.B).Grown(t.C);
            centroidBounds = centroidBounds.Grown(centroids[order[i]]);
        }
        Nodes[node].Bounds = bounds;
        if (count <= LeafSize)
        {
            Nodes[node].First = start;
            Nodes[node].Count = count;
            return depth;
        }
        Vector3 size = centroidBounds.Size;
        int axis = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
        float middle = Geometry.Component(centroidBounds.Center, axis);
        int split = start;
        for (int i = start; i < start + count; i++)
        {
            if (Geometry.Component(centroids[order[i]], axis) < middle)
            {
                (order[i], order[split]) = (order[split], order[i]);
                split++;
            }
        }
        int left = split - start;
        int fewest = Math.Max(1, count / 8);
        if (left < fewest || left > count - fewest)
        {
            // An unbalanced cut (or none at all, when every centroid is the same point): split at the
            // median instead, which bounds the depth and always leaves triangles on both sides.
            for (int i = start; i < start + count; i++) keys[i] = Geometry.Component(centroids[order[i]], axis);
            Array.Sort(keys, order, start, count);
            split = start + count / 2;
        }
        int first = nodeCount;
        nodeCount += 2;
        Nodes[node].First = first;
        Nodes[node].Count = 0;
        int d0 = Build(first, start, split - start, order, centroids, keys, ref nodeCount, depth + 1);
        int d1 = Build(first + 1, split, start + count - split, order, centroids, keys, ref nodeCount, depth + 1);
        return Math.Max(d0, d1);
    }

    /// <summary>
    /// A query box on four lanes for <see cref="LeafOverlaps"/>: the fourth lanes compare a leaf's
    /// Max.X and First against limits every number passes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void QueryLanes(in Aabb box, out Vector128<float> queryMin, out Vector128<float> queryMax)
    {
        queryMin = Vector128.Create(box.Min.X, box.Min.Y, box.Min.Z, float.NegativeInfinity);
        queryMax = Vector128.Create(box.Max.X, box.Max.Y, box.Max.Z, float.PositiveInfinity);
    }

    /// <summary>Whether a leaf copy's box overlaps the query's, tested on four lanes at once: its 32 bytes hold the box's corners at floats 0 and 3.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool LeafOverlaps(ref BvhNode leaf, Vector128<float> queryMin, Vector128<float> queryMax, out Vector128<float> low, out Vector128<float> high)
    {
        ref float corners = ref Unsafe.As<BvhNode, float>(ref leaf);
        low = Vector128.LoadUnsafe(ref corners);
        high = Vector128.LoadUnsafe(ref corners, 3);
        return (Vector128.LessThanOrEqual(low, queryMax) & Vector128.GreaterThanOrEqual(high, queryMin)).ExtractMostSignificantBits() == 0xF;
    }

    /// <summary>
    /// Visits the triangles of the leaves in runs whose boxes overlap box and, for a finite reach,
    /// come within it of center (the walk's own tests, so the same leaves pass).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void VisitRuns<T>(ReadOnlySpan<LeafRun> runs, MeshCellRuns cells, in Aabb box, Vector3 center, float reach, ref T visitor)
        where T : struct, ITriangleVisitor
    {
        ref BvhNode leaves = ref MemoryMarshal.GetArrayDataReference(cells.LeafArray);
        ref MeshTriangle triangles = ref MemoryMarshal.GetArrayDataReference(Triangles);
        QueryLanes(in box, out Vector128<float> queryMin, out Vector128<float> queryMax);
        bool near = float.IsFinite(reach);
        foreach (LeafRun run in runs)
        {
            for (int l = run.First; l < run.End; l++)
            {
                ref BvhNode leaf = ref Unsafe.Add(ref leaves, l);
                if (!LeafOverlaps(ref leaf, queryMin, queryMax, out _, out _)) continue;
                // Cells are built over finite leaves only (see MeshCellRuns.Build).
                if (near && leaf.Bounds.DistanceSquaredFinite(center) > reach) continue;
                for (int i = leaf.First, end = leaf.First + leaf.Count; i < end; i++)
                {
                    if (!visitor.Visit(i, in Unsafe.Add(ref triangles, i))) return;
                }
            }
        }
    }

    /// <summary>Visits every triangle whose node boxes overlap box, in tree order.</summary>
    [SkipLocalsInit]
    internal void Query<T>(in Aabb box, ref T visitor) where T : struct, ITriangleVisitor
    {
        if (Triangles.Length == 0) return;
        if (!walkOnly && MeshCellRuns.Find(Cells, in box, out MeshCellRuns? cells, out ReadOnlySpan<LeafRun> runs))
        {
            VisitRuns(runs, cells, in box, default, float.PositiveInfinity, ref visitor);
            return;
        }
        if (MeshLeafCache.For(this, in box) is { } cache)
        {
            ReadOnlySpan<BvhNode> leaves = cache.Leaves;
            for (int k = 0; k < leaves.Length; k++)
            {
                ref readonly BvhNode leaf = ref leaves[k];
                if (!leaf.Bounds.Overlaps(box)) continue;
                for (int i = leaf.First; i < leaf.First + leaf.Count; i++)
                {
                    if (!visitor.Visit(i, in Triangles[i])) return;
                }
            }
            return;
        }
        if (Grid is { } grid && !walkOnly)
        {
            Span<int> found = stackalloc int[MeshGrid.MaxFound];
            var test = new OverlapsBox(box);
            int count = grid.Collect(in box, ref test, found);
            if (count >= 0)
            {
                ReadOnlySpan<GridEntry> entries = grid.Entries;
                for (int k = 0; k < count; k++)
                {
                    ref readonly GridEntry leaf = ref entries[found[k]];
                    for (int i = leaf.First; i < leaf.First + leaf.Count; i++)
                    {
                        if (!visitor.Visit(i, in Triangles[i])) return;
                    }
                }
                return;
            }
        }
        if (!Nodes[0].Bounds.Overlaps(box)) return;
        // Children are tested before they are pushed, so the stack holds only nodes that pass.
        Span<int> stack = stackalloc int[MaxDepth + 2];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref BvhNode node = ref Nodes[stack[--top]];
            if (node.Count > 0)
            {
                for (int i = node.First; i < node.First + node.Count; i++)
                {
                    if (!visitor.Visit(i, in Triangles[i])) return;
                }
                continue;
            }
            int left = node.First;
            if (Nodes[left + 1].Bounds.Overlaps(box)) stack[top++] = left + 1;
            if (Nodes[left].Bounds.Overlaps(box)) stack[top++] = left;
        }
    }

    /// <summary>
    /// Visits, in tree order, the triangles whose node boxes overlap box, as <see cref="Query"/> does,
    /// leaving out leaves whose boxes lie beyond the visitor's reach from its path: every triangle of
    /// such a leaf lies at least as far out, to the bit, so the visitor would leave each of them.
    /// </summary>
    internal void QueryNearPath<T>(in Aabb box, ref T visitor) where T : struct, IPathVisitor
    {
        if (Triangles.Length == 0) return;
        visitor.Path(out Vector3 min, out Vector3 max, out float reach);
        // A finite path keeps every gap a number (never infinity less infinity), as the processor's own max needs.
        if (walkOnly || !float.IsFinite(min.X + min.Y + min.Z + max.X + max.Y + max.Z) ||
            !MeshCellRuns.Find(Cells, in box, out MeshCellRuns? cells, out ReadOnlySpan<LeafRun> runs))
        {
            Query(in box, ref visitor);
            return;
        }
        ref BvhNode leaves = ref MemoryMarshal.GetArrayDataReference(cells.LeafArray);
        ref MeshTriangle triangles = ref MemoryMarshal.GetArrayDataReference(Triangles);
        // The gaps leave the fourth lane (a leaf's Max.X and First) out.
        QueryLanes(in box, out Vector128<float> queryMin, out Vector128<float> queryMax);
        Vector128<float> pathMin = Vector128.Create(min.X, min.Y, min.Z, float.NegativeInfinity);
        Vector128<float> pathMax = Vector128.Create(max.X, max.Y, max.Z, float.PositiveInfinity);
        foreach (LeafRun run in runs)
        {
            for (int l = run.First; l < run.End; l++)
            {
                ref BvhNode leaf = ref Unsafe.Add(ref leaves, l);
                if (!LeafOverlaps(ref leaf, queryMin, queryMax, out Vector128<float> low, out Vector128<float> high)) continue;
                // The squared gap summed as the visitor sums a triangle's, (x + y) + (z + 0): each
                // of a leaf's gaps is no larger than its triangles', and so is the sum.
                Vector128<float> gap = Vector128.MaxNative(Vector128.MaxNative(low - pathMax, pathMin - high), Vector128<float>.Zero);
                Vector128<float> squares = gap * gap;
                if ((squares.GetElement(0) + squares.GetElement(1)) + (squares.GetElement(2) + 0f) > reach) continue;
                for (int i = leaf.First, end = leaf.First + leaf.Count; i < end; i++)
                {
                    if (!visitor.Visit(i, in Unsafe.Add(ref triangles, i))) return;
                }
                visitor.Path(out min, out max, out reach);
                pathMin = Vector128.Create(min.X, min.Y, min.Z, float.NegativeInfinity);
                pathMax = Vector128.Create(max.X, max.Y, max.Z, float.PositiveInfinity);
            }
        }
    }

    /// <summary>Visits every triangle whose node boxes come within radius of center (a tighter walk than the sphere's box), in tree order.</summary>
    [SkipLocalsInit]
    internal void QuerySphere<T>(Vector3 center, float radius, ref T visitor) where T : struct, ITriangleVisitor
    {
        if (Triangles.Length == 0) return;
        float reach = radius * radius;
        // The region must hold every leaf within radius, float rounding of the distance included.
        float slack = radius * 1e-3f + 1e-5f * (1f + MathF.Max(MathF.Abs(center.X), MathF.Max(MathF.Abs(center.Y), MathF.Abs(center.Z))));
        Aabb around = Aabb.FromCenterExtents(center, new Vector3(radius + slack));
        if (!walkOnly && MeshCellRuns.Find(Cells, in around, out MeshCellRuns? cells, out ReadOnlySpan<LeafRun> runs))
        {
            VisitRuns(runs, cells, in around, center, reach, ref visitor);
            return;
        }
        if (float.IsFinite(slack) && MeshLeafCache.For(this, in around) is { } cache)
        {
            ReadOnlySpan<BvhNode> leaves = cache.Leaves;
            for (int k = 0; k < leaves.Length; k++)
            {
                ref readonly BvhNode leaf = ref leaves[k];
                if (leaf.Bounds.DistanceSquared(center) > reach) continue;
                for (int i = leaf.First; i < leaf.First + leaf.Count; i++)
                {
                    if (!visitor.Visit(i, in Triangles[i])) return;
                }
            }
            return;
        }
        if (Grid is { } grid && !walkOnly && float.IsFinite(slack))
        {
            Span<int> found = stackalloc int[MeshGrid.MaxFound];
            var test = new NearPoint(center, reach);
            int count = grid.Collect(in around, ref test, found);
            if (count >= 0)
            {
                ReadOnlySpan<GridEntry> entries = grid.Entries;
                for (int k = 0; k < count; k++)
                {
                    ref readonly GridEntry leaf = ref entries[found[k]];
                    for (int i = leaf.First; i < leaf.First + leaf.Count; i++)
                    {
                        if (!visitor.Visit(i, in Triangles[i])) return;
                    }
                }
                return;
            }
        }
        if (Nodes[0].Bounds.DistanceSquared(center) > reach) return;
        Span<int> stack = stackalloc int[MaxDepth + 2];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref BvhNode node = ref Nodes[stack[--top]];
            if (node.Count > 0)
            {
                for (int i = node.First; i < node.First + node.Count; i++)
                {
                    if (!visitor.Visit(i, in Triangles[i])) return;
                }
                continue;
            }
            int left = node.First;
            if (Nodes[left + 1].Bounds.DistanceSquared(center) <= reach) stack[top++] = left + 1;
            if (Nodes[left].Bounds.DistanceSquared(center) <= reach) stack[top++] = left;
        }
    }

    /// <summary>
    /// Appends to leaves (growing it when full) the leaves whose boxes overlap region, in tree order;
    /// false, with count undefined, when there are more than max.
    /// </summary>
    [SkipLocalsInit]
    internal bool CollectLeaves(in Aabb region, ref BvhNode[] leaves, ref int count, int max)
    {
        if (Grid is { } grid && !walkOnly)
        {
            Span<int> found = stackalloc int[MeshGrid.MaxFound];
            var test = new OverlapsBox(region);
            int passed = grid.Collect(in region, ref test, found);
            if (passed >= 0)
            {
                ReadOnlySpan<GridEntry> entries = grid.Entries;
                for (int k = 0; k < passed; k++)
                {
                    if (count == max) return false;
                    if (count == leaves.Length) Array.Resize(ref leaves, Math.Min(max, leaves.Length * 2));
                    leaves[count++] = entries[found[k]].Node;
                }
                return true;
            }
        }
        if (!Nodes[0].Bounds.Overlaps(region)) return true;
        Span<int> stack = stackalloc int[MaxDepth + 2];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref BvhNode node = ref Nodes[stack[--top]];
            if (node.Count > 0)
            {
                if (count == max) return false;
                if (count == leaves.Length) Array.Resize(ref leaves, Math.Min(max, leaves.Length * 2));
                leaves[count++] = node;
                continue;
            }
            int left = node.First;
            if (Nodes[left + 1].Bounds.Overlaps(region)) stack[top++] = left + 1;
            if (Nodes[left].Bounds.Overlaps(region)) stack[top++] = left;
        }
        return true;
    }

    /// <summary>
    /// Visits the triangles near the path origin + t * direction, t in [0, maxT], for a shape whose
    /// extent from its centre is inflate; nearer boxes first, so the visitor's shrinking limit prunes.
    /// </summary>
    [SkipLocalsInit]
    internal void Sweep<T>(Vector3 origin, Vector3 direction, float maxT, Vector3 inflate, ref T visitor) where T : struct, ISweepVisitor
    {
        if (Triangles.Length == 0) return;
        Vector3 inv = Aabb.Reciprocal(direction);
        Span<int> stack = stackalloc int[MaxDepth + 2];
        Span<float> entries = stackalloc float[MaxDepth + 2];
        int top = 0;
        if (!Nodes[0].Bounds.Expanded(inflate).IntersectsRay(origin, inv, maxT, out float rootEntry)) return;
        stack[top] = 0;
        entries[top++] = rootEntry;
        while (top > 0)
        {
            top--;
            if (entries[top] > maxT) continue;
            ref BvhNode node = ref Nodes[stack[top]];
            if (node.Count > 0)
            {
                for (int i = node.First; i < node.First + node.Count; i++) maxT = visitor.Visit(in Triangles[i], maxT);
                continue;
            }
            int near = node.First, far = node.First + 1;
            bool hitNear = Nodes[near].Bounds.Expanded(inflate).IntersectsRay(origin, inv, maxT, out float tNear);
            bool hitFar = Nodes[far].Bounds.Expanded(inflate).IntersectsRay(origin, inv, maxT, out float tFar);
            if (hitNear && hitFar && tFar < tNear)
            {
                (near, far) = (far, near);
                (tNear, tFar) = (tFar, tNear);
            }
            else if (!hitNear && hitFar)
            {
                (near, far, tNear, hitNear, hitFar) = (far, near, tFar, true, false);
            }
            if (hitFar)
            {
                stack[top] = far;
                entries[top++] = tFar;
            }
            if (hitNear)
            {
                stack[top] = near;
                entries[top++] = tNear;
            }
        }
    }

    /// <summary>The point of the mesh nearest to p (p itself for an empty mesh).</summary>
    [SkipLocalsInit]
    internal Vector3 ClosestPoint(Vector3 p)
    {
        if (Triangles.Length == 0) return p;
        Span<int> stack = stackalloc int[MaxDepth + 2];
        int top = 0;
        stack[top++] = 0;
        float best = float.PositiveInfinity;
        Vector3 bestPoint = p;
        while (top > 0)
        {
            ref BvhNode node = ref Nodes[stack[--top]];
            if (node.Bounds.DistanceSquared(p) >= best) continue;
            if (node.Count > 0)
            {
                for (int i = node.First; i < node.First + node.Count; i++)
                {
                    ref MeshTriangle t = ref Triangles[i];
                    Vector3 q = Geometry.ClosestPointOnTriangle(p, t.A, t.B, t.C, out _);
                    float d = Vector3.DistanceSquared(p, q);
                    if (d < best)
                    {
                        best = d;
                        bestPoint = q;
                    }
                }
                continue;
            }
            int a = node.First, b = node.First + 1;
            if (Nodes[a].Bounds.DistanceSquared(p) < Nodes[b].Bounds.DistanceSquared(p)) (a, b) = (b, a);
            stack[top++] = a; // farther first, so the nearer is searched first
            stack[top++] = b;
        }
        return bestPoint;
    }
}
