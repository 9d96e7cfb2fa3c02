using Golf.Platform;

namespace Golf.TestSupport;

/// <summary>
/// A clock that moves on by a fixed tick at every read. Given to the frame budget, it makes the
/// budget a number of clock reads (the prediction reads it about once per simulated step) instead of
/// wall-clock time, so how far a search or prediction gets in a frame does not hang on the machine's
/// speed or load.
/// </summary>
public sealed class TickingClock(double tick) : IClock
{
    private double now;

    public double Seconds => now += tick;

    /// <summary>Puts budget on a ticking clock that hands each frame about reads clock reads.</summary>
    public static void Budget(FreeTimeManager budget, int reads)
    {
        ArgumentNullException.ThrowIfNull(budget);
        const double Tick = 1e-4;
        budget.UseClock(new TickingClock(Tick));
        budget.minFreeTime = (float)(reads * Tick);
        budget.Restart();
    }
}
