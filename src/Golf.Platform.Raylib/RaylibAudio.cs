using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace Golf.Platform.Raylib;

/// <summary>
/// The sound device over raylib: each clip decoded once, each playing source on a voice (an alias of
/// its clip's sound) from a pool of <see cref="MaxVoices"/>; a start beyond the pool takes the voice
/// that has played longest. Each frame it follows volume and mute, restarts looping voices that ran
/// out, and frees the voices of sources that ended.
/// </summary>
internal sealed unsafe partial class RaylibAudio : IAudioDevice, IDisposable
{
    public const int MaxVoices = 32;
    private readonly Dictionary<AudioClip, RL.Sound?> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> voices = new(MaxVoices);

    private RaylibAudio()
    {
    }

    /// <summary>Opens the default device; null with one warning when there is none.</summary>
    public static RaylibAudio? Open()
    {
        // Without a device the sound libraries would each print their own failure first (ALSA a page
        // of it): this warning says it once.
        SilenceAlsa();
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Error);
        try
        {
            RL.Raylib.InitAudioDevice();
        }
        finally
        {
            RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        }
        if (RL.Raylib.IsAudioDeviceReady()) return new RaylibAudio();
        Log.Warning("No sound device could be opened: the game runs silent");
        return null;
    }

    private static void SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = SetAlsaErrorHandler(&IgnoreAlsaError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA: nothing of it to silence.
        }
    }

    /// <summary>ALSA's error handler is variadic; one that reads none of its arguments may take only the fixed ones.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetAlsaErrorHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    public int VoiceCount => voices.Count;

    public void Play(AudioSource source)
    {
        if (source.clip is not { } clip || Sound(clip) is not { } sound) return;
        int existing = IndexOf(source);
        if (existing >= 0) Release(existing);
        if (voices.Count == MaxVoices) Release(0);
        RL.Sound alias = RL.Raylib.LoadSoundAlias(sound);
        voices.Add(new Voice(source, alias));
        Apply(source, alias);
        RL.Raylib.PlaySound(alias);
        Log.Info($"Sound '{clip.Name}' plays");
    }

    public void Stop(AudioSource source)
    {
        int index = IndexOf(source);
        if (index >= 0) Release(index);
    }

    public void Update()
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            (AudioSource source, RL.Sound alias) = voices[i];
            if (!EngineObject.IsPresent(source) || !source.isPlaying)
            {
                Release(i);
                continue;
            }
            Apply(source, alias);
            if (source.loop && !RL.Raylib.IsSoundPlaying(alias)) RL.Raylib.PlaySound(alias);
        }
    }

    public void Dispose()
    {
        for (int i = voices.Count - 1; i >= 0; i--) Release(i);
        foreach (RL.Sound? sound in sounds.Values)
            if (sound is { } s) RL.Raylib.UnloadSound(s);
        sounds.Clear();
        RL.Raylib.CloseAudioDevice();
    }

    private RL.Sound? Sound(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out RL.Sound? known)) return known;
        RL.Sound? sound = null;
        try
        {
            RL.Sound loaded = RL.Raylib.LoadSound(ContentFolder.Resolve(clip.RelativePath));
            if (RL.Raylib.IsSoundValid(loaded)) sound = loaded;
            else Log.Error($"Sound '{clip.Name}' ({clip.RelativePath}) could not be decoded");
        }
        catch (ContentLoadException e)
        {
            Log.Error($"Sound '{clip.Name}': {e.Message}");
        }
        sounds.Add(clip, sound);
        return sound;
    }

    private static void Apply(AudioSource source, RL.Sound alias) => RL.Raylib.SetSoundVolume(alias, source.mute ? 0f : source.volume);

    private int IndexOf(AudioSource source)
    {
        for (int i = 0; i < voices.Count; i++)
            if (ReferenceEquals(voices[i].Source, source)) return i;
        return -1;
    }

    private void Release(int index)
    {
        RL.Sound alias = voices[index].Alias;
        RL.Raylib.StopSound(alias);
        RL.Raylib.UnloadSoundAlias(alias);
        voices.RemoveAt(index);
    }

    private readonly record struct Voice(AudioSource Source, RL.Sound Alias);
}
