namespace Golf.TestSupport;

/// <summary>Bounded waits for what pool threads do in the background.</summary>
public static class Eventually
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    public static void True(Func<bool> condition, string what)
    {
        if (!SpinWait.SpinUntil(condition, Limit))
            throw new TimeoutException($"timed out waiting until {what}");
    }

    /// <summary>Checks that a condition stays false while late pool-thread work would have had time to
    /// make it true. A fault makes this fail; it can never make a sound run fail.</summary>
    public static void Never(Func<bool> condition, string what)
    {
        if (SpinWait.SpinUntil(condition, TimeSpan.FromMilliseconds(200)))
            throw new InvalidOperationException($"unexpectedly {what}");
    }
}
