using System.Collections;
using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;
using Golf.Protocol;

namespace Golf;

/// <summary>
/// The client's entry point and main loop, on an object of the first scene. It starts the app (frame
/// rate, message codes, window stack, server connection, login window), pumps the per-frame managers
/// in a fixed order, and answers the connection's troubles: the connection-lost popup, and after a
/// failed client a fresh connection with a second login; a session taken over elsewhere ends in a
/// popup whose button restarts the game. First in every frame, so that every network callback of a
/// frame runs before anything else reads the state they change.
/// </summary>
[UpdateOrder(-10000)]
public sealed class GameLoop : Behaviour
{
    /// <summary>The client version announced in the init request.</summary>
    public const int VERSION_NUMBER = 42;

    /// <summary>How long the pinned popup stays after a connection is made again, in game seconds.</summary>
    public const float ReconnectedPopupSeconds = 2f;

    private static GameLoop? instance;

    /// <summary>Set once the server said another login took this session over; final for this object.</summary>
    public bool isSessionSuperceded;

    /// <summary>The production server's host name, a setting of the build: empty in builds that have none.</summary>
    public static string ProductionHost { get; set; } = "";

    /// <summary>The server the start-up connects to (the desktop's choice); null: the production server, when there is one.</summary>
    public static ConnectionConfig? StartConfig { get; set; }

    /// <summary>The loop that started (a host for routines that outlive windows), or null.</summary>
    public static GameLoop? Get => instance is not null && IsPresent(instance) ? instance : null;

    /// <summary>The production connection: TLS on 443, the configuration over HTTP.</summary>
    public static ConnectionConfig ProductionConfig() => new(ProductionHost, 443, true, "/", true, true);

    protected override void Start()
    {
        instance = this;
        Time.TargetFrameRate = 60;
        MessageCodeMap.Init(GolfMessagesReflection.Descriptor);
        WindowManager.Get().Clear();
        if ((StartConfig ?? (ProductionHost.Length > 0 ? ProductionConfig() : null)) is { } config) ConnectToServer(config);
        WindowManager.Get().Push<LoginWindow>().Start(); // with no server it says so and stops there
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void ConnectToServer(ConnectionConfig config)
    {
        InitConnection(config);
        FacebookManager.Get()?.Init();
        RegisterGlobalResponseCallbacks();
    }

    public void InitConnection(ConnectionConfig config)
    {
        ConnectionHandler handler = ConnectionHandler.Get();
        handler.Init(config, (previous, current) => HandleConnectionStateChange(previous, current, config), () =>
        {
            if (!isSessionSuperceded) ConnectionLost.Get().ShowPopup(ConnectionLost.GetConnectionLostLocalized());
        }, () => ConnectionLost.Get().HidePopup());
        // A handler made after a failure keeps the configuration's limit, not the built-in one.
        if (Model.instance is { millisToShowConnectionLost: > 0 } model) handler.millisToShowConnectionLost = model.millisToShowConnectionLost;
        handler.QuietMessages.Add(typeof(SendSnapshot));
        handler.QuietMessages.Add(typeof(Snapshot));
    }

    public void RegisterGlobalResponseCallbacks() =>
        ConnectionHandler.Get().RegisterResponseCallback<ServerErrorResponse>(OnServerErrorResponse, this);

    protected override void Update()
    {
        ConnectionHandler handler = ConnectionHandler.Get();
        handler.Update();
        UIQueue.Get().Update();
        WindowManager.Get().Update();
        if (ConnectionHandler.Get().GetState() == CarafeClient.State.IDLE) return;
        RoomState.Get().Update();
        ChestsManager.Get().Update();
        ShopManager.Get().Update();
    }

    protected override void LateUpdate() => WindowManager.Get().LateUpdate();

    protected override void OnApplicationQuit() => ConnectionHandler.instance?.Dispose();

    public void HandleConnectionStateChange(CarafeClient.State previous, CarafeClient.State current, ConnectionConfig config)
    {
        if (isSessionSuperceded) return;
        if (current == CarafeClient.State.CONNECTED)
        {
            StartRoutine(ReleasePopupLater());
            return;
        }
        if (current != CarafeClient.State.ERROR) return;

        ConnectionLost lost = ConnectionLost.Get();
        lost.ShowPopup(ConnectionLost.GetConnectionCheckLocalized());
        lost.forceVisible = true;
        ConnectionHandler.Get().Dispose();
        InitConnection(config);
        LoginRequest login = LoginWindow.CreateLoginRequest();
        RoomState.Get().Reset();
        ConnectionHandler handler = ConnectionHandler.Get();
        handler.RegisterResponseCallback<LoginResponse>(OnLoginResponse, this);
        handler.SendNotification(login);
    }

    private IEnumerator ReleasePopupLater()
    {
        yield return new WaitForSeconds(ReconnectedPopupSeconds);
        ConnectionLost lost = ConnectionLost.Get();
        lost.forceVisible = false;
        lost.HidePopup();
    }

    /// <summary>The second login's reply: the server drops the player from any room it still holds.</summary>
    public void OnLoginResponse(LoginResponse response)
    {
        ConnectionHandler handler = ConnectionHandler.Get();
        handler.SendNotification(new LeaveRoomRequest());
        handler.UnregisterResponseCallback<LoginResponse>(null, this);
    }

    public void OnServerErrorResponse(ServerErrorResponse response)
    {
        Log.Info("Server error: <color=red>" + response.Error + "</color>");
        if (isSessionSuperceded || response.Error != "SessionSupersededException") return;
        isSessionSuperceded = true;
        ConnectionLost.Get().HidePopup();
        WindowManager windows = WindowManager.Get();
        windows.PopUntil<MainScreenWindow>();
        windows.Push<SimplePopupWindow>().Start(L.Loc("session_superseded_title"), L.Loc("session_superseded_desc"),
            L.Loc("session_superseded_button"), () => MainScreenWindow.RestartGame(false), closeBtnVisible: false);
    }
}
