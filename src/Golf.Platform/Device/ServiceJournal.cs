using System.Globalization;

namespace Golf.Platform;

/// <summary>
/// The record a stand-in for an outside service keeps of what it was asked to send: one line per
/// call, the last <see cref="Capacity"/> in memory and, once a program turns
/// <see cref="WriteFiles"/> on (the desktop does), appended to services/&lt;name&gt;.log under the
/// data folder. Lines never hold a key or an app id (a stand-in writes only whether one was
/// configured). Safe from any thread; a write that fails is reported, never taken for a sent call.
/// </summary>
public sealed class ServiceJournal
{
    public const int Capacity = 256;

    private readonly object gate = new();
    private readonly Queue<string> recent = new();

    /// <summary>Whether journals also go to their files (off in tests and tools, so they leave no files behind).</summary>
    public static bool WriteFiles { get; set; }

    public ServiceJournal(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains(".."))
            throw new ArgumentException($"'{name}' is not a journal name", nameof(name));
        Name = name;
    }

    public string Name { get; }

    /// <summary>The journal's file (its folder is made at the first write).</summary>
    public string FilePath => Path.Combine(AppDataFolder.Path, "services", Name + ".log");

    /// <summary>Appends one line (line breaks in it are escaped); false, with a warning, when the file cannot be written.</summary>
    public bool Write(string line)
    {
        string flat = line.Replace("\r", "\\r", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal);
        lock (gate)
        {
            if (recent.Count == Capacity) recent.Dequeue();
            recent.Enqueue(flat);
        }
        if (!WriteFiles) return true;
        string stamped = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture) + " " + flat + "\n";
        try
        {
            lock (gate)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                File.AppendAllText(FilePath, stamped);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{Name}: could not write its journal ({e.Message})");
            return false;
        }
    }

    /// <summary>The last lines written by this journal, oldest first.</summary>
    public IReadOnlyList<string> Lines()
    {
        lock (gate) return recent.ToList();
    }
}
