/*
 * Pins down the conventions of the Quat and VectorMath helpers: angles in degrees, a left-handed
 * reading of axes, and defined answers for degenerate input such as zero or opposite vectors. Most
 * checks rotate a known vector and compare the result by distance; others compare two rotations by
 * the angle between them, since different numbers can describe the same rotation.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Platform.Tests;

public class QuatTests
{
    /// <summary>
    /// A NaN component makes the distance NaN, the comparison false and the check fail.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Each row holds three Euler angles, the vector to turn and the expected result. In the last
    /// row the roll takes +x to +y, which the yaw then leaves alone; yaw first would have given -z.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]   // yaw turns +z toward +x
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]  // pitch down turns +z toward -y
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]   // roll turns +x toward +y
    [InlineData(0f, 90f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]  // z is applied before y
    public void Euler_rotates_axes_in_the_left_handed_convention(
        float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez) =>
        Near(new Vector3(ex, ey, ez), Quat.Rotate(Quat.Euler(x, y, z), new Vector3(vx, vy, vz)));

    [Fact]
    public void EulerAngles_round_trips_through_Euler()
    {
        var random = new Random(7);
        for (int i = 0; i < 500; i++)
        {
            // Pitch stays within 85 degrees of level because at 90 yaw and roll turn about the
            // same axis and cannot be told apart.
            var angles = new Vector3(random.NextSingle() * 170f - 85f, random.NextSingle() * 720f - 360f,
                random.NextSingle() * 720f - 360f);
            Quaternion q = Quat.Euler(angles);
            // Rotations are compared, not angles: a yaw of 270 may come back as -90.
            Quaternion back = Quat.Euler(Quat.EulerAngles(q));
            Assert.True(Quat.Angle(q, back) < 0.05f, $"{angles} -> {Quat.EulerAngles(q)}");
        }
    }

    [Fact]
    public void LookRotation_maps_local_axes_to_forward_and_up()
    {
        Quaternion q = Quat.LookRotation(new Vector3(1f, 0f, 0f), Vector3.UnitY);
        Near(Vector3.UnitX, Quat.Forward(q));
        Near(Vector3.UnitY, Quat.Up(q));
        Near(-Vector3.UnitZ, Quat.Right(q)); // looking along +x, the right hand points to -z

        // This forward is neither of unit length nor at right angles to the up hint. Forward must
        // be met exactly, while up only has to lean toward the hint.
        Quaternion tilted = Quat.LookRotation(new Vector3(0f, 1f, 1f), Vector3.UnitY);
        Near(Vector3.Normalize(new Vector3(0f, 1f, 1f)), Quat.Forward(tilted));
        Assert.True(Vector3.Dot(Quat.Up(tilted), Vector3.UnitY) > 0f);

        // With forward along the up hint no sideways axis follows from the two, yet forward must
        // still be honoured.
        Near(Vector3.UnitY, Quat.Forward(Quat.LookRotation(Vector3.UnitY, Vector3.UnitY)));
        Assert.Equal(Quaternion.Identity, Quat.LookRotation(Vector3.Zero, Vector3.UnitY));
    }

    [Fact]
    public void Slerp_takes_the_shorter_arc_and_clamps()
    {
        Quaternion a = Quat.Euler(0f, 10f, 0f);
        Quaternion b = -Quat.Euler(0f, 50f, 0f); // the same rotation, on the far hemisphere
        // Halfway from 10 to 50 degrees is 30; the long way round would pass through 210.
        Assert.True(Quat.Angle(Quat.Euler(0f, 30f, 0f), Quat.Slerp(a, b, 0.5f)) < 0.01f);
        // A factor of 2 is cut to 1 and ends on b, where extrapolation would reach 90 degrees.
        Assert.True(Quat.Angle(b, Quat.Slerp(a, b, 2f)) < 0.01f);
    }

    [Fact]
    public void FromToRotation_handles_opposite_directions()
    {
        // Opposite vectors have a zero cross product and so give no axis. Any perpendicular one
        // will do, so only the turned vector is checked.
        Near(-Vector3.UnitZ, Quat.Rotate(Quat.FromToRotation(Vector3.UnitZ, -Vector3.UnitZ), Vector3.UnitZ));
        Near(Vector3.UnitX, Quat.Rotate(Quat.FromToRotation(Vector3.UnitY, Vector3.UnitX), Vector3.UnitY));
    }

    [Fact]
    public void SignedAngle_is_positive_for_a_clockwise_turn_seen_from_above()
    {
        Assert.Equal(90f, VectorMath.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
        Assert.Equal(-90f, VectorMath.SignedAngle(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), 3);
        // A vector this short counts as having no direction and gives zero, not a unit vector.
        Assert.Equal(Vector3.Zero, VectorMath.Normalized(new Vector3(1e-6f, 0f, 0f)));
    }

    [Theory]
    [InlineData(30f, 0f, 1f, 0f)]
    [InlineData(200f, 1f, 0f, 1f)] // beyond a half turn: 200, not -160
    [InlineData(90f, 0f, 0f, -1f)]
    public void ToAngleAxis_gives_back_the_angle_and_unit_axis_of_AngleAxis(float degrees, float x, float y, float z)
    {
        Vector3 axis = Vector3.Normalize(new Vector3(x, y, z));
        Quat.ToAngleAxis(Quat.AngleAxis(degrees, axis) * 2f, out float angle, out Vector3 unit); // length does not matter
        Assert.Equal(degrees, angle, 2);
        Near(axis, unit);

        // No turn has no axis of its own, so +x is the agreed answer.
        Quat.ToAngleAxis(Quaternion.Identity, out angle, out unit);
        Assert.Equal(0f, angle);
        Assert.Equal(Vector3.UnitX, unit);
    }
}
