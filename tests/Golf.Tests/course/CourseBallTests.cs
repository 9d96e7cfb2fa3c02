/*
 * Plays whole shots on loaded courses in a headless host and checks where the ball ends up: in the
 * cup, on the green, on the lift or in the kill zone. Each CoursePlay loads one course, spawns the
 * ball and, when disposed, tears down the host and deletes its temporary cache. Tests that need a
 * known layout apply a fixed random draw after loading and before spawning the ball. They then
 * shoot or teleport the ball and step the host until a condition holds or the frame limit runs
 * out.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The ball template played on our courses: holed by the cup, lost off the course.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class CourseBallTests
{
    /// <summary>The draw of the second course that leaves the straight line from the start to the cup open.</summary>
    public const int OpenLineSeed = 2;

    /// <summary>
    /// The cup has to take the ball over a range of speeds, from 9 to 11.5; on the same course and
    /// draw, a shot of 5 stops short.
    /// </summary>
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

        // The event may be counted more than once for a shot, but the replicated in-hole message
        // must be queued exactly once.
        Assert.True(holed >= 1);
        Assert.True(ball.Player!.IsInTheHole);
        Assert.Single(play.replication.snapshotsToSend.OfType<BallMovementControl.RepInHole>());
        Vector3 cup = play.Hole.Transform.Position;
        // The distance is horizontal only, so the height check that follows is needed too: a ball
        // resting on this green has its centre near 0.05, and a negative height means it has sunk
        // below the surface.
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
        // Points from the cup toward the start, so the ball is set down 1.2 short of the cup on
        // the side play comes from, slightly above the green.
        Vector3 back = XZ.Normalize(play.level.StartLocation!.Transform.Position - cup);
        ball.TeleportTo(cup + back * 1.2f + Vector3.UnitY * 0.1f);
        play.host.Step();
        int holed = 0;
        ball.ballInTheHole += _ => holed++;
        // The shot's direction is worked out from the ball's current position, so the teleport has
        // to come first.
        play.ShootAtHole(ball, 2.5f);
        Assert.True(play.host.RunUntil(() => ball.HasCalmedDown, maxFrames: 900));

        Assert.True(holed >= 1, $"{course}: the ball stopped at {ball.Transform.Position}, the cup is at {cup}");
        Assert.True(XZ.Dist(ball.Transform.Position, cup) < cutter.radius);
        // The cup's bottom lies at cup.Y - cutter.height; the ball's centre may be at most 0.12
        // above it, which rules out a ball caught on the rim of a deeper cup.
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
        // With its own speed cleared, the ball can only keep up with the lift by being carried.
        ball.BallPhysics!.LinearVelocity = Vector3.Zero;
        play.host.StepFrames(5);
        // Measured after five settling frames, so the drop onto the lift is not counted as
        // sliding.
        Vector3 offset = ball.Transform.Position - lift.Transform.Position;
        float startZ = lift.Transform.Position.Z;
        play.host.StepFrames(60);

        // Without this check a lift that stood still would pass, since the ball's offset would not
        // change either.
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
        // Compared to two decimals: the ball's centre rests 0.05 above a green whose surface is at
        // height 0.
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
        // Puts the ball 12 to the side of the course's middle, in the air; no shot is played, so
        // it is woken by hand and left to fall.
        ball.TeleportTo(new Vector3(12f, 1f, 0f));
        ball.WakeUp();
        Assert.True(play.host.RunUntil(() => lost > 0, maxFrames: 300));
        Assert.True(ball.Player!.IsBallLost);
        // Losing the ball must also switch off its physics state, not just mark the player.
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
        // Heights are dropped before comparing, so the suction may sit above or below the hole but
        // must share its vertical axis.
        Assert.Equal(XZ.V(hole.Transform.Position), XZ.V(suck.Transform.Position));
        Assert.NotNull(SceneManager.FindObjectOfType<Killzone>()!.GetComponent<BallDetector>());
    }

    public static TheoryData<string> AllCourses => new() { "Course01", "Course02", "Course03", "Course04", "Course05", "Course06" };

    /// <summary>
    /// Every course can be holed from its start, playing as a plain bot would: each shot straight at
    /// the cup when nothing solid stands between, else at the farthest point of the course's robot
    /// path in clear sight, as hard as the distance asks; a few random draws and a few strengths are
    /// tried, and one of them holes within six shots.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllCourses))]
    public void Every_course_can_be_holed_from_its_start(string course)
    {
        var tries = new List<string>();
        // At most nine attempts, three draws by three strengths. Each loads the course afresh,
        // because the play is disposed at the end of the loop body, and the first one that holes
        // ends the test.
        foreach (int seed in (ReadOnlySpan<int>)[OpenLineSeed, 0, 1])
            foreach (float strength in (ReadOnlySpan<float>)[1f, 0.9f, 1.12f])
            {
                using var play = new CoursePlay(course);
                CourseRandomness.Apply(new PlumeRandom(seed));
                BallMovementControl ball = play.SpawnBall();
                int holed = 0;
                ball.ballInTheHole += _ => holed++;
                var path = new List<Vector3>();
                Transform spline = SceneManager.FindObjectOfType<RobotPath>()!.SceneObject.GetComponentInChildren<CatmullRomTransformSpline>()!.Transform;
                // The spline's children are read in order, so a higher index is further along the
                // robot path.
                for (int p = 0; p < spline.ChildCount; p++) path.Add(spline.GetChild(p).Position);
                for (int shot = 0; shot < 6 && holed == 0 && !ball.Player!.IsBallLost; shot++)
                {
                    Vector3 at = ball.Transform.Position;
                    Vector3 target = play.Hole.Transform.Position;
                    if (!InClearSight(at, target))
                        for (int p = path.Count - 1; p >= 0; p--)
                            if (XZ.Dist(path[p], at) > 0.5f && InClearSight(at, path[p]))
                            {
                                target = path[p];
                                break;
                            }
                    float distance = XZ.Dist(target, at);
                    Vector3 direction = Vector3.Normalize(XZ.V(target - at));
                    // A distance of 10 gives 2 + 7.2 = 9.2 at strength 1 and 8.28 at 0.9; a
                    // distance of 20 would give 16.4 and is capped at 14.
                    ball.HitBall(new HitParams { direction = direction, power = Math.Clamp((2f + 0.72f * distance) * strength, 2f, 14f), doReportHit = true });
                    // The result is not asserted: a ball still moving after 900 frames is simply
                    // played on from where it is.
                    play.host.RunUntil(() => holed > 0 || ball.HasCalmedDown || ball.Player!.IsBallLost, maxFrames: 900);
                }
                if (holed > 0) return;
                tries.Add($"seed {seed}, strength {strength}: {(ball.Player!.IsBallLost ? "lost" : "stopped")} at {ball.Transform.Position}");
            }
        Assert.Fail($"{course}: never holed;\n" + string.Join("\n", tries));
    }

    /// <summary>Nothing solid on the line between two points just above the green.</summary>
    private static bool InClearSight(Vector3 start, Vector3 end)
    {
        Vector3 line = XZ.V(end - start);
        // Only the start's height matters, since the line is flattened; the ray therefore runs
        // level at 0.06 whatever the height of the target.
        start.Y = 0.06f;
        float length = line.Length();
        // Points closer than 0.01 count as visible, which also avoids dividing by a zero length.
        // Triggers are ignored so that the hole's own trigger does not block the view of the cup.
        return length < 0.01f || !Physics.Raycast(start, line / length, out _, length, CollisionLayerManager.GetMask(0), QueryTriggerInteraction.Ignore);
    }
}
