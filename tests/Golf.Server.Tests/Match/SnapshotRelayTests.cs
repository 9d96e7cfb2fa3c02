/*
 * Checks that snapshots pass between the client's replication and a peer through the server's
 * relay, with repeated batches played once. ConnectAndSeat does the long setup: it connects and
 * seats the client, seats the peer in the same arena, then builds the endpoint and replication and
 * registers OnPoints. From then on Frame advances the client, while the peer sends and receives
 * raw batches. Received points collect in the played list and arriving batches in a counter, so
 * the test can tell arrival from play-back. Handlers, replicated objects and client options are
 * static and are cleared in DisposeAsync.
 */
using System.Net;
using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;
using Golf.TestSupport;
using Google.Protobuf;

namespace Golf.Server.Tests;

/// <summary>
/// The game's replication through the local server's relay: this process's client (the real
/// connection handler, endpoint and replication in the headless runtime) against a peer on a plain
/// session client in the same room.
/// </summary>
[Collection(StarPointsCollection.Name)]
public sealed class SnapshotRelayTests : IAsyncLifetime
{
    private readonly ManualTimers timers = new();
    private LocalServer server = null!;
    private HeadlessHost host = null!;
    private RawPlayer peer = null!;
    private Endpoint endpoint = null!;
    private Replication replication = null!;
    private readonly List<GameState.UpdatePointsReplicationSnapshot> played = [];
    private Replication.GlobalHandler? handler;
    /// <summary>
    /// Counts batches as they arrive, before duplicates are dropped, so a batch sent twice counts
    /// as two.
    /// </summary>
    private int arrivals;

    /// <summary>
    /// Called by the replication through the handler that ConnectAndSeat registers by reflection,
    /// so it has no direct caller.
    /// </summary>
    [ReplicationSnapshotHandler]
    private void OnPoints(GameState.UpdatePointsReplicationSnapshot snapshot) => played.Add(snapshot);

    public Task InitializeAsync()
    {
        server = LocalServer.Start(new LocalServer.Settings
        {
            Configuration = new ConfigurationService(ContentFolder.ReadAllText(ConfigurationService.DefaultResource)),
            Log = _ => { },
            Rooms = new RoomOptions { BotWait = TimeSpan.FromHours(1) },
        });
        ConnectionHandler.ClientOptions = new CarafeOptions { Timers = new ManualTimers(), Resolver = TestResolver.Fixed(IPAddress.Loopback) };
        host = new HeadlessHost();
        ReplicationSerialization.Register();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The handler is null when the setup failed before registering it. Once registered it sits
        // in a static registry and would hold on to this test instance.
        if (handler is not null) Replication.RemoveHandler(handler);
        Replication.ResetObjects();
        peer?.Dispose();
        host.Dispose();
        ConnectionHandler.Get().Dispose();
        ConnectionHandler.ClearAsyncCallbacks();
        ConnectionHandler.ClientOptions = CarafeOptions.Default;
        await server.DisposeAsync();
    }

    /// <summary>A frame of the game: the connection handler's step (the main loop's first), then the scene's.</summary>
    private void Frame(ConnectionHandler connection)
    {
        connection.Update();
        host.Step();
    }

    /// <summary>
    /// Leaves the client and the peer seated and the replication running. The connection is stepped
    /// alone until the seat is granted, because the scene objects that Frame would drive do not
    /// exist yet.
    /// </summary>
    private ConnectionHandler ConnectAndSeat()
    {
        var connection = ConnectionHandler.Get();
        connection.Init(new ConnectionConfig("localhost", (ushort)server.Port, false, "/", false, false), null, null, null);
        Eventually.True(() =>
        {
            connection.Update();
            return connection.GetState() == CarafeClient.State.CONNECTED;
        }, "the client connected");
        connection.SendNotification(new LoginRequest { Name = "local", GameId = "a" });
        JoinRoomResponse? seat = null;
        // Registered before the join is sent, so its answer is caught. The login's answer is not
        // awaited: the join follows it on the same connection.
        connection.RegisterResponseCallback<JoinRoomResponse>(answer => seat = answer, this);
        connection.SendNotification(new JoinRoomRequest { Id = 1 });
        Eventually.True(() =>
        {
            connection.Update();
            return seat is not null;
        }, "the client was seated");
        Assert.True(seat!.Result);

        peer = new RawPlayer(server.Port, timers).LogIn("peer");
        // Room updates would otherwise mix with the snapshots the peer reads later.
        peer.Ignored.Add(typeof(RoomInfoResponse));
        Assert.Equal(seat.RoomId, peer.Join(1).RoomId);

        var managers = new SceneObject("managers");
        managers.AddComponent<GameState>().isMultiplayer = true;
        endpoint = managers.AddComponent<Endpoint>();
        replication = managers.AddComponent<Replication>();
        host.Step();
        endpoint.snaphotsArrived += _ => arrivals++;
        endpoint.Init();
        endpoint.Init(); // a second course load: still one callback
        // The method is private and belongs to an instance, so both binding flags are needed to
        // find it. Without them GetMethod returns null.
        handler = Replication.AddHandler(typeof(SnapshotRelayTests).GetMethod(nameof(OnPoints), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!, this);
        Replication.IsReplicationEnabled = true;
        Replication.Clear();
        return connection;
    }

    /// <summary>
    /// Writes one sequence id and one time per snapshot, in payload order, so that the lists and
    /// the serialized snapshots line up.
    /// </summary>
    private static SendSnapshot Batch(params BaseReplicationSnapshot[] snapshots)
    {
        var message = new SendSnapshot { Payload = ByteString.CopyFrom(ReplicationPayload.SerializeToBytes(snapshots)) };
        foreach (BaseReplicationSnapshot snapshot in snapshots)
        {
            message.SequenceId.Add(snapshot.sequenceId);
            message.Time.Add(snapshot.time);
        }
        return message;
    }

    [Fact]
    public void The_peers_batch_sent_twice_is_played_once_its_ping_answered_once_and_our_probes_reach_the_peer()
    {
        ConnectionHandler connection = ConnectAndSeat();
        SendSnapshot batch = Batch(new LagProbePingSnapshot { lagProbeId = 9, sequenceId = 100 },
            new GameState.UpdatePointsReplicationSnapshot { sequenceId = 101, playerPoints0 = 4 });
        // Both sends carry the ids 100 and 101. The relay forwards each, giving two arrivals, and
        // the client has to recognise the second as already received.
        peer.Send(batch);
        peer.Send(batch);
        Eventually.True(() =>
        {
            Frame(connection);
            return arrivals == 2;
        }, "both batches arrived");
        for (int i = 0; i < 90; i++) Frame(connection); // past the play-back delay and the first probe

        // A single 4 proves the duplicate was dropped. Playing both batches would give 4 twice.
        Assert.Equal([4], played.Select(p => p.playerPoints0));
        var pongs = new List<int>();
        bool sawPing = false;
        // Reads until the peer has heard nothing for 300 ms. No frames run in this loop, so the
        // client produces no new probes and the reading ends.
        while (peer.AnythingWithinAndTake(TimeSpan.FromMilliseconds(300), out Snapshot? snapshot))
            foreach (BaseReplicationSnapshot received in ReplicationPayload.DeserializeFromBytes(snapshot!.Payload.Memory))
            {
                if (received is LagProbePongSnapshot pong) pongs.Add(pong.lagProbeId);
                sawPing |= received is LagProbePingSnapshot;
            }
        // One pong with the probe id 9 answers two copies of the ping.
        Assert.Equal([9], pongs);
        Assert.True(sawPing, "our lag probe reached the peer");
        // The highest id in the batch is 101, and the repeated batch leaves it unchanged.
        Assert.True(server.Relay.LastSequenceIdOf(peer.PlayerId) == 101);
        Assert.Equal(2, arrivals);
    }
}
