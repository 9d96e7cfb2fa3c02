/*
 * Pins down how a body turns frame time into simulation steps and what one step does to its
 * velocity, position and rotation. FreeBody supplies a ball without a collider plus a
 * StepRecorder, whose Steps list holds the step lengths and whose OnStep callback lets a test act
 * inside a step. Timing tests go through host.Step, where the accumulator, the time scales and the
 * caps decide how many steps run. Integration tests call Simulate themselves with a chosen length,
 * often a whole second, because damping is a fraction kept per second and the power then drops
 * out.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

[Collection(SceneRuntimeCollection.Name)]
public sealed class CustomBodyStepTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public CustomBodyStepTests() => new SceneObject("managers").AddComponent<FastComponentManager>();

    public void Dispose()
    {
        // TimeScale is static, so a value left by one test would reach the next one that runs in
        // the process.
        Time.TimeScale = 1f;
        host.Dispose();
    }

    /// <summary>
    /// The first frame may itself run steps, so the recorder and the accumulator are emptied after
    /// it. Otherwise leftover time would shift the step counts that the tests compare.
    /// </summary>
    private (BallCustomPhysics Body, StepRecorder Hook) FreeBody()
    {
        var ball = new SceneObject("ball");
        BallCustomPhysics body = ball.AddComponent<BallCustomPhysics>();
        StepRecorder hook = ball.AddComponent<StepRecorder>();
        host.Step();
        hook.Steps.Clear();
        body.timeAccumulator = 0f;
        return (body, hook);
    }

    /// <summary>
    /// A frame of 1/60 s at 128 steps a second owes 2.13 steps, so 2 run and the rest is carried.
    /// Engine scale 0.5 halves the owed time and the step length together, keeping 2 steps. Body
    /// scale 2 changes the owed time but not the length, giving 4. The one-second frame is capped
    /// at 0.3 s, which holds 38.4 steps.
    /// </summary>
    public static TheoryData<double, float, float, int, float> Frames => new()
    {
        // frame seconds, engine time scale, body time scale, steps, step length
        { 1d / 60d, 1f, 1f, 2, 1f / 128f },
        { 1d / 60d, 0.5f, 1f, 2, 1f / 256f },
        { 1d / 60d, 1f, 2f, 4, 1f / 128f },
        { 1d / 30d, 1f, 1f, 4, 1f / 128f },
        { 1d, 1f, 1f, 38, 1f / 128f },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void A_frame_runs_the_whole_sub_steps_it_owes(double seconds, float engineScale, float bodyScale, int steps, float length)
    {
        (BallCustomPhysics body, StepRecorder hook) = FreeBody();
        Time.TimeScale = engineScale;
        body.timeScale = bodyScale;
        host.Step(seconds);
        Assert.Equal(steps, hook.Steps.Count);
        Assert.All(hook.Steps, s => Assert.Equal(length, s));
        // Two caps apply: the raw frame is limited before scaling, and the scaled result is
        // limited again by MaxOwedTime.
        float owed = MathF.Min((float)Math.Min(seconds, Time.MaximumDeltaTime) * engineScale * bodyScale, BaseCustomPhysics.MaxOwedTime);
        Assert.Equal(owed - steps * length, body.timeAccumulator, 6);
    }

    [Fact]
    public void The_carry_of_a_long_frame_is_the_cap_less_its_steps_and_runs_later()
    {
        (BallCustomPhysics body, StepRecorder hook) = FreeBody();
        host.Step(1d);
        Assert.Equal(38, hook.Steps.Count);
        Assert.Equal(0.3f - 38f / 128f, body.timeAccumulator, 6);
        // 0.003125 carried + 1/240 owed = 0.00729 s: no whole step yet; another 1/240 makes two... of 1/128.
        hook.Steps.Clear();
        host.Step(1d / 240d);
        Assert.Empty(hook.Steps);
        // The carry has reached 0.01146 s, enough for one step of 0.0078 s but not for two.
        host.Step(1d / 240d);
        Assert.Single(hook.Steps);
    }

    /// <summary>
    /// At scale 0 both the owed time and the step length would be 0. The carry has to stay exactly
    /// 0, which also rules out a NaN.
    /// </summary>
    [Fact]
    public void A_paused_engine_runs_no_step_and_owes_nothing()
    {
        (BallCustomPhysics body, StepRecorder hook) = FreeBody();
        Time.TimeScale = 0f;
        host.Step(1d / 60d);
        Assert.Empty(hook.Steps);
        Assert.Equal(0f, body.timeAccumulator);
    }

    [Fact]
    public void Without_sub_stepping_a_frame_is_one_step_of_the_frame_time()
    {
        (BallCustomPhysics body, StepRecorder hook) = FreeBody();
        body.useSubstepping = false;
        // The body's scale of 3 does not reach the step in this mode. Timestep does not follow the
        // 0.05 s that ran either and still reads 1/60.
        body.timeScale = 3f;
        host.Step(0.05d);
        Assert.Equal([0.05f], hook.Steps);
        Assert.Equal(1f / 60f, body.Timestep);
    }

    /// <summary>
    /// The object is moved through its transform while the body holds a velocity. The body adopts
    /// the new position, and the transform must be neither written back to the old one nor carried
    /// along x.
    /// </summary>
    [Fact]
    public void A_disabled_state_steps_nothing_but_still_follows_its_object()
    {
        (BallCustomPhysics body, StepRecorder hook) = FreeBody();
        body.state.enabled = false;
        body.LinearVelocity = Vector3.UnitX;
        body.Transform.Position = new Vector3(3f, 0f, 0f);
        host.Step();
        Assert.Empty(hook.Steps);
        Assert.Equal(new Vector3(3f, 0f, 0f), body.Location);
        Assert.Equal(new Vector3(3f, 0f, 0f), body.Transform.Position);
    }

    /// <summary>
    /// Position uses the velocity after gravity but before damping. At 1/128 s gravity adds -0.078
    /// to Y, and a different order of the operations would alter the results compared here.
    /// </summary>
    [Fact]
    public void Free_flight_integrates_gravity_then_moves_then_damps()
    {
        (BallCustomPhysics body, _) = FreeBody();
        body.gravity = -10f;
        body.LinearVelocity = new Vector3(2f, 0f, 0f);
        Vector3 start = body.Location;
        const float dt = 1f / 128f;
        body.Simulate(dt);
        Vector3 v = new Vector3(2f, 0f, 0f) + new Vector3(0f, -10f, 0f) * dt;
        Assert.Equal(start + v * dt, body.Location);
        Assert.Equal(v * MathF.Pow(0.6f, dt), body.LinearVelocity);
    }

    /// <summary>
    /// The factor per step is 0.6 to the power 1/128, and 128 of them multiply back to 0.6: 10
    /// falls to 6 and 5 to 3.
    /// </summary>
    [Fact]
    public void A_second_of_steps_keeps_the_damping_fraction_of_the_velocity()
    {
        (BallCustomPhysics body, _) = FreeBody();
        body.LinearVelocity = new Vector3(0f, 0f, 10f);
        body.AngularVelocity = new Vector3(5f, 0f, 0f);
        for (int i = 0; i < 128; i++) body.Simulate(1f / 128f);
        Assert.Equal(6f, body.LinearVelocity.Z, 3);
        Assert.Equal(3f, body.AngularVelocity.X, 3);
    }

    /// <summary>
    /// An override o and a resistance r combine as o + (1 - o) · r, so the last row gives 0.25 +
    /// 0.75 · 0.5 = 0.625.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]      // an override of 0 stops the body within the step
    [InlineData(0f, 1f, 1f)]      // full resistance keeps all of it
    [InlineData(0.25f, 0.5f, 0.625f)]
    public void Overrides_and_resistance_set_the_damping_factor(float linearOverride, float resistance, float factor)
    {
        (BallCustomPhysics body, StepRecorder hook) = FreeBody();
        EnvironmentAffector affector = body.SceneObject.AddComponent<EnvironmentAffector>();
        affector.linearDampingOverride = linearOverride;
        hook.OnStep = (_, s, _) => s.linearDampingResistance = resistance;
        body.LinearVelocity = Vector3.UnitZ;
        body.Simulate(1f);   // sets the resistance for the next step
        // The first step has already damped the velocity, so it is set afresh before the step that
        // is measured.
        body.LinearVelocity = Vector3.UnitZ;
        body.Simulate(1f);
        Assert.Equal(factor, body.LinearVelocity.Z, 5);
    }

    /// <summary>
    /// Both curves give 0.5, the linear one because speed 5 is halfway to 10. They multiply the
    /// ordinary 0.6, so 5 becomes 1.5 and the spin of 1 becomes 0.3. With affectors off, 0.6 alone
    /// leaves 3.
    /// </summary>
    [Fact]
    public void Damping_curves_of_every_collected_affector_multiply_the_damping_at_the_speed()
    {
        (BallCustomPhysics body, _) = FreeBody();
        EnvironmentAffector affector = body.SceneObject.AddComponent<EnvironmentAffector>();
        affector.linearDampingCurve = AnimationCurve.Linear(0f, 1f, 10f, 0f);   // 0.5 at speed 5
        affector.angularDampingCurve = AnimationCurve.Constant(0f, 10f, 0.5f);
        body.LinearVelocity = new Vector3(5f, 0f, 0f);
        body.AngularVelocity = new Vector3(1f, 0f, 0f);
        body.Simulate(1f);
        Assert.Equal(5f * 0.6f * 0.5f, body.LinearVelocity.X, 5);
        Assert.Equal(0.6f * 0.5f, body.AngularVelocity.X, 5);

        body.state.areAffectorsEnabled = false;
        body.LinearVelocity = new Vector3(5f, 0f, 0f);
        body.Simulate(1f);
        Assert.Equal(5f * 0.6f, body.LinearVelocity.X, 5);
    }

    /// <summary>
    /// The force waits for the second step, where 5 / mass 5 · 0.5 s adds 0.5. The third step adds
    /// nothing because the force is cleared once used, and damping 1 keeps the figures free of
    /// decay.
    /// </summary>
    [Fact]
    public void A_force_added_by_a_hook_acts_in_the_next_step_only()
    {
        (BallCustomPhysics body, StepRecorder hook) = FreeBody();
        body.linearDamping = 1f;
        int step = 0;
        hook.OnStep = (b, _, _) => { if (step++ == 0) b.ApplyForce(new Vector3(5f, 0f, 0f)); };
        body.Simulate(0.5f);
        Assert.Equal(Vector3.Zero, body.LinearVelocity);
        body.Simulate(0.5f);
        Assert.Equal(new Vector3(5f * (1f / 5f) * 0.5f, 0f, 0f), body.LinearVelocity);
        body.Simulate(0.5f);
        Assert.Equal(new Vector3(0.5f, 0f, 0f), body.LinearVelocity);
    }

    [Fact]
    public void Hooks_run_in_registration_order_and_see_each_others_changes()
    {
        (BallCustomPhysics body, StepRecorder first) = FreeBody();
        StepRecorder second = body.SceneObject.AddComponent<StepRecorder>();
        Vector3 seen = default;
        first.OnStep = (_, s, _) => s.linearVelocity = new Vector3(7f, 0f, 0f);
        second.OnStep = (_, s, _) => seen = s.linearVelocity;
        body.Simulate(0.01f);
        Assert.Equal(new Vector3(7f, 0f, 0f), seen);

        // The list is checked after a frame has followed the destruction. It must have dropped one
        // hook and kept the other.
        EngineObject.Destroy(second);
        host.Step();
        Assert.Single(body.simulatedComponents);
    }

    /// <summary>
    /// Zero and 1e-12 cover vectors with no usable length, where plain normalising could yield NaN.
    /// The last row has speed 13, hence an angle of 13/128 = 0.102 rad.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1e-12f, 0f, 0f)]
    [InlineData(2f, 0f, 0f)]
    [InlineData(3f, -4f, 12f)]
    public void Integrated_rotation_turns_by_the_angular_speed_about_its_axis(float x, float y, float z)
    {
        var w = new Vector3(x, y, z);
        const float dt = 1f / 128f;
        Quaternion q = BaseCustomPhysics.IntegrateRotation(w, dt);
        Assert.Equal(1f, q.Length(), 5);
        // W is the cosine of half the angle. Rounding can push it just past 1, where Acos returns
        // NaN, hence the clamp.
        float angle = 2f * MathF.Acos(Math.Clamp(q.W, -1f, 1f));
        Assert.Equal(w.Length() * dt, angle, 4);
        if (w.Length() > 1e-3f)
            Assert.True(Vector3.Distance(Vector3.Normalize(w), Vector3.Normalize(new Vector3(q.X, q.Y, q.Z))) < 1e-5f);
    }

    [Fact]
    public void Rotation_increments_turn_about_world_axes()
    {
        (BallCustomPhysics body, _) = FreeBody();
        body.angularDamping = 1f;
        body.Transform.Rotation = Quat.AngleAxis(90f, Vector3.UnitX);
        // A frame of zero length brings the transform's rotation into the body without advancing
        // time.
        host.Step(0d);
        body.AngularVelocity = new Vector3(0f, MathF.PI / 2f, 0f);
        body.Simulate(1f);
        // The increment stands on the left, which makes it a turn about the world's Y. On the
        // right it would turn about the body's already tilted axis.
        Quaternion expected = Quat.AngleAxis(90f, Vector3.UnitY) * Quat.AngleAxis(90f, Vector3.UnitX);
        Assert.True(Quat.Angle(expected, body.state.rotation) < 0.01f);
        Assert.Equal(Quaternion.Conjugate(body.state.rotation), body.state.invRotation);
    }

    [Fact]
    public void Impulses_at_offsets_spin_the_body_by_its_world_inverse_inertia()
    {
        (BallCustomPhysics body, _) = FreeBody();
        body.Radius = 1f;
        body.mass = 2f;
        body.Transform.Rotation = Quat.AngleAxis(30f, Vector3.UnitZ);
        host.Step(0d);   // reads the rotation, recomputes the mass variables
        body.StopMotion();
        // Radius is given again after the frame, followed by the mass variables, so the inertia
        // used below is that of radius 1.
        body.Radius = 1f;
        body.UpdateMassVariables();
        body.ApplyImpulseAtOffset(new Vector3(0f, 0f, 1f), new Vector3(1f, 0f, 0f));
        Assert.Equal(new Vector3(0f, 0f, 0.5f), body.LinearVelocity);
        // Solid sphere: I = 0.4 m r² = 0.8, r × j = (0, -1, 0).
        Assert.True(Vector3.Distance(new Vector3(0f, -1.25f, 0f), body.AngularVelocity) < 1e-5f);
        // The spin adds (0, -1.25, 0) × (1, 0, 0) = (0, 0, 1.25), so the point one unit along x
        // moves at 1.75 in z.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 0.5f) + Vector3.Cross(body.AngularVelocity, Vector3.UnitX),
            body.GetVelocityAtLocation(body.Location + Vector3.UnitX)) < 1e-6f);
    }
}
