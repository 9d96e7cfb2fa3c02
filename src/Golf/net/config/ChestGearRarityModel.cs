namespace Golf;

/// <summary>Weight of a club rarity among chest rewards.</summary>
public class ChestGearRarityModel
{
    /// <summary>The record id.</summary>
    public int id;

    /// <summary>The rarity.</summary>
    public int gearRarity;

    /// <summary>Its weight.</summary>
    public double weight;
}
