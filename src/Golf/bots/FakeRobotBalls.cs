namespace Golf;

/// <summary>
/// The bot's ball stock as its ball picker shows it: every ball may be chosen, each shows a count
/// made up once (1 to 3) and kept, and each plays at its level 1.
/// </summary>
public sealed class FakeRobotBalls : IBalls
{
    private readonly Dictionary<int, int> counts = new();
    private readonly Random random;

    public FakeRobotBalls(Random? random = null) => this.random = random ?? Random.Shared;

    public bool IsAvailable(int ballId) => true;

    public int GetAvailableBalls(int ballId)
    {
        if (!counts.TryGetValue(ballId, out int count)) counts[ballId] = count = 1 + (int)Math.Floor(3 * random.NextDouble());
        return count;
    }

    /// <summary>The ball's level 1 in the configuration, or null when it has none.</summary>
    public BallLevelModel? BallLevel(int ballId)
    {
        if (Model.instance?.ballLevels is not { } levels) return null;
        foreach (BallLevelModel level in levels.Values)
            if (level.ballId == ballId && level.level == 1) return level;
        return null;
    }
}
