namespace Golf;

/// <summary>A named set of five clubs at given levels (the tutorial's and the bot's bags).</summary>
public class PresetModel
{
    /// <summary>The five upgrade ids in club-type order; filled by <see cref="init"/> at load.</summary>
    public List<int> clubs = new();

    /// <summary>The preset's name.</summary>
    public string name = "";

    /// <summary>The iron's level (a gearUpgrades id).</summary>
    public int ironId;

    /// <summary>The driver's level (a gearUpgrades id).</summary>
    public int driverId;

    /// <summary>The putter's level (a gearUpgrades id).</summary>
    public int putterId;

    /// <summary>The sand wedge's level (a gearUpgrades id).</summary>
    public int sandWedgeId;

    /// <summary>The rough cutter's level (a gearUpgrades id).</summary>
    public int roughCutterId;

    /// <summary>Sets <see cref="clubs"/> to iron, driver, putter, sand wedge and rough cutter, in that order.</summary>
    public void init() => clubs = [ironId, driverId, putterId, sandWedgeId, roughCutterId];

    /// <summary>The first of the preset's levels whose club is of that type, or null.</summary>
    public GearUpgradeModel? GetGearModelByType(int gearType)
    {
        if (Model.Get().gearUpgrades is not { } upgrades) return null;
        foreach (int id in clubs)
            if (upgrades.TryGetValue(id, out GearUpgradeModel? upgrade) && upgrade.GetGearModel().type == gearType)
                return upgrade;
        return null;
    }
}
