using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Geometry on the course's ground plane (XZ, y up). Compass angles are degrees with 0 along +z and
/// 90 along +x, growing clockwise seen from above. Results are flat (y = 0) unless a name says
/// otherwise. Everything is a pure function except the random deviations, which draw from the
/// engine's unseeded random and belong to the main thread.
/// </summary>
public static class XZ
{
    /// <summary>v flattened onto the ground: (v.x, 0, v.z).</summary>
    public static Vector3 V(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>A ground vector from a 2-vector: (v.x, 0, v.y).</summary>
    public static Vector3 V(Vector2 v) => new(v.X, 0f, v.Y);

    /// <summary>(v.x, y, v.z).</summary>
    public static Vector3 Vy(Vector3 v, float y) => new(v.X, y, v.Z);

    /// <summary>The ground coordinates as a 2-vector: (v.x, v.z).</summary>
    public static Vector2 V2(Vector3 v) => new(v.X, v.Z);

    /// <summary>(v.x, 0, v.y).</summary>
    public static Vector3 FromV2(Vector2 v) => new(v.X, 0f, v.Y);

    /// <summary>v flattened and turned by +90 degrees (clockwise from above): (v.z, 0, -v.x).</summary>
    public static Vector3 R90(Vector3 v) => new(v.Z, 0f, -v.X);

    /// <summary>v flattened and turned by -90 degrees: (-v.z, 0, v.x).</summary>
    public static Vector3 L90(Vector3 v) => new(-v.Z, 0f, v.X);

    /// <summary>The flattened v at unit length; zero when it is too short to have a direction.</summary>
    public static Vector3 Normalize(Vector3 v) => VectorMath.Normalized(V(v));

    public static float Len(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    public static float Dot(Vector3 a, Vector3 b) => a.X * b.X + a.Z * b.Z;

    /// <summary>The 2-D cross value a.z b.x - a.x b.z: positive when b lies clockwise of a.</summary>
    public static float Cross(Vector3 a, Vector3 b) => a.Z * b.X - a.X * b.Z;

    /// <summary>+1 when b lies clockwise of a, otherwise -1 (never 0: collinear vectors give -1).</summary>
    public static float Side(Vector3 a, Vector3 b) => Cross(a, b) > 0f ? 1f : -1f;

    /// <summary>The distance between a and b on the ground.</summary>
    public static float Dist(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X;
        float dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>The same as <see cref="Dist"/>.</summary>
    public static float Distance(Vector3 a, Vector3 b) => Dist(a, b);

    /// <summary>The compass angle of dir in [0, 360); 0 for a vector without a ground direction.</summary>
    public static float Angle(Vector3 dir)
    {
        Vector3 n = Normalize(dir);
        return (MathF.Atan2(n.X, n.Z) * ScalarMath.Rad2Deg + 360f) % 360f;
    }

    /// <summary>The unit ground direction of a compass angle: (sin a, 0, cos a).</summary>
    public static Vector3 AngleToDir(float angle)
    {
        float radians = angle * ScalarMath.Deg2Rad;
        return new Vector3(MathF.Sin(radians), 0f, MathF.Cos(radians));
    }

    /// <summary>
    /// The signed turn from a to b in degrees. While b is ahead of a (positive dot product) this is
    /// in (-90, 90), positive when b lies clockwise; otherwise the result is 360 - asin of the cross
    /// value, in [270, 450], which callers that only compare magnitudes read as "far".
    /// </summary>
    public static float AngleBetween(Vector3 a, Vector3 b)
    {
        Vector3 na = Normalize(a);
        Vector3 nb = Normalize(b);
        // Two unit vectors can round to a cross value just past 1, where asin is undefined.
        float s = ScalarMath.Clamp(Cross(na, nb), -1f, 1f);
        float d = na.X * nb.X + na.Z * nb.Z;
        float degrees = MathF.Asin(s) * ScalarMath.Rad2Deg;
        return d > 0f ? degrees : 360f - degrees;
    }

    /// <summary>The area of the triangle abc on the ground.</summary>
    public static float TriArea(Vector3 a, Vector3 b, Vector3 c) => MathF.Abs(Cross(a - b, c - b)) * 0.5f;

    /// <summary>
    /// The weights (u, v, w) of a, b and c for p, from ground coordinates only. A triangle of zero
    /// ground area gives weights that are not finite.
    /// </summary>
    public static Vector3 Barycentric(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 e0 = b - c;
        Vector3 e1 = a - c;
        Vector3 ep = p - c;
        float d00 = Dot(e0, e0);
        float d11 = Dot(e1, e1);
        float d01 = Dot(e0, e1);
        float d1p = Dot(e1, ep);
        float d0p = Dot(e0, ep);
        float den = d00 * d11 - d01 * d01;
        float u = (d00 * d1p - d01 * d0p) / den;
        float v = (d11 * d0p - d01 * d1p) / den;
        return new Vector3(u, v, 1f - u - v);
    }

    /// <summary>The height at p of the plane through a, b and c.</summary>
    public static float TriYAtPoint(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 w = Barycentric(p, a, b, c);
        return a.Y * w.X + b.Y * w.Y + c.Y * w.Z;
    }

    /// <summary>True when p lies in the triangle on the ground (edges included).</summary>
    public static bool IsPointInTri(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 w = Barycentric(p, a, b, c);
        return w.X >= 0f && w.Y >= 0f && w.Z >= 0f;
    }

    /// <summary>
    /// True when the circle (o, r) reaches the edge a-b from its left side: the centre lies less than
    /// r to the left of the edge's line, within the edge's length. The edge direction and length are
    /// taken in 3-D. A degenerate edge (a equal to b) has no direction, so every circle of positive
    /// radius reaches it.
    /// </summary>
    public static bool InterCircleEdge(Vector3 o, float r, Vector3 a, Vector3 b)
    {
        Vector3 d = o - a;
        Vector3 edge = b - a;
        Vector3 e = VectorMath.Normalized(edge);
        var n = new Vector3(-e.Z, 0f, e.X);
        float hn = Vector3.Dot(d, n);
        float ht = Vector3.Dot(d, e);
        return hn >= 0f && hn < r && ht >= 0f && ht <= edge.Length();
    }

    /// <summary>
    /// True when the circle (o, r) touches the triangle abc: a corner inside the circle, the centre
    /// inside the triangle (which must be listed clockwise seen from above), or an edge reached from
    /// its left.
    /// </summary>
    public static bool InterCircleTri(Vector3 o, float r, Vector3 a, Vector3 b, Vector3 c)
    {
        float r2 = r * r;
        if (Vector3.DistanceSquared(o, a) < r2 || Vector3.DistanceSquared(o, b) < r2 ||
            Vector3.DistanceSquared(o, c) < r2)
        {
            return true;
        }
        if (Cross(b - a, o - a) >= 0f && Cross(c - b, o - b) >= 0f && Cross(a - c, o - c) >= 0f) return true;
        return InterCircleEdge(o, r, a, b) || InterCircleEdge(o, r, b, c) || InterCircleEdge(o, r, c, a);
    }

    /// <summary>
    /// True, with the crossing point (y = 0), when segment p1-p2 crosses segment p3-p4 on the ground.
    /// Touching at an end point counts; parallel segments, overlapping or not, never cross.
    /// </summary>
    public static bool SegmentIntersection(Vector3 p1, Vector3 p2, Vector3 p3, Vector3 p4, out Vector3 intersection)
    {
        bool crosses = SegmentIntersection(p1.X, p1.Z, p2.X, p2.Z, p3.X, p3.Z, p4.X, p4.Z, out float x, out float z);
        intersection = new Vector3(x, 0f, z);
        return crosses;
    }

    /// <summary>The segment crossing of (p1, p2) and (p3, p4) given by plane coordinates (u, v).</summary>
    internal static bool SegmentIntersection(float p1u, float p1v, float p2u, float p2v, float p3u, float p3v,
        float p4u, float p4v, out float u, out float v)
    {
        u = 0f;
        v = 0f;
        float du = p2u - p1u, dv = p2v - p1v;
        float eu = p4u - p3u, ev = p4v - p3v;
        float den = du * ev - dv * eu;
        if (den == 0f) return false;
        float fu = p3u - p1u, fv = p3v - p1v;
        float along34 = (dv * fu - du * fv) / den;
        if (along34 > 1f || along34 < 0f) return false;
        float along12 = (fu * ev - fv * eu) / den;
        if (along12 < 0f || along12 > 1f) return false;
        u = p1u + du * along12;
        v = p1v + dv * along12;
        return true;
    }

    /// <summary>(dir.x, 0, dir.z) reflected about (norm.x, 0, norm.z); norm is not normalised.</summary>
    public static Vector3 Reflect(Vector3 dir, Vector3 norm)
    {
        Vector3 d = V(dir);
        Vector3 n = V(norm);
        return d - 2f * Dot(d, n) * n;
    }

    /// <summary>dir turned about the vertical by a Cauchy-distributed angle of scale c degrees.</summary>
    public static Vector3 CauchyDeviation(Vector3 dir, float c) => Turn(dir, MathUtil.RandCauchy(0f, c));

    /// <summary>dir turned about the vertical by a Gaussian angle of deviation sigma degrees.</summary>
    public static Vector3 GaussDeviation(Vector3 dir, float sigma) => Turn(dir, MathUtil.RandGauss(0f, sigma));

    /// <summary>A uniformly random point of the unit disc on the ground.</summary>
    public static Vector3 RandInsideCircle() => V(LocalRandom.InsideUnitCircle);

    /// <summary>
    /// The slope of the 2-D simplex noise (of loc.x and loc.y) at frequency freq, divided by freq,
    /// laid on the ground.
    /// </summary>
    public static Vector3 SimplexDxdy(Vector3 loc, float freq)
    {
        Vector3 d = Noise.Simplex2D(loc, freq).derivative / freq;
        return new Vector3(d.X, 0f, d.Y);
    }

    /// <summary>The first item whose point is nearest to p on the ground; the default for none.</summary>
    public static T? GetNearestItem<T>(IEnumerable<T> items, Func<T, Vector3> toPoint, Vector3 p)
    {
        T? best = default;
        float bestDistance = float.PositiveInfinity;
        bool any = false;
        foreach (T item in items)
        {
            float distance = Dist(toPoint(item), p);
            if (!any || distance < bestDistance)
            {
                best = item;
                bestDistance = distance;
                any = true;
            }
        }
        return best;
    }

    /// <summary>v turned about the vertical by degrees (positive turns +z toward +x); y is kept.</summary>
    public static Vector3 Turn(Vector3 v, float degrees)
    {
        float radians = degrees * ScalarMath.Deg2Rad;
        float cos = MathF.Cos(radians);
        float sin = MathF.Sin(radians);
        return new Vector3(v.X * cos + v.Z * sin, v.Y, -v.X * sin + v.Z * cos);
    }
}
