/*
 * Edits a path through its points and checks the control points that result. GetPoint, SetPoint
 * and AddPointAt work with world positions, with handles as offsets from them, while path.points
 * holds positions local to the object. Point i sits at index 3 * i in that array, with its leading
 * handle just before it and its trailing handle just after.
 */
using System.Numerics;

namespace Golf.Platform.Tests;

/// <summary>A Bézier path edited as designer's points: positions, two handles and a handle style each.</summary>
public sealed class BezierPathPointTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Places the object away from the origin where a test needs to tell local from world
    /// coordinates.
    /// </summary>
    private static BezierPath Path(Vector3 at)
    {
        BezierPath path = new SceneObject("path").AddComponent<BezierPath>();
        path.Transform.Position = at;
        return path;
    }

    [Fact]
    public void Added_points_end_segments_whose_control_points_are_the_handles_in_world_space()
    {
        BezierPath path = Path(new Vector3(1f, 0f, 0f));
        Assert.Equal(0, path.AddPointAt(new Vector3(1f, 0f, 0f)));
        Assert.Equal(1, path.PointCount);
        // With a single point there is no segment, and the path answers with that point.
        Assert.Equal(new Vector3(1f, 0f, 0f), path.GetPointAt(0.5f));
        Assert.Equal(1, path.AddPointAt(new Vector3(5f, 0f, 0f)));
        Assert.Equal(2, path.PointCount);
        // No handles yet: a straight segment, points spread by length.
        Assert.Equal(3f, path.GetPointAt(0.5f).X, 3);
        // Handles are offsets, so the end point's handle is at (5, 4, 0) in the world and, less
        // the object's x of 1, at (4, 4, 0) in the array. Halfway, the cubic gives local x = (3 *
        // 4 + 4) / 8 = 2, hence world x 3, and y = (3 * 4 + 3 * 4) / 8 = 3.
        path.SetPoint(0, new BezierPoint(new Vector3(1f, 0f, 0f), Vector3.Zero, new Vector3(0f, 4f, 0f), BezierHandleStyle.Broken));
        path.SetPoint(1, new BezierPoint(new Vector3(5f, 0f, 0f), new Vector3(0f, 4f, 0f), Vector3.Zero, BezierHandleStyle.Broken));
        // Local control points, the object standing at x = 1.
        Assert.Equal([new(0, 0, 0), new(0, 4, 0), new(4, 4, 0), new(4, 0, 0)], path.points);
        Assert.Equal(3f, path.GetPointAt(0.5f).X, 3);
        Assert.Equal(3f, path.GetPointAt(0.5f).Y, 3);
        BezierPoint end = path.GetPoint(1);
        Assert.Equal((new Vector3(5f, 0f, 0f), new Vector3(0f, 4f, 0f), BezierHandleStyle.Broken), (end.position, end.handle1, end.handleStyle));
        // A third point continues from the last one's trailing handle.
        path.SetPoint(1, end with { handle2 = new Vector3(1f, 0f, 0f) });
        path.AddPointAt(new Vector3(9f, 0f, 0f));
        // Index 4 is the trailing handle of point 1: local (4, 0, 0) plus the offset (1, 0, 0).
        Assert.Equal(new Vector3(5f, 0f, 0f), path.points[4]);
        Assert.Equal(3, path.PointCount);
    }

    [Theory]
    [InlineData(BezierHandleStyle.Connected, -2f, 0f)]
    [InlineData(BezierHandleStyle.Broken, 0f, 3f)]
    [InlineData(BezierHandleStyle.None, 0f, 0f)]
    public void The_handle_style_decides_the_second_handle(BezierHandleStyle style, float secondX, float secondY)
    {
        BezierPath path = Path(Vector3.Zero);
        path.AddPointAt(new Vector3(-4f, 0f, 0f));
        path.AddPointAt(Vector3.Zero);
        path.AddPointAt(new Vector3(4f, 0f, 0f));
        // Both handles are given, and the style settles what becomes of the second: Connected
        // replaces it with the mirror of the first, (-2, 0, 0), Broken keeps (0, 3, 0), and None
        // reduces it to zero.
        path.SetPoint(1, new BezierPoint(Vector3.Zero, new Vector3(2f, 0f, 0f), new Vector3(0f, 3f, 0f), style));
        BezierPoint middle = path.GetPoint(1);
        Assert.Equal(new Vector3(secondX, secondY, 0f), middle.handle2);
        Assert.Equal(style, middle.handleStyle);
        Assert.Equal(middle.handle2, path.points[4] - path.points[3]);
    }

    [Fact]
    public void A_point_outside_the_path_is_refused()
    {
        BezierPath path = Path(Vector3.Zero);
        path.AddPointAt(Vector3.Zero);
        // The path holds one point, so index 1 is just past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => path.GetPoint(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => path.SetPoint(-1, default));
    }
}
