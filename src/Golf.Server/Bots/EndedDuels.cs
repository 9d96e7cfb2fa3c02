namespace Golf.Server;

/// <summary>
/// The duels the server has just ended: per player, the scene of the last duel that player won as a
/// human and holed out in. The match flow records each end here; an upload of learned points is
/// accepted once per such win; and each human's running win ratio over the decided duels (kept for
/// the server's life), sent at init for the bot's adaptation. Bounded: one entry per player. Safe
/// from the sessions' threads.
/// </summary>
public sealed class EndedDuels
{
    private readonly Dictionary<long, string> lastWinScene = [];
    private readonly Dictionary<long, double> winRatios = [];
    private readonly Lock gate = new();

    /// <summary>The weight of a player's old win ratio when a decided duel updates it (the configuration's adaptMemory).</summary>
    public double AdaptMemory { get; set; } = 0.8;

    /// <summary>A player's running share of won duels, 0.5 before the first decided one; the bot adapts its aim to it.</summary>
    public double WinRatio(long playerId)
    {
        lock (gate) return winRatios.GetValueOrDefault(playerId, 0.5);
    }

    /// <summary>A duel with a winner, neither a draw nor a forfeit, updates a human's ratio toward 1 for a win and 0 for a loss.</summary>
    public void RecordDecided(long playerId, bool won)
    {
        lock (gate) winRatios[playerId] = AdaptMemory * winRatios.GetValueOrDefault(playerId, 0.5) + (1d - AdaptMemory) * (won ? 1d : 0d);
    }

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
