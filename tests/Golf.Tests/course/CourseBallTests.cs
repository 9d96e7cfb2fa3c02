using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The ball template played on our courses: holed by the cup, lost off the course.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class CourseBallTests
{
    /// <summary>The draw of the second course that leaves the straight line from the start to the cup open.</summary>
    public const int OpenLineSeed = 2;

    [Theory]
    [InlineData(9f)]
    [InlineData(10f)]
    [InlineData(11.5f)]
    public void A_straight_shot_on_the_second_course_is_holed_and_rests_in_the_cup(float power)
    {
        using var play = new CoursePlay("Course02");
        CourseRandomness.Apply(new PlumeRandom(OpenLineSeed));
        BallMovementControl ball = play.SpawnBall();
        int holed = 0;
        ball.ballInTheHole += _ => holed++;
        play.ShootAtHole(ball, power);
        Assert.True(play.host.RunUntil(() => ball.HasCalmedDown, maxFrames: 900));

        Assert.True(holed >= 1);
        Assert.True(ball.Player!.IsInTheHole);
        Assert.Single(play.replication.snapshotsToSend.OfType<BallMovementControl.RepInHole>());
        Vector3 cup = play.Hole.Transform.Position;
        Assert.True(XZ.Dist(ball.Transform.Position, cup) < 0.18f, $"{ball.Transform.Position} is not in the cup at {cup}");
        Assert.True(ball.Transform.Position.Y < 0f);
    }

    [Theory]
    [InlineData("Course01")]
    [InlineData("Course02")]
    [InlineData("Course03")]
    [InlineData("Course04")]
    public void A_ball_rolled_into_the_cut_cup_is_holed_and_rests_on_its_bottom(string course)
    {
        using var play = new CoursePlay(course);
        CourseRandomness.Apply(new PlumeRandom(OpenLineSeed));
        BallMovementControl ball = play.SpawnBall();
        CutHole cutter = SceneManager.FindObjectOfType<CutHole>()!;
        Assert.NotNull(cutter.newMesh);
        Vector3 cup = cutter.Transform.Position;
        Vector3 back = XZ.Normalize(play.level.StartLocation!.Transform.Position - cup);
        ball.TeleportTo(cup + back * 1.2f + Vector3.UnitY * 0.1f);
        play.host.Step();
        int holed = 0;
        ball.ballInTheHole += _ => holed++;
        play.ShootAtHole(ball, 2.5f);
        Assert.True(play.host.RunUntil(() => ball.HasCalmedDown, maxFrames: 900));

        Assert.True(holed >= 1, $"{course}: the ball stopped at {ball.Transform.Position}, the cup is at {cup}");
        Assert.True(XZ.Dist(ball.Transform.Position, cup) < cutter.radius);
        Assert.True(ball.Transform.Position.Y < cup.Y - cutter.height + 0.12f, $"{ball.Transform.Position} is not on the cup's bottom");
    }

    [Fact]
    public void The_lift_beside_the_first_course_carries_a_ball_resting_on_it()
    {
        using var play = new CoursePlay("Course01");
        BallMovementControl ball = play.SpawnBall();
        SceneObject lift = SceneManager.FindByName("Lift")!;
        Assert.NotNull(lift.GetComponent<MovingPlatform>());
        // Wait for the slide's moving part, then set the ball down on the lift at rest.
        Assert.True(play.host.RunUntil(() => lift.GetComponent<MovingPlatform>()!.Velocity.Z > 1f, maxFrames: 200));
        ball.TeleportTo(lift.Transform.Position + new Vector3(0f, 0.05f + 0.05f, 0f));
        ball.BallPhysics!.LinearVelocity = Vector3.Zero;
        play.host.StepFrames(5);
        Vector3 offset = ball.Transform.Position - lift.Transform.Position;
        float startZ = lift.Transform.Position.Z;
        play.host.StepFrames(60);

        Assert.True(lift.Transform.Position.Z - startZ > 1f, "the lift did not move");
        Vector3 after = ball.Transform.Position - lift.Transform.Position;
        Assert.True(XZ.Dist(after, offset) < 0.1f, $"the ball slid from {offset} to {after} on the lift");
        Assert.False(ball.Player!.IsBallLost);
    }

    [Fact]
    public void A_weak_shot_stops_short_on_the_green_and_is_neither_holed_nor_lost()
    {
        using var play = new CoursePlay("Course02");
        CourseRandomness.Apply(new PlumeRandom(OpenLineSeed));
        BallMovementControl ball = play.SpawnBall();
        play.ShootAtHole(ball, 5f);
        Assert.True(play.host.RunUntil(() => ball.HasCalmedDown, maxFrames: 900));
        Assert.False(ball.Player!.IsInTheHole);
        Assert.False(ball.Player.IsBallLost);
        Assert.Equal(0.05f, ball.Transform.Position.Y, 2);
    }

    [Theory]
    [InlineData("Course01")]
    [InlineData("Course02")]
    [InlineData("Course03")]
    public void A_ball_off_the_course_falls_into_the_kill_zone_and_is_lost(string course)
    {
        using var play = new CoursePlay(course);
        BallMovementControl ball = play.SpawnBall();
        int lost = 0;
        ball.ballLost += _ => lost++;
        ball.TeleportTo(new Vector3(12f, 1f, 0f));
        ball.WakeUp();
        Assert.True(play.host.RunUntil(() => lost > 0, maxFrames: 300));
        Assert.True(ball.Player!.IsBallLost);
        Assert.False(ball.BallPhysics!.state.enabled);
    }

    [Theory]
    [InlineData("Course01")]
    [InlineData("Course03")]
    public void Every_course_has_its_cup_with_a_detector_and_the_suction_around_it(string course)
    {
        using var play = new CoursePlay(course);
        Hole hole = play.Hole;
        Assert.NotNull(hole.GetComponent<BallDetector>());
        Assert.True(hole.GetComponent<SphereCollider>()!.IsTrigger);
        HoleSuck suck = SceneManager.FindObjectOfType<HoleSuck>()!;
        Assert.NotNull(suck.GetComponent<BallDetector>());
        Assert.Equal(XZ.V(hole.Transform.Position), XZ.V(suck.Transform.Position));
        Assert.NotNull(SceneManager.FindObjectOfType<Killzone>()!.GetComponent<BallDetector>());
    }
}
