/*
 * Runs the client's start against a real server over loopback and checks what windows, settings,
 * singletons and log lines hold afterwards. A test first puts the settings and the configuration
 * text in place, then starts a server, then the game, and steps frames with game.Until until the
 * window it waits for is on top. StartLocalServer gives the ordinary server; StartServer takes a
 * dispatcher on which a test replaces single handlers, often through AnswerInit, to send an init
 * reply the ordinary server would not. Settings, RoomState, ConnectionHandler and the window stack
 * are reached statically, so the harness has to be disposed after each test.
 */
using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;
using Golf.Protocol;
using Golf.TestSupport;

namespace Golf.Server.Tests;

/// <summary>
/// The game's start from its first scene to the main screen against a server on loopback: the login
/// and the identity it keeps, the configuration download and its progress, the consent popups, the
/// server's code table, a forced update, and the managers' initialisation.
/// </summary>
[Collection(StartupCollection.Name)]
public sealed class StartupTests : IAsyncLifetime
{
    /// <summary>
    /// xunit builds a new instance of the class for every test case, so each theory row gets its
    /// own harness.
    /// </summary>
    private readonly StartupHarness game = new();

    /// <summary>
    /// Nothing starts here because each test has to change settings or the configuration before it
    /// picks its server.
    /// </summary>
    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>
    /// xunit awaits this after a failed test too, so the server and the game do not outlive it.
    /// </summary>
    public async Task DisposeAsync() => await game.DisposeAsync();

    /// <summary>
    /// Has to run before StartGame: with both flags at 1 no consent popup opens, and the start
    /// reaches the main screen without a tap.
    /// </summary>
    private static void Consented()
    {
        Settings.SetInt(Constants.GDPR_SEEN, 1);
        Settings.SetInt(Constants.PRIVACY_UPDATE_SEEN, 1);
    }

    /// <summary>
    /// Waits for the main screen to be the top window; with a popup above it the wait goes on.
    /// </summary>
    private void UntilMainScreen() => game.Until(StartupHarness.IsTop<MainScreenWindow>, "the main screen opened");

    [Fact]
    public async Task A_first_start_keeps_the_new_identity_and_later_starts_log_in_as_the_same_player_also_after_a_server_restart()
    {
        Consented();
        game.StartLocalServer();
        game.StartGame();
        UntilMainScreen();
        string authId = Settings.GetString(Constants.AUTH_ID);
        long player = Player.Get().playerID;
        Assert.Matches("^[0-9a-f]{64}$", authId);
        Assert.NotEqual(0, player);
        Assert.Equal(player, RoomState.Get().PlayerId);
        // The second value is true for a login that made a new player; the same check after the
        // restart expects false.
        Assert.Equal((player.ToString(System.Globalization.CultureInfo.InvariantCulture), true), GlobalManager.instance!.appsFlyer!.lastLogin);
        Assert.Equal(AccountStore.DefaultName(player), StartupHarness.Windows.GetWindow<MainScreenWindow>()!.homeScreenView.connector!.playerName!.Value);
        game.EndGame();

        // The game ends before its server stops, and the second server takes the same port. The
        // player found again therefore comes from what the settings and the account store kept,
        // not from a live session.
        await game.StopServer();
        game.StartLocalServer(game.Port);
        game.StartGame();
        UntilMainScreen();
        Assert.Equal(player, Player.Get().playerID);
        Assert.Equal(authId, Settings.GetString(Constants.AUTH_ID));
        Assert.Equal((player.ToString(System.Globalization.CultureInfo.InvariantCulture), false), GlobalManager.instance!.appsFlyer!.lastLogin);
        // The kept identity is what brings the player back at a later login, so no log line may
        // carry it.
        Assert.DoesNotContain(game.log, entry => entry.Message.Contains(authId, StringComparison.Ordinal));
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// With true the configuration comes by HTTP and the bar ends at 2/3; with false it comes as a
    /// message, logged once as "Model received", and the bar stays at 1/3. No consent is stored, so
    /// both rows come to rest at the consent popup, where the last sample is taken.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_bar_shows_the_login_then_the_configuration_rising_to_two_thirds_and_stays_at_a_third_on_the_request_path(bool httpModel)
    {
        game.StartLocalServer();
        game.StartGame(httpModel);
        // The first sample is taken before any further frame is stepped, so it catches the bar at
        // 0.
        var seen = new List<float> { game.Login.Progress };
        game.Until(() =>
        {
            seen.Add(game.Login.Progress);
            return StartupHarness.IsTop<GDPRPopup>();
        }, "the consent popup opened");

        Assert.Equal(0f, seen[0]);
        // Matches the float exactly, without a tolerance, so the client has to arrive at the same
        // value as 1f / 3f.
        Assert.Contains(1f / 3f, seen);
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1], $"the bar went back from {seen[i - 1]} to {seen[i]}");
        Assert.Equal(httpModel ? 2f / 3f : 1f / 3f, seen[^1], 1e-6f);
        // The drawn bar is checked besides the window's own number, since one could change without
        // the other.
        Assert.Equal(httpModel ? 2f / 3f : 1f / 3f, game.Login.connector!.progressBar!.GetComponent<PlumeProgressBar>()!.FillAmount, 1e-6f);
        Assert.Equal(httpModel ? 0 : 1, game.Lines("Model received").Count);
    }

    /// <summary>
    /// None stands for a start that went straight to the main screen.
    /// </summary>
    public enum Popup { Consent, PrivacyUpdate, None }

    /// <summary>
    /// The full consent opens when the configuration enables it and GDPR_SEEN is 0, whatever the
    /// other flag says: (true, 0, 1) gives Consent. Otherwise PRIVACY_UPDATE_SEEN alone decides:
    /// (false, 0, 0) gives PrivacyUpdate and (false, 0, 1) gives None.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 0, Popup.Consent)]
    [InlineData(true, 0, 1, Popup.Consent)]
    [InlineData(true, 1, 0, Popup.PrivacyUpdate)]
    [InlineData(false, 0, 0, Popup.PrivacyUpdate)]
    [InlineData(true, 1, 1, Popup.None)]
    [InlineData(false, 0, 1, Popup.None)]
    public void The_consent_popup_shown_follows_the_configuration_and_what_was_accepted_before(bool enabled, int gdprSeen, int privacySeen, Popup expected)
    {
        // Replace does nothing when the text is not found, so the configuration must keep this
        // exact spelling and spacing or the disabled rows run with the popup enabled.
        game.ModelText = game.ModelText.Replace("\"gdprPopupEnabled\": true", $"\"gdprPopupEnabled\": {(enabled ? "true" : "false")}", StringComparison.Ordinal);
        Settings.SetInt(Constants.GDPR_SEEN, gdprSeen);
        Settings.SetInt(Constants.PRIVACY_UPDATE_SEEN, privacySeen);
        game.StartLocalServer();
        game.StartGame();
        // Waits for any of the three outcomes, so a wrong popup fails at the comparison below
        // instead of running into the wait's limit.
        game.Until(() => StartupHarness.IsTop<GDPRPopup>() || StartupHarness.IsTop<PrivacyUpdate>() || StartupHarness.IsTop<MainScreenWindow>(), "the start-up settled");

        Popup shown = StartupHarness.IsTop<GDPRPopup>() ? Popup.Consent : StartupHarness.IsTop<PrivacyUpdate>() ? Popup.PrivacyUpdate : Popup.None;
        Assert.Equal(expected, shown);
        // Looks through the whole stack, so a main screen opened underneath a popup fails as well.
        Assert.Equal(expected == Popup.None, StartupHarness.Windows.Contains<MainScreenWindow>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_consent_popup_fills_its_text_a_frame_late_ignores_taps_beside_it_and_its_button_goes_on_and_is_remembered(bool full)
    {
        // With GDPR_SEEN at 1 and the other flag still 0, the start chooses the shorter privacy
        // update.
        if (!full) Settings.SetInt(Constants.GDPR_SEEN, 1);
        game.StartLocalServer();
        game.StartGame();
        game.Until(() => StartupHarness.IsTop<GDPRPopup>() || StartupHarness.IsTop<PrivacyUpdate>(), "a consent popup opened");
        IWindowStackElement popup = StartupHarness.Windows.Current!;
        Assert.IsType(full ? typeof(GDPRPopup) : typeof(PrivacyUpdate), popup);
        GDPRPopupConnector connector = full ? ((GDPRPopup)popup).connector! : ((PrivacyUpdate)popup).connector!;

        Assert.Equal("", connector.descriptionText!.Value);
        // One frame with no time passing is enough to fill the text, so the delay is counted in
        // frames, not seconds.
        game.Host.Step(0);
        Assert.Equal(full
            ? "To play we store your game progress and device details. Read our Terms of Use and Privacy Policy."
            : "We have updated our Privacy Policy. Please take a moment to read it.", connector.descriptionText.Value);

        ((Blend)StartupHarness.Windows.blend!).Close(); // a tap on the dimmed area
        Assert.Same(popup, StartupHarness.Windows.Current);
        // A tap beside the popup must not count as acceptance, so the flag stays 0 until the
        // button is pressed.
        Assert.Equal(0, Settings.GetInt(Constants.PRIVACY_UPDATE_SEEN));

        connector.acceptButton!.onClick.Invoke();
        // No frame is stepped after the click, so the popup has to leave the stack within the
        // click itself.
        Assert.False(StartupHarness.Windows.Contains<GDPRPopup>() || StartupHarness.Windows.Contains<PrivacyUpdate>());
        UntilMainScreen();
        // Both popups end with both flags at 1. The full consent started with both at 0, so its
        // one button also covers the privacy update, which would otherwise open at the next start.
        Assert.Equal(1, Settings.GetInt(Constants.GDPR_SEEN));
        Assert.Equal(1, Settings.GetInt(Constants.PRIVACY_UPDATE_SEEN));
        // Only the full consent reports being shown and accepted; the privacy update adds no step
        // between GAME_LOADED and INIT_RESPONSE.
        Assert.Equal(full
            ? [TutorialStep.GAME_LOADING, TutorialStep.GAME_LOADED, TutorialStep.SHOW_RODO_WINDOW, TutorialStep.RODO_ACCEPTED, TutorialStep.INIT_RESPONSE]
            : new[] { TutorialStep.GAME_LOADING, TutorialStep.GAME_LOADED, TutorialStep.INIT_RESPONSE }, StatsManager.Get().sentSteps);
    }

    [Fact]
    public void The_managers_start_from_the_init_reply_in_their_order_and_the_load_time_is_reported()
    {
        Consented();
        game.StartLocalServer();
        game.StartGame();
        UntilMainScreen();
        // Compared as a sequence, so a manager that logs its initialisation has to be listed here
        // at its place in the order.
        string[] order = ["TutorialManager", "FtueManager", "StatsManager", "UnlocksManager", "GearManager", "ChestsManager", "ShopManager",
            "OfferPackManager", "LeaguesManager", "BallsManager", "AdaptRobot"];
        // Keeps the text before the first colon: "GearManager: initialised" becomes "GearManager".
        List<string> initialised = game.log.Select(entry => entry.Message).Where(line => line.Contains(": initialised", StringComparison.Ordinal))
            .Select(line => line[..line.IndexOf(':')]).ToList();
        Assert.Equal(order, initialised);
        Assert.Single(game.performanceEvents, e => e.StartsWith("GameLoad time=", StringComparison.Ordinal) && e.EndsWith(" tutorial=1", StringComparison.Ordinal));
        Assert.True(FtueManager.tutorialStarted, "a new player's start asks for the first-time tutorial");
        // Index 0 is the bottom of the stack: the login window stays there under the main screen.
        Assert.Same(StartupHarness.Windows.GetWindow<LoginWindow>(), StartupHarness.Windows.stateStack[0]);
        Assert.Same(GlobalManager.instance!.UICamera, PlumeMaskedGraphic.UICamera);
    }

    /// <summary>
    /// Answers each init request with a code table that agrees with the client's own, then lets the
    /// test alter the reply. Without the table a test would not send the client the codes it
    /// verifies before it starts its managers.
    /// </summary>
    private static MessageDispatcher AnswerInit(MessageDispatcher dispatcher, Action<InitResponse> change) =>
        dispatcher.OnRequest<InitRequest>((_, _, _) =>
        {
            var response = new InitResponse();
            // The two lists are parallel: the name at an index belongs to the code at the same
            // index, so both grow together.
            foreach (var (type, code) in MessageCodeMap.codeMap.Pairs.OrderBy(pair => pair.Value))
            {
                response.MessageCodes.Add(code);
                response.MessageTypes.Add(type.Name);
            }
            // Runs after the table is filled, so a test can look up a code and replace its name.
            change(response);
            return response;
        });

    [Fact]
    public void A_code_the_server_names_otherwise_stops_the_start_before_any_manager_starts()
    {
        Consented();
        // Finds where code 1000 stands and renames only that entry, so the client meets a code it
        // knows under another name.
        game.StartServer(d => AnswerInit(d, init => init.MessageTypes[init.MessageCodes.IndexOf(1000)] = "Bogus"));
        game.StartGame();
        game.Until(() => game.Login.Failure is not null, "the start-up stopped");

        Assert.Equal("Message code map verification failed for code=1000, srv=Bogus != client=InitRequest", game.Login.Failure);
        // The failure text alone does not show that the start ended, so the game runs on to see
        // that no main screen follows.
        game.Never(() => StartupHarness.Windows.Contains<MainScreenWindow>(), "the main screen opened");
        Assert.DoesNotContain(game.log, entry => entry.Message.Contains(": initialised", StringComparison.Ordinal));
    }

    [Fact]
    public void A_code_only_the_server_knows_is_one_error_line_and_the_start_goes_on()
    {
        Consented();
        game.StartServer(d => AnswerInit(d, init =>
        {
            // Code 4242 is added with its name at the same position, and the client's map has no
            // entry for it. Unlike a renamed code, this is no reason to stop.
            init.MessageCodes.Add(4242);
            init.MessageTypes.Add("FromTheFuture");
        }));
        game.StartGame();
        UntilMainScreen();
        // Compares the whole error list, so a second error fails too; the space at the end belongs
        // to the message.
        Assert.Equal(["Message defined on server but not on client: code=4242, srvType=FromTheFuture "], game.Errors);
    }

    /// <summary>
    /// Covers an update with and without a rejoin record, and with the consent still to be given:
    /// then the consent popup comes first and the forced update follows its button.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void An_update_needed_shows_only_the_forced_update_popup_and_closes_the_connection(bool rejoin, bool consented)
    {
        if (consented) Consented();
        var record = new RejoinMatch { StartMatch = new StartMatch(), RoomId = 3 };
        game.StartServer(d => AnswerInit(d, init =>
        {
            init.UpdateNeeded = true;
            if (rejoin) init.RejoinMatch = record;
        }));
        game.StartGame();
        if (!consented)
        {
            game.Until(() => StartupHarness.IsTop<GDPRPopup>(), "the consent popup opened");
            ((GDPRPopup)StartupHarness.Windows.Current!).connector!.acceptButton!.onClick.Invoke();
        }
        game.Until(() => StartupHarness.IsTop<ForcedUpdatePopup>(), "the forced-update popup opened");

        Assert.False(ConnectionHandler.Get().IsInitialized, "the connection was closed");
        Assert.False(((Blend)StartupHarness.Windows.blend!).isActivePop);
        // Five further frames give a late step of the start the chance to cover or replace the
        // popup.
        game.Host.StepFrames(5, 0);
        Assert.True(StartupHarness.IsTop<ForcedUpdatePopup>());
        Assert.False(StartupHarness.Windows.Contains<MainScreenWindow>());
        Assert.False(FtueManager.tutorialStarted);
        // In the rows that send a rejoin record it must be left untouched, since no match may
        // start on an outdated client.
        Assert.Null(RoomState.Get().Rejoin);
        Assert.DoesNotContain(game.log, entry => entry.Message.Contains(": initialised", StringComparison.Ordinal));
    }

    // A bot duel on arena 1's course that the server kept for the player logged in: its turn, no ball yet.
    private static RejoinMatch BotDuelRecord(long me)
    {
        // The room is marked as started, with the logged-in player to move and 20 seconds left.
        var record = new RejoinMatch
        {
            StartMatch = new StartMatch { Seed = 77 },
            RoomId = 1,
            RoomLevelId = 1,
            CurrentPlrId = me,
            IsBot = true,
            RemainingSeconds = 20,
            RoomInfo = new RoomInfoResponse { RoomId = 1, IsRoundStarted = true },
        };
        record.StartMatch.Players.Add(new StartMatch.Types.Player { PlayerId = me, Name = "Ann" });
        // The id is above 4,294,967,295, so it survives only where player ids are kept in 64 bits.
        record.StartMatch.Players.Add(new StartMatch.Types.Player { PlayerId = 5_000_000_001, Name = "Bot", IsBot = true });
        return record;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_forced_tutorial_goes_before_a_rejoin_and_without_one_the_rejoin_record_is_taken(bool tutorialFinished)
    {
        Consented();
        // Filled in by the server's handler, because the player id the record needs is known only
        // after the login.
        RejoinMatch? record = null;
        game.StartServer(d => AnswerInit(d, init =>
        {
            // The client took its player id from the login reply before it asked for the init.
            init.RejoinMatch = record = BotDuelRecord(RoomState.Get().PlayerId);
            if (tutorialFinished) init.FinishedTutorials.Add(new Tutorial { TutorialId = 2, UsesLeft = 0 }); // MAIN_STEP_3
        }).OnRequest<CloudPointsRequest>((_, _, _) => new CloudPointsResponse()));
        game.StartGame();
        // With no finished tutorial in the reply, the tutorial starts and the record is dropped:
        // neither Rejoin nor a current room is set.
        if (!tutorialFinished)
        {
            UntilMainScreen();
            Assert.True(FtueManager.tutorialStarted);
            Assert.Null(RoomState.Get().Rejoin);
            Assert.Null(RoomState.Get().CurrentRoomId);
            return;
        }
        game.Until(StartupHarness.IsTop<MatchHudWindow>, "the rejoined match's HUD opened");
        Assert.False(FtueManager.tutorialStarted);
        // The record crossed the connection, so the client holds its own object and the two are
        // compared by content.
        Assert.Equal(record, RoomState.Get().Rejoin);
        Assert.Equal(1, RoomState.Get().CurrentRoomId);
        Assert.True(StartupHarness.Windows.Contains<MainScreenWindow>(), "the main screen waits under the match");
        Assert.Equal("Course01", LevelManager.CurrentLevel!.SceneName);
        // The HUD opens before play begins, and GameState.Instance may still be null then, so this
        // needs a wait of its own.
        game.Until(() => GameState.Instance is { IsPlaying: true }, "the rejoined match started");
        Assert.Equal([record!.CurrentPlrId, 5_000_000_001], GameState.Instance!.playerStates.Select(p => p.PlayerId));
        Assert.Null(RoomState.Get().rejoinFailure);
    }

    [Fact]
    public void A_rejoin_record_that_names_no_player_is_refused_with_its_reason_and_the_player_lands_on_the_main_screen()
    {
        Consented();
        bool left = false;
        game.StartServer(d => AnswerInit(d, init =>
        {
            // A room number with no players in StartMatch is what the client refuses as naming no
            // match.
            init.RejoinMatch = new RejoinMatch { StartMatch = new StartMatch(), RoomId = 3 };
            // Needed to reach the refusal at all: without it the forced tutorial would go first
            // and the record would not be tried.
            init.FinishedTutorials.Add(new Tutorial { TutorialId = 2, UsesLeft = 0 }); // MAIN_STEP_3
        }).OnNotification<LeaveRoomRequest>((_, _) => left = true));
        game.StartGame();
        UntilMainScreen();
        // Refusing also sends a LeaveRoomRequest, which can reach the server after the main screen
        // has opened.
        game.Until(() => left, "the seat the server kept was given up");
        Assert.Null(RoomState.Get().Rejoin);
        Assert.Null(RoomState.Get().CurrentRoomId);
        Assert.Equal("the server's record is unusable: it names no match", RoomState.Get().rejoinFailure);
        Assert.Contains("The match could not be rejoined: the server's record is unusable: it names no match", game.Errors);
        Assert.False(StartupHarness.Windows.Contains<MatchHudWindow>());
    }

    [Fact]
    public void While_no_login_reply_comes_the_connection_lost_popup_shows_and_the_reply_takes_it_away()
    {
        ServerSession? waiting = null;
        LoginRequest? asked = null;
        // Registered as a notification, the login gets no automatic reply; the session is kept so
        // that the test can answer later.
        GameServer server = game.StartServer(d => d.OnNotification<LoginRequest>((session, login) =>
        {
            asked = login;
            waiting = session;
        }));
        game.StartGame();
        game.Until(() => waiting is not null, "the login reached the server");
        // Stops half a second short of the limit; the next step of one second ends half a second
        // past it. The margin absorbs the little time used while waiting for the login.
        game.Host.Step(ConnectionHandler.DefaultMillisToShowConnectionLost / 1000.0 - 0.5);
        Assert.False(ConnectionLost.Get().Visible);
        game.Host.Step(1);
        Assert.True(ConnectionLost.Get().Visible);
        Assert.Equal("CONNECTION LOST", ConnectionLost.Get().popup!.message!.Value); // built in: no configuration yet

        // No identity is stored yet, so the first login sends an empty id.
        Assert.Equal("", asked!.Id);
        Assert.Equal("a", asked.GameId);
        Assert.Equal("android", asked.OsType);
        MessageDispatcher.Push(waiting!, new LoginResponse { Player = new PlayerMessage { Id = 9, AuthId = "given" }, ModelUrl = ConfigurationService.ModelUrl(server.Port) });
        game.Until(() => !ConnectionLost.Get().Visible, "the popup went with the reply");
        Assert.Equal("given", Settings.GetString(Constants.AUTH_ID));
    }

    [Fact]
    public void A_configuration_download_refused_by_the_server_is_said_and_offered_again()
    {
        // The login still works, but the server refuses the configuration over HTTP, so the bar
        // stops at 1/3.
        game.StartServer(d => d, modelOverHttp: false);
        game.StartGame();
        game.Until(() => StartupHarness.IsTop<SimplePopupWindow>(), "the failure was shown");
        Assert.StartsWith("Can't load model: the server answered 400", game.Login.Failure);
        Assert.Equal([game.Login.Failure!], game.Errors);
        Assert.Equal(1f / 3f, game.Login.Progress, 1e-6f);
        var popup = (SimplePopupWindow)StartupHarness.Windows.Current!;
        Assert.Equal("Retry", popup.connector!.buttonText!.Value);

        popup.connector.button!.onClick.Invoke();
        // Waits for the second error as well as the popup, so the result of the first attempt
        // cannot satisfy it.
        game.Until(() => game.Errors.Count == 2 && StartupHarness.IsTop<SimplePopupWindow>(), "the retry failed the same way");
        // The retry must not leave the first popup in the stack under the second.
        Assert.Single(StartupHarness.Windows.stateStack, element => element is SimplePopupWindow);
        Assert.False(StartupHarness.Windows.Contains<MainScreenWindow>());
    }
}
