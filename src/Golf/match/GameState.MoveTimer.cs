using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf;

public partial class GameState
{
    /// <summary>The owner's unscaled time at which the current move began.</summary>
    public float moveStartedTime;

    /// <summary>The move clock runs (the owner's between start and stop of a local turn; the watcher's as the last timer snapshot said).</summary>
    public bool isCountingTime;

    /// <summary>The watcher's elapsed move time.</summary>
    public float lastTimeCorrection;

    /// <summary>The owner's clock as the watcher receives it.</summary>
    public class TimerSnapshot : BaseReplicationSnapshot
    {
        public bool isCountingTime;

        /// <summary>The owner's elapsed move time at sending.</summary>
        public float timeCorrection;

        /// <summary>The HUD's last-seconds pulse runs.</summary>
        public bool timerActive;
    }

    /// <summary>Whether the move clock runs; false without a match controller.</summary>
    public static bool IsCountingTime => Instance is { isCountingTime: true };

    /// <summary>
    /// Seconds left in the move, never below 0: counted from the move's start on the owner's
    /// unscaled clock when the participant on turn is played here, else the watcher's mirrored clock.
    /// </summary>
    public static float MoveTimeLeft
    {
        get
        {
            if (Instance is not { } state) return 0f;
            if (CurrentPlayer is { IsLocalPlayer: true }) return MathF.Max(0f, state.moveTimeInSeconds - state.MoveTimePassed);
            return state.MoveTimeLeftIdlePlayer;
        }
    }

    /// <summary>The watcher's time left; its elapsed time advances once per frame, however often it is read.</summary>
    public float MoveTimeLeftIdlePlayer => MathF.Max(0f, moveTimeInSeconds - lastTimeCorrection);

    /// <summary>Unscaled seconds since the move started.</summary>
    public float MoveTimePassed => Time.UnscaledTime - moveStartedTime;

    /// <summary>The move starts now; the watcher is told.</summary>
    public void StartCountingTime()
    {
        isCountingTime = true;
        moveStartedTime = Time.UnscaledTime;
        ReplicateTimer(false);
    }

    /// <summary>The move's clock stops; the HUD's pulse ends and the watcher is told.</summary>
    public void StopCountingTime()
    {
        isCountingTime = false;
        MinigameWindow.Find()?.StopTimerPulsing();
        ReplicateTimer(false);
    }

    /// <summary>Mirrors the clock: whether it runs, the elapsed move time and whether the pulse runs.</summary>
    public void ReplicateTimer(bool timerActive) =>
        Replication.Replicate(new TimerSnapshot { isCountingTime = isCountingTime, timeCorrection = MoveTimePassed, timerActive = timerActive },
            Replication.OwnershipRequirement.None);

    /// <summary>The watcher takes the owner's clock: the pulse, the elapsed time and whether it runs.</summary>
    [ReplicationSnapshotHandler]
    public void HandleTimerSnapshot(TimerSnapshot snapshot)
    {
        if (MinigameWindow.Find() is { } window)
        {
            if (snapshot.timerActive) window.StartTimerPulsing();
            else window.StopTimerPulsing();
        }
        lastTimeCorrection = snapshot.timeCorrection;
        isCountingTime = snapshot.isCountingTime;
    }

    /// <summary>
    /// A rejoined local turn goes on with the time the server kept: a human's remaining seconds, a
    /// bot's whole move.
    /// </summary>
    public void RestoreMoveClock(RejoinMatch rejoin)
    {
        float remaining = CurrentPlayer is { IsRobot: true } ? moveTimeInSeconds : rejoin.RemainingSeconds;
        moveStartedTime = remaining + Time.UnscaledTime - moveTimeInSeconds;
    }

    // Between timer snapshots the watcher's clock runs on with real time, once per frame.
    private void AdvanceWatcherClock()
    {
        if (isCountingTime && CurrentPlayer is { IsLocalPlayer: false }) lastTimeCorrection += Time.UnscaledDeltaTime;
    }
}
