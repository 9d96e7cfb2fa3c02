/*
 * Plays duels with hand-sent messages, ends a player's client and checks what its next login
 * brings back, or how the duel ends without it. Time belongs to the tests: the server's short
 * timers fire by themselves, the long rejoin wait only on FireNext, and the turn clock moves only
 * when a test adds to it. The usual path is Duel, Kill, WaitForLive for the rejoin wait, then
 * either a new login with the old AuthId followed by Init, or FireNext. The server starts with the
 * first Player, unless a test has called Start itself.
 */
using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.TestSupport;
using Google.Protobuf;

namespace Golf.Server.Tests;

/// <summary>
/// A duel player whose session ends keeps its seat for the rejoin wait: its next login's init reply
/// brings the match back from what both sides reported and moves the seat onto the new session;
/// past the wait the other wins by forfeit. Over loopback with plain session clients, the server's
/// session expiry and rejoin wait on timers the test fires.
/// </summary>
public sealed class RejoinServerTests : IAsyncLifetime
{
    private const int SessionExpiryMs = 500; // below the timers' auto-fire: a dropped session ends at once
    /// <summary>
    /// Above the 1000 ms auto-fire limit, so it runs out only when a test fires it. The tests also
    /// find the timer by this number, so no other server timer should use the same delay.
    /// </summary>
    private const int RejoinWaitMs = 60_000;
    /// <summary>
    /// The server's minimum and the version Init sends by default; one less, 41, is answered with
    /// UpdateNeeded.
    /// </summary>
    private const int Version = 42;

    /// <summary>
    /// Kept apart from the server's timers, so that the checks on live timers see only the
    /// server's.
    /// </summary>
    private readonly ManualTimers clientTimers = new();
    private readonly ManualTimers serverTimers = new() { AutoFireBelow = 1000 }; // the transport's quiet release, the session's expiry
    private readonly StoppedClock clock = new();
    private readonly List<RawPlayer> players = [];
    private LocalServer? server;

    /// <summary>
    /// Starts a server for two humans on first use. Start stores it in the field, so later uses get
    /// the same one.
    /// </summary>
    private LocalServer Server => server ??= Start(botAtOnce: false);

    /// <summary>
    /// With botAtOnce the bot takes the free seat immediately; otherwise the wait of an hour leaves
    /// it to a second human. Call it before the first Player, since it replaces the field and only
    /// the last server is disposed.
    /// </summary>
    private LocalServer Start(bool botAtOnce) => server = LocalServer.Start(new LocalServer.Settings
    {
        Configuration = new ConfigurationService(Golf.Platform.ContentFolder.ReadAllText(ConfigurationService.DefaultResource)),
        Log = _ => { },
        MinimumVersion = Version,
        Rooms = new RoomOptions
        {
            BotWait = botAtOnce ? TimeSpan.Zero : TimeSpan.FromHours(1),
            FirstSeat = 0,
            Seed = 99,
            RejoinTimeout = TimeSpan.FromMilliseconds(RejoinWaitMs),
        },
        Timers = serverTimers,
        SessionExpiry = TimeSpan.FromMilliseconds(SessionExpiryMs),
        Clock = clock,
    });

    /// <summary>
    /// Nothing is started here, because the test decides which kind of server it needs.
    /// </summary>
    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>
    /// A killed player is still in the list and is disposed a second time here, so
    /// RawPlayer.Dispose has to bear being called twice.
    /// </summary>
    public async Task DisposeAsync()
    {
        foreach (RawPlayer player in players) player.Dispose();
        if (server is not null) await server.DisposeAsync();
    }

    /// <summary>A clock that moves only when told.</summary>
    private sealed class StoppedClock : TimeProvider
    {
        /// <summary>
        /// A field rather than a property, because Interlocked.Read needs a reference to it; the
        /// server may read it from another thread.
        /// </summary>
        public long Milliseconds;

        /// <summary>
        /// 1000 ticks a second make one timestamp unit a millisecond, so adding 7,000 moves the
        /// clock by 7 seconds.
        /// </summary>
        public override long TimestampFrequency => 1000;

        public override long GetTimestamp() => Interlocked.Read(ref Milliseconds);
    }

    /// <summary>
    /// Room updates are ignored from the start because Receive fails on a frame of another type; a
    /// test that wants them removes the entry. Passing an earlier AuthId logs in as that same
    /// player on a new session.
    /// </summary>
    private RawPlayer Player(string name, string authId = "")
    {
        var player = new RawPlayer(Server.Port, clientTimers);
        player.Ignored.Add(typeof(RoomInfoResponse));
        players.Add(player);
        return player.LogIn(name, authId);
    }

    /// <summary>
    /// Also serves as a barrier: once the reply is here, the server has taken what this player sent
    /// before it.
    /// </summary>
    private static InitResponse Init(RawPlayer player, int version = Version)
    {
        player.Send(new InitRequest { Version = version }, requestNo: 1);
        return player.Receive<InitResponse>();
    }

    /// <summary>Two humans in arena 1's room with their match started ("a" plays first).</summary>
    private (RawPlayer A, RawPlayer B, StartMatch Start) Duel()
    {
        // With FirstSeat 0 the first to join gets the first seat, so a has to join before b to
        // play first.
        RawPlayer a = Player("a"), b = Player("b");
        a.Join(1);
        b.Join(1);
        a.Send(new PlayerReady());
        b.Send(new PlayerReady());
        StartMatch start = a.Receive<StartMatch>();
        // Messages compare by value, so this shows that both sides were given the same match.
        Assert.Equal(start, b.Receive<StartMatch>());
        return (a, b, start);
    }

    /// <summary>
    /// One payload byte marks the batch so that a test can tell which one arrived; every sequence
    /// id gets a time of 0 to keep the two lists equally long.
    /// </summary>
    private static SendSnapshot Batch(byte payload, params int[] sequenceIds)
    {
        var message = new SendSnapshot { Payload = ByteString.CopyFrom(payload) };
        message.SequenceId.AddRange(sequenceIds);
        message.Time.AddRange(sequenceIds.Select(_ => 0f));
        return message;
    }

    // The killed client's session waits for a resume that never comes, and ends.
    private static void Kill(RawPlayer player) => player.Dispose();

    /// <summary>
    /// Both sides first report enough to fill the record, each value different from its
    /// counterpart, so that a swap of the two players would show.
    /// </summary>
    [Fact]
    public void A_killed_player_logging_in_again_gets_its_running_duel_back_from_both_sides_reports_and_only_the_snapshots_sent_after_it()
    {
        (RawPlayer a, RawPlayer b, StartMatch start) = Duel();
        var update = new UpdateCourseState
        {
            BallPosition = new Vec3 { X = 1, Y = 0, Z = 2 },
            BallReplicationId = a.PlayerId * 1_000_000_000 + 1,
            OpponentBallPosition = new Vec3 { X = 3, Y = 0, Z = 4 },
            OpponentBallReplicationId = b.PlayerId * 1_000_000_000 + 1,
            Camera = new CameraState { Zoom = 0.5f, Angle = 30f, Pivot = new Vec3 { X = 1, Z = 2 } },
        };
        update.DestroyedObjects.Add(ByteString.CopyFrom(Guid.NewGuid().ToByteArray()));
        update.AvailableBuffs.Add(new Buff { Id = EBuff.Jump, Quantity = 1 });
        a.Send(new BallSelect { BallId = 2 });
        b.Send(new BallSelect { BallId = 1 });
        Init(b); // b's choice is taken
        a.Send(new TurnStart { Turn = 0 });
        a.Send(new SmallPointsUpdate { PlayerPtsDelta = 2 });
        a.Send(update);
        a.Send(Batch(1, 0, 1, 2));
        // The batch was a's last message, so its arrival at b shows that the server has taken a's
        // earlier reports before a is killed.
        Assert.Equal(1, b.Receive<Snapshot>().Payload[0]);

        Kill(a);
        // The dropped session expires through the auto-fired timer, and only then does the rejoin
        // wait begin; going on sooner would test a session that has not ended.
        serverTimers.WaitForLive(RejoinWaitMs);
        Assert.False(b.AnythingWithin(TimeSpan.FromMilliseconds(200)), "the one who stays hears nothing while the seat is kept");
        b.Send(Batch(7, 0)); // for the old session: lost with it
        // Seven seconds of a's running turn pass, which the reply must take off the remaining
        // time.
        clock.Milliseconds += 7_000;

        RawPlayer again = Player("a", a.AuthId);
        Assert.Equal(a.PlayerId, again.PlayerId);
        RejoinMatch rejoin = Init(again).RejoinMatch;

        Assert.Equal(start, rejoin.StartMatch);
        Assert.Equal((1, a.LevelId, false), (rejoin.RoomId, rejoin.RoomLevelId, rejoin.IsBot));
        // a reported the start of its turn but no end, so the match resumes in a's own turn.
        Assert.Equal((a.PlayerId, RejoinMatch.Types.PlayerState.WaitingForMyTurnEnd), (rejoin.CurrentPlrId, rejoin.CurrentPlrState));
        int turnTime = Golf.Model.FromJson(Golf.Platform.ContentFolder.ReadAllText(ConfigurationService.DefaultResource)).GetRoomModel(1).turnTime;
        Assert.Equal(turnTime - 7, rejoin.RemainingSeconds);
        Assert.Equal((2, 1), (rejoin.BallId, rejoin.OpponentBallId));
        Assert.Equal((update.BallPosition, update.BallReplicationId), (rejoin.BallPosition, rejoin.BallReplicationId));
        Assert.Equal((update.OpponentBallPosition, update.OpponentBallReplicationId), (rejoin.OpponentBallPosition, rejoin.OpponentBallReplicationId));
        Assert.Equal(update.DestroyedObjects, rejoin.DestroyedObjects);
        Assert.Equal(update.Camera, rejoin.Camera);
        Assert.Equal(update.AvailableBuffs, rejoin.AvailableBuffs);
        Assert.Equal((2, 0), (rejoin.SmallPoints, rejoin.OpponentSmallPoints));
        // The batch carried the ids 0, 1 and 2, so the returning client goes on with 3, as the
        // last batch below does.
        Assert.Equal(2, rejoin.LastSeenSequenceId);
        Assert.Equal([a.PlayerId, b.PlayerId], rejoin.RoomInfo.Players.Select(p => p.Id));
        Assert.NotNull(rejoin.OpponentInfo);
        // The client's own check of a rejoin record returns null when it finds no problem.
        Assert.Null(Golf.RejoinRecordCheck.Problem(rejoin, Golf.Model.FromJson(Golf.Platform.ContentFolder.ReadAllText(ConfigurationService.DefaultResource))));

        // Coming back has ended the wait, so no forfeit can follow.
        Assert.DoesNotContain(RejoinWaitMs, serverTimers.Live());
        b.Send(Batch(8, 1));
        // Receive takes the next snapshot in line, so reading 8 also proves that 7 was not kept
        // for the new session.
        Assert.Equal(8, again.Receive<Snapshot>().Payload[0]);
        again.Send(Batch(9, 3));
        Assert.Equal(9, b.Receive<Snapshot>().Payload[0]);
    }

    /// <summary>
    /// Runs once with nobody returning and once with a login on version 41 during the wait, which
    /// must not stop the forfeit.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_player_not_back_within_the_wait_loses_by_forfeit_and_a_forced_update_meanwhile_takes_no_seat(bool loggedInToUpdate)
    {
        (RawPlayer a, RawPlayer b, _) = Duel();
        // Ignored types are dropped on reading, and Duel has already read past the updates from
        // the joins, so the next one is about a leaving the room.
        b.Ignored.Remove(typeof(RoomInfoResponse));
        Kill(a);
        serverTimers.WaitForLive(RejoinWaitMs);
        if (loggedInToUpdate)
        {
            InitResponse outdated = Init(Player("a", a.AuthId), version: Version - 1);
            Assert.True(outdated.UpdateNeeded);
            Assert.Null(outdated.RejoinMatch);
        }

        // Lets the minute run out at once, without real waiting.
        serverTimers.FireNext(RejoinWaitMs);

        // Receive is strict about type, so this also fixes the order: the room without a first,
        // then the round's end.
        Assert.Equal([b.PlayerId], b.Receive<RoomInfoResponse>().Players.Select(p => p.Id));
        EndRoundMessage end = b.Receive<EndRoundMessage>();
        Assert.Equal([(a.PlayerId, false), (b.PlayerId, true)], end.Winners.Select(w => (w.PlayerId, w.IsWinner)));
        Assert.Null(Init(Player("a", a.AuthId)).RejoinMatch);
        Assert.DoesNotContain(RejoinWaitMs, serverTimers.Live());
    }

    /// <summary>
    /// Covers a duel that is already decided: the seat is not kept, and the room is left as soon as
    /// the session ends.
    /// </summary>
    [Fact]
    public void A_player_whose_duel_is_decided_or_who_is_in_none_gets_no_match_and_leaves_its_room_when_its_session_ends()
    {
        (RawPlayer a, RawPlayer b, _) = Duel();
        b.Ignored.Remove(typeof(RoomInfoResponse));
        a.Send(new TurnEnd { BallInTheHole = true });
        // The two players are on separate connections, whose messages have no order between them
        // without this wait.
        Init(a); // a's report is taken before b's
        b.Send(new TurnEnd());
        Assert.True(b.Receive<EndRoundMessage>().Winners.Single(w => w.PlayerId == a.PlayerId).IsWinner);
        // What the end moved in b's records follows it.
        b.Receive<ChestsResponse>();
        // These reads must follow the order in which the server sends, and they clear the way for
        // the room update expected after the kill.
        b.Receive<UnlocksUpdate>();
        b.Receive<LeagueUpdate>();
        b.Receive<PlayerMessage>();

        Kill(a);
        Assert.Equal([b.PlayerId], b.Receive<RoomInfoResponse>().Players.Select(p => p.Id));
        Assert.DoesNotContain(RejoinWaitMs, serverTimers.Live());
        Assert.Null(Init(Player("a", a.AuthId)).RejoinMatch);
    }

    [Fact]
    public void A_bot_duel_comes_back_with_the_bots_turn_its_ball_and_buffs_as_the_humans_client_reported_them()
    {
        // Has to precede Player, which would otherwise start a server that waits an hour before
        // seating a bot.
        Start(botAtOnce: true);
        RawPlayer human = Player("h");
        human.Join(1);
        human.Send(new PlayerReady());
        long bot = human.Receive<StartMatch>().Players[1].PlayerId;
        human.Send(new BallSelect { BallId = 1 });
        human.Send(new TurnStart { Turn = 0 });
        human.Send(new TurnEnd());
        human.Send(new BotBallSelect { BallId = 3 });
        // The human's client reports for both sides. Its own turn has ended and the bot's has
        // begun, so the bot is the current player when the session drops.
        human.Send(new TurnStart { Turn = 0, IsBot = true });
        var update = new UpdateCourseState { BallPosition = new Vec3 { X = 1 }, BallReplicationId = human.PlayerId * 1_000_000_000 + 1 };
        update.BotAvailableBuffs.Add(new Buff { Id = EBuff.Walker, Quantity = 1 });
        human.Send(update);

        Kill(human);
        serverTimers.WaitForLive(RejoinWaitMs);
        RejoinMatch rejoin = Init(Player("h", human.AuthId)).RejoinMatch;

        // Seen from the human, the bot's open turn is the opponent's, hence the waiting state for
        // the opponent's turn end.
        Assert.Equal((true, bot, RejoinMatch.Types.PlayerState.WaitingForOpponentTurnEnd), (rejoin.IsBot, rejoin.CurrentPlrId, rejoin.CurrentPlrState));
        Assert.Equal((1, 3), (rejoin.BallId, rejoin.OpponentBallId));
        Assert.Equal(update.BotAvailableBuffs, rejoin.BotAvailableBuffs);
        Assert.Equal(-1, rejoin.LastSeenSequenceId); // nothing relayed in a bot duel: the client numbers from 0
    }
}
