namespace Golf;

/// <summary>How the match ended for one panel of the result (0 = not set). The two Gems values are a win or loss the stars decided, both balls holed.</summary>
public enum EMatchResult
{
    None = 0,
    Winner = 1,
    Loser = 2,
    Draw = 3,
    Forfeited = 4,
    GemsWinner = 5,
    GemsLoser = 6,
}
