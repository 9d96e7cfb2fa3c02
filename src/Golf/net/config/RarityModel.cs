namespace Golf;

/// <summary>A club rarity's name.</summary>
public class RarityModel
{
    /// <summary>The rarity id.</summary>
    public int id;

    /// <summary>The rarity's name.</summary>
    public string name = "";
}
