using Golf.Platform;

namespace Golf.Desktop;

/// <summary>Where the game keeps its files: settings/ and logs/ (and the session logs) under one folder.</summary>
public static class DataFolder
{
    /// <summary>The environment variable that overrides the default folder.</summary>
    public const string Variable = "GOLF_DATA";

    /// <summary>The option's folder, else $GOLF_DATA, else $XDG_DATA_HOME/golf, else ~/.local/share/golf.</summary>
    public static string Choose(string? option)
    {
        if (!string.IsNullOrEmpty(option)) return Path.GetFullPath(option);
        string? fromEnvironment = Environment.GetEnvironmentVariable(Variable);
        if (!string.IsNullOrEmpty(fromEnvironment)) return Path.GetFullPath(fromEnvironment);
        string? dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome))
            dataHome = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(dataHome, "golf");
    }

    /// <summary>
    /// Makes root the folder of this run: creates its settings/ and logs/, sends the app's own files
    /// (the session logs) there and opens the settings store in its settings/. Call it before anything
    /// reads a setting or starts logging to a file, so nothing lands in the default folder first.
    /// </summary>
    public static void Use(string root)
    {
        Directory.CreateDirectory(Settings(root));
        Directory.CreateDirectory(Logs(root));
        AppDataFolder.Override(root);
        Golf.Platform.Settings.Open(Settings(root));
    }

    public static string Settings(string root) => Path.Combine(root, "settings");

    public static string Logs(string root) => Path.Combine(root, "logs");

    /// <summary>Downloaded levels (levels/&lt;scene name&gt;.json).</summary>
    public static string Cache(string root) => Path.Combine(root, "cache");
}
