using System.Buffers;
using System.Text.Json;

namespace Golf.Platform;

/// <summary>
/// A persistent key-value store of ints and strings, one JSON file per profile
/// (<c>folder/profile.json</c>). A key holds one value of one kind: setting an int over a string
/// replaces it. Changes live in memory until <see cref="Save"/>, which replaces the file atomically
/// (a temporary file is written and flushed to disk, then renamed over the old one), so an
/// interrupted save leaves the previous file whole. A file that cannot be read is logged, moved
/// aside as <c>profile.json.corrupt</c>, and the store starts empty. All members are thread-safe.
/// </summary>
public sealed class SettingsStore
{
    /// <summary>Files above this size are refused before they are read.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    private const string IntsMember = "ints";
    private const string StringsMember = "strings";

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private bool dirty;

    /// <summary>Opens the store of profile in folder (created when missing) and reads its file, if any.</summary>
    public SettingsStore(string folder, string profile = "default")
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        if (!IsValidProfile(profile))
            throw new ArgumentException($"profile '{profile}' must be 1-64 letters, digits, '-' or '_'", nameof(profile));
        Folder = Path.GetFullPath(folder);
        Profile = profile;
        FilePath = Path.Combine(Folder, profile + ".json");
        Directory.CreateDirectory(Folder);
        DeleteStaleTemporaries();
        Read();
    }

    /// <summary>The folder that holds the profile's file.</summary>
    public string Folder { get; }

    /// <summary>The profile's name: the file name without its extension.</summary>
    public string Profile { get; }

    /// <summary>The full path of the profile's file.</summary>
    public string FilePath { get; }

    /// <summary>Whether there are changes that <see cref="Save"/> has not written yet.</summary>
    public bool IsDirty
    {
        get { lock (gate) return dirty; }
    }

    /// <summary>
    /// Wraps the stream a save writes the temporary file through. A seam for tests that make a save
    /// fail halfway; null (the default) writes directly.
    /// </summary>
    public Func<Stream, Stream>? WrapTemporaryStream { get; set; }

    public bool HasKey(string key)
    {
        lock (gate) return ints.ContainsKey(key) || strings.ContainsKey(key);
    }

    /// <summary>The int under key, or defaultValue when the key is absent or holds a string.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return ints.TryGetValue(key, out int value) ? value : defaultValue;
    }

    /// <summary>The string under key, or defaultValue when the key is absent or holds an int.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) return strings.TryGetValue(key, out string? value) ? value : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            strings.Remove(key);
            ints[key] = value;
            dirty = true;
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (gate)
        {
            ints.Remove(key);
            strings[key] = value;
            dirty = true;
        }
    }

    public void DeleteKey(string key)
    {
        lock (gate)
            if (ints.Remove(key) | strings.Remove(key))
                dirty = true;
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (ints.Count + strings.Count > 0) dirty = true;
            ints.Clear();
            strings.Clear();
        }
    }

    /// <summary>
    /// Writes every value to the profile's file, replacing it atomically. Returns false (and logs the
    /// error) when the file could not be written; the values stay in memory and the old file stays whole.
    /// </summary>
    public bool Save()
    {
        lock (gate)
        {
            string temporary = $"{FilePath}.{Guid.NewGuid():N}.tmp";
            try
            {
                byte[] bytes = Serialize();
                // Readable by its owner alone: the settings hold the login secret of the player's account.
                var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
                if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
                using (var file = new FileStream(temporary, options))
                {
                    Stream stream = WrapTemporaryStream?.Invoke(file) ?? file;
                    stream.Write(bytes);
                    stream.Flush();
                    file.Flush(flushToDisk: true);
                }
                File.Move(temporary, FilePath, overwrite: true);
                dirty = false;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                TryDelete(temporary);
                Log.Error($"Settings: could not save {FilePath}: {e.Message}");
                return false;
            }
        }
    }

    private byte[] Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartObject(IntsMember);
            foreach ((string key, int value) in ints) json.WriteNumber(key, value);
            json.WriteEndObject();
            json.WriteStartObject(StringsMember);
            foreach ((string key, string value) in strings) json.WriteString(key, value);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private void Read()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            using var file = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (file.Length > MaxFileBytes)
                throw new InvalidDataException($"the file has {file.Length} bytes, more than {MaxFileBytes}");
            byte[] bytes = new byte[file.Length];
            file.ReadExactly(bytes);
            Parse(bytes);
        }
        // InvalidOperationException: a member name or string whose escapes or bytes are no valid text.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException
                                      or InvalidOperationException)
        {
            ints.Clear();
            strings.Clear();
            string aside = FilePath + ".corrupt";
            string reason = e is JsonException json ? JsonFault.Describe(json) : e.Message;
            // Recovered: the player loses the settings but nothing else, so a warning, not an error.
            Log.Warning($"Settings: could not read {FilePath} ({reason}); it is kept as {aside} and the settings start empty");
            try
            {
                File.Move(FilePath, aside, overwrite: true);
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Settings: could not move {FilePath} aside: {moveError.Message}");
            }
        }
    }

    private void Parse(byte[] bytes)
    {
        using JsonDocument document = JsonDocument.Parse(bytes);
        JsonElement root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the top value is not an object");
        foreach (JsonProperty section in root.EnumerateObject())
        {
            bool ints = section.NameEquals(IntsMember);
            if (!ints && !section.NameEquals(StringsMember))
                throw new InvalidDataException($"unknown member '{section.Name}'");
            if (section.Value.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"'{section.Name}' is not an object");
            foreach (JsonProperty entry in section.Value.EnumerateObject())
            {
                if (ints)
                {
                    if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out int value))
                        throw new InvalidDataException($"'{entry.Name}' is not a 32-bit integer");
                    strings.Remove(entry.Name);
                    this.ints[entry.Name] = value;
                }
                else
                {
                    if (entry.Value.ValueKind != JsonValueKind.String)
                        throw new InvalidDataException($"'{entry.Name}' is not a string");
                    this.ints.Remove(entry.Name);
                    strings[entry.Name] = entry.Value.GetString()!;
                }
            }
        }
    }

    // Temporaries are only left behind by a save that died before its rename; they never hold the
    // current settings, which are in the profile's file.
    private void DeleteStaleTemporaries()
    {
        foreach (string path in Directory.EnumerateFiles(Folder, Profile + ".json.*.tmp"))
            TryDelete(path);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary is harmless: it is never read, and the next open retries.
        }
    }

    private static bool IsValidProfile(string? profile)
    {
        if (string.IsNullOrEmpty(profile) || profile.Length > 64) return false;
        foreach (char c in profile)
            if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_') return false;
        return true;
    }
}
