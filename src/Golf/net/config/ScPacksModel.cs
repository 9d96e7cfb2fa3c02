namespace Golf;

/// <summary>A soft-currency pack of the shop.</summary>
public class ScPacksModel
{
    /// <summary>The pack id.</summary>
    public int id;

    /// <summary>Its name.</summary>
    public string name = "";

    /// <summary>Its icon.</summary>
    public string icon = "";

    /// <summary>Coins given.</summary>
    public int quantity;

    /// <summary>Premium price.</summary>
    public int price;

    /// <summary>Advertised discount in percent.</summary>
    public int discount;
}
