using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The ball choice before a player's first shot, in its least form: it marks a ball (the stock's
/// default, the ball already chosen, or ball 1), shows its name, and hands the marked ball to its
/// callback once: on OK, or at once when the time runs out (then the ball marked at opening, or the
/// unlimited ball when that one is gone). The acting player's picker is mirrored to the other client;
/// a bot's or the other player's picker shows without a working OK button.
/// </summary>
public sealed class GameBallPickerWindow : PassiveWindow<GameBallPickerConnector>
{
    public const string TemplatePath = "GUI/GameHUD/BallSelection";

    private Action<Template?, BallLevelModel>? onSelectedBall;
    private IBalls balls = BallsManager.Get();
    private bool opponentView;
    private float startTime;

    /// <summary>The marked ball, the one marked at opening and the unlimited ball (ids; 0 for none).</summary>
    public int selectedBallId;
    public int prevSelectedBallId;
    public int defaultBallId;

    public GameBallPickerWindow() : base(TemplatePath, ESortLayer.MAIN)
    {
        isFullScreen = false;
        hasBlend = false;
    }

    /// <summary>Whether the callback has had its ball.</summary>
    public bool HasChosen { get; private set; }

    /// <summary>The balls of the configuration in display order.</summary>
    private static IEnumerable<BallModel> OrderedBalls() =>
        Model.instance?.balls?.Values.OrderBy(ball => ball.order) ?? Enumerable.Empty<BallModel>();

    public void Start(Action<Template?, BallLevelModel> onSelected, IBalls stock)
    {
        onSelectedBall = onSelected;
        balls = stock;
        startTime = Time.RealtimeSinceStartup;
        PlayerState? player = GameState.CurrentPlayer;
        opponentView = player is { IsReplicant: true } or { IsRobot: true };
        if (connector is { } view)
        {
            if (view.title is { } title) title.Value = L.Loc(opponentView ? "ball_selection_title_opponent" : "ball_selection_title");
            if (view.okButton is { } ok)
            {
                ok.Interactable = !opponentView;
                ok.onClick.RemoveAllListeners();
                ok.onClick.AddListener(OnOk);
            }
        }

        var inventory = stock as BallsManager;
        bool picked = player?.IsBallPicked ?? false;
        foreach (BallModel ball in OrderedBalls())
        {
            if (ball.unlimited && defaultBallId == 0) defaultBallId = ball.id;
            if (opponentView) continue;
            bool mark = (!picked && inventory?.IsDefaultBall(ball.id) == true)
                || (picked && inventory?.IsSelectedForGame(ball.id) == true)
                || (!GameState.IsMultiplayer && ball.id == 1);
            if (mark) Mark(ball.id);
        }
        if (selectedBallId == 0) Mark(1);
        if (defaultBallId == 0) defaultBallId = 1;

        if (!opponentView && stock.BallLevel(selectedBallId) is { } marked)
            Replication.Replicate(new OpenBallPickerWindowSnapshot
            {
                selectedBallLvlId = marked.id,
                opponentBalls = BallsManager.Get().ToSnapshot(),
            }, Replication.OwnershipRequirement.Full);
        if (player is { HasBall: false } && stock.BallLevel(BallsManager.Get().defaultSelected) is { } shown) GameState.ChangeSelectedBall(shown);
        prevSelectedBallId = selectedBallId;
    }

    /// <summary>Marks the ball of a ball level (a bot's choice, or the other player's mirrored mark).</summary>
    public void OnIconClick(int ballLvlId)
    {
        if (BallsManager.FindBallLevel(ballLvlId) is { } level) OnIconClickBall(level.ballId);
        else Log.Error("Ball picker: no ball level " + ballLvlId);
    }

    /// <summary>Marks a ball, tells the other client, and offers OK only for a ball that may be chosen.</summary>
    public void OnIconClickBall(int ballId)
    {
        Mark(ballId);
        if (balls.BallLevel(ballId) is { } level)
            Replication.Replicate(new SelectBallInPickerSnapshot { selectedBallLvlId = level.id }, Replication.OwnershipRequirement.Full);
        connector?.okButton?.SceneObject.SetActive(balls.IsAvailable(ballId));
    }

    private void Mark(int ballId)
    {
        selectedBallId = ballId;
        if (connector?.ballName is { } name && Model.instance?.balls?.GetValueOrDefault(ballId) is { } ball) name.Value = ball.name.ToUpperInvariant();
    }

    /// <summary>
    /// Confirms the marked ball: refused for the local human while that ball may not be chosen. A
    /// bot's picker stays open with its choice until the bot closes it; every other one closes now.
    /// </summary>
    public void OnOk()
    {
        if (HasChosen) return;
        if (GameState.CurrentPlayer is { IsLocalPlayer: true, IsRobot: false } && !balls.IsAvailable(selectedBallId)) return;
        Replication.Replicate(new CloseBallPickerWindowSnapshot(), Replication.OwnershipRequirement.Full);
        Choose(selectedBallId, close: GameState.CurrentPlayer is not { IsRobot: true });
    }

    /// <summary>The choice ends now: the ball marked at opening when it may still be chosen, else the unlimited ball.</summary>
    public void SelectImmediately()
    {
        if (HasChosen) return;
        IBalls current = BallsManager.CurrentPlrBalls();
        Choose(current.IsAvailable(prevSelectedBallId) ? prevSelectedBallId : defaultBallId, close: true);
    }

    private void Choose(int ballId, bool close)
    {
        HasChosen = true;
        if (close) WindowManager.Get().CloseLastOf<GameBallPickerWindow>();
        if (balls.BallLevel(ballId) is not { } level)
        {
            Log.Error("Ball picker: ball " + ballId + " has no level to play at");
            return;
        }
        onSelectedBall?.Invoke(LoadTemplate(level), level);
    }

    /// <summary>The ball level's template, or null when there is none at its path.</summary>
    public static Template? LoadTemplate(BallLevelModel level) =>
        level.path is { Length: > 0 } path && Resources.Exists(path) ? Resources.Load<Template>(path) : null;

    /// <summary>Leaving the stack: a local human's picker in a duel tells the server how long it was open.</summary>
    protected override void OnFinish()
    {
        if (!GameState.IsMultiplayer || GameState.CurrentPlayer is not { IsLocalPlayer: true, IsRobot: false }) return;
        int duration = (int)Math.Round(Time.RealtimeSinceStartup - startTime, MidpointRounding.ToEven);
        ConnectionHandler.Get().SendNotification(new BallPickerClosed { Duration = duration });
    }
}
