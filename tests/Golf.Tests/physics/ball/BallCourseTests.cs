/*
 * Steps a ball by hand at 128 steps a second against meshes and boxes, and checks where it goes
 * and how it comes to rest. Each test builds its own course on top of the managers from the
 * constructor, then calls Simulate on the body directly, so no frame of the host runs in between.
 * Contacts are observed through the ballHit event, which is raised inside Simulate. Surface feel
 * such as the rest threshold comes from an EnvironmentAffector on the ground or on the ball
 * itself.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>Balls stepped against real colliders: ramps, greens, walls, triggers and each other.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class BallCourseTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Runs after the host's initialiser, so the managers are in the scene before a test adds
    /// colliders or a ball.
    /// </summary>
    public BallCourseTests() => Course.Managers();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_ball_rolls_down_a_ramp_onto_the_green_bounces_off_a_wall_and_rests_on_the_green()
    {
        const float radius = 0.1f;
        const float wallFace = 2.55f;
        // The ramp falls 0.5 over 2.5 units and meets the green at x = 0; the wall's face stands at x = 2.55.
        Course.Ground("ramp", -3f, 0f, -1f, 1f, 12, (x, _) => MathF.Min(0.5f, -0.2f * x));
        MeshCollider green = Course.Ground("green", 0f, 6f, -2f, 2f, 24, (_, _) => 0f);
        EnvironmentAffector greenFeel = green.SceneObject.AddComponent<EnvironmentAffector>();
        // The rest threshold belongs to the green alone, so it is there that the ball is brought
        // to a stop.
        greenFeel.minLinearVelocity = 0.02f;
        Course.Box("wall", new Vector3(wallFace + 0.25f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 4f));
        // The ramp is 0.46 high at x = -2.3. On a slope of 0.2 a touching ball's centre is radius
        // * sqrt(1.04), about 1.0198 radii, above the surface, so 1.02 leaves it just clear.
        BallCustomPhysics ball = Course.Ball(new Vector3(-2.3f, 0.46f + radius * 1.02f, 0f), radius);

        // The energy of lifting the ball by the sliver between its radius and the swept radius, m
        // * g * height, with a tenth added as margin. Gravity is negative, hence the sign.
        float depenetrationGain = 1.1f * ball.mass * -ball.gravity * radius * (1f - ball.sweepContactRadiusScale);
        var log = new List<string>();
        float maxX = float.MinValue, minXAfterHit = float.MaxValue, energyAfterHit = float.NaN;
        bool hitWall = false;
        // The event reports the collider that was touched, so the name picks the wall out from the
        // ground.
        ball.ballHit += (ref Contact c, BallCustomPhysics _) => { if (c.collider.SceneObject.Name == "wall") hitWall = true; };
        // 128 * 30 steps are 30 seconds, enough for the ball to roll down, rebound and stop.
        for (int step = 0; step < 128 * 30; step++)
        {
            ball.Simulate(1f / 128f);
            Vector3 p = ball.Location;
            // The same height function as the ramp mesh, continued by the flat green.
            float ground = p.X < 0f ? MathF.Min(0.5f, -0.2f * p.X) : 0f;
            Assert.True(p.Y >= ground + radius - 1e-4f, $"below the surface at step {step}: {p}");
            Assert.True(p.X <= wallFace - radius + 1e-4f, $"through the wall at step {step}: {p}");
            maxX = MathF.Max(maxX, p.X);
            if (hitWall) minXAfterHit = MathF.Min(minXAfterHit, p.X);
            if (hitWall)
            {
                // Against the lowest energy so far, so no gain can build up over steps. Depenetration is
                // the one source of energy: it lifts the ball out of the sliver (radius − swept radius)
                // by which the shrunk sweep may let a sliding ball sink.
                float energy = Course.Energy(ball);
                // NaN means that no energy has been taken yet; the step that hits the wall sets
                // the first value.
                if (!float.IsNaN(energyAfterHit))
                    Assert.True(energy <= energyAfterHit + depenetrationGain, $"energy rose at step {step}: {energyAfterHit} -> {energy}");
                energyAfterHit = float.IsNaN(energyAfterHit) ? energy : MathF.Min(energyAfterHit, energy);
            }
            if (step % 64 == 0) log.Add($"{step}: {p} v {ball.LinearVelocity}");
        }
        Assert.True(hitWall, string.Join("\n", log));
        // The ball must really have reached the wall, to within 0.01, and then have come back by
        // more than 0.05.
        Assert.True(maxX > wallFace - radius - 0.01f);
        Assert.True(minXAfterHit < maxX - 0.05f, $"no rebound: {minXAfterHit}");
        Assert.Equal(Vector3.Zero, ball.LinearVelocity);
        Assert.InRange(ball.Location.X, 0f, wallFace - radius);
        Assert.Equal(radius, ball.Location.Y, 2);
    }

    [Fact]
    public void A_touching_ball_slower_than_the_rest_threshold_stays_where_its_step_began()
    {
        MeshCollider green = Course.Ground("green", -2f, 2f, -2f, 2f, 8, (_, _) => 0f);
        green.SceneObject.AddComponent<EnvironmentAffector>().minLinearVelocity = 0.3f;
        BallCustomPhysics ball = Course.Ball(new Vector3(0f, 0.1f, 0f), 0.1f);
        // 0.25 is below the threshold of 0.3, so the step is undone: the location is exactly the
        // old one and both velocities are zero.
        ball.LinearVelocity = new Vector3(0.25f, 0f, 0f);
        Vector3 start = ball.Location;
        ball.Simulate(1f / 128f);
        Assert.Equal(start, ball.Location);
        Assert.Equal(Vector3.Zero, ball.LinearVelocity);
        Assert.Equal(Vector3.Zero, ball.AngularVelocity);

        // 0.5 is above the threshold, so the same contact no longer holds the ball.
        ball.LinearVelocity = new Vector3(0.5f, 0f, 0f);
        ball.Simulate(1f / 128f);
        Assert.True(ball.Location.X > start.X);
    }

    [Fact]
    public void A_ball_in_free_flight_is_never_stopped_by_the_rest_rule()
    {
        BallCustomPhysics ball = Course.Ball(new Vector3(0f, 5f, 0f), 0.1f, gravity: 0f);
        // The threshold is a thousand times the ball's speed, so the missing contact is what keeps
        // it moving.
        ball.SceneObject.AddComponent<EnvironmentAffector>().minLinearVelocity = 10f;
        ball.LinearVelocity = new Vector3(0.01f, 0f, 0f);
        for (int i = 0; i < 10; i++) ball.Simulate(1f / 128f);
        Assert.True(ball.Location.X > 0f);
        Assert.NotEqual(Vector3.Zero, ball.LinearVelocity);
    }

    [Fact]
    public void A_ball_landing_from_a_drop_bounces_with_the_restitution_of_the_green()
    {
        Course.Ground("green", -2f, 2f, -2f, 2f, 8, (_, _) => 0f);
        BallCustomPhysics ball = Course.Ball(new Vector3(0f, 1f, 0f), 0.1f);
        ball.linearDamping = 1f;
        float approach = 0f;
        // Keeps the falling speed of the first contact, with 0 meaning none yet. The event comes
        // before the bounce is applied, while the loop below ends after that step, so the velocity
        // compared next is the rebound, 0.3 of the approach with its sign turned.
        ball.ballHit += (ref Contact c, BallCustomPhysics b) => approach = approach == 0f ? b.LinearVelocity.Y : approach;
        while (approach == 0f) ball.Simulate(1f / 128f);
        Assert.Equal(-0.3f * approach, ball.LinearVelocity.Y, 4);
        Assert.Equal(0.1f, ball.Location.Y, 3);
    }
}
