using System.Text;
using Golf.Platform;
using EngineLog = Golf.Platform.Log;

namespace Golf;

/// <summary>
/// Routes every entry of the engine log, from whatever thread logged it, to the <see cref="Logger"/>
/// components on its own scene object (the game attaches one, the <see cref="FileLogger"/>). Entries that
/// arrive before the loggers are attached at start are queued and replayed then, in arrival order; after
/// that the engine's default console output is switched off, since the session log has taken over.
/// </summary>
public class LoggerManager : SceneSingleton<LoggerManager>
{
    public const string LOGGERS_UNINITIALIZED_MESSAGE = "[LoggerManager] Loggers uninitialized, message: ";
    public const string LOGGING_EXCEPTION_MESSAGE = "[LoggerManager] Exception while logging message: ";

    /// <summary>One entry made before the loggers were attached.</summary>
    public readonly record struct LogEntry(LogLevel logLevel, EngineObject? context, string message, Exception? exception);

    /// <summary>Whether logging is on (a scene may turn it off).</summary>
    public bool logEnabled = true;

    private readonly object entryLock = new();
    private readonly object queueLock = new();
    private readonly Queue<LogEntry> logQueue = new();
    private Logger[] loggers = [];
    private volatile int numLoggers;
    private FileLogger? fileLogger;
    private bool consoleSwitchedOff;

    /// <summary>The level up to which entries are written.</summary>
    public LogLevel LogLevel => LogLevel.Info;

    /// <summary>Whether the loggers are attached.</summary>
    public bool IsInitialized => numLoggers > 0;

    /// <summary>No handler of messages from native code is set.</summary>
    public Action<string>? NativeMessageHandler => null;

    public bool LogLevelEnabled(LogLevel level) => logEnabled && level < LogLevel.Debug;

    /// <summary>The file logger of this object, looked up on first use.</summary>
    private FileLogger? FileLogger => fileLogger ??= GetComponent<FileLogger>();

    public string CurrentLogFilePath => FileLogger?.LogFilePath ?? string.Empty;

    public string LogDirectory => FileLogger?.LogDirectory ?? string.Empty;

    public string[] LogFilePaths => FileLogger?.LogFilePaths ?? [];

    public string CreateLogFileName(string baseName, string extension) =>
        FileLogger?.CreateLogFileName(baseName, extension) ?? string.Empty;

    /// <summary>
    /// Writes message to the engine log at the level's severity (from where it reaches the loggers);
    /// before the loggers are attached it says so in the engine log and queues the entry for them.
    /// </summary>
    public void Log(LogLevel level, EngineObject? context, string message)
    {
        if (!LogLevelEnabled(level)) return;
        if (IsInitialized)
        {
            WriteToEngine(level, message);
            return;
        }
        WriteToEngine(level, LOGGERS_UNINITIALIZED_MESSAGE + message);
        if (!TryEnqueue(new LogEntry(level, context, message, null))) WriteToEngine(level, message);
    }

    /// <summary>Writes message, then the exception's full text, as two error entries (queued before the loggers are attached).</summary>
    public void LogException(EngineObject? context, string message, Exception exception)
    {
        if (!logEnabled) return;
        if (IsInitialized)
        {
            EngineLog.Error(message);
            EngineLog.Error(exception.ToString());
            return;
        }
        EngineLog.Error(LOGGERS_UNINITIALIZED_MESSAGE + message);
        EngineLog.Exception(exception);
        if (!TryEnqueue(new LogEntry(LogLevel.Exception, context, message, exception)))
        {
            EngineLog.Error(message);
            EngineLog.Error(exception.ToString());
        }
    }

    /// <summary>The whole text of the current session file, every line logged so far included (the
    /// file logger writes what it has queued first); empty, with a warning, when it cannot be read.</summary>
    public string CurrentLog
    {
        get
        {
            FileLogger?.Flush();
            string path = CurrentLogFilePath;
            try
            {
                using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                using var buffer = new MemoryStream();
                file.CopyTo(buffer);
                ReadOnlySpan<byte> bytes = buffer.GetBuffer().AsSpan(0, (int)buffer.Length);
                ReadOnlySpan<byte> mark = Encoding.UTF8.Preamble;
                return bytes.StartsWith(mark) ? Encoding.UTF8.GetString(bytes[mark.Length..]) : Encoding.ASCII.GetString(bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                EngineLog.Warning($"Failed to read bytes of current log file: {path}, error: {e.Message}");
                return string.Empty;
            }
        }
    }

    protected override void OnEnable() => EngineLog.MessageReceived += OnLogEntry;

    protected override void OnDisable() => EngineLog.MessageReceived -= OnLogEntry;

    protected override void Start()
    {
        Logger[] attached = SceneObject.GetComponents<Logger>();
        if (attached.Length == 0) throw new InvalidOperationException("No logger attached");
        lock (queueLock)
        {
            loggers = attached;
            numLoggers = attached.Length;
        }
        // Nothing is queued any more once the loggers are attached, so the queue is ours alone now.
        while (logQueue.TryDequeue(out LogEntry entry))
        {
            if (entry.logLevel != LogLevel.Exception) Log(entry.logLevel, entry.context, entry.message);
            else if (entry.exception is null) EngineLog.Error(entry.message);
            else LogException(entry.context, entry.message, entry.exception);
        }
        if (EngineLog.ConsoleEnabled)
        {
            EngineLog.ConsoleEnabled = false;
            consoleSwitchedOff = true;
        }
    }

    protected override void OnDestroy()
    {
        // Without the session log, entries would otherwise go nowhere.
        if (consoleSwitchedOff) EngineLog.ConsoleEnabled = true;
        base.OnDestroy();
    }

    /// <summary>The engine's log callback; any thread.</summary>
    private void OnLogEntry(string message, string stackTrace, LogType type)
    {
        if (type != LogType.Exception)
        {
            ProcessLogEntry(message, type);
            return;
        }
        lock (entryLock) ProcessLogEntry($"[UnhandledException] {message}\n{stackTrace}", LogType.Exception);
    }

    private void ProcessLogEntry(string message, LogType type)
    {
        if (!IsInitialized)
        {
            if (message.StartsWith(LOGGERS_UNINITIALIZED_MESSAGE, StringComparison.Ordinal)) return;
            if (TryEnqueue(new LogEntry(LevelOf(type), null, message, null))) return;
        }
        Logger[] attached = loggers;
        for (int i = 0; i < attached.Length; i++)
        {
            try
            {
                attached[i].Log(type, message);
            }
            catch (Exception e)
            {
                // Reported once: a failure while writing a report is not reported again.
                if (!message.StartsWith(LOGGING_EXCEPTION_MESSAGE, StringComparison.Ordinal))
                    ProcessLogEntry(LOGGING_EXCEPTION_MESSAGE + message + "\n" + e.StackTrace, LogType.Exception);
            }
        }
    }

    /// <summary>Queues entry unless the loggers were attached meanwhile (another thread may be attaching them).</summary>
    private bool TryEnqueue(LogEntry entry)
    {
        lock (queueLock)
        {
            if (IsInitialized) return false;
            logQueue.Enqueue(entry);
            return true;
        }
    }

    private static LogLevel LevelOf(LogType type) => type switch
    {
        LogType.Error or LogType.Assert => LogLevel.Error,
        LogType.Warning => LogLevel.Warning,
        LogType.Log => LogLevel.Debug,
        LogType.Exception => LogLevel.Exception,
        _ => LogLevel.None,
    };

    private static void WriteToEngine(LogLevel level, string message)
    {
        switch (level)
        {
            case LogLevel.Exception:
            case LogLevel.Error:
                EngineLog.Error(message);
                break;
            case LogLevel.Warning:
                EngineLog.Warning(message);
                break;
            case LogLevel.Info:
            case LogLevel.Debug:
                EngineLog.Info(message);
                break;
        }
    }
}
