/*
 * Tests how a local turn, run by DoPlayerActionsGameJob, accepts, runs and closes the actions
 * offered through GameState.StartPlayerAction. TestAction is an action whose length the test
 * controls: its script parks on a wait job until Done or an interruption finishes it. The
 * constructor gives player 0 a ball and the turn, starts the clock and adds the turn as a side
 * job, so that stepping the rig runs it. An accepted action begins only in a later frame, so the
 * frames stepped around an offer decide which phase of the turn it meets.
 */
namespace Golf.Tests;

/// <summary>
/// An action of the tests: waits until <see cref="Done"/>, records its begin and interruption, may end
/// the turn, and may offer a successor from the last step of its script.
/// </summary>
internal sealed class TestAction : PlayerAction
{
    public readonly WaitGameJob wait = new();
    public bool ending;
    public PlayerAction? successor;
    public int interruptions;

    public TestAction(PlayerState player) : base(player) { }

    /// <summary>
    /// Read from a field, so a test can still change the answer after the action was offered.
    /// </summary>
    public override bool IsEndingAction => ending;

    protected override IEnumerable<GameJob> Flow()
    {
        yield return wait;
        // The offer is made while this action is still the running one; the turn accepts it
        // because the script has no further step.
        if (successor is not null) GameState.StartPlayerAction(successor);
    }

    protected override void OnInterrupted()
    {
        interruptions++;
        // Without this the script would stay parked on a wait that nobody finishes.
        wait.Finish();
    }

    public void Done() => wait.Finish();
}

/// <summary>The local turn's acceptance rule, its end and its time-out.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class PlayerActionTests : IDisposable
{
    private readonly MatchRig rig = new(profileId: 0);
    private readonly PlayerState player;
    private readonly DoPlayerActionsGameJob turn = new();

    public PlayerActionTests()
    {
        player = new PlayerState(0) { DisplayName = "Ann" };
        rig.game.playerStates.Add(player);
        rig.game.playerStates.Add(new PlayerState(1) { DisplayName = "Bob" });
        MatchRig.GiveBall(player);
        rig.game.currentPlayerIndex = 0;
        rig.game.StartCountingTime();
        GameState.AddSideJob(new ComposedGameJob(() => [turn])); // as the match flow runs it
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// No frame passes in here, so the returned action is queued or refused but has not begun;
    /// IsAccepted tells which.
    /// </summary>
    private TestAction Offer()
    {
        var action = new TestAction(player);
        GameState.StartPlayerAction(action);
        return action;
    }

    // Past the turn's first tenth of a second: the turn parks on its wait.
    private void Parked() => rig.Frames(10);

    [Fact]
    public void An_action_queued_and_not_begun_is_replaced_by_the_next_offer_and_only_that_one_runs()
    {
        rig.host.Step(1d / 60d); // the turn has begun: its first tenth of a second
        TestAction first = Offer(), second = Offer();
        Assert.True(first.IsAccepted && second.IsAccepted);
        // Ten frames are about 0.17 s, enough to pass the turn's opening tenth of a second and
        // begin the queued action.
        rig.Frames(10);

        // Acceptance is no promise to run: the first action was accepted and then replaced.
        Assert.False(first.HasBegun);
        Assert.True(second.HasBegun);
        Assert.Same(second, turn.currentAction);
    }

    [Fact]
    public void An_offer_while_an_action_runs_is_refused_and_a_finished_non_ending_action_returns_to_waiting()
    {
        Parked();
        TestAction running = Offer();
        rig.host.Step(1d / 60d);
        Assert.True(running.IsRunning);

        TestAction late = Offer();
        Assert.False(late.IsAccepted);
        running.Done();
        rig.Frames(3);
        Assert.True(running.hasFinalized);
        Assert.False(turn.IsFinished);
        // The turn is back on its wait, which only a new accepted offer can show.
        Assert.True(Offer().IsAccepted);
    }

    [Fact]
    public void An_action_hands_over_to_its_successor_from_its_last_step_which_begins_after_the_balls_rest()
    {
        Parked();
        TestAction pull = Offer();
        var pendulum = new TestAction(player) { ending = true };
        // Set after the offer but before Done, in time because the script reads it only once its
        // wait is over.
        pull.successor = pendulum;
        rig.host.Step(1d / 60d);
        pull.Done();
        // In this one frame the first script resumes, offers the successor and ends; the successor
        // stays queued.
        rig.host.Step(1d / 60d);

        Assert.True(pull.IsFinished);
        Assert.True(pendulum.IsAccepted);
        Assert.False(pendulum.HasBegun);
        rig.Frames(2);
        Assert.True(pendulum.IsRunning);
        pendulum.Done();
        rig.Frames(3);
        Assert.True(turn.IsFinished || turn.hasFinalized);
        Assert.Contains("Action has ended player's turn", rig.logged);
        Assert.False(GameState.IsCountingTime);
    }

    [Fact]
    public void An_action_interrupted_before_it_began_is_not_marked_and_its_hook_does_not_run()
    {
        rig.host.Step(1d / 60d);
        TestAction queued = Offer();
        Assert.True(queued.IsAccepted);
        // The interruption comes within the opening tenth of a second, while the action is still
        // queued.
        queued.Interrupt();
        Assert.False(queued.IsInterrupted);
        Assert.Equal(0, queued.interruptions);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void When_the_time_runs_out_the_running_action_is_interrupted_and_the_turn_ends_whatever_the_action_says(bool ending, bool withAction)
    {
        // The constructor started a 30 s clock, so the limit is shortened and the clock started
        // again. The action is running by frame 11 (0.18 s), and the 40 frames that follow carry
        // the turn past 0.5 s.
        rig.game.moveTimeInSeconds = 0.5f;
        rig.game.StartCountingTime();
        Parked();
        TestAction? action = null;
        if (withAction)
        {
            action = Offer();
            action.ending = ending;
            rig.host.Step(1d / 60d);
        }
        rig.Frames(40);

        if (action is not null)
        {
            Assert.True(action.IsInterrupted);
            Assert.Equal(1, action.interruptions);
        }
        // Holds for a non-ending action and for no action at all, so the time-out does not ask
        // IsEndingAction.
        Assert.True(turn.hasFinalized);
        Assert.Equal(0f, GameState.MoveTimeLeft);
    }

    [Fact]
    public void The_turn_stops_when_the_room_of_a_server_match_has_no_opponent()
    {
        rig.game.isMultiplayer = true;
        MatchRig.InRoom(1, players: 1);
        Parked();
        TestAction action = Offer();
        rig.Frames(3);
        Assert.True(turn.hasFinalized);
        Assert.False(action.hasFinalized); // stopped, not finalized
    }

    [Fact]
    public void A_turn_abandoned_by_a_forfeit_takes_no_action_of_the_next_match()
    {
        Parked();
        rig.game.ForceStop();
        rig.host.Step(1d / 60d);
        Assert.False(turn.hasFinalized);

        // A fresh job stands in for the next match, so the refusal must come from the abandoned
        // turn itself and not from a missing match.
        rig.game.job = new ParallelGameJob();
        TestAction next = Offer();
        Assert.False(next.IsAccepted);
        Assert.Null(turn.nextAction);
    }
}
