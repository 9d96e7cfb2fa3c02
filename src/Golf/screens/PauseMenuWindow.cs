using Golf.Platform;

namespace Golf;

/// <summary>
/// The popup the match HUD's settings button opens: resume, forfeit, and the music and sound-effect
/// switches. The match goes on under it; <see cref="isVisible"/> lets the ball picker hide its balls
/// meanwhile. Forfeiting stops the match, leaves the room and shows the result, lost by forfeit.
/// </summary>
public sealed class PauseMenuWindow : PassiveWindow<PauseMenuConnector>
{
    public const string TemplatePath = "GUI/GameHUD/PauseMenu";

    /// <summary>A pause menu is open (from its push until it finishes).</summary>
    public static bool isVisible;

    public PauseMenuWindow() : base(TemplatePath, ESortLayer.POPUP)
    {
        isFullScreen = false;
        // It opens with the popups' animation but closes at once: a forfeit must not leave it over the result.
        hasCloseAnimation = false;
        if (connector is { } view)
        {
            view.resumeButton?.onClick.SetListener(OnResume);
            view.forfeitButton?.onClick.SetListener(OnForfeit);
            // The tutorial's scripted bot match cannot be given up.
            if (view.forfeitButton is { } forfeit) forfeit.Interactable = !FtueManager.Current.IsDummyGame;
            view.musicButton?.Init(SoundManager.IsMusicEnabled, SetMusicEnabled);
            view.sfxButton?.Init(SoundManager.IsSfxEnabled, SetSfxEnabled);
        }
        isVisible = true;
    }

    /// <summary>Closes the topmost pause menu, wherever it stands on the stack.</summary>
    public static void OnResume() => WindowManager.Get().CloseLastOf<PauseMenuWindow>();

    /// <summary>
    /// Gives the match up: the match stops with the local player forfeiting, the room is left, the
    /// menu, the ball picker and the HUD close (each only when on top), and the result opens.
    /// </summary>
    public static void OnForfeit()
    {
        GameState.Instance?.ForceStop();
        if (RoomState.Get().InRoom) RoomState.Get().LeaveRoom();
        WindowManager windows = WindowManager.Get();
        windows.Pop<PauseMenuWindow>();
        windows.Pop<GameBallPickerWindow>();
        windows.Pop<MatchHudWindow>();
        windows.Push<MatchResultWindow>();
    }

    /// <summary>Stores the music switch and applies it.</summary>
    public static void SetMusicEnabled(bool on)
    {
        Settings.SetInt(SoundManager.musicEnabledSettingsKey, on ? 1 : 0);
        SoundManager.instance?.SetMusic();
    }

    /// <summary>Stores the sound-effect switch and applies it.</summary>
    public static void SetSfxEnabled(bool on)
    {
        Settings.SetInt(SoundManager.sfxEnabledSettingsKey, on ? 1 : 0);
        SoundManager.instance?.SetSFX();
    }

    protected override void OnFinish() => isVisible = false;
}
