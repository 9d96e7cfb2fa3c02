using System.Numerics;
using Golf.Platform;
using static Golf.Platform.Tests.Fixtures;

namespace Golf.Platform.Tests;

public class OverlapTests
{
    public static TheoryData<string, float, float, float, bool> SphereNearEdges => new()
    {
        // target, sphere centre (radius 0.5), overlaps
        { "box", 1.28f, 1.28f, 1.28f, true },   // 0.485 from the corner
        { "box", 1.3f, 1.3f, 1.3f, false },     // 0.520 from the corner
        { "box", 1.35f, 1.35f, 0f, true },      // 0.495 from the top edge
        { "box", 1.36f, 1.36f, 0f, false },     // 0.509 from the top edge
        { "hull", 1.28f, 1.28f, 1.28f, true },
        { "hull", 1.3f, 1.3f, 1.3f, false },
        { "cube mesh", 1.28f, 1.28f, 1.28f, true },
        { "cube mesh", 1.3f, 1.3f, 1.3f, false },
        { "cube mesh", 0f, 0f, 0f, false },     // a mesh is a surface: deep inside touches nothing
        { "ground", 2.3f, 1.3f, 0f, true },     // 0.424 from the ground's outer edge (x = 2, y = 1)
        { "ground", 2.4f, 1.4f, 0f, false },    // 0.566 from it
        { "ground", 0f, 0.6f, 0f, true },       // under the surface: overlap is two-sided
    };

    [Theory]
    [MemberData(nameof(SphereNearEdges))]
    public void Sphere_overlap_near_edges_and_corners(string target, float x, float y, float z, bool overlaps)
    {
        WorldShape shape = Target(target);
        Assert.Equal(overlaps, Narrowphase.OverlapSphere(in shape, new Vector3(x, y, z), 0.5f));
    }

    public static TheoryData<string, float, float, bool> BoxNearCorners => new()
    {
        // A box of half size 0.5 turned 45 degrees about y, its side corner pointing along +x at
        // x = centre + 0.707, beside a target whose side is x = 1.
        { "box", 1.70f, 0f, true },
        { "box", 1.72f, 0f, false },
        { "hull", 1.70f, 0f, true },
        { "hull", 1.72f, 0f, false },
        { "cube mesh", 1.70f, 0f, true },
        { "cube mesh", 1.72f, 0f, false },
        { "box", 1.70f, 1.45f, true },          // near the top edge, bottom face at 0.95 below its top
        { "box", 1.70f, 1.51f, false },
    };

    [Theory]
    [MemberData(nameof(BoxNearCorners))]
    public void Box_overlap_near_edges_and_corners(string target, float x, float y, bool overlaps)
    {
        WorldShape shape = Target(target);
        Quaternion turned = Quat.AngleAxis(45f, Vector3.UnitY);
        Assert.Equal(overlaps, Narrowphase.OverlapBox(in shape, new Vector3(x, y, 0f), turned, new Vector3(0.5f)));
    }

    [Theory]
    [InlineData("box", 3f, 0.5f, 0f, 1f, 0.5f, 0f)]
    [InlineData("box", 0.2f, 0.3f, 0.1f, 0.2f, 0.3f, 0.1f)]  // inside: the point itself
    [InlineData("hull", 3f, 0.5f, 0f, 1f, 0.5f, 0f)]
    [InlineData("hull", 0.2f, 0.3f, 0.1f, 0.2f, 0.3f, 0.1f)]
    [InlineData("cube mesh", 0.2f, 0.9f, 0.1f, 0.2f, 1f, 0.1f)] // a surface: the nearest face point
    [InlineData("ground", 3f, 4f, 0.5f, 2f, 1f, 0.5f)]
    public void Closest_point_on_a_shape(string target, float x, float y, float z, float ex, float ey, float ez)
    {
        WorldShape shape = Target(target);
        Near(new Vector3(ex, ey, ez), Narrowphase.ClosestPoint(in shape, new Vector3(x, y, z)));
    }

    [Fact]
    public void Closest_point_on_sphere_and_capsule()
    {
        WorldShape sphere = WorldShape.Sphere(Vector3.Zero, 1f);
        Near(new Vector3(0f, 1f, 0f), Narrowphase.ClosestPoint(in sphere, new Vector3(0f, 3f, 0f)));
        WorldShape capsule = WorldShape.Capsule(new Vector3(-1f, 0f, 0f), new Vector3(1f, 0f, 0f), 0.5f);
        Near(new Vector3(1.5f, 0f, 0f), Narrowphase.ClosestPoint(in capsule, new Vector3(4f, 0f, 0f)));
        Near(new Vector3(0.3f, 0.5f, 0f), Narrowphase.ClosestPoint(in capsule, new Vector3(0.3f, 2f, 0f)));
    }

    [Fact]
    public void Distance_iteration_agrees_with_the_closed_forms_on_random_placements()
    {
        var random = new Random(11);
        WorldShape box = UnitBox(rotation: Quat.Euler(20f, 35f, 10f));
        WorldShape hull = Hull(Cube(), rotation: Quat.Euler(20f, 35f, 10f));
        for (int i = 0; i < 300; i++)
        {
            var center = new Vector3(random.NextSingle() * 6f - 3f, random.NextSingle() * 6f - 3f, random.NextSingle() * 6f - 3f);
            float radius = 0.1f + random.NextSingle();
            Assert.Equal(Narrowphase.OverlapSphere(in box, center, radius), Narrowphase.OverlapSphere(in hull, center, radius));
            bool a = Narrowphase.Penetration(WorldShape.Sphere(center, radius), in box, out Vector3 da, out float pa);
            bool b = Narrowphase.Penetration(WorldShape.Sphere(center, radius), in hull, out Vector3 db, out float pb);
            Assert.Equal(a, b);
            if (!a) continue;
            Near(pa, pb, 1e-3f);
            Near(da, db, 2e-3f);
        }
    }
}
