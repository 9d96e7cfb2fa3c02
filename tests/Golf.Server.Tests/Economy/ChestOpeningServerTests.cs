using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;

namespace Golf.Server.Tests;

/// <summary>
/// The chest opening window against the local server: its opening tap tells the server once (the
/// open message, then the player's record), and the server answers in the order the cards rely on:
/// the chests, the gear and the balls, then the record. Cards drawn before an answer add the items
/// locally; the server's records then replace those additions.
/// </summary>
[Collection(StarPointsCollection.Name)]
public sealed class ChestOpeningServerTests : IAsyncLifetime
{
    private readonly PlayerRecordsClient client = new(new PlayerRecord(100, 25, 1, 1));
    private readonly List<string> arrivals = new();

    public Task InitializeAsync()
    {
        client.StartServer();
        client.Start();
        ConnectionHandler handler = client.Handler;
        handler.RegisterResponseCallback<ChestsResponse>(_ => arrivals.Add("chests"), this);
        handler.RegisterResponseCallback<GearResponse>(_ => arrivals.Add("gear"), this);
        handler.RegisterResponseCallback<UpdateBalls>(_ => arrivals.Add("balls"), this);
        handler.RegisterResponseCallback<PlayerMessage>(_ => arrivals.Add("player"), this);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await client.DisposeAsync();

    private int Opened() => client.serverLog.Count(line => line.Contains(" opened chest ", StringComparison.Ordinal));

    [Fact]
    public void The_opening_tap_tells_the_server_once_and_the_answers_come_in_the_order_the_cards_rely_on()
    {
        ChestGrants.DuelChest(client);
        ChestsManager chests = ChestsManager.Get();
        chests.OpenChest(chests.duelChests[0]!, 0);
        client.Until(() => chests.duelChests[0]!.IsOpening, "the unlock started");
        chests.InstantChestOpen(0); // 18 pearls of 25: the chest is opened in its slot and its window opens
        client.Until(() => WindowManager.Get().IsCurrentWindow<ChestOpenWindow>(), "the finished chest's window opened");
        ChestOpenWindow window = WindowManager.Get().GetWindow<ChestOpenWindow>()!;
        Assert.Same(chests.duelChests[0], window.chest);
        arrivals.Clear();

        window.OpeningTap();
        window.OpeningTap();
        client.Until(() => window.playerUpdate, "the record came");
        Assert.Equal(["chests", "gear", "balls", "player", "player"], arrivals); // the record's push, then the request's answer
        Assert.True(window.gearResponse && window.ballUpdate);
        Assert.Equal(1, Opened());
        Assert.Null(chests.duelChests[0]);
    }

    [Fact]
    public void Coins_added_by_a_card_before_the_record_are_replaced_by_the_server_s_record()
    {
        ChestsManager chests = ChestsManager.Get();
        Chest free = chests.freeChests.Single();
        int coins = free.Items.Where(item => item.Type == ChestItemType.SOFT_CURRENCY).Sum(item => item.Quantity);
        ChestOpenWindow window = WindowManager.Get().Push<ChestOpenWindow>();
        window.Start(free, false, true, 0f);
        window.OpeningTap();
        window.CardTap(); // the first card before any answer: its coins are added locally
        int local = Player.Get().softCurrency;
        client.Until(() => window.playerUpdate, "the record came");
        Assert.Equal(100 + coins, Player.Get().softCurrency);
        Assert.True(local >= 100, "the card's local addition stands until the record");
    }

    [Fact]
    public void A_chest_whose_opening_the_server_already_knows_is_not_opened_again_but_its_record_is_asked_for()
    {
        ChestGrants.DuelChest(client);
        ChestGrants.DuelChest(client);
        ChestGrants.DuelChest(client);
        ChestGrants.DuelChest(client);
        ChestGrants.DuelChest(client); // every slot full: the fifth is the lost chest
        ChestsManager chests = ChestsManager.Get();
        client.Until(() => chests.lostChest is not null, "the lost chest came");
        Chest offered = chests.lostChest!;
        client.Handler.SendNotification(new OpenLostChest());
        client.Until(() => Opened() == 1 && chests.lostChest is null && arrivals[^1] == "player", "the lost chest was opened");
        ChestOpenWindow window = WindowManager.Get().Push<ChestOpenWindow>();
        window.Start(offered, false, false, 0.25f);
        arrivals.Clear();
        window.OpeningTap();
        client.Until(() => window.playerUpdate, "the record came");
        Assert.Equal(1, Opened());
        Assert.Equal(["player"], arrivals);
    }

    [Fact]
    public void The_grant_fixture_puts_a_duel_chest_and_stars_on_the_account()
    {
        Assert.Equal(0, ChestGrants.DuelChest(client));
        ChestGrants.Stars(client, 3);
        Assert.NotNull(ChestsManager.Get().duelChests[0]);
        Assert.Equal(3, ChestsManager.Get().roundChestStars);
    }
}
