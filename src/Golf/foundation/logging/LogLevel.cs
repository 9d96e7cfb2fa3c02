namespace Golf;

/// <summary>Severity of a <see cref="LoggerManager"/> entry; levels above Info are never written.</summary>
public enum LogLevel
{
    None = 0,
    Exception = 1,
    Error = 2,
    Warning = 3,
    Info = 4,
    Debug = 5,
}
