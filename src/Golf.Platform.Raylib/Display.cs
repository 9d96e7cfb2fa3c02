using System.Runtime.InteropServices;

namespace Golf.Platform.Raylib;

/// <summary>
/// Whether a window can be opened at all, asked before the native library is: when raylib's
/// window layer fails to start it carries on and crashes the process.
/// </summary>
public static partial class Display
{
    /// <summary>
    /// Null when a window can open, else one line saying why not. On Linux and the BSDs the
    /// native library draws through X11 (Wayland sessions provide it through XWayland), so DISPLAY
    /// must name an X server that accepts us; elsewhere the desktop is always there.
    /// </summary>
    public static string? Missing()
    {
        string? reason = Missing(out IDisposable? hold);
        hold?.Dispose();
        return reason;
    }

    /// <summary>
    /// As <see cref="Missing()"/>; when a window can open, hold keeps the probe's connection to the X
    /// server open. Dispose it once the window is open: an X server that resets when its last client
    /// leaves (Xvfb does) would otherwise be mid-reset when the native library connects, and the
    /// native library crashes on the refused connection.
    /// </summary>
    public static string? Missing(out IDisposable? hold)
    {
        hold = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display: DISPLAY is not set (start the game from a desktop session, or under xvfb-run)"
                : "no display: DISPLAY is not set; the game needs X11, which Wayland sessions provide through XWayland";
        }
        try
        {
            IntPtr connection = XOpenDisplay(IntPtr.Zero);
            if (connection == IntPtr.Zero) return $"no display: the X server at DISPLAY={display} cannot be reached";
            hold = new Connection(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "no display: the X11 client library (libX11.so.6) is not installed";
        }
    }

    private sealed class Connection(IntPtr display) : IDisposable
    {
        private IntPtr display = display;

        public void Dispose()
        {
            if (display == IntPtr.Zero) return;
            _ = XCloseDisplay(display);
            display = IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
