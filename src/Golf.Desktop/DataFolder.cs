using Golf.Platform;

namespace Golf.Desktop;

/// <summary>
/// The folders of this run inside the data folder (<see cref="AppDataFolder"/> chooses it): settings/,
/// session_logs/ (written by the session log) and cache/ (downloaded levels).
/// </summary>
public static class DataFolder
{
    /// <summary>
    /// Makes root the folder of this run: creates its settings/, sends the app's own files (the
    /// session logs) there and opens the settings store in its settings/. Call it before anything
    /// reads a setting or starts logging to a file, so nothing lands in the default folder first.
    /// </summary>
    public static void Use(string root)
    {
        Directory.CreateDirectory(Settings(root));
        AppDataFolder.Override(root);
        Golf.Platform.Settings.Open(Settings(root));
    }

    public static string Settings(string root) => Path.Combine(root, "settings");

    /// <summary>Downloaded levels (levels/&lt;scene name&gt;.json).</summary>
    public static string Cache(string root) => Path.Combine(root, "cache");
}
