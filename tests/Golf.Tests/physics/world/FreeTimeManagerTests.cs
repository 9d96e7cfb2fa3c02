/*
 * Checks how FreeTimeManager sizes a time budget for background work in each frame, and how
 * brackets of StartUsingFreeTime and StopUsingFreeTime spend it. The manager runs on the host's
 * clock, so frame durations and the watch move only when a test steps or advances that clock.
 * Tests of the filters first call PassStartUp, because start-up holds the budget at the floor.
 * Tests of the brackets stay in start-up after a single step and so work with a budget of exactly
 * 4 ms.
 */
using Golf.Platform;

namespace Golf.Tests;

[Collection(SceneRuntimeCollection.Name)]
public sealed class FreeTimeManagerTests : IDisposable
{
    /// <summary>
    /// In seconds, written out here so that a change of the manager's own floor fails a test.
    /// </summary>
    private const float Floor = 0.004f;
    private readonly HeadlessHost host = new();
    private readonly FreeTimeManager manager;

    public FreeTimeManagerTests()
    {
        manager = new SceneObject("managers").AddComponent<FreeTimeManager>();
        manager.UseClock(host.Clock);
    }

    public void Dispose() => host.Dispose();

    /// <summary>Runs frames of frameSeconds until the start-up phase (2 s on the frame clock) has ended.</summary>
    private void PassStartUp(double frameSeconds = 0.5)
    {
        // Stops on the frame that switches mode. That frame adjusts nothing yet: the target still
        // stands at 50 when the next one comes.
        Assert.True(host.RunUntil(() => manager.CurrentMode == FreeTimeManager.Mode.AdjustingFreeTime, seconds: frameSeconds));
    }

    [Fact]
    public void The_floor_keeps_a_sixty_frames_a_second_frame()
    {
        Assert.Equal(Floor, manager.minFreeTime);
        // Half of a 16.7 ms frame is 8.3 ms, so a floor of 4 ms leaves more than half the frame to
        // the game.
        Assert.True(manager.minFreeTime < 1f / 60f / 2f);
    }

    [Theory]
    [InlineData(0.005)]
    [InlineData(0.1)]
    public void During_start_up_the_budget_is_the_floor_whatever_the_frame_rate(double frameSeconds)
    {
        host.Step(frameSeconds);
        // Ends short of the 2 s switch, so rounding in the summed frame times cannot move a check
        // past it.
        while (host.Clock.Seconds < 1.9)
        {
            Assert.Equal(FreeTimeManager.Mode.GameStarting, manager.CurrentMode);
            Assert.Equal(Floor, manager.FreeTime);
            host.Step(frameSeconds);
        }
        PassStartUp(frameSeconds);
    }

    [Fact]
    public void The_first_adjusted_frame_moves_target_and_budget_by_their_filters()
    {
        PassStartUp();
        host.Step(0.0105); // read in whole milliseconds: 10 ms

        // Target 50 moves a tenth toward the curve's 40; a 10 ms frame is fast, so the low-passed
        // duration moves a tenth from 1/50 toward 10 ms and the budget a tenth toward the target duration.
        Assert.Equal(0.010f, manager.CurrentDeltaTime, 1e-6f);
        Assert.Equal(49f, manager.targetFrameRate, 1e-4f);
        Assert.Equal(0.019f, manager.avgDt, 1e-6f);
        // In numbers: 1/49 s is about 20.4 ms, so the budget goes from 4 to 4 + 0.1 × 16.4, about
        // 5.64 ms.
        Assert.Equal(Floor + 0.1f * (1f / 49f - Floor), manager.FreeTime, 1e-6f);
    }

    [Fact]
    public void Fast_frames_grow_the_budget_toward_the_target_duration_and_a_slow_frame_drops_it_to_the_floor()
    {
        PassStartUp();
        // After 200 frames the remaining distance is 0.9^200 of the first, far below the
        // tolerances.
        host.StepFrames(200, 0.010);
        Assert.Equal(40f, manager.targetFrameRate, 0.01f);
        Assert.Equal(1f / 40f, manager.FreeTime, 1e-4f);

        host.Step(0.100);
        // A slow frame is taken over whole, without the filter. The estimate becomes 25 - 100 =
        // -75 ms, and the budget stops at the floor instead of following it.
        Assert.Equal(0.100f, manager.avgDt, 1e-6f);
        Assert.Equal(1f / 40f - 0.100f, manager.EstimatedFreeTime, 1e-4f);
        Assert.Equal(Floor, manager.FreeTime);
    }

    [Fact]
    public void Frames_with_background_work_leave_the_target_frame_rate_alone()
    {
        PassStartUp();
        for (int i = 0; i < 50; i++)
        {
            // Even a bracket that takes no time marks the frame as one with background work.
            manager.StartUsingFreeTime();
            manager.StopUsingFreeTime();
            host.Step(0.010);
        }
        Assert.Equal(50f, manager.targetFrameRate);

        host.Step(0.010);
        Assert.Equal(49f, manager.targetFrameRate, 1e-4f);
    }

    [Fact]
    public void The_budget_is_open_only_inside_a_bracket_and_until_the_shared_watch_passes_it()
    {
        host.Step();
        Assert.False(manager.HasFreeTime);

        // The watch runs from the manager's update: the frame's other work counts against the budget.
        host.Clock.Advance(0.002);
        manager.StartUsingFreeTime();
        Assert.True(manager.HasFreeTime);
        host.Clock.Advance(0.0015);
        Assert.True(manager.HasFreeTime);
        host.Clock.Advance(0.0006);
        Assert.False(manager.HasFreeTime);
        manager.StopUsingFreeTime();
        Assert.False(manager.HasFreeTime);
    }

    [Fact]
    public void Brackets_of_one_frame_share_one_watch_that_runs_only_while_one_is_open()
    {
        host.Step();
        manager.StartUsingFreeTime();
        manager.StartUsingFreeTime(); // nested
        host.Clock.Advance(0.002);
        manager.StopUsingFreeTime();
        Assert.True(manager.HasFreeTime);
        manager.StopUsingFreeTime();

        // The last close stops the watch at 2 ms and the next open resumes it, so 2 + 2.1 = 4.1 ms
        // passes the 4 ms budget.
        host.Clock.Advance(0.050); // no bracket open: not counted
        manager.StartUsingFreeTime();
        Assert.True(manager.HasFreeTime);
        host.Clock.Advance(0.0021);
        Assert.False(manager.HasFreeTime); // the second bracket continued the first one's watch
        manager.StopUsingFreeTime();

        host.Step();
        manager.StartUsingFreeTime();
        Assert.True(manager.HasFreeTime); // a new frame, a new budget
        manager.StopUsingFreeTime();
    }

    [Fact]
    public void A_close_without_an_open_bracket_is_reported_and_does_not_unbalance_later_brackets()
    {
        host.Step();
        using var log = new LogCapture();
        manager.StopUsingFreeTime();
        Assert.Single(log.Entries, e => e.Type == LogType.Error);
        // The count stays at 0; at -1 the next open would only bring it back to 0 and leave the
        // budget shut.
        Assert.Equal(0, manager.FreeTimeUsers);

        manager.StartUsingFreeTime();
        Assert.True(manager.HasFreeTime);
        manager.StopUsingFreeTime();
    }

    [Fact]
    public void Restart_returns_to_start_up_with_the_budget_at_the_floor()
    {
        PassStartUp();
        host.StepFrames(50, 0.010);
        Assert.True(manager.FreeTime > Floor);

        manager.Restart();
        Assert.Equal(FreeTimeManager.Mode.GameStarting, manager.CurrentMode);
        Assert.Equal(Floor, manager.FreeTime);
        // The average restarts from the target's duration, so frames measured before the restart
        // no longer weigh on it.
        Assert.Equal(1f / manager.targetFrameRate, manager.avgDt);
        // 10 frames of 10 ms are 0.1 s, well inside the new start-up phase.
        host.StepFrames(10, 0.010);
        Assert.Equal(Floor, manager.FreeTime);
    }
}
