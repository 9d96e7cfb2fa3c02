using System.Collections.Concurrent;
using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;
using Golf.TestSupport;

namespace Golf.Server.Tests;

/// <summary>
/// What the chests and shop managers send, counted by a server that records every frame: one chest
/// request at a time however many frames pass, one deals request when the countdown ends, nothing
/// for a deal the wallet cannot pay. A marker sent last shows that every earlier frame has arrived.
/// </summary>
[Collection(StarPointsCollection.Name)]
public sealed class ManagerRequestTests : IAsyncLifetime
{
    private readonly ConcurrentQueue<string> heard = new();
    private LoopbackClient loop = null!;
    private ServerSession? session;
    private ConnectionHandler handler = null!;

    public Task InitializeAsync()
    {
        Model.instance = Model.FromJson(ContentFolder.ReadAllText(ConfigurationService.DefaultResource));
        loop = LoopbackClient.Start(dispatcher => dispatcher
            .OnRequest<ChestsRequest>((s, _, _) =>
            {
                session = s;
                heard.Enqueue("chests");
                return null; // answered by the test, as a push
            })
            .OnNotification<DailyDealsRequest>((_, _) => heard.Enqueue("deals"))
            .OnNotification<BuyDailyDealMessage>((_, _) => heard.Enqueue("buy"))
            .OnNotification<Ping>((_, _) => heard.Enqueue("marker")));
        handler = loop.Connect();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        ChestsManager.instance?.Dispose();
        ShopManager.instance?.Dispose();
        Player.instance = null;
        await loop.DisposeAsync();
        Model.instance = null;
    }

    /// <summary>Everything heard up to a marker sent now.</summary>
    private List<string> HeardSoFar()
    {
        int markers = heard.Count(h => h == "marker");
        handler.SendNotification(new Ping());
        Eventually.True(() => heard.Count(h => h == "marker") > markers, "the marker came");
        return heard.Where(h => h != "marker").ToList();
    }

    [Fact]
    public void An_unlock_without_a_deadline_asks_once_per_answer_and_never_twice_at_a_time()
    {
        ChestsManager chests = ChestsManager.Get();
        var state = new ChestsResponse();
        state.DuelChests.Add(new Chest { Id = 11, IsOpening = true, Items = { new Item { Type = "sc", Quantity = 5 } } });
        chests.Init(state);
        for (int frame = 0; frame < 30; frame++)
        {
            handler.Update();
            chests.Update();
        }
        Assert.Equal(["chests"], HeardSoFar());

        MessageDispatcher.Push(session!, state); // the answer again holds no deadline
        Eventually.True(() =>
        {
            handler.Update();
            return !chests.sendChestReq;
        }, "the answer came");
        for (int frame = 0; frame < 30; frame++)
        {
            handler.Update();
            chests.Update();
        }
        Assert.Equal(["chests", "chests"], HeardSoFar());
    }

    [Fact]
    public void The_countdowns_end_sends_one_deals_request_and_an_unpaid_deal_sends_nothing()
    {
        HeadlessHost host = loop.Host;
        ShopManager shop = ShopManager.Get();
        var deals = new ShopResponse { SecondsToDealsEnd = 1 };
        deals.Deals.Add(new DailyDealMsg { ClubId = 302, OfferId = 1 });
        shop.Init(deals);
        Player.Get().softCurrency = 99; // the deal costs 100 coins
        shop.BuyDailyDeal(302, Model.Get().dailyDeals![1]);
        for (int frame = 0; frame < 30; frame++)
        {
            host.Step(0.1);
            shop.Update();
        }
        Assert.Equal(["deals"], HeardSoFar());
        Player.Get().softCurrency = 100;
        shop.BuyDailyDeal(302, Model.Get().dailyDeals![1]);
        Assert.Equal(["deals", "buy"], HeardSoFar());
    }
}
