/*
 * Tests FakeRobotBalls twice over: once with a seeded random source for the stock counts, once
 * against a hand-filled Model.instance for the level lookup. Model.instance is static, so Dispose
 * sets it back to null and one test's levels do not reach the next.
 */
namespace Golf.Tests;

/// <summary>The bot's made-up ball stock: all balls available, counts of 1 to 3 kept once drawn, level 1 of each.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class FakeRobotBallsTests : IDisposable
{
    public void Dispose() => Model.instance = null;

    [Fact]
    public void Every_ball_is_available_with_a_count_of_one_to_three_that_does_not_change()
    {
        // The fixed seed makes the 60 draws repeatable; the last assertion needs 1, 2 and 3 to
        // turn up among them.
        var balls = new FakeRobotBalls(new Random(4));
        var seen = new HashSet<int>();
        for (int ballId = 1; ballId <= 60; ballId++)
        {
            int count = balls.GetAvailableBalls(ballId);
            Assert.InRange(count, 1, 3);
            Assert.Equal(count, balls.GetAvailableBalls(ballId));
            Assert.True(balls.IsAvailable(ballId));
            seen.Add(count);
        }
        Assert.Equal([1, 2, 3], seen.Order());
    }

    [Fact]
    public void A_ball_plays_at_its_level_1_and_one_without_it_at_none()
    {
        Model.instance = new Model
        {
            ballLevels = new()
            {
                [21] = new BallLevelModel { id = 21, ballId = 2, level = 2 },
                [20] = new BallLevelModel { id = 20, ballId = 2, level = 1 },
                [31] = new BallLevelModel { id = 31, ballId = 3, level = 2 },
            },
        };
        var balls = new FakeRobotBalls();
        // Ball 2 has two rows, with level 2 listed first, so id 20 shows the row is picked by its
        // level and not its place. Ball 3 has only a level 2 row and ball 9 no row, and both give
        // null.
        Assert.Equal(20, balls.BallLevel(2)?.id);
        Assert.Null(balls.BallLevel(3));
        Assert.Null(balls.BallLevel(9));
    }
}
