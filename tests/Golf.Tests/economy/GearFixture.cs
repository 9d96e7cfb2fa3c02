namespace Golf.Tests;

/// <summary>
/// A small club table for the gear rules: clubs 1 (starter iron, levels 0-2), 2 (common iron, levels
/// 0-2), 3 (rare iron with a single level), 4 (common iron with the levels 0, 1, 2 and 4) and 5 (a
/// common driver); a collection bonus of rarity x 10 + level percent; level record 1 is club 1's level 0.
/// </summary>
internal static class GearFixture
{
    public static Model Install()
    {
        var model = new Model
        {
            gear = new OrderedDictionary<int, GearModel>(),
            gearUpgrades = new OrderedDictionary<int, GearUpgradeModel>(),
            gearToUpgrades = new OrderedDictionary<int, OrderedDictionary<int, GearUpgradeModel>>(),
            gearTypes = new OrderedDictionary<int, GearTypeModel>
            {
                [3] = new() { id = 3, name = "gear_type_iron" },
                [1] = new() { id = 1, name = "gear_type_driver" },
            },
            collectionBonus = new OrderedDictionary<int, CollectionBonusModel>(),
            gearProperty = new OrderedDictionary<int, GearPropertyModel>(),
        };
        Club(model, 1, EGearRarity.Starter, EGearType.Iron, 0, 1, 2);
        Club(model, 2, EGearRarity.Common, EGearType.Iron, 0, 1, 2);
        Club(model, 3, EGearRarity.Rare, EGearType.Iron, 0);
        Club(model, 4, EGearRarity.Common, EGearType.Iron, 0, 1, 2, 4);
        Club(model, 5, EGearRarity.Common, EGearType.Driver, 0, 1);
        int id = 1;
        foreach (int rarity in new[] { 1, 2, 3 })
            for (int level = 0; level <= 4; level++)
                model.collectionBonus[id] = new CollectionBonusModel { id = id++, rarity = rarity, level = level, bonus = rarity * 10 + level };
        Model.instance = model;
        return model;
    }

    private static void Club(Model model, int clubId, EGearRarity rarity, EGearType type, params int[] levels)
    {
        model.gear![clubId] = new GearModel { id = clubId, rarity = (int)rarity, type = (int)type, available = true };
        var byLevel = new OrderedDictionary<int, GearUpgradeModel>();
        foreach (int level in levels)
        {
            int id = clubId == 1 && level == 0 ? 1 : clubId * 100 + level;
            var row = new GearUpgradeModel
            {
                id = id, gearId = clubId, level = level, scPrice = 10 * (level + 1), duplicatePrice = 2 + level,
                power = 30 + level, guideline = 3, accuracy = 0.2,
            };
            model.gearUpgrades![id] = row;
            byLevel[level] = row;
        }
        model.gearToUpgrades![clubId] = byLevel;
    }
}
