/*
 * Checks FloatLinearTween, which moves a value towards a target at constant speed, and
 * DiscreteHysteresis, which turns a smoothed signal into a switch with two thresholds. Callers
 * pass the current time in, so no clock or host is needed, but the calls must run in time order
 * because the tween measures its step from the last move. The expected numbers follow from speed,
 * scale and elapsed time.
 */
namespace Golf.Tests;

public class TweenTests
{
    [Fact]
    public void The_value_moves_at_its_speed_and_stops_at_the_target()
    {
        // A new tween starts at value 0 and time 0 with speed 5, so 0.1 s gives 0.5. The next 0.2
        // s would add 1.0 and is capped at the target 1.
        var tween = new FloatLinearTween();
        Assert.Equal(0.5f, tween.GetValue(1f, 1f, 0.1f));
        Assert.Equal(1f, tween.GetValue(1f, 1f, 0.3f));
        Assert.Equal(1f, tween.GetValue(1f, 1f, 0.8f));
        Assert.Equal(0f, tween.GetValue(0f, 1f, 1.1f)); // down, capped at the target
    }

    [Fact]
    public void The_scale_multiplies_the_step()
    {
        var tween = new FloatLinearTween();
        // A scale of 0 keeps the value but still uses up the time, so the next step covers only
        // 0.1 s: 0.1 * 5 * 0.5 = 0.25.
        Assert.Equal(0f, tween.GetValue(1f, 0f, 10f));
        Assert.Equal(0.25f, tween.GetValue(1f, 0.5f, 10.1f), 5);
        // A negative scale moves away from the target, without limit.
        Assert.Equal(-4.75f, tween.GetValue(1f, -1f, 11.1f), 5);
        Assert.Equal(-9.75f, tween.GetValue(1f, -1f, 12.1f), 5);
    }

    [Fact]
    public void A_delay_holds_the_value_and_the_held_time_counts_afterwards()
    {
        var tween = new FloatLinearTween { speed = 1f };
        tween.SetInstantly(0f, 1f);
        // The hold lasts until 1.5, so 1.49 is still inside it and 1.6 is past it.
        tween.Delay(0.5f, 1f);
        Assert.Equal(0f, tween.GetValue(1f, 1f, 1.2f));
        Assert.Equal(0f, tween.GetValue(1f, 1f, 1.49f));
        Assert.Equal(0.6f, tween.GetValue(1f, 1f, 1.6f), 5); // the whole 0.6 s since the last move
        // The held time is counted once; from here the step is the plain 0.1 s again.
        Assert.Equal(0.7f, tween.GetValue(1f, 1f, 1.7f), 5);
    }

    [Fact]
    public void A_shorter_delay_does_not_cut_a_longer_one_short()
    {
        var tween = new FloatLinearTween();
        tween.Delay(0.5f, 0f);
        tween.Delay(0.2f, 0.1f); // 0.4 s were left
        Assert.Equal(0.4f, tween.delayDuration, 5);
        Assert.Equal(0f, tween.GetValue(1f, 1f, 0.45f));
        // The first delay still ends at 0.5, so at 0.55 the value is free and reaches the target.
        Assert.Equal(1f, tween.GetValue(1f, 1f, 0.55f));

        tween.Delay(0.3f, 1f); // the old delay has run out: the new one holds
        Assert.Equal(0.3f, tween.delayDuration);
    }

    [Fact]
    public void The_hit_pose_sets_at_once_then_eases_back_after_the_hold()
    {
        // Starts at value 0 with speed 2.
        var tween = new FloatLinearTween(0f, 2f);
        tween.Delay(0.25f, 3f);
        // Setting the value must not cancel the delay, which runs until 3.25. At 3.3 the 0.3 s
        // since the set count in full: 1 - 0.3 * 2 = 0.4.
        tween.SetInstantly(1f, 3f);
        Assert.Equal(1f, tween.GetValue(0f, 1f, 3.2f));
        Assert.Equal(0.4f, tween.GetValue(0f, 1f, 3.3f), 5);
        Assert.Equal(0f, tween.GetValue(0f, 1f, 4f));
    }

    [Fact]
    public void Hysteresis_switches_only_across_the_whole_band()
    {
        var hysteresis = new DiscreteHysteresis(0.3f, 0.7f);
        // Each update moves the value a tenth of the way to the input. After 11 updates it is 1 -
        // 0.9^11 = 0.686, just under the upper threshold of 0.7.
        for (int i = 1; i < 12; i++) Assert.False(hysteresis.Update(1f), $"update {i}");
        Assert.True(hysteresis.Update(1f)); // 1 - 0.9^12 = 0.718
        Assert.Equal(1f - MathF.Pow(0.9f, 12f), hysteresis.value, 5);

        // After 8 updates it is 0.718 * 0.9^8 = 0.309, still above the lower threshold of 0.3.
        for (int i = 1; i < 9; i++) Assert.True(hysteresis.Update(0f), $"update {i}");
        Assert.False(hysteresis.Update(0f)); // 0.718 * 0.9^9 = 0.278
        Assert.False(hysteresis.Update(0.5f));
    }

    [Fact]
    public void A_value_exactly_on_a_threshold_never_switches()
    {
        // A filter of 1 makes the value follow the input at once, so the inputs meet the
        // thresholds exactly. Equality changes neither state: 0.5 leaves false as false and true
        // as true.
        var hysteresis = new DiscreteHysteresis(0.5f, 0.5f) { filter = 1f };
        Assert.False(hysteresis.Update(0.5f));
        Assert.True(hysteresis.Update(0.75f));
        Assert.True(hysteresis.Update(0.5f));
        Assert.False(hysteresis.Update(0.25f));
    }
}
