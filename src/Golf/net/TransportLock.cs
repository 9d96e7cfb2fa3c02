namespace Golf;

/// <summary>
/// Entry to the locks of the game-server transport (a session client's and its connections'). Log
/// lines written while a thread holds any of them are held back and handed to their handlers once
/// that thread holds none: a handler that blocks, takes its own locks or calls back into the
/// transport then cannot stall or deadlock it. Lines keep their order per thread.
/// </summary>
internal static class TransportLock
{
    [ThreadStatic] private static int depth;
    [ThreadStatic] private static List<(Action<string> Handler, string Line)>? pending;

    /// <summary>Takes <paramref name="locker"/> until the returned scope is disposed.</summary>
    public static Held Enter(object locker)
    {
        Monitor.Enter(locker);
        depth++;
        return new Held(locker);
    }

    /// <summary>Hands <paramref name="line"/> to <paramref name="handler"/> now when this thread holds
    /// no transport lock, else when it has released the last one.</summary>
    public static void Log(Action<string>? handler, string line)
    {
        if (handler == null)
            return;
        if (depth == 0)
            Deliver(handler, line);
        else
            (pending ??= new()).Add((handler, line));
    }

    private static void Exit(object locker)
    {
        Monitor.Exit(locker);
        if (--depth > 0 || pending is not { Count: > 0 } lines)
            return;
        var held = lines.ToArray();
        lines.Clear();
        foreach (var (handler, line) in held)
            Deliver(handler, line);
    }

    // A diagnostics sink that fails must not take the transport's pool threads down with it.
    private static void Deliver(Action<string> handler, string line)
    {
        try
        {
            handler(line);
        }
        catch (Exception)
        {
            // dropped: there is nowhere left to report it
        }
    }

    /// <summary>A held transport lock; disposing releases it and, on the outermost one, delivers the
    /// lines held back meanwhile.</summary>
    public readonly struct Held(object locker) : IDisposable
    {
        public void Dispose() => Exit(locker);
    }
}
