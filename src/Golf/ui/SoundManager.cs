using Golf.Platform;

namespace Golf;

/// <summary>
/// The game's effect sounds: a fixed pool of audio sources, each playing one sound at a time, and
/// one field per configured sound.
/// </summary>
public class SoundManager : Behaviour
{
    public static SoundManager? instance;

    /// <summary>How many sounds may play at once.</summary>
    public int poolSize = 8;

    public Sound? ballGroundHit;
    public Sound? starCollected;
    public Sound? ballHitBall;
    public Sound? ballHitObject;

    private AudioSource[] sources = [];
    private SoundTag[] tags = [];

    /// <summary>How many sounds have started.</summary>
    public int playedCount;

    /// <summary>The last sound started, or null.</summary>
    public Sound? lastPlayed;

    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>The tag recorded for the sound a pooled source plays (or last played).</summary>
    public SoundTag TagOf(int source) => tags[source];

    protected override void Awake()
    {
        instance = this;
        int size = Math.Max(0, poolSize);
        sources = new AudioSource[size];
        tags = new SoundTag[size];
        var pool = new SceneObject("Effect Sources", Transform);
        for (int i = 0; i < size; i++) sources[i] = pool.AddComponent<AudioSource>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// Plays the sound on the first idle source (clip, volume, loop flag), records the tag there and
    /// returns true. With ignoreIfAlreadyPlaying it returns false when a source already plays that
    /// sound's clip; false as well when every source is busy, and for a sound without a clip.
    /// </summary>
    public bool PlaySingle(Sound? sound, bool loop, SoundTag tag, bool ignoreIfAlreadyPlaying)
    {
        if (sound?.Clip is not { } clip) return false;
        if (ignoreIfAlreadyPlaying)
            foreach (AudioSource source in sources)
                if (source.isPlaying && ReferenceEquals(source.clip, clip)) return false;
        for (int i = 0; i < sources.Length; i++)
        {
            AudioSource source = sources[i];
            if (source.isPlaying) continue;
            source.clip = clip;
            source.volume = sound.volume;
            source.loop = loop;
            source.Play();
            tags[i] = tag;
            playedCount++;
            lastPlayed = sound;
            return true;
        }
        return false;
    }

    /// <summary>Plays a course element's sound: once, untagged, even when it already plays.</summary>
    public static void PlayEffect(Func<SoundManager, Sound?> slot)
    {
        if (instance is { } manager && IsPresent(manager)) manager.PlaySingle(slot(manager), false, SoundTag.NONE, false);
    }
}
