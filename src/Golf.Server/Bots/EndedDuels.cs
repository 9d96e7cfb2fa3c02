namespace Golf.Server;

/// <summary>
/// The duels the server has just ended: per player, the scene of the last duel that player won as a
/// human and holed out in. The match flow records each end here; an upload of learned points is
/// accepted once per such win. Bounded: one entry per player. Safe from the sessions' threads.
/// </summary>
public sealed class EndedDuels
{
    private readonly Dictionary<long, string> lastWinScene = [];
    private readonly Lock gate = new();

    /// <summary>Records the end of a duel on a scene; only a human winner who holed out may upload.</summary>
    public void RecordEnd(string sceneName, long winnerId, bool winnerIsHuman, bool winnerHoledOut)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        if (!winnerIsHuman || !winnerHoledOut) return;
        lock (gate) lastWinScene[winnerId] = sceneName;
    }

    /// <summary>Whether the player won the last duel on that scene; true once per win.</summary>
    public bool TakeWin(long playerId, string sceneName)
    {
        lock (gate)
        {
            if (!lastWinScene.TryGetValue(playerId, out string? scene) || scene != sceneName) return false;
            lastWinScene.Remove(playerId);
            return true;
        }
    }
}
