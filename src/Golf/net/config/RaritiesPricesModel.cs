namespace Golf;

/// <summary>Upgrade prices of a club rarity.</summary>
public class RaritiesPricesModel
{
    /// <summary>The rarity.</summary>
    public int rarity;

    /// <summary>Cards limit.</summary>
    public int cardsLimit;

    /// <summary>First price.</summary>
    public int startPrice;

    /// <summary>Last price.</summary>
    public int endPrice;
}
