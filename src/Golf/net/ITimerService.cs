namespace Golf;

/// <summary>
/// The clock and the one-shot timers of the network client, behind one seam so that time-outs and
/// retry schedules can be driven by a test without waiting.
/// </summary>
public interface ITimerService
{
    /// <summary>Milliseconds on a monotonic clock.</summary>
    long NowMilliseconds { get; }

    /// <summary>
    /// Starts a timer that calls <paramref name="callback"/> once with <paramref name="state"/> after
    /// <paramref name="dueMilliseconds"/>, on a pool thread. Disposing the handle cancels it; a
    /// callback already on its way may still run, so callers recognise stale ones by their state.
    /// </summary>
    IDisposable StartOneShot(TimerCallback callback, object? state, int dueMilliseconds);
}

/// <summary>The operating system's clock and pool timers.</summary>
public sealed class SystemTimerService : ITimerService
{
    public static readonly SystemTimerService Instance = new();

    private SystemTimerService() { }

    public long NowMilliseconds => Environment.TickCount64;

    public IDisposable StartOneShot(TimerCallback callback, object? state, int dueMilliseconds) =>
        new Timer(callback, state, dueMilliseconds, Timeout.Infinite);
}
