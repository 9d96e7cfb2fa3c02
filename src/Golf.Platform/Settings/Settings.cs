namespace Golf.Platform;

/// <summary>
/// The game's settings store (see <see cref="SettingsStore"/>). Until <see cref="Open"/> is called
/// it uses the "default" profile in <see cref="DefaultFolder"/>. Unsaved changes are saved when the
/// process exits normally and when another store is opened; call <see cref="Save"/> where a value
/// must survive a crash.
/// </summary>
public static class Settings
{
    private static readonly object Gate = new();
    private static SettingsStore? store;

    static Settings() => AppDomain.CurrentDomain.ProcessExit += (_, _) => SaveIfDirty(store);

    /// <summary>The settings/ folder of the app's data folder (<see cref="AppDataFolder"/>).</summary>
    public static string DefaultFolder => Path.Combine(AppDataFolder.Path, "settings");

    /// <summary>The store in use, opened on first use.</summary>
    public static SettingsStore Store
    {
        get
        {
            lock (Gate) return store ??= new SettingsStore(DefaultFolder);
        }
    }

    /// <summary>
    /// Switches to the store of profile in folder (a test or a command-line option chooses another
    /// folder), saving the previous store's changes first. Returns the new store.
    /// </summary>
    public static SettingsStore Open(string folder, string profile = "default")
    {
        var store = new SettingsStore(folder, profile);
        lock (Gate)
        {
            SaveIfDirty(Settings.store);
            Settings.store = store;
        }
        return store;
    }

    /// <summary>
    /// Saves the store's changes and lets it go: the next use opens the default folder's store as a
    /// new process would (a test that opened its own store and deletes its folder puts this back).
    /// </summary>
    public static void Close()
    {
        lock (Gate)
        {
            SaveIfDirty(store);
            store = null;
        }
    }

    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes the changes to disk; false (logged) when that failed.</summary>
    public static bool Save() => Store.Save();

    private static void SaveIfDirty(SettingsStore? store)
    {
        if (store is { IsDirty: true }) store.Save();
    }
}
