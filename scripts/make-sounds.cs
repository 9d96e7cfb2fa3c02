// Writes the placeholder sound clips of content/sounds: short tones, sweeps and noise bursts, one
// distinct clip per sound slot, so every slot is audible and tellable apart until real sounds exist.
// Run from the repository root: dotnet run scripts/make-sounds.cs  (existing clips are kept).
using System.Text;

const int Rate = 22050;
string folder = Path.Combine("content", "sounds");
string[] slots = File.ReadAllLines(Path.Combine("scripts", "sound-slots.txt"));
for (int index = 0; index < slots.Length; index++)
{
    string name = slots[index].Trim();
    if (name.Length == 0) continue;
    string path = Path.Combine(folder, name + ".wav");
    if (File.Exists(path)) continue;
    File.WriteAllBytes(path, Wave(Samples(name, index)));
    Console.WriteLine(path);
}

// Music and ambience loop for two seconds; clicks are a blip; the rest take turns as tones, sweeps
// and noise bursts, each pitched by its slot's place in the list.
static float[] Samples(string name, int index)
{
    var random = new Random(index + 1);
    double pitch = 220d * Math.Pow(2d, (index % 24) / 12d);
    bool looping = name.EndsWith("Music", StringComparison.Ordinal) || name.Contains("mbient", StringComparison.Ordinal) || name.Contains("Abient", StringComparison.Ordinal);
    bool click = name.Contains("Click", StringComparison.Ordinal) || name.Contains("Select", StringComparison.Ordinal);
    double seconds = looping ? 2d : click ? 0.08d : 0.25d + (index % 3) * 0.1d;
    var samples = new float[(int)(seconds * Rate)];
    for (int i = 0; i < samples.Length; i++)
    {
        double t = (double)i / Rate;
        double f = (double)i / samples.Length;
        double value = looping
            ? 0.3d * (Math.Sin(2d * Math.PI * pitch * t) + Math.Sin(2d * Math.PI * pitch * 1.5d * t)) * (0.7d + 0.3d * Math.Sin(2d * Math.PI * t))
            : (index % 3) switch
            {
                0 => Math.Sin(2d * Math.PI * pitch * 2d * t) * (1d - f),
                1 => Math.Sin(2d * Math.PI * pitch * (1d + f) * t) * (1d - f),
                _ => (random.NextDouble() * 2d - 1d) * Math.Exp(-6d * f),
            };
        // A few milliseconds of fade at both ends keep the clip from clicking.
        double edge = Math.Min(1d, Math.Min(i, samples.Length - 1 - i) / (0.005d * Rate));
        samples[i] = (float)(value * edge * 0.6d);
    }
    return samples;
}

static byte[] Wave(float[] samples)
{
    using var stream = new MemoryStream();
    using var writer = new BinaryWriter(stream, Encoding.ASCII);
    int dataBytes = samples.Length * 2;
    writer.Write("RIFF"u8); writer.Write(36 + dataBytes); writer.Write("WAVE"u8);
    writer.Write("fmt "u8); writer.Write(16); writer.Write((short)1); writer.Write((short)1);
    writer.Write(Rate); writer.Write(Rate * 2); writer.Write((short)2); writer.Write((short)16);
    writer.Write("data"u8); writer.Write(dataBytes);
    foreach (float sample in samples) writer.Write((short)Math.Clamp(sample * short.MaxValue, short.MinValue, short.MaxValue));
    writer.Flush();
    return stream.ToArray();
}
