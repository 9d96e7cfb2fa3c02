/*
 * Points the process at a throwaway data folder, then checks where settings and session logs land
 * and that a save reaches the disk.
 */
using Golf.Platform;

namespace Golf.Desktop.Tests;

public sealed class DataFolderTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "golf-data-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The override is static, so left in place it would point later tests at a deleted folder.
        AppDataFolder.Override(null);
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void The_chosen_folder_holds_the_settings_and_is_where_the_session_logs_go()
    {
        DataFolder.Use(root);

        Assert.Equal(Path.Combine(root, "settings"), Settings.Store.Folder);
        Assert.Equal(root, AppDataFolder.Path);

        Settings.SetString("probe", "kept");
        Settings.Save();
        // Checked on disk, since the folder assertions above pass without anything being written.
        Assert.True(File.Exists(Path.Combine(root, "settings", "default.json")));
    }
}
