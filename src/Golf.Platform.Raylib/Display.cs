namespace Golf.Platform.Raylib;

/// <summary>Whether a window can be opened at all, asked before the native library would crash on it.</summary>
public static class Display
{
    /// <summary>
    /// Null when a display is reachable as far as the environment tells, else one line saying what
    /// is missing. On Linux and the BSDs a window needs an X server (DISPLAY) or a Wayland
    /// compositor (WAYLAND_DISPLAY); elsewhere the desktop is always there.
    /// </summary>
    public static string? Missing()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        return "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (start it from a desktop session, or under xvfb-run)";
    }
}
