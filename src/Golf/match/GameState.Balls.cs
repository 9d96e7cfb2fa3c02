namespace Golf;

public partial class GameState
{
    /// <summary>Whether some participant's ball can still change the turn's outcome.</summary>
    public static bool AreBallsStillMoving
    {
        get
        {
            if (Instance is not { } state) return false;
            foreach (PlayerState player in state.playerStates)
                if (player.CanBallAffectTurn) return true;
            return false;
        }
    }
}
