using System.Numerics;

namespace Golf.Platform;

/// <summary>One vertex of the Minkowski difference A - B with the two support points that made it.</summary>
internal struct SimplexVertex
{
    public Vector3 A, B, W;
}

/// <summary>The working simplex of the distance iteration (up to a tetrahedron) with barycentric weights.</summary>
internal struct Simplex
{
    public SimplexVertex V0, V1, V2, V3;
    public float L0, L1, L2;
    public int Count;

    public readonly SimplexVertex Get(int i) => i switch { 0 => V0, 1 => V1, 2 => V2, _ => V3 };

    public void Set(int i, SimplexVertex v)
    {
        switch (i)
        {
            case 0: V0 = v; break;
            case 1: V1 = v; break;
            case 2: V2 = v; break;
            default: V3 = v; break;
        }
    }
}

/// <summary>
/// Distance between convex shapes by the Gilbert-Johnson-Keerthi iteration, and linear casts by
/// conservative advancement on top of it. Generic over the support shapes so the JIT inlines the
/// support mappings; nothing allocates.
/// </summary>
internal static class Gjk
{
    private const int MaxIterations = 48;

    /// <summary>
    /// Closest points of a and b. Returns false when they overlap (or touch within float precision);
    /// the final simplex is left for the penetration solver.
    /// </summary>
    public static bool Distance<TA, TB>(in TA a, in TB b, out Vector3 pointA, out Vector3 pointB, out float distance,
        out Simplex simplex) where TA : struct, ISupportShape where TB : struct, ISupportShape
    {
        simplex = default;
        Vector3 v = a.Center - b.Center;
        if (v.LengthSquared() < 1e-20f) v = Vector3.UnitX;
        float previous = float.PositiveInfinity;
        float scale = 0f;
        for (int iteration = 0; iteration < MaxIterations; iteration++)
        {
            Vector3 direction = -v;
            SimplexVertex w;
            w.A = a.Support(direction);
            w.B = b.Support(-direction);
            w.W = w.A - w.B;
            scale = MathF.Max(scale, w.W.LengthSquared());
            if (simplex.Count > 0)
            {
                float vv = v.LengthSquared();
                // No support point lies closer to the origin than the current estimate: converged.
                if (vv - Vector3.Dot(v, w.W) <= 1e-6f * vv || IsInSimplex(in simplex, w.W)) break;
            }
            simplex.Set(simplex.Count, w);
            simplex.Count++;
            if (!Solve(ref simplex, out v))
            {
                Overlap(ref simplex, out pointA, out pointB, out distance);
                return false;
            }
            float length = v.LengthSquared();
            if (length <= 1e-12f * MathF.Max(scale, 1e-6f))
            {
                Overlap(ref simplex, out pointA, out pointB, out distance);
                return false;
            }
            if (length >= previous) break; // no progress: float precision reached
            previous = length;
        }
        Witnesses(in simplex, out pointA, out pointB);
        distance = Vector3.Distance(pointA, pointB);
        return true;
    }

    private static void Overlap(ref Simplex simplex, out Vector3 pointA, out Vector3 pointB, out float distance)
    {
        Witnesses(in simplex, out pointA, out pointB);
        distance = 0f;
    }

    private static bool IsInSimplex(in Simplex s, Vector3 w)
    {
        for (int i = 0; i < s.Count; i++)
        {
            if (Vector3.DistanceSquared(s.Get(i).W, w) < 1e-14f) return true;
        }
        return false;
    }

    private static void Witnesses(in Simplex s, out Vector3 pointA, out Vector3 pointB)
    {
        pointA = s.V0.A * s.L0;
        pointB = s.V0.B * s.L0;
        if (s.Count > 1)
        {
            pointA += s.V1.A * s.L1;
            pointB += s.V1.B * s.L1;
        }
        if (s.Count > 2)
        {
            pointA += s.V2.A * s.L2;
            pointB += s.V2.B * s.L2;
        }
    }

    /// <summary>
    /// Reduces the simplex to the smallest sub-simplex holding its point closest to the origin and
    /// gives that point. False when the origin lies inside the tetrahedron.
    /// </summary>
    private static bool Solve(ref Simplex s, out Vector3 closest)
    {
        switch (s.Count)
        {
            case 1:
                s.L0 = 1f;
                closest = s.V0.W;
                return true;
            case 2:
                SolveSegment(ref s, out closest);
                return true;
            case 3:
                SolveTriangle(ref s, s.V0, s.V1, s.V2, out closest);
                return true;
            default:
                return SolveTetrahedron(ref s, out closest);
        }
    }

    private static void SolveSegment(ref Simplex s, out Vector3 closest)
    {
        Vector3 a = s.V0.W, b = s.V1.W, ab = b - a;
        float denominator = ab.LengthSquared();
        float t = denominator > 0f ? -Vector3.Dot(a, ab) / denominator : 0f;
        if (t <= 0f)
        {
            s.Count = 1;
            s.L0 = 1f;
            closest = a;
        }
        else if (t >= 1f)
        {
            s.V0 = s.V1;
            s.Count = 1;
            s.L0 = 1f;
            closest = b;
        }
        else
        {
            s.L0 = 1f - t;
            s.L1 = t;
            closest = a + ab * t;
        }
    }

    // Closest point of triangle (va, vb, vc) to the origin; the simplex becomes the vertices of its region.
    private static void SolveTriangle(ref Simplex s, SimplexVertex va, SimplexVertex vb, SimplexVertex vc, out Vector3 closest)
    {
        Vector3 a = va.W, b = vb.W, c = vc.W;
        Vector3 ab = b - a, ac = c - a, ap = -a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f)
        {
            One(ref s, va, out closest);
            return;
        }
        Vector3 bp = -b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3)
        {
            One(ref s, vb, out closest);
            return;
        }
        float vcw = d1 * d4 - d3 * d2;
        if (vcw <= 0f && d1 >= 0f && d3 <= 0f)
        {
            Two(ref s, va, vb, d1 / (d1 - d3), out closest);
            return;
        }
        Vector3 cp = -c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6)
        {
            One(ref s, vc, out closest);
            return;
        }
        float vbw = d5 * d2 - d1 * d6;
        if (vbw <= 0f && d2 >= 0f && d6 <= 0f)
        {
            Two(ref s, va, vc, d2 / (d2 - d6), out closest);
            return;
        }
        float vaw = d3 * d6 - d5 * d4;
        if (vaw <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f)
        {
            Two(ref s, vb, vc, (d4 - d3) / (d4 - d3 + (d5 - d6)), out closest);
            return;
        }
        float sum = vaw + vbw + vcw;
        if (sum <= 0f)
        {
            // Degenerate (collinear) triangle: fall back to its best edge.
            Two(ref s, va, vb, ScalarMath.Clamp01(d1 / MathF.Max(d1 - d3, 1e-30f)), out closest);
            return;
        }
        float inv = 1f / sum;
        s.V0 = va;
        s.V1 = vb;
        s.V2 = vc;
        s.Count = 3;
        s.L1 = vbw * inv;
        s.L2 = vcw * inv;
        s.L0 = 1f - s.L1 - s.L2;
        closest = a + ab * s.L1 + ac * s.L2;
    }

    private static void One(ref Simplex s, SimplexVertex v, out Vector3 closest)
    {
        s.V0 = v;
        s.Count = 1;
        s.L0 = 1f;
        closest = v.W;
    }

    private static void Two(ref Simplex s, SimplexVertex a, SimplexVertex b, float t, out Vector3 closest)
    {
        s.V0 = a;
        s.V1 = b;
        s.Count = 2;
        s.L0 = 1f - t;
        s.L1 = t;
        closest = a.W + (b.W - a.W) * t;
    }

    private static bool SolveTetrahedron(ref Simplex s, out Vector3 closest)
    {
        SimplexVertex a = s.V0, b = s.V1, c = s.V2, d = s.V3;
        float best = float.PositiveInfinity;
        closest = default;
        Simplex result = default;
        bool outside = false;
        // Each face whose plane has the origin on the side away from the fourth vertex is a candidate.
        TryFace(a, b, c, d, ref best, ref result, ref closest, ref outside);
        TryFace(a, c, d, b, ref best, ref result, ref closest, ref outside);
        TryFace(a, d, b, c, ref best, ref result, ref closest, ref outside);
        TryFace(b, d, c, a, ref best, ref result, ref closest, ref outside);
        if (!outside) return false;
        s = result;
        return true;
    }

    private static void TryFace(SimplexVertex a, SimplexVertex b, SimplexVertex c, SimplexVertex opposite,
        ref float best, ref Simplex result, ref Vector3 closest, ref bool outside)
    {
        Vector3 n = Vector3.Cross(b.W - a.W, c.W - a.W);
        float originSide = Vector3.Dot(-a.W, n), oppositeSide = Vector3.Dot(opposite.W - a.W, n);
        if (originSide * oppositeSide >= 0f && MathF.Abs(oppositeSide) > 1e-20f) return;
        outside = true;
        Simplex candidate = default;
        SolveTriangle(ref candidate, a, b, c, out Vector3 point);
        float distance = point.LengthSquared();
        if (distance < best)
        {
            best = distance;
            result = candidate;
            closest = point;
        }
    }

    /// <summary>
    /// Linear cast of a (core plus radiusA) along a unit direction against b (core plus radiusB) by
    /// conservative advancement. A start in contact gives t = 0 and startsInside. The normal points
    /// from b toward a at the hit; point lies on b's surface.
    /// </summary>
    public static bool Cast<TA, TB>(in TA a, float radiusA, in TB b, float radiusB, Vector3 direction, float maxT,
        out float t, out Vector3 normal, out Vector3 point, out bool startsInside)
        where TA : struct, ISupportShape where TB : struct, ISupportShape
    {
        t = 0f;
        normal = default;
        point = default;
        startsInside = false;
        float radius = radiusA + radiusB;
        const float tolerance = 1e-6f;
        for (int iteration = 0; iteration < 40; iteration++)
        {
            var moved = new MovedShape<TA>(a, direction * t);
            bool apart = Distance(in moved, in b, out Vector3 pa, out Vector3 pb, out float distance, out _);
            float gap = distance - radius;
            if (!apart || gap <= 0f)
            {
                if (iteration == 0)
                {
                    startsInside = true;
                    return true;
                }
                // Overshot by float error: the previous step's normal stands.
                return t <= maxT;
            }
            Vector3 n = (pb - pa) / distance; // from a toward b
            if (gap <= tolerance * MathF.Max(1f, radius + distance))
            {
                float closing = Vector3.Dot(direction, n);
                if (closing > 1e-6f) t += gap / closing;
                if (t > maxT) return false;
                normal = -n;
                point = pb - n * radiusB;
                return true;
            }
            float approach = Vector3.Dot(direction, n);
            if (approach <= 1e-7f) return false; // moving apart or sliding past
            t += gap / approach;
            if (t > maxT) return false;
            normal = -n;
            point = pb - n * radiusB;
        }
        return true;
    }
}
