namespace Golf;

/// <summary>What a duel slot shows: nothing yet, no chest, a locked chest, the unlocking one, an opened one.</summary>
public enum ChestSlotState
{
    UNKNOWN = 0,
    EMPTY = 1,
    CLOSED = 2,
    UNLOCKING = 3,
    UNLOCKED = 4,
}
