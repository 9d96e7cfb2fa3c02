/*
 * Starts the whole game through StartupHarness, disturbs its connection and checks the popups,
 * events and logins that follow. A server has to be started first, because the game takes its port
 * from the harness when it starts; StartToMainScreen then brings it to a known screen. Time passes
 * in two ways: game.Until and game.Never run frames with the game's clock stopped and wait for
 * real network traffic, while Host.Step and StepFrames move that clock by a chosen amount. The
 * handlers set up in Serve report to the tests through the two counters and the pause queue.
 */
using System.Net;
using Com.Quillmoor.Convene.Messages;
using Golf.Platform;
using Golf.Protocol;
using Golf.TestSupport;

namespace Golf.Server.Tests;

/// <summary>
/// The started game when the connection is in trouble: late answers, a server that restarted (the
/// old session refused, the client failed), and a second login of the same player elsewhere.
/// </summary>
[Collection(StartupCollection.Name)]
public sealed class ConnectionTroubleTests : IAsyncLifetime
{
    private readonly StartupHarness game = new();
    /// <summary>
    /// Raised in the server's handlers and read by the test, hence Interlocked and Volatile. It
    /// belongs to the test, so it adds up over servers started one after the other.
    /// </summary>
    private int leaveRooms;
    /// <summary>
    /// A queue and not a counter, because the order of pause and resume is checked as well as their
    /// number.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentQueue<bool> pauses = new();
    private int pings;

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync() => await game.DisposeAsync();

    /// <summary>A server that never answers <see cref="PlayerRequest"/> and counts <see cref="LeaveRoomRequest"/>.</summary>
    private GameServer Serve(int port = 0)
    {
        // Returning null leaves PlayerRequest without an answer, which is how a test gets a late
        // one. Login and configuration still come from the harness, so the game can start
        // normally.
        GameServer server = game.StartServer(d => d
            .OnRequest<PlayerRequest>((_, _, _) => null)
            .OnNotification<Com.Quillmoor.Plume.Golf.Messages.ApplicationPause>((_, pause) => pauses.Enqueue(pause.IsPaused))
            .OnNotification<Ping>((_, _) => Interlocked.Increment(ref pings))
            .OnNotification<LeaveRoomRequest>((session, _) =>
            {
                Interlocked.Increment(ref leaveRooms);
                // The leave arrives as a notification, which has no reply of its own, so the
                // answer is pushed to the session.
                MessageDispatcher.Push(session, new LeaveRoomResponse { Result = true });
            }), port: port);
        return server;
    }

    private void StartToMainScreen()
    {
        // Marks both consent popups as seen; otherwise they would come before the main screen and
        // the wait below would not end.
        Settings.SetInt(Constants.GDPR_SEEN, 1);
        Settings.SetInt(Constants.PRIVACY_UPDATE_SEEN, 1);
        game.StartGame();
        game.Until(StartupHarness.IsTop<MainScreenWindow>, "the main screen opened");
    }

    private static ConnectionLost Lost => ConnectionLost.Get();

    private int LostEvents() => game.performanceEvents.Count(e => e.StartsWith("ConnectionLost", StringComparison.Ordinal));

    /// <summary>A request the server answers; its answer counts as a message received.</summary>
    private void AnsweredRequest()
    {
        bool answered = false;
        // The harness's configuration answers this request, also on a server from Serve, where
        // PlayerRequest stays unanswered.
        ConnectionHandler.Get().SendRequest<ModelResponse>(new ModelRequest(), _ => answered = true);
        game.Until(() => answered, "the answer arrived");
    }

    [Fact]
    public void Two_late_answers_show_one_popup_and_one_event_and_an_answer_takes_it_away()
    {
        Serve();
        StartToMainScreen();
        int limit = ConnectionHandler.Get().millisToShowConnectionLost;
        Assert.Equal(4000, limit); // the configuration's, not the built-in 3000

        ConnectionHandler.Get().SendRequest<PlayerMessage>(new PlayerRequest());
        ConnectionHandler.Get().SendRequest<PlayerMessage>(new PlayerRequest());
        // Moves the clock to 4 - 0.5 = 3.5 s, still under the limit; the next step brings it to
        // 4.5 s. The 30 frames after that give the second late request the chance to show a popup
        // or event of its own.
        game.Host.Step(limit / 1000.0 - 0.5);
        Assert.False(Lost.Visible);
        game.Host.Step(1);
        game.Host.StepFrames(30);

        Assert.True(Lost.Visible);
        Assert.Equal("CONNECTION LOST", Lost.popup!.message!.Value);
        Assert.Equal(1, LostEvents());
        Assert.Contains("ConnectionLost state=ui", game.performanceEvents);
        Assert.Same(Canvas.Root!.Transform, Lost.popup.Transform.Parent);

        // Both player requests are still unanswered here: any message received is enough to take
        // the popup away. The step of zero then runs a frame without moving the clock.
        AnsweredRequest();
        game.Host.Step(0);
        Assert.False(Lost.Visible);
    }

    [Fact]
    public async Task After_a_server_restart_the_check_text_stays_pinned_until_two_seconds_after_the_new_connection_and_one_room_leave_follows_the_new_login()
    {
        Serve();
        StartToMainScreen();
        long player = Player.Get().playerID;
        int port = game.Port;
        ConnectionHandler first = ConnectionHandler.Get();

        await game.StopServer();
        // The port must be the same, since the running game keeps the address it was started with.
        // Accounts are held in memory for each server, so this one does not know the player
        // either.
        Serve(port); // a new server: the client's session is unknown to it (400), so the client fails
        game.Until(() => ConnectionHandler.Get() != first, "a new connection handler replaced the failed one");
        Assert.True(Lost.Visible);
        Assert.True(Lost.forceVisible);
        Assert.Equal("YOU HAVE BEEN DISCONNECTED. CHECK YOUR INTERNET CONNECTION AND TRY AGAIN LATER.", Lost.popup!.message!.Value);
        // The limit from the configuration must hold for the replacement handler too, not just for
        // the first.
        Assert.Equal(4000, ConnectionHandler.Get().millisToShowConnectionLost);

        game.Until(() => ConnectionHandler.Get().GetState() == CarafeClient.State.CONNECTED, "the new connection is up");
        // The counter covers both servers, so exactly one leave may come from the two logins
        // together.
        game.Until(() => Volatile.Read(ref leaveRooms) == 1, "the room was left after the second login");
        AnsweredRequest();
        game.Host.StepFrames(90); // 1.5 s of game time (a frame's time is bounded, so in small steps)
        Assert.True(Lost.Visible, "received messages and the first seconds leave the pinned popup");

        // Adds 0.6 s to the 1.5 s, 2.1 s in all and just past the two seconds. The waits before it
        // moved no game time and do not count.
        game.Host.StepFrames(36);
        Assert.False(Lost.Visible);
        Assert.False(Lost.forceVisible);
        game.Never(() => Volatile.Read(ref leaveRooms) > 1, "a second room leave was sent");
        Assert.Equal(player, Player.Get().playerID); // the first login's profile stays
        Assert.True(StartupHarness.IsTop<MainScreenWindow>());
    }

    [Fact]
    public void A_login_of_the_same_player_elsewhere_shows_the_superseded_popup_once_and_its_button_restarts_the_game()
    {
        game.StartLocalServer();
        StartToMainScreen();
        long player = Player.Get().playerID;
        GameLoop loop = GameLoop.Get!;
        WindowManager windows = StartupHarness.Windows;

        // Stands for the second device. It is a bare client without a game behind it, so the
        // message code and the encoding are supplied by hand, and it logs in with the auth id the
        // running game has stored.
        using var other = new CarafeClient("127.0.0.1", (ushort)game.Port, false, null, "/", 10,
            new CarafeOptions { Timers = new ManualTimers(), Resolver = TestResolver.Fixed(IPAddress.Loopback) });
        other.Start();
        other.SendNotification(MessageCodeMap.GetMessageCode(typeof(LoginRequest)),
            MessageCodec.Encode(new LoginRequest { Id = Settings.GetString(Constants.AUTH_ID), GameId = "a" }));

        game.Until(() => StartupHarness.IsTop<SimplePopupWindow>(), "the superseded popup opened");
        var popup = (SimplePopupWindow)windows.Current!;
        Assert.Equal("Signed in elsewhere", popup.connector!.titleText!.Value);
        Assert.Equal("Restart", popup.connector.buttonText!.Value);
        Assert.True(loop.isSessionSuperceded);

        // Repeats the server's notice and then reports a failed connection, both by direct call:
        // neither may open a second popup, show the connection-lost text or replace the managers.
        loop.OnServerErrorResponse(new ServerErrorResponse { Error = LoginService.SessionSuperseded });
        loop.HandleConnectionStateChange(CarafeClient.State.CONNECTED, CarafeClient.State.ERROR, ConnectionHandler.Get().Config!);
        Assert.Single(windows.stateStack, element => element is SimplePopupWindow);
        Assert.False(Lost.Visible);
        Assert.Same(windows, WindowManager.Get());

        // Taken before the restart, to check that the message codes come through it neither lost
        // nor doubled.
        int codes = MessageCodeMap.codeMap.Count;
        popup.connector.button!.onClick.Invoke();
        // The loop can be null between the old game and the new one, so the pattern tests for that
        // before comparing.
        game.Until(() => GameLoop.Get is { } again && again != loop && StartupHarness.IsTop<MainScreenWindow>(), "the game started again");

        Assert.NotSame(windows, WindowManager.Get());
        // The old window manager must be gone from the list of singletons as well, not only
        // replaced as the current one.
        Assert.DoesNotContain(windows, AllSingletons.singletons.Cast<object>());
        Assert.True(MessageCodeMap.isInitialized);
        Assert.Equal(codes, MessageCodeMap.codeMap.Count);
        Assert.Equal(player, Player.Get().playerID);
        Assert.False(GameLoop.Get!.isSessionSuperceded);
    }

    [Fact]
    public void Pausing_and_resuming_the_app_each_tell_the_server_once_and_a_player_in_a_room_pings_each_second()
    {
        Serve();
        StartToMainScreen();
        Engine.SetPaused(true);
        Engine.SetPaused(false);
        game.Until(() => pauses.Count == 2, "the server heard the pause and the resume");
        Assert.Equal([true, false], pauses);

        RoomState.Get().CurrentRoomId = 4; // seated by a join the later screens make
        // 150 frames of a sixtieth of a second make 2.5 s, so a ping each second gives two and
        // leaves half a second over.
        for (int i = 0; i < 150; i++) game.Host.Step(1d / 60d); // 2.5 s
        game.Until(() => Volatile.Read(ref pings) == 2, "two pings arrived");
        RoomState.Get().CurrentRoomId = null;
        for (int i = 0; i < 120; i++) game.Host.Step(1d / 60d);
        // Two more seconds have passed outside the room. The clock now stands still, which leaves
        // only real time for a ping already sent to arrive and be counted.
        game.Never(() => Volatile.Read(ref pings) > 2, "a player outside any room pinged");
    }
}
