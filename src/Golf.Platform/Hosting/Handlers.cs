namespace Golf.Platform;

/// <summary>
/// Raises the runtime's events one handler at a time: a handler that throws is reported through
/// <see cref="Engine.ReportException"/> and the handlers after it still run. Allocates nothing.
/// </summary>
internal static class Handlers
{
    public static void Raise<T>(Action<T>? handlers, T arg)
    {
        if (handlers is null) return;
        foreach (Action<T> handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                handler(arg);
            }
            catch (Exception e)
            {
                Engine.ReportException(e, null);
            }
        }
    }

    public static void Raise<T1, T2>(Action<T1, T2>? handlers, T1 first, T2 second)
    {
        if (handlers is null) return;
        foreach (Action<T1, T2> handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                handler(first, second);
            }
            catch (Exception e)
            {
                Engine.ReportException(e, null);
            }
        }
    }
}
