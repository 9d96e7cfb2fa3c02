using System.Numerics;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The ball choice before a player's first shot: one icon per ball in display order with the count
/// the player owns, the marked ball's ability and the buffs it grants (rows revealed one after
/// another), OK, which flies the ball's image into the player's panel and then hands the ball to the
/// callback once, and buy. The acting player's picker is mirrored to the other client; a bot's or
/// the other player's picker shows the opponent's look, without working buttons. Outside a server
/// match every ball counts as unlimited for this picker only.
/// </summary>
public sealed class GameBallPickerWindow : AWindow<GameBallPickerConnector>
{
    public const string TemplatePath = "GUI/GameHUD/BallSelection";

    /// <summary>The state of the marked icon's fly-start animator that the flight waits out.</summary>
    public const string FlyStartState = "BallSelectionStartFly";

    public readonly Dictionary<int, GameBallPickerIcon> ballIcons = new();
    public GameBallPickerIcon? selectedIcon;
    public GameBallPickerIcon? prevSelectedIcon;
    public GameBallPickerIcon? defaultIcon;
    private Action<Template?, BallLevelModel>? onSelectedBall;
    public Vector3 flyingBallSrcPos;
    public IBalls balls = BallsManager.Get();
    public float startTime;
    public bool visibleBalls;
    public bool visibleBuyWindow;
    private bool opponentView;
    private bool unlimitedHere;
    private GameBallPickerIcon? flying;
    private Vector3 flyingImageHome;
    private OnStateExitEventBehaviour? flyStartExits;
    private static readonly int FlyStartStateHash = Animator.StringToHash(FlyStartState);
    private BallInfoWindow? ballInfoWindow;
    private bool finished;
    private BallWidget? hiddenWidget;

    /// <summary>Where the picker's notifications go: the server's connection (a test listens here).</summary>
    internal static Action<Google.Protobuf.IMessage> notify = static message => ConnectionHandler.Get().SendNotification(message);

    public GameBallPickerWindow() : base(TemplatePath, ESortLayer.MAIN)
    {
        isFullScreen = false;
        hasBlend = false;
        // The pause menu covers it from the HUD's button: the icons hide meanwhile, and the flight goes on.
        updateWhenFrozen = true;
    }

    /// <summary>Whether the callback has had its ball.</summary>
    public bool HasChosen { get; private set; }

    /// <summary>Whether OK was taken and the ball is on its way into the panel.</summary>
    public bool IsFlying => flying is not null;

    /// <summary>The marked ball's id, 0 for none.</summary>
    public int selectedBallId => selectedIcon?.ballLvlModel?.ballId ?? 0;

    /// <summary>The ball marked at opening, 0 for none.</summary>
    public int prevSelectedBallId => prevSelectedIcon?.ballLvlModel?.ballId ?? 0;

    /// <summary>The balls of the configuration in display order.</summary>
    private static List<BallModel> OrderedBalls() =>
        Model.instance?.balls?.Values.OrderBy(ball => ball.order).ToList() ?? [];

    public void Start(Action<Template?, BallLevelModel> onSelected, IBalls stock)
    {
        visibleBalls = true;
        balls = stock;
        startTime = Time.RealtimeSinceStartup;
        PlayerState? player = GameState.CurrentPlayer;
        opponentView = player is { IsReplicant: true } or { IsRobot: true };
        unlimitedHere = !GameState.IsMultiplayer;
        GameBallPickerConnector? view = connector;
        if (view is not null)
        {
            if (view.okButton is { } ok) ok.Interactable = !opponentView;
            if (view.buyButton is { } buy) buy.Interactable = !opponentView;
            if (view.background is { } background) background.Sprite = opponentView ? view.opponentBGImage : view.playerBGImage;
            if (view.titleOutline is { } outline) outline.effectColor = opponentView ? view.opponentOutline : view.playerOutline;
            if (view.title is { } title) title.Value = L.Loc(opponentView ? "ball_selection_title_opponent" : "ball_selection_title");
        }
        onSelectedBall = onSelected;
        hiddenWidget = BallWidget.Current;
        hiddenWidget?.SceneObject.SetActive(false);
        ClearIcons();
        if (view?.flyingBallAnimation?.curve is { PointCount: > 0 } path) flyingBallSrcPos = path.GetPoint(0).position;
        // Every flight ends on the chooser's panel ball, wherever the HUD placed it.
        if (view is not null && player?.playerInfo.playerBallImage is { } panelBall)
            foreach (BezierPath flight in opponentView ? view.opponentMovementPaths : view.playerMovementPaths)
                if (flight.points.Count > 0)
                {
                    flight.points[^1] = flight.Transform.InverseTransformPoint(panelBall.Transform.Position);
                    flight.MarkChanged();
                }

        var inventory = stock as BallsManager;
        bool picked = player?.IsBallPicked ?? false;
        int marked = 0;
        foreach (BallModel ball in OrderedBalls())
        {
            if (stock.BallLevel(ball.id) is not { } level) continue;
            GameBallPickerIcon? icon = MakeIcon();
            if (icon is null) break;
            icon.Init(LoadTemplate(level), level, OnIconClick, stock, unlimitedHere);
            ballIcons[ball.id] = icon;
            if (ball.unlimited) defaultIcon ??= icon;
            if (icon.button is { } button) button.Interactable = !opponentView;
            bool mark = !opponentView && ((!picked && inventory?.IsDefaultBall(ball.id) == true)
                || (picked && inventory?.IsSelectedForGame(ball.id) == true)
                || (!GameState.IsMultiplayer && ball.id == 1));
            if (mark)
            {
                OnIconClick(icon);
                marked = ball.id;
            }
            else
            {
                icon.SetSelected(false);
            }
        }
        if (marked == 0 && ballIcons.TryGetValue(1, out GameBallPickerIcon? first)) OnIconClick(first);
        foreach (GameBallPickerIcon icon in ballIcons.Values)
            if (icon != selectedIcon) icon.SetSelected(false);
        FtueManager.Current.OnBallIconsInitialized();

        if (!opponentView)
        {
            view?.okButton?.onClick.SetListener(OnOk);
            view?.buyButton?.onClick.SetListener(OnBuy);
            if (selectedIcon?.ballLvlModel is { } level)
                Replication.Replicate(new OpenBallPickerWindowSnapshot { selectedBallLvlId = level.id, opponentBalls = BallsManager.Get().ToSnapshot() },
                    Replication.OwnershipRequirement.Full);
            BallsManager.Get().ballsUpdate.AddListener(OnBallsUpdate);
        }
        if (player is { HasBall: false } && stock.BallLevel(BallsManager.Get().defaultSelected) is { } shown) GameState.ChangeSelectedBall(shown);
        prevSelectedIcon = selectedIcon;
        SetMovementPath();
        StatsManager.Get().SendTutorialStepIf(TutorialStep.LEVEL_2_LOADED, TutorialStep.BALL_PICKER_SHOWN);
        Update();
    }

    private GameBallPickerIcon? MakeIcon()
    {
        if (connector is not { iconPrefab: { } prefab, ballsIconsContent: { } content })
        {
            Log.Error("Ball picker: the template has no icon template or icon row");
            return null;
        }
        SceneObject made = prefab.Instantiate(content);
        return made.GetComponent<GameBallPickerIcon>();
    }

    private void ClearIcons()
    {
        foreach (GameBallPickerIcon icon in ballIcons.Values)
            if (EngineObject.IsPresent(icon)) Behaviour.Destroy(icon.SceneObject);
        ballIcons.Clear();
        selectedIcon = prevSelectedIcon = defaultIcon = null;
    }

    /// <summary>The icon of a ball, or null.</summary>
    public GameBallPickerIcon? GetBallIcon(int ballId) => ballIcons.GetValueOrDefault(ballId);

    /// <summary>Marks the ball of a ball level (a bot's choice, or the other player's mirrored mark).</summary>
    public void OnIconClick(int ballLvlId)
    {
        if (BallsManager.FindBallLevel(ballLvlId) is { } level && ballIcons.TryGetValue(level.ballId, out GameBallPickerIcon? icon)) OnIconClick(icon);
        else Log.Error("Ball picker: no ball for the ball level " + ballLvlId);
    }

    /// <summary>Marks the icon of a ball (a click on it).</summary>
    public void OnIconClickBall(int ballId)
    {
        if (ballIcons.TryGetValue(ballId, out GameBallPickerIcon? icon)) OnIconClick(icon);
    }

    /// <summary>Marks an icon: its ability and buffs show, the other client is told, and OK is offered only for a ball that may be chosen.</summary>
    public void OnIconClick(GameBallPickerIcon icon)
    {
        FtueManager.Current.OnBallIconSelected(icon);
        selectedIcon?.SetSelected(false);
        icon.SetSelected(true);
        selectedIcon = icon;
        BallLevelModel? level = icon.ballLvlModel;
        BallModel? ball = level is null ? null : Model.instance?.balls?.GetValueOrDefault(level.ballId);
        if (connector is { } view && ball is not null)
        {
            if (view.ballAbilityImage is { } ability) ability.Sprite = ball.abilityIcon is { Length: > 0 } path ? ResourceCache.Load<Sprite>(path) : null;
            view.ballAbilityTooltip?.SetText(L.Loc("ball_" + ball.name + "_ability_desc"));
        }
        if (level is not null) FillBuffRows(level);
        if (level is not null && MinigameWindow.Find() is { } hud && icon.BallPrefab is not null) hud.UpdateWindIndicator(false, false);
        if (level is not null)
            Replication.Replicate(new SelectBallInPickerSnapshot { selectedBallLvlId = level.id }, Replication.OwnershipRequirement.Full);
        connector?.okButton?.SceneObject.SetActive(level is not null && IsAvailable(level.ballId));
        SetMovementPath();
    }

    /// <summary>Whether a ball may be chosen here: every ball outside a server match.</summary>
    private bool IsAvailable(int ballId) => unlimitedHere || balls.IsAvailable(ballId);

    // The level's buffs fill the rows in order; each row, once revealed, reveals the next one that has a count.
    private void FillBuffRows(BallLevelModel level)
    {
        if (connector is not { buffs: { Length: > 0 } rows }) return;
        List<ConsumableInventoryItem> items = level.BallConsumables;
        for (int i = 0; i < rows.Length; i++)
        {
            BallSelectionBuff row = rows[i];
            row.Fill(i < items.Count ? items[i] : new ConsumableInventoryItem("", 0));
            if (i + 1 < rows.Length && i + 1 < items.Count && items[i + 1].quantity > 0)
            {
                BallSelectionBuff next = rows[i + 1];
                row.onNextAnimation = next.Reveal;
            }
        }
        rows[0].Reveal();
    }

    // The flight's path is the one of the marked ball's place in the row, on its player's side.
    private void SetMovementPath()
    {
        if (connector is not { flyingBallAnimation: { } mover } view || selectedIcon?.ballLvlModel is not { } level) return;
        int index = OrderedBalls().FindIndex(ball => ball.id == level.ballId);
        PlayerState? player = GameState.CurrentPlayer;
        BezierPath[] paths = player is { IsLocalPlayer: true, IsRobot: false } ? view.playerMovementPaths : view.opponentMovementPaths;
        if (index >= 0 && index < paths.Length) mover.curve = paths[index];
    }

    /// <summary>
    /// Confirms the marked ball (the player's OK, the bot's choice, the mirrored close): refused for the
    /// local human while that ball may not be chosen. The ball's image flies into the panel; when it
    /// arrives the picker closes and the callback has the ball.
    /// </summary>
    public void OnOk()
    {
        if (HasChosen || flying is not null) return;
        StatsManager.Get().SendTutorialStepIf(TutorialStep.BALL_PICKER_SHOWN, TutorialStep.BALL_SELECTED);
        if (selectedIcon is not { } icon) return;
        if (GameState.CurrentPlayer is { IsLocalPlayer: true, IsRobot: false } && icon.ballLvlModel is { } level && !IsAvailable(level.ballId)) return;
        FtueManager.Current.OnBallSelected();
        if (connector?.okButton is { } ok) ok.Interactable = false;
        foreach (GameBallPickerIcon each in ballIcons.Values)
            if (each.button is { } button) button.Interactable = false;
        flying = icon;
        if (GameState.CurrentPlayer is { } chooser) chooser.playerInfo.ballImageEnabled = false;
        Replication.Replicate(new CloseBallPickerWindowSnapshot(), Replication.OwnershipRequirement.Full);
        if (connector?.flyingBallAnimation is not { curve: not null } mover || icon.iconImage is not { } image)
        {
            FlightEnded();
            return;
        }
        flyingImageHome = image.Transform.Position;
        flyingBallSrcPos = flyingImageHome;
        if (mover.curve is { PointCount: > 1 } path)
        {
            // The flight leaves from where the image stands; the path's control points stay as drawn.
            path.points[0] = path.Transform.InverseTransformPoint(flyingImageHome);
            path.MarkChanged();
        }
        mover.target = image.Transform;
        mover.onFinish += FlightEnded;
        if (icon.flyStartAnimator is { controller: not null, IsActiveAndEnabled: true } animator && animator.GetBehaviour<OnStateExitEventBehaviour>() is { } exits)
        {
            // The flight waits for the wind-up: the fly-start state's exit starts it.
            flyStartExits = exits;
            exits.onStateExitEvent += OnFlyStartExit;
            animator.SetTrigger("Start");
        }
        else
        {
            icon.particles?.SetActive(true);
            mover.Restart();
        }
    }

    private void OnFlyStartExit(int stateHash)
    {
        if (stateHash != FlyStartStateHash) return;
        if (flyStartExits is { } exits) exits.onStateExitEvent -= OnFlyStartExit;
        flyStartExits = null;
        if (flying is not { } icon) return;
        if (icon.flyStartAnimator is { } animator) animator.Enabled = false;
        icon.particles?.SetActive(true);
        connector?.flyingBallAnimation?.Restart();
    }

    // The image is in the panel: it goes home, the picker closes and the ball is handed over.
    private void FlightEnded()
    {
        if (flying is not { } icon || HasChosen) return;
        if (icon.iconImage is { } image) image.Transform.Position = flyingImageHome;
        icon.particles?.SetActive(false);
        if (GameState.CurrentPlayer is { } chooser) chooser.playerInfo.ballImageEnabled = true;
        WindowManager.Get().CloseLastOf<GameBallPickerWindow>();
        GameState.CurrentPlayer?.playerInfo.flyEndAnimator?.SetTrigger("Start");
        Choose(icon);
    }

    /// <summary>The choice ends now: the ball marked at opening when it may still be chosen, else the unlimited ball.</summary>
    public void SelectImmediately()
    {
        if (HasChosen) return;
        IBalls current = BallsManager.CurrentPlrBalls();
        GameBallPickerIcon? icon = prevSelectedIcon?.ballLvlModel is { } opened && (unlimitedHere || current.IsAvailable(opened.ballId))
            ? prevSelectedIcon : defaultIcon ?? prevSelectedIcon;
        if (connector?.flyingBallAnimation is { } mover && flying is not null) mover.onFinish -= FlightEnded;
        flying = null;
        if (flyStartExits is { } exits) exits.onStateExitEvent -= OnFlyStartExit;
        flyStartExits = null;
        WindowManager.Get().CloseLastOf<BallInfoWindow>();
        WindowManager.Get().CloseLastOf<GameBallPickerWindow>();
        if (GameState.CurrentPlayer is { } chooser) chooser.playerInfo.ballImageEnabled = true;
        if (icon is null)
        {
            Log.Error("Ball picker: no ball to end the choice with");
            return;
        }
        Choose(icon);
    }

    private void Choose(GameBallPickerIcon icon)
    {
        HasChosen = true;
        if (icon.ballLvlModel is not { } level)
        {
            Log.Error("Ball picker: the icon has no ball level");
            return;
        }
        onSelectedBall?.Invoke(icon.BallPrefab, level);
    }

    /// <summary>The ball level's template, or null when there is none at its path.</summary>
    public static Template? LoadTemplate(BallLevelModel level) =>
        level.path is { Length: > 0 } path && Resources.Exists(path) ? Resources.Load<Template>(path) : null;

    /// <summary>Every icon's count again, from the stock given when it changed (the opponent's new copy).</summary>
    public void RefreshCounters(IBalls? stock = null)
    {
        if (stock is not null) balls = stock;
        foreach (GameBallPickerIcon icon in ballIcons.Values)
        {
            if (stock is not null) icon.balls = stock;
            icon.RefreshCounter();
        }
    }

    /// <summary>The buy button: the marked ball's info window, with its packs, covers the picker, whose icons hide until it has closed.</summary>
    public void OnBuy()
    {
        if (selectedIcon?.ballLvlModel is not { } level) return;
        visibleBuyWindow = true;
        ballInfoWindow = WindowManager.Get().Push<BallInfoWindow>();
        ballInfoWindow.Start(level, true);
        // Its close animation's end brings the icons back (a window without one: when the picker is on top again).
        if (ballInfoWindow.AnimationEventWrapper is { } closed) closed.onEvent += OnBuyWindowCloseAnimEnd;
        SetBallsVisibility(false);
    }

    /// <summary>The purchase window's close animation has ended: the icons show again.</summary>
    public void OnBuyWindowCloseAnimEnd()
    {
        if (finished) return;
        visibleBuyWindow = false;
        SetBallsVisibility(true);
    }

    /// <summary>The local stock changed: the marked ball's count, its mark, and the other client's copy.</summary>
    public void OnBallsUpdate()
    {
        if (selectedIcon is not { } icon) return;
        icon.RefreshCounter();
        OnIconClick(icon);
        Replication.Replicate(BallsManager.Get().ToSnapshot(), Replication.OwnershipRequirement.Full);
    }

    public void SetBallsVisibility(bool visible)
    {
        visibleBalls = visible;
        foreach (GameBallPickerIcon icon in ballIcons.Values) icon.iconImage?.SceneObject.SetActive(visible);
    }

    /// <summary>The icons hide while the pause menu is open and come back once neither it nor the purchase window is.</summary>
    public override void Update()
    {
        if (PauseMenuWindow.isVisible)
        {
            if (visibleBalls) SetBallsVisibility(false);
        }
        else if (!visibleBuyWindow && !visibleBalls)
        {
            SetBallsVisibility(true);
        }
    }

    protected override void OnFreeze() { }

    /// <summary>On top again (the purchase window closed): a ball bought plays its bought animation.</summary>
    protected override void OnUnfreeze()
    {
        connector?.SceneObject.SetActive(true);
        if (ballInfoWindow is { ballBought: true }) selectedIcon?.flyStartAnimator?.SetTrigger("Buy");
        if (visibleBuyWindow && ballInfoWindow?.AnimationEventWrapper is null) OnBuyWindowCloseAnimEnd();
        ballInfoWindow = null;
    }

    /// <summary>Leaving the stack: the HUD's ball widget returns, and a local human's picker in a duel tells the server how long it was open.</summary>
    protected override void OnFinish()
    {
        finished = true;
        if (hiddenWidget is not null && EngineObject.IsPresent(hiddenWidget)) hiddenWidget.SceneObject.SetActive(true);
        BallsManager.Get().ballsUpdate.RemoveListener(OnBallsUpdate);
        if (!GameState.IsMultiplayer || GameState.CurrentPlayer is not { IsLocalPlayer: true, IsRobot: false }) return;
        int duration = (int)Math.Round(Time.RealtimeSinceStartup - startTime, MidpointRounding.ToEven);
        notify(new BallPickerClosed { Duration = duration });
    }
}
