/*
 * Drives a ball through a headless scene and checks the state, events and queued snapshots that
 * its controller leaves after shots, at rest and in trigger zones. xUnit builds a new instance for
 * each test, so each starts with its own host, rig and floor, while the static Model has to be
 * cleared in Dispose. A typical test places a ball through the rig, hits it with a Shot, steps the
 * host and reads the ball, its event counts and the rig's unsent snapshots. Some tests call a
 * handler or the physics body directly to leave the frame loop out. The shared collection keeps
 * xUnit from running these tests in parallel with others that use the same static runtime.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The ball controller: the shot, the rest rule, the outcomes in kill zones and the cup, and their snapshots.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class BallControllerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the host exists before the rig adds its managers
    /// to the scene.
    /// </summary>
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Two players: index 0 is on turn and gets the ball by default, index 1 is the opponent.
    /// </summary>
    private readonly BallRig rig = new(players: 2);

    /// <summary>
    /// The floor's top face is at y = 0, so a ball centred at y = Radius starts out touching it.
    /// </summary>
    public BallControllerTests() => BallRig.Floor("green", BallRig.Terrain(EGearType.Putter));

    public void Dispose()
    {
        // The model is static and would otherwise carry one test's bot learning or ball levels
        // into the next.
        Model.instance = null;
        host.Dispose();
    }

    /// <summary>
    /// Power is an impulse, so multiplying by the mass makes the ball leave at exactly the given
    /// speed whatever it weighs. The ball must already be built, since its mass is read here, and
    /// the direction must not be zero, since it is normalised.
    /// </summary>
    private static HitParams Shot(Vector3 direction, float speed, BallMovementControl ball, bool report = false) =>
        new() { direction = Vector3.Normalize(direction), power = speed * ball.BallPhysics!.mass, doReportHit = report };

    [Fact]
    public void A_calm_ball_on_the_ground_stops_only_after_strictly_more_than_the_calm_down_time()
    {
        // 0.125 is exact in binary, so four frames add up to 0.5 without rounding and the boundary
        // itself is tested; the fifth frame brings 0.625.
        BallMovementControl ball = rig.Ball(new Vector3(0f, BallRig.Radius, 0f));
        host.StepFrames(4, 0.125); // game time 0.5: calm for exactly the calm-down time
        Assert.False(ball.HasCalmedDown);
        host.Step(0.125);
        Assert.True(ball.HasCalmedDown);
    }

    /// <summary>
    /// The limit is inclusive: 0.3 is still calm and 0.31 is not. The speed is read back without a
    /// step in between, so neither gravity nor damping can shift it off the boundary.
    /// </summary>
    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.31f, false)]
    public void A_ball_at_the_calm_speed_counts_as_calm(float speed, bool calm)
    {
        BallMovementControl ball = rig.Ball(new Vector3(0f, 1f, 0f), gravity: 0f);
        ball.BallPhysics!.linearDamping = 1f;
        ball.BallPhysics.LinearVelocity = new Vector3(speed, 0f, 0f);
        Assert.Equal(calm, ball.HasCalmSpeed);
    }

    [Fact]
    public void The_inferred_velocity_is_measured_from_the_origin_on_the_first_frame_and_from_the_last_frame_after()
    {
        // The last location starts at zero, so the first frame measures (1, 2, 0) / 0.25 = (4, 8,
        // 0), although the ball never moved.
        BallMovementControl ball = rig.Ball(new Vector3(1f, 2f, 0f), gravity: 0f);
        Assert.Equal(Vector3.Zero, ball.lastInferLocation);
        host.Step(0.25);
        Assert.Equal(new Vector3(4f, 8f, 0f), ball.InferredVelocity);
        // Half a unit in a quarter second gives 2 along x. A teleport therefore counts as motion
        // for the inferred velocity.
        ball.TeleportTo(new Vector3(1.5f, 2f, 0f));
        host.Step(0.25);
        Assert.Equal(new Vector3(2f, 0f, 0f), ball.InferredVelocity);
        Assert.True(ball.HasInferredVelocity);
    }

    [Fact]
    public void A_calm_ball_in_the_air_keeps_its_timer_and_stops_on_the_first_frame_after_landing()
    {
        BallMovementControl ball = rig.Ball(new Vector3(0f, 2f, 0f), gravity: 0f);
        // Two seconds of calm, four times the calm-down time, and still no rest, because the ball
        // touches no ground.
        host.StepFrames(16, 0.125);
        Assert.False(ball.HasCalmedDown);
        // One frame of 0.125 s is far less than the calm-down time, so resting now proves that the
        // calm time gathered in the air was kept.
        ball.TeleportTo(new Vector3(0f, BallRig.Radius, 0f));
        host.Step(0.125);
        Assert.True(ball.HasCalmedDown);
    }

    [Fact]
    public void A_shot_moves_the_ball_raises_its_events_in_order_and_sends_the_first_hit_once()
    {
        BallMovementControl ball = rig.Ball(new Vector3(0f, BallRig.Radius, 0f));
        // Five frames make 0.625 s, just past the calm-down time, so the shot starts from rest and
        // has a resting state to clear.
        host.StepFrames(5, 0.125);
        Assert.True(ball.HasCalmedDown);
        var events = new List<string>();
        ball.ballHit += (_, _) => events.Add("hit");
        ball.ballHitReplicated += (_, _) => events.Add("replicated");

        ball.HitBall(Shot(Vector3.UnitX, 2f, ball));
        Assert.Equal(new Vector3(2f, 0f, 0f), ball.BallPhysics!.LinearVelocity);
        Assert.Equal(["hit", "replicated"], events);
        Assert.False(ball.HasCalmedDown);
        Assert.True(ball.DidInitialHit);
        // The second shot is there to show that the first-hit snapshot is not queued again.
        ball.HitBall(Shot(Vector3.UnitX, 1f, ball));
        Assert.Single(rig.Sent<BallMovementControl.RepInitialHit>());
        Assert.Empty(ball.pointCloudPoints);
    }

    /// <summary>
    /// Both switches are needed: the model must have bot learning on and the shot must ask to be
    /// reported.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    public void A_reported_shot_is_a_hit_point_only_while_bot_learning_is_on(bool botLearning, bool report, int points)
    {
        Model.instance = new Model { botLearning = botLearning };
        BallMovementControl ball = rig.Ball(new Vector3(0f, BallRig.Radius, 0f));
        // The point stores the turn count at the moment of the shot in distanceToGoal, which is
        // why 3 is expected below.
        ball.Player!.NumPlayedTurns = 3;
        ball.HitBall(Shot(Vector3.UnitZ, 2f, ball, report));
        Assert.Equal(points, ball.pointCloudPoints.OfType<HitPointData>().Count());
        if (points == 1)
        {
            HitPointData point = (HitPointData)ball.pointCloudPoints[0];
            Assert.Equal(3f, point.distanceToGoal);
            Assert.Equal(new Vector3(0f, 0f, 2f * ball.BallPhysics!.mass), point.impulse);
        }
    }

    [Fact]
    public void Points_go_to_the_cloud_with_the_shots_still_needed_only_once_the_ball_is_holed()
    {
        Model.instance = new Model { botLearning = true };
        var course = new SceneObject("course");
        PointCloud cloud = course.AddComponent<PointCloud>();
        course.AddComponent<PointCloudManager>().Cloud = cloud;
        BallMovementControl ball = rig.Ball(new Vector3(0f, BallRig.Radius, 0f));
        ball.Player!.NumPlayedTurns = 1;
        ball.HitBall(Shot(Vector3.UnitZ, 2f, ball, report: true));
        // The shot was taken at turn 1 and the ball is holed at turn 5, so the stored count turns
        // into 5 - 1 = 4 shots still needed.
        ball.Player.NumPlayedTurns = 5;
        // Before the ball is holed this call hands over nothing and also keeps the points, or the
        // second call would have none to deliver.
        ball.AddPointsToCloud();
        Assert.Empty(cloud.GetAllPoints());
        ball.Player.IsInTheHole = true;
        ball.AddPointsToCloud();
        Assert.Equal(4f, Assert.Single(cloud.GetAllPoints()).distanceToGoal);
        Assert.Single(cloud.newPoints);
        // The ball gives its points up on delivery, so a further call cannot add them twice.
        Assert.Empty(ball.pointCloudPoints);
    }

    [Fact]
    public void A_ball_rolling_into_a_kill_zone_is_lost_switched_off_on_both_clients_and_lost_only_once()
    {
        // The zone spans x = 0.8 to 1.2, across the path of a ball rolling from x = 0.
        BoxCollider zone = Course.Box("out", new Vector3(1f, 0f, 0f), new Vector3(0.4f, 1f, 2f), trigger: true);
        zone.SceneObject.AddComponent<Killzone>();
        BallMovementControl ball = rig.Ball(new Vector3(0f, BallRig.Radius, 0f));
        int lost = 0;
        ball.ballLost += _ => lost++;
        ball.HitBall(Shot(Vector3.UnitX, 3f, ball));
        host.StepFrames(60);

        // The ball meets the zone early in the 60 frames, so the count also shows that the
        // remaining frames do not report the loss again.
        Assert.Equal(1, lost);
        Assert.True(ball.Player!.IsBallLost);
        Assert.False(ball.BallPhysics!.state.enabled);
        // Child 0 is the visual that the rig hangs under the ball; it is hidden along with the
        // physics.
        Assert.False(ball.Transform.GetChild(0).SceneObject.ActiveSelf);
        BallMovementControl.RepSetBallEnabled off = Assert.Single(rig.Sent<BallMovementControl.RepSetBallEnabled>());
        Assert.False(off.enabled);
    }

    [Fact]
    public void A_kill_zone_that_may_be_flown_through_loses_only_a_ball_that_comes_to_rest_in_it()
    {
        BoxCollider zone = Course.Box("water", new Vector3(1f, 0f, 0f), new Vector3(0.6f, 1f, 2f), trigger: true);
        zone.SceneObject.AddComponent<Killzone>().canFlyThrough = true;
        BallMovementControl ball = rig.Ball(new Vector3(0f, BallRig.Radius, 0f));
        int lost = 0;
        ball.ballLost += _ => lost++;
        ball.HitBall(Shot(Vector3.UnitX, 3f, ball));
        host.StepFrames(10);
        Assert.Equal(0, lost);

        // Placed at the centre of the zone, the ball has 60 frames to slow down and outlast the
        // calm-down time there.
        ball.TeleportTo(new Vector3(1f, BallRig.Radius, 0f));
        host.StepFrames(60);
        Assert.True(ball.HasCalmedDown);
        Assert.Equal(1, lost);
    }

    [Fact]
    public void The_cup_holes_a_ball_once_by_snapshot_and_again_locally_when_it_comes_to_rest_inside()
    {
        // A long cup, so the ball enters it rolling and comes to rest inside.
        BoxCollider cup = Course.Box("cup", new Vector3(6f, 0f, 0f), new Vector3(10f, 0.3f, 1f), trigger: true);
        // The box spans x = 1 to 11, and the range checked below lies well inside it.
        cup.SceneObject.AddComponent<Hole>();
        BallMovementControl ball = rig.Ball(new Vector3(0f, BallRig.Radius, 0f));
        int holed = 0;
        ball.ballInTheHole += _ => holed++;
        ball.HitBall(Shot(Vector3.UnitX, 1.4f, ball));
        host.StepFrames(900);

        Assert.True(ball.HasCalmedDown, ball.BallPhysics!.Location + " " + ball.BallPhysics.LinearVelocity);
        Assert.InRange(ball.BallPhysics!.Location.X, 1.5f, 10f);
        // The event comes twice for one holed ball although a single snapshot is queued, so a
        // handler has to bear the second call.
        Assert.Equal(2, holed);
        Assert.Single(rig.Sent<BallMovementControl.RepInHole>());
        Assert.True(ball.Player!.IsInTheHole);
    }

    [Fact]
    public void The_watching_client_does_not_act_on_triggers()
    {
        // Set before the ball is built, because building it binds it to this player.
        rig.gameState.playerStates[0].isReplicant = true;
        BoxCollider zone = Course.Box("out", new Vector3(1f, 0f, 0f), new Vector3(0.4f, 1f, 2f), trigger: true);
        zone.SceneObject.AddComponent<Killzone>();
        BallMovementControl ball = rig.Ball(new Vector3(0f, BallRig.Radius, 0f));
        int lost = 0;
        ball.ballLost += _ => lost++;
        // Teleporting the body and simulating one step by hand puts the ball in the zone without
        // running a frame, so the missing loss comes down to the replicant flag.
        ball.BallPhysics!.Teleport(new Vector3(1f, BallRig.Radius, 0f));
        ball.BallPhysics.Simulate(1f / 128f);
        Assert.Equal(0, lost);
    }

    [Fact]
    public void Wind_resistance_sums_the_balls_components_clamped_and_may_leave_out_the_clubs()
    {
        BallMovementControl ball = rig.Ball(new Vector3(0f, BallRig.Radius, 0f));
        ball.clubWindResistance!.resistance = 0.5f;
        WindResistance windproof = ball.SceneObject.AddComponent<WindResistance>();
        windproof.resistance = 0.6f;
        // 0.5 + 0.6 = 1.1 is clamped to 1. Leaving the club out gives 0.6, the other component
        // alone.
        Assert.Equal(1f, ball.WindResistance(true));
        Assert.Equal(0.6f, ball.WindResistance(false));
        Destroy(windproof);
        // The step gives the destroyed component a frame to leave the ball before the sum is read
        // again.
        host.Step();
        Assert.Equal(0.5f, ball.WindResistance(true));
    }

    private static void Destroy(EngineObject obj) => EngineObject.Destroy(obj);

    [Fact]
    public void A_received_switch_places_the_ball_but_does_not_mark_it_resting()
    {
        BallMovementControl ball = rig.Ball(new Vector3(0f, BallRig.Radius, 0f));
        // Switched off first, so that the handler has something to turn back on. It is called
        // directly, without the replication queue.
        ball.SetBallEnabled(false, false);
        ball.HandleSetBallEnabled(new BallMovementControl.RepSetBallEnabled { location = new Vector3(2f, BallRig.Radius, 1f), enabled = true, calmDown = true });
        Assert.False(ball.HasCalmedDown);
        Assert.True(ball.BallPhysics!.state.enabled);
        Assert.True(ball.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(2f, BallRig.Radius, 1f), ball.Transform.Position);
    }

    [Fact]
    public void A_ball_level_the_configuration_does_not_know_binds_the_ball_and_selects_nothing()
    {
        Model.instance = new Model { ballLevels = new OrderedDictionary<int, BallLevelModel> { [7] = new BallLevelModel { id = 7 } } };
        // The rig has two players, so index 5 skips the binding and leaves it to HandleInit.
        BallMovementControl ball = rig.Ball(new Vector3(0f, BallRig.Radius, 0f), player: 5);
        BallPlayerState binding = ball.GetComponent<BallPlayerState>()!;
        var errors = new List<string>();
        LogCallback onLog = (message, _, type) => { if (type == LogType.Error) errors.Add(message); };
        Log.MessageReceived += onLog;
        try
        {
            // The binding to player 1 succeeds even though level 99 is missing: the unknown level
            // is logged as an error and the selected level stays 0.
            binding.HandleInit(new BallPlayerState.InitCmd { playerIndex = 1, ballLvlId = 99 });
            Assert.Same(rig.gameState.playerStates[1], binding.PlayerState);
            Assert.Contains(errors, e => e.Contains("99"));
            Assert.Equal(0, rig.gameState.playerStates[0].ballLvlId);

            binding.HandleInit(new BallPlayerState.InitCmd { playerIndex = 1, ballLvlId = 7 });
            Assert.Equal(7, rig.gameState.playerStates[0].ballLvlId); // the participant on turn selects it
        }
        finally
        {
            // The log event is static, so a handler left on it would outlive the test.
            Log.MessageReceived -= onLog;
        }
    }

    [Fact]
    public void Two_balls_placed_together_pass_through_each_other_until_they_part()
    {
        // Indices 9 and 2 are out of range for two players, so neither ball is bound while it is
        // built and the InitBall calls do it instead. The centres are 0.06 apart, less than two
        // radii (0.1), so the balls overlap.
        BallMovementControl first = rig.Ball(new Vector3(0f, BallRig.Radius, 0f), name: "first", player: 9);
        rig.gameState.playerStates[1].InitBall(first.SceneObject);
        rig.gameState.playerStates[0].InitBall(rig.Ball(new Vector3(0.06f, BallRig.Radius, 0f), name: "second", player: 2).SceneObject);
        BallMovementControl second = rig.gameState.playerStates[0].BallMovement!;
        Assert.True(first.BallPhysics!.IsIgnored(second.BallPhysics!.MyCollider!));
        Assert.True(second.BallPhysics.IsIgnored(first.BallPhysics.MyCollider!));

        // Once the balls are 2 units apart the ignored pair is released, and they can collide from
        // then on.
        second.TeleportTo(new Vector3(2f, BallRig.Radius, 0f));
        host.StepFrames(2);
        Assert.False(first.BallPhysics.IsIgnored(second.BallPhysics.MyCollider!));
    }
}
