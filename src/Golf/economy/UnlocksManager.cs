using Com.Quillmoor.Plume.Golf.Messages;

namespace Golf;

/// <summary>The arenas the player has unlocked, as the init reply gave them.</summary>
public sealed class UnlocksManager : ServerStateManager<UnlocksManager, UnlocksUpdate>
{
}
