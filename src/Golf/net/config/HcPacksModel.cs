namespace Golf;

/// <summary>A premium-currency pack of the shop.</summary>
public class HcPacksModel
{
    /// <summary>The pack id.</summary>
    public int id;

    /// <summary>Its name.</summary>
    public string name = "";

    /// <summary>Its icon.</summary>
    public string icon = "";

    /// <summary>Premium currency given.</summary>
    public int quantity;

    /// <summary>Price.</summary>
    public int price;

    /// <summary>Store product id.</summary>
    public string itemId = "";

    /// <summary>Advertised discount in percent.</summary>
    public int discount;
}
