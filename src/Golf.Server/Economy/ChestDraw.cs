using Com.Quillmoor.Plume.Golf.Messages;

namespace Golf.Server;

/// <summary>
/// Draws a chest's contents from its drop rows when the chest is granted: a row of weight 1 or more
/// always drops, a lighter one with its weight as the chance; a quantity between the row's bounds;
/// coins and pearls as one item each, a ball from the row's ids, club cards spread over up to the
/// row's number of different clubs of its rarity (and type) that the player's arena holds, weighted by
/// their chest weight, and the chest's extra cards of one such club of any rarity. Starter clubs are
/// never drawn. A chest always holds something (a coin when every row missed), since the client
/// shows a chest without items as an empty slot.
/// </summary>
public sealed class ChestDraw
{
    private readonly Model model;
    private readonly Random random;
    private readonly object gate = new();

    public ChestDraw(Model model, Random random)
    {
        this.model = model;
        this.random = random;
    }

    public List<Item> Draw(ChestModel chest, int arena)
    {
        ArgumentNullException.ThrowIfNull(chest);
        lock (gate)
        {
            var items = new List<Item>();
            foreach (ChestItemModel row in model.chestToItems?.GetValueOrDefault(chest.id) ?? [])
            {
                if (row.probabilityWeight < 1 && random.NextDouble() >= row.probabilityWeight) continue;
                int quantity = random.Next(row.minQuantity, row.maxQuantity + 1);
                if (quantity <= 0) continue;
                switch (row.type)
                {
                    case "sc" or "hc":
                        Add(items, row.type, 0, quantity);
                        break;
                    case "ball" when row.idSet.Count > 0:
                        Add(items, "ball", row.idSet[random.Next(row.idSet.Count)], quantity);
                        break;
                    case "gear":
                        Cards(items, Clubs(arena, row.gearRarity, row.gearType), Math.Max(row.genDifferentNum, 1), quantity);
                        break;
                }
            }
            if (chest.nonGuaranteedGearNumber > 0) Cards(items, Clubs(arena, null, null), 1, chest.nonGuaranteedGearNumber);
            if (items.Count == 0) Add(items, "sc", 0, 1);
            return items;
        }
    }

    private List<GearModel> Clubs(int arena, int? rarity, int? type) =>
        model.gear!.Values.Where(club => club.rarity != (int)EGearRarity.Starter && club.arena <= arena && club.chestWeight > 0
            && (rarity is null || club.rarity == rarity) && (type is null || club.type == type)).ToList();

    /// <summary>Spreads the cards over up to that many different clubs picked by weight.</summary>
    private void Cards(List<Item> items, List<GearModel> clubs, int different, int cards)
    {
        int count = Math.Min(Math.Min(different, clubs.Count), cards);
        for (int i = 0; i < count; i++)
        {
            GearModel club = PickByWeight(clubs);
            clubs.Remove(club);
            int share = cards / count + (i < cards % count ? 1 : 0);
            Add(items, "gear", club.id, share);
        }
    }

    private GearModel PickByWeight(List<GearModel> clubs)
    {
        double total = clubs.Sum(club => club.chestWeight);
        double at = random.NextDouble() * total;
        foreach (GearModel club in clubs)
        {
            at -= club.chestWeight;
            if (at < 0) return club;
        }
        return clubs[^1];
    }

    private static void Add(List<Item> items, string type, int modelId, int quantity)
    {
        if (items.Find(item => item.Type == type && item.ModelId == modelId) is { } same) same.Quantity += quantity;
        else items.Add(new Item { Type = type, ModelId = modelId, Quantity = quantity });
    }
}
