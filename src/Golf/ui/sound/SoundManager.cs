using Golf.Platform;

namespace Golf;

/// <summary>
/// The game's sounds: effects on a small pool of audio sources (each plays one sound at a time; a
/// full pool drops a sound), music and room ambience on one music source, and the current ball's
/// rolling sound on its own source. The pooled and music sources are muted from the player's
/// settings whenever <see cref="SetSFX"/> and <see cref="SetMusic"/> run. A scene may list its own
/// sources; without them the manager makes <see cref="poolSize"/> of them and the two others.
/// </summary>
public partial class SoundManager : Behaviour
{
    public const string sfxEnabledSettingsKey = "sfx_enabled";
    public const string musicEnabledSettingsKey = "music_enabled";

    public static SoundManager? instance;

    /// <summary>How many pooled sources to make when the scene lists none.</summary>
    public int poolSize = 8;

    public AudioSource[] sources = [];
    public AudioSource? ballSource;
    public AudioSource? musicSource;

    private ESoundTag[] tags = [];

    /// <summary>How many sounds have started.</summary>
    public int playedCount;

    /// <summary>The last sound started, or null.</summary>
    public PlumeSound? lastPlayed;

    public PlumeSound? loadingScreenMusic;
    public PlumeSound? matchmakingMusic;
    public PlumeSound? mainScreenMusic;
    public PlumeSound? countrysideAbient;
    public PlumeSound? westworldAmbient;
    public PlumeSound? pirateAmbient;
    public PlumeSound? buttonClick;
    public PlumeSound? closeButtonClick;
    public PlumeSound? verticalSwipe;
    public PlumeSound? notificationSound;
    public PlumeSound? softCurrencyParticles;
    public PlumeSound? hardCurrencyParticles;
    public PlumeSound? playClick;
    public PlumeSound? noHardCurrency;
    public PlumeSound? equipGear;
    public PlumeSound? upgradeGear;
    public PlumeSound? equipBall;
    public PlumeSound? cancelMatchmaking;
    public PlumeSound? opponentFound;
    public PlumeSound? presentLevelSound;
    public PlumeSound? yourTurnSound;
    public PlumeSound? holeCelebrationSound;
    public PlumeSound? clockSound;
    public PlumeSound? winningSound;
    public PlumeSound? losingSound;
    public PlumeSound? forfeitSound;
    public PlumeSound? summaryStars;
    public PlumeSound? summaryTrophies;
    public PlumeSound? leaguePromotion;
    public PlumeSound? chestAppearsOnMainScreen;
    public PlumeSound? chestAppears;
    public PlumeSound? openingSong;
    public PlumeSound? newCardParticles;
    public PlumeSound? newCardSound;
    public PlumeSound? newGear;
    public PlumeSound? chestClick;
    public PlumeSound? progressBarSound;
    public PlumeSound? summarySound;
    public PlumeSound? chestInTheHole;
    public PlumeSound? destroyerSelect;
    public PlumeSound? walkerSelect;
    public PlumeSound? jumpSelect;
    public PlumeSound? windproofSelect;
    public PlumeSound? heavyBallHit;
    public PlumeSound? bouncyBallBounce;
    public PlumeSound? speedyBallShot;
    public PlumeSound? ballHitObject;
    public PlumeSound? ballHitBall;
    public PlumeSound? ballGroundHit;
    public PlumeSound? ballDestroyHit;
    public PlumeSound? starCollected;
    public PlumeSound? inRoughSound;
    public PlumeSound? outRoughSound;
    public PlumeSound? inSandSound;
    public PlumeSound? outSandSound;
    public PlumeSound? pullSound;
    public PlumeSound? shotHitSound;
    public PlumeSound? outOfBoundsSound;
    public PlumeSound? inChickenCoupSound;
    public PlumeSound? outChickenCoupSound;
    public PlumeSound? cannonSound;
    public PlumeSound? tornadoSound;
    public PlumeSound? tntSound;
    public PlumeSound? bumberSound;
    public PlumeSound? buyConfirmation;

    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>The tag recorded for the sound a pooled source plays (or last played).</summary>
    public ESoundTag TagOf(int source) => tags[source];

    public static bool IsSfxEnabled => Settings.GetInt(sfxEnabledSettingsKey, 1) == 1;

    public static bool IsMusicEnabled => Settings.GetInt(musicEnabledSettingsKey, 1) == 1;

    protected override void Awake()
    {
        instance = this;
        if (sources.Length == 0)
        {
            int size = Math.Max(0, poolSize);
            sources = new AudioSource[size];
            var pool = new SceneObject("Effect Sources", Transform);
            for (int i = 0; i < size; i++) sources[i] = pool.AddComponent<AudioSource>();
        }
        ballSource ??= new SceneObject("Ball Source", Transform).AddComponent<AudioSource>();
        musicSource ??= new SceneObject("Music Source", Transform).AddComponent<AudioSource>();
        tags = new ESoundTag[sources.Length];
        SetSFX();
        SetMusic();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Mutes or unmutes the pooled sources from the settings (the ball's source follows on its own).</summary>
    public void SetSFX()
    {
        bool mute = !IsSfxEnabled;
        foreach (AudioSource source in sources)
            if (source is not null) source.mute = mute;
    }

    public void SetMusic()
    {
        if (musicSource is not null) musicSource.mute = !IsMusicEnabled;
    }

    /// <summary>
    /// Plays the sound on the first idle source (clip, volume, loop flag), records the tag there and
    /// returns true. With ignoreIfAlreadyPlaying it returns false when a source already plays that
    /// sound's clip; false as well when every source is busy, and for a sound without a clip.
    /// </summary>
    public bool PlaySingle(PlumeSound? sound, bool loop, ESoundTag tag, bool ignoreIfAlreadyPlaying)
    {
        if (sound?.Clip is not { } clip) return false;
        if (!Play(clip, sound.volume, loop, tag, ignoreIfAlreadyPlaying)) return false;
        lastPlayed = sound;
        return true;
    }

    /// <summary>Plays a clip at full volume unless it already plays.</summary>
    public void PlaySingle(AudioClip? clip, bool loop, ESoundTag tag)
    {
        if (clip is not null && Play(clip, 1f, loop, tag, ignoreIfAlreadyPlaying: true)) lastPlayed = null;
    }

    private bool Play(AudioClip clip, float volume, bool loop, ESoundTag tag, bool ignoreIfAlreadyPlaying)
    {
        if (ignoreIfAlreadyPlaying)
            foreach (AudioSource source in sources)
                if (source.isPlaying && ReferenceEquals(source.clip, clip)) return false;
        for (int i = 0; i < sources.Length; i++)
        {
            AudioSource source = sources[i];
            if (source.isPlaying) continue;
            source.clip = clip;
            source.volume = volume;
            source.loop = loop;
            source.Play();
            tags[i] = tag;
            playedCount++;
            return true;
        }
        return false;
    }

    /// <summary>Stops every pooled source holding that clip, playing or not, and clears its tag.</summary>
    public void StopSound(AudioClip? clip)
    {
        if (clip is null) return;
        for (int i = 0; i < sources.Length; i++)
        {
            if (!ReferenceEquals(sources[i].clip, clip)) continue;
            sources[i].Stop();
            tags[i] = ESoundTag.NONE;
        }
    }

    public void StopSound(PlumeSound? sound) => StopSound(sound?.Clip);

    /// <summary>Stops the pooled sources playing with that tag; their tag stays.</summary>
    public void StopSoundsByTag(ESoundTag tag)
    {
        for (int i = 0; i < sources.Length; i++)
            if (tags[i] == tag && sources[i].isPlaying) sources[i].Stop();
    }

    public void PlayMusic(PlumeSound? sound)
    {
        if (musicSource is null || sound is null) return;
        musicSource.clip = sound.Clip;
        musicSource.volume = sound.volume;
        musicSource.Play();
    }

    public void PlayMusic(AudioClip? clip)
    {
        if (musicSource is null) return;
        musicSource.clip = clip;
        musicSource.Play();
    }

    /// <summary>Stops the music only when it is that sound playing.</summary>
    public void StopMusic(PlumeSound? sound)
    {
        if (musicSource is { isPlaying: true } && sound is not null && ReferenceEquals(musicSource.clip, sound.Clip)) musicSource.Stop();
    }

    public void StopMusic() => musicSource?.Stop();

    /// <summary>The ambience of the room a match is played in; a room we have none for keeps the current music.</summary>
    public void PlayFisheryMusic(RoomModel? room)
    {
        if (RoomAmbience(room?.name) is { } ambience) PlayMusic(ambience);
    }

    /// <summary>
    /// The ambience of a room by its name in the configuration's rooms: the meadow's countryside,
    /// the canyon's west and the summit's sea wind; null for a name we have none for.
    /// </summary>
    public PlumeSound? RoomAmbience(string? roomName) => roomName switch
    {
        "room_meadow" => countrysideAbient,
        "room_canyon" => westworldAmbient,
        "room_summit" => pirateAmbient,
        _ => null,
    };

    /// <summary>Plays a course element's sound: once, untagged, even when it already plays.</summary>
    public static void PlayEffect(Func<SoundManager, PlumeSound?> slot)
    {
        if (instance is { } manager && IsPresent(manager)) manager.PlaySingle(slot(manager), false, ESoundTag.NONE, false);
    }

    /// <summary>Plays a sound once, untagged, unless it already plays (an announcement repeated while it sounds stays one).</summary>
    public static void PlayOnce(Func<SoundManager, PlumeSound?> slot)
    {
        if (instance is { } manager && IsPresent(manager)) manager.PlaySingle(slot(manager), false, ESoundTag.NONE, true);
    }
}
