using Golf.Platform;

namespace Golf;

/// <summary>Plays the main screen's music while enabled (the home view and the arenas).</summary>
public sealed class HomeScreenMusic : Behaviour
{
    protected override void OnEnable()
    {
        if (GlobalManager.instance?.soundManager is { } sounds && IsPresent(sounds)) sounds.PlayMusic(sounds.mainScreenMusic);
    }
}
