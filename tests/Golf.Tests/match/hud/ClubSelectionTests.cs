/*
 * Runs the HUD's automatic club selection in a match scene and checks the strip, the ball widget's
 * button and the club in Ann's hand. The constructor opens the HUD and gives Ann a ball. A test
 * then sets her club, deck or tutorial step, calls Hud.AutoClubSelection and steps frames, because
 * the strip comes and goes over the frames after the call. RunSequence does that stepping and
 * tells whether the strip showed and went away again.
 */
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// The club strip of the HUD panel of the player on turn: shown only for a change of club, sliding
/// to the ground's club and putting it on the ball widget's button; cut short by a pull; after the
/// walker a frame later and without the tutorial prompt; waiting while the deck is empty.
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class ClubSelectionTests : IDisposable
{
    /// <summary>
    /// The number is both the key into the golf bag and the base of a model id: type * 100 + 1 is
    /// the first club of a type, as the rig fills the bags.
    /// </summary>
    private const int Iron = (int)EGearType.Iron;
    private readonly HudRig rig = new();
    private MinigameWindow Hud => rig.hud;

    public ClubSelectionTests()
    {
        Hud.Start(null, false);
        HudRig.Ball(rig.ann);
        rig.Frames(1);
    }

    public void Dispose() => rig.Dispose();

    private AutoClubSelection Strip => Hud.playerInfo.clubSelection!;
    private ClubWidgetIcon ClubButton => Hud.ballWidget!.clubIcon!;

    // Frames until the strip is put away, watching whether it showed; false when it never went.
    private bool RunSequence(out bool shown, int maxFrames = 300)
    {
        shown = false;
        for (int i = 0; i < maxFrames; i++)
        {
            rig.Frames(1);
            shown |= Strip.SceneObject.ActiveSelf;
            // An inactive strip alone proves nothing, as it is inactive before it appears too; the
            // end counts once it was seen active. The default limit of 300 frames is five seconds.
            if (shown && !Strip.SceneObject.ActiveSelf) return true;
        }
        return false;
    }

    [Fact]
    public void A_club_that_fits_the_ground_shows_no_strip_only_the_wind_with_the_club_bonus_and_the_tutorial_prompt()
    {
        FtueManager.step = FtueManager.Step.DummyGame;
        // With the ground's club already in hand there is no change left to show.
        rig.ann.SetCurrentClub();
        int refreshes = Hud.windIndicatorUpdates;
        Hud.AutoClubSelection(false);
        // False here, together with shown being false, means the strip stayed inactive through all
        // 60 frames, one second.
        Assert.False(RunSequence(out bool shown, maxFrames: 60));
        Assert.False(shown);
        Assert.Equal(refreshes + 1, Hud.windIndicatorUpdates);
        Assert.True(Hud.ballWidget!.showPullAnimation, "the tutorial's prompt asks for the pull hint");
    }

    [Theory]
    [InlineData(FtueManager.Step.DummyGame, false, true)]
    [InlineData(FtueManager.Step.DummyGame, true, false)]
    [InlineData(FtueManager.Step.Finished, false, false)]
    public void The_tutorial_prompt_asks_for_the_pull_hint_only_on_a_human_s_turn_of_a_step_that_wants_it(FtueManager.Step step, bool bot, bool hint)
    {
        FtueManager.step = step;
        rig.ann.isRobot = bot;
        Hud.ShowDummyGamePrompt();
        Assert.Equal(hint, Hud.ballWidget!.showPullAnimation);
    }

    [Fact]
    public void The_first_club_of_the_match_is_marked_in_the_strip_then_put_on_the_ball_widget_s_button()
    {
        // The rig fills the bag but puts no club in hand, so even the first choice counts as a
        // change.
        Assert.Null(rig.ann.CurrentClub);
        Hud.AutoClubSelection(false);
        Assert.True(RunSequence(out bool shown));
        Assert.True(shown);
        Assert.Equal(5, Strip.icons.Count);
        Assert.Equal(Iron, rig.ann.CurrentClub!.type);
        Assert.Equal(Iron * 100 + 1, ClubButton.currentGear!.ModelId);
        // The iron comes first in the configuration's club types: the strip slides its row to the iron's place.
        Assert.Equal(200f, Strip.GetIconXPosition(Iron));
        Assert.Equal(200f, Strip.clubParent!.LocalPosition.X);
    }

    [Fact]
    public void A_change_of_ground_slides_the_strip_from_the_club_in_hand_to_the_ground_s_club()
    {
        rig.ann.CurrentClub = new GearPiece((int)EGearType.Putter * 100 + 1, 0, 1).GetModel();
        Assert.True(rig.ann.TerrainChanged);
        Hud.AutoClubSelection(false);
        float putterX = float.NaN;
        rig.Frames(1);
        // Read after the first frame, while the strip still rests at the putter; RunSequence then
        // moves this same parent on to the iron.
        putterX = Strip.clubParent!.LocalPosition.X;
        Assert.True(RunSequence(out _));

        Assert.Equal(Strip.GetIconXPosition((int)EGearType.Putter), putterX);
        Assert.Equal(Strip.GetIconXPosition(Iron), Strip.clubParent.LocalPosition.X);
        Assert.False(rig.ann.TerrainChanged);
        Assert.Equal(Iron * 100 + 1, ClubButton.currentGear!.ModelId);
    }

    [Fact]
    public void A_pull_during_the_strip_hides_it_at_once_and_the_button_still_shows_the_ground_s_club()
    {
        Replication.IsReplicationEnabled = true;
        Replication.HasFullOwnership = true;
        rig.ann.CurrentClub = new GearPiece((int)EGearType.Driver * 100 + 1, 0, 1).GetModel();
        Hud.AutoClubSelection(false);
        rig.Frames(2);
        Assert.True(Strip.IsVisibile);

        rig.match.events.pullBeginEvent.Raise();
        Assert.False(Strip.IsVisibile);
        Assert.True(Hud.skippedClubAnimation);
        Assert.Equal(Iron * 100 + 1, ClubButton.currentGear!.ModelId);
        Assert.Single(rig.match.replication.snapshotsToSend.OfType<GameState.SkipClubSelectionSnapshot>());

        // IsVisibile is already false, yet the strip's scene object is still active: RunSequence
        // returns true because it sees the object active for at least one more frame before it
        // goes.
        Assert.True(RunSequence(out _));
        Assert.Equal(Iron * 100 + 1, ClubButton.currentGear!.ModelId);
        Assert.False(Hud.skippedClubAnimation, "the skip lasts until the sequence ends");
    }

    [Fact]
    public void After_the_walker_the_sequence_waits_a_frame_and_shows_no_tutorial_prompt()
    {
        FtueManager.step = FtueManager.Step.DummyGame;
        rig.ann.SetCurrentClub();
        int refreshes = Hud.windIndicatorUpdates;
        Hud.AutoClubSelection(true);
        // Nothing is refreshed inside the call itself; the two frames that follow cover the frame
        // of waiting.
        Assert.Equal(refreshes, Hud.windIndicatorUpdates);
        rig.Frames(2);
        Assert.Equal(refreshes + 1, Hud.windIndicatorUpdates);
        Assert.False(Hud.ballWidget!.showPullAnimation);
    }

    [Fact]
    public void An_empty_deck_keeps_the_sequence_waiting_without_showing_anything()
    {
        rig.ann.Deck.golfBag.Clear();
        Hud.AutoClubSelection(false);
        rig.Frames(120);
        Assert.False(Strip.SceneObject.ActiveSelf);
        Assert.Null(rig.ann.CurrentClub);

        // One club in the bag lets the waiting sequence go on, without a second call of
        // AutoClubSelection.
        rig.ann.Deck.golfBag[Iron] = new GearPiece(Iron * 100 + 1, 0, 1);
        Assert.True(RunSequence(out bool shown));
        Assert.True(shown);
    }
}
