using System.Text;
using Golf.Platform;
using EngineLog = Golf.Platform.Log;

namespace Golf;

/// <summary>
/// Writes the session log: one UTF-8 file per run, "LogFile_" + local creation time + ".log", in the
/// "session_logs" folder of the app's data folder; the five newest sessions are kept. Each entry is one
/// line (prefix "W/", "I/" or "E/", then an optional 12-hour "[hh:mm:ss] " stamp, then the message).
/// <para>
/// The file is written behind the caller: <see cref="Log"/> only stamps the entry and puts it in a
/// bounded queue, and one writer thread lays the lines out, writes them in order and flushes them, a
/// batch at a time, so a log call on the game thread does not wait for the disk. An error wakes the
/// writer at once; <see cref="Flush"/>, the application's quit, an unhandled exception and the end of
/// the process write everything queued before they go on, so nothing logged before a crash is lost.
/// A full queue holds the caller back until the writer has made room; nothing is dropped.
/// </para>
/// </summary>
public class FileLogger : Logger
{
    public const string TAG = "FileLogger";
    public const string BASE_LOG_FILENAME = "LogFile_";
    public const string LOG_FILE_EXTENSION = ".log";
    public const int MAX_LOG_FILE_COUNT = 5;

    /// <summary>The name's time pattern: 24-hour clock with milliseconds, so names sort chronologically.</summary>
    private const string FileTimeFormat = "yyyy-MM-dd-HH_mm_ss_fff";

    // The stamp of each line is "hh:mm:ss" on a 12-hour clock (01 to 12, no AM/PM mark). Support
    // tools read this layout; the file name carries the date and 24-hour time.

    private static readonly UTF8Encoding Utf8WithMark = new(encoderShouldEmitUTF8Identifier: true);

    /// <summary>Whether lines carry the time stamp (a scene may turn it off).</summary>
    public bool addTimestamp = true;

    /// <summary>Entries the queue holds before a caller has to wait for the writer.</summary>
    public const int QueueCapacity = 4096;

    /// <summary>How long queued plain lines may wait for the writer; errors do not wait.</summary>
    private static readonly TimeSpan WriterInterval = TimeSpan.FromMilliseconds(25);

    /// <summary>One logged entry, as the caller hands it over: the line is laid out by the writer.</summary>
    /// <remarks>The caller takes only the UTC clock (the cheap part); the writer turns it into local time.</remarks>
    private readonly record struct Entry(char Prefix, bool Stamped, long UtcTicks, string Message);

    // writerLock: held by whoever writes a batch (the writer thread, or a caller of Flush), so
    // batches reach the file whole and in order. queueLock: guards the queue and is taken inside
    // writerLock, never the other way round.
    private readonly object writerLock = new();
    private readonly object queueLock = new();
    private readonly Entry[] queue = new Entry[QueueCapacity];
    private int queueHead;
    private int queueCount;
    private bool accepting; // the file is open and the writer runs
    private bool stopping;
    private Entry[] batch = new Entry[QueueCapacity]; // the writer's side, under writerLock
    private long offsetSpanStart = long.MinValue; // the writer's last local offset and the quarter hour it holds for
    private long localOffsetTicks;
    private Thread? writer;
    private StreamWriter? outputStream;
    private char[] line = new char[256];
    private string? logDirectory;
    private string? logFilePath;

    /// <summary>Where local time comes from; set before the logger is created (tests).</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The app's data folder followed by "session_logs/", computed once.</summary>
    public string LogDirectory => logDirectory ??=
        Path.Combine(AppDataFolder.Path, "session_logs") + Path.DirectorySeparatorChar;

    /// <summary>This session's file, computed once.</summary>
    public string LogFilePath => logFilePath ??=
        LogDirectory + CreateLogFileName(BASE_LOG_FILENAME, LOG_FILE_EXTENSION);

    /// <summary>Whether the session file is open.</summary>
    public bool IsOpen
    {
        get
        {
            lock (queueLock) return accepting;
        }
    }

    /// <summary>The session files in the folder ("LogFile_*.log"), oldest first; empty when there is no folder.</summary>
    public string[] LogFilePaths
    {
        get
        {
            if (!Directory.Exists(LogDirectory)) return [];
            string[] paths = Directory.GetFiles(LogDirectory, BASE_LOG_FILENAME + "*" + LOG_FILE_EXTENSION);
            Array.Sort(paths, StringComparer.Ordinal);
            return paths;
        }
    }

    /// <summary>baseName + the local time now as "yyyy-MM-dd-HH_mm_ss_fff" + extension.</summary>
    public string CreateLogFileName(string baseName, string extension) =>
        baseName + Clock.GetLocalNow().ToString(FileTimeFormat, System.Globalization.CultureInfo.InvariantCulture) + extension;

    protected override void Awake()
    {
        string path = LogFilePath;
        try
        {
            Directory.CreateDirectory(LogDirectory);
            var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
            var stream = new StreamWriter(file, Utf8WithMark);
            stream.Flush(); // the byte-order mark, before the first line
            lock (writerLock) outputStream = stream;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            EngineLog.Error($"{TAG}: could not create the session log {path}: {e.Message}");
            return;
        }
        lock (queueLock) accepting = true;
        writer = new Thread(WriteBehind) { IsBackground = true, Name = "session log writer" };
        writer.Start();
        AppDomain.CurrentDomain.UnhandledException += OnCrash;
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
        DeleteOldSessions();
    }

    protected override void Start() => EngineLog.Info("Log file path: " + LogFilePath);

    protected override void OnApplicationQuit() => Flush();

    /// <summary>Writes what is queued, stops the writer and closes the file; later lines are dropped.</summary>
    protected override void OnDestroy()
    {
        AppDomain.CurrentDomain.UnhandledException -= OnCrash;
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        lock (queueLock)
        {
            accepting = false;
            stopping = true;
            Monitor.PulseAll(queueLock);
        }
        if (writer is { } running && running != Thread.CurrentThread) running.Join();
        writer = null;
        lock (writerLock)
        {
            WriteQueued();
            outputStream?.Dispose();
            outputStream = null;
        }
    }

    /// <summary>
    /// Queues one line for the writer: an error line wakes it at once, others go out with the next
    /// batch (within a few hundredths of a second). Nothing once the file is closed or when it could
    /// not be made. Any thread; waits only while the queue is full.
    /// </summary>
    public override void Log(LogType type, string message)
    {
        char prefix = type switch
        {
            LogType.Warning => 'W',
            LogType.Log => 'I',
            _ => 'E',
        };
        // Stamped here: the line carries the time it was logged, not the time it was written.
        bool stamped = addTimestamp;
        var entry = new Entry(prefix, stamped, stamped ? Clock.GetUtcNow().UtcTicks : 0, message ?? string.Empty);
        lock (queueLock)
        {
            while (accepting && queueCount == QueueCapacity)
            {
                Monitor.PulseAll(queueLock); // the writer makes room, then wakes the waiting callers
                Monitor.Wait(queueLock);
            }
            if (!accepting) return;
            queue[(queueHead + queueCount) % QueueCapacity] = entry;
            queueCount++;
            if (prefix == 'E') Monitor.PulseAll(queueLock);
        }
    }

    /// <summary>Writes and flushes every line queued so far before it returns (any thread).</summary>
    public void Flush()
    {
        lock (writerLock) WriteQueued();
    }

    /// <summary>The writer thread: a batch whenever lines wait, at the latest after a short interval.</summary>
    private void WriteBehind()
    {
        while (true)
        {
            lock (queueLock)
            {
                if (queueCount == 0 && !stopping) Monitor.Wait(queueLock, WriterInterval);
                if (stopping) return; // the closing thread writes what is left
            }
            lock (writerLock) WriteQueued();
        }
    }

    /// <summary>Takes every queued entry and writes it, in order, then flushes; under writerLock.</summary>
    private void WriteQueued()
    {
        int count;
        lock (queueLock)
        {
            count = queueCount;
            if (count == 0) return;
            for (int i = 0; i < count; i++)
            {
                int at = (queueHead + i) % QueueCapacity;
                batch[i] = queue[at];
                queue[at] = default; // the message goes with the batch
            }
            queueHead = (queueHead + count) % QueueCapacity;
            queueCount = 0;
            Monitor.PulseAll(queueLock); // callers waiting for room
        }
        try
        {
            if (outputStream is null) return;
            for (int i = 0; i < count; i++)
            {
                ref Entry entry = ref batch[i];
                int length = FormatLine(entry.Prefix, entry.Stamped, entry.UtcTicks, entry.Message);
                outputStream.Write(line, 0, length);
            }
            outputStream.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
            // The disk is beyond reach: the lines are lost, but the game and later lines go on. Reporting
            // through the log would come back here.
        }
        finally
        {
            Array.Clear(batch, 0, count);
        }
    }

    private void OnCrash(object? sender, UnhandledExceptionEventArgs e) => Flush();

    private void OnProcessExit(object? sender, EventArgs e) => Flush();

    /// <summary>Lays the whole line out in the reused buffer, so that it reaches the writer in one write.</summary>
    private int FormatLine(char prefix, bool stamped, long utcTicks, string message)
    {
        int needed = message.Length + 16;
        if (line.Length < needed) line = new char[Math.Max(needed, line.Length * 2)];
        Span<char> span = line;
        span[0] = prefix;
        span[1] = '/';
        int at = 2;
        if (stamped)
        {
            span[at++] = '[';
            long local = utcTicks + LocalOffset(utcTicks);
            int hour = (int)(local / TimeSpan.TicksPerHour % 24) % 12;
            int minute = (int)(local / TimeSpan.TicksPerMinute % 60);
            int second = (int)(local / TimeSpan.TicksPerSecond % 60);
            at = TwoDigits(span, at, hour == 0 ? 12 : hour);
            span[at++] = ':';
            at = TwoDigits(span, at, minute);
            span[at++] = ':';
            at = TwoDigits(span, at, second);
            span[at++] = ']';
            span[at++] = ' ';
        }
        message.AsSpan().CopyTo(span[at..]);
        at += message.Length;
        span[at++] = '\n';
        return at;
    }

    private static int TwoDigits(Span<char> to, int at, int value)
    {
        to[at] = (char)('0' + value / 10);
        to[at + 1] = (char)('0' + value % 10);
        return at + 2;
    }

    /// <summary>The clock's local offset at that instant, looked up once per quarter hour of UTC time
    /// (the steps zones take fall on quarter hours).</summary>
    private long LocalOffset(long utcTicks)
    {
        const long Quarter = TimeSpan.TicksPerMinute * 15;
        long spanStart = utcTicks - utcTicks % Quarter;
        if (spanStart != offsetSpanStart)
        {
            localOffsetTicks = Clock.LocalTimeZone.GetUtcOffset(new DateTime(utcTicks, DateTimeKind.Utc)).Ticks;
            offsetSpanStart = spanStart;
        }
        return localOffsetTicks;
    }

    /// <summary>Deletes all but the newest <see cref="MAX_LOG_FILE_COUNT"/> session files (this one included).</summary>
    private void DeleteOldSessions()
    {
        string[] paths = LogFilePaths;
        for (int i = 0; i < paths.Length - MAX_LOG_FILE_COUNT; i++)
        {
            try
            {
                File.Delete(paths[i]);
                EngineLog.Info("Deleted old log file: " + paths[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning($"{TAG}: could not delete old log file {paths[i]}: {e.Message}");
            }
        }
    }
}
