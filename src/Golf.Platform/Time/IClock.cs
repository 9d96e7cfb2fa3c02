using System.Diagnostics;

namespace Golf.Platform;

/// <summary>A monotonic source of seconds for the frame loop.</summary>
public interface IClock
{
    /// <summary>Seconds since an arbitrary origin; never decreases.</summary>
    double Seconds { get; }
}

/// <summary>The real clock.</summary>
public sealed class StopwatchClock : IClock
{
    private readonly long origin = Stopwatch.GetTimestamp();

    public double Seconds => (Stopwatch.GetTimestamp() - origin) / (double)Stopwatch.Frequency;
}

/// <summary>A clock that moves only when told to, for deterministic tests.</summary>
public sealed class FakeClock : IClock
{
    public double Seconds { get; private set; }

    public void Advance(double seconds)
    {
        if (!(seconds >= 0d)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A clock cannot go back");
        Seconds += seconds;
    }
}
