using Golf.Platform;

namespace Golf;

/// <summary>
/// Estimates, frame by frame, how much wall-clock time per frame background work (the aim guideline's
/// ball prediction, the bot's shot search) may take without pushing the frame rate below a target, and
/// hands that one budget out to the workers of the frame. A worker brackets its work:
/// <see cref="StartUsingFreeTime"/>, loop while <see cref="HasFreeTime"/>, <see cref="StopUsingFreeTime"/>.
/// Brackets of one frame share one watch, so all workers draw on one budget, and the watch runs only
/// while a bracket is open. The budget is measured from this manager's update, which runs before
/// ordinary behaviours so a worker has the time since that update counted against it. Game thread only.
/// </summary>
[UpdateOrder(-1000)]
public sealed class FreeTimeManager : SceneSingleton<FreeTimeManager>
{
    /// <summary>The phases of the budget.</summary>
    public enum Mode
    {
        /// <summary>From a restart until <see cref="gameStartTime"/> has passed: the budget stays at its floor.</summary>
        GameStarting = 0,

        /// <summary>The budget follows the measured frame durations.</summary>
        AdjustingFreeTime = 1,
    }

    /// <summary>
    /// Floor of the budget handed out, in seconds. 4 ms: with a 60 fps frame of 16.7 ms the frame's
    /// own work keeps 12.7 ms even when the estimate is at its floor (a floor of 200 ms would let
    /// background work take 200 ms of every frame).
    /// </summary>
    public float minFreeTime = 0.004f;

    /// <summary>Seconds after a restart during which the budget is not adapted.</summary>
    public float gameStartTime = 2f;

    /// <summary>Low-pass factor used when a frame was no slower than the target.</summary>
    public float avgOptimisticFilter = 0.1f;

    /// <summary>Low-pass factor used when a frame was slower than the target.</summary>
    public float avgPessimisticFilter = 1f;

    /// <summary>Low-pass factor of the target frame rate.</summary>
    public float targetFrameRateFilter = 0.1f;

    /// <summary>Maps the measured frame rate of a frame without background work to the wanted target frame rate.</summary>
    public AnimationCurve targetFrameRateCurve = AnimationCurve.Constant(0f, 60f, 40f);

    /// <summary>The current target, in frames per second.</summary>
    public float targetFrameRate = 50f;

    /// <summary>Bit 0: show the averages on the debug screen; bit 1: show the target frame rate.</summary>
    public int debugLevel;

    /// <summary>Low-passed frame duration, in seconds.</summary>
    public float avgDt = 0.02f;

    private static readonly Color Cyan = new(0f, 1f, 1f);

    private float freeTime;
    private float currentDt;
    private float lastFrameTime;
    private bool hasUsedFreeTimeLastFrame;
    private Mode mode;
    private int freeTimeUsers;
    private IClock clock = new StopwatchClock();
    private FrameStopwatch timer;
    private FrameStopwatch freeTimeWatch;

    public FreeTimeManager()
    {
        timer = new FrameStopwatch(clock);
        freeTimeWatch = new FrameStopwatch(clock);
    }

    /// <summary>The budget per frame, in seconds: the estimate, but never below <see cref="minFreeTime"/>.</summary>
    public float FreeTime => MathF.Max(freeTime, minFreeTime);

    /// <summary>The estimate before the floor applies; may be negative after a slow frame.</summary>
    public float EstimatedFreeTime => freeTime;

    /// <summary>The last measured frame duration, in seconds.</summary>
    public float CurrentDeltaTime => currentDt;

    public Mode CurrentMode => mode;

    /// <summary>The number of open brackets.</summary>
    public int FreeTimeUsers => freeTimeUsers;

    /// <summary>
    /// True while a bracket is open and the frame's shared watch is below the budget. One clock read
    /// and one comparison: cheap enough for every simulated prediction step.
    /// </summary>
    public bool HasFreeTime => freeTimeUsers > 0 && freeTimeWatch.ElapsedMilliseconds < FreeTime * 1000f;

    /// <summary>Replaces the clock the two watches read (tests drive a fake one), then restarts.</summary>
    public void UseClock(IClock newClock)
    {
        ArgumentNullException.ThrowIfNull(newClock);
        clock = newClock;
        timer = new FrameStopwatch(clock);
        freeTimeWatch = new FrameStopwatch(clock);
        freeTimeUsers = 0;
        Restart();
    }

    /// <summary>Back to the start-up phase with the budget at its floor.</summary>
    public void Restart()
    {
        freeTime = minFreeTime;
        avgDt = 1f / targetFrameRate;
        mode = Mode.GameStarting;
        timer.Restart();
    }

    /// <summary>Opens a bracket: the shared watch resumes (it is not reset) and the frame counts as one with background work.</summary>
    public void StartUsingFreeTime()
    {
        freeTimeWatch.Start();
        hasUsedFreeTimeLastFrame = true;
        freeTimeUsers++;
    }

    /// <summary>Closes a bracket; the watch stops when the last one closes. A close without an open bracket is reported and ignored.</summary>
    public void StopUsingFreeTime()
    {
        if (freeTimeUsers == 0)
        {
            Log.Error("StopUsingFreeTime without a matching StartUsingFreeTime");
            return;
        }
        freeTimeUsers--;
        if (freeTimeUsers == 0) freeTimeWatch.Stop();
    }

    protected override void Start() => Restart();

    protected override void Update()
    {
        if (mode == Mode.GameStarting)
        {
            if (timer.ElapsedMilliseconds >= gameStartTime * 1000f)
            {
                mode = Mode.AdjustingFreeTime;
                timer.Restart();
                lastFrameTime = 0f;
            }
        }
        else
        {
            Adjust();
        }

        if ((debugLevel & 1) != 0) DebugDraw.Log($"Dt {avgDt * 1000f:0.0} Free {freeTime * 1000f:0.0}", Cyan, 1, 0f);

        freeTimeWatch.Restart();
        hasUsedFreeTimeLastFrame = false;
    }

    private void Adjust()
    {
        currentDt = timer.ElapsedMilliseconds * 0.001f - lastFrameTime;

        // Only frames free of background work move the target, so that work cannot drag its own target down.
        if (!hasUsedFreeTimeLastFrame)
        {
            targetFrameRate += (targetFrameRateCurve.Evaluate(1f / currentDt) - targetFrameRate) * targetFrameRateFilter;
            if ((debugLevel & 2) != 0) DebugDraw.Log($"tf {(int)targetFrameRate}", Color.Yellow, 1, 0f);
        }

        float targetDt = 1f / targetFrameRate;
        if (currentDt > targetDt)
        {
            avgDt += (currentDt - avgDt) * avgPessimisticFilter;
            freeTime += avgPessimisticFilter * (targetDt - avgDt - freeTime);
        }
        else
        {
            avgDt += (currentDt - avgDt) * avgOptimisticFilter;
            freeTime += avgOptimisticFilter * (targetDt - freeTime);
        }

        lastFrameTime = timer.ElapsedMilliseconds * 0.001f;
    }
}
