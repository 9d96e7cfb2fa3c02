namespace Golf.Platform;

/// <summary>
/// The clocks of the frame loop, read on the game thread. Frame values are fixed for the whole
/// frame (taken when it begins), except <see cref="RealtimeSinceStartup"/>, which reads the host's
/// clock at each call. Scaled values follow <see cref="TimeScale"/>; a scale of 0 freezes them
/// (and stops fixed steps) while unscaled time goes on.
/// </summary>
public static class Time
{
    private static float timeScale = 1f;
    private static float fixedDeltaTime = 0.02f;
    private static float maximumDeltaTime = 1f / 3f;

    internal static double gameTime;
    internal static double unscaledTime;
    internal static double fixedTime;
    internal static float deltaTime;
    internal static float unscaledDeltaTime;
    internal static bool inFixedStep;
    internal static IClock? clock;
    internal static double clockAtStart;

    /// <summary>Scaled seconds of this frame; the fixed step inside fixed callbacks.</summary>
    public static float DeltaTime => inFixedStep ? fixedDeltaTime : deltaTime;

    /// <summary>Real seconds of this frame (capped at <see cref="MaximumDeltaTime"/>).</summary>
    public static float UnscaledDeltaTime => inFixedStep ? fixedDeltaTime : unscaledDeltaTime;

    /// <summary>Scaled seconds since start-up at the beginning of this frame.</summary>
    public static float GameTime => (float)gameTime;

    public static double GameTimeAsDouble => gameTime;

    /// <summary>Unscaled seconds since start-up at the beginning of this frame.</summary>
    public static float UnscaledTime => (float)unscaledTime;

    public static double UnscaledTimeAsDouble => unscaledTime;

    /// <summary>Scaled time of the fixed steps done so far (the current one inside fixed callbacks).</summary>
    public static float FixedTime => (float)fixedTime;

    /// <summary>Real seconds since the host started, read from its clock now.</summary>
    public static float RealtimeSinceStartup => (float)RealtimeSinceStartupAsDouble;

    public static double RealtimeSinceStartupAsDouble => clock is null ? 0d : clock.Seconds - clockAtStart;

    /// <summary>Frames begun since start-up; 1 during the first frame.</summary>
    public static int FrameCount { get; internal set; }

    /// <summary>True while fixed callbacks and the rigid-body step run.</summary>
    public static bool InFixedStep => inFixedStep;

    /// <summary>Factor from real to scaled time; 0 or more, 0 freezes scaled time.</summary>
    public static float TimeScale
    {
        get => timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be finite and not negative");
            timeScale = value;
        }
    }

    /// <summary>Scaled seconds of one fixed step (default 0.02).</summary>
    public static float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step must be positive");
            fixedDeltaTime = value;
        }
    }

    /// <summary>
    /// The longest real frame the loop accounts for (default 1/3 s): a longer stall counts as this
    /// much, which also bounds the fixed steps caught up in one frame.
    /// </summary>
    public static float MaximumDeltaTime
    {
        get => maximumDeltaTime;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The maximum frame time must be positive");
            maximumDeltaTime = value;
        }
    }

    /// <summary>Frames per second the host paces itself to; 0 or less means as fast as it can.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    internal static void Reset(IClock? newClock)
    {
        clock = newClock;
        clockAtStart = newClock?.Seconds ?? 0d;
        timeScale = 1f;
        fixedDeltaTime = 0.02f;
        maximumDeltaTime = 1f / 3f;
        gameTime = unscaledTime = fixedTime = 0d;
        deltaTime = unscaledDeltaTime = 0f;
        inFixedStep = false;
        FrameCount = 0;
        TargetFrameRate = -1;
    }
}
