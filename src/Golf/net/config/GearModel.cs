namespace Golf;

/// <summary>One club: its rarity, club type, chest weight, arena and availability.</summary>
public class GearModel
{
    /// <summary>The club id.</summary>
    public int id;

    /// <summary>Display name.</summary>
    public string name = "";

    /// <summary>Its icon.</summary>
    public string icon = "";

    /// <summary>Its rarity (a rarities id).</summary>
    public int rarity;

    /// <summary>Its club type (a gearTypes id).</summary>
    public int type;

    /// <summary>Weight among chest rewards.</summary>
    public double chestWeight;

    /// <summary>Arena where it appears.</summary>
    public int arena;

    /// <summary>Whether the club is in the game; unavailable clubs are dropped at load.</summary>
    public bool available;

    /// <summary>
    /// This club's record of the given level in the current configuration, or null when the club has
    /// no such level; a club without levels fails.
    /// </summary>
    public GearUpgradeModel? GetUpgrade(int level) => Model.Get().UpgradeOf(this, level);

    /// <summary>The record of level 0.</summary>
    public GearUpgradeModel? GetFirstLvlStats() => GetUpgrade(0);

    /// <summary>
    /// The record of the highest level L for which every level 1 to L exists (level 0 when level 1 is
    /// missing).
    /// </summary>
    public GearUpgradeModel? GetLastLvlStats() => Model.Get().LastUpgradeOf(this);

    /// <summary>The record of this club's type; a type the configuration lacks fails.</summary>
    public GearTypeModel GetGearType() =>
        Model.Get().gearTypes is { } types && types.TryGetValue(type, out GearTypeModel? record)
            ? record
            : throw new KeyNotFoundException($"The configuration has no {type} in gearTypes");
}
