/*
 * Checks the vector helpers that build rotations, by reading the axes back through Quat and
 * comparing them within a small distance. ToQuaternion and QuatFromUp differ in which input wins
 * when the two are not perpendicular.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

public class MathExtensionsTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 0f)]
    public void ToQuaternion_looks_along_forward_with_up_for_perpendicular_pairs(float fx, float fy, float fz, float ux, float uy, float uz)
    {
        var forward = new Vector3(fx, fy, fz);
        var up = new Vector3(ux, uy, uz);
        Quaternion q = forward.ToQuaternion(up);
        Near(forward, Quat.Forward(q));
        Near(up, Quat.Up(q));
    }

    [Fact]
    public void ToQuaternion_keeps_forward_and_tilts_up_in_their_plane()
    {
        // Forward and up are 45 degrees apart here, so both cannot be kept: forward must survive
        // exactly and up gives way.
        var forward = Vector3.Normalize(new Vector3(1f, 1f, 0f));
        Quaternion q = forward.ToQuaternion(Vector3.UnitY);
        Near(forward, Quat.Forward(q));
        Assert.Equal(0f, Quat.Right(q).Y, 5); // the side axis stays level
        Assert.True(Quat.Up(q).Y > 0f);
    }

    [Fact]
    public void QuatFromUp_keeps_up_exactly()
    {
        var up = Vector3.Normalize(new Vector3(0f, 1f, 1f));
        Quaternion q = up.QuatFromUp(Vector3.UnitZ);
        Near(up, Quat.Up(q));
        // Removing from the hint its part along up leaves (0, -0.5, 0.5), which normalises to this
        // forward.
        Near(Vector3.Normalize(new Vector3(0f, -1f, 1f)), Quat.Forward(q)); // forward in the plane of up and the hint

        Quaternion level = Vector3.UnitY.QuatFromUp(Vector3.UnitZ);
        Near(Vector3.UnitZ, Quat.Forward(level));
        Near(Vector3.UnitY, Quat.Up(level));
    }

    [Fact]
    public void MaxDimmension_is_the_largest_component()
    {
        // The comparison is signed: -5 has the largest magnitude, yet 3 wins.
        Assert.Equal(3f, new Vector3(1f, 3f, -5f).MaxDimmension());
        Assert.Equal(-1f, new Vector3(-1f, -3f, -5f).MaxDimmension());
    }
}
