namespace Golf;

/// <summary>
/// Plays a participant's turns for it: a bot's through the robot's shot search and turn; without a
/// robot in the loaded scenes, and for the developer's scripted turns of a human player, the
/// straight shot at the hole.
/// </summary>
public sealed class RobotPlayer(PlayerState player) : IRobotPlayer
{
    public PlayerState Player { get; } = player;

    public void BeginTurn()
    {
        if (Player.IsRobot && SceneLookup.Find<Robot>() is { } robot) robot.BeginTurn(Player);
        else GameState.StartPlayerAction(new StraightShotAction(Player));
    }
}
