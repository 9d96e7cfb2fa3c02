using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// The colliders taking part in collision, their broad-phase tree, and the queries over them.
/// Before a query it brings every collider up to date: when no transform anywhere has changed and
/// no shape was edited, that costs one comparison. Results go into the caller's buffer in a fixed
/// order (nearest first for casts, then by collider creation), so every run gives the same
/// answers; when the buffer is full the nearest (or first) ones are kept.
/// </summary>
internal sealed partial class PhysicsWorld
{
    private Collider[] colliders = new Collider[64];

    /// <summary>Each slot's leaf box in the tree, as the tree grows and keeps it.</summary>
    private Aabb[] leafBoxes = new Aabb[64];
    private int count;
    private readonly DynamicTree tree = new();
    private long syncedStamp = -1;
    private bool shapesChanged;

    /// <summary>Changes whenever a leaf of the tree is added, removed or moved.</summary>
    private long treeVersion;

    public int Count => count;

    public void Add(Collider collider)
    {
        if (collider.WorldSlot >= 0) return;
        if (count == colliders.Length)
        {
            Array.Resize(ref colliders, count * 2);
            Array.Resize(ref leafBoxes, count * 2);
        }
        collider.WorldSlot = count;
        colliders[count++] = collider;
        Refresh(collider);
        collider.Proxy = tree.CreateProxy(collider.Shape.Bounds, collider.WorldSlot);
        leafBoxes[collider.WorldSlot] = LeafBox(collider);
        treeVersion++;
    }

    // The box the tree gives a leaf when it places it: the collider's bounds grown by its margin.
    private static Aabb LeafBox(Collider collider) => collider.Shape.Bounds.Expanded(DynamicTree.Margin);

    public void Remove(Collider collider)
    {
        int slot = collider.WorldSlot;
        if (slot < 0 || slot >= count || colliders[slot] != collider) return;
        tree.DestroyProxy(collider.Proxy);
        count--;
        if (slot != count)
        {
            Collider moved = colliders[count];
            colliders[slot] = moved;
            leafBoxes[slot] = leafBoxes[count];
            moved.WorldSlot = slot;
            tree.SetItem(moved.Proxy, slot);
        }
        colliders[count] = null!;
        collider.WorldSlot = -1;
        collider.Proxy = -1;
        treeVersion++;
    }

    public void NoteShapeChanged() => shapesChanged = true;

    /// <summary>Brings moved, rescaled or edited colliders up to date in the tree.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public void Sync()
    {
        // Every query starts here, and mostly nothing has changed since the one before.
        if (Transform.LatestStamp != syncedStamp || shapesChanged) SyncChanged();
    }

    private void SyncChanged()
    {
        long latest = Transform.LatestStamp;
        for (int i = 0; i < count; i++)
        {
            Collider collider = colliders[i];
            long stamp = collider.Transform.ChangeStamp;
            if (stamp == collider.PoseStamp && !collider.ShapeChanged) continue;
            Refresh(collider);
            if (!tree.MoveProxy(collider.Proxy, collider.Shape.Bounds)) continue;
            leafBoxes[i] = LeafBox(collider);
            treeVersion++;
        }
        syncedStamp = latest;
        shapesChanged = false;
    }

    private static void Refresh(Collider collider)
    {
        Transform transform = collider.Transform;
        collider.PoseStamp = transform.ChangeStamp;
        collider.ShapeChanged = false;
        collider.Shape = collider.ShapeAt(transform.Position, transform.Rotation);
    }

    private static bool Accepts(Collider collider, int layerMask, bool hitTriggers) =>
        (layerMask & (1 << collider.SceneObject.Layer)) != 0 && (hitTriggers || !collider.IsTrigger);

    // ---- overlaps ----

    public int OverlapSphere(Vector3 center, float radius, Span<Collider> results, int layerMask, bool hitTriggers)
    {
        Sync();
        var visitor = new OverlapVisitor(this, results, layerMask, hitTriggers)
        {
            Center = center,
            Radius = radius,
            IsSphere = true,
            Bounds = Aabb.FromCenterExtents(center, new Vector3(radius)),
        };
        if (NearbyFor(in visitor.Bounds) is { } nearby) nearby.Overlap(leafBoxes, in visitor.Bounds, ref visitor);
        else tree.Query(visitor.Bounds, ref visitor);
        return visitor.Count;
    }

    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, Span<Collider> results, int layerMask, bool hitTriggers)
    {
        Sync();
        var visitor = new OverlapVisitor(this, results, layerMask, hitTriggers)
        {
            Center = center,
            Rotation = rotation,
            HalfExtents = halfExtents,
            Bounds = Aabb.FromCenterExtents(center, WorldShape.RotatedExtents(rotation, halfExtents)),
        };
        if (NearbyFor(in visitor.Bounds) is { } nearby) nearby.Overlap(leafBoxes, in visitor.Bounds, ref visitor);
        else tree.Query(visitor.Bounds, ref visitor);
        return visitor.Count;
    }

    // The query's own numbers rather than a placed shape: a shape is copied whole into the visitor
    // of every query, and a body asks one or two of these in each of its steps.
    private ref struct OverlapVisitor(PhysicsWorld world, Span<Collider> results, int layerMask, bool hitTriggers) : IProxyVisitor
    {
        private readonly Span<Collider> results = results;
        public Aabb Bounds;
        public Vector3 Center, HalfExtents;
        public Quaternion Rotation;
        public float Radius;
        public bool IsSphere;
        public int Count;

        public bool Visit(int item)
        {
            Collider collider = world.colliders[item];
            if (!Accepts(collider, layerMask, hitTriggers) || !collider.Shape.Bounds.Overlaps(Bounds)) return true;
            bool overlaps = IsSphere
                ? Narrowphase.OverlapSphere(in collider.Shape, Center, Radius)
                : Narrowphase.OverlapBox(in collider.Shape, Center, Rotation, HalfExtents);
            if (overlaps) InsertByOrder(results, ref Count, collider);
            return true;
        }
    }

    /// <summary>
    /// The solid colliders whose bounds overlap a box, in creation order, without testing their
    /// shapes: the candidates of the rigid-body step's contact search. A full buffer keeps the earliest.
    /// </summary>
    public int QueryBounds(in Aabb box, Span<Collider> results)
    {
        Sync();
        var visitor = new BoundsVisitor(this, results) { Box = box };
        tree.Query(box, ref visitor);
        return visitor.Count;
    }

    private ref struct BoundsVisitor(PhysicsWorld world, Span<Collider> results) : IProxyVisitor
    {
        private readonly Span<Collider> results = results;
        public Aabb Box;
        public int Count;

        public bool Visit(int item)
        {
            Collider collider = world.colliders[item];
            if (!collider.IsTrigger && collider.Shape.Bounds.Overlaps(Box)) InsertByOrder(results, ref Count, collider);
            return true;
        }
    }

    // Keeps the buffer sorted by creation order, holding the earliest colliders when it is full.
    private static void InsertByOrder(Span<Collider> results, ref int count, Collider collider)
    {
        if (results.Length == 0) return;
        if (count == results.Length)
        {
            if (results[count - 1].Order < collider.Order) return;
            count--;
        }
        int i = count;
        while (i > 0 && results[i - 1].Order > collider.Order)
        {
            results[i] = results[i - 1];
            i--;
        }
        results[i] = collider;
        count++;
    }

    // ---- rays and sweeps ----

    public enum SweepKind : byte
    {
        Ray,
        Sphere,
        Box,
    }

    /// <summary>Every hit along the path (direction of unit length), nearest first.</summary>
    public int Sweep(SweepKind kind, Vector3 origin, Vector3 direction, float maxDistance, float radius, Vector3 halfExtents,
        Quaternion rotation, Span<RaycastHit> results, int layerMask, bool hitTriggers)
    {
        Sync();
        Vector3 inflate = kind switch
        {
            SweepKind.Sphere => new Vector3(radius),
            SweepKind.Box => WorldShape.RotatedExtents(rotation, halfExtents),
            _ => Vector3.Zero,
        };
        var visitor = new SweepVisitor(this, results, layerMask, hitTriggers)
        {
            Kind = kind,
            Origin = origin,
            Direction = direction,
            Radius = radius,
            HalfExtents = halfExtents,
            Rotation = rotation,
        };
        if (results.Length == 0 || NearbyFor(NearbyColliders.SweptBox(origin, direction, maxDistance, inflate)) is not { } nearby ||
            !nearby.Sweep(leafBoxes, origin, direction, maxDistance, inflate, results.Length, ref visitor))
            tree.Sweep(origin, direction, maxDistance, inflate, ref visitor);
        return visitor.Count;
    }

    private ref struct SweepVisitor(PhysicsWorld world, Span<RaycastHit> results, int layerMask, bool hitTriggers) : IProxySweepVisitor
    {
        private readonly Span<RaycastHit> results = results;
        public SweepKind Kind;
        public Vector3 Origin, Direction, HalfExtents;
        public float Radius;
        public Quaternion Rotation;
        public int Count;

        public float Visit(int item, float maxT)
        {
            Collider collider = world.colliders[item];
            if (!Accepts(collider, layerMask, hitTriggers)) return maxT;
            ShapeHit hit;
            bool found = Kind switch
            {
                SweepKind.Ray => Narrowphase.Raycast(in collider.Shape, Origin, Direction, maxT, out hit),
                SweepKind.Sphere => Narrowphase.SphereCast(in collider.Shape, Origin, Radius, Direction, maxT, out hit),
                _ => Narrowphase.BoxCast(in collider.Shape, Origin, Rotation, HalfExtents, Direction, maxT, out hit),
            };
            if (!found) return maxT;
            var result = hit.StartsInside
                ? new RaycastHit { Collider = collider, Distance = 0f, Point = Vector3.Zero, Normal = -Direction }
                : new RaycastHit { Collider = collider, Distance = hit.Distance, Point = hit.Point, Normal = hit.Normal };
            InsertByDistance(results, ref Count, result);
            // A full buffer keeps the nearest: nothing beyond its farthest entry can enter.
            return results.Length == 0 ? -1f : Count == results.Length ? MathF.Min(maxT, results[Count - 1].Distance) : maxT;
        }
    }

    private static void InsertByDistance(Span<RaycastHit> results, ref int count, in RaycastHit hit)
    {
        if (results.Length == 0) return;
        if (count == results.Length)
        {
            if (!Before(in hit, in results[count - 1])) return;
            count--;
        }
        int i = count;
        while (i > 0 && Before(in hit, in results[i - 1]))
        {
            results[i] = results[i - 1];
            i--;
        }
        results[i] = hit;
        count++;
    }

    private static bool Before(in RaycastHit a, in RaycastHit b) =>
        a.Distance < b.Distance || (a.Distance == b.Distance && a.Collider.Order < b.Collider.Order);
}
