namespace Golf;

/// <summary>One player's ball stock as the match sees it: the local player's, the opponent's or a bot's.</summary>
public interface IBalls
{
    /// <summary>The level the ball plays at now, or null when the configuration has none for it.</summary>
    BallLevelModel? BallLevel(int ballId);

    int GetAvailableBalls(int ballId);

    bool IsAvailable(int ballId);
}
