using System.Numerics;
using Golf.Platform;
using static Golf.Platform.Tests.Fixtures;

namespace Golf.Platform.Tests;

public class PenetrationTests
{
    private static WorldShape Query(string kind, Vector3 at) => kind == "sphere"
        ? WorldShape.Sphere(at, 0.5f)
        : WorldShape.Box(at, Quaternion.Identity, new Vector3(0.5f));

    public static TheoryData<string, string, float, float> FlatTopOverlaps => new()
    {
        // query, target, query centre height, expected depth (straight up); targets have their top at y = 1
        { "sphere", "box", 1.3f, 0.2f },
        { "sphere", "box", 0.9f, 0.6f },        // centre inside the box
        { "sphere", "box rotated", 1.3f, 0.2f },
        { "sphere", "hull", 1.3f, 0.2f },
        { "sphere", "hull", 0.9f, 0.6f },       // centre inside the hull
        { "sphere", "cube mesh", 1.3f, 0.2f },
        { "sphere", "ground", 1.3f, 0.2f },
        { "sphere", "ground", 0.9f, 0.6f },     // sunk below the surface
        { "box", "box", 1.3f, 0.2f },
        { "box", "box rotated", 1.3f, 0.2f },
        { "box", "hull", 1.3f, 0.2f },
        { "box", "cube mesh", 1.3f, 0.2f },
        { "box", "ground", 1.3f, 0.2f },
    };

    [Theory]
    [MemberData(nameof(FlatTopOverlaps))]
    public void Penetration_into_a_flat_top_points_up_by_the_overlap(string query, string target, float height, float depth)
    {
        WorldShape a = Query(query, new Vector3(0.1f, height, 0.2f));
        WorldShape b = Target(target);
        Assert.True(Narrowphase.Penetration(in a, in b, out Vector3 direction, out float distance));
        Near(Vector3.UnitY, direction);
        Near(depth, distance);
        // Asked the other way round, the answer moves the target out: the opposite direction.
        Assert.True(Narrowphase.Penetration(in b, in a, out Vector3 reverse, out float reverseDistance));
        Near(-Vector3.UnitY, reverse);
        Near(depth, reverseDistance);
    }

    [Theory]
    [InlineData("sphere", "box")]
    [InlineData("sphere", "ground")]
    [InlineData("box", "hull")]
    [InlineData("box", "ground")]
    public void Shapes_apart_or_just_touching_do_not_penetrate(string query, string target)
    {
        WorldShape b = Target(target);
        WorldShape apart = Query(query, new Vector3(0.1f, 1.6f, 0.2f));
        Assert.False(Narrowphase.Penetration(in apart, in b, out _, out _));
    }

    [Fact]
    public void Sphere_against_sphere_and_capsule()
    {
        WorldShape ball = WorldShape.Sphere(new Vector3(0f, 1.2f, 0f), 0.5f);
        WorldShape sphere = WorldShape.Sphere(Vector3.Zero, 1f);
        Assert.True(Narrowphase.Penetration(in ball, in sphere, out Vector3 direction, out float distance));
        Near(Vector3.UnitY, direction);
        Near(0.3f, distance);
        WorldShape capsule = WorldShape.Capsule(new Vector3(-1f, 0f, 0f), new Vector3(1f, 0f, 0f), 0.5f);
        WorldShape side = WorldShape.Sphere(new Vector3(0.4f, 0f, 0.8f), 0.5f);
        Assert.True(Narrowphase.Penetration(in side, in capsule, out direction, out distance));
        Near(Vector3.UnitZ, direction);
        Near(0.2f, distance);
    }

    [Fact]
    public void Box_against_a_sphere_and_clear_of_a_capsule()
    {
        WorldShape box = Query("box", new Vector3(0f, 1.3f, 0f));
        WorldShape sphere = WorldShape.Sphere(Vector3.Zero, 1f);
        Assert.True(Narrowphase.Penetration(in box, in sphere, out Vector3 direction, out float distance));
        Near(Vector3.UnitY, direction);
        Near(0.2f, distance);
        WorldShape capsule = WorldShape.Capsule(new Vector3(-1f, 0f, 0f), new Vector3(1f, 0f, 0f), 0.5f);
        Assert.False(Narrowphase.Penetration(in box, in capsule, out _, out _)); // bottom at 0.8, capsule top at 0.5
    }

    [Fact]
    public void Box_sunk_into_a_capsule_leaves_through_the_shorter_way()
    {
        WorldShape box = Query("box", new Vector3(0f, 0.8f, 0f)); // bottom at 0.3, capsule top at 0.5
        WorldShape capsule = WorldShape.Capsule(new Vector3(-1f, 0f, 0f), new Vector3(1f, 0f, 0f), 0.5f);
        Assert.True(Narrowphase.Penetration(in box, in capsule, out Vector3 direction, out float distance));
        Near(Vector3.UnitY, direction);
        Near(0.2f, distance);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]    // on the diagonal both triangles of a cell share
    [InlineData(0.52f, 0.5f)]   // just beside it
    [InlineData(1f, 0.5f)]      // on the edge between two cells
    [InlineData(1f, 1f)]        // on a corner six triangles share
    [InlineData(1.02f, 0.98f)]
    public void Sphere_on_a_seam_of_the_ground_is_pushed_straight_up_once(float x, float z)
    {
        WorldShape ground = Mesh(Ground(4, 1f));
        WorldShape ball = WorldShape.Sphere(new Vector3(x, 0.4f, z), 0.5f);
        Assert.True(Narrowphase.Penetration(in ball, in ground, out Vector3 direction, out float distance));
        Near(Vector3.UnitY, direction);
        Near(0.1f, distance);
    }

    [Fact]
    public void Sphere_on_a_fine_grid_counts_the_surface_once()
    {
        WorldShape ground = Mesh(Ground(20, 0.1f));
        WorldShape ball = WorldShape.Sphere(new Vector3(1.03f, 0.45f, 0.97f), 0.5f);
        Assert.True(Narrowphase.Penetration(in ball, in ground, out Vector3 direction, out float distance));
        Near(Vector3.UnitY, direction);
        Near(0.05f, distance);
    }

    [Fact]
    public void Box_over_a_cell_seam_is_lifted_not_pushed_sideways()
    {
        // The box overlaps the left cell by only 0.05 across the seam at x = 1 but is sunk 0.05.
        WorldShape ground = Mesh(Ground(4, 1f));
        WorldShape box = WorldShape.Box(new Vector3(1.45f, 0.45f, 0.5f), Quaternion.Identity, new Vector3(0.5f));
        Assert.True(Narrowphase.Penetration(in box, in ground, out Vector3 direction, out float distance));
        Near(Vector3.UnitY, direction);
        Near(0.05f, distance);
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("box")]
    public void In_a_concave_corner_both_faces_push(string query)
    {
        // Floor overlap 0.2, wall overlap 0.1: together the translation (0.1, 0.2, 0).
        WorldShape corner = Mesh(Corner());
        WorldShape shape = Query(query, new Vector3(0.4f, 0.3f, 0f));
        Assert.True(Narrowphase.Penetration(in shape, in corner, out Vector3 direction, out float distance));
        var expected = new Vector3(0.1f, 0.2f, 0f);
        Near(Vector3.Normalize(expected), direction, 1e-3f);
        Near(expected.Length(), distance, 1e-3f);
    }

    [Fact]
    public void Sphere_over_a_real_edge_is_pushed_away_from_the_edge()
    {
        // The top edge of a cube mesh is convex: a ball overhanging it leaves along the diagonal.
        WorldShape cube = Mesh(Cube());
        WorldShape ball = WorldShape.Sphere(new Vector3(1.2f, 1.2f, 0f), 0.5f);
        Assert.True(Narrowphase.Penetration(in ball, in cube, out Vector3 direction, out float distance));
        Near(Vector3.Normalize(new Vector3(1f, 1f, 0f)), direction);
        Near(0.5f - MathF.Sqrt(0.08f), distance);
    }

    [Theory]
    [InlineData(0f, 0.55f)]     // straight over the ridge
    [InlineData(0.05f, 0.5f)]   // a little to one side: still the ridge, pushed away from it
    public void Sphere_on_a_roof_ridge_is_pushed_away_from_the_ridge_not_into_the_roof(float x, float y)
    {
        // Two faces meeting at a right angle along the z axis at the origin, sloping down to either side.
        Vector3[] vertices = [new(-1, -1, -1), new(0, 0, -1), new(-1, -1, 1), new(0, 0, 1), new(1, -1, -1), new(1, -1, 1)];
        int[] indices = [0, 2, 3, 0, 3, 1, 1, 3, 5, 1, 5, 4];
        WorldShape roof = Mesh(CollisionMesh.Create(vertices, indices));
        var center = new Vector3(x, y, 0f);
        WorldShape ball = WorldShape.Sphere(center, 0.6f);
        Assert.True(Narrowphase.Penetration(in ball, in roof, out Vector3 direction, out float distance));
        Near(Vector3.Normalize(center), direction, 2e-3f);
        Near(0.6f - center.Length(), distance, 2e-3f);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(40)]
    public void A_mesh_of_coincident_triangles_builds_and_pushes_a_sphere_out(int copies)
    {
        // Every centroid is the same point, so no cut through the centroids separates them.
        Vector3[] vertices = [new(-1, 0, -1), new(-1, 0, 1), new(1, 0, 0)];
        int[] indices = Enumerable.Repeat(new[] { 0, 1, 2 }, copies).SelectMany(t => t).ToArray();
        WorldShape floor = Mesh(CollisionMesh.Create(vertices, indices));
        WorldShape ball = WorldShape.Sphere(new Vector3(0f, 0.4f, 0f), 0.5f);
        Assert.True(Narrowphase.Penetration(in ball, in floor, out Vector3 direction, out float distance));
        Near(Vector3.UnitY, direction);
        Assert.True(distance > 0f);
    }

    [Fact]
    public void Penetration_follows_the_given_poses_of_a_rotated_and_moved_mesh()
    {
        // The ground turned upside down faces -y; placed at y = 2 its front is below it.
        Quaternion flip = Quat.AngleAxis(180f, Vector3.UnitX);
        WorldShape ground = Mesh(Ground(), new Vector3(-2f, 2f, 2f), flip);
        WorldShape ball = WorldShape.Sphere(new Vector3(0f, 1.7f, 0f), 0.5f);
        Assert.True(Narrowphase.Penetration(in ball, in ground, out Vector3 direction, out float distance));
        Near(-Vector3.UnitY, direction);
        Near(0.2f, distance);
    }

    public static TheoryData<float, float, float, float> Placements => new()
    {
        // the placed mesh's rotation: no turn with zeros of either sign, and a turn
        { 0f, 0f, 0f, 1f },
        { -0f, -0f, -0f, 1f },   // the conjugate of no turn
        { -0f, 0f, -0f, 1f },
        { 0f, 0.3f, 0f, 0.95f }, // a real turn
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_mesh_frame_without_a_turn_gives_the_bits_of_the_full_rotation(float x, float y, float z, float w)
    {
        var rotation = new Quaternion(x, y, z, w);
        WorldShape mesh = WorldShape.ForMesh(Target("cube mesh").Mesh!, new Vector3(1f, -0f, 2f), rotation, convex: false);
        float[] values = [0f, -0f, 1e-45f, -1e-45f, 0.1f, -3.5f, 3e38f, -3e38f, float.PositiveInfinity, float.NegativeInfinity, float.NaN];
        foreach (float a in values)
        foreach (float b in values)
        {
            var v = new Vector3(a, b, -a);
            Assert.Equal(Bits(mesh.ToLocal(v)), Bits(Narrowphase.ToMeshFrame(in mesh, v)));
            Assert.Equal(Bits(mesh.ToWorldDirection(v)), Bits(Narrowphase.FromMeshFrame(in mesh, v)));
        }
    }

    private static string Bits(Vector3 v) =>
        $"{BitConverter.SingleToInt32Bits(v.X):x8} {BitConverter.SingleToInt32Bits(v.Y):x8} {BitConverter.SingleToInt32Bits(v.Z):x8}";
}
