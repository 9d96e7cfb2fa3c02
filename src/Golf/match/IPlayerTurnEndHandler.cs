namespace Golf;

/// <summary>A component of a ball that takes part in the end of every turn, for each participant with a ball.</summary>
public interface IPlayerTurnEndHandler
{
    /// <summary>The turn ended; the work is done on the call and the jobs returned are run after it.</summary>
    IEnumerable<GameJob> OnPlayerTurnEnd(PlayerState player);
}
