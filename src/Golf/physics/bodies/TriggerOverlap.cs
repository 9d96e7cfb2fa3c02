using Golf.Platform;

namespace Golf;

/// <summary>One trigger a custom body currently overlaps, kept in its state.</summary>
public struct TriggerOverlap
{
    public Collider collider;

    /// <summary>The trigger was met again during the current step.</summary>
    public bool hasOverlappedThisTick;
}
