using Golf.Platform;

namespace Golf;

public partial class GameState
{
    private readonly List<IPlayerTurnEndHandler> turnEndHandlers = new();

    /// <summary>
    /// For every participant with a ball, every component of that ball that handles turn ends is told
    /// of the end, with that participant; their jobs follow in that order.
    /// </summary>
    public IEnumerable<GameJob> EndTurnHandlers()
    {
        foreach (PlayerState player in playerStates)
        {
            if (player.Ball is not { } ball || !IsPresent(ball)) continue;
            turnEndHandlers.Clear();
            ball.GetComponents(turnEndHandlers);
            // A handler may remove itself (or another) while the list is walked: walk a copy.
            IPlayerTurnEndHandler[] handlers = turnEndHandlers.ToArray();
            foreach (IPlayerTurnEndHandler handler in handlers)
                foreach (GameJob job in handler.OnPlayerTurnEnd(player)) yield return job;
        }
    }

    /// <summary>
    /// The turn waits for its next action: the camera may pan and change again, and a human
    /// participant with a ball may pull (a bot never does).
    /// </summary>
    public static void InitPlayerCamera(PlayerState player)
    {
        if (SceneLookup.Find<CameraManager>() is { } camera)
        {
            camera.IsPanEnabled = true;
            camera.IsTransformEnabled = true;
        }
        if (SceneLookup.Find<Pull>() is { } pull) pull.CanPull = !player.IsRobot && player.Ball is { } ball && IsPresent(ball);
    }
}
