using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;

namespace Golf.Server;

/// <summary>
/// The server's side of the shop, on an injectable clock: per player, three daily deals drawn for
/// each period of the configuration's refresh time (kept, so a restart shows the same deals), the
/// arena's chests for sale, the deal bought once at its price in its currency, and coin packs paid
/// in pearls. Nothing is granted without its price. Safe to use from the sessions' handler threads.
/// </summary>
public sealed class ShopService
{
    /// <summary>The deals of one period.</summary>
    public const int DealsPerPeriod = 3;

    private readonly PlayerStore store;
    private readonly Model model;
    private readonly PlayerService players;
    private readonly GearService gear;
    private readonly Func<ServerSession, Account?> playerOf;
    private readonly Action<string> log;
    private readonly TimeProvider clock;
    private readonly Random random;
    private readonly object gate = new();

    /// <summary>A chest for sale with the contents buying it grants (the chests' service keeps them); without it a chest is listed by its id alone.</summary>
    public Func<long, ChestModel, int, Chest>? ShopChest { get; init; }

    public ShopService(PlayerStore store, Model model, PlayerService players, GearService gear, Func<ServerSession, Account?> playerOf,
        Action<string> log, TimeProvider clock, Random random)
    {
        this.store = store;
        this.model = model;
        this.players = players;
        this.gear = gear;
        this.playerOf = playerOf;
        this.log = log;
        this.clock = clock;
        this.random = random;
    }

    public MessageDispatcher AddTo(MessageDispatcher dispatcher) => dispatcher
        .OnNotification<DailyDealsRequest>((session, _) => MessageDispatcher.Push(session, State(Required(session))))
        .OnNotification<BuyDailyDealMessage>((session, message) => OnBuyDeal(session, message))
        .OnNotification<BuySCPackMessage>((session, message) => OnBuyCoins(session, message.ScPackId));

    public void Fill(Account account, InitResponse response) => response.Shop = State(account);

    private long Period => Math.Max(model.dailyDealRefreshSeconds, 1);

    /// <summary>The shop now: this period's deals (drawn when the period is new), the seconds left of it and the chests for sale.</summary>
    public ShopResponse State(Account account)
    {
        long now = clock.GetUtcNow().ToUnixTimeSeconds();
        long period = now / Period;
        var response = new ShopResponse { SecondsToDealsEnd = (int)((period + 1) * Period - now) };
        foreach (PlayerStore.StoredDeal deal in Deals(account.Id, period))
            response.Deals.Add(new DailyDealMsg { ClubId = deal.ClubId, OfferId = deal.OfferId, IsBought = deal.Bought });
        int arena = Arena(account.Id);
        foreach (ChestModel chest in model.chests!.Values.Where(chest => chest.shopPrice > 0 && chest.arenaId == arena))
            response.ShopChests.Add(ShopChest is { } contents ? contents(account.Id, chest, arena) : new Chest { Id = chest.id });
        return response;
    }

    private List<PlayerStore.StoredDeal> Deals(long id, long period)
    {
        lock (gate)
        {
            List<PlayerStore.StoredDeal> deals = store.Deals(id);
            if (deals.Count > 0 && deals[0].Period == period) return deals;
            int arena = Arena(id);
            List<GearModel> clubs = model.gear!.Values.Where(club => club.rarity != (int)EGearRarity.Starter && club.arena <= arena).ToList();
            List<DailyDealModel> offers = model.dailyDeals!.Values.ToList();
            var drawn = new List<(int, int)>();
            for (int i = 0; i < DealsPerPeriod && clubs.Count > 0 && offers.Count > 0; i++)
            {
                GearModel club = clubs[random.Next(clubs.Count)];
                clubs.Remove(club);
                drawn.Add((club.id, offers[random.Next(offers.Count)].id));
            }
            store.SetDeals(id, period, drawn);
            return store.Deals(id);
        }
    }

    private void OnBuyDeal(ServerSession session, BuyDailyDealMessage message)
    {
        Account account = Required(session);
        ShopResponse state = State(account);
        long period = clock.GetUtcNow().ToUnixTimeSeconds() / Period;
        int slot = state.Deals.ToList().FindIndex(deal => deal.ClubId == message.ClubId && deal.OfferId == message.OfferId);
        string? refusal = slot < 0 ? "it is not one of today's deals"
            : state.Deals[slot].IsBought ? "it is bought already"
            : model.dailyDeals!.GetValueOrDefault(message.OfferId) is not { priceType: "sc" or "hc" } offer ? "its price has no currency"
            : !store.BuyDeal(account.Id, slot, period, offer.priceType == "sc" ? "coins" : "pearls", offer.price, message.ClubId, offer.amount)
                ? $"{offer.price} {(offer.priceType == "sc" ? "coins" : "pearls")} are needed"
            : null;
        if (refusal is not null)
        {
            log($"session {session.Short}: player {account.Id} deal {message.OfferId} of club {message.ClubId} refused: {refusal}");
            return;
        }
        log($"session {session.Short}: player {account.Id} bought deal {message.OfferId} of club {message.ClubId}");
        MessageDispatcher.Push(session, State(account));
        MessageDispatcher.Push(session, gear.Gear(account.Id));
        MessageDispatcher.PushSnapshot(session, () => players.Record(account));
    }

    private void OnBuyCoins(ServerSession session, int packId)
    {
        Account account = Required(session);
        if (model.scPacks!.GetValueOrDefault(packId) is not { } pack)
        {
            log($"session {session.Short}: player {account.Id} coin pack {packId} refused: no such pack");
            return;
        }
        if (!store.BuyCoins(account.Id, pack.price, pack.quantity))
        {
            log($"session {session.Short}: player {account.Id} coin pack {packId} refused: {pack.price} pearls are needed");
            return;
        }
        log($"session {session.Short}: player {account.Id} bought coin pack {packId}");
        MessageDispatcher.PushSnapshot(session, () => players.Record(account));
    }

    private int Arena(long id) => store.Find(id)?.CurrentArena ?? 1;

    private Account Required(ServerSession session) =>
        playerOf(session) ?? throw new InvalidOperationException("a player's request before LoginRequest");
}
