using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace Golf.Platform.Raylib;

/// <summary>
/// Sends the native library's own messages through <see cref="Log"/>, warnings and errors only, so
/// they reach the session log and the terminal like every other entry instead of its own printout.
/// </summary>
internal static unsafe class NativeLog
{
    public const string Prefix = "raylib: ";

    /// <summary>Installs the callback; call it before the window opens, so its messages are routed too.</summary>
    public static void Attach()
    {
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>The log entry type of a native level, or null for one that is left out.</summary>
    public static LogType? TypeOf(int level) => level switch
    {
        (int)RL.TraceLogLevel.Warning => LogType.Warning,
        (int)RL.TraceLogLevel.Error or (int)RL.TraceLogLevel.Fatal => LogType.Error,
        _ => null,
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* arguments)
    {
        // An exception must never unwind into native code.
        try
        {
            if (TypeOf(level) is not { } type) return;
            string message = Prefix + RL.Logging.GetLogMessage((IntPtr)format, (IntPtr)arguments);
            if (type == LogType.Warning) Log.Warning(message);
            else Log.Error(message);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"{Prefix}a message could not be logged: {e.Message}");
        }
    }
}
