using System.Numerics;

namespace Golf;

/// <summary>The octree of the point cloud: records keyed by their location.</summary>
public sealed class PointOctree(float size, Vector3 center, float minNodeSize)
    : PointOctree<PointData>(size, center, minNodeSize, static point => point.location);

/// <summary>
/// An octree of items keyed by a position the caller derives from each (a record's location, a
/// graph node's ground position), for radius queries that do not scan every item. A node holds up to <see cref="NodeCapacity"/> records before it splits, unless halving it
/// would go below the smallest node size. A record outside the root makes the root grow (double)
/// toward it; growth is capped so that a far-off record cannot grow the tree without end, and a
/// non-finite location is refused outright. Queries fill a caller's list and allocate nothing.
/// </summary>
public class PointOctree<T> where T : class
{
    /// <summary>Records a node holds before it splits.</summary>
    public const int NodeCapacity = 8;

    /// <summary>Doublings of the root a single insert may cause: 80 units grow to 80 km at most.</summary>
    public const int MaxGrowths = 10;

    private readonly float minNodeSize;
    private readonly Func<T, Vector3> keyOf;
    private Node root;

    /// <summary>A tree whose root is a cube of side <paramref name="size"/> centred on <paramref name="center"/>.</summary>
    public PointOctree(float size, Vector3 center, float minNodeSize, Func<T, Vector3> keyOf)
    {
        ArgumentNullException.ThrowIfNull(keyOf);
        this.keyOf = keyOf;
        if (!(size > 0f) || !float.IsFinite(size)) throw new ArgumentOutOfRangeException(nameof(size), size, "The tree's size must be positive and finite.");
        this.minNodeSize = Math.Max(minNodeSize, 1e-3f);
        root = new Node(center, size);
    }

    /// <summary>Records in the tree.</summary>
    public int Count { get; private set; }

    /// <summary>The side of the root cube (it grows with far-off records).</summary>
    public float Size => root.Size;

    /// <summary>The centre of the root cube.</summary>
    public Vector3 Center => root.Center;

    /// <summary>Inserts the item at its key; false (and nothing stored) for a non-finite or unreachably far key.</summary>
    public bool Add(T point)
    {
        ArgumentNullException.ThrowIfNull(point);
        Vector3 at = keyOf(point);
        if (!float.IsFinite(at.X) || !float.IsFinite(at.Y) || !float.IsFinite(at.Z)) return false;
        for (int growths = 0; !root.Contains(at); growths++)
        {
            if (growths == MaxGrowths) return false;
            Grow(at);
        }
        root.Add(point, at, minNodeSize, keyOf);
        Count++;
        return true;
    }

    /// <summary>Adds to <paramref name="results"/> every record within <paramref name="radius"/> of the centre (the radius included).</summary>
    public void GetNearby(Vector3 center, float radius, List<T> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!(radius >= 0f)) return;
        root.GetNearby(center, radius * radius, results, keyOf);
    }

    /// <summary>Adds every record in the tree to <paramref name="results"/>.</summary>
    public void GetAll(List<T> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        root.GetAll(results);
    }

    /// <summary>Calls the visitor with each node's centre and side, for debug drawing.</summary>
    public void VisitBounds(Action<Vector3, float> visit) => root.VisitBounds(visit);

    // The new root doubles the old one toward the point; the old root becomes one of its eight children.
    private void Grow(Vector3 toward)
    {
        float half = root.Size / 2f;
        var step = new Vector3(toward.X >= root.Center.X ? 1 : -1, toward.Y >= root.Center.Y ? 1 : -1, toward.Z >= root.Center.Z ? 1 : -1);
        var grown = new Node(root.Center + step * half, root.Size * 2f);
        grown.SplitAround(root);
        root = grown;
    }

    private sealed class Node(Vector3 center, float size)
    {
        public readonly Vector3 Center = center;
        public readonly float Size = size;
        private readonly List<T> points = [];
        private Node[]? children;

        public bool Contains(Vector3 p)
        {
            float h = Size / 2f;
            return p.X >= Center.X - h && p.X <= Center.X + h && p.Y >= Center.Y - h && p.Y <= Center.Y + h
                && p.Z >= Center.Z - h && p.Z <= Center.Z + h;
        }

        public void Add(T point, Vector3 at, float minSize, Func<T, Vector3> keyOf)
        {
            if (children is null)
            {
                if (points.Count < NodeCapacity || Size / 2f < minSize)
                {
                    points.Add(point);
                    return;
                }
                Split();
                foreach (T held in points)
                {
                    Vector3 heldAt = keyOf(held);
                    children![ChildIndex(heldAt)].Add(held, heldAt, minSize, keyOf);
                }
                points.Clear();
            }
            children![ChildIndex(at)].Add(point, at, minSize, keyOf);
        }

        public void SplitAround(Node old)
        {
            Split();
            children![ChildIndex(old.Center)] = old;
        }

        public void GetNearby(Vector3 center, float radiusSquared, List<T> results, Func<T, Vector3> keyOf)
        {
            if (DistanceSquaredToBox(center) > radiusSquared) return;
            foreach (T point in points)
                if (Vector3.DistanceSquared(keyOf(point), center) <= radiusSquared) results.Add(point);
            if (children is null) return;
            foreach (Node child in children) child.GetNearby(center, radiusSquared, results, keyOf);
        }

        public void GetAll(List<T> results)
        {
            results.AddRange(points);
            if (children is null) return;
            foreach (Node child in children) child.GetAll(results);
        }

        public void VisitBounds(Action<Vector3, float> visit)
        {
            visit(Center, Size);
            if (children is null) return;
            foreach (Node child in children) child.VisitBounds(visit);
        }

        private void Split()
        {
            float quarter = Size / 4f;
            children = new Node[8];
            for (int i = 0; i < 8; i++)
            {
                var offset = new Vector3((i & 1) != 0 ? quarter : -quarter, (i & 2) != 0 ? quarter : -quarter, (i & 4) != 0 ? quarter : -quarter);
                children[i] = new Node(Center + offset, Size / 2f);
            }
        }

        private int ChildIndex(Vector3 p) => (p.X >= Center.X ? 1 : 0) | (p.Y >= Center.Y ? 2 : 0) | (p.Z >= Center.Z ? 4 : 0);

        private float DistanceSquaredToBox(Vector3 p)
        {
            float h = Size / 2f;
            Vector3 nearest = Vector3.Clamp(p, Center - new Vector3(h), Center + new Vector3(h));
            return Vector3.DistanceSquared(nearest, p);
        }
    }
}
