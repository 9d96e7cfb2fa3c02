/*
 * Runs the ball's visual components in a headless scene and checks what they leave in it after a
 * known number of frames. A test builds floors and a ball through BallRig, adds the component
 * under test, steps the host and then reads renderers, rotations or spawned objects. Spawned
 * effects are found through Stamp, which the two test templates carry and Made collects in order
 * of birth. The scene is shared global state, so the class sits in a test collection that runs
 * serially, and the host is disposed after each test.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The ball's look: its contact shadow, its rolling model, the club-hit effect and the grass in the rough.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class BallEffectTests : IDisposable
{
    /// <summary>
    /// Registered once for the whole class, because the field is static. The Stamp on the template
    /// is what lets Made find an instance later and tell when it appeared.
    /// </summary>
    private static readonly Template Grass = Resources.RegisterTemplate("tests/Grass", effect => effect.AddComponent<Stamp>());
    private static readonly Template Strike = Resources.RegisterTemplate("tests/Strike", effect => effect.AddComponent<Stamp>());
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>Notes the game time it was made at.</summary>
    private sealed class Stamp : Behaviour
    {
        /// <summary>
        /// Game time in seconds, the clock the grass cooldown is measured against.
        /// </summary>
        public float madeAt;

        protected override void Awake() => madeAt = Time.GameTime;
    }

    /// <summary>
    /// Searches the scene for stamps whose object name begins with the given text, so "Grass" finds
    /// instances of "tests/Grass" and ignores strikes. Sorting by birth time lets the caller
    /// compare neighbours to get the gap between two bursts.
    /// </summary>
    private static List<Stamp> Made(string name)
    {
        var all = new List<Stamp>();
        SceneManager.FindObjectsOfType(all);
        return all.Where(s => s.SceneObject.Name.StartsWith(name, StringComparison.Ordinal)).OrderBy(s => s.madeAt).ToList();
    }

    private static BallShadow Shadow(BallMovementControl ball)
    {
        // Built inactive and switched on last, so the mesh, the material and the shadow component
        // are all in place before activation. The material starts opaque black; a lower alpha seen
        // later must therefore come from the shadow component.
        SceneObject shadow = SceneObject.CreateInactive("Shadow", ball.Transform);
        shadow.AddComponent<MeshFilter>().primitive = PrimitiveType.Cylinder;
        shadow.AddComponent<MeshRenderer>().material = new Material(new Color(0f, 0f, 0f, 1f), "UnlitTransparent");
        BallShadow component = shadow.AddComponent<BallShadow>();
        shadow.SetActive(true);
        return component;
    }

    /// <summary>
    /// The expected alphas fit 1 - (height - 0.05) / 5: at 4.05 the distance is 4 and the alpha
    /// 0.2, at 1.05 it is 1 and the alpha 0.8. At 5.2 the distance passes five units and the
    /// renderer is switched off. Zero gravity holds the ball at the height given.
    /// </summary>
    [Theory]
    [InlineData(4.05f, true, 0.2f)]
    [InlineData(1.05f, true, 0.8f)]
    [InlineData(5.2f, false, 0f)]
    public void The_shadow_fades_with_height_and_hides_beyond_five_units(float height, bool shown, float alpha)
    {
        var rig = new BallRig();
        BallRig.Floor("green", BallRig.Terrain(EGearType.Putter));
        BallMovementControl ball = rig.Ball(new Vector3(1f, height, 2f), gravity: 0f);
        BallShadow shadow = Shadow(ball);
        host.Step();
        MeshRenderer renderer = shadow.GetComponent<MeshRenderer>()!;
        Assert.Equal(shown, renderer.Enabled);
        // A hidden shadow has no alpha worth checking, so the 0 in that row is never compared.
        if (!shown) return;
        Assert.Equal(alpha, renderer.material!.color.A, 3);
        Assert.Equal(0f, renderer.material.color.R);
        // Flat on the green, its back along the green's normal, lifted 0.01 toward the ball.
        Assert.Equal(0.01f, shadow.Transform.Position.Y, 4);
        Assert.Equal(1f, shadow.Transform.Position.X, 4);
        // Turns the local -z axis into world space; a Y of 1 means it points straight up, along
        // the normal of the level floor.
        Vector3 back = Quat.Rotate(shadow.Transform.Rotation, new Vector3(0f, 0f, -1f));
        Assert.Equal(1f, back.Y, 4);
    }

    [Fact]
    public void Over_a_hole_deeper_than_five_units_the_shadow_hides()
    {
        var rig = new BallRig();
        // Green on both sides of a gap two units wide; the gap's bottom six units down.
        BallRig.Floor("left", BallRig.Terrain(EGearType.Putter), centre: new Vector3(-6f, -0.5f, 0f), size: new Vector3(10f, 1f, 10f));
        BallRig.Floor("right", BallRig.Terrain(EGearType.Putter), centre: new Vector3(6f, -0.5f, 0f), size: new Vector3(10f, 1f, 10f));
        BallRig.Floor("pit", null, centre: new Vector3(0f, -6.5f, 0f), size: new Vector3(2f, 1f, 10f));
        // The ball hangs at x = 0, between floors that end at -1 and 1, so straight below it lies
        // the pit's top at -6, a drop of 6.3 units.
        BallMovementControl ball = rig.Ball(new Vector3(0f, 0.3f, 0f), gravity: 0f);
        BallShadow shadow = Shadow(ball);
        host.Step();
        Assert.False(shadow.GetComponent<MeshRenderer>()!.Enabled);
        // Over the right floor the drop is 0.3, which shows that the hiding is undone once ground
        // is near again.
        ball.Transform.Position = new Vector3(3f, 0.3f, 0f);
        host.Step();
        Assert.True(shadow.GetComponent<MeshRenderer>()!.Enabled);
    }

    /// <summary>
    /// Adds the rotation component to a fresh ball and points it at the ball's first child, the
    /// transform that is turned. It relies on BallRig giving the ball that child.
    /// </summary>
    private static (BallMovementControl Ball, BallFakeRotation Spin, Transform Model) Rolling(BallRig rig, Vector3 at)
    {
        BallMovementControl ball = rig.Ball(at);
        BallFakeRotation spin = ball.SceneObject.AddComponent<BallFakeRotation>();
        Transform model = ball.Transform.GetChild(0);
        spin.model = model;
        return (ball, spin, model);
    }

    [Fact]
    public void A_ball_at_rest_does_not_turn_and_a_rolling_one_turns_by_its_travel_over_its_circumference()
    {
        var rig = new BallRig();
        BallRig.Floor("green", BallRig.Terrain(EGearType.Putter));
        (BallMovementControl ball, BallFakeRotation spin, Transform model) = Rolling(rig, new Vector3(0f, BallRig.Radius, 0f));
        // Half a second on the floor, long enough to show that resting contact adds no spin.
        host.StepFrames(30);
        Assert.Equal(Vector3.Zero, spin.fakeAngularVelocity);
        Assert.Equal(Quaternion.Identity, model.Rotation);

        ball.BallPhysics!.LinearVelocity = new Vector3(2f, 0f, 0f);
        host.Step();
        // Read after the step, since the physics may have slowed the ball from the 2 it was given;
        // the expected turn must use the speed that is left. At exactly 2 units per second one
        // frame covers 2 / 60 = 0.033 units.
        Vector3 v = ball.BallPhysics.LinearVelocity;
        Assert.True(v.X > 1f);
        // About -z (up × +x), the distance of this frame over the circumference, in degrees.
        float degrees = v.Length() / 60f * 360f / (2f * MathF.PI * BallRig.Radius);
        Assert.Equal(-degrees, spin.fakeAngularVelocity.Z, 2);
        Assert.Equal(0f, spin.fakeAngularVelocity.X, 4);
        Vector3 top = Quat.Rotate(model.Rotation, Vector3.UnitY);
        Assert.True(top.X > 0f); // its top leans the way it rolls
    }

    /// <summary>
    /// No floor exists here, so nothing but damping can change the spin. Sixty frames make one
    /// second, and a tenth is lost in it: -20 becomes -18.
    /// </summary>
    [Fact]
    public void In_the_air_the_spin_goes_on_slowing_by_the_damping_each_second()
    {
        var rig = new BallRig();
        (_, BallFakeRotation spin, Transform model) = Rolling(rig, new Vector3(0f, 50f, 0f));
        host.Step();
        spin.fakeAngularVelocity = new Vector3(0f, 0f, -20f);
        host.StepFrames(60);
        Assert.Equal(-20f * 0.9f, spin.fakeAngularVelocity.Z, 2);
        Assert.NotEqual(Quaternion.Identity, model.Rotation);
    }

    /// <summary>
    /// Both entry points, HitBall and BallHitReplicated, must lead to the same result, so the
    /// assertions are shared and just the call differs.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_replayed_hit_shows_the_same_effect_and_camera_kick_as_a_local_one(bool replayed)
    {
        var rig = new BallRig();
        CameraManager camera = new SceneObject("camera manager").AddComponent<CameraManager>();
        BallMovementControl ball = rig.Ball(new Vector3(2f, 1f, 3f), gravity: 0f);
        ball.SceneObject.AddComponent<BallClubHitFx>().fxPrefab = Strike;
        host.Step();
        var hit = new HitParams { direction = Vector3.UnitX, power = 1f };
        if (replayed) ball.BallHitReplicated(hit);
        else ball.HitBall(hit);
        // Checked without another step: the effect and the camera shake must exist as soon as the
        // hit call returns.
        Stamp effect = Assert.Single(Made("Strike"));
        Assert.Equal(new Vector3(2f, 1f, 3f), effect.Transform.Position);
        Assert.Equal(Quaternion.Identity, effect.Transform.Rotation);
        Assert.Equal(ShakeAnim.Id.ShortImpulse, Assert.Single(camera.activeShakeAnims).anim.id);
        Assert.Equal(1f, camera.hitState.hitTween.currentValue);
    }

    /// <summary>
    /// Leaves fxPrefab unset and creates no CameraManager, then steps once more after the hit so
    /// that a late failure would surface too.
    /// </summary>
    [Fact]
    public void Without_an_effect_or_a_camera_manager_a_hit_shows_nothing_and_fails_nothing()
    {
        var rig = new BallRig();
        BallMovementControl ball = rig.Ball(new Vector3(0f, 1f, 0f), gravity: 0f);
        ball.SceneObject.AddComponent<BallClubHitFx>();
        host.Step();
        ball.BallHitReplicated(new HitParams { direction = Vector3.UnitX, power = 1f });
        host.Step();
        Assert.Empty(Made("Strike"));
    }

    /// <summary>Keeps the ball rolling along +x at a set speed.</summary>
    private sealed class Push : Behaviour
    {
        /// <summary>
        /// Must be assigned before the next physics step, because FixedUpdate uses it unchecked.
        /// </summary>
        public BallCustomPhysics body = null!;
        public float speed;

        /// <summary>
        /// Rewrites the speed on each physics step so friction can't slow the ball, and keeps the
        /// vertical part so that gravity and floor contact still act.
        /// </summary>
        protected override void FixedUpdate() => body.LinearVelocity = new Vector3(speed, body.LinearVelocity.Y, 0f);
    }

    /// <summary>
    /// One row throws grass; the others change one condition each, first the speed and then the
    /// ground. The putter floor gets the same landingFx, so a silent result there comes from the
    /// ground type and not from a lack of an effect.
    /// </summary>
    [Theory]
    [InlineData(3f, EGearType.Rough, true)]
    [InlineData(0.5f, EGearType.Rough, false)]
    [InlineData(3f, EGearType.Putter, false)]
    public void Rolling_through_rough_throws_grass_at_most_once_per_cooldown_of_game_time(float speed, EGearType ground, bool throws)
    {
        var rig = new BallRig();
        BoxCollider floor = BallRig.Floor("ground", BallRig.Terrain(ground));
        floor.GetComponent<Terrain>()!.landingFx = Grass;
        BallMovementControl ball = rig.Ball(new Vector3(0f, BallRig.Radius, 0f));
        // The controller's first frame measures its speed from the origin: start counting once it has measured again.
        host.StepFrames(2);
        ball.SceneObject.AddComponent<SpawnGrassFX>();
        Push push = ball.SceneObject.AddComponent<Push>();
        push.body = ball.BallPhysics!;
        push.speed = speed;
        // Frames shorter than the physics step, so no frame sees two steps' travel as its speed.
        host.StepFrames(60);
        // Without this the rows expecting no grass would also pass for a ball that had left the
        // floor.
        Assert.True(ball.GetComponent<BallGroundDetector>()!.IsOnGround);
        List<Stamp> bursts = Made("Grass");
        if (!throws)
        {
            Assert.Empty(bursts);
            return;
        }
        // One second has room for at most seven bursts 0.15 apart (0, 0.15, up to 0.9), and
        // waiting for whole frames can cost one or two.
        Assert.InRange(bursts.Count, 5, 7);
        // The small allowance absorbs float rounding in the difference of two game times.
        for (int i = 1; i < bursts.Count; i++) Assert.True(bursts[i].madeAt - bursts[i - 1].madeAt >= 0.15f - 1e-4f);
        Assert.All(bursts, b => Assert.Equal(Quaternion.Identity, b.Transform.Rotation));
    }
}
