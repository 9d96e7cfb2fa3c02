/*
 * Runs BallsManager against a small hand-built model of three balls and six ball levels, with the
 * login and the open arena set through the Player and UnlocksManager singletons. xUnit builds a
 * new instance for each test, so the constructor's state, a logged-in player at arena 4, is the
 * starting point that a test then changes. Stock builds the UpdateBalls messages that fill the
 * counts, and Errors reads back what was logged. Model.instance is static, so Dispose has to clear
 * it for the next test.
 */
using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The balls' stock, the level each ball plays at, their buffs for display and the selection's local effects.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class BallsManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly BallsManager balls = new();
    private readonly LogCapture log = new();

    public BallsManagerTests()
    {
        Model.instance = new Model
        {
            balls = new OrderedDictionary<int, BallModel>
            {
                [1] = new() { id = 1, unlimited = true },
                [2] = new() { id = 2 },
                [3] = new() { id = 3 },
            },
            ballLevels = new OrderedDictionary<int, BallLevelModel>
            {
                [11] = Level(11, ball: 1, level: 1, arena: 1),
                [21] = Level(21, ball: 2, level: 1, arena: 1),
                [22] = Level(22, ball: 2, level: 2, arena: 3),
                [23] = Level(23, ball: 2, level: 3, arena: 5),
                [31] = Level(31, ball: 3, level: 1, arena: 4),
                [32] = Level(32, ball: 3, level: 2, arena: 2), // a second level that the first one's arena does not open
            },
        };
        Player.Get().playerID = 99; // logged in
        UnlocksManager.Get().currentArenaId = 4;
    }

    public void Dispose()
    {
        log.Dispose();
        Player.instance?.Dispose();
        UnlocksManager.instance?.Dispose();
        Model.instance = null;
        host.Dispose();
    }

    private static BallLevelModel Level(int id, int ball, int level, int arena) =>
        new() { id = id, ballId = ball, level = level, unlockArenaId = arena };

    private List<string> Errors => log.Entries.Where(e => e.Type == LogType.Error).Select(e => e.Message).ToList();

    /// <summary>
    /// A level is open once the current arena reaches its unlockArenaId, and the highest open level
    /// wins. Ball 3 at arena 2 gives 32 although its level 1 needs arena 4, so a closed lower level
    /// does not block a higher one.
    /// </summary>
    [Theory]
    [InlineData(2, 4, 22)] // levels of arenas 1, 3 and 5 with arena 4 open: level 2
    [InlineData(2, 5, 23)]
    [InlineData(2, 1, 21)]
    [InlineData(3, 2, 32)]
    [InlineData(1, 9, 11)]
    public void A_logged_in_player_plays_the_highest_level_the_arenas_have_opened(int ball, int arena, int expected)
    {
        UnlocksManager.Get().currentArenaId = arena;
        Assert.Equal(expected, balls.BallLevel(ball)!.id);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Ball 3's levels need arenas 4 and 2, so arena 1 opens neither and the lookup falls back to
    /// id 31. Ball 4 is not in the model and gives null.
    /// </summary>
    [Fact]
    public void With_no_level_opened_the_ball_plays_its_own_level_1_and_the_configuration_error_is_logged()
    {
        UnlocksManager.Get().currentArenaId = 1;
        Assert.Equal(31, balls.BallLevel(3)!.id); // never ball 1's entry, the first of the table
        Assert.Single(Errors, e => e.Contains("Ball 3 has no level that arena 1 unlocks", StringComparison.Ordinal));
        Assert.Null(balls.BallLevel(4));
    }

    /// <summary>
    /// Arena 4 is still set and would give 22 and 32 to a logged-in player; a playerID of 0 makes
    /// the lookup ignore it.
    /// </summary>
    [Fact]
    public void Before_the_login_a_ball_plays_at_level_1()
    {
        Player.Get().playerID = 0;
        Assert.Equal(21, balls.BallLevel(2)!.id);
        balls.selectedId = 3;
        Assert.Equal(31, balls.CurrentBall!.id);
    }

    /// <summary>
    /// The listener joins after Init, so heard counts the update alone. Ball 3 drops to 0 and
    /// becomes unavailable, while ball 1 needs no stock because it is unlimited.
    /// </summary>
    [Fact]
    public void An_update_sets_the_listed_counts_keeps_the_others_and_is_announced_once()
    {
        balls.Init(new InitResponse { Balls = Stock((2, 3), (3, 1)) });
        int heard = 0;
        balls.ballsUpdate.AddListener(() => heard++);
        balls.OnBallsUpdate(Stock((3, 0)));
        Assert.Equal((3, 0, 1), (balls.GetAvailableBalls(2), balls.GetAvailableBalls(3), heard));
        Assert.Equal([true, true, false], new[] { 1, 2, 3 }.Select(balls.IsAvailable));
    }

    [Fact]
    public void The_count_of_an_unlimited_ball_is_an_error_and_answers_the_stored_count()
    {
        balls.Init(new InitResponse());
        Assert.Equal(0, balls.GetAvailableBalls(1));
        Assert.Equal(["Can't get number of available balls for unlimited ball type"], Errors);
    }

    [Theory]
    [InlineData(2, 2, 5, true)]
    [InlineData(2, 2, 0, false)] // the default ran out
    [InlineData(1, 1, 0, true)]
    [InlineData(3, 2, 5, false)]
    public void The_default_ball_is_the_bag_choice_while_available_and_else_ball_1(int ball, int defaultBall, int stock, bool isDefault)
    {
        balls.Init(new InitResponse { Balls = Stock((2, stock)) });
        balls.defaultSelected = defaultBall;
        Assert.Equal(isDefault, balls.IsDefaultBall(ball));
    }

    /// <summary>
    /// The selection is restored only when the rejoin message carries a StartMatch, so the second
    /// Init leaves the 3 in place despite its BallId of 2.
    /// </summary>
    [Fact]
    public void A_rejoined_match_restores_the_selected_ball()
    {
        balls.Init(new InitResponse { RejoinMatch = new RejoinMatch { StartMatch = new StartMatch(), BallId = 3 } });
        Assert.True(balls.IsSelectedForGame(3));
        balls.Init(new InitResponse { RejoinMatch = new RejoinMatch { BallId = 2 } }); // nothing to rejoin
        Assert.Equal(3, balls.selectedId);
    }

    /// <summary>
    /// Walker and windproof tie at 2 and stay in that order, a count of 0 is still listed, and
    /// guidelineNum is left out although its 7 would come first.
    /// </summary>
    [Fact]
    public void The_buffs_of_a_level_are_listed_most_first_and_equal_counts_keep_their_order()
    {
        var level = new BallLevelModel { walkerNum = 2, destroyerNum = 0, windproofNum = 2, jumpNum = 1, guidelineNum = 7 };
        Assert.Equal(["walker=2", "windproof=2", "jump=1", "wreckingball=0"], level.BallConsumables.Select(b => b.id + "=" + b.quantity));
    }

    /// <summary>
    /// The levels are those open at arena 4. Both sides hold the same dictionary instance, so a
    /// later change to it shows in the snapshot too. Ball 3 has a level but no stock, hence it is
    /// unavailable.
    /// </summary>
    [Fact]
    public void The_stock_for_the_other_client_shares_the_counts_and_names_each_balls_level()
    {
        balls.Init(new InitResponse { Balls = Stock((2, 4)) });
        OpponentBallsSnapshot snapshot = balls.ToSnapshot();
        Assert.Same(balls.availableBalls, snapshot.availableBalls);
        Assert.Equal(new Dictionary<int, int> { [1] = 11, [2] = 22, [3] = 32 }, snapshot.ballLevels);
        IBalls opponent = snapshot;
        Assert.Equal((22, 4, true, false), (opponent.BallLevel(2)!.id, opponent.GetAvailableBalls(2), opponent.IsAvailable(1), opponent.IsAvailable(3)));
        Assert.Null(opponent.BallLevel(9));
    }

    private static UpdateBalls Stock(params (int Id, int Quantity)[] counts)
    {
        var update = new UpdateBalls();
        foreach ((int id, int quantity) in counts) update.Balls.Add(new Ball { Id = id, Quantity = quantity });
        return update;
    }
}
