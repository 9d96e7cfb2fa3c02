using System.Text;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The client's copy of what the shop sells today: the chests for sale and the daily deals, coin deals
/// first, then by price, then by club rarity. The deals' countdown runs on scaled frame time; when it
/// reaches zero the server is asked once for the next deals. A deal is bought only after its price was
/// checked against the wallet; the server's pushes carry the effect. Game thread only.
/// </summary>
public sealed class ShopManager : Singleton<ShopManager>
{
    /// <summary>Seconds until the deals change; counts down to 0 and stays there.</summary>
    public float secondsToDealsEnd;

    public List<Chest> shopChests = new();

    /// <summary>Today's deals in display order.</summary>
    public List<DailyDealMsg> dailyDeals = new();

    /// <summary>A <see cref="DailyDealsRequest"/> is outstanding; set from the start, so none goes out before the first deals.</summary>
    public bool dealsRequestSend = true;

    /// <summary>Applies the init reply's shop (an absent block is not applied) and listens for later ones.</summary>
    public void Init(ShopResponse? shop)
    {
        if (shop is not null) OnShopResponse(shop);
        ConnectionHandler.Get().RegisterResponseCallback<ShopResponse>(OnShopResponse, this);
        Log.Info($"{nameof(ShopManager)}: initialised{(shop is null ? " (nothing sent)" : "")}");
    }

    public void OnShopResponse(ShopResponse response)
    {
        ArgumentNullException.ThrowIfNull(response);
        dealsRequestSend = false;
        shopChests = new List<Chest>(response.ShopChests);
        dailyDeals = Sorted(response.Deals);
        secondsToDealsEnd = response.SecondsToDealsEnd;
        var line = new StringBuilder("Daily deals ");
        for (int i = 0; i < 3 && i < response.Deals.Count; i++) line.Append(i > 0 ? " " : "").Append(response.Deals[i]);
        Log.Info(line.Append(" Seconds to deals end ").Append(response.SecondsToDealsEnd).ToString());
    }

    /// <summary>Coin deals before pearl deals, then the cheaper, then the lower rarity; equal deals keep the server's order.</summary>
    public static List<DailyDealMsg> Sorted(IEnumerable<DailyDealMsg> deals)
    {
        Model model = Model.Get();
        return deals
            .OrderBy(deal => DealModel(model, deal.OfferId).priceType == "hc")
            .ThenBy(deal => DealModel(model, deal.OfferId).price)
            .ThenBy(deal => model.GetGearModel(deal.ClubId).rarity)
            .ToList();
    }

    /// <summary>Once per frame: the countdown on scaled time; at zero, one request for the next deals.</summary>
    public void Update()
    {
        secondsToDealsEnd = MathF.Max(secondsToDealsEnd - Time.DeltaTime, 0f);
        if (secondsToDealsEnd > 0f || dealsRequestSend) return;
        dealsRequestSend = true;
        ConnectionHandler.Get().SendNotification(new DailyDealsRequest());
    }

    /// <summary>Buys the deal when the wallet holds its price; otherwise the not-enough-currency popup opens and nothing is sent.</summary>
    public void BuyDailyDeal(int clubId, DailyDealModel deal)
    {
        ArgumentNullException.ThrowIfNull(deal);
        Player player = Player.Get();
        if (deal.priceType == ChestItemType.SOFT_CURRENCY && !player.HasEnoughSC(deal.price))
        {
            NoCurrencyWindow.Open(ERersourcePack.SoftCurrency);
            return;
        }
        if (deal.priceType == ChestItemType.HARD_CURRENCY && !player.HasEnoughHC(deal.price))
        {
            NoCurrencyWindow.Open(ERersourcePack.HardCurrency);
            return;
        }
        ConnectionHandler.Get().SendNotification(new BuyDailyDealMessage { ClubId = clubId, OfferId = deal.id });
    }

    /// <summary>Leaves the price text as it is.</summary>
    public static void ColorInsufficentSCText(Text text, int cost)
    {
    }

    /// <summary>Leaves the price text as it is.</summary>
    public static void ColorInsufficentHCText(Text text, int cost)
    {
    }

    private static DailyDealModel DealModel(Model model, int offerId) =>
        model.dailyDeals is { } deals && deals.TryGetValue(offerId, out DailyDealModel? deal)
            ? deal
            : throw new KeyNotFoundException($"The configuration has no {offerId} in dailyDeals");

    public override void Dispose()
    {
        if (ConnectionHandler.instance is { } handler) handler.UnregisterAllCallbacks(this);
        base.Dispose();
    }
}
