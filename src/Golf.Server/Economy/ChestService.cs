using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
using static Golf.Server.PlayerStore;

namespace Golf.Server;

/// <summary>
/// The server's side of the players' chests, on an injectable clock, kept in SQLite so that every
/// timer survives a restart: four duel slots of which one unlocks at a time, the free chest again
/// after its cooldown, the round chest of the player's arena once its stars are won, the lost chest
/// of a duel won with every slot full. A chest's contents are drawn when it is granted. Every action
/// is checked against the player's records before anything changes, and is followed by the chest
/// state; an opening also by the gear state, the balls and the player's record. Safe to use from the
/// sessions' handler threads: the chest state is read and sent under the session's snapshot gate, so a
/// round won on another session's thread never leaves the client with an older state sent after it.
/// </summary>
public sealed class ChestService
{
    /// <summary>The duel slots each player has.</summary>
    public const int DuelSlots = 4;

    private readonly PlayerStore store;
    private readonly Model model;
    private readonly PlayerService players;
    private readonly GearService gear;
    private readonly Func<ServerSession, Account?> playerOf;
    private readonly Action<string> log;
    private readonly TimeProvider clock;
    private readonly ChestDraw draw;
    private readonly Lock saleGate = new();

    // The contents of each player's chests for sale, drawn when first shown and kept until bought,
    // so the chest opened after a purchase is the one the shop showed.
    private readonly Dictionary<(long Player, int Chest), List<Item>> forSale = new();

    /// <summary>After a shop chest was bought (the shop's state changed: the next one holds a fresh draw).</summary>
    public Action<ServerSession, Account>? ShopChestBought;

    public ChestService(PlayerStore store, Model model, PlayerService players, GearService gear, Func<ServerSession, Account?> playerOf,
        Action<string> log, TimeProvider clock, Random random)
    {
        this.store = store;
        this.model = model;
        this.players = players;
        this.gear = gear;
        this.playerOf = playerOf;
        this.log = log;
        this.clock = clock;
        draw = new ChestDraw(model, random);
    }

    public MessageDispatcher AddTo(MessageDispatcher dispatcher) => dispatcher
        .OnRequest<ChestsRequest>((session, number, _) =>
        {
            Account account = Required(session);
            MessageDispatcher.AnswerSnapshot(session, number, () => State(account));
            return null;
        })
        .OnNotification<DuelChestOpen>((session, message) => OnDuelChestOpen(session, message.Index))
        .OnNotification<FreeChestOpen>((session, _) => OnFreeChestOpen(session))
        .OnNotification<RoundChestOpen>((session, _) => OnRoundChestOpen(session))
        .OnNotification<ChestInstantOpen>((session, message) => OnInstantOpen(session, message.Index))
        .OnNotification<BuyShopChest>((session, message) => OnBuyShopChest(session, message.Id))
        .OnNotification<OpenLostChest>((session, _) => OnOpenLostChest(session))
        .OnNotification<DiscardLostChest>((session, _) => OnDiscardLostChest(session));

    public void Fill(Account account, InitResponse response) => response.Chests = State(account);

    /// <summary>
    /// A duel won: the next chest of the duel queue, of the player's arena, goes to the first empty
    /// slot, or becomes the lost chest when every slot is full; the chest state is pushed. Returns the
    /// slot, -1 for the lost chest.
    /// </summary>
    public int GrantDuelChest(ServerSession session)
    {
        Account account = Required(session);
        (int chestId, int slot) = WinDuelChest(account);
        log($"session {session.Short}: player {account.Id} won chest {chestId} into {(slot >= 0 ? "slot " + slot : "the lost chest")}");
        PushState(session, account);
        return slot;
    }

    /// <summary>
    /// The chest of a duel won, kept as <see cref="GrantDuelChest"/> keeps it but with nothing pushed
    /// (the duel's end pushes the state after its own message): the chest's id and its slot, -1 for the lost chest.
    /// </summary>
    public (int ChestId, int Slot) WinDuelChest(Account account)
    {
        ChestCounters counters = store.Counters(account.Id);
        List<int> queue = model.duelChestTypeQueue is { Count: > 0 } q ? q : [(int)EChestType.SILVER];
        int arena = Arena(account.Id);
        ChestModel chest = ArenaChest(arena, queue[counters.DuelChestsWon % queue.Count])
            ?? ArenaChest(arena, (int)EChestType.SILVER)
            ?? throw new InvalidOperationException($"arena {arena} has no duel chest");
        var taken = store.Chests(account.Id).Where(c => c.Kind == ChestKind.Duel).Select(c => c.Slot).ToHashSet();
        int slot = Enumerable.Range(0, DuelSlots).FirstOrDefault(s => !taken.Contains(s), -1);
        store.PutChest(account.Id, slot >= 0 ? ChestKind.Duel : ChestKind.Lost, Math.Max(slot, 0), chest.id, draw.Draw(chest, arena));
        store.CountDuelChestWon(account.Id);
        return (chest.id, slot);
    }

    /// <summary>A round won, with nothing pushed: one more star towards the round chest.</summary>
    public void WinRound(Account account)
    {
        store.Counters(account.Id);
        store.AddWonRounds(account.Id, 1);
    }

    /// <summary>A round won: one more star towards the round chest; the chest state is pushed.</summary>
    public void AddWonRound(ServerSession session)
    {
        Account account = Required(session);
        WinRound(account);
        PushState(session, account);
    }

    /// <summary>Pushes the player's chests as they are when sent (a round or a duel is won on another session's thread too).</summary>
    public void PushState(ServerSession session, Account account) => MessageDispatcher.PushSnapshot(session, () => State(account));

    /// <summary>The player's chests now: a finished unlock is opened, a due free chest and the arena's round chest are drawn.</summary>
    public ChestsResponse State(Account account)
    {
        long id = account.Id;
        long now = Now;
        int arena = Arena(id);
        ChestCounters counters = store.Counters(id);
        List<StoredChest> chests = store.Chests(id);
        foreach (StoredChest chest in chests.Where(c => c.Kind == ChestKind.Duel && c.UnlockEnds <= now))
            store.MarkOpened(id, chest.Slot, 0);
        if (counters.NextFreeChest <= now && !chests.Any(c => c.Kind == ChestKind.Free) && ArenaChest(arena, (int)EChestType.FREE) is { } free)
            store.PutChest(id, ChestKind.Free, 0, free.id, draw.Draw(free, arena));
        if (ArenaChest(arena, (int)EChestType.ROUND) is { } round && !chests.Any(c => c.Kind == ChestKind.Round && c.ChestId == round.id))
            store.PutChest(id, ChestKind.Round, 0, round.id, draw.Draw(round, arena));
        chests = store.Chests(id);

        var response = new ChestsResponse { WonRoundsNumber = counters.WonRounds };
        for (int slot = 0; slot < DuelSlots; slot++)
        {
            if (chests.Find(c => c.Kind == ChestKind.Duel && c.Slot == slot) is not { } stored)
            {
                response.DuelChests.Add(new Chest());
                continue;
            }
            Chest chest = Message(stored);
            chest.IsOpening = stored.UnlockEnds > now;
            if (chest.IsOpening) response.SecondsToDuelChestOpen = (int)(stored.UnlockEnds!.Value - now);
            response.DuelChests.Add(chest);
        }
        if (chests.Find(c => c.Kind == ChestKind.Free) is { } freeChest) response.FreeChests.Add(Message(freeChest));
        else if (counters.NextFreeChest > now) response.SecondsToNextFreeChest = (int)(counters.NextFreeChest - now);
        foreach (StoredChest roundChest in chests.Where(c => c.Kind == ChestKind.Round)) response.RoundChests.Add(Message(roundChest));
        if (chests.Find(c => c.Kind == ChestKind.Lost) is { } lost) response.LostChest = Message(lost);
        return response;
    }

    private void OnDuelChestOpen(ServerSession session, int slot)
    {
        Account account = Required(session);
        State(account);
        List<StoredChest> chests = store.Chests(account.Id);
        if (Duel(chests, slot) is not { } chest)
        {
            Refuse(session, account, $"no chest in duel slot {slot}");
            return;
        }
        if (chest.Opened)
        {
            Open(session, account, chest, 0);
            return;
        }
        if (chest.UnlockEnds is not null)
        {
            Refuse(session, account, $"the chest in slot {slot} is still unlocking");
            return;
        }
        if (chests.Any(c => c.Kind == ChestKind.Duel && c.UnlockEnds is not null))
        {
            Refuse(session, account, "another chest is unlocking");
            return;
        }
        int seconds = ChestModelOf(chest.ChestId).openTimeSeconds;
        if (seconds <= 0) store.MarkOpened(account.Id, slot, 0);
        else store.StartUnlock(account.Id, slot, Now + seconds);
        log($"session {session.Short}: player {account.Id} unlocks the chest in slot {slot} for {seconds} s");
        PushState(session, account);
    }

    private void OnFreeChestOpen(ServerSession session)
    {
        Account account = Required(session);
        State(account);
        if (store.Chests(account.Id).Find(c => c.Kind == ChestKind.Free) is not { } chest)
        {
            Refuse(session, account, "no free chest is ready");
            return;
        }
        Open(session, account, chest, 0, () => store.SetNextFreeChest(account.Id, Now + model.freeChestCooldownSeconds));
    }

    private void OnRoundChestOpen(ServerSession session)
    {
        Account account = Required(session);
        ChestsResponse state = State(account);
        int target = model.GetStarChestRequiredForArena(Arena(account.Id));
        if (store.Chests(account.Id).Find(c => c.Kind == ChestKind.Round) is not { } chest || state.WonRoundsNumber < target)
        {
            Refuse(session, account, $"the round chest needs {target} rounds, {state.WonRoundsNumber} won");
            return;
        }
        Open(session, account, chest, 0, () => store.AddWonRounds(account.Id, -target));
    }

    /// <summary>
    /// Finishes a chest at once: the unlocking one (index -1, or its own slot) for the share of its time
    /// left, rounded up; a locked one for its full price. The chest is then opened, for the next
    /// <see cref="DuelChestOpen"/> to take.
    /// </summary>
    private void OnInstantOpen(ServerSession session, int index)
    {
        Account account = Required(session);
        State(account);
        List<StoredChest> chests = store.Chests(account.Id);
        long now = Now;
        StoredChest? chest = index < 0 ? chests.Find(c => c.Kind == ChestKind.Duel && c.UnlockEnds > now) : Duel(chests, index);
        if (chest is null || chest.Opened)
        {
            Refuse(session, account, index < 0 ? "no chest is unlocking" : $"no closed chest in duel slot {index}");
            return;
        }
        ChestModel row = ChestModelOf(chest.ChestId);
        int price = chest.UnlockEnds is { } ends && row.openTimeSeconds > 0
            ? (int)Math.Ceiling(row.instantOpenPrice * ((double)(ends - now) / row.openTimeSeconds))
            : row.instantOpenPrice;
        if (!store.MarkOpened(account.Id, chest.Slot, price))
        {
            Refuse(session, account, $"{price} pearls are needed to finish the chest in slot {chest.Slot}");
            return;
        }
        log($"session {session.Short}: player {account.Id} finished the chest in slot {chest.Slot} for {price} pearls");
        PushState(session, account);
        MessageDispatcher.PushSnapshot(session, () => players.Record(account));
    }

    private void OnBuyShopChest(ServerSession session, int chestId)
    {
        Account account = Required(session);
        int arena = Arena(account.Id);
        if (model.chests!.GetValueOrDefault(chestId) is not { shopPrice: > 0 } chest || chest.arenaId != arena)
        {
            Refuse(session, account, $"chest {chestId} is not for sale in arena {arena}");
            return;
        }
        List<Item> items = ForSale(account.Id, chest, arena);
        if (!store.BuyContents(account.Id, items, chest.shopPrice))
        {
            Refuse(session, account, $"{chest.shopPrice} pearls are needed for chest {chestId}");
            return;
        }
        lock (saleGate) forSale.Remove((account.Id, chest.id));
        log($"session {session.Short}: player {account.Id} bought chest {chestId}");
        PushOpened(session, account);
        ShopChestBought?.Invoke(session, account);
    }

    /// <summary>The chest for sale to the player in the arena, with the contents buying it grants (drawn once, kept until bought).</summary>
    public Chest ShopChest(long playerId, ChestModel chest, int arena)
    {
        ArgumentNullException.ThrowIfNull(chest);
        var shown = new Chest { Id = chest.id };
        shown.Items.AddRange(ForSale(playerId, chest, arena));
        return shown;
    }

    private List<Item> ForSale(long playerId, ChestModel chest, int arena)
    {
        lock (saleGate)
        {
            if (!forSale.TryGetValue((playerId, chest.id), out List<Item>? items)) forSale[(playerId, chest.id)] = items = draw.Draw(chest, arena);
            return items;
        }
    }

    private void OnOpenLostChest(ServerSession session)
    {
        Account account = Required(session);
        if (store.Chests(account.Id).Find(c => c.Kind == ChestKind.Lost) is not { } chest)
        {
            Refuse(session, account, "no lost chest");
            return;
        }
        Open(session, account, chest, ChestModelOf(chest.ChestId).instantOpenPrice);
    }

    private void OnDiscardLostChest(ServerSession session)
    {
        Account account = Required(session);
        store.RemoveChest(account.Id, ChestKind.Lost, 0);
        PushState(session, account);
    }

    /// <summary>Grants the chest's contents (charging the pearls), then runs <paramref name="opened"/> and pushes what changed.</summary>
    private void Open(ServerSession session, Account account, StoredChest chest, int pearls, Action? opened = null)
    {
        if (!store.OpenChest(account.Id, chest.Kind, chest.Slot, chest.Items, pearls))
        {
            Refuse(session, account, $"{pearls} pearls are needed to open chest {chest.ChestId}");
            return;
        }
        opened?.Invoke();
        log($"session {session.Short}: player {account.Id} opened chest {chest.ChestId} ({chest.Kind} {chest.Slot})");
        PushOpened(session, account);
    }

    private void PushOpened(ServerSession session, Account account)
    {
        PushState(session, account);
        MessageDispatcher.Push(session, gear.Gear(account.Id));
        var balls = new UpdateBalls();
        foreach ((int ball, int quantity) in store.Balls(account.Id)) balls.Balls.Add(new Ball { Id = ball, Quantity = quantity });
        MessageDispatcher.Push(session, balls);
        MessageDispatcher.PushSnapshot(session, () => players.Record(account));
    }

    private void Refuse(ServerSession session, Account account, string why)
    {
        log($"session {session.Short}: player {account.Id} chest action refused: {why}");
        PushState(session, account);
    }

    private static StoredChest? Duel(List<StoredChest> chests, int slot) => chests.Find(c => c.Kind == ChestKind.Duel && c.Slot == slot);

    private Chest Message(StoredChest stored)
    {
        var chest = new Chest { Id = stored.ChestId, IsOpened = stored.Opened };
        chest.Items.AddRange(stored.Items);
        return chest;
    }

    private ChestModel? ArenaChest(int arena, int type) =>
        model.chests!.Values.FirstOrDefault(chest => chest.arenaId == arena && chest.type == type);

    private ChestModel ChestModelOf(int id) =>
        model.chests!.GetValueOrDefault(id) ?? throw new InvalidOperationException($"chest {id} is not in the configuration");

    private int Arena(long id) => store.Find(id)?.CurrentArena ?? 1;

    private long Now => clock.GetUtcNow().ToUnixTimeSeconds();

    private Account Required(ServerSession session) =>
        playerOf(session) ?? throw new InvalidOperationException("a player's request before LoginRequest");
}
