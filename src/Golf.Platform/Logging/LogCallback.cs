namespace Golf.Platform;

/// <summary>
/// Receives one log entry. It runs on the thread that logged, so a handler must be thread-safe.
/// stackTrace is empty for plain entries and warnings.
/// </summary>
public delegate void LogCallback(string message, string stackTrace, LogType type);
