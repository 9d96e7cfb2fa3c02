using System.Diagnostics;
using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;
using Golf.Protocol;

namespace Golf;

/// <summary>
/// The road from an arena's play button to the first frame of a duel: joins the arena's room, waits
/// for a second player, asks for the opponent's clubs, loads "Managers" and the course, fetches the
/// course's point cloud, reports the load and, on the server's match start, starts the match and
/// hands over to the match HUD. Back leaves the room; the window closes once the server confirms.
/// </summary>
public sealed class MatchmakingWindow : PassiveWindow<MatchmakingConnector>
{
    public const string TemplatePath = "GUI/Duel/MatchmakingWindow";

    /// <summary>The stages of the road, in order (Leaving branches off any stage before Ready).</summary>
    public enum Stage
    {
        Searching,
        OpponentRequested,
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
    public bool loadingSceneStarted;
    public bool sceneLoaded;
    public bool roomLeaveSent;
    public bool roomLeft;

    /// <summary>Where the road stands.</summary>
    public Stage stage = Stage.Searching;

    // The loading routine's steps, advanced once per frame.
    private LevelManager.LevelAsyncLoad? managersLoad;
    private LevelManager.LevelAsyncLoad? levelLoad;
    private string levelScene = "";
    private readonly Stopwatch loadTimer = new();
    private bool cloudRequested;

    public MatchmakingWindow() : base(TemplatePath, ESortLayer.MAIN)
    {
    }

    /// <summary>Sets the window up for the arena and sends the join.</summary>
    public void Start(int room, bool isFtue)
    {
        roomID = room;
        roomModel = Model.Get().GetRoomModel(room);
        ftue = isFtue;
        if (connector is { } view)
        {
            if (view.arenaText is { } arena) arena.Value = L.Loc(roomModel.name);
            view.levelText?.SceneObject.SetActive(false);
            view.opponentName?.SceneObject.SetActive(false);
            view.findingOpponentText?.SetActive(true);
            if (view.playerName is { } name) name.Value = Player.Get().playerName ?? "";
            view.backButton?.SceneObject.SetActive(!ftue);
            view.backButton?.onClick.AddListener(OnBackButtonClick);
        }
        SetProgressBar(0f);
        ConnectionHandler.Get()
            .RegisterResponseCallback<RoomInfoResponse>(OnRoomInfo, this)
            .RegisterResponseCallback<KickedOut>(OnKickedOut, this)
            .RegisterResponseCallback<LeaveRoomResponse>(OnLeaveRoomResponse, this)
            .RegisterResponseCallback<StartMatch>(OnRequestedGameStarted, this)
            .RegisterResponseCallback<JoinRoomResponse>(OnJoinRoomResponse, this)
            .RegisterResponseCallback<JoinArena>(OnJoinArena, this)
            .RegisterResponseCallback<LoginResponse>(OnLoginResponse, this);
        JoinRoom();
    }

    /// <summary>Sends the join unless one is pending.</summary>
    public void JoinRoom()
    {
        if (RoomState.Get().IsJoinPending) return;
        Log.Info("JoinRoom sent");
        RoomState.Get().JoinRoom(roomID);
    }

    private void OnJoinArena(JoinArena message)
    {
        levelId = message.RoomLevelId;
        Log.Info("JoinRoomResponse success");
    }

    private static void OnJoinRoomResponse(JoinRoomResponse message)
    {
        if (!message.Result) Log.Error("JoinRoomResponse failure, not enough gold?");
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
        foreach (RoomPlayerMessage player in message.Players)
        {
            if (Player.Get().IsMe(player.Id)) continue;
            RoomPlayerMessage found = player;
            ConnectionHandler.Get().SendRequest<OpponentInfoResponse>(new OpponentInfoRequest { PlayerId = player.Id }, info =>
            {
                if (stage is Stage.Closed or Stage.Leaving) return;
                MatchDecks.SetOpponentGearPreset(info);
                roomInfoMsg = message;
                OnOpponentFound(found);
            });
            break;
        }
        loadingSceneStarted = true;
        stage = Stage.OpponentRequested;
    }

    // The opponent is shown and the course loads; back is no longer offered.
    private void OnOpponentFound(RoomPlayerMessage player)
    {
        opponent = player;
        if (connector is { } view)
        {
            if (view.levelText is { } level)
            {
                level.Value = Model.Get().levels is { } levels && levels.TryGetValue(levelId, out LevelModel? model) ? L.Loc(model.lockit) : "";
                level.SceneObject.SetActive(true);
            }
            if (view.backButton is { } back) back.Interactable = false;
            if (view.opponentName is { } name)
            {
                name.Value = player.Name;
                name.SceneObject.SetActive(true);
            }
            view.findingOpponentText?.SetActive(false);
        }
        StartLoading();
    }

    private void StartLoading()
    {
        stage = Stage.Loading;
        if (LevelManager.Instance is not { } levels) return;
        managersLoad = levels.LoadLevelLocal(LevelManager.MANAGERS_SCENE_NAME);
    }

    /// <summary>The loading routine, one step per frame: "Managers", the course, then the point cloud.</summary>
    public override void Update()
    {
        if (stage != Stage.Loading || LevelManager.Instance is not { } levels) return;
        if (managersLoad is { } managers && levelLoad is null)
        {
            if (managers.HasFailed) return;
            if (!managers.IsLoaded)
            {
                SetProgressBar(0.25f);
                return;
            }
            levelScene = CurrentLevelScene();
            loadTimer.Restart();
            levelLoad = levels.LoadLevelFromWhatever(levelScene);
            SetProgressBar(0.5f);
            return;
        }
        if (levelLoad is not { IsLoaded: true } || cloudRequested)
        {
            if (cloudRequested && PointCloudManager.cloudPointsResponse is not null) FinishLoading(levels);
            return;
        }
        SetProgressBar(1f);
        Log.Info("Finished loading level bundle. Starting cloud point request");
        PointCloudManager.cloudPointsResponse = null;
        cloudRequested = true;
        ConnectionHandler.Get().SendRequest<CloudPointsResponse>(new CloudPointsRequest { SceneName = levelScene }, response => PointCloudManager.cloudPointsResponse = response);
    }

    // The course's scene: the level the server named for the room.
    private string CurrentLevelScene()
    {
        int id = levelId != 0 ? levelId : RoomState.Get().roomLevelId;
        return Model.Get().levels is { } all && all.TryGetValue(id, out LevelModel? level) ? level.sceneName : "";
    }

    private void FinishLoading(LevelManager levels)
    {
        int loadSeconds = (int)Math.Round(loadTimer.Elapsed.TotalSeconds, MidpointRounding.ToEven);
        ConnectionHandler.Get().SendNotification(new LevelBundleLoaded { LoadSeconds = loadSeconds });
        stage = Stage.Ready;
        levels.OnLevelLoaded();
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

    public void OnBackButtonClick()
    {
        CancelLoading();
        RoomState.Get().LeaveRoom();
        roomLeaveSent = true;
        stage = Stage.Leaving;
        if (connector?.backButton is { } back) back.Interactable = false;
    }

    private void OnLeaveRoomResponse(LeaveRoomResponse message)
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
        WindowManager.Get().PopUntil<MainScreenWindow>();
    }

    /// <summary>Stops the loading and unloads what was loaded.</summary>
    public void CancelLoading()
    {
        managersLoad = null;
        levelLoad = null;
        cloudRequested = false;
        LevelManager.Instance?.UnloadCurrentLevel();
    }

    public void SetProgressBar(float progress)
    {
        if (connector?.progressBarProgress is { } bar) bar.FillAmount = ScalarMath.Clamp01(progress);
    }

    protected override void OnFinish()
    {
        if (stage != Stage.HandedOver) stage = Stage.Closed;
        if (ConnectionHandler.instance is { } handler && MessageCodeMap.isInitialized) handler.UnregisterAllCallbacks(this);
    }
}
