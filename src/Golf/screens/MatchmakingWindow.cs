using System.Collections;
using System.Globalization;
using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;
using Golf.Protocol;

namespace Golf;

/// <summary>
/// The road from an arena's play button to the first frame of a duel: joins the arena's room, waits
/// for a second player, asks for the opponent's clubs, presents both players and the entry-fee pot
/// (the coins flowing from both into it), loads "Managers" and the course behind the loading screen,
/// fetches the course's point cloud, reports the load and, on the server's match start, starts the
/// match and hands over to the match HUD. Back leaves the room; the window closes once the server
/// confirms. A refused join tells the player and returns to the main screen.
/// </summary>
public sealed class MatchmakingWindow : PassiveWindow<MatchmakingConnector>
{
    public const string TemplatePath = "GUI/Duel/MatchmakingWindow";

    public const string JoinRefusedTitle = "No room";
    public const string JoinRefusedText = "Joining the arena was refused: not enough coins for its entry fee?";

    /// <summary>The stages of the road, in order (Leaving branches off any stage before Ready).</summary>
    public enum Stage
    {
        Searching,
        OpponentRequested,
        Presenting,
        Loading,
        Ready,
        HandedOver,
        Leaving,
        Closed,
    }

    public int roomID;
    public RoomModel? roomModel;
    public bool ftue;
    public int levelId;
    public RoomInfoResponse? roomInfoMsg;
    public RoomPlayerMessage? opponent;
    public Sprite? opponentFacaebookAvatar;
    public bool loadingSceneStarted;
    public bool sceneLoaded;
    public bool roomLeaveSent;
    public bool roomLeft;
    public Routine? levelLoadingRoutine;

    /// <summary>Where the road stands.</summary>
    public Stage stage = Stage.Searching;

    /// <summary>The coins each side still shows and the pot while the fee flows (for the frame's drawing).</summary>
    public int coinsShown, potShown;

    /// <summary>The loading bar's last value (0..1).</summary>
    public float progress;

    private Sprite? defaultAvatar;
    private Behaviour? loadingHost;
    private string levelScene = "";

    public MatchmakingWindow() : base(TemplatePath, ESortLayer.MAIN)
    {
    }

    private int EntryFee => roomModel?.entryFee ?? 0;

    /// <summary>Sets the window up for the arena and sends the join.</summary>
    public void Start(int room, bool isFtue)
    {
        roomID = room;
        roomModel = Model.Get().GetRoomModel(room);
        ftue = isFtue;
        if (WindowManager.Get().Contains<MainScreenWindow>())
        {
            TopBarView.instance?.HideAnimation();
            BottomBarView.Get()?.HideAnimation();
        }
        defaultAvatar = GlobalManager.instance?.spriteController?.defaultAvatar;
        opponentFacaebookAvatar = defaultAvatar;
        if (connector is { } view)
        {
            if (view.arenaText is { } arena) arena.Value = L.Loc(roomModel.name);
            view.levelText?.SceneObject.SetActive(false);
            view.opponentName?.SceneObject.SetActive(false);
            view.findingOpponentText?.SetActive(true);
            NumberLabels.Show(view.playerCoinsText, EntryFee);
            NumberLabels.Show(view.opponentCoinsText, EntryFee);
            NumberLabels.Show(view.coinsSumText, 0);
            view.backPanelAnimator?.SceneObject.SetActive(false);
            if (view.playerTrophies is { } trophies) trophies.Value = Player.Get().trophies.ToString("0.#", CultureInfo.InvariantCulture);
            if (view.playerName is { } name) name.Value = Player.Get().playerName ?? "";
            if (view.playerAvatar is { } avatar && defaultAvatar is not null) avatar.Sprite = defaultAvatar;
            view.backButton?.onClick.SetListener(OnBackButtonClick);
            WireAnimationEvents(view);
        }
        FacebookManager.Get()?.GetMyAvatar(OnGetAvatar);
        SetProgressBar(0f);
        ConnectionHandler.Get()
            .RegisterResponseCallback<RoomInfoResponse>(OnRoomInfo, this)
            .RegisterResponseCallback<KickedOut>(OnKickedOut, this)
            .RegisterResponseCallback<LeaveRoomResponse>(OnLeaveRoomResponse, this)
            .RegisterResponseCallback<StartMatch>(OnRequestedGameStarted, this)
            .RegisterResponseCallback<JoinRoomResponse>(OnJoinRoomResponse, this)
            .RegisterResponseCallback<JoinArena>(OnJoinArena, this);
        PlayMusic(true);
        JoinRoom();
        StatsManager.Get().SendTutorialStepIf([TutorialStep.NEXT_CLICK, TutorialStep.MAIN_SCREEN], TutorialStep.MATCHING_WINDOW_LOADED);
        ConnectionHandler.Get().RegisterResponseCallback<LoginResponse>(OnLoginResponse, this);
        ShowProtip();
    }

    private void WireAnimationEvents(MatchmakingConnector view)
    {
        if (Events(view.coinsAnimator) is { } coins) coins.onEvent += OnCoinsShown;
        if (Events(view.windowAnimator) is { } window)
        {
            window.onEvent += OnLoadingScreenShown;
            window.onSecondEvent += OnLeaveAnimationEnd;
        }
        if (Events(view.loopingAvatarsAnimator) is { } avatars)
        {
            avatars.onEvent += OnAvatarLoopEvent;
            avatars.onSecondEvent += OnOpponentFoundAnimation;
        }
    }

    private static AnimationEventWrapper? Events(Animator? animator) => animator?.GetComponent<AnimationEventWrapper>();

    private void OnGetAvatar(string userId, Sprite sprite)
    {
        if (stage != Stage.Closed && connector?.playerAvatar is { } avatar) avatar.Sprite = sprite;
    }

    /// <summary>A random tip of the configuration: its text, and its picture when it has one (else the text is centred).</summary>
    private void ShowProtip()
    {
        if (connector is not { } view || Model.Get().protips is not { Count: > 0 } tips) return;
        ProtipModel tip = tips.GetAt(Random.Shared.Next(tips.Count)).Value;
        if (view.protipText is { } text) text.Value = L.Loc(tip.lockit);
        bool pictured = !string.IsNullOrEmpty(tip.image);
        view.protipIconPanel?.SetActive(pictured);
        if (view.protipText is { } label) label.Alignment = pictured ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter;
        if (pictured && view.protipIcon is { } icon) icon.Sprite = ResourceCache.Load<Sprite>(tip.image);
    }

    /// <summary>Sends the join unless one is pending.</summary>
    public void JoinRoom()
    {
        if (RoomState.Get().IsJoinPending) return;
        Log.Info("JoinRoom sent");
        RoomState.Get().JoinRoom(roomID);
    }

    internal void OnJoinArena(JoinArena message)
    {
        levelId = message.RoomLevelId;
        if (!ftue) connector?.backPanelAnimator?.SceneObject.SetActive(true);
        Log.Info("JoinRoomResponse success");
    }

    /// <summary>
    /// A refused join is logged, and the player is told and taken back to the main screen: waiting on
    /// would search a room the server never gave.
    /// </summary>
    public void OnJoinRoomResponse(JoinRoomResponse message)
    {
        if (message.Result) return;
        Log.Error("JoinRoomResponse failure, not enough gold?");
        CancelLoading();
        Close();
        if (Canvas.Root is not null) WindowManager.Get().Push<SimplePopupWindow>().Start(JoinRefusedTitle, JoinRefusedText, "", null, false);
    }

    /// <summary>
    /// A room with two players and no round started: the first player that is not this one is the
    /// opponent, whose clubs are asked for. Later room information waits until the level is ready.
    /// </summary>
    public void OnRoomInfo(RoomInfoResponse message)
    {
        if (sceneLoaded)
        {
            OnLevelLoaded(message);
            return;
        }
        if (loadingSceneStarted || roomLeaveSent || roomLeft || message.Players.Count < 2 || message.IsRoundStarted) return;
        if (FindOpponent(message) is { } found)
        {
            ConnectionHandler.Get().SendRequest<OpponentInfoResponse>(new OpponentInfoRequest { PlayerId = found.Id }, info =>
            {
                if (stage is Stage.Closed or Stage.Leaving) return;
                MatchDecks.SetOpponentGearPreset(info);
                roomInfoMsg = message;
                OnOpponentFound(found);
            });
        }
        loadingSceneStarted = true;
        stage = Stage.OpponentRequested;
    }

    /// <summary>The first player of the room that is not the local one, wherever it stands; null when there is none.</summary>
    public static RoomPlayerMessage? FindOpponent(RoomInfoResponse message)
    {
        foreach (RoomPlayerMessage player in message.Players)
            if (!Player.Get().IsMe(player.Id)) return player;
        return null;
    }

    /// <summary>
    /// The opponent is shown at once with the default avatar (a social avatar replaces it when it
    /// comes, if ever), and the coins start; back is no longer offered.
    /// </summary>
    public void OnOpponentFound(RoomPlayerMessage player)
    {
        opponent = player;
        stage = Stage.Presenting;
        if (connector is { } view)
        {
            view.backPanelAnimator?.SetTrigger("Hide");
            if (view.levelText is { } level)
            {
                level.Value = Model.Get().levels is { } levels && levels.TryGetValue(levelId, out LevelModel? model) ? L.Loc(model.lockit) : "";
                level.SceneObject.SetActive(true);
            }
            if (view.backButton is { } back) back.Interactable = false;
        }
        if (Sounds() is { } sounds) sounds.PlaySingle(sounds.opponentFound, false, SoundManager.ESoundTag.NONE, false);
        PlayMusic(false);
        if (!string.IsNullOrEmpty(player.FacebookUserId))
            FacebookManager.Get()?.GetAvatar(player.FacebookUserId, (_, sprite) =>
            {
                opponentFacaebookAvatar = sprite;
                if (connector?.avatarsContainer is { ChildCount: > 2 } strip && strip.GetChild(2).SceneObject.GetComponent<Image>() is { } shown) shown.Sprite = sprite;
            });
        FillOpponent();
    }

    private void FillOpponent()
    {
        if (connector is { } view && opponent is { } player)
        {
            if (view.opponentTrophies is { } trophies) trophies.Value = player.Trophies.ToString("0.#", CultureInfo.InvariantCulture);
            if (view.opponentName is { } name)
            {
                name.Value = player.Name;
                name.SceneObject.SetActive(true);
            }
            view.findingOpponentText?.SetActive(false);
            view.opponentTrophiesAnimator?.SetTrigger("Show");
            view.loopingAvatarsAnimator?.SetBool("Found", true);
        }
        Run(CoinRoutine(), OnCoinsShown);
    }

    /// <summary>While searching: the strip turns by one avatar.</summary>
    public void OnAvatarLoopEvent()
    {
        if (connector?.avatarsContainer is { ChildCount: > 1 } strip) TurnStrip(strip);
    }

    /// <summary>The strip's last turn: the opponent's avatar lands in the middle.</summary>
    public void OnOpponentFoundAnimation()
    {
        if (connector?.avatarsContainer is not { ChildCount: > 2 } strip) return;
        TurnStrip(strip);
        if (strip.GetChild(2).SceneObject.GetComponent<Image>() is { } shown && opponentFacaebookAvatar is not null) shown.Sprite = opponentFacaebookAvatar;
    }

    private static void TurnStrip(Transform strip)
    {
        strip.GetChild(strip.ChildCount - 1).SetAsFirstSibling();
        if (strip is RectTransform rect) LayoutRebuilder.MarkLayoutForRebuild(rect);
    }

    private IEnumerator CoinRoutine()
    {
        yield return new WaitForSeconds(connector?.delayBeforeCoins ?? 0f);
        connector?.coinsAnimator?.SetTrigger("Show");
    }

    /// <summary>The coins are up: both entry fees fly into the pot.</summary>
    public void OnCoinsShown()
    {
        if (stage is Stage.Presenting) Run(TransferRoutine(), OnLoadingScreenShown);
    }

    private IEnumerator TransferRoutine()
    {
        MatchmakingConnector? view = connector;
        yield return new WaitForSeconds(view?.delayAfterCoinsShown ?? 0f);
        if (GlobalManager.instance?.particleController is { } particles && view is not null)
        {
            particles.coinParticles3?.SetParticles(view.coinStart1, view.coinMiddle1, view.coinEnd);
            particles.coinParticles2?.SetParticles(view.coinStart2, view.coinMiddle2, view.coinEnd);
            particles.coinParticles3?.PlayParticles(null);
            particles.coinParticles2?.PlayParticles(null);
        }
        float time = view?.transferingCoinsTime ?? 0f;
        for (float elapsed = 0f; elapsed < time; elapsed += Time.DeltaTime)
        {
            ShowTransfer(elapsed, time);
            yield return null;
        }
        ShowTransfer(time, time);
        yield return new WaitForSeconds(view?.delayAfterCoinsTransfered ?? 0f);
        view?.windowAnimator?.SetTrigger("Show");
    }

    /// <summary>The fee's flow at elapsed of time seconds: each side shows what is left, the pot twice what has gone.</summary>
    public void ShowTransfer(float elapsed, float time)
    {
        int fee = EntryFee;
        coinsShown = elapsed >= time ? 0 : fee - (int)MathF.Round(fee * elapsed / time, MidpointRounding.ToEven);
        potShown = elapsed >= time ? fee * 2 : (fee - coinsShown) * 2;
        NumberLabels.Show(connector?.playerCoinsText, coinsShown);
        NumberLabels.Show(connector?.opponentCoinsText, coinsShown);
        NumberLabels.Show(connector?.coinsSumText, potShown);
    }

    /// <summary>The loading screen is up: the course loads behind it.</summary>
    public void OnLoadingScreenShown()
    {
        if (stage is not Stage.Presenting) return;
        stage = Stage.Loading;
        // The load runs on the view, or without one on the level manager itself.
        loadingHost = connector is { IsActiveAndEnabled: true } view ? view : LevelManager.Instance;
        levelLoadingRoutine = loadingHost?.StartRoutine(LoadingRoutine());
    }

    // Starts the routine on the view; without a live view (no screen) the step it waits for is taken at once.
    private Routine? Run(IEnumerator routine, Action? withoutView)
    {
        if (connector is { IsActiveAndEnabled: true } view) return view.StartRoutine(routine);
        withoutView?.Invoke();
        return null;
    }

    /// <summary>"Managers", then the course (from the build or downloaded), then the point cloud; then the load is reported.</summary>
    private IEnumerator LoadingRoutine()
    {
        if (LevelManager.Instance is not { } levels) yield break;
        LevelManager.LevelAsyncLoad managers = levels.LoadLevelLocal(LevelManager.MANAGERS_SCENE_NAME);
        while (!managers.IsLoaded)
        {
            if (managers.HasFailed) yield break;
            SetProgressBar(managers.Progress * 0.5f);
            yield return null;
        }
        // Each half ends full: a load done between two frames never reported its last progress.
        SetProgressBar(0.5f);
        levelScene = CurrentLevelScene();
        if (levelScene.Length == 0) levelScene = RoomState.CurrentLevel?.sceneName ?? "";
        string subject = SceneLoadSubject(levelScene);
        StatsManager.Get().Begin(subject);
        LevelManager.LevelAsyncLoad course = levels.LoadLevelFromWhatever(levelScene);
        while (!course.IsLoaded)
        {
            if (course.HasFailed) yield break;
            SetProgressBar((course.Progress + 1f) * 0.5f);
            yield return null;
        }
        SetProgressBar(1f);
        Log.Info("Finished loading level bundle. Starting cloud point request");
        PointCloudManager.cloudPointsResponse = null;
        ConnectionHandler.Get().SendRequest<CloudPointsResponse>(new CloudPointsRequest { SceneName = levelScene }, response => PointCloudManager.cloudPointsResponse = response);
        while (PointCloudManager.cloudPointsResponse is null) yield return null;
        int loadSeconds = LoadSeconds(StatsManager.Get().End(subject));
        ConnectionHandler.Get().SendNotification(new LevelBundleLoaded { LoadSeconds = loadSeconds });
        stage = Stage.Ready;
        levelLoadingRoutine = null;
        levels.OnLevelLoaded();
        StatsManager.Get().SendTutorialStep(FtueManager.IsTutorialActive ? TutorialStep.LEVEL_3_LOADED : TutorialStep.FIRST_DUEL_STARTED);
    }

    /// <summary>The statistics subject of a course's load.</summary>
    public static string SceneLoadSubject(string sceneName) => "scene_load#" + sceneName;

    /// <summary>Whole seconds of a load, halves to even (2.5 s is 2, 3.5 s is 4).</summary>
    public static int LoadSeconds(double seconds) => (int)Math.Round(seconds, MidpointRounding.ToEven);

    // The course's scene: the level the server named for the room.
    private string CurrentLevelScene()
    {
        int id = levelId != 0 ? levelId : RoomState.Get().roomLevelId;
        return Model.Get().levels is { } all && all.TryGetValue(id, out LevelModel? level) ? level.sceneName : "";
    }

    /// <summary>The server starts the match: the match starts and the HUD takes over.</summary>
    public void OnRequestedGameStarted(StartMatch message)
    {
        if (stage is Stage.Closed or Stage.Leaving) return;
        GameState.StartGame(message);
        OnLevelLoaded(roomInfoMsg);
    }

    /// <summary>Hands over to the match HUD (while still in the room).</summary>
    public void OnLevelLoaded(RoomInfoResponse? message)
    {
        sceneLoaded = true;
        if (!RoomState.Get().InRoom) return;
        stage = Stage.HandedOver;
        WindowManager windows = WindowManager.Get();
        if (windows.IsCurrentWindow<MatchmakingWindow>()) windows.Pop();
        windows.Push<MatchHudWindow>().Start(message, rematch: false);
    }

    /// <summary>Back: the loading stops, the room is left and the window goes; it closes once the server confirms the leave.</summary>
    public void OnBackButtonClick()
    {
        CancelLoading();
        RoomState.Get().LeaveRoom();
        connector?.windowAnimator?.SetTrigger("Leave");
        connector?.backPanelAnimator?.SetTrigger("Hide");
        roomLeaveSent = true;
        stage = Stage.Leaving;
        if (connector?.backButton is { } back) back.Interactable = false;
        if (Sounds() is { } sounds) sounds.PlaySingle(sounds.cancelMatchmaking, false, SoundManager.ESoundTag.NONE, false);
        PlayMusic(false);
    }

    /// <summary>The leave animation ended: the window goes as soon as the server has confirmed the leave.</summary>
    public void OnLeaveAnimationEnd()
    {
        if (stage == Stage.Leaving) Run(CloseWhenLeft(), withoutView: null);
    }

    private IEnumerator CloseWhenLeft()
    {
        while (!roomLeft) yield return null;
        if (WindowManager.Get().IsCurrentWindow<MatchmakingWindow>()) WindowManager.Get().Pop();
    }

    internal void OnLeaveRoomResponse(LeaveRoomResponse message)
    {
        roomLeft = true;
        CancelLoading();
        Close();
    }

    private void OnKickedOut(KickedOut message)
    {
        CancelLoading();
        Close();
        RoomState.Get().LeaveRoom();
    }

    private void OnLoginResponse(LoginResponse message)
    {
        if (WindowManager.Get().IsCurrentWindow<MatchmakingWindow>()) WindowManager.Get().Pop();
        stage = Stage.Closed;
        LevelManager.Instance?.UnloadCurrentLevel();
    }

    // Down to the main screen.
    private void Close()
    {
        stage = Stage.Closed;
        if (WindowManager.Get().Contains<MainScreenWindow>()) WindowManager.Get().PopUntil<MainScreenWindow>();
        else if (WindowManager.Get().IsCurrentWindow<MatchmakingWindow>()) WindowManager.Get().Pop();
    }

    /// <summary>Stops the loading and unloads what was loaded.</summary>
    public void CancelLoading()
    {
        if (levelLoadingRoutine is not null && loadingHost is not null && EngineObject.IsPresent(loadingHost)) loadingHost.StopRoutine(levelLoadingRoutine);
        levelLoadingRoutine = null;
        loadingHost = null;
        LevelManager.Instance?.UnloadCurrentLevel();
    }

    public void SetProgressBar(float value)
    {
        progress = ScalarMath.Clamp01(value);
        if (connector?.progressBarProgress is { } bar) bar.FillAmount = progress;
    }

    private static SoundManager? Sounds() => SoundManager.instance is { } sounds && EngineObject.IsPresent(sounds) ? sounds : null;

    private static void PlayMusic(bool on)
    {
        if (Sounds() is not { } sounds) return;
        if (on) sounds.PlayMusic(sounds.matchmakingMusic);
        else sounds.StopMusic(sounds.matchmakingMusic);
    }

    protected override void OnFinish()
    {
        if (stage != Stage.HandedOver) stage = Stage.Closed;
        PlayMusic(false);
        connector?.StopAllRoutines();
        if (ConnectionHandler.instance is { } handler && MessageCodeMap.isInitialized) handler.UnregisterAllCallbacks(this);
    }
}
