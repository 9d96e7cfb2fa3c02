namespace Golf;

/// <summary>One possible content of a chest.</summary>
public class ChestItemModel
{
    /// <summary>The record id.</summary>
    public int id;

    /// <summary>The chest.</summary>
    public int chest;

    /// <summary>Kind of content.</summary>
    public string type = "";

    /// <summary>Weight among the chest's contents.</summary>
    public double probabilityWeight;

    /// <summary>Different items drawn.</summary>
    public int genDifferentNum;

    /// <summary>Fewest given.</summary>
    public int minQuantity;

    /// <summary>Most given.</summary>
    public int maxQuantity;

    /// <summary>Ids to draw from.</summary>
    public List<int> idSet = new();

    /// <summary>Club rarity drawn, when fixed.</summary>
    public int? gearRarity;

    /// <summary>Kind of club drawn.</summary>
    public string gearKind = "";

    /// <summary>Club type drawn, when fixed.</summary>
    public int? gearType;
}
