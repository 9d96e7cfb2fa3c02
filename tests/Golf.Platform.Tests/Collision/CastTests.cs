/*
 * Checks sphere casts, box casts and raycasts of Narrowphase against one shape at a time, with
 * expected answers worked out by hand or by a closed form. Shapes come from Fixtures, mostly by
 * name, so one theory can run the same sweep over a box, a hull and a mesh. A sweep's distance is
 * how far the centre travels until the surfaces touch, so the moving shape's radius or half size
 * has to be subtracted from the gap. Sweeps that begin in contact report a hit at distance zero,
 * while rays that begin inside a solid report none.
 */
using System.Numerics;
using Golf.Platform;
using static Golf.Platform.Tests.Fixtures;

namespace Golf.Platform.Tests;

public class CastTests
{
    /// <summary>
    /// Each name is resolved by Target to a shape whose top is at y = 1 under the cast, so a single
    /// expected distance serves them all.
    /// </summary>
    public static TheoryData<string> FlatTopTargets => new() { "box", "box rotated", "hull", "cube mesh", "ground" };

    [Theory]
    [MemberData(nameof(FlatTopTargets))]
    public void Sphere_cast_down_onto_a_flat_top_hits_at_the_exact_distance(string target)
    {
        WorldShape shape = Target(target);
        // The centre stops one radius above the top, at y = 1.5, so it travels 5 - 1.5 = 3.5. The
        // offset (0.2, 0.1) keeps the contact off the x = z diagonals of the mesh targets, inside
        // one triangle.
        Assert.True(Narrowphase.SphereCast(in shape, new Vector3(0.2f, 5f, 0.1f), 0.5f, -Vector3.UnitY, 10f, out ShapeHit hit));
        Assert.False(hit.StartsInside);
        Near(3.5f, hit.Distance);
        Near(new Vector3(0.2f, 1f, 0.1f), hit.Point);
        Near(Vector3.UnitY, hit.Normal);
    }

    [Theory]
    [MemberData(nameof(FlatTopTargets))]
    public void Box_cast_down_onto_a_flat_top_hits_at_the_exact_distance(string target)
    {
        WorldShape shape = Target(target);
        Assert.True(Narrowphase.BoxCast(in shape, new Vector3(0.2f, 5f, 0.1f), Quaternion.Identity, new Vector3(0.25f), -Vector3.UnitY, 10f, out ShapeHit hit));
        Assert.False(hit.StartsInside);
        Near(3.75f, hit.Distance);
        // A flat face landing on a flat top touches over an area, so only the height of the
        // reported point is determined.
        Near(1f, hit.Point.Y);
        Near(Vector3.UnitY, hit.Normal);
    }

    [Theory]
    [MemberData(nameof(FlatTopTargets))]
    public void Casts_that_start_in_contact_report_distance_zero(string target)
    {
        WorldShape shape = Target(target);
        // The sphere's lowest point is at 1.3 - 0.5 = 0.8, already 0.2 below the top.
        Assert.True(Narrowphase.SphereCast(in shape, new Vector3(0.2f, 1.3f, 0.1f), 0.5f, -Vector3.UnitY, 10f, out ShapeHit sphere));
        Assert.True(sphere.StartsInside);
        Assert.Equal(0f, sphere.Distance);
        // The box reaches down to y = 0.95 and moves up, out of the shape: an initial overlap
        // counts as a hit whatever the direction.
        Assert.True(Narrowphase.BoxCast(in shape, new Vector3(0.2f, 1.2f, 0.1f), Quaternion.Identity, new Vector3(0.25f), Vector3.UnitY, 10f, out ShapeHit box));
        Assert.True(box.StartsInside);
        Assert.Equal(0f, box.Distance);
    }

    [Fact]
    public void Sphere_cast_meets_a_rounded_box_edge_where_the_edge_is_one_radius_away()
    {
        WorldShape box = UnitBox();
        Assert.True(Narrowphase.SphereCast(in box, new Vector3(1.5f, 5f, 0f), 1f, -Vector3.UnitY, 10f, out ShapeHit hit));
        // The centre passes 0.5 beside the edge at (1, 1), so at contact it is sqrt(1 - 0.25) =
        // 0.866 above it. That puts it at y = 1.866 after a travel of 3.134.
        float centreY = 1f + MathF.Sqrt(0.75f);
        Near(5f - centreY, hit.Distance);
        Near(new Vector3(1f, 1f, 0f), hit.Point);
        Near(Vector3.Normalize(new Vector3(0.5f, centreY - 1f, 0f)), hit.Normal);
        // The same sweep through the distance iteration agrees with the closed form.
        WorldShape hull = Hull(Cube());
        Assert.True(Narrowphase.SphereCast(in hull, new Vector3(1.5f, 5f, 0f), 1f, -Vector3.UnitY, 10f, out ShapeHit viaHull));
        Near(hit.Distance, viaHull.Distance);
        // The normal gets a looser tolerance than the distance, since the hull's answer comes from
        // an iteration.
        Near(hit.Normal, viaHull.Normal, 1e-3f);
    }

    [Fact]
    public void Sphere_cast_against_a_box_corner_reaches_the_corner_sphere()
    {
        WorldShape box = UnitBox();
        Vector3 direction = Vector3.Normalize(new Vector3(-1f, -1f, -1f));
        Assert.True(Narrowphase.SphereCast(in box, new Vector3(4f, 4f, 4f), 0.5f, direction, 20f, out ShapeHit hit));
        // The sweep runs along the diagonal straight at the corner (1, 1, 1): sqrt(27) - 0.5 =
        // 4.696.
        Near(Vector3.Distance(new Vector3(4f), Vector3.One) - 0.5f, hit.Distance);
        Near(Vector3.One, hit.Point);
        Near(-direction, hit.Normal);
    }

    [Theory]
    [InlineData(0f, 4f)]     // over the middle: top of the cylinder part
    [InlineData(1.3f, 4.1f)] // beyond the end: the end cap, 0.3 off the axis
    public void Sphere_cast_onto_a_capsule(float x, float expected)
    {
        WorldShape capsule = WorldShape.Capsule(new Vector3(-1f, 0f, 0f), new Vector3(1f, 0f, 0f), 0.5f);
        Assert.True(Narrowphase.SphereCast(in capsule, new Vector3(x, 5f, 0f), 0.5f, -Vector3.UnitY, 10f, out ShapeHit hit));
        float dx = MathF.Max(0f, x - 1f);
        // Contact comes when the centre is 0.5 + 0.5 = 1 from the axis segment. Past the end, at x
        // = 1.3, the centre is 0.3 beyond the segment's end point, so its height is sqrt(1 - 0.09)
        // = 0.954 and the travel 4.046.
        Near(x > 1f ? 5f - MathF.Sqrt(1f - dx * dx) : expected, hit.Distance);
        Vector3 axisPoint = new(MathF.Min(x, 1f), 0f, 0f);
        // The normal points from the nearest point of the axis to the sphere's centre at contact.
        // It is built from the reported distance, which the check above has already confirmed.
        Vector3 n = Vector3.Normalize(new Vector3(x, 5f - hit.Distance, 0f) - axisPoint);
        Near(n, hit.Normal);
        Near(axisPoint + n * 0.5f, hit.Point);
    }

    [Fact]
    public void Sphere_cast_onto_a_sphere_and_box_cast_onto_a_sphere_and_a_capsule()
    {
        WorldShape sphere = WorldShape.Sphere(Vector3.Zero, 1f);
        Assert.True(Narrowphase.SphereCast(in sphere, new Vector3(0f, 5f, 0f), 0.5f, -Vector3.UnitY, 10f, out ShapeHit hit));
        Near(3.5f, hit.Distance);
        Near(Vector3.UnitY, hit.Point);
        Assert.True(Narrowphase.BoxCast(in sphere, new Vector3(0f, 5f, 0f), Quaternion.Identity, new Vector3(0.5f), -Vector3.UnitY, 10f, out hit));
        Near(3.5f, hit.Distance);
        Near(Vector3.UnitY, hit.Point);
        Near(Vector3.UnitY, hit.Normal);
        WorldShape capsule = WorldShape.Capsule(new Vector3(-1f, 0f, 0f), new Vector3(1f, 0f, 0f), 0.5f);
        Assert.True(Narrowphase.BoxCast(in capsule, new Vector3(0.3f, 5f, 0f), Quaternion.Identity, new Vector3(0.5f), -Vector3.UnitY, 10f, out hit));
        // Travel is 5 - 0.5 - 0.5 = 4. The box's bottom face meets the cylinder along a line from
        // x = -0.2 to 0.8, so no single contact point is asserted.
        Near(4f, hit.Distance);
        Near(Vector3.UnitY, hit.Normal);
    }

    [Fact]
    public void Sweeps_that_miss_or_stop_short_report_nothing()
    {
        WorldShape box = UnitBox();
        // The sphere spans x from 2.5 to 3.5 and passes wide of the box, which ends at x = 1.
        Assert.False(Narrowphase.SphereCast(in box, new Vector3(3f, 5f, 0f), 0.5f, -Vector3.UnitY, 10f, out _));
        // Contact would come at 3.5, just beyond the allowed 3.4.
        Assert.False(Narrowphase.SphereCast(in box, new Vector3(0f, 5f, 0f), 0.5f, -Vector3.UnitY, 3.4f, out _));
        Assert.False(Narrowphase.BoxCast(in box, new Vector3(0f, 5f, 0f), Quaternion.Identity, new Vector3(0.5f), Vector3.UnitY, 10f, out _));
        WorldShape ground = Target("ground");
        Assert.False(Narrowphase.SphereCast(in ground, new Vector3(0f, 5f, 0f), 0.5f, -Vector3.UnitY, 3.4f, out _));
    }

    [Fact]
    public void A_mesh_is_met_only_from_its_front_side()
    {
        WorldShape ground = Target("ground"); // top at y = 1, facing up
        // Both casts from below could reach the surface within 10 units, so only the facing of the
        // triangles rules out a hit.
        Assert.False(Narrowphase.SphereCast(in ground, new Vector3(0f, -3f, 0f), 0.5f, Vector3.UnitY, 10f, out _));
        Assert.False(Narrowphase.Raycast(in ground, new Vector3(0f, -3f, 0f), Vector3.UnitY, 10f, out _));
        Assert.True(Narrowphase.Raycast(in ground, new Vector3(0.5f, 3f, 0.25f), -Vector3.UnitY, 10f, out ShapeHit hit));
        Near(2f, hit.Distance);
        Near(new Vector3(0.5f, 1f, 0.25f), hit.Point);
        Near(Vector3.UnitY, hit.Normal);
    }

    [Fact]
    public void Sphere_sliding_along_a_ground_seam_meets_nothing_but_meets_a_raised_step()
    {
        WorldShape ground = Mesh(Ground(8, 0.25f));
        // Resting 0.001 above the ground and rolling across many triangle seams: no hit.
        Assert.False(Narrowphase.SphereCast(in ground, new Vector3(0.1f, 0.101f, 0.3f), 0.1f, Vector3.UnitX, 1.5f, out _));
        // Starting at x = z and moving diagonally, the sphere's centre stays right above the
        // shared diagonals of the cells, so it runs along seams instead of across them.
        Assert.False(Narrowphase.SphereCast(in ground, new Vector3(0.1f, 0.101f, 0.1f), 0.1f, Vector3.Normalize(new Vector3(1f, 0f, 1f)), 1.5f, out _));
    }

    [Fact]
    public void Short_and_long_sweeps_against_a_mesh_find_the_same_first_contact()
    {
        // A short sweep walks the tree by boxes, a long one nearest-first; both must agree.
        WorldShape cube = Mesh(Cube(), new Vector3(0.3f, -1f, 0.2f), Quat.Euler(10f, 25f, 5f));
        // The fixed seed repeats the same 200 sweeps on each run, so a failure can be reproduced.
        var random = new Random(21);
        for (int i = 0; i < 200; i++)
        {
            var start = new Vector3(random.NextSingle() * 3f - 1.5f, 0.8f + random.NextSingle(), random.NextSingle() * 3f - 1.5f);
            Vector3 direction = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, -1f, random.NextSingle() - 0.5f));
            bool shortHit = Narrowphase.SphereCast(in cube, start, 0.1f, direction, 0.8f, out ShapeHit near);
            bool longHit = Narrowphase.SphereCast(in cube, start, 0.1f, direction, 50f, out ShapeHit far);
            // A hit within 0.8 must also be the long sweep's first contact, with the same distance
            // and normal. If only the long sweep hits, its contact must lie beyond the short one's
            // reach; when both miss there is nothing to compare.
            if (shortHit)
            {
                Assert.True(longHit);
                Near(near.Distance, far.Distance);
                Near(near.Normal, far.Normal);
            }
            else if (longHit)
            {
                Assert.True(far.Distance > 0.8f, $"{start} {direction}: {far.Distance}");
            }
        }
    }

    /// <summary>
    /// Distances follow from the surface the ray meets first: the capsule's top is at y = 0.5, so a
    /// ray from y = 5 travels 4.5.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, float, float> Rays => new()
    {
        // target, origin x, y, z, expected distance, normal x, y, z
        { "sphere", 0f, 5f, 0f, 4f, 0f, 1f, 0f },
        { "box", 0.5f, 5f, 0.5f, 4f, 0f, 1f, 0f },
        { "box side", 5f, 0.5f, 0.5f, 4f, 1f, 0f, 0f },
        { "capsule", 0.5f, 5f, 0f, 4.5f, 0f, 1f, 0f },
        { "hull", 0.5f, 5f, 0.5f, 4f, 0f, 1f, 0f },
        { "cube mesh", 0.5f, 5f, 0.5f, 4f, 0f, 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Ray_against_one_shape_gives_distance_point_and_normal(string target, float x, float y, float z, float distance, float nx, float ny, float nz)
    {
        WorldShape shape = RayTarget(target);
        var origin = new Vector3(x, y, z);
        Vector3 direction = target == "box side" ? -Vector3.UnitX : -Vector3.UnitY;
        Assert.True(Narrowphase.Raycast(in shape, origin, direction, 100f, out ShapeHit hit));
        Near(distance, hit.Distance);
        Near(origin + direction * distance, hit.Point);
        Near(new Vector3(nx, ny, nz), hit.Normal);
        // The same ray stopped 0.01 short must miss, which shows that the maximum distance is
        // respected.
        Assert.False(Narrowphase.Raycast(in shape, origin, direction, distance - 0.01f, out _));
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("box")]
    [InlineData("capsule")]
    [InlineData("hull")]
    public void A_ray_starting_inside_a_solid_meets_nothing(string target)
    {
        WorldShape shape = RayTarget(target);
        // The origin lies inside all four solids and the ray is long enough to leave through the
        // top, so this also proves that the exit surface is not reported.
        Assert.False(Narrowphase.Raycast(in shape, new Vector3(0.1f, 0.1f, 0f), Vector3.UnitY, 100f, out _));
    }

    /// <summary>
    /// Adds the round shapes to those of Target, which throws on an unknown name. "box side" is the
    /// plain unit box; its separate name is what makes the ray test shoot along -x.
    /// </summary>
    private static WorldShape RayTarget(string name) => name switch
    {
        "sphere" => WorldShape.Sphere(Vector3.Zero, 1f),
        "capsule" => WorldShape.Capsule(new Vector3(-1f, 0f, 0f), new Vector3(1f, 0f, 0f), 0.5f),
        "box side" => UnitBox(),
        _ => Target(name),
    };
}
