namespace Golf;

/// <summary>One item of an offer pack.</summary>
public class OfferItemModel
{
    /// <summary>The item id.</summary>
    public int id;

    /// <summary>The offer it belongs to.</summary>
    public int offerId;

    /// <summary>Kind of item.</summary>
    public string itemType = "";

    /// <summary>Id of the item within its kind.</summary>
    public int itemId;

    /// <summary>How many.</summary>
    public int quantity;

    /// <summary>Text id of its label.</summary>
    public string label = "";

    /// <summary>Its icon.</summary>
    public string icon = "";
}
