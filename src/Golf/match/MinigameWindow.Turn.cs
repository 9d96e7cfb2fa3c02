using System.Collections;
using Golf.Platform;

namespace Golf;

public partial class MinigameWindow
{
    /// <summary>The local player's own panel, and the opponent's (the template's when there is one).</summary>
    public MinigamePlayerInfo playerInfo = new();
    public MinigamePlayerInfo opponentInfo = new();

    /// <summary>The callout the turn's start showed, and the one sent to the other client.</summary>
    public ETurnInfoType lastTurnCallout = ETurnInfoType.none;
    public ETurnInfoType lastMirroredCallout = ETurnInfoType.none;

    /// <summary>The HUD's own parts are shown.</summary>
    public bool isUIShown;

    /// <summary>
    /// The start of a turn played here: the turn callout (unless one was shown already), mirrored as
    /// the other client's kind unless that is none; then the club sequence, mirrored too, or its skip
    /// with the callout when the tutorial step hides callouts.
    /// </summary>
    public void TurnBeginFlow(ETurnInfoType callout, ETurnInfoType mirrored)
    {
        lastTurnCallout = callout;
        lastMirroredCallout = mirrored;
        if (IsActiveAndEnabled) StartRoutine(TurnBegin(callout, mirrored));
    }

    private IEnumerator TurnBegin(ETurnInfoType callout, ETurnInfoType mirrored)
    {
        var wind = GetCurrentPlayerPredictedWindAngle();
        if (ShowTurnAnimation(callout, BallsManager.Get().defaultSelected, wind))
        {
            if (mirrored != ETurnInfoType.none) GameState.ReplicateTurnInfo(mirrored, wind);
            yield return new WaitForSeconds(TurnInfoTime);
        }
        if (FtueManager.Current.AreTurnCalloutsEnabled)
        {
            GameState.ReplicateAutoClubSelection();
            AutoClubSelection(false);
        }
        else
        {
            SkipClubSelectionAnimation(true);
        }
    }

    /// <summary>Shows the HUD after the course was presented.</summary>
    public void ShowUI()
    {
        isUIShown = true;
        connector?.hudAnimator?.SetTrigger(IdleTrigger);
    }

    /// <summary>A pull during the club strip or the turn callout skips them (here and on the other client); the HUD makes room for the pull.</summary>
    public void OnPullBegin()
    {
        bool calloutUp = IsTurnCalloutVisible;
        if (calloutUp || GameState.CurrentPlayer?.playerInfo.clubSelection is { IsVisibile: true })
        {
            SkipClubSelectionAnimation(calloutUp);
            GameState.ReplicateSkipClubSelectionAnimation(calloutUp);
        }
        isPulling = true;
        connector?.hudAnimator?.SetTrigger(PullTrigger);
    }

    public void OnPullSuccess()
    {
        isAfterShot = true;
        isPulling = false;
        CloseReleaseHint();
    }

    public void OnPullAbort()
    {
        isPulling = false;
        CloseReleaseHint();
        connector?.hudAnimator?.SetTrigger(PullCancelTrigger);
    }

    private void CloseReleaseHint()
    {
        if (releaseTooltipShown) connector?.ftueTooltip?.Close();
        releaseTooltipShown = false;
        pullingTime = 0f;
    }

    /// <summary>A new turn: the pull and callout state start afresh and the wind widget waits for the turn callout.</summary>
    public void OnTurnStarted()
    {
        if (isPulling || isAfterShot) connector?.hudAnimator?.SetTrigger(PullCancelTrigger);
        pullingTime = 0f;
        topView = false;
        isAfterShot = false;
        isPulling = false;
        turnAnimationShown = false;
        SetWindWidgetVisible(false);
        UpdateOpponentTurnAlert();
    }

    public void OnPlayerTurnStarted(ParallelGameJob turn)
    {
        if (connector?.botTeacher is { } teacher) teacher.IsOn = false;
        if (ballWidget is not null) ballWidget.showPullAnimation = false;
    }
}
