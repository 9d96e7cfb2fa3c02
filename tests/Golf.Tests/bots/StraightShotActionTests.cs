/*
 * Checks the straight shot first as plain arithmetic and then as a robot's whole turn on a real
 * floor. The second test places floor, cup and ball before the first host step, then alternates
 * host steps with turn updates, since the ball moves in one and the action advances in the other.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The straight shot at the hole with a power for the distance, ending the turn.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class StraightShotActionTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly BallRig rig = new(players: 2);

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(3f, 0f, 1f, 0f, 3f * StraightShotAction.PowerPerUnit)]
    [InlineData(0f, -8f, 0f, -1f, 8f * StraightShotAction.PowerPerUnit)]
    [InlineData(0.1f, 0f, 1f, 0f, StraightShotAction.MinPower)]
    [InlineData(100f, 0f, 1f, 0f, StraightShotAction.MaxPower)]
    public void The_shot_points_flat_at_the_hole_with_a_power_for_the_distance(float x, float z, float dx, float dz, float power)
    {
        // Ball and hole differ in height, yet the direction has no upward part and the power
        // follows the horizontal distance. At 0.1 and 100 units the power is held at its minimum
        // and maximum.
        HitParams shot = StraightShotAction.ShotToward(new Vector3(0f, 0.05f, 0f), new Vector3(x, -0.3f, z))!;
        Assert.Equal(new Vector3(dx, 0f, dz), shot.direction);
        Assert.Equal(power, shot.power, 4);
        // With ball and hole at the same point there is no direction, so the result is null.
        Assert.Null(StraightShotAction.ShotToward(Vector3.One, Vector3.One));
    }

    [Fact]
    public void The_bot_s_ball_rolls_toward_the_hole_and_the_action_ends_the_turn()
    {
        BallRig.Floor("green", BallRig.Terrain(EGearType.Putter));
        var level = new SceneObject("level");
        level.AddComponent<Level>();
        new SceneObject("cup", level.Transform).AddComponent<Hole>().Transform.Position = new Vector3(4f, 0f, 0f);
        new SceneObject("level manager").AddComponent<LevelManager>().currentLevel = level;
        PlayerState bot = rig.gameState.playerStates[1];
        bot.isRobot = true;
        // The shipped ball, tuned as on our greens.
        SceneObject ballObject = Resources.Load<Template>("Balls/Classic").Instantiate();
        ballObject.Transform.Position = new Vector3(0f, BallRig.Radius, 0f);
        // The ball's player number, the current player index and the bot's place in playerStates
        // must all be 1.
        ballObject.GetComponent<BallPlayerState>()!.Init(1);
        BallMovementControl ball = ballObject.GetComponent<BallMovementControl>()!;
        rig.gameState.currentPlayerIndex = 1;
        host.Step();

        var turn = new PlayerTurn(bot);
        var action = new StraightShotAction(bot);
        Assert.True(turn.Offer(action));
        for (int frame = 0; frame < 600; frame++)
        {
            host.Step();
            turn.Update();
        }

        Assert.True(action.HasHit);
        Assert.True(turn.HasEnded);
        // The cup is at x 4, so the ball may end somewhat short of it or past it.
        Assert.InRange(ball.Transform.Position.X, 2f, 7f);
        Assert.InRange(MathF.Abs(ball.Transform.Position.Z), 0f, 0.2f);
    }
}
