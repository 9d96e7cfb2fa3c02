namespace Golf;

/// <summary>A daily deal of the shop.</summary>
public class DailyDealModel
{
    /// <summary>The deal id.</summary>
    public int id;

    /// <summary>Amount given.</summary>
    public int amount;

    /// <summary>Its price.</summary>
    public int price;

    /// <summary>Currency of the price.</summary>
    public string priceType = "";
}
