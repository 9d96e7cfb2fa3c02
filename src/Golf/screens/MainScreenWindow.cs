using System.Collections;
using Com.Quillmoor.Convene.Messages;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The hub between duels: one full-screen window with five views (gear, home, arenas, ranking, shop),
/// one current at a time, under the top and bottom bars. It queues the arena unlock announcement and
/// owns the restart of the whole game. A restart disposes it with the other singletons.
/// </summary>
public sealed class MainScreenWindow : AWindow<MainScreenConnector>, IDisposable
{
    public const string TemplatePath = "GUI/MainScreen/MainScreen";

    /// <summary>How long a restart waits for the server to answer its <see cref="Disconnect"/> before going on without it.</summary>
    public static float disconnectTimeoutSeconds = 5f;

    public static MainScreenWindow? instance;

    private static bool restartPending;

    /// <summary>Raised by the play button.</summary>
    public static event Action? PlayRequested;

    public readonly EmptyScreenView gearScreenView;
    public readonly EmptyScreenView shopScreenView;
    public readonly HomeScreenView homeScreenView;
    public readonly RoomSelectionView roomSelectionView;
    public readonly EmptyScreenView rankingWindow;
    public IMainScreenElement? currentScreen;

    /// <summary>The view shown.</summary>
    public VIEW_TYPE currentView = VIEW_TYPE.None;

    public MainScreenWindow() : base(TemplatePath, ESortLayer.MAIN)
    {
        bool first = instance is null;
        if (!first)
        {
            TopBarView.instance?.Dispose();
            TopBarView.instance = null;
            BottomBarView.instance?.Dispose();
            BottomBarView.instance = null;
        }
        instance = this;
        Transform root = view!.Transform;
        gearScreenView = new EmptyScreenView("Gear", root);
        shopScreenView = new EmptyScreenView("Shop", root);
        homeScreenView = new HomeScreenView(root);
        new TopBarView();
        new BottomBarView();
        roomSelectionView = new RoomSelectionView(root);
        rankingWindow = new EmptyScreenView("Ranking", root);
        if (first)
        {
            StatsManager.Get().End(StatsManager.GAME_LOAD_TIME);
            if (!FtueManager.IsTutorialActive) TrySocialLogin();
        }
        UnlocksManager unlocks = UnlocksManager.Get();
        unlocks.OnRoomUnlocked += OnRoomUnlocked;
        if (UnlocksManager.ArenaIdFromSettings < unlocks.currentArenaId) QueueArenaUnlock();
        AllSingletons.singletons.Add(this);
    }

    /// <summary>The live main screen, or null.</summary>
    public static MainScreenWindow? Get() => instance;

    /// <summary>The main screen on the window stack, or null.</summary>
    public static MainScreenWindow? Current => WindowManager.instance?.GetWindow<MainScreenWindow>() is { } window ? window : null;

    /// <summary>Whether the current view is the home view.</summary>
    public static bool IsHomeScreen => instance is { } window && window.currentView == VIEW_TYPE.Home;

    public void Start()
    {
        ShowName();
        Player.Get().OnChange += ShowName;
    }

    public bool IsViewVisible(VIEW_TYPE type) => currentScreen is not null && currentView == type;

    /// <summary>Switches views: the background and the home music follow the table of views.</summary>
    public void OnChangeScreenButton(VIEW_TYPE type)
    {
        if (currentScreen is { } shown)
        {
            shown.IsVisible = false;
            if (ReferenceEquals(shown, shopScreenView) || ReferenceEquals(shown, rankingWindow)) TopBarView.instance?.UnhideAnimation();
        }
        if (connector?.homeScreenMusic is { } music) music.Enabled = type is VIEW_TYPE.Home or VIEW_TYPE.Room;
        currentScreen = type switch
        {
            VIEW_TYPE.Gear => gearScreenView,
            VIEW_TYPE.Home => homeScreenView,
            VIEW_TYPE.Room => roomSelectionView,
            VIEW_TYPE.Ranking => rankingWindow,
            VIEW_TYPE.Shop => shopScreenView,
            _ => null,
        };
        currentView = type;
        if (currentScreen is not null) currentScreen.IsVisible = true;
        if (type == VIEW_TYPE.Home && IsChestLessonDue()) FtueManager.Current.StartChestTutorial();
        connector?.background?.SetActive(HasBackground(type));
    }

    /// <summary>The first duel slot holds a chest not yet opened, and the chest lesson is still to be shown.</summary>
    private static bool IsChestLessonDue() =>
        ChestsManager.instance?.duelChests is [{ IsOpened: false }, ..] && TutorialManager.ShouldStartTutorial(TutorialManager.chestTutorial);

    public static bool HasBackground(VIEW_TYPE type) => type is VIEW_TYPE.Home or VIEW_TYPE.Room or VIEW_TYPE.Ranking or VIEW_TYPE.None_Bg;

    /// <summary>The home view's hide animation, then the callback; the bars hide, or only stop taking taps meanwhile.</summary>
    public void HomeScreenAnimation(Action? onAnimationEnd, bool hideTopBottomBar)
    {
        homeScreenView.HideAnimation();
        if (hideTopBottomBar)
        {
            BottomBarView.instance?.HideAnimation();
            TopBarView.instance?.HideAnimation();
        }
        else
        {
            BottomBarView.instance?.SetBlockRC(true);
            TopBarView.instance?.SetBlockRaycast(true);
        }
        if (connector is { } host && host.IsActiveAndEnabled) host.StartRoutine(AfterHomeAnimation(onAnimationEnd));
        else EndHomeAnimation(onAnimationEnd);
    }

    private IEnumerator AfterHomeAnimation(Action? onAnimationEnd)
    {
        yield return new WaitForSeconds(connector?.hideHomeScreenAnimationTime ?? 0f);
        EndHomeAnimation(onAnimationEnd);
    }

    private static void EndHomeAnimation(Action? onAnimationEnd)
    {
        onAnimationEnd?.Invoke();
        BottomBarView.instance?.SetBlockRC(false);
        TopBarView.instance?.SetBlockRaycast(false);
    }

    /// <summary>
    /// Listens for the server's word that the game-services account is linked to another player: the
    /// conflict popup then offers to move the link here, to switch to that player (a restart under
    /// its login), or to leave it.
    /// </summary>
    public static void TrySocialLogin() => SocialManager.Get().Init(OnSocialConflict);

    private static void OnSocialConflict(LinkedAccountInfoResponse report, bool silent)
    {
        SocialManager social = SocialManager.Get();
        WindowManager.Get().Push<AccountConflictPopup>().Start(report.PlayerName,
            social.DoConnectSocial,
            () =>
            {
                Settings.SetString(Constants.AUTH_ID, report.AuthId);
                RestartGame(true);
            },
            social.SignOut);
    }

    /// <summary>The queued post-duel step: with a reward waiting, the queue closes and the home view flies it in (its end reopens the queue).</summary>
    public void PostDuelRewardAnimation()
    {
        if (ChestsManager.Get().postDuelReward is not { } reward) return;
        UIQueue.isAvailable = false;
        homeScreenView.PostDuelAnimation(reward);
    }

    public void OnRoomUnlocked() => QueueArenaUnlock();

    private void QueueArenaUnlock()
    {
        roomSelectionView.unlockAnimationPending = true;
        RoomSelectionView.isDuringUnlockAnimation = true;
        UIQueue.Get().AddElement(UIQueueElementType.ARENA_UNLOCK,
            () => WindowManager.Get().IsCurrentWindow<MainScreenWindow>() && ReferenceEquals(currentScreen, roomSelectionView),
            roomSelectionView.ShowRoomUnlockAnimation);
    }

    public override void Update()
    {
        if (!Visible || currentScreen is null) return;
        // The opponent's lost-connection banner belongs to a match, never over the hub.
        OpponentConnectionLost.instance?.HidePopup();
        if (TopBarView.instance is { } top) top.IsVisible = true;
        if (BottomBarView.instance is { } bottom) bottom.IsVisible = true;
    }

    protected override void OnFreeze()
    {
    }

    /// <summary>Back on top: the wallet is asked for again (the push handler takes the answer).</summary>
    protected override void OnUnfreeze()
    {
        if (ConnectionHandler.instance is { IsInitialized: true } handler) handler.SendRequest<PlayerMessage>(new PlayerRequest());
    }

    protected override void OnFinish()
    {
        if (Player.instance is { } player) player.OnChange -= ShowName;
        if (TopBarView.instance is { } top) ConnectionHandler.instance?.UnregisterAllCallbacks(top);
    }

    public override void Dispose()
    {
        if (UnlocksManager.instance is { } unlocks) unlocks.OnRoomUnlocked -= OnRoomUnlocked;
        if (Player.instance is { } player) player.OnChange -= ShowName;
        homeScreenView.Dispose();
        roomSelectionView.Dispose();
        if (ReferenceEquals(instance, this)) instance = null;
        AllSingletons.singletons.Remove(this);
        base.Dispose();
    }

    private void ShowName(Player player) => ShowName();

    private void ShowName()
    {
        if (homeScreenView.connector?.playerName is { } text) text.Value = Player.Get().playerName ?? "";
    }

    /// <summary>The duel button: the home view's hide, then the arenas (or whoever asked for the play instead).</summary>
    public void Play()
    {
        if (PlayRequested is not null) PlayRequested();
        else HomeScreenAnimation(() => OnChangeScreenButton(VIEW_TYPE.Room), false);
    }

    /// <summary>
    /// Restarts the game from its first scene: the push handlers, the connection and every singleton
    /// go, and "Initial" loads again. With forceServerDisconnect the server is told first and the
    /// restart runs when it answers, or after <see cref="disconnectTimeoutSeconds"/> when it does not.
    /// </summary>
    public static void RestartGame(bool forceServerDisconnect)
    {
        if (forceServerDisconnect && ConnectionHandler.instance is { IsInitialized: true } handler)
        {
            restartPending = true;
            handler.SendRequest<DisconnectResponse>(new Disconnect(), _ => Restart(), _ => Restart());
            if (GlobalManager.instance is { } host && IsPresentAndActive(host)) host.StartRoutine(RestartAfterTimeout());
            return;
        }
        Restart();
    }

    private static bool IsPresentAndActive(Behaviour host) => EngineObject.IsPresent(host) && host.IsActiveAndEnabled;

    private static IEnumerator RestartAfterTimeout()
    {
        yield return new WaitForSecondsRealtime(disconnectTimeoutSeconds);
        if (!restartPending) yield break;
        Log.Warning("The server did not answer the disconnect: restarting without it");
        Restart();
    }

    private static void Restart()
    {
        restartPending = false;
        ConnectionHandler.ClearAsyncCallbacks();
        ConnectionHandler.instance?.Dispose();
        // Flags kept in statics outlive the singletons: a restart begins with them as at start-up.
        UIQueue.isAvailable = true;
        RoomSelectionView.isDuringUnlockAnimation = false;
        PauseMenuWindow.isVisible = false;
        GameRestart.Restart();
    }
}
