using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf;

/// <summary>
/// How many times a participant may still use each buff in this match. Every initialisation makes
/// new item objects, so whoever shows items rebuilds after one.
/// </summary>
public sealed class ConsumablesInventory
{
    private readonly List<ConsumableInventoryItem> items = [];

    /// <summary>The items in order (the same objects the inventory changes).</summary>
    public IReadOnlyList<ConsumableInventoryItem> Items => items;

    /// <summary>The first item with exactly that id (case-sensitive), or null.</summary>
    public ConsumableInventoryItem? GetConsumable(string? id)
    {
        for (int i = 0; i < items.Count; i++)
            if (string.Equals(items[i].id, id, StringComparison.Ordinal)) return items[i];
        return null;
    }

    /// <summary>Whether the buff is held with a count above 0.</summary>
    public bool HasConsumable(string? id) => GetConsumable(id) is { quantity: > 0 };

    /// <summary>Appends an item; an existing item of that id stays first.</summary>
    public void Add(string id, int quantity) => items.Add(new ConsumableInventoryItem(id, quantity));

    /// <summary>All five buffs with the ball level's counts, zero counts included, in the atlas's order.</summary>
    public void Init(BallLevelModel ballLevel)
    {
        items.Clear();
        foreach (KeyValuePair<string, int> entry in ConsumablesAtlas.BallBuffs(ballLevel)) Add(entry.Key, entry.Value);
    }

    /// <summary>
    /// The server's list, entry by entry. An entry naming no known buff is logged and skipped, so a
    /// rejoin keeps every valid count instead of stopping at the bad one.
    /// </summary>
    public void Init(IEnumerable<Buff> buffs)
    {
        items.Clear();
        foreach (Buff buff in buffs)
        {
            string id;
            try
            {
                id = ConsumablesAtlas.fromMsg(buff.Id);
            }
            catch (ArgumentOutOfRangeException error)
            {
                Log.Error("ConsumablesInventory: skipped a buff entry: " + error.Message);
                continue;
            }
            Add(id, buff.Quantity);
        }
    }

    /// <summary>Spends one use; an id not held changes nothing. No lower bound.</summary>
    public void Use(string? id)
    {
        if (GetConsumable(id) is { } item) item.quantity--;
    }

    /// <summary>Gives one use back; an id not held changes nothing.</summary>
    public void CancelUse(string? id)
    {
        if (GetConsumable(id) is { } item) item.quantity++;
    }
}
