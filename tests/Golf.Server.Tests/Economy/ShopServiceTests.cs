/*
 * Buys deals, chests and coin packs through the game's ShopManager or as bare messages, and
 * compares the server's record with prices read from the loaded Model. The two ways matter: the
 * manager checks the wallet before it sends, so a bare message is needed to reach the server's own
 * check. Purchases are answered later, which is why tests wait for mirrored state or a log line
 * before they assert. The end of a period involves two times, the server's clock and the manager's
 * countdown, and a test has to move both.
 */
using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;

namespace Golf.Server.Tests;

/// <summary>
/// The shop kept by the local server and mirrored by the game's shop manager over loopback: the
/// period's deals, each bought once at its price, a purchase the wallet cannot pay never sent, new
/// deals asked for once when the countdown ends, coin packs for pearls, and deals that survive a
/// restart.
/// </summary>
[Collection(StarPointsCollection.Name)]
public sealed class ShopServiceTests : IAsyncLifetime
{
    private PlayerRecordsClient client = new(new PlayerRecord(1000, 100, 1, 1));

    public Task InitializeAsync()
    {
        client.StartServer();
        client.Start();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await client.DisposeAsync();

    private ShopManager Shop => ShopManager.Get();

    private bool Logged(string text) => client.serverLog.Any(line => line.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// A deal names just its club and an offer; the price, the currency and the number of cards
    /// come from the model under that OfferId.
    /// </summary>
    private static DailyDealModel Offer(DailyDealMsg deal) => Model.Get().dailyDeals![deal.OfferId];

    [Fact]
    public void The_init_reply_holds_the_periods_deals_sorted_its_time_left_and_the_arenas_chests_for_sale()
    {
        Assert.Equal(ShopService.DealsPerPeriod, Shop.dailyDeals.Count);
        // Sorting the list once more must change nothing, which proves the order without repeating
        // its rule here.
        Assert.Equal(Shop.dailyDeals, ShopManager.Sorted(Shop.dailyDeals));
        Assert.All(Shop.dailyDeals, deal => Assert.False(GearManager.IsStarter(deal.ClubId)));
        Assert.Equal(14 * 3600, Shop.secondsToDealsEnd); // the clock stands at 10:00 of a day
        Assert.Equal([11, 12, 13, 16], Shop.shopChests.Select(chest => chest.Id));
        Assert.False(Shop.dealsRequestSend);
    }

    [Fact]
    public void A_chest_for_sale_shows_what_buying_it_grants_and_the_next_one_is_drawn_anew()
    {
        // This very object is kept, because its items are the promise that the purchase is checked
        // against, and because a later wait tells the new state from the old by reference.
        Chest shown = Shop.shopChests.Single(chest => chest.Id == 11);
        Assert.NotEmpty(shown.Items);
        int price = Model.Get().chests![11].shopPrice;
        int Sum(string type) => shown.Items.Where(item => item.Type == type).Sum(item => item.Quantity);

        client.Handler.SendNotification(new BuyShopChest { Id = 11 });
        client.Until(() => Logged("bought chest 11"), "the chest was bought");

        PlayerMessage record = client.Ask();
        // A chest can hold pearls as well as coins, so the pearls it grants are added back after
        // its price is taken.
        Assert.Equal((1000 + Sum(ChestItemType.SOFT_CURRENCY), 100 - price + Sum(ChestItemType.HARD_CURRENCY)), (record.Gold, record.HardCurrency));
        foreach (Item card in shown.Items.Where(item => item.Type == ChestItemType.GEAR))
            client.Until(() => GearManager.Get().ownedPieces.TryGetValue(card.ModelId, out GearPiece? piece) && piece.Quantity >= card.Quantity,
                $"the cards of club {card.ModelId} came");
        // The shop's state follows the purchase: chest 11 is for sale again with contents of its own.
        client.Until(() => !ReferenceEquals(Shop.shopChests.Single(chest => chest.Id == 11), shown), "the shop's state came again");
        // Checks no more than that there are contents, since a new draw may happen to equal the
        // one before.
        Assert.NotEmpty(Shop.shopChests.Single(chest => chest.Id == 11).Items);
    }

    [Fact]
    public void A_deal_is_bought_once_at_its_price_and_its_cards_are_added()
    {
        DailyDealMsg deal = Shop.dailyDeals[0];
        DailyDealModel offer = Offer(deal);
        Shop.BuyDailyDeal(deal.ClubId, offer);
        client.Until(() => Shop.dailyDeals.Any(d => d.ClubId == deal.ClubId && d.IsBought), "the deal was bought");
        // Exact equality works because deals leave out the starter clubs, the ones a new player
        // owns, so the count starts from nothing.
        client.Until(() => GearManager.Get().ownedPieces.TryGetValue(deal.ClubId, out GearPiece? piece) && piece.Quantity == offer.amount, "the cards came");
        Shop.BuyDailyDeal(deal.ClubId, offer);
        client.Until(() => Logged("refused: it is bought already"), "the second purchase was refused");
        PlayerMessage record = client.Ask();
        // Coins pay when the price type is "sc", otherwise pearls do; the other currency has to
        // stay as it was.
        Assert.Equal(offer.priceType == "sc" ? (1000 - offer.price, 100) : (1000, 100 - offer.price), (record.Gold, record.HardCurrency));
        Assert.Equal(offer.amount, GearManager.Get().ownedPieces[deal.ClubId].Quantity);
    }

    [Fact]
    public async Task A_deal_the_wallet_cannot_pay_is_never_sent()
    {
        await client.DisposeAsync();
        client = new PlayerRecordsClient(new PlayerRecord(0, 0, 1, 1));
        await InitializeAsync();
        var shortOf = new List<ERersourcePack>();
        // The event is static and outlives the test, so the handler is taken off again in the
        // finally block, even after a failure.
        NoCurrencyWindow.Opened += shortOf.Add;
        try
        {
            foreach (DailyDealMsg deal in Shop.dailyDeals) Shop.BuyDailyDeal(deal.ClubId, Offer(deal));
            // Goes past the manager's wallet check to show that the server refuses by itself as
            // well.
            client.Handler.SendNotification(new BuyDailyDealMessage { ClubId = Shop.dailyDeals[0].ClubId, OfferId = Shop.dailyDeals[0].OfferId });
            client.Until(() => Logged("refused: "), "the forced purchase was refused by the server");
        }
        finally
        {
            NoCurrencyWindow.Opened -= shortOf.Add;
        }
        // The window opened once for every deal, so the manager stopped them all before sending.
        Assert.Equal(ShopService.DealsPerPeriod, shortOf.Count);
        Assert.Single(client.serverLog, line => line.Contains(" deal ", StringComparison.Ordinal)); // only the one sent past the check
        Assert.DoesNotContain(Shop.dailyDeals, deal => deal.IsBought);
    }

    [Fact]
    public void When_the_countdown_ends_the_next_periods_deals_are_asked_for_once()
    {
        // Kept to compare by reference later: the next period could by chance hold equal deals,
        // but its list is a new object.
        List<DailyDealMsg> before = Shop.dailyDeals;
        // The server's clock stands at 10:00, so 14 hours bring it to the next period. The
        // manager's countdown does not follow that clock and is set by hand to 0.01 seconds, which
        // the step of 0.02 uses up.
        client.Clock.Advance(TimeSpan.FromHours(14));
        Shop.secondsToDealsEnd = 0.01f;
        client.Host.Step(0.02);
        Shop.Update();
        Assert.True(Shop.dealsRequestSend);
        Shop.Update(); // still outstanding: nothing more is sent
        client.Until(() => !Shop.dealsRequestSend, "the next deals came");
        Assert.NotSame(before, Shop.dailyDeals);
        // The new deals were fetched right at the start of their period, so all 24 hours are left.
        Assert.Equal(24 * 3600, Shop.secondsToDealsEnd);
        Assert.Equal(ShopService.DealsPerPeriod, Shop.dailyDeals.Count);
    }

    [Theory]
    [InlineData(1, 100, true)]  // 500 coins for 20 pearls
    [InlineData(3, 100, false)] // 450 pearls: not held
    [InlineData(9, 100, false)] // no such pack
    public void A_coin_pack_is_paid_in_pearls(int pack, int pearls, bool bought)
    {
        client.Handler.SendNotification(new BuySCPackMessage { ScPackId = pack });
        // The log names the pack whether it is sold or refused, so one wait serves all three rows.
        client.Until(() => Logged($"coin pack {pack}"), "the pack was heard");
        PlayerMessage record = client.Ask();
        // A sale turns 1000 coins into 1500 and 100 pearls into 80.
        Assert.Equal(bought ? (1500, pearls - 20) : (1000, pearls), (record.Gold, record.HardCurrency));
    }

    [Fact]
    public async Task The_periods_deals_and_what_was_bought_survive_a_restart()
    {
        DailyDealMsg deal = Shop.dailyDeals[0];
        Shop.BuyDailyDeal(deal.ClubId, Offer(deal));
        client.Until(() => Shop.dailyDeals.Any(d => d.IsBought), "the deal was bought");
        // Copied into tuples, which compare by value; after the restart the messages are new
        // objects.
        List<(int, int, bool)> deals = Shop.dailyDeals.Select(d => (d.ClubId, d.OfferId, d.IsBought)).ToList();
        string authId = client.Login.Player.AuthId;
        await client.StopAll();
        client.StartServer();
        client.Start(authId);
        Assert.Equal(deals, Shop.dailyDeals.Select(d => (d.ClubId, d.OfferId, d.IsBought)));
    }
}
