/*
 * Runs the client's ConnectionHandler against a GameServer in the same process and checks answers,
 * pushes, failures, slow-answer reports, reconnects and logs. InitializeAsync starts the server
 * with routes that each provoke one behaviour, and replaces the client's clock and timers with
 * ones the tests move by hand. Most tests then call Connect, send messages, and let Frames call
 * Update until the expected callbacks have run. The handler, its push table, its options and its
 * clock are static state, so DisposeAsync must put them back after each test.
 */
using System.Collections.Concurrent;
using System.Net;
using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;
using Golf.Protocol;
using Golf.TestSupport;

namespace Golf.Server.Tests;

/// <summary>The connection handler and the client under it against the local server's dispatch,
/// over loopback. One collection: the handler and its push table are process-wide.</summary>
[Collection(nameof(ConnectionHandler))]
public sealed class ConnectionHandlerTests : IAsyncLifetime
{
    /// <summary>
    /// Each byte has the top bit set, which in a protobuf varint means that more bytes follow, so
    /// the first field tag never ends and parsing fails for any message type.
    /// </summary>
    private static readonly byte[] Garbage = [0xFF, 0xFF, 0xFF];

    private readonly ConcurrentQueue<string> serverLog = new();
    private readonly ConcurrentQueue<(string Message, LogType Type)> clientLog = new();
    /// <summary>
    /// Reconnect delays pass only when a test fires them, so no test waits for real time there.
    /// </summary>
    private readonly ManualTimers timers = new();
    private readonly List<string> events = new();
    /// <summary>
    /// Filled by the LoginRequest route alone; numbers used by other requests do not show up here.
    /// </summary>
    private readonly ConcurrentQueue<int> requestNumbers = new();
    private GameServer server = null!;
    private MessageDispatcher dispatcher = null!;
    private FaultProxy? proxy;
    /// <summary>
    /// Seconds, read by the handler through RealtimeClock, while its limit is in milliseconds:
    /// adding 0.6 ages a request by 600 ms. A change has no effect until the next Update.
    /// </summary>
    private double now = 100;

    public Task InitializeAsync()
    {
        Log.MessageReceived += Capture;
        dispatcher = new MessageDispatcher(serverLog.Enqueue)
            .OnRequest<LoginRequest>((_, number, login) =>
            {
                requestNumbers.Enqueue(number);
                return new LoginResponse { ModelUrl = "model/" + login.Name };
            })
            .OnRequest<JoinRoomRequest>((_, _, join) => new JoinRoomResponse { Result = true, RoomId = join.Id })
            .OnRequest<ModelRequest>((_, _, _) => null) // answered never
            .OnRequest<LeaveRoomRequest>((_, _, _) => throw new InvalidOperationException("room is gone"))
            .OnRequest<PlayerRequest>((session, number, _) =>
            {
                // The garbage goes out under the request's own number and the code of
                // LoginResponse, so the client takes it for the answer and fails only when parsing
                // it. Returning null then keeps the dispatcher from sending a second one.
                session.Send(MessageCodeMap.GetMessageCode(typeof(LoginResponse)), number, Garbage);
                return null;
            })
            .OnNotification<PlayerReady>((session, _) => MessageDispatcher.Push(session, new RoomInfoResponse { RoomId = 7 }));
        server = new GameServer(new GameServerOptions { Log = serverLog.Enqueue }, dispatcher).Start();
        // Must be set before a test calls Init, which creates the client with these options. The
        // client's own log lines share a queue with those caught by Capture and are all marked as
        // warnings.
        ConnectionHandler.ClientOptions = new CarafeOptions
        {
            Timers = timers,
            Resolver = TestResolver.Fixed(IPAddress.Loopback),
            Log = line => clientLog.Enqueue((line, LogType.Warning)),
        };
        ConnectionHandler.RealtimeClock = () => now;
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        Log.MessageReceived -= Capture;
        ConnectionHandler.Get().Dispose();
        // Disposing the handler leaves the push table as it is, so without this call the callbacks
        // of one test would still run in the next.
        ConnectionHandler.ClearAsyncCallbacks();
        ConnectionHandler.ClientOptions = CarafeOptions.Default;
        ConnectionHandler.RealtimeClock = () => Time.RealtimeSinceStartupAsDouble;
        proxy?.Dispose();
        await server.DisposeAsync();
    }

    [Fact]
    public void Request_with_a_typed_callback_gets_its_parsed_answer_once()
    {
        var handler = Connect();
        var answers = new List<string>();

        handler.SendRequest<LoginResponse>(new LoginRequest { Name = "ada" }, r => answers.Add(r.ModelUrl));

        Frames(handler, () => answers.Count == 1);
        // Ten seconds are far past the limit, so this update would report a slow response if the
        // answer had not cleared its deadline; it would also show a callback that runs twice.
        now += 10;
        handler.Update();
        Assert.Equal(["model/ada"], answers);
        Assert.Equal(["message received"], events);
    }

    [Fact]
    public void Pushes_reach_every_owner_until_it_unregisters_and_a_second_registration_replaces_the_first()
    {
        var handler = Connect();
        object first = new(), second = new();
        var seen = new List<string>();
        handler.RegisterResponseCallback<RoomInfoResponse>(_ => seen.Add("first, replaced"), first)
            .RegisterResponseCallback<RoomInfoResponse>(r => seen.Add($"first {r.RoomId}"), first)
            .RegisterResponseCallback<RoomInfoResponse>(r => seen.Add($"second {r.RoomId}"), second);

        handler.SendNotification(new PlayerReady());
        Frames(handler, () => seen.Count == 2);
        // Only the second owner is left, so the next notification adds one entry, not two.
        handler.UnregisterAllCallbacks(first);
        handler.SendNotification(new PlayerReady());
        Frames(handler, () => seen.Count == 3);

        // Sorted first, because the order in which owners are called is not part of what is
        // checked.
        Assert.Equal(["first 7", "second 7"], seen.Take(2).Order());
        Assert.Equal("second 7", seen[2]);
    }

    [Fact]
    public void Answer_without_a_callback_reaches_the_push_handlers_of_its_type_and_clears_the_deadline()
    {
        var handler = Connect();
        var rooms = new List<int>();
        // The request below passes no callback, so its answer can be seen only through this
        // registration.
        handler.RegisterResponseCallback<JoinRoomResponse>(r => rooms.Add(r.RoomId), this);

        handler.SendRequest<JoinRoomResponse>(new JoinRoomRequest { Id = 12 });
        Frames(handler, () => rooms.Count == 1);
        now += 10;
        handler.Update();

        Assert.Equal([12], rooms);
        Assert.DoesNotContain("slow response", events);
        Assert.Contains("message received", events);
    }

    [Fact]
    public void Push_table_outlives_a_disposed_handler_and_request_numbers_start_again()
    {
        var handler = Connect();
        var rooms = new List<int>();
        handler.RegisterResponseCallback<RoomInfoResponse>(r => rooms.Add(r.RoomId), this);
        int answered = 0;
        handler.SendRequest<LoginResponse>(new LoginRequest(), _ => answered++);
        Frames(handler, () => answered == 1);

        handler.Dispose();
        // Get returns a new handler once the old one is disposed. The room callback was registered
        // through the old one and still receives the push that arrives here.
        var replacement = Connect();
        replacement.SendRequest<LoginResponse>(new LoginRequest(), _ => answered++);
        replacement.SendNotification(new PlayerReady());
        Frames(replacement, () => answered == 2 && rooms.Count == 1);

        Assert.NotSame(handler, replacement);
        // Both logins were the first request of their handler, so the server saw number 1 twice.
        Assert.Equal([1, 1], requestNumbers);
    }

    [Fact]
    public void Slow_answers_are_reported_once_per_batch()
    {
        var handler = Connect();
        // ModelRequest has no answer, so both requests stay open: the first is sent at 100 s, the
        // second at 101 s.
        handler.SendRequest<ModelResponse>(new ModelRequest(), _ => { });
        now += 1;
        handler.SendRequest<ModelResponse>(new ModelRequest(), _ => { });

        now += 2.0; // the first is 3000 ms old
        handler.Update();
        Assert.DoesNotContain("slow response", events);
        // At 103 s the first request was exactly at the limit, which does not count as slow; at
        // 103.01 s it is 3010 ms old and is reported.
        now += 0.01;
        handler.Update();
        // The second request is now about 7 s old and over the limit as well, but it belongs to
        // the batch already reported, so no further event comes.
        now += 5;
        handler.Update();

        Assert.Single(events, "slow response");
    }

    [Fact]
    public void Limit_follows_the_configured_value()
    {
        var handler = Connect();
        // Set after connecting and before the request is sent; 600 ms would be well within the
        // usual 3000 ms.
        handler.millisToShowConnectionLost = 500;
        handler.SendRequest<ModelResponse>(new ModelRequest(), _ => { });

        now += 0.6;
        handler.Update();

        Assert.Single(events, "slow response");
    }

    [Fact]
    public void State_change_clears_the_deadlines_and_the_answer_still_arrives_after_the_resume()
    {
        // The first connection is cut where the server's first frame (the answer) begins.
        int replyLength = ("HTTP/1.1 101 Switching Protocols\r\nconnection: upgrade\r\nupgrade: carafe\r\n"
                           + "carafe-session: " + new string('0', 32) + "\r\n\r\n").Length;
        // The cut counts bytes, so the text above must be as long as the server's real handshake
        // reply; only the length of the session id matters, not its digits. Connection 0 alone is
        // cut, and the reconnect passes through untouched.
        proxy = new FaultProxy(server.Port, i => i == 0 ? Fault.Cut(Direction.ServerToClient, replyLength + 1) : null);
        var handler = Connect(proxy.Port);
        var answers = new List<string>();

        handler.SendRequest<LoginResponse>(new LoginRequest { Name = "bo" }, r => answers.Add(r.ModelUrl));
        Frames(handler, () => events.Contains("state CONNECTED>CONNECTING"));
        // The clock moves while the client is disconnected. The losing of the connection has
        // already cleared the deadline, so the expected events hold no slow response.
        now += 10;
        timers.FireNext(1000); // the reconnect
        Frames(handler, () => answers.Count == 1);

        Assert.Equal(["model/bo"], answers);
        Assert.Equal(["state CONNECTED>CONNECTING", "state CONNECTING>CONNECTED", "message received"], events);
    }

    [Fact]
    public void Unknown_request_and_a_failing_handler_are_answered_with_a_server_error()
    {
        var handler = Connect();
        var errors = new List<string>();

        // ServerErrorResponse is itself the answer type asked for here, so the error arrives
        // through the normal callback and not as a failure.
        handler.SendRequest<ServerErrorResponse>(new RankingRequest(), e => errors.Add(e.Error));
        handler.SendRequest<ServerErrorResponse>(new LeaveRoomRequest(), e => errors.Add(e.Error));
        handler.SendNotification(new ChangeNameRequest());
        // The notification is handled after both answers have left, so its log line is waited for too.
        Frames(handler, () => errors.Count == 2 && serverLog.Any(l => l.Contains("ignored notification ChangeNameRequest")));

        // The client is told only the type of the exception; its message, "room is gone", appears
        // in the server's log.
        Assert.Equal(["unknown request RankingRequest", "LeaveRoomRequest failed: InvalidOperationException"], errors);
        Assert.Contains(serverLog, l => l.Contains("ignored notification ChangeNameRequest"));
        Assert.Contains(serverLog, l => l.Contains("LeaveRoomRequest failed") && l.Contains("room is gone"));
        Assert.Equal(CarafeClient.State.CONNECTED, handler.GetState());
    }

    [Fact]
    public void A_server_error_answering_a_request_fails_it_with_the_servers_text_and_is_pushed_too()
    {
        var handler = Connect();
        var answers = new List<LinkedAccountInfoResponse>();
        var failures = new List<string>();
        var pushedErrors = new List<string>();
        handler.RegisterResponseCallback<ServerErrorResponse>(e => pushedErrors.Add(e.Error), this);

        // No route: the server answers with a ServerErrorResponse, whose string field 1 would read
        // as the answer's own string field 1 (the social id).
        handler.SendRequest<LinkedAccountInfoResponse>(new GpgLinkedAccountInfoRequest(), answers.Add, failures.Add);
        // The failure callback works without a typed one: the request still remembers that it
        // expects a RankingResponse.
        handler.SendRequest<RankingResponse>(new RankingRequest(), failed: failures.Add); // no typed callback
        Frames(handler, () => pushedErrors.Count == 2);

        Assert.Empty(answers);
        Assert.Equal(["unknown request GpgLinkedAccountInfoRequest", "unknown request RankingRequest"], failures);
        // Each error takes both ways, first seen here as equal lists: the failure callback of its
        // request and the push handlers for ServerErrorResponse.
        Assert.Equal(failures, pushedErrors);
        Assert.Contains(clientLog, l => l.Type == LogType.Error
                                        && l.Message.Contains("answered with ServerErrorResponse, not LinkedAccountInfoResponse"));
        Assert.Contains("message received", events);
        // An answer of the wrong type still counts as an answer and clears the deadline, so this
        // jump reports nothing.
        now += 10;
        handler.Update();
        Assert.DoesNotContain("slow response", events);
    }

    [Fact]
    public void Malformed_payloads_are_logged_and_dropped_on_both_sides_and_the_session_goes_on()
    {
        var handler = Connect();
        int parsed = 0;
        var failures = new List<string>();
        handler.SendRequest<LoginResponse>(new PlayerRequest(), _ => parsed++, failures.Add); // answered with garbage
        Frames(handler, () => clientLog.Any(l => l.Message.Contains("malformed LoginResponse")));
        Assert.Equal(["malformed LoginResponse of 3 bytes"], failures);

        // The handler sends only well-formed messages, so a bare client is used to put broken
        // bytes on the wire.
        using var raw = new CarafeClient("localhost", (ushort)server.Port, false, null, "/", 10, ConnectionHandler.ClientOptions);
        raw.Start();
        raw.SendNotification(MessageCodeMap.GetMessageCode(typeof(PlayerReady)), Garbage);
        // Sent after the notification on the same connection, so the answer to it also shows that
        // the notification has been dealt with, and its log line is checked without waiting.
        raw.SendRequest(MessageCodeMap.GetMessageCode(typeof(LoginRequest)), 1, Garbage);
        Frame? error = null;
        Eventually.True(() => (error = raw.PollNextFrame()) != null, "the raw client got an answer");

        Assert.Equal(0, parsed);
        // A broken notification gets no reply, so the first frame to arrive belongs to the
        // request.
        Assert.Equal(MessageCodeMap.GetMessageCode(typeof(ServerErrorResponse)), error!.code);
        Assert.Equal("malformed LoginRequest", ServerErrorResponse.Parser.ParseFrom(error.payload).Error);
        Assert.Contains(serverLog, l => l.Contains("malformed PlayerReady dropped"));
        var after = new List<string>();
        handler.SendRequest<LoginResponse>(new LoginRequest { Name = "ok" }, r => after.Add(r.ModelUrl));
        Frames(handler, () => after.Count == 1);
        Assert.Equal(CarafeClient.State.CONNECTED, raw.GetState());
    }

    [Fact]
    public void Traffic_log_names_each_message_both_ways_except_the_quiet_types()
    {
        var handler = Connect();
        // Ping is missing from the expected traffic too, although only SendSnapshot is added here.
        handler.QuietMessages.Add(typeof(SendSnapshot));
        int answered = 0;

        handler.SendNotification(new Ping());
        handler.SendNotification(new SendSnapshot());
        handler.SendRequest<LoginResponse>(new LoginRequest(), _ => answered++);
        Frames(handler, () => answered == 1);

        // Cuts each line after its first space to remove the time: "9:05:07.120 >>> X" becomes
        // ">>> X".
        var traffic = clientLog.Where(l => l.Message.Contains("<color=")).Select(l => l.Message[(l.Message.IndexOf(' ') + 1)..]).ToList();
        Assert.Equal([">>> <color=#0B5800>LoginRequest</color>", "<<< <color=#0B5800>LoginResponse</color>"], traffic);
        Assert.Matches(@"^\d{1,2}:\d\d:\d\d\.\d{3} >>> ", clientLog.First(l => l.Message.Contains("<color=")).Message);
        Assert.Contains(clientLog, l => l.Message == $"save callback for request: 1, message code: {MessageCodeMap.GetMessageCode(typeof(LoginRequest))}");
        Assert.Contains(clientLog, l => l.Message == "state change CONNECTED");
    }

    [Fact]
    public void The_state_change_callback_runs_before_the_handler_takes_the_new_state()
    {
        var handler = ConnectionHandler.Get();
        var seen = new List<string>();
        // Init is called directly because the callback has to read GetState during the change, and
        // because Connect would clear what was recorded while connecting.
        handler.Init(new ConnectionConfig("localhost", (ushort)server.Port, false, "/", false, false),
            (from, to) => seen.Add($"{from}>{to} while {handler.GetState()}"), null, null);

        Frames(handler, () => handler.GetState() == CarafeClient.State.CONNECTED);

        Assert.Equal(["IDLE>CONNECTING while IDLE", "CONNECTING>CONNECTED while CONNECTING"], seen);
    }

    [Fact]
    public void An_answer_type_without_a_code_is_refused_before_anything_is_sent()
    {
        var handler = Connect();

        // Empty is not among the game's messages and has no code, so the lookup throws before a
        // number is taken or a deadline is set.
        Assert.Throws<KeyNotFoundException>(() =>
            handler.SendRequest<Google.Protobuf.WellKnownTypes.Empty>(new LoginRequest { Name = "lost" }, _ => { }));
        int answered = 0;
        handler.SendRequest<LoginResponse>(new LoginRequest(), _ => answered++);
        Frames(handler, () => answered == 1);
        // A deadline left behind by the refused request would be reported by the update after this
        // jump.
        now += 10;
        handler.Update();

        Assert.Equal([1], requestNumbers); // the refused one neither left nor used up a number
        Assert.DoesNotContain("slow response", events);
    }

    [Fact]
    public void Requests_outstanding_when_the_client_fails_for_good_end_in_their_failure_callbacks()
    {
        var handler = ConnectionHandler.Get();
        // Nothing listens on this port, so each connection attempt fails and the client works
        // through its retries.
        handler.Init(new ConnectionConfig("localhost", LoopbackPorts.Unused(), false, "/", false, false), null, null, null);
        var failures = new List<string>();
        int answered = 0;
        handler.SendRequest<LoginResponse>(new LoginRequest(), _ => answered++, failed => failures.Add("login: " + failed));
        handler.SendRequest<ModelResponse>(new ModelRequest(), _ => answered++, failed => failures.Add("model: " + failed));
        handler.SendRequest<JoinRoomResponse>(new JoinRoomRequest()); // nothing to tell

        for (int attempt = 1; attempt <= CarafeClient.MAX_RETRIES; attempt++)
        {
            // The delay grows with each attempt, by one RETRY_SLEEP at a time. The next timer
            // exists only after the attempt before it has failed, so the loop waits for it before
            // firing.
            timers.WaitForLive(attempt * CarafeClient.RETRY_SLEEP);
            timers.FireNext(attempt * CarafeClient.RETRY_SLEEP);
        }
        Frames(handler, () => handler.GetState() == CarafeClient.State.ERROR);
        // One more update after the failure callbacks are due; the exact lists below would show
        // one that ran twice.
        handler.Update();

        Assert.Equal(0, answered);
        Assert.Equal(["login: " + ConnectionHandler.ConnectionLostFailure, "model: " + ConnectionHandler.ConnectionLostFailure], failures);
    }

    [Fact]
    public void A_production_connection_without_pins_warns_once_naming_the_setting_or_is_refused_when_pins_are_required()
    {
        var production = new ConnectionConfig("localhost", LoopbackPorts.Unused(), true, "/", true, false);
        var local = new ConnectionConfig("localhost", LoopbackPorts.Unused(), true, "/", false, false);
        try
        {
            // Connects without the production flag first: the single warning found below must then
            // come from the production connection, which shows that a local one does not warn.
            ConnectionHandler.Get().Init(local, null, null, null);
            ConnectionHandler.Get().Dispose();
            ConnectionHandler.Get().Init(production, null, null, null);
            Assert.Single(clientLog, l => l.Type == LogType.Warning && l.Message.Contains("CarafeClient.PRODUCTION_PINS is empty"));
            ConnectionHandler.Get().Dispose();

            CarafeClient.RequireProductionPins = true;
            var refused = Assert.Throws<InvalidOperationException>(() => ConnectionHandler.Get().Init(production, null, null, null));

            Assert.Contains("CarafeClient.PRODUCTION_PINS is empty", refused.Message);
            Assert.Contains("refusing to connect", refused.Message);
            // The refused Init leaves the handler unused, so the pinned attempt below can call
            // Init again without a Dispose.
            Assert.False(ConnectionHandler.Get().IsInitialized);
            CarafeClient.PRODUCTION_PINS = [new byte[32]];
            ConnectionHandler.Get().Init(production, null, null, null); // pinned: allowed
            Assert.True(ConnectionHandler.Get().IsInitialized);
        }
        finally
        {
            // Both settings are static and DisposeAsync does not touch them; left as they are,
            // they would make later production connections be refused or pinned.
            CarafeClient.RequireProductionPins = false;
            CarafeClient.PRODUCTION_PINS = [];
        }
    }


    private ConnectionHandler Connect(int? port = null)
    {
        var handler = ConnectionHandler.Get();
        handler.Init(new ConnectionConfig("localhost", (ushort)(port ?? server.Port), false, "/", false, false),
            (from, to) => events.Add($"state {from}>{to}"), () => events.Add("slow response"), () => events.Add("message received"));
        Frames(handler, () => handler.GetState() == CarafeClient.State.CONNECTED);
        // Drops the state changes of connecting, so a test's expected events begin with what it
        // does itself.
        events.Clear();
        return handler;
    }

    /// <summary>Runs the handler's per-frame update, as the main loop does, until the condition holds.</summary>
    private static void Frames(ConnectionHandler handler, Func<bool> condition) =>
        Eventually.True(() =>
        {
            // The update comes before the check, so the condition already sees what this frame's
            // callbacks have recorded.
            handler.Update();
            return condition();
        }, "the expected frames arrived");

    [Fact]
    public void A_send_with_no_client_is_dropped_with_a_warning_and_a_request_ends_in_its_failure()
    {
        // Init is not called on the handler in this test, so the message codes are loaded here;
        // sending a request looks up the code of its answer type.
        MessageCodeMap.Init(GolfMessagesReflection.Descriptor);
        var handler = ConnectionHandler.Get();
        string? failure = null;
        handler.SendNotification(new PlayerReady());
        handler.SendRequest<LoginResponse>(new LoginRequest(), _ => Assert.Fail("no answer can come"), reason => failure = reason);

        // No Frames call comes before this: the failure callback has run by the time SendRequest
        // returns.
        Assert.Equal(ConnectionHandler.NotConnectedFailure, failure);
        Assert.Contains(clientLog, l => l.Type == LogType.Warning && l.Message == "No connection to the server: PlayerReady is not sent");
        Assert.Contains(clientLog, l => l.Type == LogType.Warning && l.Message == "No connection to the server: LoginRequest is not sent");
    }

    private void Capture(string message, string stackTrace, LogType type) => clientLog.Enqueue((message, type));
}
