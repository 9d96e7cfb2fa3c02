namespace Golf.Platform;

/// <summary>
/// Runs the scene runtime without a window from a <see cref="FakeClock"/>: each step advances the
/// clock and runs one frame. The one frame harness of the tests and benchmarks; the shipped
/// program never uses it. Only one host may be alive at a time (the
/// runtime is process-wide), so tests that use one must not run in parallel with each other.
/// <para>
/// By default an exception thrown by a callback fails the step that ran it (after the frame has
/// finished), so a test cannot pass over a broken callback; set
/// <see cref="ThrowOnCallbackException"/> to false to only collect them in <see cref="Exceptions"/>.
/// </para>
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private static HeadlessHost? current;
    private readonly List<Exception> exceptions = new();
    private int reported;
    private bool disposed;

    public HeadlessHost(ISceneSource? source = null)
    {
        if (current is not null)
            throw new InvalidOperationException("Another headless host is still alive; dispose it first (runtime tests must not run in parallel)");
        current = this;
        Engine.Start(Clock, source);
        Engine.CallbackFailed += (e, _) => exceptions.Add(e);
    }

    public FakeClock Clock { get; } = new();

    /// <summary>Every exception the callbacks threw so far.</summary>
    public IReadOnlyList<Exception> Exceptions => exceptions;

    public bool ThrowOnCallbackException { get; set; } = true;

    /// <summary>Advances the clock by seconds and runs one frame.</summary>
    public void Step(double seconds = 1d / 60d)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Clock.Advance(seconds);
        Engine.RunFrame();
        if (ThrowOnCallbackException && exceptions.Count > reported)
        {
            Exception first = exceptions[reported];
            reported = exceptions.Count;
            throw new InvalidOperationException($"A callback threw during frame {Time.FrameCount}: {first.Message}", first);
        }
        reported = exceptions.Count;
    }

    /// <summary>Runs count frames of seconds each.</summary>
    public void StepFrames(int count, double seconds = 1d / 60d)
    {
        for (int i = 0; i < count; i++) Step(seconds);
    }

    /// <summary>Runs frames of seconds each until condition holds; false when maxFrames ran out first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000, double seconds = 1d / 60d)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(seconds);
        }
        return condition();
    }

    /// <summary>Quits the runtime (quit and destruction callbacks) and frees the host slot.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try
        {
            Engine.Shutdown();
        }
        finally
        {
            current = null;
        }
    }
}
