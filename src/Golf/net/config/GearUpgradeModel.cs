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

    /// <summary>The same club's record of the next level, or null at the last one.</summary>
    public GearUpgradeModel? GetNextLevel() => GetGearModel().GetUpgrade(level + 1);

    /// <summary>The level shown to players: the club's last level always shows as 10.</summary>
    public int DisplayLevel() => DisplayLevelOf(gearId, level);

    /// <summary>The shown level of a club's level: level + 11 - the number of the club's levels.</summary>
    public static int DisplayLevelOf(int gearId, int level) =>
        level + GearManager.maxUpgradesForLevelStartingFromOne + 1 - Model.Get().HowManyUpgradesForGear(gearId);

    /// <summary>
    /// The stat bars of this level against its type's bounds: power raised by the collection bonus
    /// (percent), accuracy as a whole percentage of itself, the others where they sit in the bounds.
    /// Every value is whole.
    /// </summary>
    public GearStats GetStatPercent(GearStats min, GearStats max, double powerBonus)
    {
        ArgumentNullException.ThrowIfNull(min);
        ArgumentNullException.ThrowIfNull(max);
        double raised = RaisedPower(powerBonus);
        return new GearStats
        {
            power = raised == 0 ? 0 : GetStatPercentage(min.power, max.power, raised),
            guideline = GetStatPercentage(min.guideline, max.guideline, guideline),
            accuracy = accuracy == 0 ? 0 : Math.Truncate(accuracy * 100),
            top_spin = GetStatPercentage(min.top_spin, max.top_spin, top_spin),
            back_spin = GetStatPercentage(min.back_spin, max.back_spin, back_spin),
            rough_resistance = GetStatPercentage(min.rough_resistance, max.rough_resistance, rough_resistance),
        };
    }

    /// <summary>The numbers printed beside the bars: the raised power and the accuracy untruncated, the guideline less one.</summary>
    public GearStats GetStatDisplay(GearStats min, GearStats max, double powerBonus)
    {
        ArgumentNullException.ThrowIfNull(min);
        ArgumentNullException.ThrowIfNull(max);
        return new GearStats
        {
            power = RaisedPower(powerBonus),
            guideline = guideline - 1,
            accuracy = accuracy * 100,
            top_spin = GetStatPercentage(min.top_spin, max.top_spin, top_spin),
            back_spin = GetStatPercentage(min.back_spin, max.back_spin, back_spin),
            rough_resistance = GetStatPercentage(min.rough_resistance, max.rough_resistance, rough_resistance),
        };
    }

    private double RaisedPower(double powerBonus) => (1 + powerBonus * 0.01) * power;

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
