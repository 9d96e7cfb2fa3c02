/*
 * Checks the local server's rooms from the outside, through plain clients that join, get ready,
 * ask for rematches, leave, are kicked and send snapshots. The server starts lazily on the first
 * call of Server, which Player also makes, so a test that needs its own options or wallet calls
 * Server before it creates a player. Player logs a client in and records it for disposal. The
 * tests take each client's messages in the order they arrive, so room information from earlier
 * joins is received or ignored before the message under test. A refusal or a missing relay shows
 * as 200 ms of silence.
 */
using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.TestSupport;
using Google.Protobuf;

namespace Golf.Server.Tests;

/// <summary>Rooms by arena, bot seats, the match start and the snapshot relay, over loopback with plain session clients.</summary>
public sealed class RoomRelayTests : IAsyncLifetime
{
    /// <summary>
    /// An hour outlasts a test run, so no bot takes the second seat while a test waits for a human.
    /// Server falls back to these options when it is given none.
    /// </summary>
    private static readonly RoomOptions HumansOnly = new() { BotWait = TimeSpan.FromHours(1) };
    /// <summary>
    /// With no wait, the bot is seated by the time the human's first room information arrives, so
    /// that message lists two players.
    /// </summary>
    private static readonly RoomOptions BotAtOnce = new() { BotWait = TimeSpan.Zero };

    private readonly ManualTimers timers = new();
    /// <summary>
    /// The server's log callback appends here while the test may be reading, so both sides lock the
    /// list itself.
    /// </summary>
    private readonly List<string> log = [];
    private readonly List<RawPlayer> players = [];
    private LocalServer? server;

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        // The clients are closed first, while the server they are connected to still runs.
        foreach (RawPlayer player in players) player.Dispose();
        if (server is not null) await server.DisposeAsync();
    }

    /// <summary>
    /// The first call fixes the settings for the whole test. Later calls return the same server and
    /// ignore their arguments, so options passed after the first Player call would have no effect.
    /// </summary>
    private LocalServer Server(RoomOptions? rooms = null, PlayerRecord? wallet = null) => server ??= LocalServer.Start(new LocalServer.Settings
    {
        Configuration = new ConfigurationService(Golf.Platform.ContentFolder.ReadAllText(ConfigurationService.DefaultResource)),
        Log = line => { lock (log) log.Add(line); },
        Rooms = rooms ?? HumansOnly,
        StartingWallet = wallet,
    });

    private RawPlayer Player(string name)
    {
        var player = new RawPlayer(Server().Port, timers);
        // Recorded before the login, so a client whose login fails is still disposed.
        players.Add(player);
        return player.LogIn(name);
    }

    /// <summary>
    /// Gives each sequence id a matching time of a tenth of its value, so ids 10 and 20 carry the
    /// times 1.0 and 2.0. The payload may be arbitrary bytes, since these tests compare it without
    /// decoding it.
    /// </summary>
    private static SendSnapshot Batch(byte[] payload, params int[] sequenceIds)
    {
        var message = new SendSnapshot { Payload = ByteString.CopyFrom(payload) };
        message.SequenceId.AddRange(sequenceIds);
        message.Time.AddRange(sequenceIds.Select(s => s * 0.1f));
        return message;
    }

    /// <summary>
    /// Keeps the order of the list, so comparing with "a b" checks the seating order as well as who
    /// is there.
    /// </summary>
    private static string Names(RoomInfoResponse info) => string.Join(" ", info.Players.Select(p => p.Name));

    /// <summary>Two humans seated in one room, each with the room information that lists both.</summary>
    private (RawPlayer A, RawPlayer B) Pair(int arena = 1)
    {
        RawPlayer a = Player("a"), b = Player("b");
        a.Join(arena);
        // Takes the message that lists a alone. Left in place, it would come ahead of the two-name
        // message that is checked after b has joined.
        a.Receive<RoomInfoResponse>();
        b.Join(arena);
        Assert.Equal("a b", Names(b.Receive<RoomInfoResponse>()));
        Assert.Equal("a b", Names(a.Receive<RoomInfoResponse>()));
        return (a, b);
    }

    [Fact]
    public void Two_humans_of_one_arena_share_a_room_on_one_of_its_levels_and_a_third_waits_in_a_new_one()
    {
        // The wallet has arena 3 open and holds 500 coins, enough for the fee, so neither refusal
        // rule gets in the way of seating.
        Server(wallet: new PlayerRecord(500, 0, CurrentArena: 3, 1));
        RawPlayer a = Player("a"), b = Player("b"), c = Player("c");
        JoinRoomResponse first = a.Join(3);
        // RoomId answers with the arena number. Two rooms of one arena share it, and
        // RoomInstanceId is what tells them apart.
        Assert.Equal((true, 3, "a"), (first.Result, first.RoomId, first.Player.Name));
        Assert.Equal(3, a.LevelId); // the arena's only level
        RoomInfoResponse alone = a.Receive<RoomInfoResponse>();
        Assert.Equal((3, "a", false), (alone.RoomId, Names(alone), alone.IsRoundStarted));

        Assert.Equal(3, b.Join(3).RoomId);
        RoomInfoResponse both = b.Receive<RoomInfoResponse>();
        Assert.Equal(both, a.Receive<RoomInfoResponse>());
        Assert.Equal((alone.RoomInstanceId, "a b"), (both.RoomInstanceId, Names(both)));
        Assert.Equal([a.PlayerId, b.PlayerId], both.Players.Select(p => p.Id));

        // The room of a and b is full with two players, so c gets a room with another instance id
        // although the arena is the same.
        c.Join(3);
        RoomInfoResponse other = c.Receive<RoomInfoResponse>();
        Assert.Equal("c", Names(other));
        Assert.NotEqual(both.RoomInstanceId, other.RoomInstanceId);
    }

    [Theory]
    [InlineData(1, 1, true)]   // the first arena is free
    [InlineData(1, 2, false)]  // not reached yet
    [InlineData(3, 2, false)]  // fee 50 above the 40 coins
    [InlineData(3, 9, false)]  // no such arena
    public void A_join_is_refused_for_an_arena_not_open_to_the_player_or_one_whose_fee_it_cannot_pay(int currentArena, int arena, bool seated)
    {
        // With 40 coins, the case (3, 2) fails on the fee alone because arena 2 is already open,
        // while (1, 2) fails on an arena not yet reached.
        Server(wallet: new PlayerRecord(40, 0, currentArena, 1));
        RawPlayer player = Player("p");
        JoinRoomResponse answer = player.Join(arena);
        Assert.Equal(seated, answer.Result);
        // The balance stays at 40 in each case: a refused join costs nothing, and the arena that
        // is granted is free.
        Assert.Equal(40, answer.Player.Gold);
        if (!seated) Assert.False(player.AnythingWithin(TimeSpan.FromMilliseconds(200)));
    }

    [Fact]
    public void A_session_not_logged_in_is_refused_a_seat()
    {
        // Built directly because Player would log the client in.
        var stranger = new RawPlayer(Server().Port, timers);
        players.Add(stranger);
        Assert.False(stranger.Join(1).Result);
    }

    [Fact]
    public void A_lone_human_gets_a_bot_seat_with_an_id_of_its_own_and_the_bots_preset_clubs()
    {
        Server(BotAtOnce);
        RawPlayer human = Player("h");
        human.Join(1);
        RoomInfoResponse info = human.Receive<RoomInfoResponse>();
        Assert.Equal(2, info.Players.Count);
        // The human keeps the first seat and the bot takes the second. Bot ids start at
        // FirstBotId, which lets a client's request name a bot as it would a human.
        Assert.Equal(human.PlayerId, info.Players[0].Id);
        long botId = info.Players[1].Id;
        Assert.True(botId >= RoomRelay.FirstBotId);
        Assert.NotEmpty(info.Players[1].Name);

        human.Send(new OpponentInfoRequest { PlayerId = botId }, requestNo: 5);
        OpponentInfoResponse clubs = human.Receive<OpponentInfoResponse>();
        // Preset 2 (initialBag): iron, driver, putter, sand wedge and rough cutter at level 3.
        Assert.Equal([(301, 3), (101, 3), (201, 3), (401, 3), (501, 3)], clubs.Bag.Select(club => (club.ModelId, club.Level)));
    }

    [Fact]
    public void A_human_waiting_longer_than_the_bot_wait_gets_the_bot()
    {
        // Long enough for a first message that lists the human alone, short enough for the bot to
        // follow at once. The bot's arrival is pushed as a second room information without another
        // request.
        Server(new RoomOptions { BotWait = TimeSpan.FromMilliseconds(20) });
        RawPlayer human = Player("h");
        human.Join(1);
        Assert.Single(human.Receive<RoomInfoResponse>().Players);
        Assert.Equal(2, human.Receive<RoomInfoResponse>().Players.Count);
    }

    [Theory]
    [InlineData(0, "a b")]
    [InlineData(1, "b a")]
    public void Once_both_humans_are_ready_each_gets_the_same_start_in_playing_order(int firstSeat, string order)
    {
        // FirstSeat is an index into the seating order: 0 keeps "a b", and 1 lets the second to
        // join play first, giving "b a". The with expression copies the shared options, so other
        // tests keep theirs.
        Server(HumansOnly with { FirstSeat = firstSeat, Seed = 12345 });
        var (a, b) = Pair();
        a.Send(new PlayerReady());
        // One ready player must not start the match, so b hears nothing until it has reported
        // ready itself.
        Assert.False(b.AnythingWithin(TimeSpan.FromMilliseconds(200)));
        b.Send(new PlayerReady());
        StartMatch start = a.Receive<StartMatch>();
        // Comparing the serialized bytes covers the whole message, so both clients get the same
        // seed and the same playing order.
        Assert.Equal(start.ToByteArray(), b.Receive<StartMatch>().ToByteArray());
        Assert.Equal(order, string.Join(" ", start.Players.Select(p => p.Name)));
        Assert.Equal(order.Split(' ').Select(name => name == "a" ? a.PlayerId : b.PlayerId), start.Players.Select(p => p.PlayerId));
        Assert.All(start.Players, p => Assert.False(p.IsBot));
        Assert.Equal(12345, start.Seed);
    }

    [Fact]
    public void A_bot_duel_starts_on_the_humans_ready_with_the_bot_entry_and_a_drawn_seed_in_range()
    {
        Server(BotAtOnce);
        RawPlayer human = Player("h");
        human.Join(1);
        long botId = human.Receive<RoomInfoResponse>().Players[1].Id;
        human.Send(new PlayerReady());
        StartMatch start = human.Receive<StartMatch>();
        // No first seat is set here, so either player may begin. Sorting both sides by id keeps
        // the check independent of that order.
        Assert.Equal(new[] { (human.PlayerId, false), (botId, true) }.OrderBy(p => p.Item1), start.Players.Select(p => (p.PlayerId, p.IsBot)).OrderBy(p => p.Item1));
        Assert.InRange(start.Seed, 1, int.MaxValue - 1);
    }

    [Fact]
    public void A_rematch_is_told_to_the_other_human_and_the_next_ready_pair_starts_again()
    {
        Server(HumansOnly with { FirstSeat = 0, Seed = 7 });
        var (a, b) = Pair();
        a.Send(new PlayerReady());
        b.Send(new PlayerReady());
        a.Receive<StartMatch>();
        b.Receive<StartMatch>();

        // A rematch request has two effects: the sender gets its own answer, and the other human
        // is told who asked. Both messages are taken on each side before the next start is
        // awaited.
        a.Send(new JoinRoundRequest());
        Assert.True(a.Receive<JoinRoundResponse>().Result);
        Assert.Equal(a.PlayerId, b.Receive<OpponentReady>().PlayerId);
        b.Send(new JoinRoundRequest());
        a.Receive<OpponentReady>();
        b.Receive<JoinRoundResponse>();
        a.Send(new PlayerReady());
        b.Send(new PlayerReady());
        Assert.Equal(7, a.Receive<StartMatch>().Seed);
        Assert.Equal(7, b.Receive<StartMatch>().Seed);
    }

    [Fact]
    public void A_rematch_outside_a_room_is_refused()
    {
        RawPlayer player = Player("p");
        player.Send(new JoinRoundRequest());
        Assert.False(player.Receive<JoinRoundResponse>().Result);
    }

    [Fact]
    public void The_human_who_stays_is_told_of_a_leave_and_of_a_kick_out_and_only_the_room_hears_the_kick()
    {
        var (a, b) = Pair();
        a.Send(new LeaveRoomRequest());
        Assert.True(a.Receive<LeaveRoomResponse>().Result);
        Assert.Equal("b", Names(b.Receive<RoomInfoResponse>()));

        // The outsider is logged in but takes no seat, so its silence at the end shows that the
        // kick was not sent to everyone.
        RawPlayer c = Player("c"), d = Player("d"), outsider = Player("e");
        c.Join(1);
        c.Receive<RoomInfoResponse>();
        d.Join(1);
        d.Receive<RoomInfoResponse>();
        // Takes the update caused by d's arrival, so the next message c receives is the kick.
        c.Receive<RoomInfoResponse>();
        Assert.True(server!.Relay.Kick(d.PlayerId));
        Assert.Equal(d.PlayerId, c.Receive<KickedOut>().PlayerId);
        Assert.Equal(d.PlayerId, d.Receive<KickedOut>().PlayerId);
        // The remaining name is "c" without "b", although b still sits alone in a room of arena 1:
        // newcomers are not seated in the room that a left.
        Assert.Equal("c", Names(c.Receive<RoomInfoResponse>()));
        // The player has no seat any more, so a second kick finds nobody and returns false.
        Assert.False(server.Relay.Kick(d.PlayerId));
        Assert.False(outsider.AnythingWithin(TimeSpan.FromMilliseconds(200)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_player_who_logged_in_again_gives_up_the_older_sessions_seat_by_leaving_or_joining(bool joinsAgain)
    {
        RawPlayer first = Player("a");
        first.Join(1);
        first.Receive<RoomInfoResponse>();
        var again = new RawPlayer(Server().Port, timers);
        players.Add(again);
        // Logging in with the first session's AuthId yields the same player on a second connection
        // while the older one stays open.
        again.LogIn("a", first.AuthId);
        Assert.Equal(first.PlayerId, again.PlayerId);
        if (joinsAgain)
        {
            again.Join(1);
            Assert.Equal("a", Names(again.Receive<RoomInfoResponse>())); // alone, not beside its older self
        }
        else
        {
            again.Send(new LeaveRoomRequest());
            again.Receive<LeaveRoomResponse>();
        }

        RawPlayer other = Player("b");
        other.Join(1);
        // After joining again the player holds one seat, so b sits beside it. After leaving, the
        // older session's seat is gone too, and b finds an empty room.
        Assert.Equal(joinsAgain ? "a b" : "b", Names(other.Receive<RoomInfoResponse>()));
    }

    [Fact]
    public void Level_load_reports_and_pings_are_taken_without_an_answer()
    {
        var (a, _) = Pair();
        a.Send(new LevelBundleLoaded { LoadSeconds = 3 });
        a.Send(new Ping());
        // The silence also gives the server time to write the log line that is looked for next.
        Assert.False(a.AnythingWithin(TimeSpan.FromMilliseconds(200)));
        lock (log) Assert.Contains(log, line => line.EndsWith("level loaded in 3 s"));
    }

    [Fact]
    public void Snapshots_reach_the_other_member_byte_for_byte_in_order_and_never_the_sender()
    {
        var (a, b) = Pair();
        byte[][] payloads = [[1, 2, 3], [4], [5, 6, 0, 255]];
        // The batches carry the ids 10 and 20, 11 and 21, then 12 and 22, so the last id the relay
        // holds for a is 22. For b, which sent nothing, it is -1.
        for (int i = 0; i < payloads.Length; i++) a.Send(Batch(payloads[i], 10 + i, 20 + i));
        foreach (byte[] payload in payloads) Assert.Equal(payload, b.Receive<Snapshot>().Payload.ToByteArray());
        Assert.False(a.AnythingWithin(TimeSpan.FromMilliseconds(200)));
        Assert.Equal(22, server!.Relay.LastSequenceIdOf(a.PlayerId));
        Assert.Equal(-1, server.Relay.LastSequenceIdOf(b.PlayerId));
    }

    [Fact]
    public void Nothing_is_relayed_outside_a_room_nor_after_leaving_it()
    {
        RawPlayer a = Player("a"), b = Player("b");
        a.Send(Batch([1], 1)); // in no room yet
        a.Join(1);
        b.Join(1);
        b.Ignored.Add(typeof(RoomInfoResponse));
        a.Send(new LeaveRoomRequest(), requestNo: 2);
        // Room information from the two joins can come ahead of the answer to the leave, so it is
        // ignored before that answer is awaited.
        a.Ignored.Add(typeof(RoomInfoResponse));
        Assert.True(a.Receive<LeaveRoomResponse>().Result);
        a.Send(Batch([2], 2));
        // One silent wait covers both batches, the one sent before joining and the one sent after
        // leaving.
        Assert.False(b.AnythingWithin(TimeSpan.FromMilliseconds(200)));
    }
}
