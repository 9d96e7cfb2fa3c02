using Com.Quillmoor.Plume.Golf.Messages;

namespace Golf;

/// <summary>The player's league, as the init reply gave them.</summary>
public sealed class LeaguesManager : ServerStateManager<LeaguesManager, LeagueUpdate>
{
}
