/*
 * Checks that TimeScaleManager writes the product of its registered multipliers to Time.TimeScale.
 * A multiplier enters the list either through AddMult or by reading its Activated property, and
 * its mult can be changed afterwards at will. The engine's scale follows only at the next host
 * step, so each test steps the host between a change and its check.
 */
using Golf.Platform;

namespace Golf.Tests;

[Collection(SceneRuntimeCollection.Name)]
public sealed class TimeScaleManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly TimeScaleManager manager;

    public TimeScaleManagerTests() => manager = new SceneObject("managers").AddComponent<TimeScaleManager>();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_engine_time_scale_is_the_product_of_the_registered_factors_set_each_frame()
    {
        host.Step();
        Assert.Equal(1f, Time.TimeScale);

        var pendulum = new TimeScaleMultiplier();
        pendulum.Activated.mult = 0.5f;
        TimeScaleMultiplier camera = manager.AddMult(0.25f);
        host.Step();
        // 0.5 × 0.25 = 0.125. Changing the camera's factor to 2 below gives 0.5 × 2 = 1 without
        // registering it again.
        Assert.Equal(0.125f, Time.TimeScale);

        camera.mult = 2f;
        host.Step();
        Assert.Equal(1f, Time.TimeScale);

        manager.RemoveMult(pendulum);
        host.Step();
        Assert.Equal(2f, Time.TimeScale);
    }

    [Fact]
    public void A_zero_factor_freezes_scaled_time_whatever_the_others_say()
    {
        manager.AddMult(3f);
        TimeScaleMultiplier freeze = manager.AddMult(0f);
        host.Step();
        // Taken after the step that applies the 0, so time must stand exactly still from here on.
        float frozenAt = Time.GameTime;

        host.StepFrames(10);
        Assert.Equal(frozenAt, Time.GameTime);
        Assert.Equal(0f, Time.DeltaTime);

        freeze.mult = 1f;
        host.StepFrames(2);
        Assert.True(Time.GameTime > frozenAt);
    }

    [Fact]
    public void Activating_a_multiplier_again_keeps_one_entry_and_remove_all_returns_to_one_at_the_next_frame()
    {
        var slowMotion = new TimeScaleMultiplier();
        slowMotion.Activated.mult = 0.5f;
        slowMotion.Activated.mult = 0.5f;
        Assert.Same(slowMotion, Assert.Single(manager.Mults));
        host.Step();
        Assert.Equal(0.5f, Time.TimeScale);

        manager.RemoveAll();
        Assert.Empty(manager.Mults);
        // Emptying the list does not touch the engine's scale; the old 0.5 stays until the next
        // step.
        Assert.Equal(0.5f, Time.TimeScale);
        host.Step();
        Assert.Equal(1f, Time.TimeScale);

        // A feature re-registers its multiplier the next time it sets it.
        slowMotion.Activated.mult = 0.2f;
        host.Step();
        Assert.Equal(0.2f, Time.TimeScale);
    }

    [Fact]
    public void Removing_a_multiplier_added_twice_by_value_removes_only_the_first_occurrence()
    {
        TimeScaleMultiplier a = manager.AddMult(0.5f);
        manager.AddMult(0.5f);
        // One entry of 0.5 is left, so the product is 0.5; removing both would give 1, and
        // removing none 0.25.
        manager.RemoveMult(a);
        Assert.Single(manager.Mults);
        host.Step();
        Assert.Equal(0.5f, Time.TimeScale);
    }

    [Fact]
    public void A_negative_product_keeps_the_last_good_scale_and_is_reported_once()
    {
        TimeScaleMultiplier m = manager.AddMult(0.5f);
        host.Step();
        using var log = new LogCapture();
        // The product turns to -1. Three frames meet it, yet the scale stays 0.5 and a single
        // error is logged.
        m.mult = -1f;
        host.StepFrames(3);
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.Single(log.Entries, e => e.Type == LogType.Error);
    }
}
