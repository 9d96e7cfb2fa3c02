using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// The world's colliders around one spot, kept per thread: a body's queries in one sub-step (its
/// overlap, its short sweeps) and in the next few while it moves on lie in one small region, so one
/// walk of the broad-phase tree gathers the leaves there and each query tests only those. A leaf is
/// tested exactly as the walk tests it (its own box; an ancestor's box holds it, so it passes
/// whenever the leaf does), and results are ordered by the queries themselves, so every answer is
/// the walk's own. The gathered set lasts until a leaf of the tree is added, removed or moved.
/// </summary>
internal sealed class NearbyColliders
{
    private const int MaxColliders = 16;       // a region of more scans slower than the walk finds the few it needs
    private const float RegionScale = 1f;      // the region reaches this share of the query's size beyond it

    [ThreadStatic] private static NearbyColliders? current;

    /// <summary>Leaves every query on this thread to the tree's walk (for comparing the paths).</summary>
    [ThreadStatic] internal static bool bypass;

    private PhysicsWorld? world;
    private long version;
    private Aabb region = Aabb.Empty;

    /// <summary>The last query that found no region: gathering pays only when the next one is near it.</summary>
    private Aabb lastMiss = Aabb.Empty;

    /// <summary>The smallest query whose region held too many colliders: queries about that size and larger walk.</summary>
    private float denseSize = float.PositiveInfinity;
    private readonly int[] slots = new int[MaxColliders];
    private int count;

    /// <summary>
    /// The gathered colliders covering box, gathering them first when the region does not hold it;
    /// null when the query should walk the tree (far from the previous one, or too large).
    /// </summary>
    public static NearbyColliders? For(PhysicsWorld world, long version, in Aabb box)
    {
        if (bypass) return null;
        NearbyColliders found = current ??= new NearbyColliders();
        if (!ReferenceEquals(found.world, world))
        {
            found.world = world;
            found.region = Aabb.Empty;
            found.lastMiss = Aabb.Empty;
            found.denseSize = float.PositiveInfinity;
        }
        else if (found.version == version && found.region.Contains(box))
        {
            return found;
        }
        found.version = version;
        found.region = Aabb.Empty;
        if (box.LargestSide >= 0.75f * found.denseSize) return null;
        Aabb previous = found.lastMiss;
        found.lastMiss = box;
        if (!previous.Overlaps(box.GrownByShareOfLargestSide(RegionScale))) return null;
        Aabb wanted = box.GrownByShareOfLargestSide(RegionScale);
        if (!world.CollectLeaves(in wanted, found.slots, out found.count))
        {
            found.denseSize = MathF.Min(found.denseSize, box.LargestSide);
            return null;
        }
        found.region = wanted;
        return found;
    }

    /// <summary>
    /// The box holding every leaf a sweep's walk can visit: the path's box grown by the shape's reach,
    /// with room for the rounding of the walk's slab test.
    /// </summary>
    public static Aabb SweptBox(Vector3 origin, Vector3 direction, float maxT, Vector3 inflate)
    {
        Vector3 end = origin + direction * maxT;
        float slack = 1e-4f * (1f + MathF.Max(MathF.Abs(origin.X), MathF.Max(MathF.Abs(origin.Y), MathF.Abs(origin.Z))) + maxT);
        Vector3 reach = inflate + new Vector3(slack);
        return new Aabb(Vector3.Min(origin, end) - reach, Vector3.Max(origin, end) + reach);
    }

    /// <summary>Visits the gathered leaves whose box overlaps box, as the tree's query would.</summary>
    public void Overlap<T>(Aabb[] leafBoxes, in Aabb box, ref T visitor) where T : struct, IProxyVisitor, allows ref struct
    {
        for (int i = 0; i < count; i++)
        {
            int slot = slots[i];
            if (leafBoxes[slot].Overlaps(box) && !visitor.Visit(slot)) return;
        }
    }

    /// <summary>
    /// Visits the gathered leaves the tree's sweep would visit. The walk narrows its path only once
    /// the results are full, so while fewer leaves than results pass the order of visits changes
    /// nothing; with more, false, and the caller walks.
    /// </summary>
    [System.Runtime.CompilerServices.SkipLocalsInit]
    public bool Sweep<T>(Aabb[] leafBoxes, Vector3 origin, Vector3 direction, float maxT, Vector3 inflate, int capacity, ref T visitor)
        where T : struct, IProxySweepVisitor, allows ref struct
    {
        Vector3 inv = Aabb.Reciprocal(direction);
        Span<int> passing = stackalloc int[MaxColliders];
        int passed = 0;
        for (int i = 0; i < count; i++)
        {
            int slot = slots[i];
            if (leafBoxes[slot].Expanded(inflate).IntersectsRay(origin, inv, maxT, out _)) passing[passed++] = slot;
        }
        if (passed >= capacity) return false;
        for (int i = 0; i < passed; i++) visitor.Visit(passing[i], maxT);
        return true;
    }
}
