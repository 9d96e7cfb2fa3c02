namespace Golf.Platform;

/// <summary>The kind of a log entry, as the log callback reports it.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
