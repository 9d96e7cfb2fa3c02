namespace Golf.Platform;

/// <summary>
/// Plays a clip. Its state follows the real (unscaled) clock whether or not a sound device exists: a
/// source that does not loop stops being <see cref="isPlaying"/> once its clip's length has passed
/// since <see cref="Play"/>. Disabling it stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private static readonly List<AudioSource> playing = new();
    private double startedAt;
    private bool sounding;
    private float volumeValue = 1f;

    public AudioClip? clip;
    public bool loop;
    public bool mute;
    /// <summary>Plays its clip when it is enabled.</summary>
    public bool playOnAwake;

    /// <summary>0 (silent) to 1.</summary>
    public float volume
    {
        get => volumeValue;
        set => volumeValue = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Sources started and not yet found ended (the device follows them each frame).</summary>
    public static IReadOnlyList<AudioSource> Playing => playing;

    /// <summary>Playing now: started, not stopped, and looping or within its clip's length.</summary>
    public bool isPlaying => sounding && clip is not null && (loop || Elapsed < clip.LengthSeconds);

    /// <summary>Seconds into the clip.</summary>
    public float time => !isPlaying || clip is null || clip.LengthSeconds <= 0d ? 0f : (float)(Elapsed % clip.LengthSeconds);

    /// <summary>Starts the clip from its beginning (again, when it plays already).</summary>
    public void Play()
    {
        if (clip is null) return;
        startedAt = Time.UnscaledTimeAsDouble;
        if (!sounding) playing.Add(this);
        sounding = true;
        Backend.AudioDevice?.Play(this);
    }

    public void Stop()
    {
        if (!sounding) return;
        sounding = false;
        playing.Remove(this);
        Backend.AudioDevice?.Stop(this);
    }

    /// <summary>Drops the sources whose clip ran out; the device frees their voices (called once a frame).</summary>
    internal static void Expire()
    {
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            AudioSource source = playing[i];
            if (source.isPlaying) continue;
            source.sounding = false;
            playing.RemoveAt(i);
            Backend.AudioDevice?.Stop(source);
        }
    }

    protected override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected override void OnDisable() => Stop();

    private double Elapsed => Time.UnscaledTimeAsDouble - startedAt;

    internal static void ResetRegistry()
    {
        foreach (AudioSource source in playing) source.sounding = false;
        playing.Clear();
        AudioClip.ResetRegistry();
    }
}
