/*
 * Checks sound output end to end with a generated tone. The test writes a WAV into a temporary
 * content folder, points the static content root at it and runs a small window whose scene holds
 * one Player. That behaviour starts the clip, logs time and playing state on each update and asks
 * to quit; after the window returns, the test reads the log. Content root and screen size outlive
 * a test, so Dispose puts them back.
 */
using System.Buffers.Binary;
using System.Text;
using Golf.Platform;
using Golf.Platform.Raylib;

namespace Golf.Desktop.Tests;

/// <summary>The window opens the sound device and plays a clip through it (CI gives ALSA a null device).</summary>
public sealed class AudioWindowTests : IDisposable
{
    private readonly string previousRoot = ContentFolder.Root;
    private readonly string folder = Directory.CreateTempSubdirectory("golf-audio-").FullName;

    public void Dispose()
    {
        ContentFolder.Root = previousRoot;
        Backend.SetScreenSize(1280, 720);
        Directory.Delete(folder, recursive: true);
    }

    private sealed class Player : Behaviour
    {
        public AudioSource? Source;
        public bool DeviceOpen;
        public readonly List<(double Time, bool Playing)> Seen = new();

        protected override void Start()
        {
            DeviceOpen = Backend.AudioDevice is not null;
            Source = SceneObject.AddComponent<AudioSource>();
            Source.clip = AudioClip.Load("beep");
            Source.Play();
        }

        protected override void Update()
        {
            if (Source is null) return;
            Seen.Add((Time.UnscaledTimeAsDouble, Source.isPlaying));
            // Running on to 1.5 s gives the log entries from well after the 0.4 s clip has ended,
            // which the test's last check reads.
            if (Time.UnscaledTime > 1.5f) Engine.RequestQuit();
        }
    }

    /// <summary>
    /// Builds a mono 16-bit PCM WAV in memory: a 44-byte header, then a 440 Hz sine. At 0.4 s and
    /// 22050 Hz that is 8820 samples, so 17640 data bytes, a RIFF size of 17676 and an array of
    /// 17684.
    /// </summary>
    private static byte[] Beep(double seconds, int rate = 22050)
    {
        int samples = (int)(seconds * rate);
        var bytes = new byte[44 + samples * 2];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), 36 + samples * 2);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(bytes, 8);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 16);
        Encoding.ASCII.GetBytes("data").CopyTo(bytes, 36);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), samples * 2);
        for (int i = 0; i < samples; i++)
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(44 + 2 * i), (short)(Math.Sin(i * 2 * Math.PI * 440 / rate) * 8000));
        return bytes;
    }

    [Fact]
    public void A_clip_plays_on_the_device_and_its_source_stops_after_the_clips_length()
    {
        Directory.CreateDirectory(Path.Combine(folder, "sounds"));
        File.WriteAllBytes(Path.Combine(folder, "sounds", "beep.wav"), Beep(0.4));
        // Must be set before the window runs, since Player.Start loads the clip by its bare name.
        ContentFolder.Root = folder;
        Player? player = null;
        var source = new CodeSceneSource().Add("Sound", scene => player = new SceneObject("Player", scene).AddComponent<Player>());
        WindowHost.Run(new WindowOptions { Width = 320, Height = 200, FrameLimit = 2000, Title = "golf-audio" }, source,
            () => SceneManager.LoadSceneAsync("Sound"));

        Assert.NotNull(player);
        // Where scripts/test set up ALSA's null device, a device must open; elsewhere a real one may.
        if (Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH") is not null) Assert.True(player.DeviceOpen, "no sound device opened on ALSA's null device");
        Assert.NotNull(player.Source!.clip);
        double start = player.Seen[0].Time;
        // Times count from the first logged update. The limits leave 0.1 s either side of the
        // clip's 0.4 s: playing must be seen at least once before 0.3 s, and no entry after 0.5 s
        // may still be playing.
        Assert.Contains(player.Seen, s => s.Playing && s.Time - start < 0.3);
        Assert.All(player.Seen.Where(s => s.Time - start > 0.5), s => Assert.False(s.Playing));
    }
}
