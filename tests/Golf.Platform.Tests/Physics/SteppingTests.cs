/*
 * Checks when physics steps happen and what they do to bodies, both through the host's fixed
 * updates and through direct calls to PhysicsSimulation.Simulate. xUnit builds the class anew for
 * each test, so each one runs on its own HeadlessHost. StepCount and AutoSimulation are static,
 * and the tests count on finding a zero count and auto simulation on at their start, though two of
 * them end with it off. FixedProbe records a body's position from inside the fixed callback, which
 * reveals the order of callback and step.
 */
using System.Numerics;
using Golf.Platform;
using static Golf.Platform.Tests.BodyFixtures;
using static Golf.Platform.Tests.Fixtures;

namespace Golf.Platform.Tests;

public sealed class SteppingTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Auto_simulation_steps_once_per_fixed_step_after_the_fixed_callbacks()
    {
        Rigidbody body = SphereBody("body", Vector3.Zero, 0.5f);
        body.UseGravity = false;
        body.Velocity = new Vector3(1f, 0f, 0f);
        var probe = body.SceneObject.AddComponent<FixedProbe>();
        probe.Body = body;
        host.Step(0.1); // five fixed steps of 0.02 s
        Assert.Equal(5, PhysicsSimulation.StepCount);
        // At 1 unit per second, five steps of 0.02 s move the body 0.1 in x.
        Near(new Vector3(0.1f, 0f, 0f), body.Position, 1e-5f);
        // Each fixed callback saw the pose of the steps before it, never its own step's.
        Assert.Equal([0f, 0.02f, 0.04f, 0.06f, 0.08f], probe.Seen.Select(x => MathF.Round(x, 4)));
    }

    [Fact]
    public void With_auto_simulation_off_only_manual_steps_move_bodies_by_exactly_their_length()
    {
        Rigidbody body = SphereBody("body", Vector3.Zero, 0.5f);
        body.UseGravity = false;
        body.Velocity = new Vector3(0f, 0f, 2f);
        // From here frames alone must leave the body alone: ten of them add neither movement nor a
        // step to the count.
        PhysicsSimulation.AutoSimulation = false;
        host.StepFrames(10);
        Assert.Equal(Vector3.Zero, body.Position);
        Assert.Equal(0, PhysicsSimulation.StepCount);
        PhysicsSimulation.Simulate(1f / 128f);
        PhysicsSimulation.Simulate(1f / 128f);
        PhysicsSimulation.Simulate(0f); // nothing
        Assert.Equal(2, PhysicsSimulation.StepCount);
        // Two steps of 1/128 s at speed 2 give 4/128. A power of two is exact in a float, so the
        // steps add no rounding of their own.
        Near(new Vector3(0f, 0f, 4f / 128f), body.Position, 1e-6f);
        PhysicsSimulation.AutoSimulation = true;
        host.Step(0.02);
        Assert.Equal(3, PhysicsSimulation.StepCount);
    }

    [Fact]
    public void Bodies_on_inactive_objects_stand_still_and_a_destroyed_body_leaves_the_simulation()
    {
        PhysicsSimulation.AutoSimulation = false;
        Rigidbody parked = SphereBody("parked", Vector3.Zero, 0.5f);
        parked.SceneObject.SetActive(false);
        Rigidbody gone = SphereBody("gone", new Vector3(5f, 0f, 0f), 0.5f);
        PhysicsSimulation.Simulate(0.1f);
        Assert.Equal(Vector3.Zero, parked.Position);
        EngineObject.Destroy(gone.SceneObject);
        // A frame passes between Destroy and the next Simulate. With auto simulation off it adds
        // no physics step of its own.
        host.Step();
        PhysicsSimulation.Simulate(0.1f);
        // The one step before the destruction sets the velocity to -0.981 and then moves by it for
        // 0.1 s, which gives -0.0981. Moving before updating the velocity would give 0, and a
        // second step would take the body lower.
        Near(new Vector3(5f, -9.81f * 0.01f, 0f), gone.Transform.Position, 1e-6f);
    }

    [Fact]
    public void A_contact_callback_may_push_bodies_but_not_step_the_simulation()
    {
        PhysicsSimulation.AutoSimulation = false;
        StaticBox("ground", new Vector3(0f, -1f, 0f), new Vector3(10f, 2f, 10f));
        // The ground's top is at y = 0 and the sphere's lowest point at 0.49 - 0.5 = -0.01, so
        // they overlap from the start and the first step reports a contact.
        Rigidbody body = SphereBody("body", new Vector3(0f, 0.49f, 0f), 0.5f);
        var recorder = body.SceneObject.AddComponent<CollisionRecorder>();
        Exception? refused = null;
        recorder.OnContact = c =>
        {
            try
            {
                PhysicsSimulation.Simulate(0.01f);
            }
            catch (InvalidOperationException e)
            {
                refused = e;
            }
            body.AddForce(new Vector3(0f, 1f, 0f), ForceMode.Impulse);
        };
        PhysicsSimulation.Simulate(0.02f);
        Assert.NotNull(refused);
        // The refused inner call must not be counted, and the outer step must still finish.
        Assert.Equal(1, PhysicsSimulation.StepCount);
        Assert.True(body.Velocity.Y > 0.9f);
        Assert.False(PhysicsSimulation.IsSimulating);
    }

    private sealed class FixedProbe : Behaviour
    {
        public Rigidbody? Body;
        public readonly List<float> Seen = new();

        protected override void FixedUpdate() => Seen.Add(Body!.Position.X);
    }
}
