/*
 * Checks the arithmetic of Bounds, an axis-aligned box given by centre and full size: moving it
 * through a matrix, growing it and asking whether it holds a point.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Platform.Tests;

public sealed class BoundsTests
{
    [Fact]
    public void Transformed_bounds_enclose_the_moved_turned_and_scaled_box()
    {
        var box = new Bounds(new Vector3(1f, 0f, 0f), new Vector3(2f, 4f, 6f));
        Matrix4x4 m = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateFromQuaternion(Quat.Euler(0f, 90f, 0f)) * Matrix4x4.CreateTranslation(10f, 0f, 0f);
        Bounds moved = box.Transformed(m);
        // Yaw 90 takes +x to -z: the centre (2, 0, 0) after scaling goes to (0, 0, -2), then moves by 10 in x.
        Assert.True(Vector3.Distance(new Vector3(10f, 0f, -2f), moved.Center) < 1e-4f, $"{moved.Center}");
        // Scaling makes the size (4, 8, 12), and the quarter turn swaps x and z, giving (12, 8,
        // 4).
        Assert.True(Vector3.Distance(new Vector3(12f, 8f, 4f), moved.Size) < 1e-4f, $"{moved.Size}");
    }

    [Fact]
    public void Encapsulating_grows_to_hold_points_and_boxes()
    {
        var bounds = new Bounds(Vector3.Zero, Vector3.One);
        bounds.Encapsulate(new Vector3(2f, 0f, 0f));
        bounds.Encapsulate(new Bounds(new Vector3(0f, -3f, 0f), Vector3.One));
        // The unit box starts at -0.5 to 0.5 on each axis. The point pushes the x maximum to 2,
        // and the second box, from -3.5 to -2.5 in y, lowers the y minimum.
        Assert.Equal(new Vector3(-0.5f, -3.5f, -0.5f), bounds.Min);
        Assert.Equal(new Vector3(2f, 0.5f, 0.5f), bounds.Max);
        Assert.True(bounds.Contains(new Vector3(1f, -2f, 0f)));
        Assert.False(bounds.Contains(new Vector3(1f, 1f, 0f)));
    }
}
