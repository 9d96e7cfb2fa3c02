namespace Golf.Platform;

/// <summary>
/// The app's private files folder (session logs and other per-user files): <c>$GOLF_DATA</c> when
/// set, else <c>$XDG_DATA_HOME/golf</c>, else <c>~/.local/share/golf</c>. Resolved once per process
/// and kept; a command-line option or a test chooses another with <see cref="Override"/>.
/// </summary>
public static class AppDataFolder
{
    private static readonly object Gate = new();
    private static string? s_path;

    /// <summary>The absolute path of the folder (which may not exist yet).</summary>
    public static string Path
    {
        get
        {
            lock (Gate) return s_path ??= Resolve();
        }
    }

    /// <summary>Uses folder from now on (made absolute); null goes back to the default.</summary>
    public static void Override(string? folder)
    {
        lock (Gate) s_path = folder is null ? null : System.IO.Path.GetFullPath(folder);
    }

    private static string Resolve()
    {
        string? explicitFolder = Environment.GetEnvironmentVariable("GOLF_DATA");
        if (!string.IsNullOrEmpty(explicitFolder)) return System.IO.Path.GetFullPath(explicitFolder);
        string? dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome))
            dataHome = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.GetFullPath(System.IO.Path.Combine(dataHome, "golf"));
    }
}
