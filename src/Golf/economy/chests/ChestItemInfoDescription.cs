using Golf.Platform;

namespace Golf;

/// <summary>What one card of the chest opening shows: built by the window per item and handed to the card's <see cref="ChestItemInfo.Fill"/>.</summary>
public sealed class ChestItemInfoDescription
{
    public Sprite? iconSprite;
    public int quantity;
    public string category = "";
    public string itemName = "";

    /// <summary>The count before the item, the count after it, and what the bar counts towards (0: a plain count without a bar).</summary>
    public int barStart;
    public int barEnd;
    public int barMax;

    public bool isUpgradeAvailable;
    public int level;
}
