/*
 * Runs a real local server over loopback and checks what plain session clients get back for login,
 * initialisation, session take-over and leaving a room. A test calls Start first, because Client
 * connects to the port of the server that Start stored; Login, Send and Receive then exchange
 * encoded messages over that client. Receive takes frames in their order of arrival, so a test has
 * to read one reply before it can see the next. Clients are collected in a list so that Restart
 * and DisposeAsync can close them before the server goes down.
 */
using System.Collections.Concurrent;
using System.Net;
using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Protocol;
using Golf.TestSupport;
using Google.Protobuf;

namespace Golf.Server.Tests;

/// <summary>
/// Login, initialisation and the take-over of a session on the local server as a whole, over
/// loopback with plain session clients (each test's clients are its own, so nothing process-wide is shared).
/// </summary>
public sealed class LoginTests : IAsyncLifetime
{
    private readonly string folder = Directory.CreateTempSubdirectory("golf-login-").FullName;
    private readonly ConcurrentQueue<string> log = new();
    private readonly ManualTimers timers = new();
    private readonly List<CarafeClient> clients = new();
    private LocalServer? server;

    /// <summary>
    /// Send and Receive look up codes by message type, so the map has to be filled before a test
    /// body runs. xUnit builds a new instance for each test, so this call is repeated and has to
    /// tolerate that.
    /// </summary>
    public LoginTests() => MessageCodeMap.Init(GolfMessagesReflection.Descriptor);

    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>
    /// The server is still null if a test fails before Start. The folder goes last, because the
    /// server was given it to work in.
    /// </summary>
    public async Task DisposeAsync()
    {
        foreach (CarafeClient client in clients) client.Dispose();
        if (server is not null) await server.DisposeAsync();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// With port 0 the system picks a free port, which is read back from server.Port; Restart alone
    /// passes a fixed one. The folder is the same for each start within a test, which lets a second
    /// server find the accounts of the first.
    /// </summary>
    private LocalServer Start(int minimumVersion = 0, int port = 0) => server = LocalServer.Start(new LocalServer.Settings
    {
        Port = port,
        Folder = folder,
        Configuration = new ConfigurationService(Golf.Platform.ContentFolder.ReadAllText(ConfigurationService.DefaultResource)),
        MinimumVersion = minimumVersion,
        Log = log.Enqueue,
    });

    private async Task Restart()
    {
        // Read before the server is disposed, so that the new server listens where the old one
        // did.
        int port = server!.Port;
        foreach (CarafeClient client in clients) client.Dispose();
        // Emptied so that DisposeAsync does not dispose the same clients a second time.
        clients.Clear();
        await server.DisposeAsync();
        Start(port: port);
    }

    private CarafeClient Client()
    {
        // The fixed resolver turns "localhost" into the loopback address, so the connection does
        // not depend on the machine's name lookup.
        var client = new CarafeClient("localhost", (ushort)server!.Port, false, null, "/", 10,
            new CarafeOptions { Timers = timers, Resolver = TestResolver.Fixed(IPAddress.Loopback) });
        // Listed before Start, so the client is disposed even if starting it throws.
        clients.Add(client);
        client.Start();
        return client;
    }

    private static void Send(CarafeClient client, IMessage message, int requestNo = 0) =>
        client.SendRequest(MessageCodeMap.GetMessageCode(message.GetType()), requestNo, MessageCodec.Encode(message));

    /// <summary>The next frame the client receives, parsed as T (a frame of another type fails the test).</summary>
    private static T Receive<T>(CarafeClient client) where T : IMessage<T>, new()
    {
        Frame? frame = null;
        // A polled frame is taken off the client's queue and kept in the captured variable. A
        // frame of the wrong type is therefore consumed and reported by the next assertion, not
        // skipped.
        Eventually.True(() => (frame = client.PollNextFrame()) is not null, $"a {typeof(T).Name} arrived");
        Assert.Equal(typeof(T).Name, MessageCodeMap.codeMap.GetKey(frame!.code).Name);
        return MessageCodec.Parse<T>(frame.payload);
    }

    /// <summary>
    /// An empty id asks for a new account, and an auth id from an earlier reply logs in as that
    /// player again. The reply is awaited, so the session is logged in when this returns.
    /// </summary>
    private static LoginResponse Login(CarafeClient client, string id, string name = "")
    {
        Send(client, new LoginRequest { Id = id, Name = name, GameId = "a" });
        return Receive<LoginResponse>(client);
    }

    [Fact]
    public async Task A_first_login_registers_and_later_logins_with_its_auth_id_are_the_same_player_also_after_a_restart()
    {
        Start();
        LoginResponse first = Login(Client(), "");
        Assert.True(first.Registration);
        Assert.NotEqual(0, first.Player.Id);
        Assert.Equal(AccountStore.DefaultName(first.Player.Id), first.Player.Name);
        Assert.Matches("^[0-9a-f]{64}$", first.Player.AuthId);
        Assert.Equal(ConfigurationService.ModelUrl(server!.Port), first.ModelUrl);

        // The first client is still connected here, so it is sent a take-over notice; this test
        // leaves that unread, as it never receives on that client again.
        LoginResponse again = Login(Client(), first.Player.AuthId);
        await Restart();
        LoginResponse afterRestart = Login(Client(), first.Player.AuthId);

        foreach (LoginResponse later in new[] { again, afterRestart })
        {
            Assert.False(later.Registration);
            Assert.Equal(first.Player.Id, later.Player.Id);
            Assert.Equal(first.Player.AuthId, later.Player.AuthId);
        }
        // The auth id alone was enough to log in as the player above, so it must not appear in the
        // server's log.
        Assert.DoesNotContain(log, line => line.Contains(first.Player.AuthId, StringComparison.Ordinal));
    }

    [Fact]
    public void An_unknown_auth_id_gets_a_new_account_with_a_new_auth_id_and_the_name_asked_for()
    {
        Start();
        LoginResponse known = Login(Client(), "");
        // The server does not adopt the id it was offered: "f00d" leads to a registration under an
        // auth id of the server's own making.
        LoginResponse stranger = Login(Client(), "f00d", "Ada");
        Assert.True(stranger.Registration);
        Assert.NotEqual(known.Player.Id, stranger.Player.Id);
        Assert.NotEqual("f00d", stranger.Player.AuthId);
        Assert.Equal("Ada", stranger.Player.Name);
    }

    [Fact]
    public void A_second_login_of_the_same_player_tells_only_the_older_live_session_that_it_was_taken_over()
    {
        Start();
        CarafeClient older = Client();
        string authId = Login(older, "").Player.AuthId;
        // A bystander with an account of its own, there to show that the notice is not sent to
        // every session.
        CarafeClient other = Client();
        Login(other, "");

        CarafeClient newer = Client();
        Login(newer, authId);

        Assert.Equal(LoginService.SessionSuperseded, Receive<ServerErrorResponse>(older).Error);
        // Either client receiving any frame fails the test; the login reply of each was already
        // read, so a frame here could only be something unasked for.
        Eventually.Never(() => newer.PollNextFrame() is not null || other.PollNextFrame() is not null,
            "the new session or another player's heard of the take-over");
    }

    /// <summary>
    /// The comparison is strict: 41 is below the minimum of 42 and must update, while 42 and 43
    /// need not. With a minimum of 0, version 42 passes as well.
    /// </summary>
    [Theory]
    [InlineData(41, 42, true)]
    [InlineData(42, 42, false)]
    [InlineData(43, 42, false)]
    [InlineData(42, 0, false)]
    public void The_init_reply_carries_the_code_table_and_asks_an_older_client_to_update(int version, int minimum, bool updateNeeded)
    {
        Start(minimumVersion: minimum);
        CarafeClient client = Client();
        Login(client, "");
        Send(client, new InitRequest { Version = version }, requestNo: 1);
        InitResponse init = Receive<InitResponse>(client);

        Assert.Equal(updateNeeded, init.UpdateNeeded);
        Assert.Equal(MessageCodeMap.codeMap.Count, init.MessageCodes.Count);
        Assert.Equal(init.MessageCodes.Count, init.MessageTypes.Count);
        // Codes and type names travel as two parallel lists, so entry i of one belongs to entry i
        // of the other, and each pair must agree with the map the test itself uses.
        for (int i = 0; i < init.MessageCodes.Count; i++)
            Assert.Equal(MessageCodeMap.codeMap.GetKey(init.MessageCodes[i]).Name, init.MessageTypes[i]);
        // Pins the code of InitRequest to the offset constant, so that renumbering the messages
        // does not go unnoticed.
        Assert.Equal("InitRequest", init.MessageTypes[init.MessageCodes.IndexOf(MessageCodeMap.PVP_MSG_OFFSET)]);
        Assert.Null(init.RejoinMatch);
    }

    [Fact]
    public void An_init_before_the_login_is_refused_with_an_error()
    {
        Start();
        CarafeClient client = Client();
        // Login is left out on purpose; the error has to name the refused message type.
        Send(client, new InitRequest { Version = 42 }, requestNo: 1);
        Assert.Contains("InitRequest", Receive<ServerErrorResponse>(client).Error);
    }

    [Fact]
    public void A_leave_room_notification_is_answered_with_a_leave_room_response()
    {
        Start();
        CarafeClient client = Client();
        Login(client, "");
        // Sent with the default request number 0, so this shows that a reply comes even without a
        // number to match it to.
        Send(client, new LeaveRoomRequest());
        Assert.True(Receive<LeaveRoomResponse>(client).Result);
    }
}
