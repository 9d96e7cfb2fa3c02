namespace Golf;

/// <summary>
/// The outcome of one match, as this client decided it; the result screen reads it. A new empty one
/// is made for every match; the match is decided once it is a draw or names a winner.
/// </summary>
public class MatchResult
{
    /// <summary>The winner; null while undecided and on a draw.</summary>
    public PlayerState? winnerPlayer;

    public PlayerState? loserPlayer;

    public bool isDraw;

    /// <summary>Both balls were holed in the deciding round (the stars decided).</summary>
    public bool isBothPlayersInHole;

    /// <summary>A player left the match (or lost the room) before it was played out.</summary>
    public bool isForfeited;

    public bool IsDecided => isDraw || winnerPlayer is not null;
}
