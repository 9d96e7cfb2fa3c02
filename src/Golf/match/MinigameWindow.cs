using System.Globalization;
using Com.Quillmoor.Convene.Messages;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The match HUD, open for the whole duel: both players' panels with their move timers, the bet, the
/// level's name and par, the wind indicator, the camera and settings buttons, the last-seconds
/// countdown, the ball widget and the club strips. It follows the match through the match events
/// and the match controller; its visible moments reach the watching client through the
/// controller's snapshots. While it is open the touch layer's full-screen catcher exists, so touches
/// on empty screen reach the course. Main thread only.
/// </summary>
public partial class MinigameWindow : Behaviour
{
    public const string IdleTrigger = "Idle";
    public const string PullTrigger = "Pull";
    public const string PullCancelTrigger = "PullCancel";
    public const string RejoinParameter = "Rejoin";

    /// <summary>The template's references; null for a window made without its template (tests).</summary>
    public MinigameWindowConnector? connector;

    /// <summary>The HUD widget around the ball on turn (club button, power meter, pendulum).</summary>
    public BallWidget? ballWidget;

    /// <summary>The camera was sent to the level's top view by the camera button.</summary>
    public bool topView;

    /// <summary>The shot of this turn has been struck.</summary>
    public bool isAfterShot;

    /// <summary>A pull is in progress.</summary>
    public bool isPulling;

    /// <summary>Seconds of the current pull, counted in the tutorial only.</summary>
    public float pullingTime;
    public bool releaseTooltipShown;

    /// <summary>The HUD was set up by <see cref="Start(RoomInfoResponse?, bool)"/>; before that it only holds the touch layer.</summary>
    public bool isStarted;

    /// <summary>The emoji panel over the HUD, made by the first <see cref="Start(RoomInfoResponse?, bool)"/>; it goes with the window.</summary>
    public EmojiManager? emojiManager;

    private bool touchesHeld;
    private GlobalEvents? events;
    private readonly Action onPullBegin;
    private readonly Action onPullSuccess;
    private readonly Action onPullAbort;
    private readonly Action onTurnStarted;
    private readonly Action<ParallelGameJob> onPlayerTurnStarted;
    private readonly Action<int> onPulseEvent;
    private readonly List<OnStateExitEventBehaviour> pulseRelays = [];

    public MinigameWindow()
    {
        onPullBegin = OnPullBegin;
        onPullSuccess = OnPullSuccess;
        onPullAbort = OnPullAbort;
        onTurnStarted = OnTurnStarted;
        onPlayerTurnStarted = OnPlayerTurnStarted;
        onPulseEvent = OnPulseEvent;
    }

    /// <summary>The match's window, or null outside a match.</summary>
    public static MinigameWindow? Find() => SceneManager.FindObjectOfType<MinigameWindow>();

    protected override void Awake()
    {
        connector ??= GetComponent<MinigameWindowConnector>();
        if (connector is not { } hud) return;
        playerInfo = hud.playerInfo;
        opponentInfo = hud.opponentInfo;
        if (hud.windWidget is null && hud.windWidgetTemplate is not null && hud.windWidgetPivot is not null)
            hud.windWidget = hud.windWidgetTemplate.Instantiate(hud.windWidgetPivot).GetComponent<WindWidget>();
        if (hud.ballWidget is null && hud.ballWidgetTemplate is not null)
        {
            SceneObject widget = hud.ballWidgetTemplate.Instantiate(Transform);
            // Under the panels: the widget follows the ball on the course, the panels lie over it.
            widget.Transform.SetAsFirstSibling();
            hud.ballWidget = widget.GetComponent<BallWidget>();
        }
        ballWidget ??= hud.ballWidget;
    }

    protected override void Start()
    {
        if (!touchesHeld) HoldTouchLayer();
    }

    /// <summary>
    /// Sets the HUD up for a match: the panels by player id with the bet, the par and the level's
    /// name, the presentation overlay (a rejoin goes straight to the idle HUD), the buttons, the match
    /// events it follows and the emoji panel. <paramref name="roomInfo"/> is null outside a server room.
    /// </summary>
    public void Start(RoomInfoResponse? roomInfo, bool rematch)
    {
        MinigameWindowConnector? hud = connector;
        if (roomInfo is not null)
        {
            foreach (RoomPlayerMessage player in roomInfo.Players)
                (Player.Get().IsMe(player.Id) ? playerInfo : opponentInfo).FillPlayerInfo(player);
            if (hud?.betCoinsText is { } bet && Model.Get().rooms is { } rooms && rooms.TryGetValue(roomInfo.RoomId, out RoomModel? room))
                bet.Value = (2 * room.entryFee).ToString(CultureInfo.InvariantCulture);
        }
        ballWidget = hud?.ballWidget ?? ballWidget;
        if (ballWidget is not null)
        {
            ballWidget.ftueTooltip = hud?.ftueTooltip;
            ballWidget.SceneObject.SetActive(true);
        }
        LevelModel? level = RoomState.CurrentLevel;
        if (hud?.timerAnimator is { } badge)
        {
            badge.SceneObject.SetActive(true);
            badge.SetInteger(CountParameter, 11);
        }
        if (hud?.parText is { } par) par.Value = "PAR " + (level?.par ?? 0).ToString(CultureInfo.InvariantCulture);
        hud?.presentLevelObject?.SetActive(!rematch);
        if (hud?.hudAnimator is { } animator)
        {
            animator.keepStateOnDisable = true;
            if (rematch) animator.SetTrigger(IdleTrigger);
            animator.SetBool(RejoinParameter, rematch);
        }
        SetWindWidgetVisible(false);
        // The HUD opens before the match's first step builds the players, so the controller may not
        // know yet: a logged-in profile is what makes a match multiplayer.
        if (GameState.IsMultiplayer || Player.Get().playerID != 0)
        {
            if (SceneManager.FindObjectOfType<DebugConnector>()?.toggleBtn is { } toggle) toggle.SetActive(false);
            // The level's name is a text id: show its text, not the id.
            if (level is not null && (hud?.levelNameText is not null || hud?.presentLevelNameText is not null))
            {
                string name = L.Loc(level.lockit);
                if (hud.levelNameText is { } info) info.Value = name;
                if (hud.presentLevelNameText is { } overlay) overlay.Value = name;
            }
        }
        else
        {
            hud?.settingsButtton?.SceneObject.SetActive(false);
        }
        StartCallouts();
        if (!touchesHeld) HoldTouchLayer();
        // Players never see the developer switches.
        hud?.developerToggles?.SetActive(DeveloperMode.Enabled);
        if (hud?.botTeacher is { } teacher) teacher.onValueChanged.AddListener(OnBotTeacherClick);
        if (hud?.saveStats is { } stats)
        {
            stats.onValueChanged.AddListener(OnSaveStatsClick);
            stats.IsOn = false;
        }
        SetCameraButtonAction(topView: false);
        hud?.settingsButtton?.onClick.AddListener(OnSettingsClick);
        playerInfo.clubSelection?.SceneObject.SetActive(false);
        opponentInfo.clubSelection?.SceneObject.SetActive(false);
        Subscribe();
        // Last, so it lies over the HUD and takes taps also while the opponent-turn alert catches them.
        if (emojiManager is null)
        {
            emojiManager = EmojiManager.Create(Transform, EEmojiWindow.GameHUD);
            emojiManager?.Init(visibleOnStart: true);
        }
        isStarted = true;
    }

    // Single-player matches also make sure the touch layer is initialised.
    private void HoldTouchLayer()
    {
        if (TouchManager.Instance is not { } touches) return;
        if (!GameState.IsMultiplayer && Player.Get().playerID == 0) touches.Init();
        touches.CreateRaycastTarget();
        touchesHeld = true;
    }

    private void Subscribe()
    {
        if (events is not null) return;
        events = SceneLookup.Find<GlobalEvents>();
        if (events is not null)
        {
            events.playerTurnStartedEvent.AddListener(onPlayerTurnStarted);
            events.newTurnEvent.AddListener(onTurnStarted);
            events.pullSuccessEvent.AddListener(onPullSuccess);
            events.pullBeginEvent.AddListener(onPullBegin);
            events.pullAbortEvent.AddListener(onPullAbort);
        }
        if (connector?.timerAnimator is { } badge)
        {
            badge.GetBehaviours(pulseRelays);
            foreach (OnStateExitEventBehaviour relay in pulseRelays) relay.onStateExitEvent += onPulseEvent;
        }
    }

    /// <summary>
    /// The window leaves the stack: the match events and the touch layer's catcher are let go (either
    /// may already be gone with its scene) and the ball widget is hidden.
    /// </summary>
    public void Finish()
    {
        if (events is not null && IsPresent(events))
        {
            events.playerTurnStartedEvent.RemoveListener(onPlayerTurnStarted);
            events.newTurnEvent.RemoveListener(onTurnStarted);
            events.pullSuccessEvent.RemoveListener(onPullSuccess);
            events.pullBeginEvent.RemoveListener(onPullBegin);
            events.pullAbortEvent.RemoveListener(onPullAbort);
        }
        events = null;
        foreach (OnStateExitEventBehaviour relay in pulseRelays) relay.onStateExitEvent -= onPulseEvent;
        pulseRelays.Clear();
        if (touchesHeld && TouchManager.HasInstance) TouchManager.Instance?.DestroyRaycastTarget();
        touchesHeld = false;
        if (ballWidget is not null && IsPresent(ballWidget)) ballWidget.SceneObject.SetActive(false);
    }

    protected override void OnDestroy() => Finish();

    /// <summary>The HUD's per-frame refresh while a match is playing (after <see cref="Start(RoomInfoResponse?, bool)"/>).</summary>
    protected override void Update()
    {
        if (!isStarted || GameState.Instance is not { IsPlaying: true } state) return;
        PlayerState? current = GameState.CurrentPlayer;
        PlayerState? idle = GameState.IdlePlayer;
        UpdateTimer(state, current, idle);
        bool hasBall = current?.Ball is { } ball && IsPresent(ball);
        if (connector?.settingsButtton is { } settings && settings.Interactable != hasBall) settings.Interactable = hasBall;
        GameState.LocalPlayer?.UpdatePlayerHUD();
        GameState.EnemyPlayer?.UpdatePlayerHUD();
        current?.playerInfo.SetBuffsPanelVisible(true);
        if (idle is not null && !ReferenceEquals(idle, current)) idle.playerInfo.SetBuffsPanelVisible(false);
        UpdateCameraButton(current);
        if (hasBall)
        {
            if (connector?.windWidget is { } wind) wind.UpdateArrowRotation(GetCurrentPlayerWindAngle());
            UpdateWindIndicatorFtueTooltip();
        }
        UpdateReleaseHint();
    }

    private void UpdateTimer(GameState state, PlayerState? current, PlayerState? idle)
    {
        if (!GameState.IsCountingTime)
        {
            current?.playerInfo.SetTimer(false);
            idle?.playerInfo.SetTimer(false);
            return;
        }
        float left = GameState.MoveTimeLeft;
        current?.playerInfo.SetTimerValue(left, state.moveTimeInSeconds);
        if (idle is not null && !ReferenceEquals(idle, current)) idle.playerInfo.SetTimer(false);
        if (current is not { IsLocalPlayer: true }) return;
        connector?.ftueTooltip?.SetTimerValue(left, state.moveTimeInSeconds);
        // Whole seconds, truncated: 10.9 s left already counts as 10.
        if ((int)left <= 10 && StartTimerPulsing()) state.ReplicateTimer(true);
    }

    private void UpdateReleaseHint()
    {
        if (releaseTooltipShown || !isPulling || !FtueManager.IsTutorialActive) return;
        pullingTime += Time.DeltaTime;
        if (pullingTime < (connector?.notReleasingMaxTime ?? 5f)) return;
        connector?.ftueTooltip?.Show(FtueTooltip.PromptState.none, 0f, L.Loc("ftue_tooltip_release"));
        releaseTooltipShown = true;
    }

    /// <summary>The HUD's wind widget shown or hidden (the turn callout shows it again).</summary>
    public void SetWindWidgetVisible(bool visible)
    {
        if (connector?.windWidget is { } wind && wind.SceneObject.ActiveSelf != visible) wind.SceneObject.SetActive(visible);
    }

    public float FirstClubShowTime => connector?.firstClubShowTime ?? 0.5f;
    public float PreviousShowTime => connector?.previousShowTime ?? 0.3f;
    public float ClubSelectionAnimationSpeed => connector?.clubSelectionAnimationSpeed ?? 5f;
    public float SelectedShowTime => connector?.selectedShowTime ?? 0.4f;

    /// <summary>Element i of the club strip's icon positions (0 past the list).</summary>
    public float GetPositionForAutoclubIcon(int i) =>
        connector is { } hud && i >= 0 && i < hud.clubIconsPositions.Count ? hud.clubIconsPositions[i] : 0f;

    public void OnBotTeacherClick(bool isOn) { }

    /// <summary>The developer switch that sends the match's statistics at its end.</summary>
    public void OnSaveStatsClick(bool isOn)
    {
        if (GameState.Instance is { } state) state.saveStats = isOn;
    }
}
