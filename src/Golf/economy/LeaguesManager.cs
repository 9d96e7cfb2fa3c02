using Com.Quillmoor.Plume.Golf.Messages;

namespace Golf;

/// <summary>The player's league, as the init reply gave them.</summary>
public sealed class LeaguesManager : ServerStateManager<LeaguesManager, LeagueUpdate>
{
    /// <summary>
    /// The local player's position in the division minus the one last seen: negative after a climb,
    /// 0 when the player is not in the standings (or there are none).
    /// </summary>
    public int playerPositionDelta
    {
        get
        {
            if (state is not { LeagueId: not 0 } league || Player.instance is not { } me) return 0;
            foreach (LeagueUpdate.Types.LeaguePosition position in league.Ranking)
                if (position.Player is { } player && me.IsMe(player.Id)) return position.Postion - league.LastSeenPosition;
            return 0;
        }
    }
}
