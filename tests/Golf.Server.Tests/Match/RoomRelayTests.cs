using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.TestSupport;
using Google.Protobuf;

namespace Golf.Server.Tests;

/// <summary>Rooms of two humans and the snapshot relay, over loopback with plain session clients.</summary>
public sealed class RoomRelayTests : IAsyncDisposable
{
    private readonly ManualTimers timers = new();
    private readonly List<string> log = [];
    private readonly LocalServer server;
    private readonly List<RawPlayer> players = [];

    public RoomRelayTests() => server = LocalServer.Start(new LocalServer.Settings
    {
        Configuration = new ConfigurationService(Golf.Platform.ContentFolder.ReadAllText(ConfigurationService.DefaultResource)),
        Log = line => { lock (log) log.Add(line); },
    });

    public async ValueTask DisposeAsync()
    {
        foreach (RawPlayer player in players) player.Dispose();
        await server.DisposeAsync();
    }

    private RawPlayer Player(string name)
    {
        var player = new RawPlayer(server.Port, timers);
        players.Add(player);
        return player.LogIn(name);
    }

    private static SendSnapshot Batch(byte[] payload, params int[] sequenceIds)
    {
        var message = new SendSnapshot { Payload = ByteString.CopyFrom(payload) };
        message.SequenceId.AddRange(sequenceIds);
        message.Time.AddRange(sequenceIds.Select(s => s * 0.1f));
        return message;
    }

    [Fact]
    public void Two_players_of_one_arena_share_a_room_and_a_third_waits_in_a_new_one()
    {
        JoinRoomResponse first = Player("a").Join(3);
        JoinRoomResponse second = Player("b").Join(3);
        JoinRoomResponse third = Player("c").Join(3);
        JoinRoomResponse elsewhere = Player("d").Join(4);
        Assert.True(first.Result && second.Result && third.Result);
        Assert.Equal(first.RoomId, second.RoomId);
        Assert.NotEqual(first.RoomId, third.RoomId);
        Assert.NotEqual(third.RoomId, elsewhere.RoomId);
        Assert.Equal("b", second.Player.Name);
    }

    [Fact]
    public void A_session_not_logged_in_is_refused_a_seat()
    {
        var stranger = new RawPlayer(server.Port, timers);
        players.Add(stranger);
        Assert.False(stranger.Join(1).Result);
    }

    [Fact]
    public void Snapshots_reach_the_other_member_byte_for_byte_in_order_and_never_the_sender()
    {
        RawPlayer a = Player("a"), b = Player("b");
        a.Join(1);
        b.Join(1);
        byte[][] payloads = [[1, 2, 3], [4], [5, 6, 0, 255]];
        for (int i = 0; i < payloads.Length; i++) a.Send(Batch(payloads[i], 10 + i, 20 + i));
        foreach (byte[] payload in payloads) Assert.Equal(payload, b.Receive<Snapshot>().Payload.ToByteArray());
        Assert.False(a.AnythingWithin(TimeSpan.FromMilliseconds(200)));
        Assert.Equal(22, server.Relay.LastSequenceIdOf(a.PlayerId));
        Assert.Equal(-1, server.Relay.LastSequenceIdOf(b.PlayerId));
    }

    [Fact]
    public void Nothing_is_relayed_outside_a_room_nor_after_leaving_it()
    {
        RawPlayer a = Player("a"), b = Player("b");
        a.Send(Batch([1], 1)); // in no room yet
        a.Join(2);
        b.Join(2);
        a.Send(new LeaveRoomRequest(), requestNo: 2);
        Assert.True(a.Receive<LeaveRoomResponse>().Result);
        a.Send(Batch([2], 2));
        Assert.False(b.AnythingWithin(TimeSpan.FromMilliseconds(200)));
    }
}
