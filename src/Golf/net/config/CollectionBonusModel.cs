namespace Golf;

/// <summary>The collection bonus of a club of one rarity at one level.</summary>
public class CollectionBonusModel
{
    /// <summary>The record id.</summary>
    public int id;

    /// <summary>The club rarity.</summary>
    public int rarity;

    /// <summary>The upgrade level.</summary>
    public int level;

    /// <summary>Bonus in percent.</summary>
    public double bonus;
}
