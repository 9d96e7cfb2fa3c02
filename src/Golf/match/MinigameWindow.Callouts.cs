using System.Numerics;

namespace Golf;

/// <summary>
/// The HUD's callouts as the turns use them: each records what it was asked to show, so the turns
/// and the watcher's mirror can be followed, until the HUD draws them.
/// </summary>
public partial class MinigameWindow
{
    /// <summary>How long the turn callout plays, and the end-of-turn callout (seconds of game time): the lengths of the HUD's two clips.</summary>
    public float TurnInfoTime => connector?.turnInfoAnimation?.Length ?? 1.5f;
    public float TerrainCalloutTime => connector?.terrainCalloutTime?.Length ?? 1.2f;

    /// <summary>The turn callout was shown this turn (a second one shows nothing); cleared at each new turn.</summary>
    public bool turnAnimationShown;

    /// <summary>The callouts shown, oldest first.</summary>
    public readonly List<ETurnInfoType> shownTurnInfos = [];
    public readonly List<string> shownCallouts = [];

    /// <summary>How often the club selection animation was skipped, with the callout or without.</summary>
    public int clubSelectionSkips;
    public bool lastSkipAlsoTurnCallout;

    /// <summary>How often the par window opened.</summary>
    public int gameParsShown;

    /// <summary>Shows the turn callout with the wind's direction; false when one was shown this turn already or the tutorial step hides callouts.</summary>
    public bool ShowTurnAnimation(ETurnInfoType turnInfo, int defaultBall, Quaternion wind)
    {
        if (turnAnimationShown || !FtueManager.Current.AreTurnCalloutsEnabled)
        {
            turnAnimationShown = true;
            return false;
        }
        shownTurnInfos.Add(turnInfo);
        ShowWind(0);
        turnAnimationShown = true;
        return true;
    }

    public void ShowOutOfBoundsCallout() => shownCallouts.Add("OutOfBounds");

    public void ShowTimesUpCallout() => shownCallouts.Add("TimesUp");

    public void ShowTerrainCallout(EGearType clubType) => shownCallouts.Add("Terrain:" + clubType);

    public void ShowGamePar() => gameParsShown++;
}
