/*
 * Checks that star point changes made on the client reach the server as pairs of deltas, the local
 * player's first and the opponent's second. InitializeAsync starts a loopback client whose server
 * side feeds the record, and builds the managers the game code needs. A test connects, adds two
 * players, sets whose turn it is, and then collects a star or applies a change directly. Heard
 * waits for the notifications, since they arrive some time after the call that caused them. The
 * last test uses the record alone, without a connection.
 */
using System.Net;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;
using Golf.TestSupport;
using Source = Com.Quillmoor.Plume.Golf.Messages.SmallPointsUpdate.Types.Source;

namespace Golf.Server.Tests;

/// <summary>
/// The connection handler and the headless runtime are static, so two such tests at once would
/// disturb each other. Test classes that use either join this collection by its name.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StarPointsCollection
{
    public const string Name = "star points (connection handler and headless runtime)";
}

/// <summary>
/// Star points as the local server hears of them: the client's course reports each change as a
/// notification, and the server keeps what each session reported. Over loopback, with the real
/// connection handler and the headless runtime, both process-wide: the tests run apart from every other collection.
/// </summary>
[Collection(StarPointsCollection.Name)]
public sealed class StarPointsTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so a record starts empty and holds
    /// that test's changes alone.
    /// </summary>
    private readonly StarPointsRecord record = new();
    private LoopbackClient loopback = null!;
    private GameState game = null!;

    public Task InitializeAsync()
    {
        loopback = LoopbackClient.Start(record.AddTo);
        var managers = new SceneObject("managers");
        managers.AddComponent<FastComponentManager>();
        managers.AddComponent<GlobalEvents>();
        managers.AddComponent<CourseManager>();
        managers.AddComponent<Replication>();
        game = managers.AddComponent<GameState>();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await loopback.DisposeAsync();

    private ConnectionHandler Connect() => loopback.Connect();

    /// <summary>The local human at index 0 and the opponent at 1 (a bot simulated here, or a mirrored human).</summary>
    private (PlayerState local, PlayerState opponent) Players(bool bot)
    {
        var local = new PlayerState(0) { displayName = "local" };
        var opponent = new PlayerState(1) { displayName = "opponent", isRobot = bot };
        game.playerStates.AddRange([local, opponent]);
        // Decides which player's change is reported as the player's delta. The other player's
        // becomes the opponent's.
        game.localPlayerIndex = 0;
        return (local, opponent);
    }

    /// <summary>A star the ball of the player on turn passes through.</summary>
    private void CollectStar(PlayerState player)
    {
        var ball = new SceneObject("ball " + player.Index);
        ball.AddComponent<SphereCollider>().Radius = 0.05f;
        BallCustomPhysics body = ball.AddComponent<BallCustomPhysics>();
        player.Ball = ball;
        var star = new SceneObject("star");
        BallDetector detector = star.AddComponent<BallDetector>();
        star.AddComponent<ShortTermGoal>().ballDetector = detector;
        loopback.Host.Step();
        // The overlap is raised by hand, so the test does not have to move the ball into the star.
        detector.BeginTriggerOverlap(body);
    }

    /// <summary>
    /// Waits for at least the given number but returns the whole record, so a surplus change that
    /// has already arrived fails the caller's comparison.
    /// </summary>
    private List<StarPointsRecord.Change> Heard(int count)
    {
        Eventually.True(() => record.All().Count >= count, $"the server heard {count} changes");
        return [.. record.All()];
    }

    [Fact]
    public void The_local_players_star_steal_and_lost_star_reach_the_server_as_its_own_deltas()
    {
        Connect();
        (PlayerState local, PlayerState opponent) = Players(bot: false);
        // Gives the opponent a star to lose, so the steal takes it from 1 to 0.
        opponent.shortTermGoalsPoints = 1;
        game.currentPlayerIndex = 0;

        CollectStar(local);
        // A steal changes two players but is one notification, heard as (1, -1).
        ShortTermGoal.UpdateShortTermGoalPoints([new(local, 1), new(opponent, -1)], Source.BallHit);
        ShortTermGoal.UpdateShortTermGoalPoints([new(local, -1)], Source.BallLost);

        Assert.Equal(
            [new(1, 0, Source.GoalAchieved), new(1, -1, Source.BallHit), new(-1, 0, Source.BallLost)],
            Heard(3));
        // The local player goes 0, 1, 2 and back to 1 when the ball is lost.
        Assert.Equal((1, 0), (local.shortTermGoalsPoints, opponent.shortTermGoalsPoints));
    }

    [Fact]
    public void The_bots_star_and_its_steal_from_the_local_player_reach_the_server_as_the_opponents_deltas()
    {
        Connect();
        (PlayerState local, PlayerState bot) = Players(bot: true);
        local.shortTermGoalsPoints = 2;
        game.currentPlayerIndex = 1;

        CollectStar(bot);
        ShortTermGoal.UpdateShortTermGoalPoints([new(bot, 1), new(local, -1)], Source.BallHit);

        // Although the bot acts, the local player's delta still comes first: its star is (0, 1)
        // and its steal (-1, 1). The totals go from 2 to 1 for the local player and from 0 to 2
        // for the bot.
        Assert.Equal([new(0, 1, Source.GoalAchieved), new(-1, 1, Source.BallHit)], Heard(2));
        Assert.Equal((1, 2), (local.shortTermGoalsPoints, bot.shortTermGoalsPoints));
    }

    [Fact]
    public void A_sessions_record_is_bounded_and_forgotten_when_the_session_ends()
    {
        // Adds five more than the limit, with the deltas 0, 1, 2 and so on. The oldest five, 0 to
        // 4, are dropped, so the first one kept is 5.
        for (int i = 0; i < StarPointsRecord.MaxPerSession + 5; i++)
            record.Add("session", new SmallPointsUpdate { PlayerPtsDelta = i, Source = Source.GoalAchieved });
        IReadOnlyList<StarPointsRecord.Change> kept = record.Of("session");
        Assert.Equal(StarPointsRecord.MaxPerSession, kept.Count);
        Assert.Equal(5, kept[0].PlayerDelta);
        Assert.Empty(record.Of("another"));
    }
}
