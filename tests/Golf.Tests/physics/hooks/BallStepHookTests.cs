/*
 * Isolates the ball's ground detection, rough, wind, uneven ground, platforms, layers, bounces,
 * spins and springs, and checks the force, velocity, events or layer that each leaves behind.
 * BallRig supplies the ball and game state on a HeadlessHost. Time advances in different ways:
 * host frames run the whole scene, Steps or body.Simulate move the body alone, and a direct call
 * of a hook leaves its force unspent in body.state. Prediction tests mostly fill a separate State,
 * simulate between BeginPredictionMode and EndPredictionMode, and then compare the live side.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>Each of the ball's step hooks and contact listeners in a focused case.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class BallStepHookTests : IDisposable
{
    /// <summary>
    /// 1/128 is an exact binary fraction, so 128 steps add up to one second without rounding error.
    /// </summary>
    private const float Step = 1f / 128f;
    private readonly HeadlessHost host = new();
    private readonly BallRig rig = new();

    public void Dispose()
    {
        // The switch is static, so it is turned off here lest a developer-key test leave it on for
        // the next test.
        DeveloperMode.Enabled = false;
        host.Dispose();
    }

    /// <summary>A weightless ball without damping, so each hook's own effect shows alone.</summary>
    private BallMovementControl FreeBall(Vector3 position)
    {
        BallMovementControl ball = rig.Ball(position, gravity: 0f);
        // The damping value is the share of speed kept, so at 1 the ball coasts unchanged. A shot
        // whose power equals the ball's mass therefore starts it at speed 1 and leaves it there
        // until something else acts.
        ball.BallPhysics!.linearDamping = 1f;
        ball.BallPhysics.angularDamping = 1f;
        host.Step();
        return ball;
    }

    private static void Steps(BaseCustomPhysics body, int count)
    {
        for (int i = 0; i < count; i++) body.Simulate(Step);
    }

    // ---- ground detection ----

    [Fact]
    public void The_ground_is_the_terrain_with_parameters_of_highest_priority_and_landing_is_reported_once()
    {
        TerrainParams green = BallRig.Terrain(EGearType.Putter, priority: 0);
        TerrainParams sand = BallRig.Terrain(EGearType.SandWedge, priority: 2);
        // The centres go down by 0.0005 from plain to green to sand, so the three lie almost level
        // under the ball and the lowest has the highest priority. Sand must win by priority 2, not
        // by being nearest.
        BallRig.Floor("plain", null, top: 0f, centre: new Vector3(0f, -0.5f, 0f), size: new Vector3(4f, 1f, 4f));
        BallRig.Floor("green", green, top: 0f, centre: new Vector3(0f, -0.5005f, 0f), size: new Vector3(4f, 1f, 4f));
        BallRig.Floor("sand", sand, top: 0f, centre: new Vector3(0f, -0.501f, 0f), size: new Vector3(4f, 1f, 4f));
        BallMovementControl ball = rig.Ball(new Vector3(0f, BallRig.Radius, 0f));
        BallGroundDetector detector = ball.GetComponent<BallGroundDetector>()!;
        var landings = new List<TerrainParams?>();
        detector.landedOnGround += (terrain, _) => landings.Add(terrain);
        host.StepFrames(120);

        Assert.True(detector.IsOnGround);
        Assert.Same(sand, detector.TerrainParams);
        Assert.Equal(EGearType.SandWedge, detector.ClubType);
        Assert.Equal(Vector3.UnitY, detector.GroundNormal);
        Assert.Equal([sand], landings);
    }

    [Fact]
    public void Without_terrain_below_the_ball_has_the_default_parameters_and_the_iron()
    {
        BallRig.Floor("plain", null);
        BallMovementControl ball = rig.Ball(new Vector3(0f, BallRig.Radius, 0f));
        host.Step();
        BallGroundDetector detector = ball.GetComponent<BallGroundDetector>()!;
        Assert.True(detector.IsOnGround);
        Assert.Same(detector.defaultTerrainParams, detector.TerrainParams);
        Assert.Equal(EGearType.Iron, detector.ClubType);
    }

    [Fact]
    public void Off_every_terrain_the_default_parameters_are_recorded_and_club_and_terrain_events_follow_them()
    {
        TerrainParams green = BallRig.Terrain(EGearType.Putter);
        BallRig.Floor("green", green, centre: new Vector3(0f, -0.5f, 0f), size: new Vector3(1f, 1f, 1f));
        // The green spans x from -0.5 to 0.5 and the plain floor from 0.5 to 5.5, so the teleport
        // to x = 3 leaves the ball on ground that has no terrain parameters.
        BallRig.Floor("plain", null, centre: new Vector3(3f, -0.5f, 0f), size: new Vector3(5f, 1f, 1f));
        BallMovementControl ball = FreeBall(new Vector3(0f, BallRig.Radius, 0f));
        BallGroundDetector detector = ball.GetComponent<BallGroundDetector>()!;
        TerrainParams fallback = detector.defaultTerrainParams = BallRig.Terrain(EGearType.SandWedge);
        BallCustomPhysics body = ball.BallPhysics!;
        var changes = new List<TerrainParams?>();
        detector.terrainChanged += changes.Add;

        body.Simulate(Step);
        Assert.Same(green, detector.state.terrainParams);
        body.Teleport(new Vector3(3f, BallRig.Radius, 0f));
        body.Simulate(Step);
        Assert.Same(fallback, detector.state.terrainParams);
        Assert.Same(fallback, detector.TerrainParams);
        Assert.Equal(EGearType.SandWedge, detector.ClubType);
        Assert.Equal([fallback], changes);
        body.Simulate(Step);
        Assert.Single(changes); // the same default again is no change

        // Starting from Driver, a value that neither the green nor the default gives, proves that
        // the predicted step itself wrote the club type. The result is read through this object,
        // so no end state is asked for.
        var predicted = new BallSimulationUserState { clubType = EGearType.Driver };
        var start = new BaseCustomPhysics.State();
        start.CopyFrom(body.state);
        start.userSettings = predicted;
        body.BeginPredictionMode(start);
        body.Simulate(Step);
        body.EndPredictionMode(null);
        Assert.Equal(EGearType.SandWedge, predicted.clubType);
    }

    [Theory]
    [InlineData(BallGroundDetector.DebugLogGround, new[] { "Ball Ball_P0 landed on ground green", "Ball Ball_P0 lost contact with ground." })]
    [InlineData(BallGroundDetector.DebugLogInAirVelocity, new[] { "InAir ball Ball_P0velocity = <0, 0, 0>" })]
    [InlineData(1, new string[0])]
    public void The_debug_bits_choose_the_ground_lines_and_the_in_air_line(int flags, string[] expected)
    {
        TerrainParams green = BallRig.Terrain(EGearType.Putter);
        green.Name = "green";
        BallRig.Floor("green", green, centre: new Vector3(0f, -0.5f, 0f), size: new Vector3(1f, 1f, 1f));
        BallMovementControl ball = FreeBall(new Vector3(0f, 1f, 0f));
        BallGroundDetector detector = ball.GetComponent<BallGroundDetector>()!;
        BallCustomPhysics body = ball.BallPhysics!;
        detector.debugFlags = flags;
        body.Simulate(Step); // in the air, the second step in the air in a row

        // Capture begins after the airborne step, so the list holds just the touchdown and the
        // lift-off that follow. A flag of 1 matches neither bit and expects no such line.
        using var log = new LogCapture();
        body.Teleport(new Vector3(0f, BallRig.Radius, 0f));
        body.Simulate(Step);
        body.Teleport(new Vector3(0f, 1f, 0f));
        body.Simulate(Step);
        Assert.Equal(expected, log.Entries.Select(e => e.Message).Where(m => m.Contains("ground") || m.StartsWith("InAir")));
    }

    [Fact]
    public void A_predicted_step_writes_the_club_type_into_the_prediction_and_leaves_the_live_ground()
    {
        // Each strip is one unit wide, so the live ball at x = 0 touches the green alone and the
        // predicted one at x = 5 the rough alone. The two club types at the end show which state
        // each step wrote to.
        BallRig.Floor("rough", BallRig.Terrain(EGearType.Rough), centre: new Vector3(5f, -0.5f, 0f), size: new Vector3(1f, 1f, 1f));
        BallRig.Floor("green", BallRig.Terrain(EGearType.Putter), centre: new Vector3(0f, -0.5f, 0f), size: new Vector3(1f, 1f, 1f));
        BallMovementControl ball = rig.Ball(new Vector3(0f, BallRig.Radius, 0f));
        host.Step();
        BallGroundDetector detector = ball.GetComponent<BallGroundDetector>()!;
        BallCustomPhysics body = ball.BallPhysics!;

        var predicted = new BallSimulationUserState();
        var start = new BaseCustomPhysics.State();
        start.CopyFrom(body.state);
        start.location = new Vector3(5f, BallRig.Radius, 0f);
        start.userSettings = predicted;
        body.BeginPredictionMode(start);
        body.Simulate(Step);
        body.EndPredictionMode(null);

        Assert.Equal(EGearType.Rough, predicted.clubType);
        Assert.Equal(EGearType.Putter, detector.ClubType);
    }

    // ---- rough ----

    [Theory]
    [InlineData(0.5f, 0.6f)]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0.2f)]
    public void Rough_damps_the_ball_by_its_curve_less_the_clubs_resistance(float clubResistance, float keptPerSecond)
    {
        TerrainParams rough = BallRig.Terrain(EGearType.Rough);
        // The curve keeps 0.2 of the speed per second across its whole range, and the club's
        // resistance moves that toward 1: 0.2 + (1 - 0.2) × 0.5 = 0.6.
        rough.rough.linearDampingCurve = AnimationCurve.Constant(0f, 30f, 0.2f);
        BallRig.Floor("rough", rough);
        BallMovementControl ball = FreeBall(new Vector3(0f, BallRig.Radius, 0f));
        ball.HitBall(new HitParams { direction = Vector3.UnitX, power = ball.BallPhysics!.mass, linearRoughResistance = clubResistance });
        Steps(ball.BallPhysics, 128);
        Assert.Equal(keptPerSecond, ball.BallPhysics.Speed, 3);
    }

    // ---- wind ----

    [Fact]
    public void Wind_pushes_by_height_and_speed_less_the_balls_resistance_and_not_beyond_twenty_units()
    {
        BallRig.Floor("green", BallRig.Terrain(EGearType.Putter));
        rig.gameState.totalWind = new Vector3(1f, 0f, 0.5f);
        BallMovementControl ball = FreeBall(new Vector3(0f, 2f + BallRig.Radius, 0f));
        ApplyWind wind = ball.GetComponent<ApplyWind>()!;
        wind.heightScale = AnimationCurve.Linear(0f, 0f, 10f, 1f);   // 0.2 at a height of 2
        wind.velocityScale = AnimationCurve.Constant(0f, 30f, 0.1f);
        BallCustomPhysics body = ball.BallPhysics!;

        // The hook is called alone, so its force stays in body.state and is not turned into
        // motion. The two scales add up: (0.2 + 0.1) × 10 = 3, which makes the force (3, 0, 1.5).
        wind.Simulate(body, body.state, Step);
        Assert.Equal(new Vector3(1f, 0f, 0.5f) * (0.2f + 0.1f) * 10f, body.state.force);

        // Zeroing the force keeps the readings apart and lets a result of zero mean that the hook
        // pushed nothing. With resistance 0.5 the factor 3 becomes 1.5.
        body.state.force = Vector3.Zero;
        ball.clubWindResistance!.resistance = 0.5f;
        wind.Simulate(body, body.state, Step);
        Assert.Equal(new Vector3(1f, 0f, 0.5f) * 1.5f, body.state.force);

        body.state.force = Vector3.Zero;
        ball.clubWindResistance.resistance = 1f;
        wind.Simulate(body, body.state, Step);
        Assert.Equal(Vector3.Zero, body.state.force);

        // Resistance is taken back to 0 so that the height alone can account for the missing
        // force: 21 lies above the limit of 20.
        ball.clubWindResistance.resistance = 0f;
        ball.TeleportTo(new Vector3(0f, 21f, 0f));
        wind.Simulate(body, body.state, Step);
        Assert.Equal(Vector3.Zero, body.state.force);
    }

    [Fact]
    public void The_default_wind_curves_push_nothing_and_a_prediction_feels_wind_only_when_asked()
    {
        BallRig.Floor("green", BallRig.Terrain(EGearType.Putter));
        rig.gameState.totalWind = new Vector3(3f, 0f, 0f);
        BallMovementControl ball = FreeBall(new Vector3(0f, 1f, 0f));
        ApplyWind wind = ball.GetComponent<ApplyWind>()!;
        BallCustomPhysics body = ball.BallPhysics!;
        wind.Simulate(body, body.state, Step);
        Assert.Equal(Vector3.Zero, body.state.force);

        // One curve is enough to bring the push back, because the height and velocity scales are
        // added and not multiplied.
        wind.velocityScale = AnimationCurve.Constant(0f, 30f, 1f);
        // A hand-made predicting state is passed in place of a real slice. The hook reads the
        // flags from it, yet its force still lands in body.state, which is why the test reads it
        // there.
        var predicted = new BaseCustomPhysics.State { isPredicting = true, location = body.Location, userSettings = new BallSimulationUserState() };
        wind.Simulate(body, predicted, Step);
        Assert.Equal(Vector3.Zero, body.state.force);
        ((BallSimulationUserState)predicted.userSettings).windEnabled = true;
        wind.Simulate(body, predicted, Step);
        Assert.NotEqual(Vector3.Zero, body.state.force);
    }

    // ---- irregular ground ----

    [Fact]
    public void Uneven_ground_kicks_the_ball_sideways_by_the_noise_after_each_stretch_of_rolling()
    {
        TerrainParams bumpy = BallRig.Terrain(EGearType.Putter);
        bumpy.irregular.strength = 0.5f;
        bumpy.irregular.kickFrequency = 4f;
        bumpy.irregular.noiseFrequency = 0.05f;
        BallRig.Floor("bumpy", bumpy);
        BallMovementControl ball = FreeBall(new Vector3(0.3f, BallRig.Radius, 0.7f));
        ApplyIrregular irregular = ball.GetComponent<ApplyIrregular>()!;
        BallCustomPhysics body = ball.BallPhysics!;
        body.LinearVelocity = new Vector3(0f, 0f, 2f);
        // One step at speed 2 rolls 2/128, about 0.0156, which is more than 0.001, so the very
        // first call has to kick.
        irregular.distanceToKick = 0.001f;

        // The sample is taken before the call, at the spot where the hook will take it; the
        // frequency is 20 × 0.05 = 1. A zero noise would let the test pass without a kick, hence
        // the check.
        float noise = Noise.Simplex2D(body.Location, 20f * 0.05f).value;
        Assert.NotEqual(0f, noise);
        irregular.Simulate(body, body.state, Step);
        // The change of velocity times mass gives the impulse. The ball rolls along Z, so a
        // sideways kick shows on X, as strength 0.5 times the noise, and leaves Z alone.
        Vector3 kick = (body.LinearVelocity - new Vector3(0f, 0f, 2f)) * body.mass;
        Assert.Equal(new Vector3(0.5f * noise, 0f, 0f).X, kick.X, 5);
        Assert.Equal(0f, kick.Z, 5);
        Assert.Equal(1f / 4f, irregular.distanceToKick);

        irregular.Simulate(body, body.state, Step);   // 2 × step ≈ 0.016 of rolling: no kick yet
        Assert.Equal(0.25f - body.Speed * Step, irregular.distanceToKick, 5);
    }

    [Fact]
    public void A_prediction_is_kicked_only_when_asked_and_the_distance_to_the_next_kick_is_restored()
    {
        TerrainParams bumpy = BallRig.Terrain(EGearType.Putter);
        bumpy.irregular.strength = 0.5f;
        BallRig.Floor("bumpy", bumpy);
        BallMovementControl ball = FreeBall(new Vector3(0.3f, BallRig.Radius, 0.7f));
        ApplyIrregular irregular = ball.GetComponent<ApplyIrregular>()!;
        BallCustomPhysics body = ball.BallPhysics!;
        body.LinearVelocity = new Vector3(0f, 0f, 2f);
        irregular.distanceToKick = 0.5f;

        var start = new BaseCustomPhysics.State();
        start.CopyFrom(body.state);
        start.userSettings = new BallSimulationUserState();
        body.BeginPredictionMode(start);
        // 64 steps at speed 2 roll one unit, twice the 0.5 left to the next kick, so an unwanted
        // kick would have shown in the speed.
        Steps(body, 64);
        Assert.Equal(2f, body.Speed, 4);
        ((BallSimulationUserState)body.state.userSettings!).irregularEnabled = true;
        Steps(body, 64);
        body.EndPredictionMode(null);
        Assert.Equal(0.5f, irregular.distanceToKick);
    }

    // ---- moving platform ----

    [Fact]
    public void A_ball_resting_on_a_moving_platform_travels_with_it()
    {
        BoxCollider deck = BallRig.Floor("deck", BallRig.Terrain(EGearType.Putter), centre: new Vector3(0f, -0.5f, 0f), size: new Vector3(20f, 1f, 2f));
        deck.SceneObject.AddComponent<MovingPlatform>();
        deck.SceneObject.AddComponent<Slider>().velocity = new Vector3(2f, 0f, 0f);
        BallMovementControl ball = rig.Ball(new Vector3(0f, BallRig.Radius, 0f));
        host.StepFrames(30);
        float x0 = ball.BallPhysics!.Location.X;
        host.StepFrames(60);
        // 60 frames are one second, so a deck at speed 2 should carry the ball 2 units; the match
        // is to one decimal.
        Assert.Equal(2f, ball.BallPhysics.Location.X - x0, 1);
        Assert.Equal(2f, deck.SceneObject.GetComponent<MovingPlatform>()!.Velocity.X, 4);

        deck.SceneObject.GetComponent<Slider>()!.velocity = Vector3.Zero;
        host.StepFrames(2);
        Assert.Equal(Vector3.Zero, deck.SceneObject.GetComponent<MovingPlatform>()!.Velocity);
        float x1 = ball.BallPhysics.Location.X;
        host.StepFrames(30);
        Assert.Equal(x1, ball.BallPhysics.Location.X, 4);
    }

    [Fact]
    public void A_platform_carries_a_ball_through_a_trigger_with_one_begin_and_one_end_and_the_ball_is_found_in_one_at_rest()
    {
        BoxCollider deck = BallRig.Floor("deck", BallRig.Terrain(EGearType.Putter), centre: new Vector3(0f, -0.5f, 0f), size: new Vector3(20f, 1f, 2f));
        deck.SceneObject.AddComponent<MovingPlatform>();
        // At speed 1 the deck covers 4.5 units in 270 frames, which leaves the ball near x = 4.5,
        // inside the water and clear of the zone.
        deck.SceneObject.AddComponent<Slider>().velocity = new Vector3(1f, 0f, 0f);
        Course.Box("zone", new Vector3(1.5f, 0.25f, 0f), new Vector3(1f, 0.5f, 2f), trigger: true);
        BoxCollider water = Course.Box("water", new Vector3(5f, 0.25f, 0f), new Vector3(2f, 0.5f, 2f), trigger: true);
        water.SceneObject.AddComponent<Killzone>().canFlyThrough = true;
        BallMovementControl ball = rig.Ball(new Vector3(0f, BallRig.Radius, 0f));
        BallCustomPhysics body = ball.BallPhysics!;
        var events = new List<string>();
        body.beginTriggerOverlap += c => events.Add("begin " + c.Name);
        body.endTriggerOverlap += c => events.Add("end " + c.Name);
        int lost = 0;
        ball.ballLost += _ => lost++;

        host.StepFrames(270); // 4.5 s: through the zone (x 1 to 2) and into the water (x 4 to 6), resting on the deck
        Assert.Equal(["begin zone", "end zone", "begin water"], events);
        Assert.True(ball.HasCalmedDown);
        Assert.Equal(0, lost);

        // Being carried into the water at rest costs nothing by itself. WakeUp makes the ball
        // settle a second time, now inside the water, and that raises ballLost without a fresh
        // trigger event. The deck moves on to about x = 5.5, short of the water's edge at 6.
        ball.WakeUp();
        host.StepFrames(60); // at rest again, still in the water
        Assert.True(ball.HasCalmedDown);
        Assert.Equal(1, lost);
        Assert.Equal(["begin zone", "end zone", "begin water"], events);
    }

    /// <summary>Moves its object at a fixed velocity before anything measures it.</summary>
    [UpdateOrder(-200)]
    private sealed class Slider : Behaviour
    {
        public Vector3 velocity;

        protected override void Update() => Transform.Position += velocity * Time.DeltaTime;
    }

    // ---- layers ----

    [Theory]
    [InlineData(0.15f, false)]
    [InlineData(0.16f, true)]
    public void The_ball_is_on_the_moving_layer_only_when_faster_than_the_minimum(float speed, bool moving)
    {
        BallMovementControl ball = FreeBall(new Vector3(0f, 1f, 0f));
        ball.BallPhysics!.LinearVelocity = new Vector3(speed, 0f, 0f);
        ball.BallPhysics.Simulate(Step);
        // The comparison is strict: 0.15 still counts as resting and 0.16 as moving.
        Assert.Equal(moving ? rig.layers.movingBalls : rig.layers.staticBalls, ball.SceneObject.Layer);

        // A prediction puts the ball on the static layer whatever its live speed, which the 0.16
        // case shows.
        ball.BallPhysics.BeginPredictionMode(null);
        Assert.Equal(rig.layers.staticBalls, ball.SceneObject.Layer);
        ball.BallPhysics.EndPredictionMode(null);
    }

    // ---- bounces ----

    [Theory]
    [InlineData(1f, 3f)]
    [InlineData(5f, 10f)]
    public void The_first_bounce_of_a_turn_is_amplified_and_the_second_is_not(float speed, float amplified)
    {
        // With the wall's near face at x = 0.4, a ball at speed 1 reaches it well within the 128
        // steps. The gain is not a plain factor: 1 becomes 3, but 5 becomes 10 and not 15.
        Course.Box("wall", new Vector3(0.5f, 1f, 0f), new Vector3(0.2f, 4f, 4f));
        BallMovementControl ball = FreeBall(new Vector3(0f, 1f, 0f));
        // The minimum is lowered so that the slow case at speed 1 also qualifies for
        // amplification.
        ball.GetComponent<BallBounceAmplifier>()!.minInputVelocity = 0f;
        BallCustomPhysics body = ball.BallPhysics!;
        var incoming = new List<float>();
        // The handler reads the speed after the amplifier has acted, so incoming[0] shows the
        // boosted speed at the wall and not the launch speed.
        body.ballHit += (ref Contact contact, BallCustomPhysics b) => incoming.Add(b.Speed);
        ball.TurnStart();
        ball.HitBall(new HitParams { direction = Vector3.UnitX, power = speed * body.mass });
        Steps(body, 128);
        Assert.Equal(amplified, incoming[0], 3);

        // The ball is put back by hand and no turn is started, so the bounce already spent stays
        // spent and the speed comes through unchanged.
        body.Teleport(new Vector3(0f, 1f, 0f));
        body.LinearVelocity = new Vector3(speed, 0f, 0f);
        incoming.Clear();
        Steps(body, 128);
        Assert.Equal(speed, incoming[0], 3);

        // TurnStart alone brings the amplified bounce back; no second HitBall is needed.
        ball.TurnStart();
        body.Teleport(new Vector3(0f, 1f, 0f));
        body.LinearVelocity = new Vector3(speed, 0f, 0f);
        incoming.Clear();
        Steps(body, 128);
        Assert.Equal(amplified, incoming[0], 3);
    }

    [Fact]
    public void A_ball_never_hit_is_not_amplified_live_but_is_in_prediction()
    {
        Course.Box("wall", new Vector3(0.5f, 1f, 0f), new Vector3(0.2f, 4f, 4f));
        BallMovementControl ball = FreeBall(new Vector3(0f, 1f, 0f));
        ball.GetComponent<BallBounceAmplifier>()!.minInputVelocity = 0f;
        BallCustomPhysics body = ball.BallPhysics!;
        var incoming = new List<float>();
        body.ballHit += (ref Contact contact, BallCustomPhysics b) => incoming.Add(b.Speed);
        // Velocity is set directly because HitBall would mark the ball as hit and allow live
        // amplification.
        body.LinearVelocity = new Vector3(1f, 0f, 0f);
        Steps(body, 128);
        Assert.Equal(1f, incoming[0], 3);

        var start = new BaseCustomPhysics.State();
        start.CopyFrom(body.state);
        start.location = new Vector3(0f, 1f, 0f);
        start.linearVelocity = new Vector3(1f, 0f, 0f);
        // The same approach at speed 1 is run as a prediction, where the missing shot does not
        // matter: the speed arrives as 3.
        start.userSettings = new BallSimulationUserState();
        incoming.Clear();
        body.BeginPredictionMode(start);
        Steps(body, 128);
        body.EndPredictionMode(null);
        Assert.Equal(3f, incoming[0], 3);
    }

    [Fact]
    public void A_marked_obstacle_is_never_amplified()
    {
        Course.Box("wall", new Vector3(0.5f, 1f, 0f), new Vector3(0.2f, 4f, 4f)).SceneObject.AddComponent<BounceAmplifierIgnore>();
        BallMovementControl ball = FreeBall(new Vector3(0f, 1f, 0f));
        BallCustomPhysics body = ball.BallPhysics!;
        var incoming = new List<float>();
        body.ballHit += (ref Contact contact, BallCustomPhysics b) => incoming.Add(b.Speed);
        ball.HitBall(new HitParams { direction = Vector3.UnitX, power = body.mass });
        Steps(body, 128);
        Assert.Equal(1f, incoming[0], 3);
    }

    // ---- spins ----

    [Fact]
    public void The_developer_kick_pushes_along_the_travel_and_turns_about_the_vertical_while_it_lasts()
    {
        BallMovementControl ball = FreeBall(new Vector3(0f, 1f, 0f));
        BallCustomPhysics body = ball.BallPhysics!;
        BallKickSpin kick = ball.SceneObject.AddComponent<BallKickSpin>();
        host.Step();
        // Travel along Z makes the parts easy to tell apart: the push of 50 follows Z, while the
        // torque of 5 lies on X, the horizontal axis across the travel.
        body.LinearVelocity = new Vector3(0f, 0f, 3f);
        kick.Activate(1f);
        Assert.False(kick.canKick);
        kick.Simulate(body, body.state, Step);
        Assert.Equal(new Vector3(0f, 0f, 50f), body.state.force);
        Assert.Equal(new Vector3(5f, 0f, 0f), body.state.torque);

        body.state.force = body.state.torque = Vector3.Zero;
        // An activation time of 3 puts the kick past its end, so the zeroed force must stay zero.
        kick.activationTime = 3f;
        kick.Simulate(body, body.state, Step);
        Assert.Equal(Vector3.Zero, body.state.force);

        ball.HitBall(new HitParams { direction = Vector3.UnitX, power = 1f });
        Assert.True(kick.canKick);
    }

    [Fact]
    public void The_developer_keys_kick_only_in_developer_mode()
    {
        BallMovementControl ball = FreeBall(new Vector3(0f, 1f, 0f));
        BallKickSpin kick = ball.SceneObject.AddComponent<BallKickSpin>();
        rig.gameState.playerStates[0].InitBall(ball.SceneObject);
        host.Step();
        Backend.SetKey(Key.Digit2, held: true, pressed: true, released: false);
        host.Step();
        Assert.True(kick.canKick);

        DeveloperMode.Enabled = true;
        Backend.SetKey(Key.Digit2, held: true, pressed: true, released: false);
        host.Step();
        Assert.False(kick.canKick);
        Assert.Equal(1f, kick.activationScale);
    }

    [Fact]
    public void The_developer_push_key_acts_only_in_developer_mode()
    {
        BallMovementControl ball = FreeBall(new Vector3(0f, 1f, 0f));
        var child = new SceneObject("kick", ball.Transform);
        child.AddComponent<ApplyImpulseHitOnKey>().impulse = new Vector3(0f, 5f, 0f);
        host.Step();
        Backend.SetKey(Key.H, held: true, pressed: true, released: false);
        host.Step();
        Assert.Equal(Vector3.Zero, ball.BallPhysics!.LinearVelocity);

        DeveloperMode.Enabled = true;
        Backend.SetKey(Key.H, held: true, pressed: true, released: false);
        host.Step();
        Assert.True(ball.BallPhysics.LinearVelocity.Y > 0f);
    }

    [Fact]
    public void A_copy_of_the_user_state_keeps_every_flag_and_counter_and_no_twister_times()
    {
        var original = new BallSimulationUserState
        {
            windEnabled = true, hazardsEnabled = true, bumpersEnabled = true, irregularEnabled = true, springsEnabled = true,
            ignoreDestruction = true, respectIgnoreInPrediction = false, numBouncesAmplified = 2, shortTermGoalPoints = 3,
            opponentBallHits = 4, didHitKillzone = true, clubType = EGearType.Rough, isRecording = true,
        };
        original.lastTwisterTriggerTime.Set(rig.layers, 1f);
        BallSimulationUserState copy = original.NewCopy();
        // Reflection also covers public fields added later, but such a field proves nothing until
        // the initializer above gives it a value different from its default.
        foreach (System.Reflection.FieldInfo field in typeof(BallSimulationUserState).GetFields())
        {
            if (field.Name == nameof(BallSimulationUserState.lastTwisterTriggerTime)) continue;
            Assert.Equal(field.GetValue(original), field.GetValue(copy));
        }
        Assert.Equal(0, copy.lastTwisterTriggerTime.count);
        Assert.NotSame(original.lastTwisterTriggerTime, copy.lastTwisterTriggerTime);
    }

    [Fact]
    public void The_shots_spin_changes_nothing()
    {
        BallMovementControl ball = FreeBall(new Vector3(0f, 1f, 0f));
        BallFakeSpin spin = ball.SceneObject.AddComponent<BallFakeSpin>();
        host.Step();
        BallCustomPhysics body = ball.BallPhysics!;
        ball.HitBall(new HitParams { direction = Vector3.UnitX, power = 2f * body.mass, verticalSpin = 1f });
        // The spin is recorded on the component, yet the velocity after 64 steps must still be
        // exactly the launch speed of 2 along X.
        Assert.Equal(1f, spin.spinHitScale);
        Steps(body, 64);
        Assert.Equal(new Vector3(2f, 0f, 0f), body.LinearVelocity);
    }

    // ---- springs ----

    [Theory]
    [InlineData(0.3f, -1f)]   // closer than the rest distance: pushed away
    [InlineData(0.8f, 1f)]    // farther: pulled in
    public void A_spring_pulls_toward_its_anchor_beyond_its_rest_distance_and_pushes_within(float distance, float sign)
    {
        BallMovementControl ball = FreeBall(new Vector3(distance, 1f, 0f));
        BallCustomPhysics body = ball.BallPhysics!;
        BallSpring spring = BallSpring.AddSpring(body, null, new Vector3(0f, 1f, 0f), new BallSpring.SpringParams { restDistance = 0.5f, strength = 10f });
        // Springs live in the manager's set, so the manager's tick runs them and the test never
        // steps the body itself; the force can be read while it is still in body.state.
        rig.fastComponents.Tick(Step);
        // The anchor is at x = 0, so a pull is a negative X force. At 0.3 the result is a push of
        // 0.2 × 10 = 2, at 0.8 a pull of 0.3 × 10 = 3.
        Assert.Equal(sign * MathF.Abs(distance - 0.5f) * 10f, -body.state.force.X, 4);
        Assert.Same(spring, BallSpring.GetSpring(body));
    }

    [Fact]
    public void A_spring_ends_past_its_lifetime_or_its_break_strength()
    {
        BallMovementControl ball = FreeBall(new Vector3(1f, 1f, 0f));
        BallCustomPhysics body = ball.BallPhysics!;
        BallSpring.AddSpring(body, null, new Vector3(0f, 1f, 0f), new BallSpring.SpringParams { strength = 10f, lifetime = 0.1f });
        // Eight ticks of 2/128 make 0.125 seconds, just past the lifetime of 0.1.
        for (int i = 0; i < 8; i++) rig.fastComponents.Tick(Step * 2f);
        Assert.Null(BallSpring.GetSpring(body));

        // The stretch of 1 times strength 10 exceeds the break strength of 5, so the spring ends
        // in its first tick and adds no force in it.
        BallSpring.AddSpring(body, null, new Vector3(0f, 1f, 0f), new BallSpring.SpringParams { strength = 10f, breakStrength = 5f });
        body.state.force = Vector3.Zero;
        rig.fastComponents.Tick(Step);
        Assert.Null(BallSpring.GetSpring(body));
        Assert.Equal(Vector3.Zero, body.state.force);
    }

    [Fact]
    public void A_spring_made_from_a_template_is_reused_once_dropped_with_the_new_values_and_the_template_stays()
    {
        // Spares are shared statically and other tests may have left some; forgetting them makes
        // the reuse checks below depend on this test alone.
        BallSpring.ForgetSpares();
        BallMovementControl ball = FreeBall(new Vector3(1f, 1f, 0f));
        BallCustomPhysics body = ball.BallPhysics!;
        var template = new BallSpring.SpringParams { strength = 10f, breakStrength = 5f };
        // The overload with a strength scale works on a copy of the template's values: 10 × 2 = 20
        // in the spring, while the template keeps 10.
        BallSpring first = BallSpring.AddSpring(body, null, new Vector3(0f, 1f, 0f), template, strengthScale: 2f);
        Assert.Equal(20f, first.springParams.strength);
        rig.fastComponents.Tick(Step); // stretched past its break strength: it ends and its set drops it
        Assert.Null(BallSpring.GetSpring(body));

        var target = new SceneObject("target");
        BallSpring second = BallSpring.AddSpring(body, target, new Vector3(0f, 1f, 0f), new BallSpring.SpringParams { strength = 1f, restDistance = 0.5f }, strengthScale: 1f);
        Assert.Same(first, second);
        // The reused spring has to lose its past: the end mark, the elapsed time, the old target
        // and the break strength of 5, which the new values leave at 0.
        Assert.False(second.ShouldBeDestroyed);
        Assert.Equal(0f, second.SimulationTime);
        Assert.Same(target, second.targetObject);
        Assert.Equal((1f, 0.5f, 0f), (second.springParams.strength, second.springParams.restDistance, second.springParams.breakStrength));
        Assert.Equal(10f, template.strength);
        Assert.Same(second, BallSpring.GetSpring(body));

        // A spring given its caller's own parameters is never reused: the caller may still hold them.
        second.Destroy();
        rig.fastComponents.Tick(Step);
        var own = new BallSpring.SpringParams { strength = 3f, breakStrength = 0.1f };
        // Without a scale the spring holds the caller's object itself. It breaks at once, 1 × 3
        // being above 0.1, but must not become a spare, so the third spring is the earlier
        // template-made one.
        BallSpring given = BallSpring.AddSpring(body, null, new Vector3(0f, 1f, 0f), own);
        rig.fastComponents.Tick(Step);
        Assert.Null(BallSpring.GetSpring(body));
        BallSpring third = BallSpring.AddSpring(body, null, Vector3.Zero, template, 1f);
        Assert.Same(second, third);
        Assert.NotSame(given, third);
        Assert.Same(own, given.springParams);
    }

    [Fact]
    public void A_spring_on_a_target_follows_the_target()
    {
        BallMovementControl ball = FreeBall(new Vector3(0f, 1f, 0f));
        var target = new SceneObject("target");
        target.Transform.Position = new Vector3(0f, 1f, 0f);
        // The anchor is given as a world point, here the target's own position, and moves with the
        // target: after the move it lies 2 away along Z, which at strength 1 is a force of 2.
        BallSpring.AddSpring(ball.BallPhysics!, target, new Vector3(0f, 1f, 0f), new BallSpring.SpringParams { strength = 1f });
        target.Transform.Position = new Vector3(0f, 1f, 2f);
        rig.fastComponents.Tick(Step);
        Assert.Equal(new Vector3(0f, 0f, 2f), ball.BallPhysics!.state.force);
    }

    // ---- markers ----

    [Fact]
    public void A_prediction_that_respects_the_marker_passes_through_the_obstacle()
    {
        BoxCollider wall = Course.Box("ghost", new Vector3(0.5f, 1f, 0f), new Vector3(0.2f, 4f, 4f));
        wall.SceneObject.AddComponent<IgnoreInPrediction>();
        BallMovementControl ball = FreeBall(new Vector3(0f, 1f, 0f));
        BallCustomPhysics body = ball.BallPhysics!;
        var start = new BaseCustomPhysics.State();
        start.CopyFrom(body.state);
        start.linearVelocity = new Vector3(2f, 0f, 0f);
        // A new user state respects the marker unless told otherwise, so at speed 2 the ball
        // passes the wall at x 0.4 to 0.6 and ends near x = 2.
        start.userSettings = new BallSimulationUserState();
        var end = new BaseCustomPhysics.State();
        body.BeginPredictionMode(start);
        Steps(body, 128);
        body.EndPredictionMode(end);
        Assert.True(end.location.X > 1f, end.location.ToString());
        // The wall is ignored for the slice alone; afterwards the live ball at the same velocity
        // must fail to get through.
        Assert.False(body.IsIgnored(wall));

        body.LinearVelocity = new Vector3(2f, 0f, 0f);
        Steps(body, 128);
        Assert.True(body.Location.X < 0.5f);
    }
}
