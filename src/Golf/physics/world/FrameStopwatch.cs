using Golf.Platform;

namespace Golf;

/// <summary>
/// A stopwatch over a clock, read in whole milliseconds. The clock is a seam: the real one in play,
/// a fake one in tests.
/// </summary>
public sealed class FrameStopwatch(IClock clock)
{
    private double startedAt;
    private double accumulated;

    public bool IsRunning { get; private set; }

    /// <summary>The time the watch has run since it was last reset, in whole milliseconds (truncated).</summary>
    public long ElapsedMilliseconds => (long)(ElapsedSeconds * 1000d);

    public double ElapsedSeconds => accumulated + (IsRunning ? clock.Seconds - startedAt : 0d);

    /// <summary>Starts or resumes the watch without clearing it.</summary>
    public void Start()
    {
        if (IsRunning) return;
        startedAt = clock.Seconds;
        IsRunning = true;
    }

    /// <summary>Stops the watch, keeping the elapsed time.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        accumulated += clock.Seconds - startedAt;
        IsRunning = false;
    }

    /// <summary>Clears the elapsed time and starts the watch.</summary>
    public void Restart()
    {
        accumulated = 0d;
        startedAt = clock.Seconds;
        IsRunning = true;
    }
}
