using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The local player's balls: the server's count of each limited ball (unlimited balls need none), the
/// bag's default ball, the ball selected for the match and the level each ball plays at, which the
/// player's arenas decide. The server owns the stock: a selection or a pack bought is only sent, and
/// the new counts come back as <see cref="UpdateBalls"/>. Game thread only.
/// </summary>
public sealed class BallsManager : Singleton<BallsManager>, IBalls
{
    /// <summary>Raised after every stock update.</summary>
    public readonly GameEvent ballsUpdate = new();

    /// <summary>Ball id to count; null until <see cref="Init"/>.</summary>
    public Dictionary<int, int>? availableBalls;

    /// <summary>The ball selected for the current (or rejoined) match; 0 until one is.</summary>
    public int selectedId;

    /// <summary>The bag's default ball, sent with the gear preset.</summary>
    public int defaultSelected = 1;

    /// <summary>The opponent's stock, set by the match.</summary>
    public IBalls? opponentBalls;

    /// <summary>The level the selected ball plays at: the match spawns it and its points record it.</summary>
    public BallLevelModel? CurrentBall => BallLevel(selectedId);

    /// <summary>The stock of the player on turn: the opponent's for a remote player, else ours.</summary>
    public static IBalls CurrentPlrBalls() =>
        GameState.CurrentPlayer is { IsReplicant: true } && Get().opponentBalls is { } opponent ? opponent : Get();

    /// <summary>Starts from the init reply: an empty stock filled from its block, the rejoined match's ball, and later updates.</summary>
    public void Init(InitResponse message)
    {
        ArgumentNullException.ThrowIfNull(message);
        availableBalls = new Dictionary<int, int>();
        if (message.RejoinMatch is { StartMatch: not null } rejoin) selectedId = rejoin.BallId;
        if (message.Balls is { } balls) OnBallsUpdate(balls);
        ConnectionHandler.Get().RegisterResponseCallback<UpdateBalls>(OnBallsUpdate, this);
        Log.Info($"{nameof(BallsManager)}: initialised{(message.Balls is null ? " (nothing sent)" : "")}");
    }

    /// <summary>The listed balls take the counts sent; the others keep theirs.</summary>
    public void OnBallsUpdate(UpdateBalls message)
    {
        ArgumentNullException.ThrowIfNull(message);
        availableBalls ??= new Dictionary<int, int>();
        foreach (Ball ball in message.Balls) availableBalls[ball.Id] = ball.Quantity;
        ballsUpdate.Raise();
    }

    /// <summary>
    /// A logged-in player's ball plays at the highest of its levels that the player's arenas have
    /// unlocked (the first of equal levels); before the login, at its level 1. A ball without a
    /// qualifying level plays at its level 1, logged as a configuration error, and never at another
    /// ball's level.
    /// </summary>
    public BallLevelModel? BallLevel(int ballId)
    {
        if (Model.instance?.ballLevels is not { } levels) return null;
        if (IsLoggedIn)
        {
            int arena = UnlocksManager.instance?.currentArenaId ?? 0;
            BallLevelModel? best = levels.Values.GetBest(level => level.ballId == ballId && arena >= level.unlockArenaId ? level.level : -1);
            if (best is not null && best.ballId == ballId && arena >= best.unlockArenaId) return best;
            Log.Error($"Ball {ballId} has no level that arena {arena} unlocks: it plays at its level 1");
        }
        foreach (BallLevelModel level in levels.Values)
            if (level.ballId == ballId && level.level == 1) return level;
        return null;
    }

    public bool IsAvailable(int ballId) => BallModelOf(ballId)?.unlimited == true || Count(ballId) > 0;

    public int GetAvailableBalls(int ballId)
    {
        if (BallModelOf(ballId)?.unlimited == true) Log.Error("Can't get number of available balls for unlimited ball type");
        return Count(ballId);
    }

    /// <summary>An available ball tells whether it is the default; an unavailable one only whether it is ball 1.</summary>
    public bool IsDefaultBall(int ballId) => IsAvailable(ballId) ? ballId == defaultSelected : ballId == 1;

    public bool IsSelectedForGame(int id) => id == selectedId;

    /// <summary>
    /// The player on turn plays that ball: refused for a human without stock of a limited ball in a
    /// duel; a bot's choice is only reported; the buffs of the previous ball are replaced by the level's.
    /// The count is lowered by the server's next update, not here.
    /// </summary>
    public void Select(int ballId)
    {
        PlayerState? player = GameState.CurrentPlayer;
        bool robot = player is { IsRobot: true };
        if (GameState.IsMultiplayer && BallModelOf(ballId)?.unlimited != true && Count(ballId) <= 0 && !robot)
        {
            DebugDraw.LogError("missing ball: " + ballId, 0, 5f);
            return;
        }
        if (robot)
        {
            ConnectionHandler.Get().SendNotification(new BotBallSelect { BallId = ballId });
        }
        else
        {
            selectedId = ballId;
            ConnectionHandler.Get().SendNotification(new BallSelect { BallId = ballId });
        }
        if (BallLevel(ballId) is not { } level) return;
        GameState.ChangeSelectedBall(level);
        player?.ConsumablesInventory.Init(level);
    }

    /// <summary>
    /// The stock for the other client: the count table itself (not a copy) and, for every configured
    /// ball, the id of the level it plays at here.
    /// </summary>
    public OpponentBallsSnapshot ToSnapshot()
    {
        var snapshot = new OpponentBallsSnapshot { availableBalls = availableBalls ??= new Dictionary<int, int>() };
        if (Model.instance?.balls is { } configured)
            foreach (int ballId in configured.Keys)
                if (BallLevel(ballId) is { } level) snapshot.ballLevels[ballId] = level.id;
        return snapshot;
    }

    /// <summary>Asks the server for the pack; it charges the pearls and sends the new stock and wallet.</summary>
    public void BuyBallPack(int packId) => ConnectionHandler.Get().SendNotification(new BuyBallPack { PackId = packId });

    /// <summary>The configuration row of a ball level id, or null when the configuration has no such row.</summary>
    public static BallLevelModel? FindBallLevel(int ballLevelId) =>
        Model.instance?.ballLevels is { } levels && levels.TryGetValue(ballLevelId, out BallLevelModel? row) ? row : null;

    public override void Dispose()
    {
        if (ConnectionHandler.instance is { } handler) handler.UnregisterAllCallbacks(this);
        base.Dispose();
    }

    private static bool IsLoggedIn => GameState.IsMultiplayer || Player.instance is { playerID: not 0 };

    private int Count(int ballId) => availableBalls?.GetValueOrDefault(ballId) ?? 0;

    /// <summary>The ball's record; a ball the configuration lacks is an error (null).</summary>
    private static BallModel? BallModelOf(int ballId)
    {
        if (Model.instance?.balls is { } balls && balls.TryGetValue(ballId, out BallModel? ball)) return ball;
        Log.Error($"Ball {ballId} is not in the configuration");
        return null;
    }
}
