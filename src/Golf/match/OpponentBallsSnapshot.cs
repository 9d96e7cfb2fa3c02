using Golf;
using Golf.Platform;

/// <summary>
/// The opponent's ball stock as the other client sent it when its ball picker opened: counts and the
/// level each ball plays at there. Its type name has no namespace: the other client knows it by that
/// name.
/// </summary>
public class OpponentBallsSnapshot : BaseReplicationSnapshot, IBalls
{
    /// <summary>Ball id to count.</summary>
    public Dictionary<int, int> availableBalls = new();

    /// <summary>Ball id to the id of the level it plays at.</summary>
    public Dictionary<int, int> ballLevels = new();

    public BallLevelModel? BallLevel(int ballId)
    {
        if (ballLevels.TryGetValue(ballId, out int levelId) && BallsManager.FindBallLevel(levelId) is { } level) return level;
        Log.Error($"The opponent's ball {ballId} has no level this configuration knows");
        return null;
    }

    public int GetAvailableBalls(int ballId) => availableBalls.GetValueOrDefault(ballId);

    public bool IsAvailable(int ballId) =>
        (Model.instance?.balls?.GetValueOrDefault(ballId)?.unlimited ?? false) || GetAvailableBalls(ballId) > 0;
}
