using System.Numerics;
using System.Runtime.CompilerServices;

namespace Golf.Platform;

/// <summary>An axis-aligned box given by its corners, the currency of the broad phase and the mesh trees.</summary>
internal struct Aabb
{
    public Vector3 Min;
    public Vector3 Max;

    public Aabb(Vector3 min, Vector3 max)
    {
        Min = min;
        Max = max;
    }

    public static Aabb FromCenterExtents(Vector3 center, Vector3 extents) => new(center - extents, center + extents);

    /// <summary>A box that contains nothing; growing it by a point gives that point.</summary>
    public static Aabb Empty => new(new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));

    public readonly Vector3 Center => (Min + Max) * 0.5f;
    public readonly Vector3 Extents => (Max - Min) * 0.5f;
    public readonly Vector3 Size => Max - Min;

    /// <summary>The longest of the box's three sides.</summary>
    public readonly float LargestSide
    {
        get
        {
            Vector3 size = Size;
            return MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        }
    }

    /// <summary>The box grown on every side by <paramref name="share"/> of its longest side: the region a query cache keeps around a query.</summary>
    public readonly Aabb GrownByShareOfLargestSide(float share)
    {
        float reach = share * LargestSide;
        return new Aabb(Min - new Vector3(reach), Max + new Vector3(reach));
    }

    public readonly float SurfaceArea
    {
        get
        {
            Vector3 d = Max - Min;
            return 2f * (d.X * d.Y + d.Y * d.Z + d.Z * d.X);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool Overlaps(in Aabb other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool Contains(in Aabb other) =>
        Min.X <= other.Min.X && Min.Y <= other.Min.Y && Min.Z <= other.Min.Z &&
        Max.X >= other.Max.X && Max.Y >= other.Max.Y && Max.Z >= other.Max.Z;

    public readonly bool Contains(Vector3 point) =>
        point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y &&
        point.Z >= Min.Z && point.Z <= Max.Z;

    public static Aabb Union(in Aabb a, in Aabb b) => new(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max));

    public readonly Aabb Grown(Vector3 point) => new(Vector3.Min(Min, point), Vector3.Max(Max, point));

    public readonly Aabb Expanded(Vector3 margin) => new(Min - margin, Max + margin);

    public readonly Aabb Expanded(float margin) => Expanded(new Vector3(margin));

    /// <summary>The box swept along a motion: this box and its copy moved by delta.</summary>
    public readonly Aabb Swept(Vector3 delta) => new(Vector3.Min(Min, Min + delta), Vector3.Max(Max, Max + delta));

    /// <summary>Squared distance from a point to the box (0 inside).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly float DistanceSquared(Vector3 point)
    {
        Vector3 d = Vector3.Max(Vector3.Max(Min - point, point - Max), Vector3.Zero);
        return Geometry.Dot(d, d);
    }

    /// <summary>The same squared distance from a point to a finite box, by the processor's own max (<see cref="Geometry.Outside"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly float DistanceSquaredFinite(Vector3 point)
    {
        Vector3 d = Geometry.Outside(Min, Max, point);
        return Geometry.Dot(d, d);
    }

    /// <summary>
    /// Slab test of the ray origin + t * direction, t in [0, maxT]; invDirection holds 1 / direction
    /// per axis (infinite where a component is 0). Gives the entry parameter (0 when the origin is inside).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool IntersectsRay(Vector3 origin, Vector3 invDirection, float maxT, out float tEnter)
    {
        float t0 = 0f, t1 = maxT;
        if (!Slab(origin.X, invDirection.X, Min.X, Max.X, ref t0, ref t1) ||
            !Slab(origin.Y, invDirection.Y, Min.Y, Max.Y, ref t0, ref t1) ||
            !Slab(origin.Z, invDirection.Z, Min.Z, Max.Z, ref t0, ref t1))
        {
            tEnter = 0f;
            return false;
        }
        tEnter = t0;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Slab(float origin, float inv, float min, float max, ref float t0, ref float t1)
    {
        if (float.IsInfinity(inv))
        {
            // Parallel to the slab: inside it for every t or never.
            return origin >= min && origin <= max;
        }
        float a = (min - origin) * inv, b = (max - origin) * inv;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    /// <summary>Per-axis reciprocal of a direction, infinite for zero components.</summary>
    public static Vector3 Reciprocal(Vector3 direction) => new(
        direction.X != 0f ? 1f / direction.X : float.PositiveInfinity,
        direction.Y != 0f ? 1f / direction.Y : float.PositiveInfinity,
        direction.Z != 0f ? 1f / direction.Z : float.PositiveInfinity);

    public override readonly string ToString() => $"[{Min} .. {Max}]";
}
