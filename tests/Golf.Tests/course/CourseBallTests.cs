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
