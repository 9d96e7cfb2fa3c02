namespace Golf;

public partial class PlayerState
{
    /// <summary>The bot's own turn logic; null for a human, and until a bot's play is set.</summary>
    public IRobotPlayer? robot;
}

/// <summary>What the turn asks of a bot: once its turn has begun, it offers its shot as a player action.</summary>
public interface IRobotPlayer
{
    void BeginTurn();
}
