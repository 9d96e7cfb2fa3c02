/*
 * Plays a finished duel through the summary window and checks its outcome, trophies, coins, chest,
 * queued popups and the messages it sends. A test prepares the room with LoggedIn, sets the match
 * result with Result and only then calls Open, because the window takes its outcome from them as
 * it opens. The server's end of the round is either stored in RoomState before opening or handed
 * to OnEndRound later; Play then runs frames until the animation is done. Outgoing messages go
 * through the static MatchResultWindow.notify, which is pointed at a list here. Dispose restores
 * it and clears the shared room, chest, player and queue state.
 */
using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;
using Google.Protobuf;

namespace Golf.Tests;

/// <summary>
/// The duel's summary from its template: the outcome per panel and its time, the forfeit entries,
/// the server's end of the round with its chest or lost chest, the pot's flow, the fallback, the
/// popups a profile makes due, and what closing sends.
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class MatchResultWindowTests : IDisposable
{
    /// <summary>
    /// The ids tie the room's players to the entries of the end message; LoggedIn makes this one
    /// the local player.
    /// </summary>
    private const long Me = 5;
    private const long Them = 9;

    private readonly UiStage ui = new();
    private readonly GameState game;
    private readonly PlayerState local = new(0) { DisplayName = "Ann" };
    private readonly PlayerState other = new(1) { DisplayName = "Bob", isReplicant = true };
    /// <summary>
    /// Collects what the window would send to the server, so tests can assert on the messages by
    /// type.
    /// </summary>
    private readonly List<IMessage> notified = [];

    public MatchResultWindowTests()
    {
        // The model is parsed anew for each test, and LoggedIn then overwrites the numbers of
        // arena 1 that the expectations are worked out from.
        Model.ParseJson(ContentFolder.ReadAllText("config/model.json"));
        game = new SceneObject("match").AddComponent<GameState>();
        game.playerStates.Add(local);
        game.playerStates.Add(other);
        MatchResultWindow.notify = notified.Add;
        FtueManager.step = FtueManager.Step.None;
    }

    public void Dispose()
    {
        // The delegate is static: left as it was, later tests would send their messages into this
        // test's list.
        MatchResultWindow.notify = static message => ConnectionHandler.Get().SendNotification(message);
        RoomState room = RoomState.Get();
        (room.endRoundMessage, room.lastRoomInfo, room.previousRoomInfo, room.CurrentRoomId) = (null, null, null, null);
        ChestsManager.Get().lostChest = null;
        ChestsManager.Get().postDuelReward = null;
        Player.Get().playerID = 0;
        UIQueue.Get().elements.Clear();
        ui.Dispose();
    }

    /// <summary>A server match in arena 1 (fee 100, win 10, loss 10, at most 300) with the room as it stood.</summary>
    private void LoggedIn(double myTrophies = 100, double theirTrophies = 100)
    {
        // The test without a server skips this method and expects loggedIn to be false.
        Player.Get().playerID = Me;
        game.isMultiplayer = true;
        RoomModel arena = Model.Get().GetRoomModel(1);
        (arena.entryFee, arena.winTrophies, arena.lossTrophies, arena.maxTrophies) = (100, 10, 10, 300);
        var info = new RoomInfoResponse { RoomId = 1 };
        // The opponent is listed first, so the window has to find the players by id and not by
        // their place in the list.
        info.Players.Add(new RoomPlayerMessage { Id = Them, Name = "Bob", Trophies = theirTrophies });
        info.Players.Add(new RoomPlayerMessage { Id = Me, Name = "Ann", Trophies = myTrophies });
        RoomState room = RoomState.Get();
        (room.lastRoomInfo, room.previousRoomInfo, room.CurrentRoomId) = (info, info, 1);
    }

    /// <summary>
    /// The loser is worked out from the winner; with no winner both stay null, which serves for a
    /// draw and for a match without a result.
    /// </summary>
    private void Result(PlayerState? winner, bool draw = false, bool bothHoled = false, bool forfeit = false) =>
        game.matchResult = new MatchResult
        {
            winnerPlayer = winner, loserPlayer = winner is null ? null : ReferenceEquals(winner, local) ? other : local,
            isDraw = draw, isBothPlayersInHole = bothHoled, isForfeited = forfeit,
        };

    /// <summary>
    /// The trophies are fixed at 110 (+10) for the local player and 90 (-10) for the opponent
    /// whoever wins, so a test about trophies must build its own message. The opponent counts as
    /// winner only with iWin false and a reward above zero: End(0, 0, false) has no winner.
    /// </summary>
    private static EndRoundMessage End(int myReward, int theirReward, bool iWin, params string[] myItems)
    {
        var end = new EndRoundMessage();
        var mine = new RoundWinnerMessage { PlayerId = Me, IsWinner = iWin, Reward = myReward, Trophies = 110, TrophiesDelta = 10 };
        mine.RewardItems.AddRange(myItems);
        end.Winners.Add(mine);
        end.Winners.Add(new RoundWinnerMessage { PlayerId = Them, IsWinner = !iWin && theirReward > 0, Reward = theirReward, Trophies = 90, TrophiesDelta = -10 });
        return end;
    }

    private MatchResultWindow Open() => ui.Windows.Push<MatchResultWindow>();

    /// <summary>Frames until the result animation is done (the window updated each frame as the stack does).</summary>
    private void Play(MatchResultWindow window)
    {
        // The limit of 600 frames turns an animation that never ends into a failed assertion
        // instead of an endless loop.
        for (int i = 0; i < 600 && !window.animationDone; i++)
        {
            ui.Step();
            window.Update();
        }
        Assert.True(window.animationDone, "the result animation ended");
    }

    /// <summary>
    /// Both balls holed turns a win and a loss into the Gems pair with the longer time. A forfeit
    /// changes only the loser's panel, and the winner's stays Winner. With neither winner nor draw
    /// both panels are None and the time is 0.
    /// </summary>
    [Theory]
    // winner (0 local, 1 other, -1 none), draw, both holed, forfeit -> local, opponent, outcome time
    [InlineData(-1, true, true, false, EMatchResult.Draw, EMatchResult.Draw, 0.6f)]
    [InlineData(0, false, false, false, EMatchResult.Winner, EMatchResult.Loser, 1.5f)]
    [InlineData(0, false, true, false, EMatchResult.GemsWinner, EMatchResult.GemsLoser, 2.32f)]
    [InlineData(1, false, true, false, EMatchResult.GemsLoser, EMatchResult.GemsWinner, 2.32f)]
    [InlineData(1, false, false, true, EMatchResult.Forfeited, EMatchResult.Winner, 1.5f)]
    [InlineData(0, false, false, true, EMatchResult.Winner, EMatchResult.Forfeited, 1.5f)]
    [InlineData(-1, false, false, false, EMatchResult.None, EMatchResult.None, 0f)]
    public void The_outcome_of_each_panel_and_its_time_follow_the_match_result(int winner, bool draw, bool bothHoled, bool forfeit,
        EMatchResult mine, EMatchResult theirs, float time)
    {
        LoggedIn();
        Result(winner switch { 0 => local, 1 => other, _ => null }, draw, bothHoled, forfeit);
        MatchResultWindow window = Open();
        // The outcome is known right after opening, from the match result alone; the server's
        // message comes only afterwards.
        Assert.Equal((mine, theirs, time), (window.playerResult, window.opponentResult, window.playersAnimationTime));

        RoomState.Get().endRoundMessage = End(0, 0, winner == 0);
        window.OnEndRound(RoomState.Get().endRoundMessage!);
        Play(window);
        // Once played, the panels must show the same outcomes, so the end message may not change
        // them.
        Assert.Equal((mine, theirs), (window.connector!.playerInfo!.result, window.connector.opponentInfo!.result));
    }

    [Fact]
    public void A_local_forfeit_builds_both_entries_the_trophies_held_within_zero_and_the_arena_s_most_and_the_pot_to_the_opponent()
    {
        // The numbers are chosen to hit both limits. The local player has 5 and would lose 10, so
        // he stops at 0 with a change of -5; the opponent has 295 and would win 10, so he stops at
        // 300 with +5. The pot is two fees of 100.
        LoggedIn(myTrophies: 5, theirTrophies: 295);
        Result(other, forfeit: true);
        MatchResultWindow window = Open();

        // No end message has been given, so the window must have built these entries itself from
        // the room and the arena.
        Assert.Equal((false, 0, 0, -5), (window.playerRoundWinner!.IsWinner, window.playerRoundWinner.Reward, window.playerRoundWinner.Trophies, window.playerRoundWinner.TrophiesDelta));
        Assert.Equal((true, 200, 300, 5), (window.opponentRoundWinner!.IsWinner, window.opponentRoundWinner.Reward, window.opponentRoundWinner.Trophies, window.opponentRoundWinner.TrophiesDelta));
        Assert.Equal(200f, window.betAmount);
        SummaryPlayerInfo mine = window.connector!.playerInfo!, theirs = window.connector.opponentInfo!;
        Assert.Equal(("-5", "+5"), (mine.playerTrophiesAddText!.Value, theirs.playerTrophiesAddText!.Value));

        Play(window);
        Assert.Equal(("0", "300"), (mine.playerTrophiesText!.Value, theirs.playerTrophiesText!.Value));
        // After the animation the whole pot has moved: 0 for the one who forfeited, 200 for the
        // opponent and 0 left on the ribbon.
        Assert.Equal(("0", "200", "0"), (mine.playerCoinText!.Value, theirs.playerCoinText!.Value, window.connector.coinText!.Value));
    }

    /// <summary>
    /// For a change of zero the sign comes from the outcome: plus for a winner or a draw, minus for
    /// a loser. A change of -10 carries its own minus and must not get a second one.
    /// </summary>
    [Theory]
    [InlineData(true, 12, false, "+12")]
    [InlineData(false, 0, false, "-0")]
    [InlineData(false, -10, false, "-10")]
    [InlineData(true, 0, false, "+0")]
    [InlineData(false, 0, true, "+0")]
    public void The_trophy_change_is_written_with_its_sign_and_a_loser_who_lost_none_shows_minus_zero(bool winner, int delta, bool draw, string shown) =>
        Assert.Equal(shown, SummaryPlayerInfo.TrophyChange(winner, delta, draw));

    [Fact]
    public void After_a_draw_neither_panel_reads_as_a_loss_of_no_trophies()
    {
        LoggedIn();
        Result(null, draw: true);
        MatchResultWindow window = Open();
        // Built by hand because End always gives changes of +10 and -10. Both entries say IsWinner
        // false with a change of 0, which would read "-0" unless the window also takes the draw
        // into account.
        var end = new EndRoundMessage();
        end.Winners.Add(new RoundWinnerMessage { PlayerId = Me, IsWinner = false, Position = 1, Reward = 100, Trophies = 100, TrophiesDelta = 0 });
        end.Winners.Add(new RoundWinnerMessage { PlayerId = Them, IsWinner = false, Position = 1, Reward = 100, Trophies = 100, TrophiesDelta = 0 });
        window.OnEndRound(end);

        Assert.Equal(("+0", "+0"), (window.connector!.playerInfo!.playerTrophiesAddText!.Value, window.connector.opponentInfo!.playerTrophiesAddText!.Value));
    }

    [Theory]
    [InlineData(true, 13, null)]
    [InlineData(false, -1, 13)]
    public void A_winner_s_chest_goes_to_the_post_duel_reward_unless_the_slots_are_full_then_it_is_the_lost_chest(bool slotsFull, int lostChestId, int? rewardChest)
    {
        LoggedIn();
        Result(local);
        ChestsManager.Get().lostChest = slotsFull ? new Chest { Id = 13 } : null;
        // The item reads "id,flag", here "13,true" when the slots are full. The flag is put in
        // lower case because bool.ToString gives "True".
        RoomState.Get().endRoundMessage = End(200, 0, iWin: true, $"13,{slotsFull.ToString().ToLowerInvariant()}");
        MatchResultWindow window = Open();

        // The chest ends up in one place only: with full slots lostChestId is 13 and the reward
        // has no chest; otherwise lostChestId is -1, meaning none, and the reward holds chest 13.
        Assert.Equal(lostChestId, window.lostChestId);
        Assert.Equal(rewardChest, window.postDuelReward!.chest?.id);
        Assert.Equal((200, 0), (window.postDuelReward.gold, window.postDuelReward.stars));
        // The window and ChestsManager must share one reward object, not two equal ones.
        Assert.Same(window.postDuelReward, ChestsManager.Get().postDuelReward);
        Assert.Equal(slotsFull, window.connector!.openLostChestButton!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_draw_flows_the_pot_to_both_panels_counting_up_while_the_ribbon_counts_down()
    {
        LoggedIn();
        Result(null, draw: true);
        MatchResultWindow window = Open();
        window.OnEndRound(End(100, 100, iWin: false));
        Assert.Equal(200f, window.betAmount);

        // Each side is due 100 of the 200. At 0.5 both show 50 and the pot shows 200 - 50 - 50 =
        // 100.
        window.ShowCoins(0.5f);
        Assert.Equal((50, 50, 100), (window.playerCoinsShown, window.opponentCoinsShown, window.potShown));
        // Going back from 0.5 to 0.25 must give 150, so the amounts follow from the progress
        // passed in and aren't added up from call to call.
        window.ShowCoins(0.25f); // 25 each: the pot shows what is still to flow
        Assert.Equal("150", window.connector!.coinText!.Value);
        Play(window);
        Assert.Equal(("100", "100", "0"), (window.connector.playerInfo!.playerCoinText!.Value, window.connector.opponentInfo!.playerCoinText!.Value,
            window.connector.coinText.Value));
    }

    [Fact]
    public void Without_the_end_of_the_round_the_window_returns_to_the_main_screen_after_ten_seconds_and_closing_sends_nothing_of_a_chest_it_never_showed()
    {
        LoggedIn();
        Result(local);
        ui.Windows.Push<ScreenWindow>();
        MatchResultWindow window = Open();
        // After 540 frames the window must still be open; the 70 that follow make 610, just past
        // ten seconds at 60 frames a second.
        for (int i = 0; i < 9; i++)
        {
            ui.Step(60);
            window.Update();
        }
        Assert.Same(window, ui.Windows.Current);
        ui.Step(70);
        window.Update();

        Assert.DoesNotContain(window, ui.Windows.stateStack);
        Assert.Empty(notified);
        // The animation after the duel is queued even though the server's end never came.
        Assert.True(UIQueue.Get().Contains(UIQueueElementType.POST_DUEL_ANIMATION));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Closing_gives_up_a_lost_chest_it_showed_unless_it_was_opened_here(bool opened, bool discarded)
    {
        LoggedIn();
        Result(local);
        ChestsManager.Get().lostChest = new Chest { Id = 13 };
        RoomState.Get().endRoundMessage = End(200, 0, iWin: true, "13,true");
        // Pays for the chest in the case that buys it.
        Player.Get().hardCurrency = 100;
        MatchResultWindow window = Open();
        if (opened)
        {
            // The opened case goes from the ribbon's button to ChestPopup, whose buy button closes
            // that popup and opens ChestOpenWindow with the same chest 13.
            window.connector!.openLostChestButton!.onClick.Invoke();
            ChestPopup popup = Assert.IsType<ChestPopup>(ui.Windows.Current);
            popup.connector!.buyButton!.onClick.Invoke();
            Assert.DoesNotContain(popup, ui.Windows.stateStack);
            Assert.Equal(13, Assert.IsType<ChestOpenWindow>(ui.Windows.Current).chest!.Id);
            // The ribbon that read "slots full" now says the chest was taken.
            Assert.Equal("Chest opened!", window.connector.slotsFullText!.Value);
        }

        // The result window is closed by type because in the opened case ChestOpenWindow lies
        // above it, and a plain pop would take that one.
        ui.Windows.CloseLastOf<MatchResultWindow>();

        // Exactly one of the two messages goes out: OpenLostChest if the chest was bought,
        // DiscardLostChest if it was left.
        Assert.Equal(opened, notified.OfType<OpenLostChest>().Any());
        Assert.Equal(discarded, notified.OfType<DiscardLostChest>().Any());
        Assert.Null(RoomState.Get().endRoundMessage);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]  // a lost duel won no chest to learn on
    [InlineData(true, false, false)]  // the lesson was shown before
    public void Closing_a_won_duel_starts_the_due_chest_lesson(bool won, bool due, bool lesson)
    {
        TutorialManager registry = TutorialManager.Get();
        // Registers the lesson under id 3; an entry for 3 among the finished tutorials is what
        // makes it no longer due.
        registry.tutorialsByName[TutorialManager.chestTutorial] = 3;
        if (!due) registry.finishedTutorials[3] = 0;
        FtueManager.step = FtueManager.Step.ChestTutorial;
        LoggedIn();
        Result(won ? local : other);
        RoomState.Get().endRoundMessage = End(won ? 200 : 0, won ? 0 : 200, iWin: won);
        try
        {
            Open();
            ui.Windows.CloseLastOf<MatchResultWindow>();

            Assert.Equal(lesson, UIQueue.Get().Contains(UIQueueElementType.CHEST_TUTORIAL));
        }
        finally
        {
            // The registry is shared and Dispose doesn't touch it, so the test takes its own
            // entries out even when an assertion fails.
            registry.tutorialsByName.Remove(TutorialManager.chestTutorial);
            registry.finishedTutorials.Remove(3);
            FtueManager.step = FtueManager.Step.None;
        }
    }

    /// <summary>
    /// With thresholds 3, 10 and 25, 12 wins give 10 and 25 wins give 25, as an equal number
    /// counts. 2 wins lie below them all and give -1.
    /// </summary>
    [Theory]
    [InlineData(12, 10)]
    [InlineData(2, -1)]
    [InlineData(25, 25)]
    public void The_rate_us_threshold_is_the_largest_not_above_the_games_won(int gamesWon, int threshold) =>
        Assert.Equal(threshold, MatchResultWindow.RateUsThreshold([3, 10, 25], gamesWon));

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void The_change_name_popup_is_queued_only_at_exactly_two_duels(int duels, bool queued)
    {
        // A name change is left and the mark of a closed popup is removed, so only the number of
        // duels differs between the cases.
        Player.Get().changeNameLeft = 1;
        Settings.DeleteKey(MatchResultWindow.ChangeNameClosedKey);
        MatchResultWindow.QueuePopups(new PlayerProfileResponse { DuelsPlayed = duels }, won: false);
        Assert.Equal(queued, UIQueue.Get().Contains(UIQueueElementType.CHANGE_NAME));
        Assert.False(UIQueue.Get().Contains(UIQueueElementType.RATE_US));
    }

    [Fact]
    public void A_match_of_no_server_builds_both_entries_itself_and_continue_closes_the_window()
    {
        // LoggedIn is not called, so there is no room to read and no server message to wait for;
        // both entries must be there as soon as the window opens.
        Result(other);
        MatchResultWindow window = Open();
        Assert.False(window.loggedIn);
        Assert.Equal((false, true), (window.playerRoundWinner!.IsWinner, window.opponentRoundWinner!.IsWinner));
        Play(window);

        window.connector!.exitButton!.onClick.Invoke();
        // Unlike a server match, closing here queues no animation after the duel and sends
        // nothing.
        Assert.Empty(ui.Windows.stateStack);
        Assert.Empty(notified);
        Assert.False(UIQueue.Get().Contains(UIQueueElementType.POST_DUEL_ANIMATION));
    }
}
