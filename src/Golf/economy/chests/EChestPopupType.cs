namespace Golf;

/// <summary>Where the chest popup was opened from, which decides the action it offers.</summary>
public enum EChestPopupType
{
    /// <summary>A locked duel chest: start its unlock (or finish it at once while another unlocks).</summary>
    Unlock = 0,
    /// <summary>A league reward: only informs.</summary>
    League = 1,
    /// <summary>The unlocking duel chest: finish it at once.</summary>
    SkipOpen = 2,
    /// <summary>A shop chest: buy it.</summary>
    Buy = 3,
    /// <summary>A chest of an offer pack: only informs.</summary>
    OfferPack = 4,
    /// <summary>The lost chest of the last duel: open it for pearls.</summary>
    LostChest = 5,
}
