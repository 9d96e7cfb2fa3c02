/*
 * Runs a server on loopback and checks what clients see when a connection is cut, stalled, fed
 * garbage or resumed. Most tests take a ServerHarness, put a FaultProxy in front of it where a
 * fault is wanted, and drive a real client; where exact bytes matter, RawCarafe writes the
 * requests and frames by hand. ManualTimers replace real waiting, so a test decides when a
 * reconnect, time-out or expiry happens, and the order of those firings is part of what is tested.
 * The results are read from the frames received, the handler's records, the session count and the
 * shared log.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Golf.Protocol;
using Golf.TestSupport;

namespace Golf.Server.Tests;

public sealed class GameServerTests
{
    private const string UpgradeRequest = RawCarafe.UpgradeRequest;

    /// <summary>
    /// Added to fault offsets in the server's direction, because the proxy counts from the first
    /// byte of the connection, upgrade reply included.
    /// </summary>
    private static readonly int ReplyLength = RawCarafe.ReplyLength;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Requests_are_answered_and_notifications_pushed_back_over_plain_tcp_and_tls(bool tls)
    {
        using var pki = TestPki.Create();
        using var certificate = pki.IssueServer();
        // With TLS the server sends the intermediate along with its own certificate. The client
        // pins that intermediate and trusts the roots separately, so both checks have to pass.
        await using var harness = tls ? ServerHarness.Start(certificate, [pki.Intermediate]) : ServerHarness.Start();
        var client = harness.Client(new ManualTimers(), encrypted: tls,
            pins: tls ? [TestPki.Pin(pki.Intermediate)] : null, roots: tls ? pki.TrustedRoots : null);

        client.SendNotification(EchoHandler.Notification, [1, 2]);
        client.SendRequest(EchoHandler.Request, 1, [3]);

        var push = ServerHarness.NextFrame(client);
        var answer = ServerHarness.NextFrame(client);
        // Pushes and answers share one run of sequence numbers per session: the push takes 1 and
        // the answer 2. A push answers no request and so carries request number 0.
        Assert.Equal((EchoHandler.Push, 1, 0, "0102"), (push.code, push.sequenceNo, push.requestNo, Convert.ToHexString(push.payload)));
        Assert.Equal((EchoHandler.Answer, 2, 1, "03"), (answer.code, answer.sequenceNo, answer.requestNo, Convert.ToHexString(answer.payload)));
        Assert.Equal(CarafeClient.State.CONNECTED, client.GetState());
    }

    [Fact]
    public async Task Ten_thousand_requests_through_twenty_cuts_are_each_answered_once_and_in_order()
    {
        await using var harness = ServerHarness.Start();
        // The fixed seed makes the directions and offsets of the cuts the same on every run, so a
        // failure can be repeated.
        var random = new Random(20261227);
        var cuts = Enumerable.Range(0, 20)
            .Select(_ => Fault.Cut(random.Next(2) == 0 ? Direction.ClientToServer : Direction.ServerToClient, random.Next(1, 6000)))
            .ToArray();
        // Connection i gets cut i, so the first twenty connections are cut and the later ones run
        // clean. An offset as low as 1 falls inside the upgrade itself, so an interrupted
        // handshake is covered as well as an interrupted frame.
        using var proxy = new FaultProxy(harness.Server.Port, i => i < cuts.Length ? cuts[i] : null);
        var timers = new ManualTimers { AutoFireBelow = CarafeClient.HTTP_TIMEOUT }; // retries at once, time-outs never
        var client = harness.Client(timers, proxy.Port);
        const int total = 10_000, window = 10;
        int sent = 0, answered = 0, pushes = 0;
        var deadline = DateTime.UtcNow.AddSeconds(60);

        // A hundred counted pushes are awaited besides the 10,000 answers, as either kind may be
        // the last to arrive.
        while (answered < total || pushes < total / 100)
        {
            Assert.True(DateTime.UtcNow < deadline, $"stalled at {answered} answers; log:\n{string.Join('\n', harness.Log.TakeLast(20))}");
            Assert.NotEqual(CarafeClient.State.ERROR, client.GetState());
            // Keeps up to ten requests unanswered, so that a cut is likely to catch several in
            // flight. With 40 answered, for example, sending stops at request 50.
            while (sent - answered < window && sent < total)
            {
                sent++;
                client.SendRequest(EchoHandler.Request, sent, BitConverter.GetBytes(sent));
            }
            bool any = false;
            while (client.PollNextFrame() is { } frame)
            {
                any = true;
                if (frame.code == EchoHandler.CountedPush)
                {
                    Assert.Equal(++pushes, BitConverter.ToInt32(frame.payload));
                    continue;
                }
                answered++;
                // The running count is also the expected request number. After 41 answers the next
                // must be for request 42, so a lost, repeated or swapped answer fails here at
                // once.
                Assert.Equal((EchoHandler.Answer, answered, answered), (frame.code, frame.requestNo, BitConverter.ToInt32(frame.payload)));
            }
            if (!any)
                Thread.Yield();
        }

        // Shows that the traffic reached every planned cut; otherwise the test could pass without
        // having met them all.
        Assert.Equal(cuts.Length, proxy.FaultsApplied);
        // The client's view alone would not show a request handled twice, so the handler's own
        // record must be exactly 1 to 10,000 in order.
        Assert.Equal(Enumerable.Range(1, total), harness.Handler.Handled.Select(h => h.RequestNo));
        Assert.Equal(1, harness.Server.SessionCount);
    }

    [Fact]
    public async Task Stalled_connection_is_replaced_after_the_request_time_out_while_other_sessions_go_on()
    {
        await using var harness = ServerHarness.Start();
        // The first connection goes silent in the middle of the first frame.
        using var proxy = new FaultProxy(harness.Server.Port,
            i => i == 0 ? Fault.Stall(Direction.ClientToServer, UpgradeRequest.Length + 5) : null);
        var timers = new ManualTimers { AutoFireBelow = CarafeClient.HTTP_TIMEOUT };
        var stalled = harness.Client(timers, proxy.Port);
        var other = harness.Client(new ManualTimers());
        // The stall lies five bytes past the upgrade request, so the handshake completes and only
        // the frame sent next gets stuck.
        ServerHarness.WaitConnected(stalled);

        stalled.SendRequest(EchoHandler.Request, 1, [1]);
        other.SendRequest(EchoHandler.Request, 1, [2]);
        Assert.Equal("02", Convert.ToHexString(ServerHarness.NextFrame(other).payload));
        // The request time-out is not below the auto-fire limit, so it waits for this call. By
        // then the other session has had its answer, which shows that the stall did not hold it
        // up.
        timers.FireNext(CarafeClient.REQUEST_TIMEOUT);

        var answer = ServerHarness.NextFrame(stalled);
        // The request was sent once by the test, so this answer comes from the client resending it
        // on the second connection.
        Assert.Equal((1, "01"), (answer.requestNo, Convert.ToHexString(answer.payload)));
        Assert.Contains(harness.Log, l => l.StartsWith("client: ", StringComparison.Ordinal) && l.Contains("request timed out"));
        Assert.True(harness.Log.Any(l => l.Contains("replaced by a resumed connection")), string.Join("\n", harness.Log));
        other.SendRequest(EchoHandler.Request, 2, [3]);
        Assert.Equal("03", Convert.ToHexString(ServerHarness.NextFrame(other).payload));
    }

    [Theory]
    [InlineData(Direction.ServerToClient, "client: ")]
    [InlineData(Direction.ClientToServer, "server: session")]
    public async Task Garbage_in_either_direction_drops_the_connection_and_the_session_resumes(Direction direction, string logged)
    {
        await using var harness = ServerHarness.Start();
        // One byte into the frame stream, twelve zero bytes: a header that declares no length at all.
        int at = (direction == Direction.ClientToServer ? UpgradeRequest.Length : ReplyLength) + 1;
        // Only the first connection is spoiled, so the resumed one can deliver both frames.
        using var proxy = new FaultProxy(harness.Server.Port, i => i == 0 ? Fault.Inject(direction, at, new byte[12]) : null);
        var client = harness.Client(new ManualTimers { AutoFireBelow = CarafeClient.HTTP_TIMEOUT }, proxy.Port);
        ServerHarness.WaitConnected(client);

        client.SendNotification(EchoHandler.Notification, [5]);
        client.SendRequest(EchoHandler.Request, 1, [6]);

        Assert.Equal(EchoHandler.Push, ServerHarness.NextFrame(client).code);
        Assert.Equal(EchoHandler.Answer, ServerHarness.NextFrame(client).code);
        // One spoiled connection and one resumed: the garbage cost a single reconnect.
        Assert.Equal(2, proxy.Connections);
        // The end that reads the garbage is the one that must report it: the client for bytes from
        // the server, the server for bytes from the client.
        Assert.Contains(harness.Log, l => l.StartsWith(logged, StringComparison.Ordinal) && l.Contains("protocol error"));
        Assert.Equal(1, harness.Server.SessionCount);
    }

    [Fact]
    public async Task Oversized_frames_are_refused_on_both_sides_and_the_session_goes_on()
    {
        await using var harness = ServerHarness.Start();
        var client = harness.Client(new ManualTimers());
        ServerHarness.WaitConnected(client);

        // One byte over the limit is refused in the call itself, before anything is sent. Request
        // number 1 therefore remains free and is used again by the next request.
        var refused = Assert.Throws<ArgumentException>(() =>
            client.SendRequest(EchoHandler.Request, 1, new byte[FrameCodec.MAX_PAYLOAD_LENGTH + 1]));
        client.SendRequest(EchoHandler.Oversized, 1, []);
        client.SendRequest(EchoHandler.Request, 2, [9]);

        Assert.Equal("frame payload too long", refused.Message);
        var answer = ServerHarness.NextFrame(client);
        // The request whose answer was too long gets no frame, so the next frame to arrive belongs
        // to request 2. The handler's failure is logged and costs neither the connection nor the
        // session.
        Assert.Equal((2, "09"), (answer.requestNo, Convert.ToHexString(answer.payload)));
        Assert.Contains(harness.Log, l => l.Contains("handler failed") && l.Contains("frame payload too long"));
        Assert.Equal(CarafeClient.State.CONNECTED, client.GetState());
    }

    [Fact]
    public async Task Resume_of_an_expired_session_is_refused_and_a_new_client_starts_a_new_session()
    {
        var serverTimers = new ManualTimers();
        await using var harness = ServerHarness.Start(serverTimers: serverTimers, sessionExpiry: TimeSpan.FromSeconds(60));
        using var proxy = new FaultProxy(harness.Server.Port, i => i == 0 ? Fault.Cut(Direction.ServerToClient, ReplyLength + 12) : null);
        // No auto-fire here: the reconnect must stay pending until the server has dropped the
        // session.
        var timers = new ManualTimers();
        var client = harness.Client(timers, proxy.Port);
        client.SendNotification(EchoHandler.Notification, []); // its push is where the cut falls
        timers.WaitForLive(1000); // the cut was noticed; the reconnect waits for the test

        // Expiry has to come before the reconnect. Were the client's 1000 ms timer fired first, it
        // would find the session still there and resume it.
        serverTimers.FireNext(60_000);
        Assert.Equal(0, harness.Server.SessionCount);
        timers.FireNext(1000);

        // The client does not quietly start a new session in place of the lost one; it ends in
        // ERROR, and the caller has to make a new client.
        Eventually.True(() => client.GetState() == CarafeClient.State.ERROR, "the client gave up on the session");
        Assert.Contains(harness.Log, l => l.Contains("unknown or expired session"));
        Assert.Single(harness.Handler.Ended);
        // Goes through the same proxy, whose only fault was spent on the first connection.
        var fresh = harness.Client(new ManualTimers(), proxy.Port);
        fresh.SendRequest(EchoHandler.Request, 1, [1]);
        Assert.Equal(1, ServerHarness.NextFrame(fresh).requestNo);
    }

    /// <summary>
    /// The cases are a resume with a token the server does not know, an upgrade to another
    /// protocol, a method other than GET, and text that is not HTTP.
    /// </summary>
    [Theory]
    [InlineData("GET / HTTP/1.1\r\nhost: x\r\nconnection: upgrade\r\nupgrade: carafe\r\ncarafe-session: 0123\r\ncarafe-last-seq-received: 0\r\n\r\n")]
    [InlineData("GET / HTTP/1.1\r\nhost: x\r\nconnection: upgrade\r\nupgrade: websocket\r\n\r\n")]
    [InlineData("POST / HTTP/1.1\r\nconnection: upgrade\r\nupgrade: carafe\r\n\r\n")]
    [InlineData("hello\r\n\r\n")]
    public async Task Requests_that_open_or_resume_no_session_get_400(string request)
    {
        await using var harness = ServerHarness.Start();

        // Exchange returns only when the server closes the connection, so the close after the 400
        // is checked too.
        var reply = await RawCarafe.Exchange(harness.Server.Port, Encoding.ASCII.GetBytes(request));

        Assert.StartsWith("HTTP/1.1 400 Bad Request\r\n", reply);
        Assert.Equal(0, harness.Server.SessionCount);
    }

    [Fact]
    public async Task Endless_request_head_is_refused()
    {
        await using var harness = ServerHarness.Start();

        // The head runs to 9,019 bytes with no blank line, so the server must refuse it by size
        // rather than wait for its end.
        var reply = await RawCarafe.Exchange(harness.Server.Port, Encoding.ASCII.GetBytes("GET / HTTP/1.1\r\nx: " + new string('a', 9000)));

        Assert.StartsWith("HTTP/1.1 400 Bad Request\r\n", reply);
    }

    [Fact]
    public async Task Frames_resent_with_their_old_numbers_are_handled_once()
    {
        await using var harness = ServerHarness.Start();
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(IPAddress.Loopback, harness.Server.Port);
        await socket.SendAsync(Encoding.ASCII.GetBytes(UpgradeRequest));
        var reply = await RawCarafe.ReadAvailable(socket, ReplyLength);
        Assert.StartsWith("HTTP/1.1 101 Switching Protocols\r\n", Encoding.ASCII.GetString(reply));

        // The second frame repeats sequence number 1 exactly, as a client does when it cannot tell
        // whether the first copy arrived.
        byte[] frames =
        [
            .. FrameCodec.Encode(new Frame(EchoHandler.Request, 1, 1, [1])),
            .. FrameCodec.Encode(new Frame(EchoHandler.Request, 1, 1, [1])),
            .. FrameCodec.Encode(new Frame(EchoHandler.Request, 2, 2, [2])),
        ];
        await socket.SendAsync(frames);
        // An answer with a one-byte payload takes 13 bytes, 12 of header and 1 of payload. The
        // request number is the big-endian integer at offset 8, so the second answer has it at 21.
        // Had the copy been handled, that place would hold 1 again.
        var answers = await RawCarafe.ReadAvailable(socket, 2 * 13);

        Assert.Equal([1, 2], harness.Handler.Handled.Select(h => h.RequestNo));
        Assert.Equal(1, BinaryPrimitives.ReadInt32BigEndian(answers.AsSpan(8)));
        Assert.Equal(2, BinaryPrimitives.ReadInt32BigEndian(answers.AsSpan(13 + 8)));
    }

    [Fact]
    public async Task Frames_resent_on_resume_wait_until_the_client_speaks_or_the_quiet_delay_ends()
    {
        var serverTimers = new ManualTimers();
        await using var harness = ServerHarness.Start(serverTimers: serverTimers);
        string session;
        using (var first = await RawCarafe.Upgrade(harness.Server.Port, UpgradeRequest))
        {
            // Skips the 16 characters of the header name, colon and space. The header is the last
            // in the reply, so trimming the line ends leaves only the token.
            session = first.Reply[(first.Reply.IndexOf("carafe-session: ", StringComparison.Ordinal) + 16)..].Trim();
            await first.Socket.SendAsync(FrameCodec.Encode(new Frame(EchoHandler.Request, 1, 1, [1])));
            // The socket may close only after the request has been handled, or there might be no
            // answer to resend.
            Eventually.True(() => harness.Handler.Handled.Count == 1, "the request was handled");
        } // gone before reading the answer
        Eventually.True(() => serverTimers.Live().Contains(300_000), "the drop was noticed"); // expiry armed
        // Puts the resume headers in front of the blank line. A last received number of 0 says
        // that no frame arrived, so the server owes answer 1 again.
        var resume = UpgradeRequest.Replace("\r\n\r\n", $"\r\ncarafe-session: {session}\r\ncarafe-last-seq-received: 0\r\n\r\n");

        using var quiet = await RawCarafe.Upgrade(harness.Server.Port, resume);
        // This wait is in real time, while the server's 500 ms quiet delay runs on the manual
        // timers and cannot end before it is fired.
        Assert.False(await RawCarafe.ArrivesWithin(quiet.Socket, TimeSpan.FromMilliseconds(200)), "a frame followed the reply unasked");
        serverTimers.FireNext(500);
        var resent = await RawCarafe.ReadAvailable(quiet.Socket, 13);
        Assert.Equal(1, BinaryPrimitives.ReadInt32BigEndian(resent.AsSpan(8))); // the answer to request 1

        quiet.Dispose();
        // Resuming from 0 once more makes the same answer due again, although it was already
        // resent on the previous connection.
        using var speaking = await RawCarafe.Upgrade(harness.Server.Port, resume);
        // Speaking replaces the quiet delay: the 500 ms timer is not fired this time, yet the
        // answer arrives. Sequence number 1 was used by the request, so the notification is not
        // handled and the handler's count stays at one.
        await speaking.Socket.SendAsync(FrameCodec.Encode(new Frame(EchoHandler.Notification, 1, 0, []))); // an old number: dropped
        var again = await RawCarafe.ReadAvailable(speaking.Socket, 13);
        Assert.Equal(1, BinaryPrimitives.ReadInt32BigEndian(again.AsSpan(8)));
        Assert.Single(harness.Handler.Handled);
    }
}
