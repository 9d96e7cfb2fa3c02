using System.Buffers.Binary;
using System.Text;

namespace Golf.Platform;

/// <summary>
/// A sound from the content folder's sounds/ (a WAV or an Ogg Vorbis file), with the facts read from
/// its header: length in seconds, channels and sample rate. The backend decodes and plays it; without
/// one the clip still knows its length, so sources keep time by the clock.
/// </summary>
public sealed class AudioClip
{
    public const string Folder = "sounds";

    /// <summary>Larger files are refused rather than read.</summary>
    public const long MaxFileBytes = 64L << 20;

    private static readonly Dictionary<string, AudioClip?> loaded = new(StringComparer.Ordinal);

    private AudioClip(string name, string relativePath, double length, int channels, int frequency)
    {
        Name = name;
        RelativePath = relativePath;
        LengthSeconds = length;
        Channels = channels;
        Frequency = frequency;
    }

    public string Name { get; }

    /// <summary>The file inside the content folder.</summary>
    public string RelativePath { get; }

    public float length => (float)LengthSeconds;

    public double LengthSeconds { get; }

    public int Channels { get; }

    /// <summary>Samples per second.</summary>
    public int Frequency { get; }

    /// <summary>
    /// The clip sounds/NAME.wav or sounds/NAME.ogg (NAME may name a sub-folder: "ui/click"), loaded
    /// once; null, logged once, when there is no such file or it is not a sound we read.
    /// </summary>
    public static AudioClip? Load(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (loaded.TryGetValue(name, out AudioClip? known)) return known;
        AudioClip? clip = null;
        string? path = null;
        foreach (string extension in (ReadOnlySpan<string>)[".wav", ".ogg"])
            if (ContentFolder.Exists($"{Folder}/{name}{extension}")) path ??= $"{Folder}/{name}{extension}";
        if (path is null)
        {
            Log.Error($"Sound '{name}': no {Folder}/{name}.wav or .ogg in the content folder");
        }
        else
        {
            try
            {
                clip = Read(name, path, ContentFolder.Resolve(path));
            }
            catch (Exception e) when (e is ContentLoadException or IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Log.Error($"Sound '{name}' ({path}) cannot be used: {e.Message}");
            }
        }
        loaded[name] = clip;
        return clip;
    }

    /// <summary>Forgets the loaded clips (the runtime restarts).</summary>
    internal static void ResetRegistry() => loaded.Clear();

    private static AudioClip Read(string name, string relativePath, string fullPath)
    {
        var info = new FileInfo(fullPath);
        if (info.Length > MaxFileBytes) throw new InvalidDataException($"{info.Length} bytes is more than the {MaxFileBytes} a sound may have");
        byte[] bytes = File.ReadAllBytes(fullPath);
        return relativePath.EndsWith(".wav", StringComparison.Ordinal) ? ReadWave(name, relativePath, bytes) : ReadOgg(name, relativePath, bytes);
    }

    /// <summary>A RIFF WAVE file: the fmt chunk gives the rate and byte rate, the data chunk the length.</summary>
    internal static AudioClip ReadWave(string name, string relativePath, ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF WAVE file");
        int channels = 0, rate = 0, byteRate = 0;
        long dataBytes = -1;
        int at = 12;
        while (at + 8 <= bytes.Length)
        {
            ReadOnlySpan<byte> id = bytes.Slice(at, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(at + 4, 4));
            int body = at + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > bytes.Length) throw new InvalidDataException("its fmt chunk is cut short");
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(body + 4, 4));
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(body + 8, 4));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // A writer that streamed may leave the size open: take what the file holds.
                dataBytes = Math.Min(size, (long)bytes.Length - body);
                break;
            }
            long next = body + (long)size + (size & 1);
            if (next > bytes.Length) break;
            at = (int)next;
        }
        if (channels < 1 || rate < 1 || byteRate < 1) throw new InvalidDataException("it has no usable fmt chunk");
        if (dataBytes < 0) throw new InvalidDataException("it has no data chunk");
        return new AudioClip(name, relativePath, (double)dataBytes / byteRate, channels, rate);
    }

    /// <summary>An Ogg Vorbis file: the identification header gives the rate, the last page's granule position the sample count.</summary>
    internal static AudioClip ReadOgg(string name, string relativePath, ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 58 || !bytes[..4].SequenceEqual("OggS"u8)) throw new InvalidDataException("not an Ogg file");
        int segments = bytes[26];
        int packet = 27 + segments;
        if (packet + 16 > bytes.Length || bytes[packet] != 1 || !bytes.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
            throw new InvalidDataException("not an Ogg Vorbis file");
        int channels = bytes[packet + 11];
        int rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(packet + 12, 4));
        if (channels < 1 || rate < 1) throw new InvalidDataException("its Vorbis header names no channels or rate");
        long samples = -1;
        for (int at = bytes.Length - 27; at >= 0; at--)
        {
            if (!bytes.Slice(at, 4).SequenceEqual("OggS"u8)) continue;
            samples = BinaryPrimitives.ReadInt64LittleEndian(bytes.Slice(at + 6, 8));
            break;
        }
        if (samples < 0) throw new InvalidDataException("its last page has no sample position");
        return new AudioClip(name, relativePath, (double)samples / rate, channels, rate);
    }

    public override string ToString() => $"AudioClip '{Name}' ({LengthSeconds:0.###} s)";
}
