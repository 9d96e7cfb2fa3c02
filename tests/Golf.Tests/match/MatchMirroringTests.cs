/*
 * Exercises both directions of match mirroring on one two-player rig. For incoming moments, Play
 * queues a snapshot and plays it at once, and the tests read the counters and lists kept by the
 * HUD window and the player states. For outgoing ones, the static GameState.Replicate methods or
 * OnBuffUsed are called, and the tests read what the rig has queued to send. The tutorial step is
 * static and affects whether callouts show, so the constructor sets it to Finished and Dispose
 * restores the earlier value.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// The turn's visible moments played back on the watching client: each snapshot reaches the match
/// controller's handler and the HUD does what the acting client's did; the buff bookkeeping and its
/// one report to the server.
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class MatchMirroringTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly BallRig rig = new(players: 2);
    private readonly MinigameWindow window;
    private readonly FtueManager.Step step = FtueManager.step;

    public MatchMirroringTests()
    {
        FtueManager.step = FtueManager.Step.Finished;
        rig.gameState.SceneObject.AddComponent<GlobalReplicationHandler>();
        window = new SceneObject("hud").AddComponent<MinigameWindow>();
        host.Step();
    }

    public void Dispose()
    {
        FtueManager.step = step;
        host.Dispose();
    }

    /// <summary>
    /// Playing up to float.MaxValue makes the snapshot due whatever its time stamp, so no clock has
    /// to advance before the effect can be checked.
    /// </summary>
    private static void Play(BaseReplicationSnapshot snapshot)
    {
        Replication.Enqueue(snapshot, senderPlayerId: 0);
        Replication.PlayDue(float.MaxValue);
    }

    [Fact]
    public void The_turn_s_hud_moments_are_shown_again_on_the_watching_client()
    {
        Play(new GameState.TurnInfoReplicationSnapshot { turnInfo = (int)ETurnInfoType.opponentGoesFirst, defaultBall = 2, predictCameraRotation = Quaternion.Identity });
        Play(new GameState.AutoClubSelectioReplicationSnapshot());
        Play(new GameState.SkipClubSelectionSnapshot { skipAlsoTunrCallout = true });
        Play(new GameState.GameParReplicationSnapshot());
        // The callout and the skip refresh the wind widget too; the wind animation adds one refresh.
        int windRefreshes = window.windIndicatorUpdates;
        Play(new GameState.UpdateWindAnimationSnapshot());

        Assert.Equal([ETurnInfoType.opponentGoesFirst], window.shownTurnInfos);
        Assert.Equal((1, false), (window.autoClubSelections, window.lastClubSelectionAfterWalker));
        Assert.Equal((1, true), (window.clubSelectionSkips, window.lastSkipAlsoTurnCallout));
        Assert.Equal(1, window.gameParsShown);
        Assert.Equal(windRefreshes + 1, window.windIndicatorUpdates);
    }

    [Fact]
    public void A_second_turn_callout_in_one_turn_shows_nothing()
    {
        Assert.True(window.ShowTurnAnimation(ETurnInfoType.yourTurn, 1, Quaternion.Identity));
        Assert.False(window.ShowTurnAnimation(ETurnInfoType.yourTurn, 1, Quaternion.Identity));
        // Clearing the flag opens the turn for another callout, so the next refusal comes from the
        // tutorial step alone. The list still ends with the one callout from the first call.
        window.turnAnimationShown = false;
        FtueManager.step = FtueManager.Step.FirstShot;
        Assert.False(window.ShowTurnAnimation(ETurnInfoType.yourTurn, 1, Quaternion.Identity));
        Assert.Equal([ETurnInfoType.yourTurn], window.shownTurnInfos);
    }

    [Fact]
    public void The_acting_client_sends_the_callout_with_its_default_ball_and_the_skip_only_while_it_owns_the_turn()
    {
        // The caller does not pass a ball, so the 3 found in the snapshot must have been read from
        // BallsManager.
        BallsManager.Get().defaultSelected = 3;
        GameState.ReplicateTurnInfo(ETurnInfoType.opponentTurn, Quaternion.Identity);
        GameState.ReplicateAutoClubSelection();
        // Without ownership the next two calls must queue nothing. The skip is called again once
        // ownership is back, with false this time, so the single snapshot found below can be told
        // apart from the suppressed one, which would carry true.
        Replication.HasFullOwnership = false;
        GameState.ReplicateSkipClubSelectionAnimation(true);
        GameState.ReplicateGamePar();
        Replication.HasFullOwnership = true;
        GameState.ReplicateSkipClubSelectionAnimation(false);

        GameState.TurnInfoReplicationSnapshot info = Assert.Single(rig.Sent<GameState.TurnInfoReplicationSnapshot>());
        Assert.Equal(((int)ETurnInfoType.opponentTurn, 3), (info.turnInfo, info.defaultBall));
        Assert.Single(rig.Sent<GameState.AutoClubSelectioReplicationSnapshot>());
        Assert.False(Assert.Single(rig.Sent<GameState.SkipClubSelectionSnapshot>()).skipAlsoTunrCallout);
        Assert.Empty(rig.Sent<GameState.GameParReplicationSnapshot>());
        BallsManager.Get().defaultSelected = 1;
    }

    /// <summary>
    /// The totals start at 2 and 1. New totals of 2 and 3 change the second alone, hence 0 and 1
    /// animations; 0 and 1 change the first alone, and the fall from 2 to 0 animates just as a rise
    /// does.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 0, 0)]
    [InlineData(2, 3, 0, 1)]
    [InlineData(0, 1, 1, 0)]
    public void A_points_snapshot_animates_only_the_panels_whose_total_changed(int first, int second, int firstAnimations, int secondAnimations)
    {
        PlayerState a = rig.gameState.playerStates[0], b = rig.gameState.playerStates[1];
        a.shortTermGoalsPoints = 2;
        b.shortTermGoalsPoints = 1;
        Play(new GameState.UpdatePointsReplicationSnapshot { playerPoints0 = first, playerPoints1 = second });

        Assert.Equal((first, second), (a.shortTermGoalsPoints, b.shortTermGoalsPoints));
        Assert.Equal((firstAnimations, secondAnimations), (a.playerInfo.starAnimationsStarted, b.playerInfo.starAnimationsStarted));
    }

    [Fact]
    public void A_mirrored_buff_use_spends_the_buff_and_closes_the_ball_picker_for_the_turn()
    {
        PlayerState player = rig.gameState.playerStates[0];
        player.ConsumablesInventory.Add("jump", 2);
        Play(new GameState.BuffUsedReplicationSnapshot { buffId = "jump" });
        Play(new GameState.ClickBufReplicationSnapshot { buffId = "walker" }); // no panel: nothing to show
        Play(new GameState.UseBuffReplicationSnapshot());

        Assert.Equal(1, player.ConsumablesInventory.Items.Single(item => item.id == "jump").quantity);
        Assert.True(player.BuffUsed);
        Assert.False(player.playerInfo.ballPickerInteractable);
    }

    /// <summary>
    /// The first row is the one that reports. Each of the others changes a single condition from
    /// it, so a bot, a replicant or a match that is no duel is enough to stop the report.
    /// </summary>
    [Theory]
    // bot, replicant, duel -> BuffUse sent
    [InlineData(false, false, true, 1)]
    [InlineData(true, false, true, 0)]
    [InlineData(false, true, true, 0)]
    [InlineData(false, false, false, 0)]
    public void A_buff_taking_effect_is_reported_once_for_the_local_human_in_a_duel_only(bool bot, bool replicant, bool duel, int reports)
    {
        PlayerState player = rig.gameState.playerStates[0];
        player.isRobot = bot;
        player.isReplicant = replicant;
        player.activeConsumableId = "windproof";
        player.ConsumablesInventory.Add("windproof", 1);
        rig.gameState.isMultiplayer = duel;
        // Has to be open before OnBuffUsed runs, since the report is seen through what it logs.
        using var log = new LogCapture();

        rig.gameState.OnBuffUsed();

        // Without a connection a send ends in one warning: the code table's or the connection's own.
        Assert.Equal(reports, log.Entries.Count(entry => entry.Message is ConnectionHandler.NotInitializedWarning or "No connection to the server: BuffUse is not sent"));
        // Not tied to the report: the mirrored snapshot, the spent item and the closed picker are
        // expected in all four cases, for a bot and a replicant too. The item stays in the
        // inventory with quantity 0.
        Assert.Equal("windproof", Assert.Single(rig.Sent<GameState.BuffUsedReplicationSnapshot>()).buffId);
        Assert.Equal(0, player.ConsumablesInventory.Items[0].quantity);
        Assert.False(player.playerInfo.ballPickerInteractable);
    }
}
