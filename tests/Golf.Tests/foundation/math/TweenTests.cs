/*
 * Checks FloatLinearTween, which moves a stored value toward a target by speed * scale * time
 * since its last move. Most tests pass the time as the last argument and so need no clock; the
 * first one leaves it out and drives the real and game clocks through HeadlessHost. That clock is
 * static state, so the class joins a shared collection, whose tests do not run in parallel with
 * each other.
 */
using Golf.Platform;

namespace Golf.Tests;

[Collection(SceneRuntimeCollection.Name)]
public class TweenTests
{
    [Fact]
    public void The_game_clock_is_slowed_by_the_time_scale_and_the_real_clock_is_not()
    {
        using var host = new HeadlessHost();
        host.Step(0.1);
        var scaled = new FloatLinearTween(0f, 1f);
        var unscaled = new FloatLinearTween(0f, 1f) { unscaledTime = true };
        // The initializer sets unscaledTime only after the constructor has run, so the start is
        // stamped again, now from the real clock.
        unscaled.SetInstantly(0f);
        Time.TimeScale = 0.5f;
        try
        {
            host.Step(0.2);
            Assert.Equal(0.1f, scaled.GetValue(1f, 1f), 4);
            Assert.Equal(0.2f, unscaled.GetValue(1f, 1f), 4);

            scaled.Delay(0.2f);
            host.Step(0.2); // 0.1 s of game time: still held
            Assert.Equal(0.1f, scaled.GetValue(1f, 1f), 4);
            host.Step(0.3); // the hold is over: the whole 0.25 s since the last move counts
            Assert.Equal(0.35f, scaled.GetValue(1f, 1f), 4);
        }
        finally
        {
            // The time scale is static and would slow later tests if an assertion above failed.
            Time.TimeScale = 1f;
        }
    }

    [Fact]
    public void The_value_moves_at_its_speed_and_stops_at_the_target()
    {
        var tween = new FloatLinearTween();
        // The default speed is 5 per second: 0.1 s moves the value by 0.5.
        Assert.Equal(0.5f, tween.GetValue(1f, 1f, 0.1f));
        Assert.Equal(1f, tween.GetValue(1f, 1f, 0.3f));
        Assert.Equal(1f, tween.GetValue(1f, 1f, 0.8f));
        Assert.Equal(0f, tween.GetValue(0f, 1f, 1.1f)); // down, capped at the target
    }

    [Fact]
    public void The_scale_multiplies_the_step()
    {
        var tween = new FloatLinearTween();
        // A scale of 0 moves nothing but still stamps the time. Otherwise the next call would
        // count 10.1 s instead of 0.1 s and land on 1.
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
        tween.Delay(0.5f, 1f);
        Assert.Equal(0f, tween.GetValue(1f, 1f, 1.2f));
        // Reads during the hold do not stamp the time, so the count still starts at 1.
        Assert.Equal(0f, tween.GetValue(1f, 1f, 1.49f));
        Assert.Equal(0.6f, tween.GetValue(1f, 1f, 1.6f), 5); // the whole 0.6 s since the last move
        Assert.Equal(0.7f, tween.GetValue(1f, 1f, 1.7f), 5);
    }

    [Fact]
    public void A_shorter_delay_does_not_cut_a_longer_one_short()
    {
        var tween = new FloatLinearTween();
        tween.Delay(0.5f, 0f);
        tween.Delay(0.2f, 0.1f); // 0.4 s were left
        // The remaining 0.4 s is now counted from 0.1, so the hold still ends at 0.5.
        Assert.Equal(0.4f, tween.delayDuration, 5);
        Assert.Equal(0f, tween.GetValue(1f, 1f, 0.45f));
        Assert.Equal(1f, tween.GetValue(1f, 1f, 0.55f));

        tween.Delay(0.3f, 1f); // the old delay has run out: the new one holds
        Assert.Equal(0.3f, tween.delayDuration);
    }

    [Fact]
    public void The_hit_pose_sets_at_once_then_eases_back_after_the_hold()
    {
        var tween = new FloatLinearTween(0f, 2f);
        tween.Delay(0.25f, 3f);
        // Setting the value during the hold works at once and does not cancel it. The hold ends at
        // 3.25, and at 3.3 the 0.3 s since the set count at speed 2: 1 - 0.6 = 0.4.
        tween.SetInstantly(1f, 3f);
        Assert.Equal(1f, tween.GetValue(0f, 1f, 3.2f));
        Assert.Equal(0.4f, tween.GetValue(0f, 1f, 3.3f), 5);
        Assert.Equal(0f, tween.GetValue(0f, 1f, 4f));
    }
}
