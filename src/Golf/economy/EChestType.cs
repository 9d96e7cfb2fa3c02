namespace Golf;

/// <summary>
/// The kind of a chest (a chest row's type). Only the free and the round chest open by their own
/// messages; every other kind opens as a duel chest.
/// </summary>
public enum EChestType
{
    SILVER = 1,
    GOLD = 2,
    PLATINUM = 3,
    FREE = 4,
    ROUND = 5,
    DIAMOND = 6,
    POWERPLAY = 7,
}
