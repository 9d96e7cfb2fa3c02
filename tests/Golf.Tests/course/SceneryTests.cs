/*
 * Checks small scenery and effect components, each test in a host of its own. The usual path is to
 * build the component, step the host a known number of frames and compare with a value worked out
 * by hand. Landing effects are instead triggered by calling their handlers directly, and Count
 * then finds the spawned copies by name. The wind force is a global shader value that does not
 * belong to the host, so Dispose resets it between tests.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The scenery movers, the wind and water switches and the ball's landing effects.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class SceneryTests : IDisposable
{
    /// <summary>
    /// Registered under a path, but the spawned copy carries the bare last part as its name, which
    /// is what Count is given.
    /// </summary>
    private static readonly Template Thud = Resources.RegisterTemplate("tests/Thud", effect => effect.AddComponent<MeshRenderer>());
    private static readonly Template Splash = Resources.RegisterTemplate("tests/Splash", effect => effect.AddComponent<MeshRenderer>());
    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        // Without this, the wind left by one test would be the starting value of the next.
        Shader.SetGlobalVector(UpdateWindShader.WindForceProperty, default);
        host.Dispose();
    }

    /// <summary>
    /// Searches by Transform, so an object is found whatever else it carries. Names must match
    /// exactly.
    /// </summary>
    private static int Count(string name)
    {
        var all = new List<Transform>();
        SceneManager.FindObjectsOfType(all);
        return all.Count(t => t.SceneObject.Name == name);
    }

    [Fact]
    public void Windmill_wings_turn_sixty_degrees_a_second_about_their_own_forward_axis()
    {
        var wings = new SceneObject("wings");
        // The starting yaw points the wings' forward along +x, so a turn about the world's z axis
        // would fail here.
        wings.Transform.Rotation = Quat.Euler(0f, 90f, 0f);
        wings.AddComponent<RotateWindmillWings>();
        host.StepFrames(60);
        // Turning about forward leaves forward itself unchanged.
        Assert.Equal(Quat.Rotate(Quat.Euler(0f, 90f, 0f), Vector3.UnitZ).X, wings.Transform.Forward.X, 4);
        Vector3 up = wings.Transform.Up;
        // After one second the wings' up has turned 60 degrees about forward (+x here).
        Assert.Equal(MathF.Cos(60f * ScalarMath.Deg2Rad), up.Y, 3);
        // The absolute value accepts either direction of turning; up.Y should be cos 60 = 0.5 and
        // up.Z about 0.866 in size.
        Assert.Equal(1f, MathF.Abs(up.Z) / MathF.Sin(60f * ScalarMath.Deg2Rad), 3);
    }

    [Fact]
    public void The_ball_direction_follows_the_ground_motion_and_keeps_it_for_a_ball_moving_straight_up()
    {
        var rig = new BallRig();
        // Without gravity the velocities set below reach the arrow unchanged.
        BallMovementControl ball = rig.Ball(new Vector3(0f, 5f, 0f), gravity: 0f);
        var arrow = new SceneObject("arrow").AddComponent<SetDirectionFromBall>();
        arrow.ball = ball.BallPhysics;
        ball.BallPhysics!.LinearVelocity = new Vector3(3f, 0f, 3f);
        host.Step();
        Quaternion travelling = arrow.Transform.Rotation;
        Assert.Equal(45f, XZ.Angle(arrow.Transform.Forward), 2);
        // Straight up leaves no ground motion to take a heading from, so the last rotation must
        // stay exactly as it was.
        ball.BallPhysics.LinearVelocity = new Vector3(0f, 4f, 0f);
        host.Step();
        Assert.Equal(travelling, arrow.Transform.Rotation);
    }

    [Fact]
    public void A_bezier_follower_is_back_at_its_start_after_one_lap_with_t_below_one()
    {
        var path = new SceneObject("path").AddComponent<BezierPath>();
        path.Transform.Position = new Vector3(1f, 0f, 0f);
        // Seven points make two cubic segments that share (2, 0, 0). The last point equals the
        // first, which closes the loop. They are offsets from the path's own position at x = 1.
        path.points = [new(0, 0, 0), new(0, 0, 2), new(2, 0, 2), new(2, 0, 0), new(2, 0, -2), new(0, 0, -2), new(0, 0, 0)];
        var follower = new SceneObject("boat").AddComponent<FollowBezier>();
        follower.curve = path;
        Assert.Equal(path.Transform.Position, path.GetPointAtFraction(0f));
        Assert.Equal(path.Transform.Position, path.GetPointAtFraction(1f));
        host.Step(1d / 60d);
        float first = follower.t;
        // The follower gains 0.15 of a lap per second, so a lap takes 1 / 0.15 = 6.67 s, or 400
        // frames: this one and the 399 that follow.
        Assert.Equal(0.15f / 60f, first, 5);
        host.StepFrames(399, 1d / 60d); // 6.67 s in all
        Assert.InRange(follower.t, 0f, 0.9999999f);
        // Rounding may leave t just short of the end or just past the wrap, and both are the start
        // of the loop.
        Assert.True(follower.t < 0.001f || follower.t > 0.999f, $"t = {follower.t}");
        Assert.True(Vector3.Distance(follower.Transform.Position, path.Transform.Position) < 0.02f, $"{follower.Transform.Position}");
    }

    [Fact]
    public void A_bezier_path_gives_points_evenly_by_length()
    {
        var path = new SceneObject("path").AddComponent<BezierPath>();
        // A straight segment whose control points bunch the parameter toward its start.
        path.points = [new(0, 0, 0), new(0, 0, 0.1f), new(0, 0, 0.2f), new(0, 0, 3)];
        // Taken as the raw curve parameter, 0.5 would give z = 0.49 here; going by length gives
        // 1.5, half of 3. Fractions outside 0 to 1 stop at the ends.
        Assert.Equal(3f, path.Length, 3);
        Assert.Equal(0.75f, path.GetPointAtFraction(0.25f).Z, 2);
        Assert.Equal(1.5f, path.GetPointAtFraction(0.5f).Z, 2);
        Assert.Equal(3f, path.GetPointAtFraction(2f).Z);
        Assert.Equal(0f, path.GetPointAtFraction(-1f).Z);
    }

    [Fact]
    public void The_wind_shader_value_converges_to_the_limited_match_wind_and_decays_without_a_match()
    {
        var rig = new BallRig();
        var wind = new SceneObject("wind").AddComponent<UpdateWindShader>();
        // A wind of length 3 is shown at 1.5, with its direction kept: z / x stays 2.
        rig.gameState.totalWind = Vector3.Normalize(new Vector3(1f, 0f, 2f)) * 3f;
        host.StepFrames(600);
        Vector4 shown = Shader.GetGlobalVector(UpdateWindShader.WindForceProperty);
        Assert.Equal(1.5f, new Vector3(shown.X, shown.Y, shown.Z).Length(), 3);
        Assert.Equal(2f, shown.Z / shown.X, 3);
        Assert.Equal(0f, shown.W);

        // No player states means no match. The value then shrinks by the factor 0.98 a frame, 1.5
        // to 1.47 in the first, and is far below 0.001 after 600 more.
        rig.gameState.playerStates.Clear();
        host.Step();
        Vector4 decaying = Shader.GetGlobalVector(UpdateWindShader.WindForceProperty);
        Assert.Equal(1.5f * 0.98f, new Vector3(decaying.X, decaying.Y, decaying.Z).Length(), 3);
        host.StepFrames(600);
        Assert.True(Shader.GetGlobalVector(UpdateWindShader.WindForceProperty).Length() < 0.001f);
    }

    [Fact]
    public void A_hard_landing_thuds_once_per_cooldown_and_never_on_sand()
    {
        var rig = new BallRig();
        rig.replication.replicatedPrefabs = [Thud];
        var sounds = new SceneObject("sounds").AddComponent<SoundManager>();
        sounds.ballGroundHit = new SoundManager.PlumeSound { clip = "ballGroundHit" };
        // Without gravity the ball hangs at y = 1 and does not land by itself, so the calls below
        // are the landings that count.
        BallMovementControl ball = rig.Ball(new Vector3(0f, 1f, 0f), gravity: 0f);
        HitGround thud = ball.SceneObject.AddComponent<HitGround>();
        thud.struck = Thud;
        host.Step();
        var green = BallRig.Terrain(EGearType.Putter);

        // Neither may thud: the first is hard but on sand, the second on green but too soft at
        // 1.9. A speed of 3 is enough.
        thud.OnLanded(BallRig.Terrain(EGearType.SandWedge), new Vector3(0f, -5f, 0f));
        thud.OnLanded(green, new Vector3(0f, -1.9f, 0f));
        Assert.Equal(0, Count("Thud"));
        thud.OnLanded(green, new Vector3(0f, -3f, 0f));
        host.StepFrames(18); // 0.3 s
        thud.OnLanded(green, new Vector3(0f, -3f, 0f));
        Assert.Equal(1, Count("Thud"));
        Assert.Equal(1, sounds.playedCount);
        Assert.Single(rig.Sent<FxReplication.BallMotionFxRep>());
        // Brings the time since the first thud to 31 frames, about 0.52 s. The cooldown thus still
        // holds at 0.3 s and is over by then.
        host.StepFrames(13);
        thud.OnLanded(green, new Vector3(0f, -3f, 0f));
        Assert.Equal(2, Count("Thud"));
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(3f, true)]
    public void Rolling_onto_sand_splashes_after_the_delay_only_fast_enough_and_not_again_within_the_cooldown(float speed, bool splashes)
    {
        var rig = new BallRig();
        rig.replication.replicatedPrefabs = [Splash];
        BoxCollider sand = BallRig.Floor("sand", BallRig.Terrain(EGearType.SandWedge));
        sand.GetComponent<Terrain>()!.landingFx = Splash;
        BallMovementControl ball = rig.Ball(new Vector3(0f, BallRig.Radius, 0f), gravity: 0f);
        LandInTerrainFX fx = ball.SceneObject.AddComponent<LandInTerrainFX>();
        // The detector must have found the sand before the terrain change is reported, as the
        // check after the two steps confirms.
        host.Step();
        host.Step();
        Assert.Same(sand.SceneObject, ball.GetComponent<BallGroundDetector>()!.Ground);
        ball.BallPhysics!.LinearVelocity = new Vector3(speed, 0f, 0f);

        fx.OnTerrainChanged(sand.GetComponent<Terrain>()!.terrainParams);
        // Stopped before the delay runs out: the fast case must splash all the same, so the speed
        // that counts is the one at the change of terrain.
        ball.BallPhysics.LinearVelocity = Vector3.Zero;
        // Nothing shows after 0.03 s and the splash is there at 0.06 s, so the delay lies between
        // the two.
        host.Step(0.03);
        Assert.Equal(0, Count("Splash"));
        host.Step(0.03);
        Assert.Equal(splashes ? 1 : 0, Count("Splash"));
        ball.BallPhysics.LinearVelocity = new Vector3(speed, 0f, 0f);
        fx.OnTerrainChanged(sand.GetComponent<Terrain>()!.terrainParams);
        // Ten frames, about 0.17 s, outlast the delay, so a missing second splash is the
        // cooldown's doing and not just a late one.
        host.StepFrames(10);
        Assert.Equal(splashes ? 1 : 0, Count("Splash"));
        Assert.Equal(splashes ? 1 : 0, rig.Sent<FxReplication.BallMotionFxRep>().Count);
    }

    [Fact]
    public void The_water_switch_on_a_level_without_water_leaves_the_camera_alone_and_with_water_sets_it()
    {
        var managers = new SceneObject("managers");
        GlobalEvents events = managers.AddComponent<GlobalEvents>();
        WaterEffectManager water = managers.AddComponent<WaterEffectManager>();
        water.highEndMaterial = new Material { name = "Water" };
        Camera camera = new SceneObject("camera").AddComponent<Camera>();
        camera.SceneObject.AddComponent<CameraManager>().camera = camera;
        host.Step();
        using var log = new LogCapture();
        events.levelOpenedEvent.Raise();
        Assert.Contains(("Found 0 water instances.", LogType.Log), log.Entries);
        Assert.Equal(DepthTextureMode.None, camera.depthTextureMode);

        // Added after the first event. Raising it again must count anew and find this instance,
        // hand it the material and switch on the camera's depth texture.
        var pond = new SceneObject("pond");
        pond.AddComponent<MeshRenderer>();
        pond.AddComponent<WaterEffectInstance>();
        events.levelOpenedEvent.Raise();
        Assert.Contains(("Found 1 water instances.", LogType.Log), log.Entries);
        Assert.Equal(DepthTextureMode.Depth, camera.depthTextureMode);
        Assert.Same(water.highEndMaterial, pond.GetComponent<MeshRenderer>()!.sharedMaterial);
    }

    [Theory]
    [InlineData(true, CameraClearFlags.Nothing)]
    [InlineData(false, CameraClearFlags.SolidColor)]
    public void The_course_camera_draws_over_the_game_and_clears_when_opened_on_its_own(bool started, CameraClearFlags expected)
    {
        // The presence of a GlobalManager decides the outcome, so it is created before the step in
        // which the camera's flags are set.
        if (started) new SceneObject("global").AddComponent<GlobalManager>();
        Camera camera = new SceneObject("camera").AddComponent<Camera>();
        camera.SceneObject.AddComponent<ClearFlagChanger>().camera = camera;
        host.Step();
        Assert.Equal(expected, camera.clearFlags);
    }

    [Fact]
    public void A_floater_moves_by_its_sine_each_frame_and_its_line_faces_the_target()
    {
        var floater = new SceneObject("float").AddComponent<WaterFloater>();
        floater._Amp = 0.01f;
        var line = new SceneObject("line").AddComponent<waterFloater_tracker>();
        line.LineTarget = floater.SceneObject;
        line.Transform.Position = new Vector3(0f, 0f, -2f);
        host.Step(0.25);
        Assert.Equal(0.01f * MathF.Sin(1f + 0.25f), floater.Transform.Position.Y, 5);
        host.Step(0.25);
        // The sine is added to the height each frame and does not replace it: 0.01 * (0.949 +
        // 0.997) is about 0.0195 after two steps.
        Assert.Equal(0.01f * (MathF.Sin(1.25f) + MathF.Sin(1.5f)), floater.Transform.Position.Y, 5);
        // Seen from z = -2, the floater lies along +z but slightly raised, so the line's forward
        // is close to that axis and not exactly on it.
        Assert.True(Vector3.Dot(line.Transform.Forward, Vector3.UnitZ) > 0.99f);
    }
}
