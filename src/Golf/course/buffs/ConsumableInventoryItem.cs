namespace Golf;

/// <summary>One buff of an inventory: its id and the uses left. Shared by reference with the HUD, which reads the count live.</summary>
public sealed class ConsumableInventoryItem
{
    /// <summary>The buff id (<see cref="ConsumablesAtlas.WALKER"/> ...); null for an empty item.</summary>
    public string? id;

    /// <summary>Uses left; no bound is enforced, so a use at 0 goes below it.</summary>
    public int quantity;

    public ConsumableInventoryItem() { }

    public ConsumableInventoryItem(string id, int quantity)
    {
        this.id = id;
        this.quantity = quantity;
    }
}
