using Golf.Platform;

namespace Golf;

/// <summary>
/// The game's effect sounds: a fixed pool of sources, each playing one sound at a time, and one
/// field per configured sound. For now a source only keeps what it plays and for how long; the
/// platform's audio plays it once it has sources of its own.
/// </summary>
public class SoundManager : Behaviour
{
    /// <summary>One pooled source: the sound it plays, until when, and its tag.</summary>
    public sealed class Source
    {
        public Sound? sound;
        public bool loop;
        public SoundTag tag;
        public float endTime;

        public bool IsPlaying(float now) => sound is not null && (loop || now < endTime);
    }

    public static SoundManager? instance;

    /// <summary>How many sounds may play at once.</summary>
    public int poolSize = 8;

    public Sound? ballGroundHit;
    public Sound? starCollected;
    public Sound? ballHitBall;
    public Sound? ballHitObject;

    private Source[] sources = [];

    /// <summary>How many sounds have started.</summary>
    public int playedCount;

    /// <summary>The last sound started, or null.</summary>
    public Sound? lastPlayed;

    public IReadOnlyList<Source> Sources => sources;

    protected override void Awake()
    {
        instance = this;
        sources = new Source[Math.Max(0, poolSize)];
        for (int i = 0; i < sources.Length; i++) sources[i] = new Source();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// Plays the sound on the first idle source and returns true. With ignoreIfAlreadyPlaying it
    /// returns false when a source already plays that sound's clip; false as well when every source
    /// is busy, and for no sound at all.
    /// </summary>
    public bool PlaySingle(Sound? sound, bool loop, SoundTag tag, bool ignoreIfAlreadyPlaying)
    {
        if (sound is null) return false;
        float now = Time.UnscaledTime;
        if (ignoreIfAlreadyPlaying)
            foreach (Source source in sources)
                if (source.IsPlaying(now) && source.sound!.clip == sound.clip) return false;
        foreach (Source source in sources)
        {
            if (source.IsPlaying(now)) continue;
            source.sound = sound;
            source.loop = loop;
            source.tag = tag;
            source.endTime = now + sound.length;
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
