namespace Golf;

/// <summary>The bot's play in its least form: each turn it offers its shot at the hole.</summary>
public sealed class RobotPlayer(PlayerState player) : IRobotPlayer
{
    public PlayerState Player { get; } = player;

    public void BeginTurn() => GameState.StartPlayerAction(new RobotAction(Player));
}
