/*
 * Exercises CarafeClient over real loopback sockets against a scripted server, with timers and
 * host lookup replaced so that the tests control time. A typical test starts a client, accepts its
 * upgrade on the peer, waits for CONNECTED and then exchanges frames, cuts the connection or moves
 * the timers. Socket work finishes on other threads, so its effects are awaited with Eventually or
 * WaitForLive. The cases cover the upgrade handshake, frame numbering, resending after a cut,
 * time-outs, retry limits, disposal and TLS pinning.
 */
using System.Net;
using Golf.Protocol;
using Golf.TestSupport;

namespace Golf.Tests;

public sealed class CarafeClientTests : IDisposable
{
    /// <summary>
    /// Time passes only when a test fires or advances these, so waits of many seconds cost nothing.
    /// Live() lists the delays still pending in milliseconds, which shows what the client is
    /// waiting for.
    /// </summary>
    private readonly ManualTimers timers = new();
    /// <summary>
    /// Resolves to loopback and counts lookups. Each connection attempt makes one, so the count
    /// stands for the number of attempts.
    /// </summary>
    private readonly TestResolver resolver = TestResolver.Fixed(IPAddress.Loopback);
    private readonly ScriptedPeer peer = new();
    private readonly List<IDisposable> cleanup = new();

    /// <summary>
    /// Clients go first, so that they do not see the peer vanish and start reconnecting.
    /// </summary>
    public void Dispose()
    {
        foreach (var item in cleanup)
            item.Dispose();
        peer.Dispose();
    }

    [Fact]
    public async Task Upgrade_request_is_exactly_the_request_line_three_lower_cased_headers_and_a_blank_line()
    {
        // The expected text shows that the host is lower-cased in its header while the path keeps
        // its case.
        var client = Client(host: "LocalHost", path: "/Game");
        client.Start();

        var (_, request) = await peer.AcceptUpgradedAsync();

        Assert.Equal("GET /Game HTTP/1.1\r\nhost: localhost\r\nconnection: upgrade\r\nupgrade: carafe\r\n\r\n", request);
    }

    [Fact]
    public async Task Extra_headers_follow_the_clients_own()
    {
        var client = Track(new ClientWithHeaders("localhost", peer.Port, Options()));
        client.Start();

        var (_, request) = await peer.AcceptUpgradedAsync();

        // Both the name and the value are lower-cased: X-App: Golf goes out as x-app: golf.
        Assert.EndsWith("upgrade: carafe\r\nx-app: golf\r\nx-build: 42\r\n\r\n", request);
    }

    [Fact]
    public async Task Frames_are_numbered_from_one_and_a_frame_sent_while_connecting_follows_the_upgrade()
    {
        var client = Client();
        client.Start();
        client.SendNotification(40, [1]); // the login goes out before the connection is up

        var (connection, _) = await peer.AcceptUpgradedAsync();
        var login = await connection.ReadFrameAsync();
        Eventually.True(() => client.GetState() == CarafeClient.State.CONNECTED, "connected");
        client.SendRequest(1000, 1, [2]);
        client.SendNotification(41, []);
        var next = await connection.ReadFramesAsync(2);

        // Requests and notifications share one sequence, 1 to 3 here, while the second number that
        // requests carry is 0 for a notification.
        Assert.Equal(["40/1/0/01", "1000/2/1/02", "41/3/0/"], new[] { login }.Concat(next).Select(Describe));
    }

    [Fact]
    public async Task Reconnect_resumes_the_session_and_resends_the_window_oldest_first()
    {
        var client = Client(window: 10);
        client.Start();
        var (first, _) = await peer.AcceptUpgradedAsync("Token-7");
        Eventually.True(() => client.GetState() == CarafeClient.State.CONNECTED, "connected");
        // The server's numbering is its own and may begin above 1. The last number received, 6, is
        // what the client must report when it reconnects.
        await first.SendFrameAsync(new Frame(50, 5, 0, []));
        await first.SendFrameAsync(new Frame(51, 6, 0, []));
        var pushes = new List<Frame>();
        // Waits for both pushes before the cut; otherwise the reconnect header could name an
        // earlier number.
        Eventually.True(() => Poll(client, pushes) == 2, "pushes arrived");
        // Twelve frames overfill the window of ten. They get numbers 1 to 12 and codes 60 to 71,
        // so the two oldest fall out and 3 to 12, with codes 62 to 71, are left to resend.
        for (int i = 0; i < 12; i++)
            client.SendNotification(60 + i, [(byte)i]);
        await first.ReadFramesAsync(12);

        first.Dispose();
        Eventually.True(() => client.GetState() == CarafeClient.State.CONNECTING, "the drop was noticed");
        timers.FireNext(1000);
        // The session first came as Token-7 and now returns as token-7. The client must accept it,
        // so the comparison ignores case.
        var (second, request) = await peer.AcceptUpgradedAsync("token-7");
        var resent = await second.ReadFramesAsync(10);

        Assert.EndsWith("upgrade: carafe\r\ncarafe-session: token-7\r\ncarafe-last-seq-received: 6\r\n\r\n", request);
        Assert.Equal(Enumerable.Range(3, 10), resent.Select(f => f.sequenceNo));
        Assert.Equal(Enumerable.Range(62, 10), resent.Select(f => f.code));
        Eventually.True(() => client.GetState() == CarafeClient.State.CONNECTED, "connected again");
    }

    [Fact]
    public async Task Every_request_written_during_a_cut_is_resent_after_it_and_each_gets_its_answer()
    {
        var client = Client(window: 10);
        client.Start();
        var (first, _) = await peer.AcceptUpgradedAsync();
        Eventually.True(() => client.GetState() == CarafeClient.State.CONNECTED, "connected");
        client.SendRequest(100, 1, [0]);
        await first.ReadFrameAsync();
        await first.SendFrameAsync(new Frame(200, 1, 1, []));
        var answers = new List<Frame>();
        Eventually.True(() => Poll(client, answers) == 1, "the first answer arrived");

        first.Dispose();
        Eventually.True(() => client.GetState() == CarafeClient.State.CONNECTING, "the drop was noticed");
        // Thirty requests are three times the window. They must all survive, because an unanswered
        // request is kept until its answer comes, whatever the window holds.
        for (int i = 0; i < 30; i++)
            client.SendRequest(100, 2 + i, [(byte)i]);
        client.SendNotification(60, []);
        client.SendNotification(61, []);
        timers.FireNext(1000);
        var (second, _) = await peer.AcceptUpgradedAsync();
        // The 30 requests take sequence numbers 2 to 31 and the two notifications 32 and 33.
        var resent = await second.ReadFramesAsync(32);
        // Notifications carry request number 0 and get no answer. Each reply repeats the number of
        // its request, which is how the client matches them.
        foreach (var request in resent.Where(f => f.requestNo != 0))
            await second.SendFrameAsync(new Frame(200, 1 + request.requestNo, request.requestNo, request.payload));
        Eventually.True(() => Poll(client, answers) == 31, "every request was answered");

        // The answered request is not sent again; the rest go in the order they were numbered.
        Assert.Equal(Enumerable.Range(2, 32), resent.Select(f => f.sequenceNo));
        Assert.Equal(Enumerable.Range(2, 30).Append(0).Append(0), resent.Select(f => f.requestNo));
        Assert.Equal(Enumerable.Range(1, 31), answers.Select(f => f.requestNo));
        Assert.Equal(CarafeClient.State.CONNECTED, client.GetState());
        Assert.Empty(timers.Live()); // nothing left in flight: no request time-out
    }

    [Fact]
    public async Task Requests_beyond_the_bytes_unanswered_ones_may_hold_are_refused_until_an_answer_frees_room()
    {
        // Each request costs its 12-byte header plus 4 bytes of payload. The limit of 48 bytes is
        // filled exactly by three, and a fourth would need 64.
        var client = Track(new CarafeClient("localhost", peer.Port, false, null, "/", 10,
            new CarafeOptions { Timers = timers, Resolver = resolver, MaxUnansweredRequestBytes = 3 * (12 + 4) }));
        client.Start();
        var (connection, _) = await peer.AcceptUpgradedAsync();
        Eventually.True(() => client.GetState() == CarafeClient.State.CONNECTED, "connected");
        for (int i = 1; i <= 3; i++)
            client.SendRequest(100, i, [1, 2, 3, 4]);

        var refused = Assert.Throws<InvalidOperationException>(() => client.SendRequest(100, 4, [1, 2, 3, 4]));
        client.SendNotification(60, [1, 2, 3, 4]); // notifications are not held for an answer
        await connection.ReadFramesAsync(4);
        await connection.SendFrameAsync(new Frame(200, 1, 1, []));
        Eventually.True(() => client.PollNextFrame() != null, "the answer arrived");
        // The answer to request 1 gave back 16 bytes, so the same request now fits. It is numbered
        // 5, after three requests and the notification.
        client.SendRequest(100, 4, [1, 2, 3, 4]);
        var accepted = await connection.ReadFrameAsync();

        Assert.Contains("too many unanswered requests", refused.Message);
        Assert.Equal("100/5/4/01020304", Describe(accepted)); // the refused one was never numbered
    }

    [Fact]
    public async Task Reconnect_answered_with_another_session_ends_the_client()
    {
        var client = Client();
        client.Start();
        var (first, _) = await peer.AcceptUpgradedAsync("one");
        Eventually.True(() => client.GetState() == CarafeClient.State.CONNECTED, "connected");
        first.Dispose();
        Eventually.True(() => client.GetState() == CarafeClient.State.CONNECTING, "the drop was noticed");

        timers.FireNext(1000);
        await peer.AcceptUpgradedAsync("two");

        // A different session cannot be resumed, so the client goes to ERROR and leaves no retry
        // timer.
        Eventually.True(() => client.GetState() == CarafeClient.State.ERROR, "the client gave up");
        Assert.Empty(timers.Live());
    }

    /// <summary>
    /// RetriesAtOnce means that the connection is given up without waiting for the HTTP time-out;
    /// the usual 1000 ms delay still comes before the next attempt. WaitsForTimeout means that the
    /// reply changes nothing until that time-out fires.
    /// </summary>
    public enum Outcome { Connected, Error, WaitsForTimeout, RetriesAtOnce }

    /// <summary>
    /// Header names and values match in any case, but the status line must match exactly. A 400 is
    /// final. A reply that parses but is not a valid upgrade, or has bytes after its blank line, is
    /// left to the time-out. A reply that does not parse, such as a header without a colon or a
    /// foreign status line, drops the connection.
    /// </summary>
    public static TheoryData<string, Outcome> Replies => new()
    {
        { ScriptedPeer.SwitchingProtocols("abc"), Outcome.Connected },
        { "HTTP/1.1 101 Switching Protocols\r\nConnection: Upgrade\r\nUpgrade: Carafe\r\nCarafe-Session: ABC\r\n\r\n", Outcome.Connected },
        { "HTTP/1.1 400 Bad Request\r\ncontent-length: 0\r\n\r\n", Outcome.Error },
        { "HTTP/1.1 200 OK\r\n\r\n", Outcome.WaitsForTimeout },
        { "HTTP/1.1 101 switching protocols\r\nconnection: upgrade\r\nupgrade: carafe\r\ncarafe-session: abc\r\n\r\n", Outcome.WaitsForTimeout },
        { "HTTP/1.1 101 Switching Protocols\r\nconnection: upgrade\r\nupgrade: carafe\r\n\r\n", Outcome.WaitsForTimeout },
        { "HTTP/1.1 101 Switching Protocols\r\nconnection: keep-alive\r\nupgrade: carafe\r\ncarafe-session: abc\r\n\r\n", Outcome.WaitsForTimeout },
        { ScriptedPeer.SwitchingProtocols("abc") + "x", Outcome.WaitsForTimeout },
        { "HTTP/1.1 101 Switching Protocols\r\nconnection upgrade\r\n\r\n", Outcome.RetriesAtOnce },
        { "SSH-2.0-OpenSSH\r\n\r\n", Outcome.RetriesAtOnce },
        { "http/1.1 101 Switching Protocols\r\n\r\n", Outcome.RetriesAtOnce },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public async Task Upgrade_reply_decides_the_clients_next_state(string reply, Outcome outcome)
    {
        var client = Client();
        client.Start();
        var connection = await peer.AcceptAsync();
        await connection.ReadUpgradeRequestAsync();
        // The time-out must be running before the reply is sent, because the cases below judge the
        // reply by whether this timer is still there.
        timers.WaitForLive(CarafeClient.HTTP_TIMEOUT);

        await connection.SendTextAsync(reply);

        switch (outcome)
        {
            case Outcome.Connected:
                Eventually.True(() => client.GetState() == CarafeClient.State.CONNECTED, "connected");
                Assert.Empty(timers.Live());
                break;
            case Outcome.Error:
                Eventually.True(() => client.GetState() == CarafeClient.State.ERROR, "the client gave up");
                Assert.Empty(timers.Live());
                break;
            case Outcome.WaitsForTimeout:
                // Exactly one live timer means that the time-out was neither cancelled nor joined
                // by a retry.
                Eventually.Never(() => client.GetState() != CarafeClient.State.CONNECTING || timers.Live().Length != 1,
                    "the client acted on the reply");
                timers.FireNext(CarafeClient.HTTP_TIMEOUT);
                // The fired time-out has been replaced by the first retry delay.
                Assert.Equal([1000], timers.Live());
                Assert.Equal(CarafeClient.State.CONNECTING, client.GetState());
                break;
            case Outcome.RetriesAtOnce:
                timers.WaitForLive(1000);
                Assert.Equal(CarafeClient.State.CONNECTING, client.GetState());
                break;
        }
    }

    [Fact]
    public async Task Upgrade_reply_split_across_reads_is_parsed_once_complete()
    {
        var client = Client();
        client.Start();
        var connection = await peer.AcceptAsync();
        await connection.ReadUpgradeRequestAsync();
        var reply = ScriptedPeer.SwitchingProtocols("abc");

        await connection.SendTextAsync(reply[..20]);
        // Leaves time for the first piece to be read on its own before the rest is sent.
        Eventually.Never(() => client.GetState() != CarafeClient.State.CONNECTING, "half a reply was taken");
        await connection.SendTextAsync(reply[20..]);

        Eventually.True(() => client.GetState() == CarafeClient.State.CONNECTED, "connected");
    }

    [Fact]
    public void Log_lines_reach_their_handler_once_the_client_lock_is_free()
    {
        // Declared before it is assigned so that the log handler can capture it.
        CarafeClient? client = null;
        var lines = new System.Collections.Concurrent.ConcurrentQueue<(string Line, bool LockFree)>();
        // The handler has to ask from another thread, because a .NET lock lets its own holder in
        // again and a direct call would succeed even with the lock held. If the lock is held, the
        // wait runs out after two seconds and the line is recorded with false.
        client = Track(new CarafeClient("localhost", LoopbackPorts.Unused(), false, null, "/", 10, new CarafeOptions
        {
            Timers = timers,
            Resolver = resolver,
            // Another thread asks for the state, which takes the client's lock.
            Log = line => lines.Enqueue((line, Task.Run(() => client!.GetState()).Wait(TimeSpan.FromSeconds(2)))),
        }));

        client.Start();

        Eventually.True(() => lines.Any(entry => entry.Line.Contains("connect failed")), "the failed connect was logged");
        Assert.All(lines, entry => Assert.True(entry.LockFree, entry.Line));
    }

    [Fact]
    public void Ten_failures_reconnect_one_to_ten_seconds_apart_and_the_eleventh_ends_the_client()
    {
        // Nothing listens on this port, so every connect fails.
        var client = Client(port: LoopbackPorts.Unused());
        client.Start();

        for (int attempt = 1; attempt <= CarafeClient.MAX_RETRIES; attempt++)
        {
            // The delay grows by one step per failure: 1000 ms after the first, 2000 after the
            // second, up to 10000 after the tenth.
            timers.FireNext(attempt * CarafeClient.RETRY_SLEEP);
            // Start made the first lookup, so there are two after the first retry and eleven after
            // the tenth. That eleventh attempt is the one whose failure ends the client.
            Assert.Equal(attempt + 1, resolver.Lookups);
        }

        Eventually.True(() => client.GetState() == CarafeClient.State.ERROR, "the client gave up");
        Assert.Empty(timers.Live());
    }

    [Fact]
    public async Task Successful_upgrade_starts_the_retry_count_again()
    {
        var client = Client();
        client.Start();
        for (int attempt = 1; attempt <= 3; attempt++)
        {
            (await peer.AcceptAsync()).Dispose(); // closes before answering the upgrade
            timers.FireNext(attempt * 1000);
        }
        var (connection, _) = await peer.AcceptUpgradedAsync();
        Eventually.True(() => client.GetState() == CarafeClient.State.CONNECTED, "connected");

        connection.Dispose();

        // After three failures the next delay would have been 4000 ms; 1000 shows that the upgrade
        // reset the count.
        timers.WaitForLive(1000);
    }

    [Fact]
    public async Task Unanswered_request_drops_the_connection_thirty_seconds_after_the_last_frame_written()
    {
        var client = Client();
        client.Start();
        var (connection, _) = await peer.AcceptUpgradedAsync();
        Eventually.True(() => client.GetState() == CarafeClient.State.CONNECTED, "connected");

        client.SendRequest(100, 1, []);
        // The notification comes at 20 seconds and restarts the 30-second count, so the drop falls
        // 50 seconds after the request. Advancing 29,999 ms and then 1 ms checks both sides of
        // that limit.
        timers.Advance(20_000);
        client.SendNotification(101, []); // restarts the count
        Assert.Equal([CarafeClient.REQUEST_TIMEOUT], timers.Live());
        timers.Advance(29_999);
        Assert.Equal(CarafeClient.State.CONNECTED, client.GetState());
        timers.Advance(1);

        Assert.Equal(CarafeClient.State.CONNECTING, client.GetState());
        Assert.Equal([1000], timers.Live());
        // The client must close the socket itself, not just change its state.
        Assert.True(await connection.ClosedByClientAsync());
    }

    [Fact]
    public async Task Answers_clear_the_request_timer_and_an_answer_to_nothing_ends_the_client()
    {
        var client = Client();
        client.Start();
        var (connection, _) = await peer.AcceptUpgradedAsync();
        Eventually.True(() => client.GetState() == CarafeClient.State.CONNECTED, "connected");
        client.SendRequest(100, 1, []);
        client.SendRequest(100, 2, []);
        await connection.ReadFramesAsync(2);

        await connection.SendFrameAsync(new Frame(200, 1, 1, [7]));
        Frame? answer = null;
        Eventually.True(() => (answer = client.PollNextFrame()) != null, "the first answer arrived");
        Assert.Equal([CarafeClient.REQUEST_TIMEOUT], timers.Live()); // one still outstanding
        await connection.SendFrameAsync(new Frame(200, 2, 2, []));
        Eventually.True(() => client.PollNextFrame() != null, "the second answer arrived");
        Assert.Empty(timers.Live());

        // No request 9 was ever sent. The client treats this as fatal and goes to ERROR instead of
        // reconnecting.
        await connection.SendFrameAsync(new Frame(200, 3, 9, []));

        Eventually.True(() => client.GetState() == CarafeClient.State.ERROR, "the client gave up");
        Assert.Equal("200/1/1/07", Describe(answer!));
    }

    [Fact]
    public async Task Frames_split_across_reads_and_packed_into_one_read_arrive_whole_and_in_order()
    {
        var client = Client();
        client.Start();
        var (connection, _) = await peer.AcceptUpgradedAsync();
        Eventually.True(() => client.GetState() == CarafeClient.State.CONNECTED, "connected");
        // Encoded, this frame is a 12-byte header and 5000 bytes of payload. The cut at 7 falls
        // inside the header and the cut at 100 inside the payload, so both kinds of partial read
        // are covered.
        var third = FrameCodec.Encode(new Frame(3, 3, 0, Enumerable.Range(0, 5000).Select(i => (byte)i).ToArray()));

        await connection.SendAsync([.. FrameCodec.Encode(new Frame(1, 1, 0, [1])), .. FrameCodec.Encode(new Frame(2, 2, 0, [])), .. third[..7]]);
        var received = new List<Frame>();
        Eventually.True(() => Poll(client, received) == 2, "the two whole frames arrived");
        // The header is now complete but most of the payload is missing, and nothing may be
        // delivered yet.
        await connection.SendAsync(third[7..100]);
        Eventually.Never(() => Poll(client, received) > 2, "a partial frame was delivered");
        await connection.SendAsync(third[100..]);
        Eventually.True(() => Poll(client, received) == 3, "the split frame arrived");

        Assert.Equal([1, 2, 3], received.Select(f => f.sequenceNo));
        Assert.Equal(5000, received[2].payload.Length);
        Assert.Equal(third[12..], received[2].payload);
    }

    [Fact]
    public async Task Frame_declaring_less_than_its_header_drops_the_connection_and_nothing_of_it_arrives()
    {
        var client = Client();
        client.Start();
        var (connection, _) = await peer.AcceptUpgradedAsync();
        Eventually.True(() => client.GetState() == CarafeClient.State.CONNECTED, "connected");
        var bad = new byte[12];
        // The first word holds the code in its low 12 bits and the length above them. The length
        // counts the header, so 11 is one byte less than the smallest possible frame.
        FrameCodec.PutBytes(bad, 0, 40 | (11 << 12));

        await connection.SendAsync(bad);

        // A malformed frame costs the connection but not the client, which schedules a normal
        // retry.
        timers.WaitForLive(1000);
        Assert.Equal(CarafeClient.State.CONNECTING, client.GetState());
        Assert.Null(client.PollNextFrame());
    }

    [Fact]
    public void Over_long_payload_is_refused_before_it_is_numbered()
    {
        var client = Client();

        // The client is never started, so the refusal has to come from the send call itself. A
        // payload of MAX_LENGTH is too long because the header counts towards the length too.
        var error = Assert.Throws<ArgumentException>(() => client.SendRequest(1, 1, new byte[FrameCodec.MAX_LENGTH]));
        Assert.Equal("frame payload too long", error.Message);
        // Code 5000 does not fit in the 12 bits a frame has for it, whose highest value is 4095.
        // ThrowsAny also accepts exceptions derived from ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() => client.SendNotification(5000, []));
    }

    [Fact]
    public async Task Window_keeps_numbering_across_a_refused_payload()
    {
        var client = Client();
        Assert.Throws<ArgumentException>(() => client.SendNotification(1, new byte[FrameCodec.MAX_LENGTH]));
        client.SendNotification(2, []);
        client.Start();

        var (connection, _) = await peer.AcceptUpgradedAsync();

        // The refused notification used up no number, so the first frame on the wire is still 1.
        Assert.Equal(1, (await connection.ReadFrameAsync()).sequenceNo);
    }

    [Fact]
    public void Start_is_allowed_only_once()
    {
        var client = Client(port: LoopbackPorts.Unused());
        client.Start();

        Assert.Throws<ArgumentException>(client.Start);
    }

    [Fact]
    public async Task After_dispose_no_timer_or_completion_reconnects()
    {
        var client = Client();
        client.Start();
        var (connection, _) = await peer.AcceptUpgradedAsync();
        Eventually.True(() => client.GetState() == CarafeClient.State.CONNECTED, "connected");
        connection.Dispose();
        // Makes sure that a retry is pending, so that disposing has something to cancel.
        timers.WaitForLive(1000);

        client.Dispose();
        timers.Advance(1_000_000);

        Assert.Equal(CarafeClient.State.ERROR, client.GetState());
        // Only the first connection looked up the host: advancing far beyond the retry delay
        // started no new attempt.
        Assert.Equal(1, resolver.Lookups);
        Assert.Throws<ArgumentException>(client.Start);
    }

    [Fact]
    public void Dispose_while_resolving_ignores_the_late_connect()
    {
        // Keeps the lookup pending until the test completes it. The option stops the client's
        // continuation from running inside SetResult on the test's thread.
        var lookup = new TaskCompletionSource<IPAddress[]>(TaskCreationOptions.RunContinuationsAsynchronously);
        var client = Client(resolverOverride: new TestResolver(_ => lookup.Task));
        client.Start();

        client.Dispose();
        // The address arrives only after disposal, so the client's continuation finds itself in
        // ERROR and must leave it that way.
        lookup.SetResult([IPAddress.Loopback]);

        Eventually.Never(() => client.GetState() != CarafeClient.State.ERROR, "the client came back");
        Assert.Empty(timers.Live());
    }

    [Fact]
    public async Task Tls_session_with_a_pinned_intermediate_carries_frames_both_ways()
    {
        using var pki = TestPki.Create();
        using var certificate = pki.IssueServer();
        using var tlsPeer = new ScriptedPeer(certificate, [pki.Intermediate]);
        // The pin is for the intermediate, not the server's own certificate, so the peer is given
        // the intermediate to present. The test roots are passed in so that the chain can be
        // trusted.
        var client = Track(new CarafeClient("localhost", tlsPeer.Port, true, [TestPki.Pin(pki.Intermediate)], "/", 10,
            Options(pki.TrustedRoots)));
        client.Start();
        client.SendRequest(7, 1, [1, 2, 3]);

        var (connection, _) = await tlsPeer.AcceptUpgradedAsync();
        var request = await connection.ReadFrameAsync();
        await connection.SendFrameAsync(new Frame(8, 1, request.requestNo, [4]));

        Frame? answer = null;
        Eventually.True(() => (answer = client.PollNextFrame()) != null, "the answer arrived");
        Assert.Equal("7/1/1/010203", Describe(request));
        Assert.Equal("8/1/1/04", Describe(answer!));
    }

    [Fact]
    public async Task Tls_pin_mismatch_makes_the_client_retry()
    {
        using var pki = TestPki.Create();
        using var certificate = pki.IssueServer();
        using var tlsPeer = new ScriptedPeer(certificate, [pki.Intermediate]);
        // The roots are the same as in the test above, which leaves the pin as the reason for
        // refusal.
        var client = Track(new CarafeClient("localhost", tlsPeer.Port, true, [new byte[32]], "/", 10,
            Options(pki.TrustedRoots)));
        client.Start();

        // The server side may see the handshake succeed or fail, and both are accepted. The proof
        // is the retry timer below.
        try
        {
            (await tlsPeer.AcceptAsync()).Dispose(); // with TLS 1.3 the server may finish before the client refuses
        }
        catch (Exception e) when (e is IOException or System.Security.Authentication.AuthenticationException)
        {
        }

        timers.WaitForLive(1000);
        Assert.Equal(CarafeClient.State.CONNECTING, client.GetState());
    }

    /// <summary>
    /// Builds a client that is tracked but not started. By default it connects to the peer without
    /// TLS; a test that wants failing connects passes an unused port.
    /// </summary>
    private CarafeClient Client(string host = "localhost", ushort? port = null, string path = "/", int window = 10,
        IHostResolver? resolverOverride = null) =>
        Track(new CarafeClient(host, port ?? peer.Port, false, null, path, window, Options(resolver: resolverOverride)));

    /// <summary>
    /// The parameter hides the field of the same name, hence this.resolver for the fallback to the
    /// shared one.
    /// </summary>
    private CarafeOptions Options(System.Security.Cryptography.X509Certificates.X509Certificate2Collection? roots = null,
        IHostResolver? resolver = null) =>
        new() { Timers = timers, Resolver = resolver ?? this.resolver, TrustedRoots = roots };

    /// <summary>
    /// Returns the item it registers, so a client can be created and tracked in one expression.
    /// </summary>
    private T Track<T>(T item) where T : IDisposable
    {
        cleanup.Add(item);
        return item;
    }

    /// <summary>
    /// Empties the client's queue into the list and returns the list's total, not the number just
    /// read. Conditions that are polled repeatedly can therefore compare with a final count: 2
    /// after two frames, 3 once the third has come.
    /// </summary>
    private static int Poll(Client client, List<Frame> into)
    {
        while (client.PollNextFrame() is { } frame)
            into.Add(frame);
        return into.Count;
    }


    /// <summary>
    /// Gives code, sequence number, request number and payload in hex, as in 1000/2/1/02. An empty
    /// payload leaves the last slash bare, as in 41/3/0/.
    /// </summary>
    private static string Describe(Frame f) => $"{f.code}/{f.sequenceNo}/{f.requestNo}/{Convert.ToHexString(f.payload)}";

    private sealed class ClientWithHeaders(string host, ushort port, CarafeOptions options)
        : CarafeClient(host, port, false, null, "/", 2, options)
    {
        /// <summary>
        /// The names and values are in mixed case to show the lower-casing, and the dictionary
        /// keeps insertion order, which fixes the order on the wire.
        /// </summary>
        protected override OrderedDictionary<string, string> GetExtraHeaders() =>
            new() { ["X-App"] = "Golf", ["x-build"] = "42" };
    }
}
