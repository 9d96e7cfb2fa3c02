/*
 * Session clients send turn reports to a server on loopback, and the tests check the end it
 * pushes, the win ratios, the wins it holds and the reports it keeps. A duel is opened either
 * directly with server.Outcomes.Begin, its seats listed in turn order, or by a human who joins a
 * room and gets ready. Reports are handled in the background, so a test waits for a push or a
 * record before it reads the server's state. xUnit creates a new instance for each test, so each
 * one has its own server.
 */
using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Protocol;
using Golf.TestSupport;
using Google.Protobuf;

namespace Golf.Server.Tests;

/// <summary>
/// Duels decided on the local server from the players' turn reports, over loopback with plain
/// session clients: the end pushed to the humans, a leaver's forfeit, and the record of a human win.
/// </summary>
public sealed class DuelOutcomeTests : IAsyncLifetime
{
    private const string Scene = "Course01";
    private const long BotId = -3;

    private readonly LoopbackDuels duels = new();

    private readonly LocalServer server;

    public DuelOutcomeTests() => server = duels.Server;

    public Task InitializeAsync() => Task.CompletedTask;

    public Task DisposeAsync() => duels.DisposeAsync().AsTask();

    private RawPlayer Player(string name) => duels.Player(name);

    /// <summary>The next T the player gets, passing over other pushes (room information and the like).</summary>
    private static T Next<T>(RawPlayer player) where T : class, IMessage<T>, new() => player.Next<T>();

    /// <summary>
    /// Polls until the end of the round comes or the time is up. Frames of other types are taken
    /// off the connection and dropped, so a later Next cannot find them, and a false result costs
    /// the whole wait.
    /// </summary>
    private static bool GetsAnEndWithin(RawPlayer player, TimeSpan wait)
    {
        DateTime end = DateTime.UtcNow + wait;
        while (DateTime.UtcNow < end)
        {
            if (player.Client.PollNextFrame() is { } frame && MessageCodeMap.codeMap.GetKey(frame.code) == typeof(EndRoundMessage)) return true;
            Thread.Sleep(10);
        }
        return false;
    }

    /// <summary>
    /// Keyed by player id, so a comparison does not depend on the order of the entries in the
    /// message; an id listed twice would throw here.
    /// </summary>
    private static Dictionary<long, bool> Winners(EndRoundMessage message) => message.Winners.ToDictionary(w => w.PlayerId, w => w.IsWinner);

    [Fact]
    public void A_round_that_one_human_holed_ends_with_that_winner_for_both_and_lets_the_winner_upload_once()
    {
        RawPlayer a = Player("a"), b = Player("b");
        server.Outcomes.Begin(7, Scene, [new(a.PlayerId, false), new(b.PlayerId, false)]);
        a.Send(new TurnStart { Turn = 0 });
        a.Send(new SmallPointsUpdate { PlayerPtsDelta = 1, Source = SmallPointsUpdate.Types.Source.GoalAchieved });
        a.Send(new TurnEnd { BallInTheHole = true, TurnTime = 4 });
        // The wait also gives a's reports time to arrive before b's, which come over another
        // connection.
        Assert.False(GetsAnEndWithin(a, TimeSpan.FromMilliseconds(200)), "the second player may still equal the hole");
        b.Send(new TurnStart { Turn = 1 });
        // b's own ball stayed out, which closes the round with only a's in the hole.
        b.Send(new TurnEnd { OpponentBallInTheHole = true, TurnTime = 9 });

        foreach (RawPlayer player in new[] { a, b })
        {
            EndRoundMessage end = player.Next<EndRoundMessage>();
            Assert.Equal(7, end.RoundId);
            Assert.Equal(new Dictionary<long, bool> { [a.PlayerId] = true, [b.PlayerId] = false }, Winners(end));
        }
        Assert.Null(server.Outcomes.DuelOf(a.PlayerId));
        // The win ratios the bot adapts to, with the configuration's memory of 0.8.
        Assert.Equal(0.6, server.Duels.WinRatio(a.PlayerId), 6);
        // Both start from 0.5: the win gives 0.5 * 0.8 + 1 * 0.2 = 0.6, the loss 0.5 * 0.8 + 0 *
        // 0.2 = 0.4.
        Assert.Equal(0.4, server.Duels.WinRatio(b.PlayerId), 6);
        // TakeWin uses the win up: the first call finds it, the second has nothing left to take.
        Assert.True(server.Duels.TakeWin(a.PlayerId, Scene));
        Assert.False(server.Duels.TakeWin(a.PlayerId, Scene));
    }

    [Fact]
    public void A_bot_duel_started_by_the_room_is_decided_by_its_reports_and_ends_for_the_human()
    {
        RawPlayer human = Player("h");
        human.Join(1);
        human.Send(new PlayerReady());
        StartMatch start = human.Next<StartMatch>();
        long botId = start.Players.Single(player => player.IsBot).PlayerId;
        Assert.NotNull(server.Outcomes.DuelOf(human.PlayerId));

        human.Send(new TurnStart { Turn = 0 });
        human.Send(new TurnEnd { BallInTheHole = true });
        // The bot has no connection of its own, so the human's client reports its turns too.
        human.Send(new TurnStart { Turn = 1, IsBot = true });
        human.Send(new BotTurnEnd());

        EndRoundMessage end = human.Next<EndRoundMessage>();
        Assert.Equal(1, end.RoundId);
        Assert.Equal(new Dictionary<long, bool> { [human.PlayerId] = true, [botId] = false }, Winners(end));
        // The test did not choose this duel's scene, so it asks the server which one was played.
        Assert.True(server.Duels.TakeWin(human.PlayerId, server.Outcomes.LastScene!));

        // The next init tells the client the ratio it adapts the bot to.
        human.Send(new InitRequest { Version = int.MaxValue }, requestNo: 9);
        Assert.Equal(0.6f, human.Next<InitResponse>().WinRatio, 5);
    }

    [Fact]
    public void The_bot_s_hole_reported_by_its_human_opponent_s_client_wins_it_the_duel_and_no_upload()
    {
        RawPlayer a = Player("a");
        server.Outcomes.Begin(3, Scene, [new(a.PlayerId, false), new(BotId, true)]);
        // Each side has one turn and only the bot holes, so the duel is decided as soon as the
        // bot's turn ends.
        a.Send(new TurnEnd());
        a.Send(new BotTurnEnd { BallInTheHole = true, SmallPoints = 2 });

        EndRoundMessage end = a.Next<EndRoundMessage>();
        Assert.Equal(new Dictionary<long, bool> { [a.PlayerId] = false, [BotId] = true }, Winners(end));
        // The human has no win to take, and the bot's win is not recorded as one that allows an
        // upload.
        Assert.False(server.Duels.TakeWin(a.PlayerId, Scene));
        Assert.False(server.Duels.TakeWin(BotId, Scene));
    }

    [Fact]
    public void A_player_who_leaves_the_room_loses_by_forfeit_and_only_the_one_who_stays_hears_the_end()
    {
        RawPlayer a = Player("a"), b = Player("b");
        server.Outcomes.Begin(5, Scene, [new(a.PlayerId, false), new(b.PlayerId, false)]);
        // The hole does not save a: b's answering turn is still open when a leaves, so the duel is
        // undecided and the forfeit settles it. Both messages use one connection, which keeps them
        // in this order.
        a.Send(new TurnEnd { BallInTheHole = true });
        a.Send(new LeaveRoomRequest());

        Assert.Equal(new Dictionary<long, bool> { [a.PlayerId] = false, [b.PlayerId] = true }, Winners(b.Next<EndRoundMessage>()));
        Assert.True(a.Next<LeaveRoomResponse>().Result);
        Assert.False(GetsAnEndWithin(a, TimeSpan.FromMilliseconds(200)));
        // A forfeit win is not a holed one: nothing to learn from it, and it moves no win ratio.
        Assert.False(server.Duels.TakeWin(b.PlayerId, Scene));
        Assert.Equal(0.5, server.Duels.WinRatio(a.PlayerId));
        Assert.Equal(0.5, server.Duels.WinRatio(b.PlayerId));
    }

    [Fact]
    public void Every_turn_report_is_kept_for_its_session_and_star_changes_and_buff_uses_also_in_their_own_records()
    {
        // No duel is begun here: reports are kept even when there is nothing to decide.
        RawPlayer a = Player("a");
        IMessage[] sent =
        [
            new TurnStart { Turn = 2, IsBot = true }, new BotBallSelect { BallId = 2 }, new BallSelect { BallId = 1 },
            new BallPickerClosed { Duration = 3 }, new BuffUse { BuffId = EBuff.Jump }, new ApplicationPause { IsPaused = true },
            new SmallPointsUpdate { OpponentPtsDelta = 1 }, new BotTurnEnd { SmallPoints = 1 }, new UpdateCourseState(), new TurnEnd { Timeout = true },
        ];
        foreach (IMessage message in sent) a.Send(message);

        Eventually.True(() => server.Reports.All().Count == sent.Length, "every report was kept");
        // Protobuf messages compare by value, and one connection keeps their order, so the whole
        // list can be compared with what was sent.
        Assert.Equal(sent, server.Reports.All());
        Assert.Equal([EBuff.Jump], server.Reports.BuffUses.All());
        // Only SmallPointsUpdate counts as a star change; the SmallPoints of the BotTurnEnd adds
        // no second entry.
        Assert.Equal(1, Assert.Single(server.Reports.StarPoints.All()).OpponentDelta);
        Assert.Single(server.Reports.CourseStates.All());
    }
}
