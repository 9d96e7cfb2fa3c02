/*
 * Steps the scalar and vector SmoothDamp by hand, carrying the velocity from call to call by
 * reference, to check zero-length frames and a smooth approach.
 */
using System.Numerics;

namespace Golf.Platform.Tests;

public sealed class SmoothDampTests
{
    [Fact]
    public void A_value_resting_on_its_target_stays_there_through_a_frame_of_no_time()
    {
        // A paused game (time scale 0) steps with a zero delta; the value must not turn into NaN.
        float velocity = 0f;
        // With no distance and no time, a velocity computed as distance over time would be 0 / 0.
        float value = ScalarMath.SmoothDamp(2f, 2f, ref velocity, 0.3f, deltaTime: 0f);
        Assert.Equal((2f, 0f), (value, velocity));

        value = ScalarMath.SmoothDamp(value, 5f, ref velocity, 0.3f, deltaTime: 0.02f);
        Assert.InRange(value, 2f, 5f);
        Assert.True(velocity > 0f);

        Vector3 speed = Vector3.Zero;
        Assert.Equal(Vector3.One, VectorMath.SmoothDamp(Vector3.One, Vector3.One, ref speed, 0.3f, 0f));
        Assert.Equal(Vector3.Zero, speed);
    }

    [Fact]
    public void The_value_approaches_its_target_without_overshooting_and_stops_on_it()
    {
        float value = 0f, velocity = 0f;
        // 600 frames are ten seconds, fifty times the smoothing time, ample for settling to four
        // decimals.
        for (int i = 0; i < 600; i++)
        {
            value = ScalarMath.SmoothDamp(value, 1f, ref velocity, 0.2f, deltaTime: 1f / 60f);
            Assert.InRange(value, 0f, 1f);
        }
        Assert.Equal(1f, value, 4);
    }
}
