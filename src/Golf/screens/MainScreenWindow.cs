using Com.Quillmoor.Convene.Messages;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The hub the start-up ends on: the player's name and the entry to a match, which opens the
/// matchmaking of the chosen arena (or what <see cref="PlayRequested"/> names instead). Also the
/// restart of the whole game.
/// </summary>
public sealed class MainScreenWindow : PassiveWindow<MainScreenConnector>
{
    public const string TemplatePath = "GUI/MainScreen/MainScreen";

    /// <summary>Raised by the play button in place of the matchmaking, when set.</summary>
    public static event Action? PlayRequested;

    /// <summary>The view shown (the views themselves come with their screens).</summary>
    public VIEW_TYPE currentView = VIEW_TYPE.Home;

    public MainScreenWindow() : base(TemplatePath, ESortLayer.MAIN)
    {
    }

    /// <summary>The main screen on the window stack, or null.</summary>
    public static MainScreenWindow? Current => WindowManager.instance?.GetWindow<MainScreenWindow>();

    /// <summary>Switches the main screen to another view.</summary>
    public void OnChangeScreenButton(VIEW_TYPE type) => currentView = type;

    public bool IsViewVisible(VIEW_TYPE type) => currentView == type;

    public void Start()
    {
        ShowName();
        Player.Get().OnChange += ShowName;
        connector?.playButton?.onClick.AddListener(Play);
    }

    protected override void OnFinish()
    {
        if (Player.instance is { } player) player.OnChange -= ShowName;
    }

    /// <summary>Whether the main screen shows its home view (the one view it has so far).</summary>
    public static bool IsHomeScreen => WindowManager.instance?.GetWindow<MainScreenWindow>() is not null;

    private void ShowName(Player player) => ShowName();

    private void ShowName()
    {
        if (connector?.playerNameText is { } text) text.Value = Player.Get().playerName ?? "";
    }

    private static void Play()
    {
        if (PlayRequested is not null)
        {
            PlayRequested();
            return;
        }
        WindowManager.Get().Push<MatchmakingWindow>().Start(ArenaToPlay, false);
    }

    /// <summary>The player's current arena (the arena choice comes with the arena views), else the first.</summary>
    public static int ArenaToPlay => UnlocksManager.Get().currentArenaId is > 0 and var current ? current : 1;

    /// <summary>
    /// Restarts the game from its first scene: the push handlers, the connection and every singleton
    /// go, and "Initial" loads again. With forceServerDisconnect the server is told first, and the
    /// restart runs when it answers.
    /// </summary>
    public static void RestartGame(bool forceServerDisconnect)
    {
        if (forceServerDisconnect && ConnectionHandler.instance is { IsInitialized: true } handler)
        {
            handler.SendRequest<DisconnectResponse>(new Disconnect(), _ => Restart(), _ => Restart());
            return;
        }
        Restart();
    }

    private static void Restart()
    {
        ConnectionHandler.ClearAsyncCallbacks();
        ConnectionHandler.instance?.Dispose();
        GameRestart.Restart();
    }
}
