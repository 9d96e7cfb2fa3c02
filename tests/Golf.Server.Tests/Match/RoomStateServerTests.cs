/*
 * Runs the client's RoomState against a local server and checks both ends: the state's own fields,
 * and the seats as a plain second client sees them. InitializeAsync starts the server, connects,
 * logs in and then creates the room state with the player's id. Nothing moves on the client by
 * itself, so each test issues requests and then calls Until, which steps the connection and the
 * host until a condition holds. The connection handler, its options and the room state are static,
 * so DisposeAsync has to put them back for the next test.
 */
using System.Net;
using Com.Quillmoor.Convene.Messages;
using Golf.Platform;
using Golf.TestSupport;

namespace Golf.Server.Tests;

/// <summary>
/// The game's room state (the real connection handler in the headless runtime) against the local
/// server's rooms: its requests paired with the server's pushed answers, queued ones sent by the
/// answer before them, and the server's seats as a second player sees them.
/// </summary>
[Collection(StarPointsCollection.Name)]
public sealed class RoomStateServerTests : IAsyncLifetime
{
    private readonly ManualTimers timers = new();
    private LocalServer server = null!;
    private HeadlessHost host = null!;
    private ConnectionHandler connection = null!;
    private RoomState room = null!;
    private readonly List<RawPlayer> others = [];

    public Task InitializeAsync()
    {
        server = LocalServer.Start(new LocalServer.Settings
        {
            Configuration = new ConfigurationService(ContentFolder.ReadAllText(ConfigurationService.DefaultResource)),
            Log = _ => { },
            Rooms = new RoomOptions { BotWait = TimeSpan.FromHours(1) },
        });
        // Set before the connection is initialised, so that "localhost" resolves to the loopback
        // address without a real lookup.
        ConnectionHandler.ClientOptions = new CarafeOptions { Timers = new ManualTimers(), Resolver = TestResolver.Fixed(IPAddress.Loopback) };
        host = new HeadlessHost();
        connection = ConnectionHandler.Get();
        connection.Init(new ConnectionConfig("localhost", (ushort)server.Port, false, "/", false, false), null, null, null);
        Until(() => connection.GetState() == CarafeClient.State.CONNECTED, "the client connected");
        long id = 0;
        // Registered before the request goes out, so the answer cannot be missed. The id stays 0
        // until then, which is what the wait below tests.
        connection.RegisterResponseCallback<LoginResponse>(login => id = login.Player.Id, this);
        connection.SendNotification(new LoginRequest { Name = "local", GameId = "a" });
        Until(() => id != 0, "logged in");
        RoomState.instance?.Dispose(); // one an earlier test made listens on a connection that is gone
        room = RoomState.Get();
        room.PlayerId = id;
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        foreach (RawPlayer other in others) other.Dispose();
        room.Dispose();
        host.Dispose();
        ConnectionHandler.Get().Dispose();
        ConnectionHandler.ClearAsyncCallbacks();
        // The options are static. Left as they are, later tests in this process would inherit the
        // fixed resolver and the manual timers.
        ConnectionHandler.ClientOptions = CarafeOptions.Default;
        await server.DisposeAsync();
    }

    /// <summary>
    /// Steps the connection first, so the host's step and the condition see the messages that have
    /// just come in.
    /// </summary>
    private void Until(Func<bool> condition, string what) => Eventually.True(() =>
    {
        connection.Update();
        host.Step();
        return condition();
    }, what);

    /// <summary>
    /// True when no request is out and none is queued, which also holds before the first request.
    /// Tests that expect a seat therefore check InRoom or the room information as well.
    /// </summary>
    private bool Settled => room.pendingRequest is null && room.enqueuedRequest is null;

    /// <summary>Who a newcomer to the arena sits beside: the names its first room information lists.</summary>
    private string Newcomer(int arena = 1)
    {
        // The name takes the count before the client is added, so the first newcomer is "other0".
        // The names are sorted on return, which makes the result independent of seating order.
        var other = new RawPlayer(server.Port, timers).LogIn("other" + others.Count);
        others.Add(other);
        other.Join(arena);
        return string.Join(" ", other.Receive<RoomInfoResponse>().Players.Select(p => p.Name).Order());
    }

    [Fact]
    public void A_join_is_answered_with_the_arena_its_level_and_the_room()
    {
        room.JoinRoom(1);
        Until(() => Settled && room.lastRoomInfo is not null, "seated");
        Assert.Equal(1, room.CurrentRoomId);
        Assert.Equal(1, room.roomLevelId);
        Assert.Equal(1, room.PlayersNum);
        Assert.Equal("local other0", Newcomer());
        Until(() => room.PlayersNum == 2, "the newcomer listed");
        Assert.Same(room.lastRoomInfo, room.previousRoomInfo);
    }

    [Fact]
    public void A_second_join_is_refused_while_one_is_out_and_a_join_queued_behind_a_leave_is_sent_by_its_answer()
    {
        room.JoinRoom(1);
        // The connection is not stepped between the two calls, so the first join is certain to be
        // still unanswered and the second throws at once.
        Assert.Equal(RoomState.JoinInProgressError, Assert.Throws<InvalidOperationException>(() => room.JoinRoom(1)).Message);
        Until(() => Settled && room.InRoom, "seated");
        room.LeaveRoom();
        // Behind a pending leave a join is not refused but held in enqueuedRequest. The leave's
        // answer sends it.
        room.JoinRoom(1);
        Assert.IsType<JoinRoomRequest>(room.enqueuedRequest);
        Until(() => Settled && room.InRoom, "the leave answered, the queued join sent and answered");
        Assert.Equal("local other0", Newcomer());
    }

    [Fact]
    public void Backing_out_before_the_join_is_answered_leaves_the_server_room_empty()
    {
        room.JoinRoom(1);
        // Queued behind the unanswered join, so the server seats the player and then removes it.
        // The newcomer then finds nobody and sees "other0" alone.
        room.LeaveRoom();
        Until(() => Settled, "both answered");
        Assert.False(room.InRoom);
        Assert.Equal("other0", Newcomer());
    }

    [Fact]
    public void A_rematch_answered_by_the_server_and_the_others_rematch_reaches_the_room_state()
    {
        room.JoinRoom(1);
        Until(() => Settled && room.InRoom, "seated");
        Newcomer();
        RawPlayer other = others[0];
        // Room information is not under test here and would otherwise precede the rematch message
        // awaited below.
        other.Ignored.Add(typeof(RoomInfoResponse));
        room.JoinRound();
        Until(() => Settled, "the rematch answered");
        Assert.Equal(room.PlayerId, other.Receive<OpponentReady>().PlayerId);
        other.Send(new JoinRoundRequest());
        Until(() => room.opponentReady, "the other's rematch heard");
        Assert.True(room.InRoom);
    }
}
