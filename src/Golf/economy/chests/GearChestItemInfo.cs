using Golf.Platform;

namespace Golf;

/// <summary>A club card: the club's icon, name, type and level, and the marker when it can be upgraded.</summary>
public sealed class GearChestItemInfo : ChestItemInfo
{
    public Image? iconImage;
    public Text? descriptionText;
    public Text? categoryText;
    public SceneObject? upgradeAvailableMarker;
    public Text? levelText;

    public override void Fill(ChestItemInfoDescription description)
    {
        base.Fill(description);
        SetQuantity("x ", description.quantity);
        if (levelText is { } level) level.Value = description.level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (descriptionText is { } name) name.Value = description.itemName;
        if (iconImage is { } icon) icon.Sprite = description.iconSprite;
        if (categoryText is { } category) category.Value = description.category;
        upgradeAvailableMarker?.SetActive(description.isUpgradeAvailable);
    }
}
