using System.Numerics;
using Golf.Platform;

namespace Golf;

public partial class MinigameWindow
{
    /// <summary>The wind the indicator shows: the turn's wind less the current ball's resistance.</summary>
    public Vector3 shownWind;

    /// <summary>How often the indicator was refreshed.</summary>
    public int windIndicatorUpdates;

    /// <summary>How often the automatic club selection was started, and whether the last one followed a walker walk.</summary>
    public int autoClubSelections;
    public bool lastClubSelectionAfterWalker;

    /// <summary>The match's window, or null outside a match.</summary>
    public static MinigameWindow? Find() => SceneManager.FindObjectOfType<MinigameWindow>();

    /// <summary>Refreshes the wind shown for the current ball (or the turn's full wind without one).</summary>
    public void UpdateWindIndicator(bool showClubBonus, bool fireAnimation)
    {
        float resistance = GameState.CurrentPlayer?.BallMovement is { } ball && IsPresent(ball) ? ball.WindResistance(showClubBonus) : 0f;
        shownWind = GameState.TotalWind * (1f - resistance);
        windIndicatorUpdates++;
    }

    /// <summary>Starts the automatic choice of the club for the ball's new place.</summary>
    public void AutoClubSelection(bool afterWalker)
    {
        autoClubSelections++;
        lastClubSelectionAfterWalker = afterWalker;
    }

    /// <summary>Refreshes the match window's wind indicator, when there is a window.</summary>
    public static void RefreshWindIndicator() => Find()?.UpdateWindIndicator(true, true);
}
