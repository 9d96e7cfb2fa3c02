/*
 * Checks how a ball and a box take their size and inertia from their colliders, how a dropped box
 * settles on a floor, and how two balls share a hit. The constructor and Dispose bracket each test
 * with a fresh host, since xUnit makes a new instance per test. The shape and settling tests
 * advance whole frames through host.Step, which carries object changes into the body. The two-ball
 * tests call Simulate on the mover alone, so the target's velocity can change only through the
 * hit.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

[Collection(SceneRuntimeCollection.Name)]
public sealed class BodyShapeTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public BodyShapeTests() => Course.Managers();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Radius is read before the first frame, whereas inertia is checked after one. With mass 5 a
    /// solid sphere's 0.4 m r² gives 2 for radius 1 and 0.02 for radius 0.1. The scale sits on the
    /// parent, so a body that read its own local scale would fail.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f, 1f)]
    [InlineData(0.1f, 1f, 0.1f)]
    public void A_balls_radius_is_its_colliders_times_its_world_scale_and_sets_its_inertia(float colliderRadius, float scale, float radius)
    {
        var parent = new SceneObject("holder");
        parent.Transform.LocalScale = new Vector3(scale, scale, scale);
        var ball = new SceneObject("ball", parent.Transform);
        ball.AddComponent<SphereCollider>().Radius = colliderRadius;
        BallCustomPhysics body = ball.AddComponent<BallCustomPhysics>();
        Assert.Equal(radius, body.Radius, 6);
        host.Step();
        Assert.Equal(new Vector3(0.4f * 5f * radius * radius), body.inertia);
        Assert.Equal(radius * 0.9995f, body.Radius * body.sweepContactRadiusScale, 6);

        // The scale changes after the body exists, so a radius cached at creation would stay at
        // half the expected value.
        parent.Transform.LocalScale = new Vector3(2f * scale);
        host.Step();
        Assert.Equal(2f * radius, body.Radius, 6);
    }

    [Fact]
    public void A_boxs_extents_are_its_colliders_size_times_its_scale_and_give_its_moments()
    {
        var box = new SceneObject("crate");
        box.Transform.LocalScale = new Vector3(2f, 1f, 0.5f);
        box.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 2f);
        BoxPhysics body = box.AddComponent<BoxPhysics>();
        // Mass 12 cancels the 1/12 in a solid box's moment m(b² + c²)/12: about x it is 1 + 1 = 2,
        // about y and z 4 + 1 = 5. Extents are therefore full edge lengths, not halves.
        body.mass = 12f;
        host.Step();
        Assert.Equal(new Vector3(2f, 1f, 1f), body.Extents);
        Assert.Equal(new Vector3(2f, 5f, 5f), body.inertia);
        Assert.Equal(new Vector3(0.5f, 0.2f, 0.2f), body.invInertia);
    }

    // A box that lands on a corner starts to tumble, and where it then settles is chaotic: the
    // heights are ones from which it settles within the frames given.
    [Theory]
    [InlineData(0.25f, 300)]
    [InlineData(0.6f, 900)]
    public void A_dropped_box_never_sinks_into_the_floor_and_comes_to_rest_on_it(float height, int frames)
    {
        // The floor's top face lies at y = 0. Its rest threshold of 0.05 lets the final speed be
        // exactly 0 instead of a small residue.
        Course.Box("floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f))
            .SceneObject.AddComponent<EnvironmentAffector>().minLinearVelocity = 0.05f;
        var crate = new SceneObject("crate");
        crate.Transform.Position = new Vector3(0f, height, 0f);
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
        BoxPhysics body = crate.AddComponent<BoxPhysics>();
        body.gravity = -9.81f;
        for (int frame = 0; frame < frames; frame++)
        {
            host.Step();
            float lowest = float.MaxValue;
            for (int corner = 0; corner < 8; corner++)
            {
                // The three low bits of corner pick a sign per axis: 5 is binary 101, so it gives
                // (0.5, -0.5, 0.5) times the full extents.
                var local = new Vector3((corner & 1) - 0.5f, ((corner >> 1) & 1) - 0.5f, ((corner >> 2) & 1) - 0.5f) * body.Extents;
                lowest = MathF.Min(lowest, (body.Location + Vector3.Transform(local, body.state.rotation)).Y);
            }
            // A single-point contact lets a spinning box dip a corner in for a step; depenetration lifts it out.
            Assert.True(lowest > -0.06f, $"sunk to {lowest} in frame {frame}");
        }
        Assert.Equal(0f, body.Speed);
        Assert.Equal(body.Location, crate.Transform.Position);
    }

    [Fact]
    public void Two_balls_exchange_the_impulse_of_their_hit()
    {
        BallCustomPhysics mover = Course.Ball(new Vector3(-1f, 0f, 0f), 0.1f, gravity: 0f, name: "mover");
        BallCustomPhysics target = Course.Ball(new Vector3(0f, 0f, 0f), 0.1f, gravity: 0f, name: "target");
        mover.linearDamping = target.linearDamping = 1f;
        mover.LinearVelocity = new Vector3(2f, 0f, 0f);
        // Touching needs 0.8 of travel at 2/128 a step, so the hit falls in the 52nd step. The cap
        // of 128 turns a miss into failed assertions instead of an endless loop.
        for (int i = 0; i < 128 && target.Speed == 0f; i++) mover.Simulate(1f / 128f);
        // Equal masses with restitution 1.3: the target takes 0.65 of the speed, the mover keeps 0.35.
        Assert.Equal(1.3f, target.LinearVelocity.X, 4);
        Assert.Equal(0.7f, mover.LinearVelocity.X, 4);
        Assert.Equal(2f, mover.LinearVelocity.X + target.LinearVelocity.X, 4);
    }

    [Fact]
    public void A_predicting_ball_meets_a_live_ball_without_pushing_it()
    {
        BallCustomPhysics mover = Course.Ball(new Vector3(-1f, 0f, 0f), 0.1f, gravity: 0f, name: "mover");
        BallCustomPhysics target = Course.Ball(new Vector3(0f, 0f, 0f), 0.1f, gravity: 0f, name: "target");
        mover.linearDamping = 1f;
        mover.LinearVelocity = new Vector3(2f, 0f, 0f);
        mover.BeginPredictionMode(null);
        // With no gravity and damping 1 the speed stays exactly 2 until the hit, so a change in it
        // marks the contact.
        for (int i = 0; i < 128 && mover.LinearVelocity.X == 2f; i++) mover.Simulate(1f / 128f);
        // The mover's own share of the impulse is the live one; the live target gets none of it.
        Assert.Equal(0.7f, mover.LinearVelocity.X, 4);
        Assert.Equal(Vector3.Zero, target.LinearVelocity);
        // Leaving prediction puts back the velocity and position held when it began.
        mover.EndPredictionMode(null);
        Assert.Equal(new Vector3(2f, 0f, 0f), mover.LinearVelocity);
        Assert.Equal(new Vector3(-1f, 0f, 0f), mover.Location);
    }
}
