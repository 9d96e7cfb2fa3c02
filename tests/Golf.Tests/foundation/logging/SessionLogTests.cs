/*
 * Runs the logger manager and its file logger against a temporary data folder and checks the
 * session files they leave. Build wakes both components, which opens the file, so a test can call
 * the file logger directly at once. The manager attaches its loggers only during the first host
 * step, so entries sent through the engine log or the manager are queued until then. Lines are
 * written behind the caller: reading the manager's current log flushes them first, while OnDisk
 * shows just what has already arrived. A settable clock makes file names and stamps exact.
 */
using System.Text;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// The engine log and the data folder override are static, so these tests must not run in parallel
/// with others in the collection.
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class SessionLogTests : IDisposable
{
    /// <summary>
    /// An hour past noon tells the two clocks apart: file names show 13_05_07_318, line stamps
    /// 01:05:07.
    /// </summary>
    private static readonly DateTimeOffset Afternoon = new(2026, 12, 27, 13, 5, 7, 318, TimeSpan.Zero);
    private readonly string folder = Directory.CreateTempSubdirectory("session-log-").FullName;
    private readonly HeadlessHost host = new();
    private readonly FixedClock clock = new() { Now = Afternoon };

    /// <summary>
    /// Field initialisers run before this body, so the folder already exists. The override must be
    /// in place before Build, because waking the file logger creates its file below it.
    /// </summary>
    public SessionLogTests() => AppDataFolder.Override(folder);

    public void Dispose()
    {
        // The host ends before the folder is deleted, since a log file still held open inside it
        // would block the delete on Windows.
        host.Dispose();
        AppDataFolder.Override(null);
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// TimeProvider derives local time from the two overridden members, so time moves only when a
    /// test sets Now, and Zone decides how it reads locally.
    /// </summary>
    private sealed class FixedClock : TimeProvider
    {
        public DateTimeOffset Now { get; set; }
        public override DateTimeOffset GetUtcNow() => Now;
        public TimeZoneInfo Zone { get; set; } = TimeZoneInfo.Utc;
        public override TimeZoneInfo LocalTimeZone => Zone;
    }

    private sealed class FailingLogger : Logger
    {
        public int calls;

        public override void Log(LogType type, string message)
        {
            // Counts before throwing, so failed attempts are included.
            calls++;
            throw new InvalidOperationException("disk full");
        }
    }

    /// <summary>
    /// Ends with a separator because the tests append file names to it directly and compare it with
    /// the manager's LogDirectory.
    /// </summary>
    private string SessionFolder => Path.Combine(folder, "session_logs") + Path.DirectorySeparatorChar;

    /// <summary>The manager's object as a scene holds it: the manager, then its loggers, woken together.</summary>
    private (LoggerManager manager, FileLogger file) Build(bool failingLoggerFirst = false, bool addTimestamp = true)
    {
        // The object starts inactive so that the clock and the stamp setting are in place before
        // anything wakes; the file is named from the clock at that moment.
        SceneObject obj = SceneObject.CreateInactive("Logging");
        LoggerManager manager = obj.AddComponent<LoggerManager>();
        // Loggers receive entries in the order they were added, so adding the failing one here
        // makes it fail before the file logger is reached.
        if (failingLoggerFirst) obj.AddComponent<FailingLogger>();
        FileLogger file = obj.AddComponent<FileLogger>();
        file.Clock = clock;
        file.addTimestamp = addTimestamp;
        obj.SetActive(true);
        return (manager, file);
    }

    /// <summary>
    /// Each line ends in a newline, so the last element is an empty string; the expected arrays end
    /// with "" for that reason.
    /// </summary>
    private static string[] Lines(LoggerManager manager) => manager.CurrentLog.Split('\n');

    [Fact]
    public void A_run_writes_one_marked_utf8_file_named_by_its_local_start_time_in_the_data_folder()
    {
        var (manager, file) = Build();
        host.Step();

        string expected = SessionFolder + "LogFile_2026-12-27-13_05_07_318.log";
        Assert.Equal(expected, manager.CurrentLogFilePath);
        Assert.Equal(SessionFolder, manager.LogDirectory);
        Assert.Equal([expected], manager.LogFilePaths);
        byte[] bytes = File.ReadAllBytes(expected);
        // These three bytes are the UTF-8 byte order mark. The text returned by CurrentLog starts
        // after it.
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        // The path line is written when the loggers attach, so it appears only in tests that step
        // the host.
        Assert.Equal("I/[01:05:07] Log file path: " + expected + "\n", manager.CurrentLog);
        Assert.Equal("x_2026-12-27-13_05_07_318.y", manager.CreateLogFileName("x_", ".y"));
        Assert.True(file.IsOpen);
    }

    [Theory]
    [InlineData(LogType.Warning, "W/")]
    [InlineData(LogType.Log, "I/")]
    [InlineData(LogType.Error, "E/")]
    [InlineData(LogType.Assert, "E/")]
    [InlineData(LogType.Exception, "E/")]
    public void Each_line_has_the_prefix_of_its_type_and_a_twelve_hour_stamp(LogType type, string prefix)
    {
        var (manager, file) = Build();
        // Five past one at night and Afternoon give the same stamp, as it carries no mark for
        // morning or afternoon.
        clock.Now = new DateTimeOffset(2026, 12, 27, 1, 5, 7, TimeSpan.Zero);
        file.Log(type, "at night");
        clock.Now = Afternoon;
        file.Log(type, "after lunch");

        Assert.Equal([prefix + "[01:05:07] at night", prefix + "[01:05:07] after lunch", ""], Lines(manager));
    }

    [Fact]
    public void The_stamp_is_local_time_on_a_twelve_hour_clock_across_midnight_noon_and_a_change_of_offset()
    {
        // A zone three quarters of an hour off UTC that moves one hour ahead at 02:00 UTC.
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date,
            TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 2, 45, 0), 12, 27),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 2, 45, 0), 12, 28));
        // The rule's 02:45 is local time, which is 02:00 UTC at an offset of 45 minutes. From then
        // on the offset is 1 hour 45 minutes.
        clock.Zone = TimeZoneInfo.CreateCustomTimeZone("test", TimeSpan.FromMinutes(45), "test", "test", "test daylight", [rule]);
        var (manager, file) = Build();
        var stamps = new (int Hour, int Minute, int Second)[] { (23, 15, 0), (0, 0, 1), (1, 59, 59), (2, 0, 0), (11, 15, 30) };
        foreach (var (hour, minute, second) in stamps)
        {
            // 23:15 belongs to the day before the other times, so the series runs forward across
            // local midnight.
            clock.Now = new DateTimeOffset(2026, 12, 26, 0, 0, 0, TimeSpan.Zero).AddDays(hour == 23 ? 0 : 1)
                .Add(new TimeSpan(hour, minute, second));
            file.Log(LogType.Log, "x");
        }

        // 23:15:00 plus 45 minutes is midnight, shown as 12. One second separates 01:59:59 and
        // 02:00:00 UTC, yet the stamps jump from 02:44:59 to 03:45:00. 11:15:30 plus 1:45 is
        // 13:00:30, shown as 01.
        Assert.Equal(["I/[12:00:00] x", "I/[12:45:01] x", "I/[02:44:59] x", "I/[03:45:00] x", "I/[01:00:30] x", ""], Lines(manager));
    }

    [Fact]
    public void Without_the_stamp_a_line_is_the_prefix_then_the_message()
    {
        var (manager, file) = Build(addTimestamp: false);
        file.Log(LogType.Error, "plain é");
        Assert.Equal("E/plain é\n", manager.CurrentLog);
    }

    [Fact]
    public void Engine_entries_reach_the_file_once_attached_and_the_console_is_switched_off_until_the_manager_goes()
    {
        var (manager, _) = Build();
        host.Step();
        Assert.False(Log.ConsoleEnabled);

        Log.Warning("careful");
        Log.Info("note");
        manager.Log(LogLevel.Error, null, "through the manager");
        manager.Log(LogLevel.Debug, null, "too detailed");

        // The slice skips the path line. The Debug entry is missing because the manager filters
        // out that level.
        Assert.Equal(["W/[01:05:07] careful", "I/[01:05:07] note", "E/[01:05:07] through the manager", ""], Lines(manager)[1..]);
        EngineObject.Destroy(manager.SceneObject);
        host.Step();
        // The console switch is static, so the manager has to turn it back on as it goes, or later
        // code would log without a console.
        Assert.True(Log.ConsoleEnabled);
    }

    [Fact]
    public void An_unhandled_exception_is_written_with_its_message_then_its_stack_on_the_next_lines()
    {
        var (manager, _) = Build();
        host.Step();
        Exception caught;
        try
        {
            // The exception is really thrown because one that was only constructed has no stack
            // trace to compare.
            throw new InvalidOperationException("boom");
        }
        catch (InvalidOperationException e)
        {
            caught = e;
        }

        Log.ReportUnhandled(caught);

        string text = manager.CurrentLog;
        string expectedStart = "E/[01:05:07] [UnhandledException] InvalidOperationException: boom\n" + caught.StackTrace;
        Assert.Contains(expectedStart, text, StringComparison.Ordinal);
    }

    [Fact]
    public void Entries_before_the_loggers_attach_are_replayed_in_order_without_plain_ones()
    {
        var (manager, _) = Build();
        Log.Info("early note");
        Log.Warning("early warning");
        manager.Log(LogLevel.Warning, null, "early from the manager");
        Log.Error("early error");
        manager.LogException(null, "early failure", new FormatException("bad digits"));
        // Nothing has stepped the host yet, so the five calls above are waiting in the queue.
        Assert.False(manager.IsInitialized);

        host.Step();

        Assert.True(manager.IsInitialized);
        string[] lines = Lines(manager);
        // The filter removes the path line and leaves the replayed entries in the order they were
        // made.
        Assert.Equal(
            ["W/[01:05:07] early warning", "W/[01:05:07] early from the manager", "E/[01:05:07] early error",
             // The exception was also written to the engine log, which queued it as an unhandled one.
             "E/[01:05:07] [UnhandledException] FormatException: bad digits",
             "E/[01:05:07] early failure", "E/[01:05:07] System.FormatException: bad digits"],
            lines.Where(l => l.Contains("early", StringComparison.Ordinal) || l.Contains("bad digits", StringComparison.Ordinal)));
        Assert.DoesNotContain(lines, l => l.Contains("early note", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains(LoggerManager.LOGGERS_UNINITIALIZED_MESSAGE, StringComparison.Ordinal));
    }

    [Fact]
    public void A_start_keeps_the_five_newest_sessions_the_new_one_included()
    {
        Directory.CreateDirectory(SessionFolder);
        // Seven old sessions plus the new one make eight. Keeping five removes numbers 0 to 2 and
        // leaves 3 to 6 with the new file last.
        for (int i = 0; i < 7; i++) File.WriteAllText(SessionFolder + $"LogFile_2019-03-07-21_04_5{i}_318.log", "old");
        // This name does not follow the session pattern, so the clean-up must leave it alone and
        // the list of log files must omit it.
        File.WriteAllText(SessionFolder + "notes.txt", "kept");

        var (manager, _) = Build();

        Assert.Equal(
            [.. Enumerable.Range(3, 4).Select(i => SessionFolder + $"LogFile_2019-03-07-21_04_5{i}_318.log"), manager.CurrentLogFilePath],
            manager.LogFilePaths);
        Assert.True(File.Exists(SessionFolder + "notes.txt"));
    }

    [Fact]
    public void Lines_logged_from_several_threads_are_never_interleaved_nor_lost_when_they_outrun_the_queue()
    {
        var (manager, _) = Build();
        host.Step();
        // Eight threads with half a queue each produce four times the queue's capacity, so a full
        // queue must not lose lines.
        const int Threads = 8, PerThread = FileLogger.QueueCapacity / 2;
        string payload = new('x', 300);
        var threads = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            for (int i = 0; i < PerThread; i++) Log.Warning($"t{t} n{i} {payload} end");
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        string[] written = Lines(manager).Where(l => l.StartsWith("W/", StringComparison.Ordinal)).ToArray();
        Assert.Equal(Threads * PerThread, written.Length);
        // The long payload makes a torn or mixed line fail the pattern. It allows one digit for
        // the thread, so more than ten threads would need a wider pattern.
        Assert.All(written, l => Assert.Matches(@"^W/\[01:05:07\] t\d n\d+ x{300} end$", l));
        for (int t = 0; t < Threads; t++)
        {
            // Split on spaces, the third part is "n12", and dropping its first letter leaves the
            // number. Order is checked within each thread; between threads it is open.
            int[] order = written.Where(l => l.Contains($" t{t} ", StringComparison.Ordinal))
                .Select(l => int.Parse(l.Split(' ')[2][1..], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            Assert.Equal(Enumerable.Range(0, PerThread), order);
        }
    }

    /// <summary>The file as another reader sees it, without asking the logger to write first.</summary>
    private static string OnDisk(string path)
    {
        // The logger still has the file open for writing, so this reader must share write access
        // or the open fails on Windows.
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(file, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    [Fact]
    public void Lines_reach_the_file_behind_the_caller_in_the_order_logged_stamped_when_logged()
    {
        var (manager, file) = Build();
        host.Step();

        Log.Info("first");
        clock.Now = Afternoon.AddSeconds(1);
        Log.Warning("second");
        clock.Now = Afternoon.AddSeconds(2);
        Log.Error("third");

        string expected = "I/[01:05:07] first\nW/[01:05:08] second\nE/[01:05:09] third\n";
        // The writing happens in the background, so the test polls for up to ten seconds; the
        // second read supplies the failure message.
        Assert.True(SpinWait.SpinUntil(() => OnDisk(file.LogFilePath).EndsWith(expected, StringComparison.Ordinal),
            TimeSpan.FromSeconds(10)), OnDisk(file.LogFilePath));
        // Moving the clock before the flushing read would expose stamps taken at writing time, or
        // lines written twice.
        clock.Now = Afternoon.AddHours(1);
        Assert.EndsWith(expected, manager.CurrentLog, StringComparison.Ordinal); // written once, with the times of the calls
    }

    [Fact]
    public void Closing_the_logger_writes_every_queued_line_and_drops_later_ones()
    {
        var (manager, file) = Build();
        host.Step();
        // The path is taken while the logger is alive, because the later check reads the file
        // directly instead of through the destroyed manager.
        string path = file.LogFilePath;
        for (int i = 0; i < 1000; i++) file.Log(LogType.Log, "line " + i);

        EngineObject.Destroy(manager.SceneObject);
        host.Step();
        file.Log(LogType.Error, "after the end");

        Assert.False(file.IsOpen);
        string[] lines = OnDisk(path).Split('\n');
        // The slice drops the path line in front and the empty text after the last newline.
        Assert.Equal(Enumerable.Range(0, 1000).Select(i => "I/[01:05:07] line " + i), lines[1..^1]);
        Assert.Equal("", lines[^1]);
    }

    [Fact]
    public void A_failing_logger_is_reported_once_to_the_others_which_still_get_the_entry()
    {
        var (manager, file) = Build(failingLoggerFirst: true);
        host.Step();
        var failing = manager.SceneObject.GetComponent<FailingLogger>()!;
        // Attaching has already sent entries to this logger, so the count restarts here.
        failing.calls = 0;
        // Goes straight to the file logger, past the manager, so it marks a place in the file
        // without another failure.
        file.Log(LogType.Log, "marker");

        Log.Warning("hello");

        Assert.Equal(2, failing.calls); // the entry, then the report of its failure, which is not reported again
        string text = manager.CurrentLog;
        // Seven is the length of "marker\n", so the rest begins with the first line after it. The
        // failure report precedes the entry because the failing logger comes first.
        text = text[(text.IndexOf("marker\n", StringComparison.Ordinal) + 7)..];
        Assert.StartsWith("E/[01:05:07] " + LoggerManager.LOGGING_EXCEPTION_MESSAGE + "hello\n", text, StringComparison.Ordinal);
        Assert.Contains(nameof(FailingLogger), text, StringComparison.Ordinal); // the failure's stack trace
        Assert.EndsWith("\nW/[01:05:07] hello\n", text, StringComparison.Ordinal);
        Assert.Single(text.Split('\n'), l => l.Contains(LoggerManager.LOGGING_EXCEPTION_MESSAGE, StringComparison.Ordinal));
    }

    [Fact]
    public void A_manager_without_loggers_fails_its_start_and_stays_uninitialized()
    {
        // With this off, the host collects the exception from the manager's start in Exceptions
        // instead of throwing it out of Step.
        host.ThrowOnCallbackException = false;
        LoggerManager manager = new SceneObject("Logging").AddComponent<LoggerManager>();
        host.Step();

        Assert.Equal("No logger attached", Assert.Single(host.Exceptions).Message);
        Assert.False(manager.IsInitialized);
        Assert.True(Log.ConsoleEnabled);
        Assert.Equal(string.Empty, manager.CurrentLogFilePath);
    }

    [Fact]
    public void Reading_the_current_log_sees_every_flushed_line_and_a_missing_file_is_a_warning_and_empty_text()
    {
        var (manager, file) = Build(addTimestamp: false);
        file.Log(LogType.Log, "one");
        Assert.Equal("I/one\n", manager.CurrentLog);
        file.Log(LogType.Log, "two");
        Assert.Equal("I/one\nI/two\n", manager.CurrentLog);

        // The logger still holds this file open, so on Windows the delete depends on it sharing
        // delete access.
        File.Delete(manager.CurrentLogFilePath);
        using var log = new LogCapture();
        Assert.Equal(string.Empty, manager.CurrentLog);
        string warning = Assert.Single(log.Entries, e => e.Type == LogType.Warning).Message;
        Assert.StartsWith("Failed to read bytes of current log file: " + manager.CurrentLogFilePath + ", error: ", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void A_session_file_that_cannot_be_made_is_a_logged_error_and_nothing_is_written()
    {
        // A file with the folder's name makes creating the folder fail. The capture below must
        // exist before Build, because the error is logged during waking.
        File.WriteAllText(Path.Combine(folder, "session_logs"), "a file where the folder should be");
        using var log = new LogCapture();

        var (_, file) = Build();
        file.Log(LogType.Error, "lost");

        Assert.False(file.IsOpen);
        Assert.Contains(log.Entries, e => e.Type == LogType.Error && e.Message.Contains("could not create the session log", StringComparison.Ordinal));
    }
}
