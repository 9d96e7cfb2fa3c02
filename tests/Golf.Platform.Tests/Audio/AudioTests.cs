/*
 * Checks clip loading and source playback by writing small synthetic WAV and Ogg files into a
 * content folder, loading them by name and stepping a headless host's clock by hand. The byte
 * builders produce just enough of each format for a length to be read, and the tests put the
 * results under the sounds folder before calling AudioClip.Load. Playback tests then attach a
 * source to a scene object, call Play and step frames, so the results depend on stepped time and
 * not on real time.
 */
using System.Buffers.Binary;
using System.Text;
using Golf.Platform;

namespace Golf.Platform.Tests;

/// <summary>Clips read from the content folder and sources keeping their state by the clock, without a sound device.</summary>
[Collection(LogCollection.Name)]
public sealed class AudioTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly ContentFixture content = new();

    /// <summary>
    /// xUnit builds a new instance of the class for each test and disposes it afterwards, so each
    /// test gets its own host and content folder.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        content.Dispose();
    }

    /// <summary>A PCM WAV of seconds of silence: 16-bit, at rate, with channels.</summary>
    internal static byte[] Wave(double seconds, int rate = 22050, int channels = 1)
    {
        // Truncates to whole frames before multiplying by the frame size, so the data never ends
        // inside a frame: 0.25 s at 8000 Hz in stereo is 2000 frames of 4 bytes, 8000 bytes.
        int dataBytes = (int)(seconds * rate) * channels * 2;
        var bytes = new byte[44 + dataBytes];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(bytes, 0);
        // The RIFF size leaves out the first 8 bytes of the file, hence 36 and not 44.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(bytes, 8);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 16);
        Encoding.ASCII.GetBytes("data").CopyTo(bytes, 36);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), dataBytes);
        return bytes;
    }

    /// <summary>The two pages of an Ogg Vorbis stream that its length is read from: the identification header and a last page.</summary>
    private static byte[] Ogg(long samples, int rate)
    {
        var bytes = new List<byte>();
        byte[] page = new byte[27];
        Encoding.ASCII.GetBytes("OggS").CopyTo(page, 0);
        page[26] = 1;
        bytes.AddRange(page);
        bytes.Add(30);
        byte[] id = new byte[30];
        id[0] = 1;
        Encoding.ASCII.GetBytes("vorbis").CopyTo(id, 1);
        // The channel count is fixed at 2, which is what the Ogg assertion below expects.
        id[11] = 2;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), rate);
        bytes.AddRange(id);
        byte[] last = new byte[27];
        Encoding.ASCII.GetBytes("OggS").CopyTo(last, 0);
        // The last page's granule position is the total sample count, so the length is this
        // divided by the rate: 88200 / 44100 = 2 s.
        BinaryPrimitives.WriteInt64LittleEndian(last.AsSpan(6), samples);
        bytes.AddRange(last);
        bytes.AddRange(new byte[8]);
        return bytes.ToArray();
    }

    private void WriteBytes(string relativePath, byte[] bytes)
    {
        string path = Path.Combine(content.Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    [Fact]
    public void Clips_know_their_length_from_their_header()
    {
        WriteBytes("sounds/ui/click.wav", Wave(0.25, rate: 8000, channels: 2));
        WriteBytes("sounds/ambience.ogg", Ogg(samples: 88200, rate: 44100));
        AudioClip click = AudioClip.Load("ui/click")!;
        Assert.Equal((0.25, 2, 8000), (click.LengthSeconds, click.Channels, click.Frequency));
        // Loading the same name again must return the same object, not an equal copy.
        Assert.Same(click, AudioClip.Load("ui/click"));
        AudioClip ambience = AudioClip.Load("ambience")!;
        Assert.Equal((2.0, 2, 44100), (ambience.LengthSeconds, ambience.Channels, ambience.Frequency));
    }

    [Fact]
    public void A_missing_or_broken_clip_is_one_error_and_no_clip()
    {
        WriteBytes("sounds/broken.wav", Encoding.ASCII.GetBytes("RIFF....WAVEjunk"));
        // Thirty bytes end inside the format chunk, before the data chunk that starts at byte 36.
        WriteBytes("sounds/cut.wav", Wave(1)[..30]);
        var errors = new List<string>();
        LogCallback collect = (message, _, type) => { if (type == LogType.Error) lock (errors) errors.Add(message); };
        Log.MessageReceived += collect;
        try
        {
            Assert.Null(AudioClip.Load("missing"));
            Assert.Null(AudioClip.Load("missing"));
            Assert.Null(AudioClip.Load("broken"));
            Assert.Null(AudioClip.Load("cut"));
            Assert.Null(AudioClip.Load("../../etc/passwd"));
        }
        finally
        {
            // The event is static, so a handler left attached would go on collecting after this
            // test.
            Log.MessageReceived -= collect;
        }
        // Five loads give four errors: the repeated "missing" is expected to stay silent.
        Assert.Equal(4, errors.Count);
    }

    [Fact]
    public void A_source_that_does_not_loop_stops_after_its_clips_length_on_the_clock()
    {
        WriteBytes("sounds/hit.wav", Wave(0.5));
        AudioSource source = new SceneObject("Ball").AddComponent<AudioSource>();
        source.clip = AudioClip.Load("hit");
        source.Play();
        host.StepFrames(3, 0.1);
        Assert.True(source.isPlaying);
        Assert.Equal(0.3f, source.time, 1e-4f);
        // Brings the clock to 0.6 s, past the 0.5 s clip, after which the time must read 0 again.
        host.StepFrames(3, 0.1);
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
    }

    [Fact]
    public void A_looping_source_plays_until_stopped_and_disabling_it_stops_it()
    {
        WriteBytes("sounds/roll.wav", Wave(0.2));
        AudioSource source = new SceneObject("Ball").AddComponent<AudioSource>();
        source.clip = AudioClip.Load("roll");
        source.loop = true;
        source.volume = 3f;
        Assert.Equal(1f, source.volume);
        source.Play();
        host.StepFrames(10, 0.1);
        Assert.True(source.isPlaying);
        // Ten steps of 0.1 s are five whole loops of 0.2 s, so the position lies right at the
        // wrap. The end of the clip is expected, not 0, so a change in how steps are added up can
        // flip this result.
        Assert.Equal(0.2f, source.time, 1e-3f);
        source.Enabled = false;
        Assert.False(source.isPlaying);
        Assert.DoesNotContain(source, AudioSource.Playing);
    }
}
