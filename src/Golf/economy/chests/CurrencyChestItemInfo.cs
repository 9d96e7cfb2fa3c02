namespace Golf;

/// <summary>A coin or pearl card: the amount won over the wallet's count.</summary>
public sealed class CurrencyChestItemInfo : ChestItemInfo
{
    public override void Fill(ChestItemInfoDescription description)
    {
        base.Fill(description);
        SetQuantity("+ ", description.quantity);
    }
}
