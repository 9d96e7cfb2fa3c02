namespace Golf;

/// <summary>One offer of an offer group.</summary>
public class OfferModel
{
    /// <summary>The offer id.</summary>
    public int id;

    /// <summary>Its group.</summary>
    public int offerGroupId;

    /// <summary>Its name.</summary>
    public string offerName = "";

    /// <summary>Currency or store kind of the price.</summary>
    public string priceType = "";

    /// <summary>The price.</summary>
    public int price;

    /// <summary>Ordering among offers.</summary>
    public int priority;

    /// <summary>Advertised value multiple.</summary>
    public int valueMultiplier;

    /// <summary>Purchases allowed.</summary>
    public int maxPurchases;

    /// <summary>Store product id.</summary>
    public string storeItemId = "";

    /// <summary>Colour of its ribbon.</summary>
    public string ribbonColor = "";

    /// <summary>Template of its popup.</summary>
    public string offerPopupPrefab = "";
}
