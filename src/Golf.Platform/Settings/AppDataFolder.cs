namespace Golf.Platform;

/// <summary>
/// The app's private files folder, where both programs keep what they write (settings, session logs,
/// downloaded levels, the local server's files). The one place that decides it: see
/// <see cref="Choose(string?)"/>. Resolved once per process and kept; a command-line option or a test
/// chooses another with <see cref="Override"/>.
/// </summary>
public static class AppDataFolder
{
    /// <summary>The environment variable that chooses the folder when no option does.</summary>
    public const string Variable = "GOLF_DATA";

    private static readonly object Gate = new();
    private static string? path;

    /// <summary>The absolute path of the folder (which may not exist yet).</summary>
    public static string Path
    {
        get
        {
            lock (Gate) return path ??= Choose(null);
        }
    }

    /// <summary>Uses folder from now on (made absolute); null goes back to the default.</summary>
    public static void Override(string? folder)
    {
        lock (Gate) path = folder is null ? null : System.IO.Path.GetFullPath(folder);
    }

    /// <summary>
    /// The folder a run uses, as an absolute path: the command-line option's folder, else
    /// <c>$GOLF_DATA</c>, else <c>$XDG_DATA_HOME/golf</c>, else <c>~/.local/share/golf</c>. An empty
    /// value counts as unset.
    /// </summary>
    public static string Choose(string? option) =>
        Choose(option, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary><see cref="Choose(string?)"/> over a given environment and home folder.</summary>
    public static string Choose(string? option, Func<string, string?> environment, string home)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!string.IsNullOrEmpty(option)) return System.IO.Path.GetFullPath(option);
        string? chosen = environment(Variable);
        if (!string.IsNullOrEmpty(chosen)) return System.IO.Path.GetFullPath(chosen);
        string? dataHome = environment("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome)) dataHome = System.IO.Path.Combine(home, ".local", "share");
        return System.IO.Path.GetFullPath(System.IO.Path.Combine(dataHome, "golf"));
    }
}
