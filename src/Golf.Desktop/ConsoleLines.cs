using Golf.Platform;

namespace Golf.Desktop;

/// <summary>
/// What the player sees of the log in the terminal: one line per warning or failure, "golf: error: "
/// or "golf: warning: " and the entry's first line. Plain entries and stack traces go to the
/// session log only.
/// </summary>
public static class ConsoleLines
{
    private static readonly object Gate = new();
    private static bool attached;

    /// <summary>Replaces the log's own console output with these lines (once per process).</summary>
    public static void Attach()
    {
        lock (Gate)
        {
            if (attached) return;
            attached = true;
        }
        Log.ConsoleEnabled = false;
        Log.MessageReceived += Write;
    }

    /// <summary>The line written for an entry, or null for one that stays out of the terminal.</summary>
    public static string? LineOf(string message, LogType type)
    {
        string? kind = type switch
        {
            LogType.Warning => "warning",
            LogType.Error or LogType.Assert or LogType.Exception => "error",
            _ => null,
        };
        if (kind is null) return null;
        int end = message.IndexOfAny(['\r', '\n']);
        return $"golf: {kind}: {(end < 0 ? message : message[..end])}";
    }

    private static void Write(string message, string stackTrace, LogType type)
    {
        if (LineOf(message, type) is not { } line) return;
        lock (Gate) Console.Error.WriteLine(line);
    }
}
