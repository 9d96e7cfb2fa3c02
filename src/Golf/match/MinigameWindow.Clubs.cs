using System.Collections;
using Golf.Platform;

namespace Golf;

public partial class MinigameWindow
{
    /// <summary>The club sequence was skipped (by a pull or the mirrored skip); it stays set until the next shown sequence ends.</summary>
    public bool skippedClubAnimation;

    /// <summary>Progress 0..1 of the strip's slide.</summary>
    public float t;

    /// <summary>How often the automatic club selection was started, and whether the last one followed a walker walk.</summary>
    public int autoClubSelections;
    public bool lastClubSelectionAfterWalker;

    /// <summary>Starts the club sequence of the turn (or after a walker walk) as a routine on the HUD.</summary>
    public void AutoClubSelection(bool afterWalker)
    {
        autoClubSelections++;
        lastClubSelectionAfterWalker = afterWalker;
        if (IsActiveAndEnabled) StartRoutine(ClubSequence(afterWalker));
    }

    /// <summary>
    /// The club for the ball's ground: no change shows no strip; otherwise the current player's strip
    /// shows, the club in hand is unmarked, the strip slides to the new club, marks it, and the ball
    /// widget's club button takes it. An empty deck waits until the deck is filled.
    /// </summary>
    private IEnumerator ClubSequence(bool afterWalker)
    {
        if (afterWalker) yield return null;
        while (GameState.CurrentPlayer is not { } waiting || waiting.Deck.golfBag.Count == 0) yield return null;
        PlayerState player = GameState.CurrentPlayer!;
        if (player.CurrentClub is not null && !player.TerrainChanged)
        {
            UpdateWindIndicator(true, false);
            if (!afterWalker) ShowDummyGamePrompt();
            yield break;
        }
        AutoClubSelection? strip = player.playerInfo.clubSelection;
        if (strip is not null && IsPresent(strip))
        {
            strip.CanvasGrouVisible = true;
            strip.SceneObject.SetActive(true);
            strip.Init();
        }
        if (player.CurrentClub is { } inHand)
        {
            int previous = inHand.type;
            // The strip opens on the club in hand, wherever an earlier turn left it.
            strip?.SetPositionByGear(previous);
            strip?.Unselect(previous);
            yield return new WaitForSeconds(PreviousShowTime);
            SetCurrentClub();
            int next = (int)player.ClubType;
            for (t = 0f; t <= 1f; t += ClubSelectionAnimationSpeed * Time.DeltaTime)
            {
                strip?.SetXPosition(float.Lerp(strip.GetIconXPosition(previous), strip.GetIconXPosition(next), t));
                yield return null;
            }
            strip?.Select(next);
            yield return new WaitForSeconds(SelectedShowTime);
            if (!skippedClubAnimation) ballWidget?.UpdateGearIcon(player.Deck.GetCurrentClubOfType(previous));
        }
        else
        {
            SetCurrentClub();
            int type = (int)player.ClubType;
            strip?.SetPositionByGear(type);
            yield return null;
            strip?.Select(type);
            yield return new WaitForSeconds(FirstClubShowTime);
            if (!skippedClubAnimation) ballWidget?.UpdateGearIcon(null);
        }
        if (!afterWalker) ShowDummyGamePrompt();
        skippedClubAnimation = false;
        if (strip is not null && IsPresent(strip)) strip.SceneObject.SetActive(false);
    }

    /// <summary>
    /// A pull (or the mirrored skip) cuts the club sequence short: the strip turns invisible (a running
    /// sequence goes on unseen), the club is put in hand and the ball widget shows it at once; with
    /// skipAlsoTurnCallout the turn callout runs to its end at once too.
    /// </summary>
    public void SkipClubSelectionAnimation(bool skipAlsoTurnCallout)
    {
        clubSelectionSkips++;
        lastSkipAlsoTurnCallout = skipAlsoTurnCallout;
        if (skipAlsoTurnCallout) connector?.turnCallout?.Skip();
        skippedClubAnimation = true;
        if (GameState.CurrentPlayer?.playerInfo.clubSelection is { } strip && IsPresent(strip)) strip.CanvasGrouVisible = false;
        SetCurrentClub();
        ballWidget?.SkipGearUpdateAnimation();
    }

    /// <summary>The current player takes the ground's club; the wind indicator shows it with the club's bonus.</summary>
    public void SetCurrentClub()
    {
        GameState.CurrentPlayer?.SetCurrentClub();
        UpdateWindIndicator(true, false);
    }

    /// <summary>The tutorial's prompt after the club sequence (not on a bot's turn): the pull hint when the step wants it after its prompt.</summary>
    public void ShowDummyGamePrompt()
    {
        if (GameState.CurrentPlayer is not { } player || player.IsRobot) return;
        FtueManager.BaseFtueHandler step = FtueManager.Current;
        step.ShowPrompt();
        if (step.IsPullHintEnabledAfterPrompt && ballWidget is not null) ballWidget.showPullAnimation = true;
        UpdateWindIndicatorFtueTooltip();
    }
}
