/*
 * Checks that settings reach the disk whole, come back unchanged, and outlast failed saves and
 * damaged files. Most store tests write through one SettingsStore and read through another opened
 * on the same folder, so the values must have passed through the file. SettingsFacadeTests covers
 * the static Settings, which holds one current store at a time. Both classes belong to one xUnit
 * collection and so do not run in parallel with each other, which matters because Settings and
 * Log.MessageReceived are shared by the whole process.
 */
using Golf.Platform;

namespace Golf.Platform.Tests;

[Collection(LogCollection.Name)]
public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// Only the path is made up here, not the folder, which is why Dispose checks that it exists.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "golf-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Values_survive_a_restart_of_the_store()
    {
        var store = new SettingsStore(folder, "player1");
        // The quote, backslash and line break must be escaped in JSON, and the accented letter
        // needs a matching encoding on both sides.
        store.SetString("AuthID", "a\"b\\c\nd é");
        store.SetInt("music_enabled", 0);
        store.SetInt("IsArenaUnlockAvailable", -1);
        store.SetInt("gone", 5);
        store.DeleteKey("gone");
        Assert.True(store.Save());
        Assert.False(store.IsDirty);

        var reopened = new SettingsStore(folder, "player1");
        Assert.Equal("a\"b\\c\nd é", reopened.GetString("AuthID"));
        // The fallback of 1 differs from the stored 0, so a lost key could not pass for a saved
        // value.
        Assert.Equal(0, reopened.GetInt("music_enabled", 1));
        Assert.Equal(-1, reopened.GetInt("IsArenaUnlockAvailable"));
        Assert.False(reopened.HasKey("gone"));
        Assert.False(new SettingsStore(folder, "player2").HasKey("AuthID")); // one file per profile
    }

    [Fact]
    public void The_saved_file_is_readable_by_its_owner_alone()
    {
        if (OperatingSystem.IsWindows()) return; // permissions there come from the user's profile folder
        var store = new SettingsStore(folder);
        store.SetString("AuthID", "secret");
        Assert.True(store.Save());
        // The whole mode is compared, so any right for the group or others fails the test, as
        // would an execute bit.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.FilePath));
    }

    [Fact]
    public void A_key_holds_one_kind_of_value_and_delete_all_empties_the_store()
    {
        var store = new SettingsStore(folder);
        store.SetInt("k", 3);
        // Storing a string under a key that held an integer removes the integer, so GetInt answers
        // with its fallback and not with 3.
        store.SetString("k", "three");
        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.Equal("three", store.GetString("k"));
        Assert.Equal("none", store.GetString("absent", "none"));

        store.DeleteAll();
        Assert.False(store.HasKey("k"));
        store.Save();
        Assert.False(new SettingsStore(folder).HasKey("k"));
    }

    [Fact]
    public void An_interrupted_save_leaves_the_previous_file_whole()
    {
        var store = new SettingsStore(folder);
        store.SetString("PlayerName", "Ada");
        Assert.True(store.Save());
        byte[] before = File.ReadAllBytes(store.FilePath);

        store.SetString("PlayerName", "Grace, whose much longer name is half written when the disk fails");
        // Ten bytes are fewer than the settings text needs, so the write breaks off partway. It
        // strikes the temporary, not the settings file, whose bytes must stay as they were.
        store.WrapTemporaryStream = file => new FailingAfter(file, 10);
        Assert.False(store.Save());
        // The store stays dirty after a failed save, so the changes still count as unsaved and a
        // later Save can write them.
        Assert.True(store.IsDirty);

        Assert.Equal(before, File.ReadAllBytes(store.FilePath));
        Assert.Single(Directory.GetFiles(folder)); // the half-written temporary was removed
        Assert.Equal("Ada", new SettingsStore(folder).GetString("PlayerName"));

        store.WrapTemporaryStream = null;
        Assert.True(store.Save()); // the values were kept in memory
        Assert.StartsWith("Grace", new SettingsStore(folder).GetString("PlayerName"));
    }

    [Fact]
    public void A_temporary_left_by_a_killed_process_is_never_read_and_is_cleaned_up()
    {
        var store = new SettingsStore(folder);
        store.SetInt("coins", 10);
        store.Save();
        string torn = store.FilePath + ".0123456789abcdef.tmp";
        // If this torn text were read, coins would be 99 or the load would fail; the 10 below
        // shows that only the real file counts. Nothing is saved after this, so reopening the
        // store is what clears the leftover away.
        File.WriteAllText(torn, "{\"ints\":{\"coins\":99");

        var reopened = new SettingsStore(folder);
        Assert.Equal(10, reopened.GetInt("coins"));
        Assert.False(File.Exists(torn));
    }

    [Theory]
    [InlineData("{\"ints\":{\"a\":1}")]            // cut short
    [InlineData("[1,2]")]                          // not an object
    [InlineData("{\"ints\":{\"a\":\"x\"}}")]       // wrong kind
    [InlineData("{\"ints\":{\"a\":4294967296}}")]  // out of range
    [InlineData("{\"floats\":{}}")]                // unknown section
    [InlineData("{\"strings\":{\"a\":\"\\uD800\"}}")]  // a value no string can hold
    [InlineData("{\"strings\":{\"\\uDC00\":\"x\"}}")]  // a key no string can hold
    public void A_damaged_file_is_moved_aside_logged_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(folder);
        // A store opened without a profile name uses this file, so the damaged content must be in
        // place before the store is created.
        string path = Path.Combine(folder, "default.json");
        File.WriteAllText(path, content);

        var said = new List<(string Message, LogType Type)>();
        // Keeps everything but plain log lines, so an error next to the expected warning would
        // break the single-entry check.
        LogCallback collect = (message, _, type) => { if (type != LogType.Log) lock (said) said.Add((message, type)); };
        Log.MessageReceived += collect;
        try
        {
            var store = new SettingsStore(folder);
            // Even the content that is merely cut short, with a readable "a" in it, yields
            // nothing: a damaged file is dropped as a whole. The value 4294967296 is 2 to the
            // power of 32, which a cast to int would quietly turn into 0.
            Assert.False(store.HasKey("a"));
        }
        finally
        {
            Log.MessageReceived -= collect;
        }
        // Recovered, so one warning line: the reader's position once, no second numbering of it.
        (string message, LogType kind) = Assert.Single(said);
        Assert.Equal(LogType.Warning, kind);
        Assert.Contains(path, message);
        Assert.DoesNotContain('\n', message);
        Assert.DoesNotContain("LineNumber", message);
        // The damaged text is kept unchanged under the new name, so it can still be examined or
        // rescued by hand.
        Assert.Equal(content, File.ReadAllText(path + ".corrupt"));
    }

    /// <summary>
    /// The profile becomes the file name, with .json added, so an empty name, one with a path
    /// separator and one with its own extension are refused on construction.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("../evil")]
    [InlineData("a/b")]
    [InlineData("name.json")]
    public void A_profile_name_must_be_a_plain_file_name(string profile) =>
        Assert.Throws<ArgumentException>(() => new SettingsStore(folder, profile));

    /// <summary>Passes the first bytes through, then fails as a full or vanished disk would.</summary>
    private sealed class FailingAfter(Stream inner, int bytes) : Stream
    {
        private int left = bytes;
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        /// <summary>
        /// Leads to the span overload, so both ways of writing draw on the same allowance.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // With 10 bytes left, a write of 4 passes whole and leaves 6; a following write of 50
            // passes 6 and throws. The flush comes before the exception so that the partial bytes
            // really reach the file.
            int n = Math.Min(left, buffer.Length);
            inner.Write(buffer[..n]);
            inner.Flush();
            left -= n;
            if (n < buffer.Length) throw new IOException("No space left on device");
        }
    }
}

[Collection(LogCollection.Name)]
public sealed class SettingsFacadeTests : IDisposable
{
    /// <summary>
    /// Created at once, so Dispose can delete it without a check.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("golf-settings-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void Opening_another_store_saves_the_changes_of_the_previous_one()
    {
        string first = Path.Combine(root, "first"), second = Path.Combine(root, "second");
        Settings.Open(first);
        Settings.SetString("PlayerName", "Ada");
        Settings.SetInt("sfx_enabled", 0);

        // Nothing has called Save on the first store, so its values can be in the file below only
        // because Open wrote them before switching.
        SettingsStore other = Settings.Open(second, "player2");
        Assert.Same(other, Settings.Store);
        Assert.False(Settings.HasKey("PlayerName"));
        Assert.Equal(1, Settings.GetInt("sfx_enabled", 1));

        var reopened = new SettingsStore(first);
        Assert.Equal("Ada", reopened.GetString("PlayerName"));
        Assert.Equal(0, reopened.GetInt("sfx_enabled", 1));
    }

    [Fact]
    public void Closing_the_store_saves_its_changes_and_the_next_use_opens_the_default_folder_s_store()
    {
        string own = Path.Combine(root, "own"), data = Path.Combine(root, "data");
        Settings.Open(own);
        Settings.SetInt("GDPR_SEEN", 1);
        Settings.Close();
        Assert.Equal(1, new SettingsStore(own).GetInt("GDPR_SEEN"));

        AppDataFolder.Override(data);
        try
        {
            // No store is open after Close, so this call opens one, in the "settings" folder below
            // the overridden data folder.
            Assert.False(Settings.HasKey("GDPR_SEEN"));
            Assert.Equal(Path.GetFullPath(Path.Combine(data, "settings")), Settings.Store.Folder);
        }
        finally
        {
            // Closing comes first, while the folder is still there. Lifting the override then
            // keeps later tests from opening a store under a root that Dispose has deleted.
            Settings.Close();
            AppDataFolder.Override(null);
        }
    }
}
