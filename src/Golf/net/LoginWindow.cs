using System.Collections;
using System.Globalization;
using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;
using Golf.Protocol;

namespace Golf;

/// <summary>
/// The first window: logs in with the stored identity, downloads the configuration, has the player
/// accept the privacy terms when needed, announces the client's version, checks the server's table
/// of message codes, and initialises every manager from the init reply; then the tutorial, the
/// rejoin or the main screen. Its bar shows three steps (login, configuration, init). It stays at
/// the bottom of the stack, under the screens that cover it.
/// </summary>
public sealed class LoginWindow : AWindow<LoginConnector>
{
    public const string TemplatePath = "GUI/Login/LoginWindow";
    public const int loadingStepNum = 3;
    public const string LoginTutorialName = "MAIN_STEP_3";

    /// <summary>Set by the developer server chooser: the version sent at login carries "noFTUE".</summary>
    public static bool noFTUE;

    /// <summary>The application's version text sent at login.</summary>
    public static string AppVersion { get; set; } =
        typeof(LoginWindow).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>How long the configuration download may take.</summary>
    public static TimeSpan ModelTimeout { get; set; } = TimeSpan.FromSeconds(60);

    public float curStepNum;

    private double loginSentAt = -1;
    private bool loginLate;

    public LoginWindow() : base(TemplatePath, ESortLayer.MAIN)
    {
    }

    /// <summary>The bar's fraction: steps done over <see cref="loadingStepNum"/>, with the download's share.</summary>
    public float Progress { get; private set; }

    /// <summary>What went wrong on the way (already logged and shown), or null.</summary>
    public string? Failure { get; private set; }

    public const string NoServer = "No game server is set: the game cannot log in";

    public void Start()
    {
        SetProgress(0f);
        if (!ConnectionHandler.Get().IsInitialized)
        {
            Fail(NoServer);
            return;
        }
        SendLoginRequest();
    }

    public void SendLoginRequest()
    {
        LoginRequest request = CreateLoginRequest();
        ConnectionHandler handler = ConnectionHandler.Get();
        handler.RegisterResponseCallback<LoginResponse>(OnLoginResponse, this);
        handler.SendNotification(request);
        loginSentAt = Time.RealtimeSinceStartupAsDouble;
        SetStatus("Logging in…");
    }

    public static LoginRequest CreateLoginRequest() => new()
    {
        Id = Settings.GetString(Constants.AUTH_ID),
        Name = Settings.GetString(PlayerNameKey),
        GameId = "a",
        AppVersionId = AppVersion + (noFTUE ? "noFTUE" : ""),
        Device = GetDeviceInfo(),
        Os = System.Runtime.InteropServices.RuntimeInformation.OSDescription,
        OsType = GetOperatingSystemType(),
    };

    public const string PlayerNameKey = "PlayerName";

    public static LoginRequest.Types.Device GetDeviceInfo() => new()
    {
        DeviceModel = System.Runtime.InteropServices.RuntimeInformation.OSArchitecture + " desktop",
        ProcessorCount = Environment.ProcessorCount,
        SystemMemorySize = (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes >> 20),
        ScreenWidth = Screen.Width,
        ScreenHeight = Screen.Height,
    };

    public static string GetOperatingSystemType() => "android";

    /// <summary>
    /// While no login reply comes, the player is told after the connection handler's slow-answer
    /// limit: a login is a notification, so the handler's own deadlines never cover it.
    /// </summary>
    public override void Update()
    {
        if (loginSentAt < 0 || loginLate || Failure is not null) return;
        double limit = ConnectionHandler.Get().millisToShowConnectionLost / 1000.0;
        if (Time.RealtimeSinceStartupAsDouble - loginSentAt <= limit) return;
        loginLate = true;
        if (GameLoop.Get is not { isSessionSuperceded: true }) ConnectionLost.Get().ShowPopup(ConnectionLost.GetConnectionLostLocalized());
    }

    protected override void OnFreeze() { }

    protected override void OnUnfreeze() { }

    protected override void OnFinish() { }

    public void OnLoginResponse(LoginResponse response)
    {
        loginSentAt = -1;
        if (loginLate) ConnectionLost.Get().HidePopup();
        curStepNum += 1;
        SetProgress(curStepNum / loadingStepNum);
        StatsManager.Get().SendTutorialStep(TutorialStep.GAME_LOADING);
        ConnectionHandler.Get().UnregisterResponseCallback<LoginResponse>(null, this);
        PlayerMessage player = response.Player ?? new PlayerMessage();
        Log.Info("LoginResponse received, I AM playerId=" + player.Id);
        Player.Get().Init(player);
        RoomState.Get().PlayerId = player.Id;
        GlobalManager.instance?.appsFlyer?.Login(player.Id.ToString(CultureInfo.InvariantCulture), response.Registration);
        Settings.SetString(Constants.AUTH_ID, player.AuthId);
        Settings.Save(); // kept at once: losing it would make the next start a new player
        Behaviour? host = (Behaviour?)GlobalManager.instance ?? connector;
        if (host is null) Fail("no object to run the configuration download on");
        else host.StartRoutine(ModelRequest(response));
        OneSignalManager.SendId();
    }

    /// <summary>Downloads the configuration (over HTTP, or asked for on the connection) and goes on with it.</summary>
    public IEnumerator ModelRequest(LoginResponse response)
    {
        Failure = null;
        SetStatus("Loading the game…");
        ConnectionConfig config = ConnectionHandler.Get().Config ?? new ConnectionConfig();
        if (!config.httpModel)
        {
            ConnectionHandler.Get().SendRequest<ModelResponse>(new ModelRequest(), reply =>
            {
                Log.Info("Model received");
                if (TryLoad(() => Model.ParseJson(reply.Model), response)) OnModelLoaded();
            }, error => FailModel(error, response));
            yield break;
        }

        if (ModelAddress.Build(config, response.ModelUrl, out string? refused) is not { } url)
        {
            FailModel(refused!, response);
            yield break;
        }
        string body = "{\"method\":\"get\",\"params\":{\"playerId\":" + response.Player?.Id.ToString(CultureInfo.InvariantCulture) + "}}";
        HttpExchange exchange = HttpService.Shared.Post(url.AbsoluteUri, body, [new("Content-Type", "application/json")], ModelTimeout);
        try
        {
            while (!exchange.IsDone)
            {
                SetProgress((curStepNum + exchange.DownloadProgress) / loadingStepNum);
                yield return null;
            }
        }
        finally
        {
            if (!exchange.IsDone) exchange.Cancel(); // the window went away mid-download
        }
        if (!exchange.Succeeded)
        {
            FailModel(exchange.ErrorKind == HttpErrorKind.HttpStatus
                ? $"the server answered {exchange.StatusCode}"
                : exchange.Error ?? exchange.ErrorKind.ToString(), response);
            yield break;
        }
        curStepNum += 1;
        SetProgress(curStepNum / loadingStepNum);
        string text = exchange.Text;
        if (TryLoad(() => Model.ParseHttpJson(text), response)) OnModelLoaded();
    }

    private bool TryLoad(Action load, LoginResponse response)
    {
        try
        {
            load();
            return true;
        }
        catch (ModelLoadException e)
        {
            FailModel(e.Message, response);
            return false;
        }
    }

    /// <summary>The download failed: said, and offered again, so the start-up is never stuck without a word.</summary>
    private void FailModel(string error, LoginResponse response)
    {
        curStepNum = 1;
        SetProgress(curStepNum / loadingStepNum);
        Fail("Can't load model: " + error);
        WindowManager.Get().Push<SimplePopupWindow>().Start("Can't load the game", error, "Retry", () =>
        {
            WindowManager.Get().Pop<SimplePopupWindow>();
            Behaviour? host = (Behaviour?)GlobalManager.instance ?? connector;
            host?.StartRoutine(ModelRequest(response));
        }, closeBtnVisible: false);
    }

    public void OnModelLoaded()
    {
        SetStatus("");
        WindowManager.Get().Init(new Blend());
        StatsManager.Get().SendTutorialStep(TutorialStep.GAME_LOADED);
        if (Model.Get().gdprPopupEnabled && Settings.GetInt(Constants.GDPR_SEEN) == 0)
        {
            WindowManager.Get().Push<GDPRPopup>().Start(SendInitRequest);
            return;
        }
        if (Settings.GetInt(Constants.PRIVACY_UPDATE_SEEN) != 0)
        {
            SendInitRequest();
            return;
        }
        WindowManager.Get().Push<PrivacyUpdate>().Start(SendInitRequest);
    }

    public void SendInitRequest() =>
        ConnectionHandler.Get().SendRequest<InitResponse>(new InitRequest { Version = GameLoop.VERSION_NUMBER }, OnInitResponse,
            error => Fail("The init request failed: " + error));

    public void OnInitResponse(InitResponse response)
    {
        if (!verifyMessageCodeMap(response)) return;
        if (response.UpdateNeeded)
        {
            WindowManager.Get().Push<ForcedUpdatePopup>().Start();
            ConnectionHandler.Get().Dispose();
            return;
        }
        StatsManager.Get().SendTutorialStep(TutorialStep.INIT_RESPONSE);

        TutorialManager.Get().Init(response);
        FtueManager.Init(response);
        StatsManager.Get().Init(response);
        UnlocksManager.Get().Init(response.Unlocks);
        GearManager.Get().Init(response.Gear);
        ChestsManager.Get().Init(response.Chests);
        ShopManager.Get().Init(response.Shop);
        OfferPackManager.Get().Init(response.OfferPacks);
        LeaguesManager.Get().Init(response.League);
        BallsManager.Get().Init(response);
        RoomState.Get().Init(response);
        AdaptRobot.Init(response);

        PlumeMaskedGraphic.UICamera = GlobalManager.instance?.UICamera;
        bool forced = TutorialManager.ShouldStartTutorial(LoginTutorialName) || FtueManager.isTutorialEnforced;
        PerformanceTracker.Report(new GameLoadTimeEvent { time = Time.RealtimeSinceStartup, tutorial = forced ? 1 : 0 });
        double sinceLaunch = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"start-up done in {Time.RealtimeSinceStartup:0.000} s ({sinceLaunch:0.000} s since the launch)"));
        if (forced) FtueManager.StartTutorial();
        else if (response.RejoinMatch is { StartMatch: not null } rejoin) RoomState.Get().RejoinGame(rejoin);
        else WindowManager.Get().Push<MainScreenWindow>().Start();
    }

    /// <summary>
    /// Checks the server's code table against ours: a code both know under different names stops the
    /// start-up (false); a code only the server knows is one error line.
    /// </summary>
    public bool verifyMessageCodeMap(InitResponse response)
    {
        int count = Math.Min(response.MessageCodes.Count, response.MessageTypes.Count);
        if (response.MessageCodes.Count != response.MessageTypes.Count)
            Log.Error($"The server's code table has {response.MessageCodes.Count} codes but {response.MessageTypes.Count} names; the first {count} are checked");
        for (int i = 0; i < count; i++)
        {
            int code = response.MessageCodes[i];
            string server = response.MessageTypes[i];
            if (MessageCodeMap.codeMap.TryGetKey(code, out Type? type))
            {
                if (type.Name == server) continue;
                Fail("Message code map verification failed for " + string.Format(CultureInfo.InvariantCulture, "code={0}, srv={1} != client={2}", code, server, type.Name));
                return false;
            }
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Message defined on server but not on client: code={0}, srvType={1} ", code, server));
        }
        return true;
    }

    private void Fail(string error)
    {
        Failure = error;
        Log.Error(error);
        SetStatus(error);
    }

    private void SetProgress(float progress)
    {
        Progress = progress;
        connector?.progressBar?.SetProgress(progress);
    }

    private void SetStatus(string text)
    {
        if (connector?.statusText is { } status) status.Value = text;
    }
}
