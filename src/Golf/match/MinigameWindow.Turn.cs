namespace Golf;

public partial class MinigameWindow
{
    /// <summary>The local player's own panel, and the opponent's.</summary>
    public MinigamePlayerInfo playerInfo = new();
    public MinigamePlayerInfo opponentInfo = new();

    /// <summary>The callout the turn's start showed, and the one sent to the other client.</summary>
    public ETurnInfoType lastTurnCallout = ETurnInfoType.none;
    public ETurnInfoType lastMirroredCallout = ETurnInfoType.none;

    /// <summary>The last-seconds pulse of the move clock runs.</summary>
    public bool isTimerPulsing;

    /// <summary>The HUD's own parts are shown.</summary>
    public bool isUIShown;

    /// <summary>The start of a local turn: the callout shown here and the one the other client is to show.</summary>
    public void TurnBeginFlow(ETurnInfoType callout, ETurnInfoType mirrored)
    {
        lastTurnCallout = callout;
        lastMirroredCallout = mirrored;
    }

    public void StartTimerPulsing() => isTimerPulsing = true;

    public void StopTimerPulsing() => isTimerPulsing = false;

    /// <summary>Shows the HUD after the course was presented.</summary>
    public void ShowUI() => isUIShown = true;
}
