/*
 * Checks what the local server records for a player against what the game's own managers hold. A
 * test starts the server, then the client, which logs in; it acts through a manager, a raw
 * notification or the server's player service, and waits in client.Until for the outcome. It then
 * compares the game's side (Player, BallsManager, UnlocksManager) with the server's side, read
 * from a fresh reply, the records or the log. Some tests send a message to be refused first and
 * another after it, so that the later one's log line shows both were handled. The managers are
 * process-wide, so the tests share one collection and do not run side by side.
 */
using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;
using Golf.TestSupport;

namespace Golf.Server.Tests;

/// <summary>
/// The player's records kept by the local server and mirrored by the game over loopback: a new
/// player's wallet and balls, charges and grants checked against the records, the pushes after them,
/// the arena the trophies reach, and what survives a restart of the server.
/// </summary>
[Collection(StarPointsCollection.Name)]
public sealed class PlayerRecordsTests : IAsyncLifetime
{
    /// <summary>
    /// StartWith replaces this object, so a test must not hold on to it, or to anything taken from
    /// it, across that call.
    /// </summary>
    private PlayerRecordsClient client = new();

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync() => await client.DisposeAsync();

    /// <summary>
    /// Gives a test its own starting wallet. It has to be called before StartServer, because the
    /// old client is disposed here and a server started through it would go with it.
    /// </summary>
    private async Task StartWith(PlayerRecord wallet)
    {
        await client.DisposeAsync();
        client = new PlayerRecordsClient(wallet);
    }

    /// <summary>
    /// Puts a reply's values in the order of the expected tuples, so one assertion compares all
    /// four. The cast drops any fraction of the trophies.
    /// </summary>
    private static (int, int, int, int) Wallet(PlayerMessage m) => (m.Gold, m.HardCurrency, m.ChangeNameLeft, (int)m.Trophies);

    /// <summary>
    /// Looks for a part of a line, so a short text also matches longer lines: "selected ball 4" is
    /// found in the refusal of that ball too.
    /// </summary>
    private bool Logged(string text) => client.serverLog.Any(line => line.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void A_new_player_gets_the_starting_wallet_and_balls_and_only_the_login_reply_carries_the_auth_id()
    {
        client.StartServer();
        client.Start();
        var expected = (PlayerService.StartingCoins, PlayerService.StartingPearls, PlayerService.StartingNameChanges, 0);
        Assert.Equal(expected, (Player.Get().softCurrency, Player.Get().hardCurrency, Player.Get().changeNameLeft, (int)Player.Get().trophies));
        Assert.NotEmpty(client.Login.Player.AuthId);
        PlayerMessage asked = client.Ask();
        Assert.Equal(expected, Wallet(asked));
        Assert.Equal("", asked.AuthId);
        Assert.Equal((3, 2), (BallsManager.Get().GetAvailableBalls(2), BallsManager.Get().GetAvailableBalls(3))); // the configured initial balls
        Assert.Equal(1, UnlocksManager.Get().currentArenaId);
        Assert.Empty(client.Init.FinishedTutorials);
        // Whoever holds this id can log in as the player, as the restart test does with it, so it
        // must not reach the log.
        Assert.DoesNotContain(client.serverLog, line => line.Contains(client.Login.Player.AuthId, StringComparison.Ordinal));
    }

    [Fact]
    public void A_ball_pack_is_charged_when_its_pearls_are_held_and_refused_otherwise()
    {
        client.StartServer();
        client.Start();
        int pushes = 0;
        // Subscribed after the login, so filling the wallet at login is not counted and the
        // purchase alone must raise one change.
        Player.Get().OnChange += _ => pushes++;
        BallsManager.Get().BuyBallPack(1); // 5 feather balls for 10 pearls, of 25
        // Waits for both halves, 25 - 10 = 15 pearls and 3 + 5 = 8 balls, so the test does not go
        // on with only one of them applied.
        client.Until(() => Player.Get().hardCurrency == PlayerService.StartingPearls - 10 && BallsManager.Get().GetAvailableBalls(2) == 8, "the pack's stock and wallet came");
        Assert.Equal(1, pushes);

        BallsManager.Get().BuyBallPack(4); // 50 pearls: not held
        BallsManager.Get().BuyBallPack(99); // no such pack
        // The unknown pack was sent last, so its line means pack 4 was dealt with as well and can
        // be checked next without waiting.
        client.Until(() => Logged("unknown ball pack 99"), "the server refused the unknown pack");
        Assert.True(Logged("cannot pay 50 pearls for ball pack 4: refused"));
        Assert.Equal(PlayerService.StartingPearls - 10, client.Ask().HardCurrency);
        Assert.Equal((8, 2), (BallsManager.Get().GetAvailableBalls(2), BallsManager.Get().GetAvailableBalls(3)));
    }

    /// <summary>
    /// With 20 coins the first ask adds 100 and the second adds nothing, which leaves 120. With 21
    /// both are refused and the balance stays at 21.
    /// </summary>
    [Theory]
    [InlineData(20, 120)] // at the trigger: granted once, the second ask is refused
    [InlineData(21, 21)] // above it: refused
    public async Task The_coin_gift_is_granted_only_to_a_low_balance_once(int startingCoins, int coinsAfter)
    {
        await StartWith(new PlayerRecord(startingCoins, 0, 1, 1));
        client.StartServer();
        client.Start();
        client.Handler.SendNotification(new CoinRewardMsg());
        client.Handler.SendNotification(new CoinRewardMsg());
        // A granted and a refused gift both log this text, so two lines mean both notifications
        // were handled, whichever way they went.
        client.Until(() => client.serverLog.Count(line => line.Contains("coin gift", StringComparison.Ordinal)) == 2, "both gifts were heard");
        Assert.Equal(coinsAfter, client.Ask().Gold);
        Assert.Equal(coinsAfter, Player.Get().softCurrency);
    }

    [Fact]
    public async Task A_low_login_queues_one_gift_which_the_server_grants_when_it_is_given()
    {
        await StartWith(new PlayerRecord(20, 0, 1, 1));
        client.StartServer();
        client.Start();
        Assert.Single(UIQueue.Get().elements, e => e.priority == (int)UIQueueElementType.COIN_REWARD);
        // The action is run by hand, not by the queue, and the element stays in the list, which is
        // why the last assertion still finds one.
        UIQueue.Get().elements.Single().action();
        client.Until(() => Player.Get().softCurrency == 120, "the gift's coins came");
        // The popup told the server when it was made; the tap only flies the coins and closes it.
        var popup = Assert.IsType<CoinRewardPopup>(WindowManager.Get().Current);
        Assert.True(Player.Get().lowCoinsTriggered);
        popup.OnClose();
        Assert.Empty(WindowManager.Get().stateStack);
        // The flag stays set as long as the popup is open; closing the popup is what clears it.
        Assert.False(Player.Get().lowCoinsTriggered);
        Assert.Single(client.serverLog, line => line.Contains("coin gift", StringComparison.Ordinal));
        Assert.Single(UIQueue.Get().elements); // the gift's own record, 120 coins, queues no other
    }

    [Fact]
    public void The_trophies_open_the_arena_they_reach_and_the_game_hears_it_once()
    {
        client.StartServer();
        client.Start();
        UnlocksManager.ArenaIdFromSettings = 1;
        int unlocked = 0;
        UnlocksManager.Get().OnRoomUnlocked += () => unlocked++;
        ServerSession session = client.Server.Logins.SessionOf(client.PlayerId)!;
        // The change is made on the server through the player's session, so the game can learn of
        // it only from what the server sends.
        client.Server.Players.SetTrophies(session, 1, 299);
        client.Until(() => Player.Get().trophies == 299, "the trophies came");
        client.Server.Players.SetTrophies(session, 1, 310);
        client.Until(() => UnlocksManager.Get().currentArenaId == 2 && Player.Get().trophies == 310, "arena 2 opened");
        client.Server.Players.SetTrophies(session, 1, 100); // an opened arena stays open
        client.Until(() => Player.Get().trophies == 100, "the lower count came");
        // One event over three changes: the fall to 100 neither raises it again nor takes arena 2
        // back, while the trophies shown for arena 1 do follow the count down.
        Assert.Equal((1, 2, 100), (unlocked, UnlocksManager.Get().currentArenaId, UnlocksManager.Get().RoomTrophies(1)));
        // The current arena is already 2 here, yet IsLocked still says locked: the two are
        // separate answers, and code must not take one for the other.
        Assert.True(UnlocksManager.Get().IsLocked(2));
    }

    [Fact]
    public async Task Wallet_balls_arena_and_tutorial_records_survive_a_restart_of_the_server()
    {
        client.StartServer();
        client.Start();
        TutorialManager.FinishTutorial(TutorialManager.walkerTutorial); // two showings configured: one left
        TutorialManager.FinishTutorial(TutorialManager.mainStep12);
        BallsManager.Get().BuyBallPack(3);
        // The walker tutorial (id 4) was sent before mainStep12 (id 1), so the line for tutorial 1
        // shows that both were taken. The pack brings ball 3 from 2 to 7.
        client.Until(() => BallsManager.Get().GetAvailableBalls(3) == 7 && Logged("tutorial 1 uses left 0"), "the pack and the tutorials were taken");
        client.Server.Players.SetTrophies(client.Server.Logins.SessionOf(client.PlayerId)!, 2, 320);
        client.Until(() => UnlocksManager.Get().currentArenaId == 2, "arena 2 opened");
        // Kept from before the stop, because handing it to the second start is what makes that
        // login the same player and not a new one.
        string authId = client.Login.Player.AuthId;
        long id = client.PlayerId;

        await client.StopAll();
        client.StartServer();
        client.Start(authId);
        Assert.Equal(id, client.PlayerId);
        Assert.Equal((PlayerService.StartingPearls - 15, 320.0), (Player.Get().hardCurrency, Player.Get().trophies));
        // The starting balls, 3 and 2, are not handed out again to a returning player, nor do they
        // overwrite the stock: ball 3 keeps its 7.
        Assert.Equal((3, 7), (BallsManager.Get().GetAvailableBalls(2), BallsManager.Get().GetAvailableBalls(3)));
        // These counts decide the last two assertions: mainStep12 has 0 uses left and does not
        // start again, the walker has 1 left and does.
        Assert.Equal([(1, 0), (4, 1)], client.Init.FinishedTutorials.Select(t => (t.TutorialId, t.UsesLeft)));
        Assert.Equal(2, client.Init.Unlocks.CurrentArenaId);
        Assert.False(TutorialManager.ShouldStartTutorial(TutorialManager.mainStep12));
        Assert.True(TutorialManager.ShouldStartTutorial(TutorialManager.walkerTutorial));
    }

    [Fact]
    public void An_unknown_tutorial_is_refused_and_the_record_is_unchanged()
    {
        client.StartServer();
        client.Start();
        client.Handler.SendNotification(new FinishTutorial { TutorialId = 77 });
        client.Handler.SendNotification(new FinishTutorial { TutorialId = 4 });
        // Tutorial 4 was sent after the unknown 77, so once its line is there the refusal of 77
        // must be in the log too.
        client.Until(() => Logged("tutorial 4 uses left 1"), "the known tutorial was taken");
        Assert.True(Logged("finished unknown tutorial 77: refused"));
        Assert.Equal(new Dictionary<int, int> { [4] = 1 }, client.Server.Records.Tutorials(client.PlayerId));
    }

    [Fact]
    public void A_duel_selection_takes_one_limited_ball_a_bot_choice_takes_none_and_a_human_without_stock_is_refused()
    {
        client.StartServer();
        client.Start();
        var managers = new SceneObject("managers");
        managers.AddComponent<GlobalEvents>();
        managers.AddComponent<Replication>();
        GameState game = managers.AddComponent<GameState>();
        // Runs a frame with the three components in place before the duel's state is filled in by
        // hand.
        client.Host.Step();
        PlayerState human = new(0) { displayName = "local" };
        PlayerState bot = new(1) { displayName = "bot", isRobot = true };
        game.playerStates.AddRange([human, bot]);
        game.isMultiplayer = true;
        BallsManager balls = BallsManager.Get();

        // The current player decides how Select acts: a human's choice is held to the stock, a
        // bot's is not and only gets reported.
        game.currentPlayerIndex = 0;
        balls.Select(3); // two held
        client.Until(() => balls.GetAvailableBalls(3) == 1, "the server took one breaker ball");
        Assert.Equal((3, 31), (balls.selectedId, human.ballLvlId));
        Assert.Equal(1, human.ConsumablesInventory.GetConsumable(ConsumablesAtlas.WRECKING_BALL)!.quantity);

        game.currentPlayerIndex = 1;
        balls.Select(4); // the bot's: none held here, still reported
        client.Until(() => Logged("plays ball 4"), "the server heard the bot's ball");
        // The bot's choice changes its own ballLvlId and leaves the human's selected ball at 3.
        Assert.Equal(3, balls.selectedId);
        Assert.Equal(41, bot.ballLvlId);

        game.currentPlayerIndex = 0;
        balls.Select(4);
        balls.Select(1); // unlimited: taken from no stock
        // The request makes a round trip after both selections, so if the game had sent ball 4,
        // the server would have logged it by now.
        client.Until(() => balls.selectedId == 1 && client.Ask() is not null, "the unlimited ball was chosen");
        // Has to stand before the raw notification below, whose refusal contains the same text.
        // The bot's line reads "plays ball 4" and does not match.
        Assert.False(Logged("selected ball 4"));
        client.Handler.SendNotification(new BallSelect { BallId = 4 }); // what a client that skipped its own test sends
        client.Until(() => Logged("selected ball 4 without holding one: refused"), "the server refused the ball it does not hold");
        Assert.Equal((1, 0), (balls.GetAvailableBalls(3), balls.GetAvailableBalls(4)));
        // Ball 3 went down once, from 2 to 1, and ball 4 has no entry at all, so neither the bot's
        // choice nor the refused one touched the stock.
        Assert.Equal(new Dictionary<int, int> { [2] = 3, [3] = 1 }, client.Server.Records.Balls(client.PlayerId));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_restart_with_disconnect_waits_for_the_servers_answer_and_one_without_does_not(bool disconnect)
    {
        client.StartServer();
        client.Start();
        ConnectionHandler handler = client.Handler;
        // Flags kept in statics, as a duel's pause over an arena unlock would leave them.
        UIQueue.isAvailable = false;
        RoomSelectionView.isDuringUnlockAnimation = true;
        PauseMenuWindow.isVisible = true;

        MainScreenWindow.RestartGame(disconnect);

        // With a disconnect the old handler is still in place right after the call and the flags
        // are untouched; without one the restart has already run.
        Assert.Equal(disconnect, ReferenceEquals(ConnectionHandler.instance, handler));
        Assert.Equal(!disconnect, UIQueue.isAvailable);
        if (disconnect)
            Eventually.True(() =>
            {
                // The handler is updated by hand until it has taken in the server's answer; the
                // instance turns null once the restart has run.
                handler.Update();
                return ConnectionHandler.instance is null;
            }, "the restart ran once the server answered");
        // Both ways must end with the same values, since statics outlive the restart and would
        // carry the old game's state into the new one.
        Assert.Equal((true, false, false), (UIQueue.isAvailable, RoomSelectionView.isDuringUnlockAnimation, PauseMenuWindow.isVisible));
    }
}
