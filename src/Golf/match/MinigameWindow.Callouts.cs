using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The HUD's announcements: the turn callout at a turn's start (once per turn), the terrain,
/// out-of-bounds and time's-up callout at its end, the par plaque when a ball drops, and the tap
/// label of the opponent's turns. Each shown one is also recorded, oldest first, so the turns and
/// the watcher's mirror can be followed.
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

    private WindWidget.DisplayWindDesc? calloutWind;
    private Action<int>? showWind;

    /// <summary>The callout's text for a kind; none and values outside the kinds read as your turn.</summary>
    public static string GetTurnInfo(ETurnInfoType info) => L.Loc(info switch
    {
        ETurnInfoType.youGoFirst => "turn_callout_youGoFirst",
        ETurnInfoType.opponentGoesFirst => "turn_callout_opponentGoesFirst",
        ETurnInfoType.opponentTurn => "turn_callout_opponentsTurn",
        ETurnInfoType.lastTurn => "turn_callout_lastTurn",
        ETurnInfoType.puttToWin => "turn_callout_puttToWin",
        _ => "turn_callout_yourTurn",
    });

    /// <summary>
    /// Shows the turn callout with the wind the current (or default) ball will feel, without the
    /// club's bonus; false, showing nothing, when one was shown this turn already or the tutorial
    /// step hides callouts. The wind widget comes back when the callout's animation ends.
    /// </summary>
    public bool ShowTurnAnimation(ETurnInfoType turnInfo, int defaultBall, Quaternion wind)
    {
        if (turnAnimationShown || !FtueManager.Current.AreTurnCalloutsEnabled)
        {
            turnAnimationShown = true;
            return false;
        }
        float power = GameState.CurrentPlayerWind(GetCurrentOrDefaultBall(defaultBall), false);
        calloutWind ??= new WindWidget.DisplayWindDesc(Quaternion.Identity, 0f, 0f, false);
        calloutWind.arrowRotation = wind;
        calloutWind.totalWindPower = power;
        calloutWind.accuracyBonus = 0f;
        calloutWind.showAccuracyBonus = false;
        if (turnInfo is ETurnInfoType.youGoFirst or ETurnInfoType.yourTurn) SoundManager.PlayOnce(static sounds => sounds.yourTurnSound);
        shownTurnInfos.Add(turnInfo);
        if (connector?.turnCallout is { } callout)
            callout.Show(GameState.CurrentPlayer is { IsBluePlayer: true }, turnInfo, calloutWind, showWind ??= ShowWind);
        else
            ShowWind(0);
        turnAnimationShown = true;
        return true;
    }

    /// <summary>Whether the turn callout is up.</summary>
    public bool IsTurnCalloutVisible => connector?.turnCallout is { IsVisible: true };

    public void ShowOutOfBoundsCallout()
    {
        SoundManager.PlayOnce(static sounds => sounds.outOfBoundsSound);
        ShowCallout(TerrainCallout.ECalloutType.OutOfBounds);
    }

    public void ShowTimesUpCallout() => ShowCallout(TerrainCallout.ECalloutType.TimesUp);

    /// <summary>The callout of the ground the ball lies on, named by its club type (the same values).</summary>
    public void ShowTerrainCallout(EGearType clubType) => ShowCallout((TerrainCallout.ECalloutType)(int)clubType);

    private void ShowCallout(TerrainCallout.ECalloutType type)
    {
        shownCallouts.Add(type switch
        {
            TerrainCallout.ECalloutType.OutOfBounds => "OutOfBounds",
            TerrainCallout.ECalloutType.TimesUp => "TimesUp",
            _ => "Terrain:" + (EGearType)(int)type,
        });
        connector?.terrainCallout?.ShowCallout(type);
        // The opponent's turn is over: its label must not stand beside the word that ends it.
        connector?.enemyTurnTap?.HideStaticLabel();
    }

    /// <summary>The par plaque of the hole just played, over the course for two seconds (only where there is a canvas to show it on).</summary>
    public void ShowGamePar()
    {
        gameParsShown++;
        if (Canvas.Root is not null) WindowManager.Get().Push<GameParWindow>().Start();
    }

    /// <summary>The HUD opens: the callouts and the tap catcher are there, the catcher off until an opponent's turn.</summary>
    private void StartCallouts()
    {
        if (connector is not { } hud) return;
        hud.turnCallout?.SceneObject.SetActive(true);
        hud.terrainCallout?.SceneObject.SetActive(true);
        hud.enemyTurnTap?.SceneObject.SetActive(true);
    }

    /// <summary>At a new turn the tap catcher is on exactly while the mirrored opponent or a bot plays.</summary>
    private void UpdateOpponentTurnAlert() =>
        connector?.enemyTurnTap?.SetActive(GameState.CurrentPlayer is { } player && (player.IsReplicant || player.IsRobot));
}
