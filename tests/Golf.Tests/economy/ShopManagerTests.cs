/*
 * Drives a ShopManager with hand-built server responses and checks how it orders deals, counts
 * down to the next request and refuses a purchase the wallet cannot pay. The constructor sets up a
 * small Model with three gear rarities and three deals, and listens to NoCurrencyWindow.Opened.
 * HeadlessHost steps the frame time, but the tests call shop.Update themselves after a step. The
 * manager, player, model, window manager and time scale are static state, so Dispose resets them
 * for later tests.
 */
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The shop manager: the deals' display order, the countdown on scaled time and the price checked before a deal is bought.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class ShopManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// The field and the static instance are the same object, so code that goes through
    /// ShopManager.instance sees the state the tests set up.
    /// </summary>
    private readonly ShopManager shop = ShopManager.instance = new ShopManager();
    private readonly List<ERersourcePack> shortOf = [];

    public ShopManagerTests()
    {
        new SceneObject("Canvas").AddComponent<Canvas>(); // for the not-enough-currency popup
        Model.instance = new Model
        {
            gear = new OrderedDictionary<int, GearModel>
            {
                [1] = new() { id = 1, rarity = (int)EGearRarity.Common },
                [2] = new() { id = 2, rarity = (int)EGearRarity.Rare },
                [3] = new() { id = 3, rarity = (int)EGearRarity.Epic },
            },
            dailyDeals = new OrderedDictionary<int, DailyDealModel>
            {
                [10] = new() { id = 10, priceType = "hc", price = 10, amount = 2 },
                [20] = new() { id = 20, priceType = "sc", price = 500, amount = 9 },
                [30] = new() { id = 30, priceType = "sc", price = 200, amount = 5 },
            },
        };
        NoCurrencyWindow.Opened += shortOf.Add;
    }

    public void Dispose()
    {
        // This creates a new delegate, but delegates with the same target and method are equal, so
        // it removes the one added in the constructor.
        NoCurrencyWindow.Opened -= shortOf.Add;
        // The countdown test sets the scale to 0; if it failed there, time would stay frozen for
        // later tests.
        Time.TimeScale = 1f;
        ShopManager.instance = null;
        WindowManager.instance?.Dispose();
        Player.instance = null;
        Model.instance = null;
        host.Dispose();
    }

    /// <summary>
    /// The club is a key of Model.gear, which gives the rarity; the offer is a key of
    /// Model.dailyDeals, which gives the currency and price.
    /// </summary>
    private static DailyDealMsg Deal(int club, int offer) => new() { ClubId = club, OfferId = offer };

    [Fact]
    public void Coin_deals_come_first_then_the_cheaper_then_the_lower_rarity()
    {
        var response = new ShopResponse { SecondsToDealsEnd = 60 };
        response.Deals.Add(Deal(3, 10)); // hc 10 Epic
        response.Deals.Add(Deal(1, 20)); // sc 500 Common
        response.Deals.Add(Deal(2, 30)); // sc 200 Rare
        response.Deals.Add(Deal(1, 30)); // sc 200 Common
        response.ShopChests.Add(new Chest { Id = 11 });
        shop.OnShopResponse(response);
        // The pearl deal comes last although its price of 10 is the lowest number. Among the coin
        // deals both 200s precede the 500, and their tie goes to Common before Rare.
        Assert.Equal([(1, 30), (2, 30), (1, 20), (3, 10)], shop.dailyDeals.Select(d => (d.ClubId, d.OfferId)));
        Assert.Equal((60f, false, 11), (shop.secondsToDealsEnd, shop.dealsRequestSend, shop.shopChests.Single().Id));
    }

    [Fact]
    public void The_countdown_runs_on_scaled_time_and_asks_for_new_deals_once_at_zero()
    {
        Assert.True(shop.dealsRequestSend); // nothing is asked before the first deals
        shop.OnShopResponse(new ShopResponse { SecondsToDealsEnd = 1 });
        Time.TimeScale = 0f;
        // Half a second passes on the host, but at scale 0 none of it counts, so the full second
        // remains.
        host.Step(0.5);
        shop.Update();
        Assert.Equal(1f, shop.secondsToDealsEnd);
        Time.TimeScale = 1f;
        host.Step(0.25);
        shop.Update();
        Assert.Equal(0.75f, shop.secondsToDealsEnd, 4);
        // Two more quarter steps bring 0.75 down to 0.25, which is still above zero, so no request
        // may have been made yet.
        for (int frame = 0; frame < 2; frame++)
        {
            host.Step(0.25);
            shop.Update();
        }
        Assert.False(shop.dealsRequestSend);
        host.Step(0.25);
        shop.Update();
        Assert.Equal((0f, true), (shop.secondsToDealsEnd, shop.dealsRequestSend));
        // The response lowers the flag even when it brings zero seconds, so the next Update asks
        // again without any time step.
        shop.OnShopResponse(new ShopResponse { SecondsToDealsEnd = 0 }); // again zero: one more request
        Assert.False(shop.dealsRequestSend);
        shop.Update();
        Assert.True(shop.dealsRequestSend);
    }

    [Theory]
    [InlineData(20, 499, 50, ERersourcePack.SoftCurrency)]
    [InlineData(10, 1000, 9, ERersourcePack.HardCurrency)]
    public void A_deal_the_wallet_cannot_pay_opens_the_not_enough_currency_popup(int offer, int coins, int pearls, ERersourcePack expected)
    {
        // Each row is one unit short in the deal's own currency: 499 coins against 500, then 9
        // pearls against 10, where the 1000 coins must not help.
        Player.Get().softCurrency = coins;
        Player.Get().hardCurrency = pearls;
        shop.BuyDailyDeal(1, Model.Get().dailyDeals![offer]);
        Assert.Equal([expected], shortOf);
    }
}
