/*
 * Drives one player through losing and reviving a ball and through starting and ending turns,
 * checking both its own state and the snapshots sent. The constructor puts a ball on a green floor
 * and takes the player from that ball, so outcomes raised on the ball reach the player under test.
 * Tests then raise BallLost or call BeginTurn, EndTurn and ReviveLostBall, and count what the rig
 * recorded as sent. A pending rejoin is kept in the shared room state, so Dispose clears it.
 */
using System.Numerics;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>A participant's turn bookkeeping: lost and revived balls, the turn's start and end and their announcements.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class PlayerStateTests : IDisposable
{
    /// <summary>
    /// One radius above zero, so the ball's centre is where it rests on the floor.
    /// </summary>
    private static readonly Vector3 Start = new(0f, BallRig.Radius, 0f);

    private readonly HeadlessHost host = new();
    private readonly BallRig rig = new(players: 2);
    private readonly BallMovementControl ball;
    private readonly PlayerState player;

    public PlayerStateTests()
    {
        BallRig.Floor("green", BallRig.Terrain(EGearType.Putter));
        ball = rig.Ball(Start);
        player = ball.Player!;
        host.Step();
    }

    public void Dispose()
    {
        RoomState.Get().Rejoin = null;
        host.Dispose();
    }

    /// <summary>
    /// With no stars the count stays at 0 and no point change is sent; with 2 it drops to 1 and one
    /// change goes out.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(2, 1, 1)]
    public void A_lost_ball_is_mirrored_and_costs_a_star_only_to_a_player_who_has_one(int stars, int starsAfter, int pointChanges)
    {
        player.shortTermGoalsPoints = stars;
        ball.BallLost();

        Assert.True(player.IsBallLost);
        Assert.Equal(0, Assert.Single(rig.Sent<BallLostReplicationSnapshot>()).playerIndex);
        Assert.Equal(starsAfter, player.shortTermGoalsPoints);
        Assert.Equal(pointChanges, rig.Sent<GameState.UpdatePointsReplicationSnapshot>().Count);
    }

    [Fact]
    public void A_lost_ball_keeps_its_last_safe_location_until_revived_there()
    {
        ball.BallLost();
        // The ball is moved, a new location is offered and a turn is played. None of these may
        // overwrite the safe location while the ball is lost, or it would be revived in the wrong
        // place.
        ball.TeleportTo(new Vector3(5f, 1f, 5f));
        player.SaveSafeBallLocation(new Vector3(3f, 0f, 3f));
        player.BeginTurn();
        // EndTurn hands its work out as a sequence of jobs; walking it to the end lets what
        // happens between them run.
        foreach (GameJob _ in player.EndTurn()) { }
        Assert.Equal(Start, player.SafeBallLocation);

        player.ReviveLostBall();
        Assert.False(player.IsBallLost);
        Assert.Equal(Start, ball.BallPhysics!.Location);
        Assert.Equal(0, Assert.Single(rig.Sent<BallRevivedReplicationSnapshot>()).playerIndex);
        // Once the ball is revived, saving a safe location works again.
        player.SaveSafeBallLocation(new Vector3(3f, 0f, 3f));
        Assert.Equal(new Vector3(3f, 0f, 3f), player.SafeBallLocation);
    }

    [Fact]
    public void A_turn_ended_before_the_first_hit_switches_the_ball_off_calmed_and_the_next_turn_switches_it_on()
    {
        player.BeginTurn();
        foreach (GameJob _ in player.EndTurn()) { }
        Assert.False(ball.BallPhysics!.state.enabled);
        player.BeginTurn();
        Assert.True(ball.BallPhysics.state.enabled);

        // The pairs are the first start, the end and the second start; only the switch-off asks
        // for calming.
        Assert.Equal([(true, false), (false, true), (true, false)],
            rig.Sent<BallMovementControl.RepSetBallEnabled>().Select(s => (s.enabled, s.calmDown)));
        Assert.Single(rig.Sent<EndTurnReplicationSnapshot>());
        // Two turns were begun but one was ended, and the count is 1, so the turn under way is not
        // counted yet.
        Assert.Equal(1, player.NumPlayedTurns);
    }

    /// <summary>
    /// With no rejoin pending the start is announced. With one, it is announced only if the server
    /// still waits for that same player's turn to start. The record speaks from the local human's
    /// side, so the bot is its opponent: WaitingForOpponentTurnStart announces for the bot and not
    /// for the human, and WaitingForMyTurnStart the other way round.
    /// </summary>
    [Theory]
    [InlineData(false, null, 1)]
    [InlineData(true, null, 1)]
    [InlineData(false, RejoinMatch.Types.PlayerState.WaitingForMyTurnStart, 1)]
    [InlineData(false, RejoinMatch.Types.PlayerState.WaitingForMyTurnEnd, 0)]
    [InlineData(false, RejoinMatch.Types.PlayerState.WaitingForOpponentTurnStart, 0)]
    [InlineData(true, RejoinMatch.Types.PlayerState.WaitingForOpponentTurnStart, 1)]
    [InlineData(true, RejoinMatch.Types.PlayerState.WaitingForMyTurnStart, 0)]
    public void A_server_participants_turn_start_is_announced_unless_a_pending_rejoin_says_the_server_counts_it_begun(
        bool bot, RejoinMatch.Types.PlayerState? rejoinState, int announced)
    {
        player.isMultiPlayer = true;
        player.isRobot = bot;
        // A null state means no rejoin is pending at all, not a rejoin with a default state.
        RoomState.Get().Rejoin = rejoinState is { } state ? new RejoinMatch { CurrentPlrState = state } : null;
        player.BeginTurn();
        Assert.Equal(announced, rig.Sent<BeginTurnReplicationSnapshot>().Count);
    }

    [Fact]
    public void Each_player_of_the_match_has_the_other_as_opponent()
    {
        PlayerState other = rig.gameState.playerStates[1];
        Assert.Same(other, player.Opponent);
        Assert.Same(player, other.Opponent);
    }
}
