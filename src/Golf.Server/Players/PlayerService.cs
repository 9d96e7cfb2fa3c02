using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;

namespace Golf.Server;

/// <summary>
/// The server's side of the player's own records: the wallet in the login reply and in answers to
/// <see cref="PlayerRequest"/>, the init reply's arena, ball and tutorial blocks, and the player's
/// requests that charge or grant (ball selection, ball packs, the low-coins gift, tutorial showings),
/// each checked against the player's own records before anything changes. Every charge or grant is
/// followed by a fresh <see cref="PlayerMessage"/> push. A request from a session that has not
/// logged in changes nothing. Safe to use from the sessions' handler threads.
/// </summary>
public sealed class PlayerService
{
    /// <summary>The coins a new player starts with.</summary>
    public const int StartingCoins = 250;

    /// <summary>The pearls a new player starts with.</summary>
    public const int StartingPearls = 25;

    /// <summary>The renames a new player may make.</summary>
    public const int StartingNameChanges = 1;

    private readonly PlayerStore store;
    private readonly Model model;
    private readonly Func<ServerSession, Account?> playerOf;
    private readonly Action<string> log;
    private readonly PlayerRecord start;

    /// <param name="playerOf">The account a session logged in as, or null.</param>
    /// <param name="start">A new player's wallet; null: our starting wallet in the first arena.</param>
    public PlayerService(PlayerStore store, Model model, Func<ServerSession, Account?> playerOf, Action<string> log, PlayerRecord? start = null)
    {
        this.start = start ?? new PlayerRecord(StartingCoins, StartingPearls, ArenaFor(model, 0), StartingNameChanges);
        this.store = store;
        this.model = model;
        this.playerOf = playerOf;
        this.log = log;
    }

    /// <summary>The social-network user id linked to a player, or null; set by the server that keeps the links.</summary>
    public Func<long, string?>? SocialIdOf { get; set; }

    public MessageDispatcher AddTo(MessageDispatcher dispatcher) => dispatcher
        .OnRequest<PlayerRequest>((session, _, _) => Record(Required(session)))
        // The game waits for this answer before it restarts; the session itself ends with its connection.
        .OnRequest<Disconnect>((_, _, _) => new DisconnectResponse())
        .OnNotification<CoinRewardMsg>((session, _) => OnCoinGift(session))
        .OnNotification<BallSelect>((session, message) => OnBallSelect(session, message))
        .OnNotification<BotBallSelect>((session, message) => OnBotBallSelect(session, message))
        .OnNotification<BuyBallPack>((session, message) => OnBuyBallPack(session, message))
        .OnNotification<FinishTutorial>((session, message) => OnFinishTutorial(session, message));

    /// <summary>
    /// The account's own record with its wallet (made with the starting wallet and balls on first use).
    /// The auth id is not kept in the clear, so only the login reply, which has it, carries it.
    /// </summary>
    public PlayerMessage Record(Account account)
    {
        PlayerRecord record = Ensure(account.Id);
        return new PlayerMessage
        {
            Id = account.Id,
            Name = account.Name,
            Gold = record.Coins,
            HardCurrency = record.Pearls,
            Trophies = store.Trophies(account.Id).Values.Sum(),
            ChangeNameLeft = record.NameChangesLeft,
            FacebookUserId = SocialIdOf?.Invoke(account.Id) ?? "",
        };
    }

    /// <summary>Fills the init reply's arena, ball and tutorial blocks from the account's records.</summary>
    public void Fill(Account account, InitResponse response)
    {
        Ensure(account.Id);
        response.Unlocks = Unlocks(account.Id);
        response.Balls = Balls(account.Id);
        foreach ((int id, int usesLeft) in store.Tutorials(account.Id))
            response.FinishedTutorials.Add(new Tutorial { TutorialId = id, UsesLeft = usesLeft });
    }

    /// <summary>
    /// Sets the player's trophies in one arena; the arena the trophies reach is opened (an arena once
    /// opened stays open), and the arenas' update and the record are pushed.
    /// </summary>
    public void SetTrophies(ServerSession session, int roomId, int trophies)
    {
        Account account = Required(session);
        StoreTrophies(account.Id, roomId, trophies);
        MessageDispatcher.PushSnapshot(session, () => Unlocks(account.Id));
        MessageDispatcher.PushSnapshot(session, () => Record(account));
    }

    /// <summary>Sets the player's trophies in one arena and opens the arena they reach, with nothing pushed.</summary>
    public void StoreTrophies(long playerId, int roomId, int trophies)
    {
        PlayerRecord before = Ensure(playerId);
        store.SetTrophies(playerId, roomId, trophies);
        int arena = Math.Max(before.CurrentArena, ArenaFor(store.Trophies(playerId).Values.Sum()));
        if (arena == before.CurrentArena) return;
        store.SetCurrentArena(playerId, arena);
        log($"player {playerId} reached arena {arena}");
    }

    private void OnCoinGift(ServerSession session)
    {
        Account account = Required(session);
        Ensure(account.Id);
        if (!store.GrantCoinGift(account.Id, model.coinRewardTrigger, model.coinRewardAmount))
        {
            log($"session {session.Short}: player {account.Id} asked for the coin gift above the trigger or twice in one low spell: refused");
            return;
        }
        log($"session {session.Short}: player {account.Id} got the coin gift of {model.coinRewardAmount}");
        MessageDispatcher.PushSnapshot(session, () => Record(account));
    }

    private void OnBallSelect(ServerSession session, BallSelect message)
    {
        Account account = Required(session);
        if (!model.balls!.TryGetValue(message.BallId, out BallModel? ball))
        {
            log($"session {session.Short}: player {account.Id} selected unknown ball {message.BallId}: refused");
            return;
        }
        if (ball.unlimited) return;
        Ensure(account.Id);
        if (!store.TakeBall(account.Id, ball.id))
        {
            log($"session {session.Short}: player {account.Id} selected ball {ball.id} without holding one: refused");
            return;
        }
        MessageDispatcher.Push(session, Balls(account.Id));
        MessageDispatcher.PushSnapshot(session, () => Record(account));
    }

    private void OnBotBallSelect(ServerSession session, BotBallSelect message) =>
        log($"session {session.Short}: the bot of player {Required(session).Id} plays ball {message.BallId}");

    private void OnBuyBallPack(ServerSession session, BuyBallPack message)
    {
        Account account = Required(session);
        if (!model.ballPacks!.TryGetValue(message.PackId, out BallPackModel? pack))
        {
            log($"session {session.Short}: player {account.Id} asked for unknown ball pack {message.PackId}: refused");
            return;
        }
        Ensure(account.Id);
        if (!store.BuyBalls(account.Id, pack.hcPrice, pack.ballId, pack.quantity))
        {
            log($"session {session.Short}: player {account.Id} cannot pay {pack.hcPrice} pearls for ball pack {pack.id}: refused");
            return;
        }
        log($"session {session.Short}: player {account.Id} bought ball pack {pack.id}");
        MessageDispatcher.Push(session, Balls(account.Id));
        MessageDispatcher.PushSnapshot(session, () => Record(account));
    }

    private void OnFinishTutorial(ServerSession session, FinishTutorial message)
    {
        Account account = Required(session);
        if (model.tutorials?.GetValueOrDefault(message.TutorialId) is not { } tutorial)
        {
            log($"session {session.Short}: player {account.Id} finished unknown tutorial {message.TutorialId}: refused");
            return;
        }
        Ensure(account.Id);
        int usesLeft = store.FinishTutorial(account.Id, tutorial.id, tutorial.showNumber);
        log($"session {session.Short}: player {account.Id} tutorial {tutorial.id} uses left {usesLeft}");
    }

    /// <summary>The arenas open to the player and its trophies in each.</summary>
    public UnlocksUpdate Unlocks(long id)
    {
        var update = new UnlocksUpdate { CurrentArenaId = Ensure(id).CurrentArena };
        foreach ((int room, int trophies) in store.Trophies(id))
            update.RoomTrophies.Add(new UnlocksUpdate.Types.RoomTrophies { RoomId = room, Trophies = trophies });
        return update;
    }

    private UpdateBalls Balls(long id)
    {
        var update = new UpdateBalls();
        foreach ((int ball, int quantity) in store.Balls(id)) update.Balls.Add(new Ball { Id = ball, Quantity = quantity });
        return update;
    }

    private PlayerRecord Ensure(long id) => store.Ensure(id, start, model.initialBallsCount);

    /// <summary>The highest arena whose required trophies the count reaches (the first arena when none does).</summary>
    private int ArenaFor(int trophies) => ArenaFor(model, trophies);

    private static int ArenaFor(Model model, int trophies)
    {
        int best = 1;
        foreach (RoomModel room in model.rooms!.Values)
            if (room.requiredTrophies <= trophies && room.id > best) best = room.id;
        return best;
    }

    private Account Required(ServerSession session) =>
        playerOf(session) ?? throw new InvalidOperationException("a player's request before LoginRequest");
}
