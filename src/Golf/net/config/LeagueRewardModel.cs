namespace Golf;

/// <summary>The end-of-season chest for a range of positions in a league (inclusive at both ends).</summary>
public class LeagueRewardModel
{
    /// <summary>The league.</summary>
    public int leagueId;

    /// <summary>The chest given.</summary>
    public int chestId;

    /// <summary>Best position of the range.</summary>
    public int minPosition;

    /// <summary>Worst position of the range.</summary>
    public int maxPosition;
}
