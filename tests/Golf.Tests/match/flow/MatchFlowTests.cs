namespace Golf.Tests;

/// <summary>The rounds of a match with the turn steps that end at once: order of play, the turn count, turns without a ball, the forfeit.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class MatchFlowTests : IDisposable
{
    private readonly MatchRig rig = new(profileId: 0);
    private readonly List<int> turnsOf = [];
    private int turnEnds;

    public MatchFlowTests()
    {
        rig.events.newTurnEvent.AddListener(() => turnsOf.Add(rig.game.currentPlayerIndex));
        rig.events.endTurnEvent.AddListener(() => turnEnds++);
        rig.game.numRobots = 0;
        // Each first turn opens the ball picker, which the time running out closes: without a start
        // location no ball is spawned, so every turn goes on without one.
        rig.game.moveTimeInSeconds = 0.05f;
    }

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData(FtueManager.Step.None, new[] { 0, 1, 0, 1, 0, 1 })]
    [InlineData(FtueManager.Step.FirstShot, new[] { 0, 0, 0 })]
    public void Rounds_start_with_index_0_and_the_turn_count_grows_by_two_per_round_also_without_an_opponent(FtueManager.Step step, int[] order)
    {
        FtueManager.step = step;
        GameState.StartGame(null);
        int rounds = 0;
        while (turnsOf.Count < order.Length + 1 && rounds++ < 2000) rig.host.Step(1d / 60d);

        Assert.Contains("Starting match", rig.logged);
        Assert.Equal(order, turnsOf.Take(order.Length));
        Assert.Equal(6, rig.game.turn); // read as the fourth round's first turn starts: three rounds of two
        Assert.Equal(3, rig.game.playerStates[0].NumPlayedTurns);
        Assert.False(rig.game.IsResultDecided);
    }

    [Fact]
    public void A_rejoin_left_from_another_match_whose_player_on_turn_plays_in_neither_seat_is_dropped_and_the_rounds_are_played()
    {
        // Skipping every seat until that player's turn would spin the rounds within one frame for ever.
        RoomState.Get().Rejoin = new Com.Quillmoor.Plume.Golf.Messages.RejoinMatch { CurrentPlrId = 12345, RoomId = 2, RoomLevelId = 1 };
        GameState.StartGame(null);
        rig.host.Step(1d / 60d);
        Assert.Null(rig.game.rejoin);
        Assert.Null(RoomState.Get().Rejoin);

        for (int frames = 0; turnsOf.Count < 3 && frames < 600; frames++) rig.host.Step(1d / 60d);
        Assert.Equal([0, 1, 0], turnsOf.Take(3));
        Assert.Equal(2, rig.game.turn);
    }

    [Fact]
    public void A_player_without_a_ball_skips_the_actions_and_goes_to_the_end_of_turn_handlers()
    {
        GameState.StartGame(null);
        rig.host.Step(1d / 60d);
        Assert.Equal([0], turnsOf);
        var offered = new TestAction(rig.game.playerStates[0]);
        GameState.StartPlayerAction(offered);

        Assert.False(offered.IsAccepted);
        rig.Frames(20);
        Assert.Contains("Player 0 turn begins", rig.logged);
        Assert.Equal(1, turnEnds);
        Assert.Equal(1, rig.game.playerStates[0].NumPlayedTurns);
        Assert.Equal([0, 1], turnsOf);
    }

    [Fact]
    public void A_forfeit_records_the_opponents_win_and_stops_every_job_of_the_match()
    {
        GameState.StartGame(null);
        rig.Frames(2);
        rig.game.ForceStop();
        rig.host.Step(1d / 60d);

        MatchResult result = rig.game.matchResult!;
        Assert.True(result.isForfeited);
        Assert.Same(rig.game.playerStates[1], result.winnerPlayer);
        Assert.Same(rig.game.playerStates[0], result.loserPlayer);
        Assert.True(rig.game.job.IsFinished);
        rig.Frames(60);
        Assert.Equal([0], turnsOf);
        Assert.Equal(0, turnEnds);
    }

    [Fact]
    public void A_holed_ball_of_the_first_player_is_decided_after_the_second_has_played_and_ends_the_flow()
    {
        GameState.StartGame(null);
        rig.host.Step(1d / 60d);
        rig.game.playerStates[0].IsInTheHole = true;
        rig.Frames(60);

        Assert.Equal([0, 1], turnsOf);
        Assert.Same(rig.game.playerStates[0], rig.game.matchResult!.winnerPlayer);
        Assert.True(rig.game.job.IsFinished);
        Assert.Contains("Turn has ended.", rig.logged);
    }
}
