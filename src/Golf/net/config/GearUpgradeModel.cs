namespace Golf;

/// <summary>One level of one club: its stats (inherited) and the prices of reaching it.</summary>
public class GearUpgradeModel : GearStats
{
    /// <summary>The record id.</summary>
    public int id;

    /// <summary>The club (a gear id).</summary>
    public int gearId;

    /// <summary>The level, from 0.</summary>
    public int level;

    /// <summary>Soft-currency price of the upgrade to this level.</summary>
    public int scPrice;

    /// <summary>Duplicate cards the upgrade to this level takes.</summary>
    public int duplicatePrice;

    /// <summary>The club of this level in the current configuration; an unknown club fails.</summary>
    public GearModel GetGearModel() => Model.Get().GetGearModel(gearId);
}
