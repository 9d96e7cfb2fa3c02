/*
 * Fills a ball card from its description: the base method sets up the count bar, then quantity,
 * icon and name are written, skipping unset widgets.
 */
using Golf.Platform;

namespace Golf;

/// <summary>A ball card: the ball's icon and name.</summary>
public sealed class BallChestItemInfo : ChestItemInfo
{
    public Image? iconImage;
    public Text? descriptionText;

    public override void Fill(ChestItemInfoDescription description)
    {
        base.Fill(description);
        SetQuantity("x ", description.quantity);
        if (iconImage is { } icon) icon.Sprite = description.iconSprite;
        if (descriptionText is { } name) name.Value = description.itemName;
    }
}
