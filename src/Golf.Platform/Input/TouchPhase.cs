namespace Golf.Platform;

/// <summary>What a finger did this frame; the values are the ones stored and logged.</summary>
public enum TouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Canceled = 4,
}
