using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Reports errors with the stack of the code that logged them, followed by the session log, and
/// only when the message differs from the one reported last. Reports are sent by a routine on the
/// game thread; an entry logged on another thread waits for the next frame (its trace is taken at
/// once, where it was logged).
/// </summary>
public class CrashReportBridge : CrashReporter
{
    /// <summary>Entries from other threads waiting for the game thread; past this many the newest are dropped.</summary>
    public const int MaxPendingReports = 32;

    /// <summary>
    /// The log calls whose frames end the reported trace: the engine's error, assert and exception calls and the
    /// game's own helpers that log through them. The trace starts below the outermost one present.
    /// </summary>
    public static readonly string[] LoggingFrames =
    [
        "Golf.Platform.Log.Error(String message)",
        "Golf.Platform.Log.Assert(Boolean condition, String message)",
        "Golf.Platform.Log.Exception(Exception exception)",
        "Golf.Platform.Log.ReportUnhandled(Exception exception)",
        "Golf.DebugDraw.LogError(String text, Int32 side, Single duration)",
        "Golf.DebugDraw.LogErrorFormat(String format, Int32 side, Single duration, Object[] args)",
        "Golf.LoggerManager.Log(LogLevel level, EngineObject context, String message)",
    ];

    /// <summary>The message of the last complete report; null until the first.</summary>
    public string? lastLogString;

    private readonly ConcurrentQueue<(string Message, string Trace)> pending = new();
    private int gameThread = -1;

    protected override void Awake() => gameThread = Environment.CurrentManagedThreadId;

    /// <summary>Reports the entry with the current stack, cut to begin at the code that logged.</summary>
    protected override void HandleException(string message, string stackTrace)
    {
        string trace = TrimTrace(new StackTrace(1, fNeedFileInfo: false).ToString());
        if (Environment.CurrentManagedThreadId == gameThread && IsActiveAndEnabled) StartRoutine(SendLog(message, trace));
        else if (pending.Count < MaxPendingReports) pending.Enqueue((message, trace));
    }

    protected override void Update()
    {
        while (pending.TryDequeue(out var entry)) StartRoutine(SendLog(entry.Message, entry.Trace));
    }

    /// <summary>
    /// The stack text without "at ", from the line after the outermost logging frame on (all of it
    /// when no logging frame is present).
    /// </summary>
    public static string TrimTrace(string stack)
    {
        string text = stack.Replace("at ", "", StringComparison.Ordinal);
        int cut = -1;
        foreach (string frame in LoggingFrames)
        {
            int at = text.LastIndexOf(frame, StringComparison.Ordinal);
            if (at < 0) continue;
            int lineEnd = text.IndexOf('\n', at + frame.Length);
            cut = Math.Max(cut, lineEnd < 0 ? text.Length : lineEnd + 1);
        }
        return cut < 0 ? text : text[cut..];
    }

    /// <summary>Writes the report with the session log after it and uploads it; a repeated message is skipped.</summary>
    public virtual IEnumerator SendLog(string message, string trace)
    {
        if (string.Equals(message, lastLogString, StringComparison.Ordinal)) yield break;
        string path;
        try
        {
            WriteReport(message, trace);
            string[] reports = GetReportFilePaths();
            Array.Sort(reports, StringComparer.Ordinal);
            path = reports[^1];
            using (var file = new StreamWriter(path, append: true, new UTF8Encoding(false)))
                file.Write(CurrentLog);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or IndexOutOfRangeException)
        {
            // Remembered only once complete: a report that could not be written is tried again
            // the next time the message comes.
            Log.Warning($"Crash report not written: {e.Message}");
            yield break;
        }
        lastLogString = message;
        yield return StartRoutine(UploadReports([path]));
    }

    /// <summary>The whole text of the current session log file; empty when there is none or it cannot be read.</summary>
    public virtual string CurrentLog =>
        LoggerManager.FindInScenes().item is { } manager && manager.CurrentLogFilePath.Length > 0 ? manager.CurrentLog : string.Empty;
}
