using System.Diagnostics;

namespace Golf.Platform;

/// <summary>
/// The process-wide log. Every entry goes to the handlers of <see cref="MessageReceived"/> and, while
/// <see cref="ConsoleEnabled"/> is on, to standard error. Callable from any thread: handlers run on the
/// logging thread, in subscription order; a handler that throws is reported on standard error and
/// does not stop the others or reach the caller.
///
/// Two switches: <see cref="Enabled"/> turns the script calls (<see cref="Info"/>, <see cref="Warning"/>,
/// <see cref="Error"/>, <see cref="Exception"/>, <see cref="Assert"/>) off entirely, while
/// <see cref="ReportUnhandled"/> (the runtime's report of an exception that escaped a callback) always
/// produces an entry. <see cref="ConsoleEnabled"/> only mutes the default console output, for when a
/// session log has taken over.
/// </summary>
public static class Log
{
    private static volatile bool enabled = true;
    private static volatile bool consoleEnabled = true;
    private static readonly object ConsoleLock = new();

    /// <summary>Every entry, on the thread that logged it.</summary>
    public static event LogCallback? MessageReceived;

    /// <summary>Whether script log calls produce entries (on by default).</summary>
    public static bool Enabled
    {
        get => enabled;
        set => enabled = value;
    }

    /// <summary>Whether entries are also written to standard error (on by default).</summary>
    public static bool ConsoleEnabled
    {
        get => consoleEnabled;
        set => consoleEnabled = value;
    }

    /// <summary>A plain entry.</summary>
    public static void Info(string message)
    {
        if (enabled) Dispatch(message, string.Empty, LogType.Log);
    }

    /// <summary>A warning.</summary>
    public static void Warning(string message)
    {
        if (enabled) Dispatch(message, string.Empty, LogType.Warning);
    }

    /// <summary>An error, with the caller's stack trace.</summary>
    public static void Error(string message)
    {
        if (enabled) Dispatch(message, CallerStack(), LogType.Error);
    }

    /// <summary>An assert entry with the caller's stack trace when condition is false; nothing otherwise.</summary>
    public static void Assert(bool condition, string message)
    {
        if (!condition && enabled) Dispatch(message, CallerStack(), LogType.Assert);
    }

    /// <summary>An exception entry: "Type: message" with the exception's own stack trace.</summary>
    public static void Exception(Exception exception)
    {
        if (enabled) DispatchException(exception);
    }

    /// <summary>
    /// Reports an exception that escaped game code (a callback, a routine) as an exception entry,
    /// whether or not script logging is enabled.
    /// </summary>
    public static void ReportUnhandled(Exception exception) => DispatchException(exception);

    private static void DispatchException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Dispatch($"{exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? string.Empty,
            LogType.Exception);
    }

    private static string CallerStack() => new StackTrace(2, fNeedFileInfo: false).ToString();

    private static void Dispatch(string message, string stackTrace, LogType type)
    {
        message ??= "null";
        if (consoleEnabled) WriteConsole(message, stackTrace, type);

        LogCallback? handlers = MessageReceived;
        if (handlers == null) return;
        foreach (LogCallback handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                handler(message, stackTrace, type);
            }
            catch (Exception e)
            {
                // Logging the failure through the log could recurse into the failing handler.
                lock (ConsoleLock) Console.Error.WriteLine($"log handler failed: {e}");
            }
        }
    }

    private static void WriteConsole(string message, string stackTrace, LogType type)
    {
        string prefix = type switch
        {
            LogType.Warning => "warning: ",
            LogType.Error => "error: ",
            LogType.Assert => "assert: ",
            LogType.Exception => "exception: ",
            _ => "",
        };
        // One lock so that entries from different threads never interleave.
        lock (ConsoleLock)
        {
            TextWriter error = Console.Error;
            error.Write(prefix);
            error.WriteLine(message);
            if (stackTrace.Length > 0 && type != LogType.Log && type != LogType.Warning) error.WriteLine(stackTrace);
        }
    }
}
