/*
 * Measures RobotPath on straight splines 10 long, where each expected distance can be worked out
 * by hand. Straight builds a spline from two nodes and Path puts the given splines into a
 * RobotPath, so a test needs only a query point. The last test passes no splines and pins the
 * values a caller gets when IsValid is false.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The robot path: distances to its end, the way forward, and a course without splines.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class RobotPathTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    // A straight spline along z from z0 to z0 + 10 at the given x.
    private static CatmullRomTransformSpline Straight(float x, float z0)
    {
        var root = new SceneObject("spline");
        var spline = root.AddComponent<CatmullRomTransformSpline>();
        foreach (float z in new[] { z0, z0 + 10f })
        {
            var node = new SceneObject("node", root.Transform);
            node.Transform.Position = new Vector3(x, 0f, z);
            node.Transform.Rotation = Quat.Euler(0f, 90f, 0f);
            node.Transform.LocalScale = new Vector3(10f, 1f, 1f);
        }
        // The data is built only after both nodes are placed, since it is computed from them.
        spline.BuildData();
        return spline;
    }

    private static RobotPath Path(params CatmullRomTransformSpline[] splines)
    {
        RobotPath path = new SceneObject("path").AddComponent<RobotPath>();
        // Clearing first leaves exactly the given splines, in order, and none for an empty call.
        path.splines.Clear();
        path.splines.AddRange(splines);
        return path;
    }

    [Fact]
    public void A_point_nearer_the_second_spline_is_measured_on_it_alone()
    {
        RobotPath path = Path(Straight(0f, 0f), Straight(20f, 0f));
        // The nearest point is (20, 0, 7.5), which leaves 10 - 7.5 = 2.5 to the end. The
        // normalised value is the share still to go, 2.5 / 10 = 0.25; counting both splines would
        // halve it.
        float distance = path.GetDistanceFromEndOnPath(new Vector3(19f, 0f, 7.5f), out Vector3 nearest, out float normalised);
        Assert.Equal(2.5f, distance, 1);
        Assert.Equal(0.25f, normalised, 2);
        Assert.Equal(20f, nearest.X, 3);
        Assert.Equal(1f, path.GetDistanceToPath(new Vector3(19f, 0f, 7.5f)), 3);
        // The approximate distance also counts the way to the path: 1 + 2.5 = 3.5.
        Assert.Equal(3.5f, path.GetApproximateDistanceFromEnd(new Vector3(19f, 0f, 7.5f)), 1);
    }

    [Fact]
    public void The_forward_location_past_the_end_is_the_end_and_the_direction_points_along_the_spline()
    {
        RobotPath path = Path(Straight(0f, 0f));
        // Only 2 of the 50 are left on the path, so the result is held at z 10; from z 4 a step of
        // 2 gives z 6.
        Vector3 end = path.GetForwardLocation(new Vector3(0f, 0f, 8f), 50f);
        Assert.Equal(10f, end.Z, 3);
        Assert.Equal(6f, path.GetForwardLocation(new Vector3(0f, 0f, 4f), 2f).Z, 1);
        Assert.True(Vector3.Dot(path.GetForwardDirection(new Vector3(0f, 0f, 5f)), Vector3.UnitZ) > 0.99f);
    }

    [Fact]
    public void Without_a_spline_the_distance_is_0_normalised_minus_1_and_forward_is_zero()
    {
        RobotPath path = Path();
        Assert.False(path.IsValid);
        var point = new Vector3(3f, 1f, 2f);
        // A distance of 0 alone would look like standing at the end, so the normalised -1 tells a
        // missing path apart.
        Assert.Equal(0f, path.GetDistanceFromEndOnPath(point, out Vector3 nearest, out float normalised));
        Assert.Equal((Vector3.Zero, -1f), (nearest, normalised));
        Assert.Equal(Vector3.Zero, path.GetForwardDirection(point));
        // With nothing to follow, the forward location is the query point itself.
        Assert.Equal(point, path.GetForwardLocation(point, 5f));
    }
}
