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

    public GearPropertyModel? GetProperty(EGearProperty property) => GetProperty(property.id);

    /// <summary>
    /// The club's row of that property in force at this level: the highest level at or below this
    /// one, the first listed among equal levels; null when the club has none.
    /// </summary>
    public GearPropertyModel? GetProperty(string property)
    {
        GearPropertyModel? best = null;
        if (Model.Get().gearProperty is not { } rows) return null;
        foreach (GearPropertyModel row in rows.Values)
        {
            if (row.gearId != gearId || row.property != property || row.level > level) continue;
            if (best is null || row.level > best.level) best = row;
        }
        return best;
    }

    /// <summary>The value of that property at this level; a club without the row or its value is a configuration fault.</summary>
    public float GetPropertyVal1(EGearProperty property) =>
        GetProperty(property)?.param1
        ?? throw new InvalidOperationException($"Club {gearId} level {level} has no \"{property.id}\" property value in the configuration");
}
