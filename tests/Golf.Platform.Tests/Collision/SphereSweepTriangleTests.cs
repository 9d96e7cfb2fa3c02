using System.Numerics;

namespace Golf.Platform.Tests;

/// <summary>
/// A sphere swept past a triangle: the early refusals of sweeps that pass too far from the triangle
/// (from above its plane, and from already cutting the plane beside it) never refuse one that meets
/// it, and every answer is the one the face and edge tests give.
/// </summary>
public sealed class SphereSweepTriangleTests
{
    // The face where the sphere first meets the plane inside the triangle, else the nearest edge or corner.
    private static bool Reference(Vector3 center, float radius, Vector3 direction, float maxT, Vector3 a, Vector3 b, Vector3 c, Vector3 n,
        int activeEdges, out float t, out Vector3 point)
    {
        t = 0f;
        point = default;
        float approach = Vector3.Dot(direction, n), start = Vector3.Dot(center - a, n);
        if (approach >= 0f || start < 0f) return false;
        if (start >= radius)
        {
            float tf = (start - radius) / -approach;
            if (tf > maxT) return false;
            Vector3 onPlane = center + direction * tf - n * radius;
            if (Geometry.InsideTriangle(onPlane, a, b, c, n))
            {
                t = tf;
                point = onPlane;
                return true;
            }
        }
        float best = float.PositiveInfinity;
        (Vector3, Vector3)[] edges = [(a, b), (b, c), (c, a)];
        for (int e = 0; e < 3; e++)
        {
            if ((activeEdges & (1 << e)) != 0 && Geometry.RayCapsule(center, direction, edges[e].Item1, edges[e].Item2, radius, MathF.Min(maxT, best), out float te) && te < best)
                best = te;
        }
        if (best > maxT) return false;
        t = best;
        point = Geometry.ClosestPointOnTriangle(center + direction * best, a, b, c, out _);
        return true;
    }

    [Theory]
    [InlineData(0.1f, 0.08f, 1, 1f, 0.05f)]    // a ball's sub-step beside small triangles
    [InlineData(0.1f, 1.5f, 2, 1f, 0.05f)]     // a long sweep
    [InlineData(0.5f, 0.3f, 3, 1f, 0.05f)]     // a sphere larger than the triangles
    [InlineData(0.1f, 0.08f, 4, 0f, 1f)]       // a ball already cutting the plane beside the triangle
    [InlineData(0.1f, 1.5f, 5, 0f, 1f)]        // the same, sweeping far
    [InlineData(0.5f, 0.3f, 6, 0.9f, 0.1f)]    // a large sphere barely cutting the plane
    public void Sweeps_grazing_a_triangle_meet_it_where_the_face_and_edge_tests_do(float radius, float longest, int seed, float lowest, float spread)
    {
        var random = new Random(seed);
        int hits = 0, edgeHits = 0;
        for (int n = 0; n < 50_000; n++)
        {
            Vector3 a = new(random.NextSingle(), 0.02f * random.NextSingle(), random.NextSingle());
            Vector3 b = a + new Vector3(0.3f * random.NextSingle(), 0.02f * (random.NextSingle() - 0.5f), -0.3f * random.NextSingle() - 0.01f);
            Vector3 c = a + new Vector3(-0.3f * random.NextSingle(), 0.02f * (random.NextSingle() - 0.5f), -0.3f * random.NextSingle() - 0.01f);
            Vector3 normal = Vector3.Cross(b - a, c - a);
            if (normal.Length() < 1e-6f) continue;
            normal = Vector3.Normalize(normal);
            if (normal.Y < 0f) (b, c, normal) = (c, b, -normal);
            // Starting near the plane (lowest to lowest + spread radii up), a little to the side, moving nearly level.
            float aside = 0.3f + radius + longest;
            Vector3 center = (a + b + c) / 3f + new Vector3(aside * (random.NextSingle() - 0.5f), radius * (lowest + spread * random.NextSingle()), aside * (random.NextSingle() - 0.5f));
            Vector3 direction = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, -0.2f * random.NextSingle(), random.NextSingle() - 0.5f));
            float maxT = longest * random.NextSingle();
            int active = random.Next(8);

            bool expected = Reference(center, radius, direction, maxT, a, b, c, normal, active, out float expectedT, out Vector3 expectedPoint);
            bool actual = Geometry.SphereSweepTriangle(center, radius, direction, maxT, a, b, c, normal, active, out float t, out Vector3 point);
            Assert.True(expected == actual, $"sweep {n}: {center} along {direction} up to {maxT}, edges {active}: expected {expected} at {expectedT}");
            if (!actual) continue;
            hits++;
            if (t > 0f && !Geometry.InsideTriangle(point, a, b, c, normal)) edgeHits++;
            Assert.Equal(expectedT, t);
            Assert.Equal(expectedPoint, point);
        }
        Assert.True(hits > 500, $"only {hits} hits");
        Assert.True(edgeHits > 30, $"only {edgeHits} edge hits");
    }
}
