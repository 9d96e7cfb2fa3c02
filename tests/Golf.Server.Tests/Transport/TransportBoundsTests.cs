/*
 * Pushes the server and the client to their limits and checks that each limit costs a connection
 * or a refusal, not a session already known. Paused proxies fill the send queues, small settings
 * fill the session table and the retained frames, and ManualTimers move the idle and expiry times.
 * Tests that drop a connection on purpose wait for the server to notice, through its log or an
 * armed timer, before they resume or advance the time.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using Golf.Protocol;
using Golf.TestSupport;

namespace Golf.Server.Tests;

/// <summary>What one peer can make either end hold: queues, retained frames, sessions, idle connections.</summary>
public sealed class TransportBoundsTests
{
    /// <summary>
    /// The harness's default expiry of five minutes in milliseconds. Tests recognise expiry timers
    /// by this duration, so the two must change together.
    /// </summary>
    private const int SessionExpiry = 300_000;

    [Fact]
    public async Task A_client_that_stops_reading_is_dropped_at_the_queue_bound_and_resumes_to_every_push_once_in_order()
    {
        // The flood is 10,000 times 2,048 bytes, about 20 MB against a bound of 262,144, so it
        // cannot fit the queue while the client reads nothing.
        const int bound = 256 << 10, pushes = 10_000, size = 2048;
        // The retained window is larger than the whole flood in both frames and bytes. A smaller
        // one could lose pushes that the client still needs, and its resume would then be refused.
        await using var harness = ServerHarness.Start(settings: new GameServerOptions
        {
            MaxQueuedBytes = bound,
            RetainedFrames = 2 * pushes,
            RetainedBytes = 64L << 20,
        });
        // The pause begins right after the upgrade reply, so the client counts as connected but
        // receives none of the pushes.
        using var proxy = new FaultProxy(harness.Server.Port,
            i => i == 0 ? Fault.Pause(Direction.ServerToClient, RawCarafe.ReplyLength) : null);
        var client = harness.Client(new ManualTimers { AutoFireBelow = CarafeClient.HTTP_TIMEOUT }, proxy.Port);
        ServerHarness.WaitConnected(client);

        client.SendNotification(EchoHandler.Flood, [.. BitConverter.GetBytes(pushes), .. BitConverter.GetBytes(size)]);
        Eventually.True(() => harness.Log.Any(l => l.Contains("not reading")), "the server dropped the client");
        // Released only once the drop is logged; earlier, the client might catch up and the bound
        // would never be reached.
        proxy.ResumePaused();

        int received = 0;
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (received < pushes)
        {
            Assert.True(DateTime.UtcNow < deadline, $"stalled at {received} pushes; log:\n{string.Join('\n', harness.Log.TakeLast(20))}");
            if (client.PollNextFrame() is not { } frame)
            {
                Thread.Yield();
                continue;
            }
            // The first four bytes of a push hold its running number, so a gap, a repeat or a swap
            // fails at that push.
            Assert.Equal((EchoHandler.Flooded, ++received), (frame.code, BitConverter.ToInt32(frame.payload)));
        }

        // The lower limit of 1 shows that something was really queued and measured.
        Assert.InRange(harness.Handler.PeakQueuedBytes, 1, bound);
        // The flood goes on while the client resumes, so a resumed connection that falls behind is
        // dropped again: one line each, naming the session.
        var drops = harness.Log.Where(l => l.Contains("not reading")).ToArray();
        Assert.All(drops, l => Assert.Matches(@"^server: session [0-9a-f]{8} \(", l));
        // Every drop leads to one reconnect, so a single drop makes two connections.
        Assert.Equal(drops.Length + 1, proxy.Connections);
        Assert.Equal(1, harness.Server.SessionCount);
        Eventually.Never(() => client.PollNextFrame() != null, "a push arrived twice");
    }

    [Fact]
    public async Task A_server_that_stops_reading_makes_the_client_reconnect_at_its_queue_bound()
    {
        await using var harness = ServerHarness.Start();
        // Only the client's direction is held, and only after its upgrade request, so the
        // connection is made and then takes no frames.
        using var proxy = new FaultProxy(harness.Server.Port,
            i => i == 0 ? Fault.Pause(Direction.ClientToServer, RawCarafe.UpgradeRequest.Length) : null);
        var client = harness.Client(new ManualTimers { AutoFireBelow = CarafeClient.HTTP_TIMEOUT }, proxy.Port,
            maxQueuedBytes: 256 << 10);
        ServerHarness.WaitConnected(client);

        // Far more than the socket buffers hold: the rest waits in the client's queue until it passes the bound.
        var payload = new byte[100_000];
        int sent = 0;
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!harness.Log.Any(l => l.StartsWith("client: ", StringComparison.Ordinal) && l.Contains("not reading")))
        {
            // Caps the attempt at 2,000 payloads of 100,000 bytes, 200 MB, in case the client
            // never gives up the connection.
            Assert.True(DateTime.UtcNow < deadline && sent < 2000, $"no fail-over after {sent} requests");
            client.SendNotification(EchoHandler.Notification, payload);
            sent++;
        }
        client.SendRequest(EchoHandler.Request, 1, [7]);

        Frame answer;
        // Pushes for the notifications that were queued or resent come before the answer and are
        // skipped.
        do
            answer = ServerHarness.NextFrame(client);
        while (answer.code != EchoHandler.Answer);
        Assert.Equal((1, "07"), (answer.requestNo, Convert.ToHexString(answer.payload)));
        Assert.Equal(2, proxy.Connections);
        Assert.Equal(1, harness.Server.SessionCount);
    }

    [Fact]
    public async Task Sessions_whose_upgrade_reply_met_a_reset_expire_like_any_other()
    {
        var serverTimers = new ManualTimers();
        await using var harness = ServerHarness.Start(serverTimers: serverTimers);
        // Applies to every connection: each is reset as soon as the upgrade request has passed,
        // around the time the server replies.
        using var proxy = new FaultProxy(harness.Server.Port, _ => Fault.Reset(Direction.ClientToServer, RawCarafe.UpgradeRequest.Length));
        const int attempts = 20;
        for (int i = 0; i < attempts; i++)
        {
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            await socket.ConnectAsync(System.Net.IPAddress.Loopback, proxy.Port);
            await socket.SendAsync(System.Text.Encoding.ASCII.GetBytes(RawCarafe.UpgradeRequest));
            // Waiting for each reset keeps the attempts one after another.
            Eventually.True(() => proxy.FaultsApplied == i + 1, "the proxy reset the connection");
        }

        // Every session made waits for a resume with its expiry armed, and ends with it. The server may
        // still be reading the last requests when the counts first agree, so they must also hold while
        // its log stays quiet for a moment.
        int lines = -1;
        var quiet = System.Diagnostics.Stopwatch.StartNew();
        Eventually.True(() =>
        {
            if (harness.Log.Count != lines) { lines = harness.Log.Count; quiet.Restart(); }
            // Compares the sessions logged as new with the armed expiry timers, not with the 20
            // attempts, since a reset may come before the server has made a session.
            return quiet.ElapsedMilliseconds > 500
                   && harness.Log.Count(l => l.EndsWith("): new", StringComparison.Ordinal))
                   == serverTimers.Live().Count(d => d == SessionExpiry);
        }, "every session lost its connection");
        Assert.Equal(harness.Server.SessionCount, serverTimers.Live().Count(d => d == SessionExpiry));
        // One step covers the full expiry of every timer armed by now, so a session left over
        // afterwards would be one without a timer.
        serverTimers.Advance(SessionExpiry);
        Eventually.True(() => harness.Server.SessionCount == 0, "every session expired");
    }

    [Fact]
    public async Task Past_the_session_bound_new_sessions_get_503_while_known_ones_resume()
    {
        await using var harness = ServerHarness.Start(settings: new GameServerOptions { MaxSessions = 2 });
        using var first = await RawCarafe.Upgrade(harness.Server.Port, RawCarafe.UpgradeRequest);
        using var second = await RawCarafe.Upgrade(harness.Server.Port, RawCarafe.UpgradeRequest);

        // Both places are taken, so a request without a token is refused, while the next one,
        // which names a known session, adds none and is let in.
        var refused = await RawCarafe.Exchange(harness.Server.Port, System.Text.Encoding.ASCII.GetBytes(RawCarafe.UpgradeRequest));
        // The first connection is still open here, so the resume takes the session over from a
        // live connection.
        using var resumed = await RawCarafe.Upgrade(harness.Server.Port, RawCarafe.Resume(first.Session, 0));

        Assert.StartsWith("HTTP/1.1 503 Service Unavailable\r\n", refused);
        Assert.Contains(first.Session, resumed.Reply);
        Assert.Equal(2, harness.Server.SessionCount);
    }

    [Theory]
    [InlineData(1, true)] // the two newest answers fit the window
    [InlineData(0, false)] // the oldest fell out: bytes, not the frame count, bound it
    public async Task Retained_frames_are_bounded_by_bytes_and_a_resume_from_before_them_gets_400(int lastSeqReceived, bool resumes)
    {
        var serverTimers = new ManualTimers();
        // Room for exactly two answers of 4,000 bytes. After three, answers 2 and 3 remain: a
        // client that has seen 1 can be given the rest, but one that has seen 0 also needs answer
        // 1, which is gone.
        await using var harness = ServerHarness.Start(serverTimers: serverTimers,
            settings: new GameServerOptions { RetainedBytes = 2 * (FrameCodec.FIXED_LENGTH + 4000) });
        string session;
        using (var connection = await RawCarafe.Upgrade(harness.Server.Port, RawCarafe.UpgradeRequest))
        {
            session = connection.Session;
            // The loop number serves as both sequence number and request number.
            for (int request = 1; request <= 3; request++)
                await connection.Socket.SendAsync(FrameCodec.Encode(new Frame(EchoHandler.Request, request, request, new byte[4000])));
            Eventually.True(() => harness.Handler.Handled.Count == 3, "the requests were handled");
        }
        Eventually.True(() => serverTimers.Live().Contains(SessionExpiry), "the drop was noticed");

        var status = await RawCarafe.StatusLine(harness.Server.Port, RawCarafe.Resume(session, lastSeqReceived));

        Assert.Equal(resumes ? "HTTP/1.1 101" : "HTTP/1.1 400", status);
    }

    [Fact]
    public async Task A_connection_that_sends_nothing_is_closed_after_the_idle_time_and_its_session_waits()
    {
        var serverTimers = new ManualTimers();
        await using var harness = ServerHarness.Start(serverTimers: serverTimers);
        using var connection = await RawCarafe.Upgrade(harness.Server.Port, RawCarafe.UpgradeRequest);
        int idle = (int)new GameServerOptions().IdleTimeout.TotalMilliseconds;
        // The idle timer must be armed before time is advanced, or the advance would not count
        // towards it.
        serverTimers.WaitForLive(idle);

        // Stops one millisecond short, at 119,999 of 120,000, to show that the connection is not
        // closed early; the next step completes the time.
        serverTimers.Advance(idle - 1);
        Assert.False(await Closed(connection.Socket, TimeSpan.FromMilliseconds(200)));
        serverTimers.Advance(1);

        Assert.True(await Closed(connection.Socket, Eventually.Limit));
        Eventually.True(() => serverTimers.Live().Contains(SessionExpiry), "the session waits for a resume");
        Assert.Contains(harness.Log, l => l.Contains("no whole frame for 120 s"));
    }

    [Fact]
    public async Task A_partial_frame_is_closed_the_idle_time_after_it_began_however_its_bytes_trickle()
    {
        var serverTimers = new ManualTimers();
        await using var harness = ServerHarness.Start(serverTimers: serverTimers);
        // The frame begins in the same write as the upgrade request, so it began when the connection did.
        var frame = FrameCodec.Encode(new Frame(EchoHandler.Notification, 1, 0, [1, 2, 3, 4]));
        // The five bytes travel as ASCII text, which keeps only values below 128 unchanged.
        using var connection = await RawCarafe.Upgrade(harness.Server.Port,
            RawCarafe.UpgradeRequest + System.Text.Encoding.ASCII.GetString(frame, 0, 5));
        int idle = (int)new GameServerOptions().IdleTimeout.TotalMilliseconds;
        serverTimers.WaitForLive(idle);

        serverTimers.Advance(idle / 2);
        // Ten of the frame's 16 bytes have now arrived.
        await connection.Socket.SendAsync(frame.AsMemory(5, 5)); // more of it, but still not whole
        // Real time for the server to read the new bytes before the clock moves on; otherwise the
        // test would not show that they fail to restart the idle time.
        await Task.Delay(200);
        serverTimers.Advance(idle / 2 - 1);
        Assert.False(await Closed(connection.Socket, TimeSpan.FromMilliseconds(200)));
        // The steps add up to 60,000 + 59,999 + 1 = 120,000 ms since the frame began. Had the
        // later bytes restarted the count, the close would come only at 180,000.
        serverTimers.Advance(1);

        Assert.True(await Closed(connection.Socket, Eventually.Limit));
        Assert.Empty(harness.Handler.Handled);
    }

    /// <summary>Whether the server closed the connection within the wait (pushes read on the way are skipped).</summary>
    private static async Task<bool> Closed(Socket socket, TimeSpan wait)
    {
        using var cancel = new CancellationTokenSource(wait);
        var buffer = new byte[4096];
        try
        {
            while (true)
            {
                // Zero bytes are an orderly close by the server; anything else is thrown away and
                // the wait goes on under the same time limit.
                if (await socket.ReceiveAsync(buffer, SocketFlags.None, cancel.Token) == 0)
                    return true;
            }
        }
        catch (OperationCanceledException)
        {
            return false;
        }
        catch (SocketException)
        {
            // A reset ends the connection just as a normal close does.
            return true;
        }
    }
}
