namespace Golf.Platform;

/// <summary>
/// What a sound backend does for the sources: start and stop a source's sound, and follow its
/// volume, mute and loop each frame (<see cref="AudioSource.Playing"/>). It keeps a bounded pool of
/// voices; a start beyond it takes the voice that has played longest. Registered through
/// <see cref="Backend.SetAudioDevice"/>; without one sources only keep time.
/// </summary>
public interface IAudioDevice
{
    void Play(AudioSource source);

    void Stop(AudioSource source);

    /// <summary>Once a frame, after the updates: follows every playing source's settings and frees the voices of sources that ended.</summary>
    void Update();
}
