/*
 * Checks when a DelayedActivation counts as reached, using a bare FastComponent as the clock and
 * moving it by hand with PostSimulate. Asking IsActivated can itself change the record, since the
 * first query of a fresh one activates it and logs, so the order of queries matters.
 */
using Golf.Platform;

namespace Golf.Tests;

public sealed class DelayedActivationTests
{
    [Fact]
    public void A_fresh_record_is_activated_at_its_first_query_and_logs_once()
    {
        var clock = new FastComponent();
        var activation = new DelayedActivation();
        using var log = new LogCapture();

        Assert.True(activation.IsActivated(clock));
        Assert.True(activation.IsActivated(clock));

        Assert.Equal([("HERE DelyedActivation", LogType.Log)], log.Entries);
    }

    [Fact]
    public void A_deactivated_record_activated_with_a_delay_is_reached_only_once_the_clock_passes_it_and_stays_latched()
    {
        var clock = new FastComponent { simulationTime = 2f };
        var activation = new DelayedActivation();
        activation.Deactivate();
        Assert.False(activation.IsActivated(clock));

        activation.Activate(clock, 0.5f);
        Assert.Equal(2.5f, activation.TimeActivated);
        clock.PostSimulate(0.25f);
        Assert.False(activation.IsActivated(clock));
        clock.PostSimulate(0.25f);
        Assert.False(activation.IsActivated(clock)); // exactly at 2.5: not yet passed
        clock.PostSimulate(0.01f);
        Assert.True(activation.IsActivated(clock));
        // The record has already latched, so this call must leave the reached time at 2.5 rather
        // than move it to 12.51.
        activation.Activate(clock, 10f);
        Assert.Equal(2.5f, activation.TimeActivated);

        activation.Deactivate();
        Assert.False(activation.IsActivated(clock));
        // Infinity is the time of a deactivated record, which no clock value can pass.
        Assert.Equal(float.PositiveInfinity, activation.TimeActivated);
    }

    [Fact]
    public void Init_as_activated_is_reached_without_a_query()
    {
        var activation = new DelayedActivation();
        activation.Deactivate();
        activation.InitAsActivated();
        Assert.True(activation.isActivated);
        Assert.Equal(0f, activation.TimeActivated);
    }
}
