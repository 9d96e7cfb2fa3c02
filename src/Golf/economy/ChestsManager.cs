using Com.Quillmoor.Plume.Golf.Messages;

namespace Golf;

/// <summary>The player's chests and their timers, as the init reply gave them.</summary>
public sealed class ChestsManager : ServerStateManager<ChestsManager, ChestsResponse>
{
    /// <summary>The per-frame timers (none until the economy runs them).</summary>
    public void Update() { }
}
