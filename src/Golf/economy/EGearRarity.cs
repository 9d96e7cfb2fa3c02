namespace Golf;

/// <summary>The rarity of a club.</summary>
public enum EGearRarity
{
    Starter = 1,
    Common = 2,
    Rare = 3,
    Epic = 4,
}
