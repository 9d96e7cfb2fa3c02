using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// The leaves of one mesh's tree around a spot, kept per thread: the queries a body asks of a mesh
/// in one sub-step (overlap, penetration, the short sweep), and in the next few while it moves on,
/// lie in one small region, so one tree walk gathers the leaves there and each query scans only
/// those. The leaves are kept in the tree's own visiting order and filtered by the very test the
/// walk applies to a leaf (a leaf passes exactly when all its ancestors do, since each node's box
/// holds its children's), so every visitor sees the same triangles in the same order as from a walk.
/// </summary>
internal sealed class MeshLeafCache
{
    private const int Slots = 4;               // meshes a thread's bodies work against at once
    private const int MaxLeaves = 24;          // a region of more leaves scans slower than a walk finds the few it needs
    private const float RegionScale = 0.25f;   // the region reaches this share of the query's size beyond it

    [ThreadStatic] private static MeshLeafCache[]? caches;

    /// <summary>Leaves every query on this thread to the grid or the walk (for comparing the paths).</summary>
    [ThreadStatic] internal static bool bypass;
    [ThreadStatic] private static int nextSlot;

    private CollisionMesh? mesh;
    private Aabb region;

    /// <summary>The last query that found no region: gathering pays only when the next one is near it.</summary>
    private Aabb lastMiss = Aabb.Empty;

    /// <summary>
    /// The smallest query whose region held too many leaves: the mesh is too fine for queries of
    /// about that size and larger, which walk.
    /// </summary>
    private float denseSize = float.PositiveInfinity;
    private BvhNode[] leaves = new BvhNode[32];
    private int count;

    /// <summary>The cached leaves of mesh covering box, gathering them first when the region does not hold it; null when box is too large to cache.</summary>
    public static MeshLeafCache? For(CollisionMesh mesh, in Aabb box)
    {
        if (bypass || CollisionMesh.walkOnly) return null;
        MeshLeafCache[] all = caches ??= Create();
        MeshLeafCache? found = null;
        for (int i = 0; i < Slots; i++)
        {
            if (!ReferenceEquals(all[i].mesh, mesh)) continue;
            found = all[i];
            if (found.region.Contains(box)) return found;
            break;
        }
        if (found is null)
        {
            found = all[nextSlot];
            nextSlot = (nextSlot + 1) % Slots;
            found.mesh = mesh;
            found.region = Aabb.Empty;
            found.lastMiss = Aabb.Empty;
            found.denseSize = float.PositiveInfinity;
        }
        if (box.LargestSide >= 0.75f * found.denseSize) return null;
        // A query far from the one before (each at a new place) walks the tree; one near it, as
        // the next of a body's steps is, gathers the region that the following ones reuse.
        Aabb previous = found.lastMiss;
        found.lastMiss = box;
        if (!previous.Overlaps(box.GrownByShareOfLargestSide(RegionScale))) return null;
        return found.Gather(mesh, box) ? found : null;
    }

    /// <summary>Copies of the gathered leaf nodes, in tree order: a scan reads them in a row.</summary>
    public ReadOnlySpan<BvhNode> Leaves => leaves.AsSpan(0, count);

    private static MeshLeafCache[] Create()
    {
        var all = new MeshLeafCache[Slots];
        for (int i = 0; i < Slots; i++) all[i] = new MeshLeafCache();
        return all;
    }

    private bool Gather(CollisionMesh mesh, in Aabb box)
    {
        Aabb wanted = box.GrownByShareOfLargestSide(RegionScale);
        count = 0;
        region = Aabb.Empty;
        if (!mesh.CollectLeaves(in wanted, ref leaves, ref count, MaxLeaves))
        {
            denseSize = MathF.Min(denseSize, box.LargestSide);
            return false;
        }
        region = wanted;
        return true;
    }
}
