using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Golf.Platform;

/// <summary>Which part of a triangle a closest point lies on.</summary>
internal enum TriangleFeature : byte
{
    Face,
    EdgeAB,
    EdgeBC,
    EdgeCA,
    VertexA,
    VertexB,
    VertexC,
}

/// <summary>
/// Closed-form geometry of points, segments, triangles, spheres, capsules and boxes: closest points
/// and ray entries. Rays take unit directions; a ray that starts inside a solid reports no entry,
/// so callers test for a starting overlap first.
/// </summary>
internal static class Geometry
{
    public static Vector3 ClosestPointOnSegment(Vector3 p, Vector3 a, Vector3 b, out float t)
    {
        Vector3 ab = b - a;
        float lengthSquared = Dot(ab, ab);
        t = lengthSquared > 0f ? ScalarMath.Clamp01(Dot(p - a, ab) / lengthSquared) : 0f;
        return a + ab * t;
    }

    public static Vector3 ClosestPointOnSegment(Vector3 p, Vector3 a, Vector3 b) => ClosestPointOnSegment(p, a, b, out _);

    /// <summary>Closest point of triangle abc to p, and the feature it lies on (Voronoi regions).</summary>
    public static Vector3 ClosestPointOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c, out TriangleFeature feature) =>
        ClosestPointOnTriangleInlined(p, a, b, c, out feature);

    /// <summary>The same, compiled into the one hot caller: a call passes its corners and answers through memory.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ClosestPointOnTriangleInlined(Vector3 p, Vector3 a, Vector3 b, Vector3 c, out TriangleFeature feature)
    {
        Vector3 ab = b - a, ac = c - a, ap = p - a;
        float d1 = Dot(ab, ap), d2 = Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f)
        {
            feature = TriangleFeature.VertexA;
            return a;
        }
        Vector3 bp = p - b;
        float d3 = Dot(ab, bp), d4 = Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3)
        {
            feature = TriangleFeature.VertexB;
            return b;
        }
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
        {
            feature = TriangleFeature.EdgeAB;
            return a + ab * (d1 / (d1 - d3));
        }
        Vector3 cp = p - c;
        float d5 = Dot(ab, cp), d6 = Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6)
        {
            feature = TriangleFeature.VertexC;
            return c;
        }
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
        {
            feature = TriangleFeature.EdgeCA;
            return a + ac * (d2 / (d2 - d6));
        }
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f)
        {
            feature = TriangleFeature.EdgeBC;
            return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        }
        float denominator = 1f / (va + vb + vc);
        feature = TriangleFeature.Face;
        return a + ab * (vb * denominator) + ac * (vc * denominator);
    }

    /// <summary>Closest points of segments p1q1 and p2q2.</summary>
    public static void ClosestPointsOfSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        const float tiny = 1e-12f;
        if (a <= tiny && e <= tiny)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a <= tiny)
        {
            s = 0f;
            t = ScalarMath.Clamp01(f / e);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= tiny)
            {
                t = 0f;
                s = ScalarMath.Clamp01(-c / a);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denominator = a * e - b * b;
                s = denominator > tiny * a * e ? ScalarMath.Clamp01((b * f - c * e) / denominator) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = ScalarMath.Clamp01(-c / a);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = ScalarMath.Clamp01((b - c) / a);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>Closest point of the box [-half, half] to p (p itself when inside).</summary>
    public static Vector3 ClosestPointOnBox(Vector3 p, Vector3 half) => Vector3.Clamp(p, -half, half);

    /// <summary>Entry of the ray into a sphere; false when it misses or starts inside.</summary>
    public static bool RaySphere(Vector3 origin, Vector3 direction, Vector3 center, float radius, float maxT, out float t)
    {
        t = 0f;
        Vector3 m = origin - center;
        float b = Dot(m, direction);
        float c = Dot(m, m) - radius * radius;
        if (c < 0f || (b > 0f && c > 0f)) return false;
        float discriminant = b * b - c;
        if (discriminant < 0f) return false;
        t = MathF.Max(0f, -b - MathF.Sqrt(discriminant));
        return t <= maxT;
    }

    /// <summary>Entry of the ray into the capsule around segment ab; false when it misses or starts inside.</summary>
    public static bool RayCapsule(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, float radius, float maxT, out float t)
    {
        t = 0f;
        if (DistanceSquared(ClosestPointOnSegment(origin, a, b), origin) < radius * radius) return false;
        float best = float.PositiveInfinity;
        Vector3 ab = b - a, ao = origin - a;
        float abab = Dot(ab, ab);
        if (abab > 0f)
        {
            float abd = Dot(ab, direction), abao = Dot(ab, ao);
            float qa = abab - abd * abd;
            if (qa > 1e-9f * abab)
            {
                float qb = abab * Dot(ao, direction) - abao * abd;
                float qc = abab * Dot(ao, ao) - abao * abao - radius * radius * abab;
                float discriminant = qb * qb - qa * qc;
                if (discriminant >= 0f)
                {
                    float hit = (-qb - MathF.Sqrt(discriminant)) / qa;
                    float along = abao + hit * abd;
                    if (hit >= 0f && along >= 0f && along <= abab) best = hit;
                }
            }
        }
        if (RaySphere(origin, direction, a, radius, maxT, out float ta) && ta < best) best = ta;
        if (RaySphere(origin, direction, b, radius, maxT, out float tb) && tb < best) best = tb;
        if (best > maxT) return false;
        t = best;
        return true;
    }

    /// <summary>
    /// Entry of the ray into the box [-half, half] with its outward face normal; false when it misses
    /// or starts inside.
    /// </summary>
    public static bool RayBox(Vector3 origin, Vector3 direction, Vector3 half, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.Zero;
        if (MathF.Abs(origin.X) < half.X && MathF.Abs(origin.Y) < half.Y && MathF.Abs(origin.Z) < half.Z) return false;
        float tMin = 0f, tMax = maxT;
        int axis = -1;
        for (int i = 0; i < 3; i++)
        {
            float o = Component(origin, i), d = Component(direction, i), h = Component(half, i);
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < -h || o > h) return false;
                continue;
            }
            float inv = 1f / d;
            float t0 = (-h - o) * inv, t1 = (h - o) * inv;
            if (t0 > t1) (t0, t1) = (t1, t0);
            if (t0 > tMin)
            {
                tMin = t0;
                axis = i;
            }
            if (t1 < tMax) tMax = t1;
            if (tMin > tMax) return false;
        }
        if (axis < 0) return false;
        t = tMin;
        normal = Axis(axis) * (Component(direction, axis) > 0f ? -1f : 1f);
        return true;
    }

    /// <summary>
    /// Entry of the ray into the box [-half, half] grown by radius with rounded edges and corners
    /// (a sphere swept against a box, in the box's frame); false when it misses.
    /// </summary>
    public static bool RayRoundedBox(Vector3 origin, Vector3 direction, Vector3 half, float radius, float maxT, out float t)
    {
        var grown = new Aabb(-half - new Vector3(radius), half + new Vector3(radius));
        if (!grown.IntersectsRay(origin, Aabb.Reciprocal(direction), maxT, out t)) return false;
        Vector3 p = origin + direction * t;
        int outside = 0, outsideMask = 0;
        for (int i = 0; i < 3; i++)
        {
            if (MathF.Abs(Component(p, i)) > Component(half, i))
            {
                outside++;
                outsideMask |= 1 << i;
            }
        }
        if (outside <= 1) return true; // entered through a flat face
        Vector3 corner = new(
            p.X < 0f ? -half.X : half.X,
            p.Y < 0f ? -half.Y : half.Y,
            p.Z < 0f ? -half.Z : half.Z);
        float best = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            // Edge region: the one edge along the axis that is inside; corner region: all three edges there.
            if (outside == 2 && (outsideMask & (1 << i)) != 0) continue;
            Vector3 other = corner;
            SetComponent(ref other, i, -Component(corner, i));
            if (RayCapsuleFromOutside(origin, direction, corner, other, radius, maxT, out float te) && te < best) best = te;
        }
        if (best > maxT) return false;
        t = best;
        return true;
    }

    // The rounded-box test only calls this for origins outside the capsule or for entries at 0.
    private static bool RayCapsuleFromOutside(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, float radius, float maxT, out float t)
    {
        if (Vector3.DistanceSquared(ClosestPointOnSegment(origin, a, b), origin) <= radius * radius)
        {
            t = 0f;
            return true;
        }
        return RayCapsule(origin, direction, a, b, radius, maxT, out t);
    }

    /// <summary>
    /// Front-face ray entry into triangle abc whose front normal is normalize(cross(b - a, c - a)).
    /// </summary>
    public static bool RayTriangleFront(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, Vector3 c, float maxT, out float t)
    {
        t = 0f;
        Vector3 e1 = b - a, e2 = c - a;
        Vector3 p = Vector3.Cross(direction, e2);
        float det = Vector3.Dot(e1, p);
        // det = -dot(direction, cross(e1, e2)): positive only when the ray meets the front side.
        if (det <= 1e-12f) return false;
        float inv = 1f / det;
        Vector3 s = origin - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        Vector3 q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(direction, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f && t <= maxT;
    }

    /// <summary>
    /// First contact of a sphere moving from center along direction with the front side of a
    /// triangle (unit front normal n). Spheres moving away from the front, or starting behind it,
    /// meet nothing. The caller handles a sphere already touching the triangle.
    /// </summary>
    public static bool SphereSweepTriangle(Vector3 center, float radius, Vector3 direction, float maxT,
        Vector3 a, Vector3 b, Vector3 c, Vector3 n, out float t, out Vector3 point) =>
        SphereSweepTriangle(center, radius, direction, maxT, a, b, c, n, 7, out t, out point);

    /// <summary>
    /// As above, meeting only the edges named in activeEdges (bit 0 ab, 1 bc, 2 ca): a seam to a
    /// flat or concave neighbour is never met first, since the neighbour's face is met no later.
    /// </summary>
    public static bool SphereSweepTriangle(Vector3 center, float radius, Vector3 direction, float maxT,
        Vector3 a, Vector3 b, Vector3 c, Vector3 n, int activeEdges, out float t, out Vector3 point)
    {
        t = 0f;
        point = default;
        float approach = Dot(direction, n);
        if (approach >= 0f) return false;
        float start = Dot(center - a, n);
        if (start < 0f) return false;
        if (start >= radius)
        {
            float tf = (start - radius) / -approach;
            if (tf > maxT) return false;
            Vector3 onPlane = center + direction * tf - n * radius;
            // The inside test's own sums, kept to bound the distance of a miss below.
            Vector3 ab = b - a, bc = c - b, ca = a - c;
            float abLength = Dot(ab, ab), bcLength = Dot(bc, bc), caLength = Dot(ca, ca);
            float sideAB = Dot(Vector3.Cross(ab, onPlane - a), n);
            float sideBC = Dot(Vector3.Cross(bc, onPlane - b), n);
            float sideCA = Dot(Vector3.Cross(ca, onPlane - c), n);
            const float tolerance = -1e-7f;
            if (sideAB >= tolerance * abLength && sideBC >= tolerance * bcLength && sideCA >= tolerance * caLength)
            {
                t = tf;
                point = onPlane;
                return true;
            }
            if (activeEdges == 0) return false;
            // The sphere first meets the plane at onPlane, outside the triangle; from then on it
            // cuts the plane in a disc no wider than at maxT, whose centre moves no faster than the
            // sphere. A triangle farther from onPlane than that disc can reach is never met: the
            // distance is at least that to the line of any edge onPlane lies beyond.
            float depthAtEnd = MathF.Max(0f, start + approach * maxT);
            float reach = MathF.Sqrt(MathF.Max(0f, radius * radius - depthAtEnd * depthAtEnd)) + (maxT - tf);
            reach += 1e-3f * radius + 1e-5f * (1f + MathF.Abs(onPlane.X) + MathF.Abs(onPlane.Y) + MathF.Abs(onPlane.Z));
            float reachSquared = reach * reach;
            if ((sideAB < 0f && sideAB * sideAB > reachSquared * abLength) ||
                (sideBC < 0f && sideBC * sideBC > reachSquared * bcLength) ||
                (sideCA < 0f && sideCA * sideCA > reachSquared * caLength))
                return false;
        }
        // The face was missed: the sphere can only meet an edge (or a corner, the edges' ends).
        if (activeEdges == 0) return false;
        if (start < radius && CrossingOutOfReach(center, radius, maxT, a, b, c, n, start, approach)) return false;
        float best = float.PositiveInfinity;
        if ((activeEdges & 1) != 0 && RayCapsule(center, direction, a, b, radius, maxT, out float t0) && t0 < best) best = t0;
        if ((activeEdges & 2) != 0 && RayCapsule(center, direction, b, c, radius, MathF.Min(maxT, best), out float t1) && t1 < best) best = t1;
        if ((activeEdges & 4) != 0 && RayCapsule(center, direction, c, a, radius, MathF.Min(maxT, best), out float t2) && t2 < best) best = t2;
        if (best > maxT) return false;
        t = best;
        point = ClosestPointOnTriangle(center + direction * best, a, b, c, out _);
        return true;
    }

    /// <summary>
    /// Whether a sphere that already cuts the triangle's plane at start height (but not the triangle)
    /// stays clear of the triangle along its sweep. It cuts the plane in a disc no wider than its
    /// radius, narrower still when it stays above the plane, whose centre moves no farther than
    /// maxT along the unit direction: a triangle beyond one of its edge lines from the disc's first centre by more than
    /// that is never met, and the edge tests find nothing there. The margin, a hundredth of the
    /// radius, lies far above the edge tests' rounding for a triangle within 32 radii of the centre;
    /// farther triangles are left to the edge tests.
    /// </summary>
    private static bool CrossingOutOfReach(Vector3 center, float radius, float maxT,
        Vector3 a, Vector3 b, Vector3 c, Vector3 n, float start, float approach)
    {
        float near = 32f * radius;
        float nearSquared = near * near;
        if (!(DistanceSquared(center, a) <= nearSquared && DistanceSquared(center, b) <= nearSquared &&
              DistanceSquared(center, c) <= nearSquared))
            return false;
        Vector3 foot = center - n * start;
        Vector3 ab = b - a, bc = c - b, ca = a - c;
        float sideAB = Dot(Vector3.Cross(ab, foot - a), n);
        float sideBC = Dot(Vector3.Cross(bc, foot - b), n);
        float sideCA = Dot(Vector3.Cross(ca, foot - c), n);
        float depthAtEnd = MathF.Max(0f, start + approach * maxT);
        float reach = MathF.Sqrt(MathF.Max(0f, radius * radius - depthAtEnd * depthAtEnd)) + maxT;
        reach += 1e-2f * radius + 1e-5f * (1f + MathF.Abs(foot.X) + MathF.Abs(foot.Y) + MathF.Abs(foot.Z));
        float reachSquared = reach * reach;
        return (sideAB < 0f && sideAB * sideAB > reachSquared * Dot(ab, ab)) ||
               (sideBC < 0f && sideBC * sideBC > reachSquared * Dot(bc, bc)) ||
               (sideCA < 0f && sideCA * sideCA > reachSquared * Dot(ca, ca));
    }

    /// <summary>
    /// A cheap exact reject: a sphere whose centre lies height off the triangle's plane meets the
    /// plane in a circle around the centre's foot; the triangle can touch the sphere only when its
    /// box comes within that circle's radius of the foot.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool PlaneCircleMayTouch(in MeshTriangle t, Vector3 center, float height, float radius)
    {
        float circleSquared = radius * radius - height * height;
        Vector3 foot = center - t.Normal * height;
        Vector3 outside = t.FiniteBox
            ? Outside(t.Low, t.High, foot)
            : Vector3.Max(Vector3.Max(t.Low - foot, foot - t.High), Vector3.Zero);
        return Dot(outside, outside) <= circleSquared;
    }

    /// <summary>
    /// How far p lies outside the box [low, high] on each axis (0 inside), for a finite box, by the
    /// processor's own max: it differs from the exact one only in the sign of a zero, which squaring
    /// drops, and in what a NaN gives, which comes only from a NaN in p here and then lies on both
    /// sides of each max (the NaN side last, where the processor's max passes it on).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Outside(Vector3 low, Vector3 high, Vector3 p) =>
        Vector128.MaxNative(Vector128<float>.Zero,
            Vector128.MaxNative((low - p).AsVector128Unsafe(), (p - high).AsVector128Unsafe())).AsVector3();

    /// <summary>Whether p, lying in the plane of abc, is inside the triangle (edges included).</summary>
    public static bool InsideTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c, Vector3 n)
    {
        const float tolerance = -1e-7f;
        return Vector3.Dot(Vector3.Cross(b - a, p - a), n) >= tolerance * (b - a).LengthSquared() &&
               Vector3.Dot(Vector3.Cross(c - b, p - b), n) >= tolerance * (c - b).LengthSquared() &&
               Vector3.Dot(Vector3.Cross(a - c, p - c), n) >= tolerance * (a - c).LengthSquared();
    }

    /// <summary>Separating-axis test of an axis-aligned box [-half, half] against triangle abc.</summary>
    public static bool BoxOverlapsTriangle(Vector3 half, Vector3 a, Vector3 b, Vector3 c)
    {
        // Box axes.
        if (MathF.Max(a.X, MathF.Max(b.X, c.X)) < -half.X || MathF.Min(a.X, MathF.Min(b.X, c.X)) > half.X) return false;
        if (MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) < -half.Y || MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) > half.Y) return false;
        if (MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) < -half.Z || MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) > half.Z) return false;
        // Triangle normal.
        Vector3 e0 = b - a, e1 = c - b, e2 = a - c;
        Vector3 n = Vector3.Cross(e0, c - a);
        float r = half.X * MathF.Abs(n.X) + half.Y * MathF.Abs(n.Y) + half.Z * MathF.Abs(n.Z);
        if (MathF.Abs(Vector3.Dot(n, a)) > r) return false;
        // Cross products of the box axes with the edges.
        return !Separated(Vector3.Cross(Vector3.UnitX, e0), half, a, b, c) && !Separated(Vector3.Cross(Vector3.UnitX, e1), half, a, b, c) &&
               !Separated(Vector3.Cross(Vector3.UnitX, e2), half, a, b, c) && !Separated(Vector3.Cross(Vector3.UnitY, e0), half, a, b, c) &&
               !Separated(Vector3.Cross(Vector3.UnitY, e1), half, a, b, c) && !Separated(Vector3.Cross(Vector3.UnitY, e2), half, a, b, c) &&
               !Separated(Vector3.Cross(Vector3.UnitZ, e0), half, a, b, c) && !Separated(Vector3.Cross(Vector3.UnitZ, e1), half, a, b, c) &&
               !Separated(Vector3.Cross(Vector3.UnitZ, e2), half, a, b, c);
    }

    private static bool Separated(Vector3 axis, Vector3 half, Vector3 a, Vector3 b, Vector3 c)
    {
        float pa = Vector3.Dot(axis, a), pb = Vector3.Dot(axis, b), pc = Vector3.Dot(axis, c);
        float r = half.X * MathF.Abs(axis.X) + half.Y * MathF.Abs(axis.Y) + half.Z * MathF.Abs(axis.Z);
        return MathF.Min(pa, MathF.Min(pb, pc)) > r || MathF.Max(pa, MathF.Max(pb, pc)) < -r;
    }

    /// <summary>
    /// The dot product summed as (x + y) + (z + 0), the order in which the vector unit's own dot
    /// product adds its lanes, so the two agree to the bit; in scalars it skips the unit's slow
    /// horizontal sum and the shuffles that load three lanes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Dot(Vector3 a, Vector3 b) => (a.X * b.X + a.Y * b.Y) + (a.Z * b.Z + 0f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float DistanceSquared(Vector3 a, Vector3 b)
    {
        Vector3 d = a - b;
        return Dot(d, d);
    }

    public static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    public static void SetComponent(ref Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
    }

    public static Vector3 Axis(int axis) => axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;

    /// <summary>A unit vector perpendicular to v (v unit length).</summary>
    public static Vector3 AnyPerpendicular(Vector3 v)
    {
        Vector3 other = MathF.Abs(v.X) < 0.57f ? Vector3.UnitX : MathF.Abs(v.Y) < 0.57f ? Vector3.UnitY : Vector3.UnitZ;
        return Vector3.Normalize(Vector3.Cross(v, other));
    }
}
