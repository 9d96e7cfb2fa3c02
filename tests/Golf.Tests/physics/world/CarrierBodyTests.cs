/*
 * Drives a CustomRigidPhysicsInteraction by direct calls and reads the outcome from the ball, the
 * engine Rigidbody or the linked animation. The constructor sets up the managers, Carrier builds
 * the body under test, and a test then hands it the velocity a mover would otherwise report. From
 * there an impulse can go three ways: into a custom ball, into the speed of the animation, or into
 * the engine body when no animation is linked. The prediction test needs its Begin and End calls
 * in pairs, because End gives back what Begin put aside. The last test turns to the radius of a
 * BallRigidbodyPhysics.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The engine-body side: a carrier's interaction component and the rigid-body state swap.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class CarrierBodyTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time
    /// Course.Managers() builds on it.
    /// </summary>
    private readonly HeadlessHost host = new();

    public CarrierBodyTests() => Course.Managers();

    public void Dispose() => host.Dispose();

    private static CustomRigidPhysicsInteraction Carrier(Vector3 position, bool kinematic = true, float mass = 150f)
    {
        // The object stays inactive until collider, mass and flags are set, so activation finds a
        // finished body; the radius test at the end shows a component that takes its values on
        // activation.
        SceneObject carrier = SceneObject.CreateInactive("carrier");
        carrier.Transform.Position = position;
        carrier.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
        Rigidbody body = carrier.AddComponent<Rigidbody>();
        body.IsKinematic = kinematic;
        body.UseGravity = false;
        body.Mass = mass;
        CustomRigidPhysicsInteraction interaction = carrier.AddComponent<CustomRigidPhysicsInteraction>();
        carrier.SetActive(true);
        return interaction;
    }

    /// <summary>
    /// Parked 20 units below the origin, away from the carrier, since the test uses its speed and
    /// not its shape.
    /// </summary>
    private static SyncedAnimation Animation() => ObstacleRig.Obstacle("anim", new Vector3(0f, -20f, 0f), ObstacleRig.Slide(0f, 1f, 1f));

    [Fact]
    public void A_ball_met_by_a_carrier_gets_the_normal_impulse_of_the_larger_restitution_and_nothing_when_separating()
    {
        CustomRigidPhysicsInteraction carrier = Carrier(Vector3.Zero);
        // A kinematic body's own velocity stays zero here, so the approach speed of 1 has to come
        // from this reported velocity.
        carrier.SetLastVelocity(new Vector3(1f, 0f, 0f));
        BallCustomPhysics ball = Course.Ball(new Vector3(1f, 0f, 0f), gravity: 0f);
        Collider ballCollider = ball.GetComponent<Collider>()!;
        Collider carrierCollider = carrier.GetComponent<Collider>()!;
        // The normal points from the ball toward the carrier; the carrier approaches at 1.
        var contact = new ContactPoint(new Vector3(0.5f, 0f, 0f), -Vector3.UnitX, 0f, carrierCollider, ballCollider);

        carrier.SolveContact(contact);

        // Through the centre line no turning: k = 1/150 + 1/m, e = max(1.5, 1.3), j = 1 × e / k.
        float k = 1f / 150f + 1f / ball.Mass;
        // The carrier's mass counts although it is kinematic. For a ball of mass 1 the speed would
        // be 1.5 / (1 + 1/150), about 1.49.
        Assert.Equal(1.5f, carrier.Restitution);
        Assert.Equal(1.5f / k / ball.Mass, ball.LinearVelocity.X, 1e-4f);
        Assert.Equal(Vector3.Zero, carrier.Rigidbody.Velocity); // kinematic: the engine body takes no impulse

        Vector3 after = ball.LinearVelocity;
        carrier.SolveContact(contact); // the ball now leaves faster than the carrier: separating
        Assert.Equal(after, ball.LinearVelocity);
    }

    [Fact]
    public void A_carrier_touching_a_collider_without_a_custom_body_does_nothing()
    {
        // Not kinematic on purpose: a kinematic body would show zero velocity even if an impulse
        // had been applied to it.
        CustomRigidPhysicsInteraction carrier = Carrier(Vector3.Zero, kinematic: false);
        carrier.SetLastVelocity(new Vector3(1f, 0f, 0f));
        BoxCollider wall = Course.Box("wall", new Vector3(1f, 0f, 0f), Vector3.One);
        carrier.SolveContact(new ContactPoint(new Vector3(0.5f, 0f, 0f), -Vector3.UnitX, 0f, carrier.GetComponent<Collider>()!, wall));
        Assert.Equal(Vector3.Zero, carrier.Rigidbody.Velocity);
    }

    [Fact]
    public void With_an_animation_a_push_along_the_motion_changes_its_speed_and_the_engine_body_gets_nothing()
    {
        host.Step();
        CustomRigidPhysicsInteraction carrier = Carrier(Vector3.Zero, kinematic: false, mass: 2f);
        SyncedAnimation animation = Animation();
        host.Step();
        carrier.animation = animation;
        // Gives the direction of the motion; its length does not enter the result, as the push
        // below adds 1 / 2 and not a multiple of 3.
        carrier.SetLastVelocity(new Vector3(3f, 0f, 0f));

        carrier.ApplyImpulseAtLocation(new Vector3(1f, 0f, 0f), new Vector3(0.5f, 0f, 0f));
        Assert.Equal(1.5f, animation.Speed, 1e-6f); // 1 + |along| / mass
        Assert.True(animation.ForceApplied);

        carrier.ApplyImpulseAtOffset(new Vector3(-4f, 0f, 0f), Vector3.Zero);
        // 1.5 - 4 / 2 = -0.5: the speed is not held at zero, so a strong enough push turns it
        // negative.
        Assert.Equal(-0.5f, animation.Speed, 1e-6f); // against the motion: back by 4 / 2

        carrier.ApplyImpulseAtOffset(new Vector3(0f, 0f, 5f), Vector3.Zero); // across the motion
        Assert.Equal(-0.5f, animation.Speed, 1e-6f);
        Assert.Equal(Vector3.Zero, carrier.Rigidbody.Velocity);

        // Without the link the same call reaches the engine body: 4 / 2 = 2 units a second along
        // x.
        carrier.animation = null;
        carrier.ApplyImpulseAtOffset(new Vector3(4f, 0f, 0f), Vector3.Zero);
        Assert.Equal(new Vector3(2f, 0f, 0f), carrier.Rigidbody.Velocity);
    }

    [Fact]
    public void Reported_velocities_are_the_movers_unless_the_carrier_has_no_mover()
    {
        CustomRigidPhysicsInteraction carrier = Carrier(new Vector3(1f, 0f, 0f), kinematic: false);
        carrier.SetLastVelocity(new Vector3(0f, 0f, 2f));
        carrier.SetLastAngularVelocity(new Vector3(0f, 1f, 0f));
        carrier.Rigidbody.Velocity = new Vector3(7f, 0f, 0f);

        // The point lies (1, 0, 0) from the carrier, so the turn adds Y × X = (0, 0, -1) and the
        // sum is (0, 0, 1); the engine's 7 is ignored.
        Assert.Equal(new Vector3(0f, 0f, 2f) + Vector3.Cross(Vector3.UnitY, Vector3.UnitX), carrier.GetVelocityAtLocation(new Vector3(2f, 0f, 0f)));
        carrier.hasObstacleMover = false;
        Assert.Equal(new Vector3(7f, 0f, 0f), carrier.GetVelocityAtLocation(new Vector3(2f, 0f, 0f)));
    }

    [Fact]
    public void A_prediction_run_keeps_the_live_velocities_and_gives_them_back_with_or_without_a_record()
    {
        CustomRigidPhysicsInteraction carrier = Carrier(Vector3.Zero, kinematic: false);
        Rigidbody body = carrier.Rigidbody;
        body.Velocity = new Vector3(1f, 2f, 3f);
        body.AngularVelocity = new Vector3(0f, 1f, 0f);

        var job = new BaseRigidbodyPhysics.RigidbodyState { linearVelocity = new Vector3(9f, 0f, 0f), angularVelocity = new Vector3(0f, 0f, 4f) };
        carrier.BeginPredictionMode(job);
        Assert.Equal(job.linearVelocity, body.Velocity);
        Assert.Equal(job.angularVelocity, body.AngularVelocity);
        body.Velocity = new Vector3(8f, 0f, 0f);
        var stored = new BaseRigidbodyPhysics.RigidbodyState();
        // Fills the caller's record in place with the slice's last velocities, then restores the
        // live ones; in the other order the record would hold the live values.
        carrier.EndPredictionMode(stored);
        Assert.Equal(new Vector3(8f, 0f, 0f), stored.linearVelocity);
        Assert.Equal(new Vector3(1f, 2f, 3f), body.Velocity);
        Assert.Equal(new Vector3(0f, 1f, 0f), body.AngularVelocity);

        // A null job still puts the live velocities aside, otherwise End would have nothing to
        // give back.
        carrier.BeginPredictionMode(null);
        body.Velocity = new Vector3(5f, 5f, 5f);
        carrier.EndPredictionMode(null); // the prediction's velocities are discarded
        Assert.Equal(new Vector3(1f, 2f, 3f), body.Velocity);
    }

    [Fact]
    public void An_axis_without_a_moment_has_no_inverse_inertia()
    {
        CustomRigidPhysicsInteraction carrier = Carrier(Vector3.Zero, kinematic: false);
        carrier.Rigidbody.InertiaTensor = new Vector3(2f, 0f, 4f);
        host.Step();
        // 1/2 and 1/4 for the axes with a moment; the zero moment gives 0 instead of a division by
        // zero, so no torque can turn that axis.
        Assert.Equal(new Vector3(0.5f, 0f, 0.25f), carrier.InvInertia);
        Assert.Equal(new Vector3(0.5f, 0f, 0.25f), carrier.ScaleByInvInertia(Vector3.One));
    }

    [Fact]
    public void A_ball_shaped_engine_body_takes_its_radius_from_its_sphere_and_scale()
    {
        SceneObject ball = SceneObject.CreateInactive("rigid ball");
        ball.Transform.LocalScale = new Vector3(3f, 1f, 1f);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        ball.AddComponent<Rigidbody>();
        BallRigidbodyPhysics body = ball.AddComponent<BallRigidbodyPhysics>();
        // Before activation the radius still has its preset value; activation replaces it with 0.5
        // × 3 = 1.5, from the stretched x axis.
        Assert.Equal(10f, body.Radius);
        ball.SetActive(true);
        Assert.Equal(1.5f, body.Radius);
    }
}
