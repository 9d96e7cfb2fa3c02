/*
 * Pins down how AnimationCurve evaluates between its keys, outside them and in degenerate cases,
 * and how its key list behaves when edited. Most expected numbers come from the three-key Hill
 * curve, which spans times 0 to 3, so wrapped times can be worked out by hand with a period of 3
 * for Loop and 6 for PingPong. Keyframe takes time, value, incoming tangent and outgoing tangent,
 * in that order.
 */
using Golf.Platform;

namespace Golf.Platform.Tests;

public class AnimationCurveTests
{
    private const float Tolerance = 1e-5f;

    // A rise from 0 to 10 over 0..2 with flat ends, then a fall to 4 at 3.
    private static AnimationCurve Hill() => new(
        new Keyframe(0f, 0f, 0f, 0f),
        new Keyframe(2f, 10f, 0f, 0f),
        new Keyframe(3f, 4f, -6f, -6f));

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2f, 10f)]
    [InlineData(3f, 4f)]
    [InlineData(1f, 5f)]         // flat tangents: the midpoint of a smoothstep
    [InlineData(0.5f, 1.5625f)]  // 10 * (3u² - 2u³) at u = 0.25
    [InlineData(2.5f, 7.75f)]    // u = 0.5: 0.5·10 + 0.5·4 + (-0.125)·1·(-6)
    public void Evaluates_through_the_keys_and_between_them(float time, float expected) =>
        Assert.Equal(expected, Hill().Evaluate(time), Tolerance);

    [Fact]
    public void Tangents_shape_a_segment_as_a_cubic_Hermite()
    {
        var curve = new AnimationCurve(new Keyframe(1f, 2f, 0f, 4f), new Keyframe(3f, 0f, -1f, 0f));
        // The step of 0.125 is exact in floating point, so t reaches 3 without drift and both end
        // keys are among the samples.
        for (float t = 1f; t <= 3f; t += 0.125f)
        {
            float u = (t - 1f) / 2f;
            // Tangents are slopes per unit of time, so each is multiplied by the segment's length
            // of 2. The term for the end value is left out because that value is 0. At t = 2, u is
            // 0.5 and the sum is 1 + 1 + 0.25 = 2.25.
            float expected = (2 * u * u * u - 3 * u * u + 1) * 2f + (u * u * u - 2 * u * u + u) * 2f * 4f +
                             (u * u * u - u * u) * 2f * -1f;
            Assert.Equal(expected, curve.Evaluate(t), Tolerance);
        }
    }

    [Fact]
    public void A_linear_curve_is_a_straight_line_and_a_constant_curve_is_flat()
    {
        AnimationCurve line = AnimationCurve.Linear(-1f, -33f, 1f, 33f);
        // The slope is 66 / 2 = 33, so time 0.5 gives 16.5 and -0.25 gives -8.25.
        Assert.Equal(16.5f, line.Evaluate(0.5f), Tolerance);
        Assert.Equal(-8.25f, line.Evaluate(-0.25f), Tolerance);
        Assert.Equal(1f, AnimationCurve.Constant(0f, 30f, 1f).Evaluate(17f), Tolerance);
    }

    [Theory]
    [InlineData(WrapMode.Clamp, -1f, 0f)]
    [InlineData(WrapMode.Clamp, -50f, 0f)]
    [InlineData(WrapMode.Loop, -1f, 10f)]      // -1 wraps to 2
    [InlineData(WrapMode.Loop, -2.5f, 1.5625f)] // -2.5 wraps to 0.5
    [InlineData(WrapMode.PingPong, -1f, 5f)]   // -1 reflects to 1
    [InlineData(WrapMode.PingPong, -3.5f, 7.75f)] // -3.5 reflects to 2.5
    public void Before_the_first_key_the_pre_wrap_mode_decides(WrapMode mode, float time, float expected)
    {
        AnimationCurve curve = Hill();
        curve.PreWrapMode = mode;
        // The other end is held at Clamp, so a result can come only from the pre-wrap mode. For
        // PingPong at -3.5, the time mirrors to 3.5, which is 0.5 past the end and so folds back
        // to 2.5.
        curve.PostWrapMode = WrapMode.Clamp;
        Assert.Equal(expected, curve.Evaluate(time), Tolerance);
    }

    [Theory]
    [InlineData(WrapMode.Clamp, 4f, 4f)]
    [InlineData(WrapMode.Clamp, 1000f, 4f)]
    [InlineData(WrapMode.Loop, 3.5f, 1.5625f)]  // 3.5 wraps to 0.5
    [InlineData(WrapMode.Loop, 8f, 10f)]        // 8 wraps to 2
    [InlineData(WrapMode.PingPong, 3.5f, 7.75f)] // 3.5 reflects to 2.5
    [InlineData(WrapMode.PingPong, 5f, 5f)]      // 5 reflects to 1
    [InlineData(WrapMode.PingPong, 6.5f, 1.5625f)] // 6.5 is 0.5 into the second forward pass
    public void After_the_last_key_the_post_wrap_mode_decides(WrapMode mode, float time, float expected)
    {
        AnimationCurve curve = Hill();
        curve.PostWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(time), Tolerance);
    }

    [Fact]
    public void Curves_without_a_span_answer_their_only_value()
    {
        // With no keys the value is 0. With one key there is no length to wrap by, so Loop and
        // PingPong must give the key's value too.
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
        var single = new AnimationCurve(new Keyframe(2f, 7f)) { PreWrapMode = WrapMode.Loop, PostWrapMode = WrapMode.PingPong };
        Assert.Equal(7f, single.Evaluate(-10f));
        Assert.Equal(7f, single.Evaluate(2f));
        Assert.Equal(7f, single.Evaluate(10f));
    }

    [Fact]
    public void An_infinite_tangent_makes_a_step()
    {
        // The cubic formula would give an infinite value here. Instead the segment holds the first
        // key's value right up to the next key's time, where it jumps to 5.
        var curve = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(5f, curve.Evaluate(1f));
    }

    [Fact]
    public void Keys_stay_sorted_through_adds_and_removes_and_the_last_key_time_follows()
    {
        // The keys are given in reverse order, and the constructor sorts them.
        var curve = new AnimationCurve(new Keyframe(2f, 1f), new Keyframe(0f, 0f));
        Assert.Equal([0f, 2f], curve.Keys.ToArray().Select(k => k.Time));
        // AddKey returns the index at which the key lands after sorting: 1 for a time between 0
        // and 2, and 3 for one beyond the end.
        Assert.Equal(1, curve.AddKey(1f, 9f));
        Assert.Equal(3, curve.AddKey(5f, 3f));
        Assert.Equal(5f, curve.LastKeyTime);
        Assert.Equal(9f, curve.Evaluate(1f));

        curve.RemoveKey(3);
        Assert.Equal(2f, curve.LastKeyTime);
        Assert.Equal(3, curve.Length);

        curve.ClearKeys();
        Assert.Equal(0, curve.Length);
        // An empty curve reports 0 as its last key time and does not throw.
        Assert.Equal(0f, curve.LastKeyTime);
    }

    [Fact]
    public void A_clone_is_independent()
    {
        AnimationCurve curve = Hill();
        curve.PostWrapMode = WrapMode.Loop;
        AnimationCurve copy = curve.Clone();
        // Added after the copy was made, so a key list shared by the two would show up as a length
        // of 4.
        curve.AddKey(10f, 100f);
        Assert.Equal(3, copy.Length);
        Assert.Equal(WrapMode.Loop, copy.PostWrapMode);
    }
}
