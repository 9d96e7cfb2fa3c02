/*
 * Drives the game's move clock for a two-player match with a 30-second move and reads it back
 * through the static GameState.MoveTimeLeft. Flags on player 0 choose the case: a local human, a
 * replicant whose clock comes from snapshots, or a bot. Time moves either by stepping the rig a
 * sixtieth of a second per frame or by back-dating moveStartedTime.
 */
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The move clock of the client on turn, the watcher's mirrored clock, the tutorial pin and a rejoined move.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class MoveTimerTests : IDisposable
{
    private readonly MatchRig rig = new(profileId: 0);

    public MoveTimerTests()
    {
        rig.game.playerStates.Add(new PlayerState(0) { DisplayName = "Ann" });
        rig.game.playerStates.Add(new PlayerState(1) { DisplayName = "Bob" });
        rig.game.moveTimeInSeconds = 30f;
    }

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData(0f, 30f)]
    [InlineData(12.5f, 17.5f)]
    [InlineData(30f, 0f)]
    [InlineData(31f, 0f)]
    public void The_time_left_of_a_local_move_counts_down_on_the_unscaled_clock_and_never_goes_below_zero(float passed, float left)
    {
        rig.game.StartCountingTime();
        // The start is moved back after the clock is running: 12.5 s passed leaves 30 - 12.5 =
        // 17.5, and 31 s gives 0 rather than -1.
        rig.game.moveStartedTime = Time.UnscaledTime - passed;
        Assert.Equal(left, GameState.MoveTimeLeft, 3);
    }

    [Fact]
    public void A_tutorial_step_without_a_time_limit_keeps_the_clock_full()
    {
        FtueManager.step = FtueManager.Step.FirstShot;
        rig.game.StartCountingTime();
        // Two seconds of frames, so a clock that ran would read 28 here.
        rig.Frames(120);
        Assert.Equal(30f, GameState.MoveTimeLeft);
    }

    [Fact]
    public void The_watcher_takes_the_owners_clock_from_a_snapshot_and_runs_it_on_once_per_frame_however_often_it_is_read()
    {
        rig.game.playerStates[0].isReplicant = true;
        // The correction is the time already used: 30 - 10 = 20 left.
        rig.game.HandleTimerSnapshot(new GameState.TimerSnapshot { isCountingTime = true, timeCorrection = 10f });
        Assert.True(GameState.IsCountingTime);
        Assert.Equal(20f, GameState.MoveTimeLeft);
        for (int frame = 0; frame < 60; frame++)
        {
            rig.host.Step(1d / 60d);
            // If each read advanced the clock, these 60 frames would use 3 s and leave 17 instead
            // of 19.
            for (int read = 0; read < 3; read++) _ = GameState.MoveTimeLeft;
        }
        Assert.Equal(19f, GameState.MoveTimeLeft, 3);

        // The stopping snapshot sets the clock too: 30 - 14 = 16, which must then hold through 60
        // frames.
        rig.game.HandleTimerSnapshot(new GameState.TimerSnapshot { isCountingTime = false, timeCorrection = 14f });
        rig.Frames(60);
        Assert.False(GameState.IsCountingTime);
        Assert.Equal(16f, GameState.MoveTimeLeft, 3);
    }

    [Fact]
    public void The_owner_mirrors_the_start_and_the_stop_of_its_clock()
    {
        Replication.IsReplicationEnabled = true;
        rig.game.StartCountingTime();
        rig.Frames(30);
        rig.game.StopCountingTime();

        GameState.TimerSnapshot[] sent = rig.replication.snapshotsToSend.OfType<GameState.TimerSnapshot>().ToArray();
        Assert.Equal([true, false], sent.Select(s => s.isCountingTime));
        Assert.Equal(0f, sent[0].timeCorrection, 3);
        // Thirty frames of 1/60 s lie between start and stop, hence half a second used.
        Assert.Equal(0.5f, sent[1].timeCorrection, 2);
        Assert.False(GameState.IsCountingTime);
    }

    [Theory]
    [InlineData(false, 12f)]
    [InlineData(true, 30f)]
    public void A_rejoined_move_goes_on_with_the_remaining_seconds_of_a_human_and_the_whole_move_of_a_bot(bool bot, float left)
    {
        rig.game.playerStates[0].isRobot = bot;
        rig.game.StartCountingTime();
        rig.Frames(30);
        // Half a second of the move is already gone, so a bot's 30 proves that its clock was
        // started afresh.
        rig.game.RestoreMoveClock(new RejoinMatch { RemainingSeconds = 12 });
        Assert.Equal(left, GameState.MoveTimeLeft, 3);
    }
}
