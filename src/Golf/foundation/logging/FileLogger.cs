using System.Text;
using Golf.Platform;
using EngineLog = Golf.Platform.Log;

namespace Golf;

/// <summary>
/// Writes the session log: one UTF-8 file per run, "LogFile_" + local creation time + ".log", in the
/// "session_logs" folder of the app's data folder; the five newest sessions are kept. Each entry is one
/// line (prefix "W/", "I/" or "E/", then an optional 12-hour "[hh:mm:ss] " stamp, then the message),
/// written and flushed under one lock, so lines from different threads never interleave and the file is
/// complete up to the last line when the process dies.
/// </summary>
public class FileLogger : Logger
{
    public const string TAG = "FileLogger";
    public const string BASE_LOG_FILENAME = "LogFile_";
    public const string LOG_FILE_EXTENSION = ".log";
    public const int MAX_LOG_FILE_COUNT = 5;

    /// <summary>The name's time pattern: 24-hour clock with milliseconds, so names sort chronologically.</summary>
    private const string FileTimeFormat = "yyyy-MM-dd-HH_mm_ss_fff";

    /// <summary>The stamp of each line. Support tools read this layout; the file name carries the date and 24-hour time.</summary>
    private const string StampFormat = "hh:mm:ss";

    private static readonly UTF8Encoding Utf8WithMark = new(encoderShouldEmitUTF8Identifier: true);

    /// <summary>Whether lines carry the time stamp (a scene may turn it off).</summary>
    public bool addTimestamp = true;

    private readonly object writerLock = new();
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
            lock (writerLock) return outputStream is not null;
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
            var writer = new StreamWriter(file, Utf8WithMark);
            writer.Flush(); // the byte-order mark, before the first line
            lock (writerLock) outputStream = writer;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            EngineLog.Error($"{TAG}: could not create the session log {path}: {e.Message}");
            return;
        }
        DeleteOldSessions();
    }

    protected override void Start() => EngineLog.Info("Log file path: " + LogFilePath);

    protected override void OnDestroy()
    {
        lock (writerLock)
        {
            outputStream?.Dispose();
            outputStream = null;
        }
    }

    /// <summary>Writes one line and flushes it; nothing once the file is closed or when it could not be made.</summary>
    public override void Log(LogType type, string message)
    {
        char prefix = type switch
        {
            LogType.Warning => 'W',
            LogType.Log => 'I',
            _ => 'E',
        };
        message ??= string.Empty;
        lock (writerLock)
        {
            if (outputStream is null) return;
            int length = FormatLine(prefix, message);
            outputStream.Write(line, 0, length);
            outputStream.Flush();
        }
    }

    /// <summary>Lays the whole line out in the reused buffer, so that it reaches the writer in one write.</summary>
    private int FormatLine(char prefix, string message)
    {
        int needed = message.Length + 16;
        if (line.Length < needed) line = new char[Math.Max(needed, line.Length * 2)];
        Span<char> span = line;
        span[0] = prefix;
        span[1] = '/';
        int at = 2;
        if (addTimestamp)
        {
            span[at++] = '[';
            Clock.GetLocalNow().TryFormat(span[at..], out int written, StampFormat, System.Globalization.CultureInfo.InvariantCulture);
            at += written;
            span[at++] = ']';
            span[at++] = ' ';
        }
        message.AsSpan().CopyTo(span[at..]);
        at += message.Length;
        span[at++] = '\n';
        return at;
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
