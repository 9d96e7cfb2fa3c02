/*
 * Checks how GameState.UpdateMatchResult turns the players' turn counts, holes and stars into a
 * MatchResult, and what follows from it: log lines, the bot's win ratio and the developer record.
 * Most tests fill both players through Round, call UpdateMatchResult with the number of turns
 * played in all, then read State.MatchResult. The tutorial step, room, local player, model and win
 * ratio are shared between tests and must be set before the call; Dispose restores or clears them.
 */
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// The match's outcome on the client: holed first wins, both holed go by stars, the waiting rule for
/// an unfinished round, the tutorial's rule, forfeits, and a duel whose room lost the opponent.
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class MatchResultTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly BallRig rig = new(players: 2);
    private readonly FtueManager.Step step = FtueManager.step;
    private readonly double winRatio = AdaptRobot.winRatio;
    private GameState State => rig.gameState;
    private PlayerState First => State.playerStates[0];
    private PlayerState Second => State.playerStates[1];

    public MatchResultTests()
    {
        FtueManager.step = FtueManager.Step.Finished;
        First.PlayerId = 7;
        Second.PlayerId = 8;
    }

    public void Dispose()
    {
        FtueManager.step = step;
        AdaptRobot.winRatio = winRatio;
        RoomState.Get().CurrentRoomId = null;
        RoomState.Get().PlayersNum = 0;
        Player.Get().playerID = 0;
        Model.instance = null;
        host.Dispose();
    }

    /// <summary>Both played turnsEach turns (a round is two turns), with these holes and stars.</summary>
    private void Round(int turnsEach, bool firstHoled, bool secondHoled, int firstStars = 0, int secondStars = 0)
    {
        // turnsEach has to agree with the turn later passed to UpdateMatchResult: 1 each goes with
        // turn 2, and 2 each with turn 4. Otherwise the waiting rule can come into play.
        First.NumPlayedTurns = Second.NumPlayedTurns = turnsEach;
        First.IsInTheHole = firstHoled;
        Second.IsInTheHole = secondHoled;
        First.shortTermGoalsPoints = firstStars;
        Second.shortTermGoalsPoints = secondStars;
    }

    /// <summary>
    /// Stars count when both balls are holed: 3 against 1 wins for the first. With one ball holed
    /// they are ignored, so the first wins with 0 against 5. With none holed, 3 against 1 leaves
    /// the match undecided.
    /// </summary>
    [Theory]
    // holed, stars -> winner index (-1 none), draw, both in hole, line logged
    [InlineData(true, true, 3, 1, 0, false, true, null)]
    [InlineData(true, true, 1, 3, 1, false, true, null)]
    [InlineData(true, true, 2, 2, -1, true, true, "It's draw")]
    [InlineData(true, false, 0, 5, 0, false, false, "Winner: Golf.PlayerState")]
    [InlineData(false, true, 4, 0, 1, false, false, "Winner: Golf.PlayerState")]
    [InlineData(false, false, 3, 1, -1, false, false, null)]
    public void A_finished_round_is_decided_by_the_holes_then_the_stars(
        bool firstHoled, bool secondHoled, int firstStars, int secondStars, int winner, bool draw, bool bothInHole, string? line)
    {
        Round(1, firstHoled, secondHoled, firstStars, secondStars);
        using var log = new LogCapture();
        State.UpdateMatchResult(turn: 2);

        MatchResult result = State.MatchResult;
        Assert.Equal(winner < 0 ? null : State.playerStates[winner], result.winnerPlayer);
        Assert.Equal(winner < 0 ? null : State.playerStates[1 - winner], result.loserPlayer);
        Assert.Equal((draw, bothInHole, false), (result.isDraw, result.isBothPlayersInHole, result.isForfeited));
        Assert.Equal(draw || winner >= 0, result.IsDecided);
        if (line is not null) Assert.Contains(log.Entries, entry => entry.Message == line);
    }

    [Fact]
    public void A_round_whose_turns_do_not_add_up_waits_for_the_missing_move()
    {
        First.NumPlayedTurns = 2;
        Second.NumPlayedTurns = 1;
        First.IsInTheHole = true;
        using var log = new LogCapture();
        // At turn 2 a player is expected to have played 1 turn. The first has played 2, so the
        // holed ball does not win yet.
        State.UpdateMatchResult(turn: 2);

        Assert.False(State.MatchResult.IsDecided);
        Assert.Contains(log.Entries, entry => entry.Message == "Plr 7 played 2 (!=1) turns, waiting for his move");

        // The second ball holed: no waiting, the holes decide.
        Second.IsInTheHole = true;
        // The turn counts still disagree, 2 against 1, but both balls are holed and no stars were
        // set, which makes a draw.
        State.UpdateMatchResult(turn: 2);
        Assert.True(State.MatchResult.isDraw);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void In_the_tutorial_without_an_opponent_a_holed_ball_wins_and_nothing_else_decides(bool holed, bool decided)
    {
        FtueManager.step = FtueManager.Step.FirstShot;
        First.IsInTheHole = holed;
        State.UpdateMatchResult(turn: 5);

        Assert.Equal(decided, State.MatchResult.IsDecided);
        Assert.Equal(holed ? First : null, State.MatchResult.winnerPlayer);
        Assert.False(State.MatchResult.isDraw);
    }

    [Fact]
    public void The_local_player_s_forfeit_gives_the_opponent_the_match()
    {
        // With the local index moved to 1, the second player is the one who forfeits; a rule that
        // assumed index 0 would name the wrong winner.
        State.localPlayerIndex = 1;
        State.LocalPlayerForfeited();
        Assert.Equal((First, Second, true, false), (State.MatchResult.winnerPlayer, State.MatchResult.loserPlayer, State.MatchResult.isForfeited, State.MatchResult.isDraw));
    }

    /// <summary>
    /// No ball is holed in these rounds, so a winner can come from the room alone. One player
    /// listed gives the local player the win; no room gives it to the opponent even with two
    /// listed; a room with two listed leaves the match open.
    /// </summary>
    [Theory]
    // in a room, players listed -> local wins, forfeited; decided by the round otherwise
    [InlineData(true, 1, true, true)]
    [InlineData(false, 2, false, true)]
    [InlineData(true, 2, null, false)]
    public void A_duel_that_lost_its_opponent_is_a_forfeit_and_one_that_lost_its_room_is_this_client_s(bool inRoom, int players, bool? localWins, bool forfeited)
    {
        State.isMultiplayer = true;
        RoomState.Get().CurrentRoomId = inRoom ? 4 : null;
        RoomState.Get().PlayersNum = players;
        Round(1, false, false);
        State.UpdateMatchResult(turn: 2);

        MatchResult result = State.MatchResult;
        Assert.Equal(forfeited, result.isForfeited);
        Assert.Equal(localWins switch { true => First, false => Second, null => null }, result.winnerPlayer);
    }

    /// <summary>
    /// The ratio starts at 0.5 with adaptMemory 0.6. The expected values fit old times 0.6 plus
    /// outcome times 0.4: a win gives 0.3 + 0.4 = 0.7, a loss 0.3 + 0 = 0.3.
    /// </summary>
    [Theory]
    // local player, served duel, players left in the room, holes and stars -> ratio after 0.5
    [InlineData(7, true, 2, true, false, 0, 0, 0.7f)] // won
    [InlineData(8, true, 2, true, false, 0, 0, 0.3f)] // lost
    [InlineData(7, true, 2, true, true, 1, 1, 0.5f)] // a draw
    [InlineData(7, true, 1, false, false, 0, 0, 0.5f)] // the opponent left: a forfeit
    [InlineData(7, false, 2, true, false, 0, 0, 0.5f)] // offline
    public void A_duel_s_winner_moves_the_bot_s_remembered_win_ratio_and_nothing_else_does(
        long localId, bool served, int playersInRoom, bool firstHoled, bool secondHoled, int firstStars, int secondStars, float after)
    {
        State.isMultiplayer = served;
        RoomState.Get().CurrentRoomId = served ? 4 : null;
        RoomState.Get().PlayersNum = playersInRoom;
        // First has id 7 and Second 8, so the id set here decides whether the same holed ball
        // counts as won or lost.
        Player.Get().playerID = localId;
        Model.instance = new Model { adaptMemory = 0.6 };
        AdaptRobot.winRatio = 0.5;
        Round(1, firstHoled, secondHoled, firstStars, secondStars);
        State.UpdateMatchResult(turn: 2);
        // Makes sure the rows that keep 0.5 do so after a decided match, not because no result
        // came.
        Assert.True(State.MatchResult.IsDecided);
        Assert.Equal(after, AdaptRobot.winRatio, 4);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void The_developer_record_is_built_only_with_the_switch_on_and_no_bot(bool saveStats, bool bot, bool built)
    {
        State.saveStats = saveStats;
        Second.isRobot = bot;
        Round(2, true, false, 1, 2);
        State.UpdateMatchResult(turn: 4);

        Assert.Equal(built, State.lastDevMatchStats is not null);
        if (!built) return;
        var parameters = (Dictionary<string, object>)State.lastDevMatchStats!["params"];
        // The casts unbox, so the stored values must really be int and double. The 1.5 equals the
        // mean of 1 and 2 stars, and hitNum equals the 2 turns each player took.
        Assert.Equal((-1, 1.5, 2), ((int)parameters["result"], (double)parameters["stars"], (int)parameters["hitNum"]));
    }
}
