/*
 * Runs the crash-report bridge together with a real log manager and file logger, using a temporary
 * data folder per test. An error, failed assert or exception that is logged makes the bridge write
 * a report file: date, message, trimmed stack trace, then the session log. The tests log
 * something, read the files back through Reports and check their text, and use lastLogString to
 * see which message the bridge remembers as reported. Entries from other threads become reports at
 * the next host step.
 */
using System.Runtime.CompilerServices;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The crash-report bridge over the local report writer, with a real session log.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class CrashReportTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("crash-reports-").FullName;
    private readonly HeadlessHost host = new();
    private readonly LoggerManager manager;
    private readonly CrashReportBridge bridge;

    public CrashReportTests()
    {
        // Comes before the components are created, so paths they take from the data folder lie in
        // this test's directory.
        AppDataFolder.Override(folder);
        SceneObject logging = SceneObject.CreateInactive("Logging");
        manager = logging.AddComponent<LoggerManager>();
        // Without timestamps a log line is exactly its level letter, a slash and the message,
        // which the text checks below rely on.
        logging.AddComponent<FileLogger>().addTimestamp = false;
        bridge = logging.AddComponent<CrashReportBridge>();
        logging.SetActive(true);
        host.Step();
        Log.Info("session started");
    }

    public void Dispose()
    {
        // The host goes first so that its loggers are shut down before their folder is deleted;
        // the override is lifted in between because it is process-wide state.
        host.Dispose();
        AppDataFolder.Override(null);
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Sorting by path gives a stable order, since a directory listing promises none. Picking the
    /// second report by index depends on it.
    /// </summary>
    private string[] Reports() => bridge.GetReportFilePaths().Order(StringComparer.Ordinal).ToArray();

    private static string TraceOf(string report)
    {
        int start = report.IndexOf("Stack trace:\n", StringComparison.Ordinal) + "Stack trace:\n".Length;
        return report[start..];
    }

    /// <summary>
    /// An inlined method has no stack frame of its own, and the trace tests look for this method's
    /// name in the first frame.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void FailHere(string message) => Log.Error(message);

    /// <summary>
    /// Logs by way of DebugDraw, which puts one more helper frame between this method and the log.
    /// That frame has to be trimmed too.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void FailThroughTheGamesHelper(string message) => DebugDraw.LogError(message, 0, 1f);

    [Theory]
    [InlineData(false, nameof(FailHere))]
    [InlineData(true, nameof(FailThroughTheGamesHelper))]
    public void The_reported_trace_starts_at_the_code_that_logged(bool throughHelper, string caller)
    {
        if (throughHelper) FailThroughTheGamesHelper("broken");
        else FailHere("broken");
        string report = File.ReadAllText(Assert.Single(Reports()));
        Assert.StartsWith("Date: ", report, StringComparison.Ordinal);
        Assert.Contains("Message: broken\n", report, StringComparison.Ordinal);
        // The first line must already be the calling test method, with the logging frames above it
        // cut off.
        string firstFrame = TraceOf(report).Split('\n')[0];
        Assert.Contains("Golf.Tests.CrashReportTests." + caller + "(", firstFrame, StringComparison.Ordinal);
        // The session log follows the trace after a blank line and starts with "I/". Splitting
        // there limits the check to the trace.
        Assert.DoesNotContain(" at ", TraceOf(report).Split("\n\nI/")[0], StringComparison.Ordinal);
        Assert.Equal(CrashReporter.UploadResult.NotDone, bridge.LastUpload);
    }

    [Fact]
    public void A_trace_without_a_logging_frame_is_kept_whole_without_at()
    {
        const string stack = "   at Game.Outer()\n   at Game.Inner(Int32 x)\n";
        // With no logging frame to cut at, both frames stay. The word "at" and its space go, while
        // the indentation remains.
        Assert.Equal("   Game.Outer()\n   Game.Inner(Int32 x)\n", CrashReportBridge.TrimTrace(stack));
        // Here the top frame belongs to the log itself, so the trace begins with the frame below
        // it.
        string cut = CrashReportBridge.TrimTrace("   at Golf.Platform.Log.Error(String message)\n   at Game.Caller()\n");
        Assert.Equal("   Game.Caller()\n", cut);
    }

    [Theory]
    [InlineData(new[] { "A", "A" }, 1)]
    [InlineData(new[] { "A", "B", "A" }, 3)]
    [InlineData(new[] { "A", "A", "B", "B" }, 2)]
    public void Only_a_message_that_differs_from_the_last_report_is_reported(string[] messages, int reports)
    {
        // Each message is compared with the last reported one, not with the whole history: A, B, A
        // gives three reports, while A, A, B, B gives two.
        foreach (string message in messages) Log.Error(message);
        Assert.Equal(reports, Reports().Length);
        Assert.Equal(reports, bridge.UploadCount);
        Assert.Equal(messages[^1], bridge.lastLogString);
    }

    [Fact]
    public void Warnings_and_plain_entries_make_no_report_and_asserts_and_exceptions_do()
    {
        Log.Warning("careful");
        Log.Info("fine");
        Assert.Empty(Reports());
        Log.Assert(false, "assumption broken");
        Log.Exception(new InvalidOperationException("bad state"));
        string[] reports = Reports();
        Assert.Equal(2, reports.Length);
        // An exception's message is its type name, a colon and its own text.
        Assert.Contains("Message: InvalidOperationException: bad state\n", File.ReadAllText(reports[1]), StringComparison.Ordinal);
    }

    [Fact]
    public void The_report_file_holds_the_report_followed_by_the_session_log()
    {
        Log.Error("disk on fire");
        string report = File.ReadAllText(Assert.Single(Reports()));
        int session = report.IndexOf("I/Log file path: ", StringComparison.Ordinal);
        Assert.True(session > 0, report);
        Assert.Contains("Message: disk on fire\n", report[..session], StringComparison.Ordinal);
        string sessionText = report[session..];
        // The report holds the log as it stood when the report was made. Lines may be added later,
        // so the copy is checked as a beginning of the current log, not as its equal.
        Assert.StartsWith(sessionText, manager.CurrentLog, StringComparison.Ordinal);
        Assert.Contains("I/session started\n", sessionText, StringComparison.Ordinal);
        // The error's own line is already in the copy, so it must reach the log file before the
        // bridge reads that file.
        Assert.EndsWith("E/disk on fire\n", sessionText, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unreadable_session_log_gives_the_report_without_it()
    {
        // Takes the file away under the running logger. The bridge must still write the report,
        // just without the log part, and remember the message as reported.
        File.Delete(manager.CurrentLogFilePath);
        Log.Error("no log");
        string report = File.ReadAllText(Assert.Single(Reports()));
        Assert.DoesNotContain("I/", report, StringComparison.Ordinal);
        Assert.EndsWith("\n", report, StringComparison.Ordinal);
        Assert.Equal("no log", bridge.lastLogString);
    }

    [Fact]
    public void A_report_that_could_not_be_written_is_tried_again_when_its_message_comes_back()
    {
        string blocker = Path.Combine(folder, "not a folder");
        File.WriteAllText(blocker, "");
        // The path leads through a regular file, so the directory cannot be created and writing
        // the report fails.
        bridge.reportDirectory = Path.Combine(blocker, "reports");
        Log.Error("A");
        // The message is remembered just after a successful write. Otherwise the second "A" would
        // count as a repeat and be dropped.
        Assert.Null(bridge.lastLogString);
        Assert.Equal(0, bridge.UploadCount);

        bridge.reportDirectory = Path.Combine(folder, "reports");
        Log.Error("A");
        Assert.Single(Reports());
        Assert.Equal("A", bridge.lastLogString);
    }

    [Fact]
    public void An_error_logged_on_another_thread_is_reported_on_the_next_frame_with_its_own_trace()
    {
        var worker = new Thread(() => FailHere("from a worker"));
        worker.Start();
        // Waits until the logging call has returned, so the empty report list shows that the work
        // was put off and not that the thread was slow.
        worker.Join();
        Assert.Empty(Reports());
        host.Step();
        string report = File.ReadAllText(Assert.Single(Reports()));
        // The trace has to be captured on the worker when it logs. One taken during host.Step
        // would show the main thread's frames instead of FailHere.
        Assert.Contains("Golf.Tests.CrashReportTests." + nameof(FailHere) + "(", TraceOf(report).Split('\n')[0], StringComparison.Ordinal);
    }
}
