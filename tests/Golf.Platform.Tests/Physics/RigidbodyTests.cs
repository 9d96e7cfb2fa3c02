/*
 * Pins down how a Rigidbody turns forces, impulses, drag, constraints and set velocities into
 * motion, with expected values worked out by hand. Automatic stepping is switched off in the
 * constructor, so time moves only when a test calls Simulate, and what happens at once can be told
 * apart from what waits for a step. Each test case has its own instance and host. Most bodies come
 * from the shared fixtures, and a test then changes only the settings it is about.
 */
using System.Numerics;
using Golf.Platform;
using static Golf.Platform.Tests.BodyFixtures;
using static Golf.Platform.Tests.Fixtures;

namespace Golf.Platform.Tests;

public sealed class RigidbodyTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Field initializers run before the constructor body, so the host already exists when this
    /// setting is changed.
    /// </summary>
    public RigidbodyTests() => PhysicsSimulation.AutoSimulation = false;

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 3f, 0f)]
    [InlineData(1f, -2f, 0.5f, 0.3f, -1f, 2f)]
    [InlineData(-4f, 0f, 2f, 0f, 0f, -5f)]
    public void Point_velocity_is_v_plus_w_cross_r_from_the_centre_of_mass(float vx, float vy, float vz, float wx, float wy, float wz)
    {
        Rigidbody body = BoxBody("body", new Vector3(1f, 2f, 3f), new Vector3(1f, 2f, 1f));
        // The object's position (1, 2, 3) plus this offset puts the centre of mass at (1, 2.5, 3),
        // so a result measured from the object's origin would not match.
        body.GetComponent<BoxCollider>()!.Center = new Vector3(0f, 0.5f, 0f); // the centre of mass is off the origin
        var v = new Vector3(vx, vy, vz);
        var w = new Vector3(wx, wy, wz);
        body.Velocity = v;
        body.AngularVelocity = w;
        Near(new Vector3(1f, 2.5f, 3f), body.WorldCenterOfMass);
        // The first point is the centre itself, where the spin adds nothing. In the first data row
        // w = (0, 3, 0), and the second point has r = (1, -2.5, -4), giving w × r = (-12, 0, -3).
        foreach (Vector3 p in new[] { new Vector3(1f, 2.5f, 3f), new Vector3(2f, 0f, -1f), new Vector3(-3f, 4f, 5f) })
            Near(v + Vector3.Cross(w, p - new Vector3(1f, 2.5f, 3f)), body.GetPointVelocity(p), 1e-5f);
    }

    [Fact]
    public void An_impulse_at_a_point_changes_the_velocities_at_once_and_a_force_acts_over_the_step()
    {
        Rigidbody body = BoxBody("body", Vector3.Zero, new Vector3(2f), mass: 2f);
        body.UseGravity = false;
        body.AngularDrag = 0f;
        Vector3 j = new(0f, 0f, 4f), at = new(1f, 0f, 0f);
        body.AddForceAtPosition(j, at, ForceMode.Impulse);
        Near(j / 2f, body.Velocity);
        // I = m / 12 (4 + 4) = 4/3 about every axis: ω = I⁻¹ (r × j) = (0, -4, 0) × 3/4
        Near(new Vector3(0f, -3f, 0f), body.AngularVelocity);

        // Clears the effect of the impulse so that the readings below start from zero. No step has
        // run yet, so the pose is still the starting one.
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.AddForce(new Vector3(10f, 0f, 0f));
        Assert.Equal(Vector3.Zero, body.Velocity); // a continuous force waits for the step
        PhysicsSimulation.Simulate(0.1f);
        // 10 / 2 × 0.1 = 0.5. The force acts through the centre of mass and so causes no spin.
        Near(new Vector3(0.5f, 0f, 0f), body.Velocity);
        PhysicsSimulation.Simulate(0.1f);
        Near(new Vector3(0.5f, 0f, 0f), body.Velocity); // and is cleared by it
        body.AddTorque(new Vector3(0f, 4f / 3f, 0f), ForceMode.Impulse);
        // The angular impulse 4/3 divided by the moment 4/3 gives 1, again without a step.
        Near(new Vector3(0f, 1f, 0f), body.AngularVelocity);
    }

    [Fact]
    public void Gravity_and_drag_shape_a_fall_and_a_kinematic_body_ignores_both_and_every_force()
    {
        Rigidbody falling = SphereBody("falling", new Vector3(0f, 100f, 0f), 0.5f);
        falling.Drag = 1f;
        Rigidbody kinematic = SphereBody("kinematic", new Vector3(10f, 100f, 0f), 0.5f);
        kinematic.IsKinematic = true;
        kinematic.AddForce(Vector3.UnitX * 100f, ForceMode.Impulse);
        kinematic.AddForce(Vector3.UnitX * 100f);
        PhysicsSimulation.Simulate(0.5f);
        // Gravity is added first, then the speed is divided by 1 + drag × dt = 1.5, giving -3.27.
        // Multiplying by 1 - drag × dt would give about -2.45 instead.
        Near(new Vector3(0f, -9.81f * 0.5f / 1.5f, 0f), falling.Velocity, 1e-4f);
        // The position moves with the velocity already updated in this step: 100 - 3.27 × 0.5 =
        // 98.365.
        Near(new Vector3(0f, 100f - 9.81f * 0.25f / 1.5f, 0f), falling.Position, 1e-3f);
        Assert.Equal(Vector3.Zero, kinematic.Velocity);
        Assert.Equal(new Vector3(10f, 100f, 0f), kinematic.Position);
    }

    [Fact]
    public void A_kinematic_body_driven_by_its_velocities_reaches_the_target_pose_of_each_step()
    {
        Rigidbody body = BoxBody("carrier", new Vector3(1f, 0f, 0f), Vector3.One);
        body.IsKinematic = true;
        var random = new Random(11);
        float dt = 1f / 128f;
        for (int i = 0; i < 50; i++)
        {
            // Targets start from the pose actually reached, so the error of one step is not
            // carried into the next. Each axis moves by at most 0.1.
            Vector3 targetPosition = body.Position + new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 0.2f;
            Quaternion targetRotation = Quat.AngleAxis(random.NextSingle() * 10f, new Vector3(random.NextSingle(), 1f, random.NextSingle())) * body.Rotation;
            // As a mover drives a carrier: the velocity that covers the gap in one step.
            body.Velocity = (targetPosition - body.Position) / dt;
            // The rotation that, applied in world space after the current one, gives the target.
            // For unit quaternions the conjugate is the inverse.
            Quaternion delta = targetRotation * Quaternion.Conjugate(body.Rotation);
            // W is the cosine of half the angle. Rounding can push it just past 1, where Acos
            // would return NaN, hence the clamp.
            float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
            Vector3 axis = VectorMath.Normalized(new Vector3(delta.X, delta.Y, delta.Z));
            body.AngularVelocity = axis * (angle / dt);
            PhysicsSimulation.Simulate(dt);
            Near(targetPosition, body.Position, 1e-4f);
            Assert.True(Quat.Angle(targetRotation, body.Rotation) < 0.01f, $"step {i}: {Quat.Angle(targetRotation, body.Rotation)} degrees off");
        }
    }

    [Fact]
    public void Frozen_axes_hold_under_gravity_impulses_and_torques()
    {
        Rigidbody body = BoxBody("body", new Vector3(0f, 5f, 0f), new Vector3(1f, 2f, 3f));
        body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        Quaternion start = body.Rotation;
        for (int i = 0; i < 20; i++)
        {
            // The lever (0.5, 1, 0.2) crossed with the impulse gives (-2.6, 1.2, 0.5), so the push
            // tries to turn the body about all three axes and to lift it as well.
            body.AddForceAtPosition(new Vector3(1f, 3f, -2f), body.Position + new Vector3(0.5f, 1f, 0.2f), ForceMode.Impulse);
            body.AddTorque(new Vector3(2f, 1f, 2f));
            PhysicsSimulation.Simulate(Step);
        }
        // Frozen components are compared exactly: they must not drift at all, even with gravity on
        // and 20 pushes.
        Assert.Equal(5f, body.Position.Y);
        Assert.NotEqual(0f, body.Position.X);
        Assert.Equal(0f, body.Velocity.Y);
        Assert.Equal(0f, body.AngularVelocity.X);
        Assert.Equal(0f, body.AngularVelocity.Z);
        // The free axes must still respond, otherwise a body that ignored everything would pass.
        Assert.NotEqual(0f, body.AngularVelocity.Y);
        // Only turns about y: the local up stays up.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, body.Rotation * Quaternion.Conjugate(start)), 1e-4f);

        // Applied while the body is still moving from the loop, so freezing must also stop
        // existing motion from changing the pose, not just new impulses.
        body.Constraints = RigidbodyConstraints.FreezeAll;
        Vector3 held = body.Position;
        Quaternion heldRotation = body.Rotation;
        body.AddForce(Vector3.One * 50f, ForceMode.Impulse);
        PhysicsSimulation.Simulate(Step);
        Assert.Equal(held, body.Position);
        Assert.Equal(heldRotation, body.Rotation);
    }

    [Fact]
    public void Bad_settings_and_steps_are_refused_with_clear_errors()
    {
        Rigidbody body = SphereBody("body", Vector3.Zero, 0.5f);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Drag = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.InertiaTensor = new Vector3(-1f, 1f, 1f));
        // Assert.Throws matches the exact type, so non-finite vectors must raise ArgumentException
        // itself, while the bad numbers above and the bad steps below raise the derived
        // ArgumentOutOfRangeException.
        Assert.Throws<ArgumentException>(() => body.Velocity = new Vector3(float.PositiveInfinity, 0f, 0f));
        Assert.Throws<ArgumentException>(() => body.AddForce(new Vector3(float.NaN, 0f, 0f)));
        Assert.Throws<ArgumentOutOfRangeException>(() => PhysicsSimulation.Simulate(-0.01f));
        Assert.Throws<ArgumentOutOfRangeException>(() => PhysicsSimulation.Simulate(float.NaN));
        // The refused values must leave no trace: the mass is still the 1 it had before.
        Assert.Equal(1f, body.Mass);
    }

    [Fact]
    public void Interpolation_and_detection_modes_are_kept_as_set()
    {
        Rigidbody body = SphereBody("body", Vector3.Zero, 0.5f);
        // Only storage is checked here: no step runs, so nothing is shown about how these modes
        // affect motion.
        body.Interpolation = RigidbodyInterpolation.Interpolate;
        body.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        Assert.Equal(RigidbodyInterpolation.Interpolate, body.Interpolation);
        Assert.Equal(CollisionDetectionMode.ContinuousDynamic, body.CollisionDetectionMode);
    }
}
