using Golf.Platform;

namespace Golf;

/// <summary>
/// A destination of log entries, attached beside the <see cref="LoggerManager"/> on its scene object.
/// <see cref="Log"/> may be called from any thread.
/// </summary>
public abstract class Logger : Behaviour
{
    /// <summary>Writes one entry of the engine log type.</summary>
    public abstract void Log(LogType type, string message);
}
