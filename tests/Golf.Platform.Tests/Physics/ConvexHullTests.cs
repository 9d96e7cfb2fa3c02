/*
 * Checks that hull building turns a point cloud into a closed, outward-facing triangle shell,
 * refuses input that has no volume, and gives colliders a usable convex shape. The first two tests
 * feed points straight to ConvexHull.Build and inspect vertices, triangles and signed distances.
 * The last one goes through a CollisionMesh and casts rays at the resulting collider. xUnit makes
 * a new instance of the class for each test case, so each runs inside its own host, which Dispose
 * ends afterwards.
 */
using System.Numerics;
using Golf.Platform;
using static Golf.Platform.Tests.Fixtures;

namespace Golf.Platform.Tests;

public sealed class ConvexHullTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>A cross of three bars through the origin: concave, with its hull the cube of half size 1 cut at the corners.</summary>
    private static Vector3[] StarPoints()
    {
        var points = new List<Vector3>();
        for (int axis = 0; axis < 3; axis++)
        {
            // The three bits of corner pick the three signs, so each bar gets its eight box
            // corners. For corner 5 (binary 101), a = 1, b = -0.2 and c = 0.2, which on axis 1
            // gives (-0.2, 1, 0.2).
            for (int corner = 0; corner < 8; corner++)
            {
                float a = (corner & 1) != 0 ? 1f : -1f, b = (corner & 2) != 0 ? 0.2f : -0.2f, c = (corner & 4) != 0 ? 0.2f : -0.2f;
                points.Add(axis == 0 ? new Vector3(a, b, c) : axis == 1 ? new Vector3(b, a, c) : new Vector3(b, c, a));
            }
        }
        // The centre lies inside the hull and must not become one of its vertices; it brings the
        // count to 25.
        points.Add(Vector3.Zero);
        return points.ToArray();
    }

    [Fact]
    public void Hull_of_a_cube_with_inner_and_face_points_keeps_the_eight_corners_with_outward_faces()
    {
        var points = new List<Vector3>();
        for (int i = 0; i < 8; i++) points.Add(new Vector3((i & 1) != 0 ? 1f : -1f, (i & 2) != 0 ? 1f : -1f, (i & 4) != 0 ? 1f : -1f));
        var random = new Random(7);
        // The factor 0.99 keeps these points strictly inside, so none can replace a corner or sit
        // on a face.
        for (int i = 0; i < 200; i++)
            points.Add(new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f) * 0.99f);
        points.Add(new Vector3(0.3f, 1f, -0.2f)); // on the top face
        points.Add(new Vector3(1f, 0f, 1f));      // on an edge

        ConvexHull hull = ConvexHull.Build(points.ToArray());

        // The face and edge points lie on the surface but add no shape, so only the corners may
        // remain. Six square faces of two triangles each make 12.
        Assert.Equal(8, hull.Vertices.Length);
        Assert.Equal(12, hull.TriangleCount);
        foreach (Vector3 p in points) Assert.True(hull.SignedDistance(p) <= 1e-5f, $"{p} lies outside");
        for (int t = 0; t < hull.Triangles.Length; t += 3)
        {
            Vector3 a = hull.Vertices[hull.Triangles[t]], b = hull.Vertices[hull.Triangles[t + 1]], c = hull.Vertices[hull.Triangles[t + 2]];
            // The cube surrounds the origin, so a + b + c, three times the face's centroid, points
            // outward. On the face x = 1 that sum has x = 3, and the dot product is positive only
            // if the winding makes the normal point to +x. A triangle of zero area fails too.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), a + b + c) > 0f, "a face points inward");
        }
    }

    [Fact]
    public void Hull_of_random_points_on_a_sphere_contains_them_all_and_is_closed()
    {
        var random = new Random(3);
        var points = new Vector3[500];
        for (int i = 0; i < points.Length; i++)
            points[i] = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f)) * 3f;

        ConvexHull hull = ConvexHull.Build(points);

        foreach (Vector3 p in points) Assert.True(hull.SignedDistance(p) <= 1e-4f);
        // Closed: every directed edge has its twin (Euler: F = 2V - 4 for a triangulated sphere).
        var edges = new HashSet<(int, int)>();
        // Add returns false for a pair already in the set, so two faces that run along the same
        // edge in the same direction fail here. The remainder wraps the third corner back to the
        // first.
        for (int t = 0; t < hull.Triangles.Length; t += 3)
            for (int e = 0; e < 3; e++) Assert.True(edges.Add((hull.Triangles[t + e], hull.Triangles[t + (e + 1) % 3])));
        foreach ((int from, int to) in edges) Assert.Contains((to, from), edges);
        // The formula uses the hull's own vertex count, so a vertex that no triangle uses would
        // break the equality.
        Assert.Equal(2 * hull.Vertices.Length - 4, hull.TriangleCount);
    }

    public static TheoryData<string, Vector3[]> Degenerate => new()
    {
        { "too few", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] },
        { "coincident", [Vector3.One, Vector3.One, Vector3.One, Vector3.One] },
        { "on a line", [Vector3.Zero, Vector3.UnitX, 2f * Vector3.UnitX, 3f * Vector3.UnitX] },
        { "on a plane", [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, Vector3.One with { Y = 0f }, new Vector3(0.5f, 0f, 0.2f)] },
        { "not finite", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY, new Vector3(float.NaN, 0f, 1f)] },
    };

    [Theory]
    [MemberData(nameof(Degenerate))]
    public void Points_that_span_no_volume_are_refused_with_a_clear_error(string name, Vector3[] points)
    {
        // Assert.Throws wants exactly this type; a derived one such as ArgumentOutOfRangeException
        // would fail.
        var error = Assert.Throws<ArgumentException>(() => ConvexHull.Build(points));
        Assert.False(string.IsNullOrEmpty(error.Message), name);
    }

    /// <summary>
    /// The third ray scales (0.6, 0.6, 5) by 1/5 to reach z = 1 at (0.12, 0.12, 1), within the
    /// bar's 0.2 half width. The diagonal ray tells hull from cross: the bars reach only (0.2, 0.2,
    /// 0.2) there, while the hull is met at about 0.467 on each axis.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> StarRays => new()
    {
        // ray origin (aimed at the centre), where it meets the hull, the hull's normal there
        { new Vector3(5f, 0f, 0f), new Vector3(1f, 0f, 0f), Vector3.UnitX },
        { new Vector3(0f, -5f, 0f), new Vector3(0f, -1f, 0f), -Vector3.UnitY },
        { new Vector3(0.6f, 0.6f, 5f), new Vector3(0.12f, 0.12f, 1f), Vector3.UnitZ },
        // the corner cut through (1, .2, .2), (.2, 1, .2), (.2, .2, 1): the plane x + y + z = 1.4
        { new Vector3(3f, 3f, 3f), new Vector3(1.4f / 3f), Vector3.Normalize(Vector3.One) },
    };

    [Theory]
    [MemberData(nameof(StarRays))]
    public void A_collider_made_from_the_hull_of_a_concave_mesh_answers_rays_as_its_convex_shape(Vector3 origin, Vector3 point, Vector3 normal)
    {
        Vector3[] star = StarPoints();
        // A concave mesh of the star: its triangles do not matter for the hull, only its vertices.
        int[] fan = new int[(star.Length - 2) * 3];
        // With 25 points this makes 23 triangles, the last being (0, 23, 24), so each vertex is
        // used at least once.
        for (int i = 0; i < star.Length - 2; i++) (fan[3 * i], fan[3 * i + 1], fan[3 * i + 2]) = (0, i + 1, i + 2);
        CollisionMesh source = CollisionMesh.Create(star, fan);
        CollisionMesh hullMesh = ConvexHull.Build(source).ToCollisionMesh();

        var hullObject = new SceneObject("hull");
        var fromHull = hullObject.AddComponent<MeshCollider>();
        fromHull.SharedMesh = hullMesh;
        var convexObject = new SceneObject("convex");
        var convex = convexObject.AddComponent<MeshCollider>();
        convex.SharedMesh = source;
        convex.Convex = true;

        // The direction is not of unit length, yet the distance is expected in world units: the
        // first ray must report 4, not the fraction 0.8 of its direction.
        Assert.True(fromHull.Raycast(origin, -origin, out RaycastHit hit, 100f));
        Near(point, hit.Point, 1e-4f);
        Near(normal, hit.Normal, 1e-4f);
        Near(Vector3.Distance(origin, point), hit.Distance, 1e-4f);
        // The engine's own convex mesh collider (support points, iterative cast) agrees closely.
        Assert.True(convex.Raycast(origin, -origin, out RaycastHit viaConvex, 100f));
        // The tolerance is relative, 2% of the distance, so 0.08 for a hit at 4.
        Near(hit.Distance, viaConvex.Distance, 0.02f * hit.Distance);
    }
}
