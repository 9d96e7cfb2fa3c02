/*
 * Runs the same pile of tumbling bodies twice and requires identical results. RunPile builds the
 * whole scene in a host of its own, steps it by hand and returns plain values, so nothing from the
 * first run's scene is needed once its host is disposed.
 */
using System.Numerics;
using Golf.Platform;
using static Golf.Platform.Tests.BodyFixtures;

namespace Golf.Platform.Tests;

public sealed class DeterminismTests
{
    // A pile of boxes and balls tumbling onto a floor and each other.
    private static List<(Vector3, Quaternion, Vector3)> RunPile(int steps, out int contacts)
    {
        using var host = new HeadlessHost();
        PhysicsSimulation.AutoSimulation = false;
        StaticBox("floor", new Vector3(0f, -1f, 0f), new Vector3(20f, 2f, 20f));
        var bodies = new List<Rigidbody>();
        var recorders = new List<CollisionRecorder>();
        for (int i = 0; i < 12; i++)
        {
            // Three columns in x and two rows in z overlap from above, with 0.9 between successive
            // heights, so the bodies fall onto one another; the last starts at y = 10.9.
            var position = new Vector3((i % 3) * 0.7f - 0.7f, 1f + i * 0.9f, (i % 2) * 0.3f);
            Rigidbody body = i % 2 == 0 ? BoxBody($"box {i}", position, new Vector3(0.8f, 0.5f, 0.6f)) : SphereBody($"ball {i}", position, 0.35f);
            body.Rotation = Quat.AngleAxis(i * 17f, new Vector3(1f, 2f, 0.5f));
            body.AngularVelocity = new Vector3(0.1f * i, 0f, -0.05f * i);
            recorders.Add(body.SceneObject.AddComponent<CollisionRecorder>());
            bodies.Add(body);
        }
        Run(steps);
        contacts = recorders.Sum(r => r.Entries.Count);
        return bodies.Select(b => (b.Position, b.Rotation, b.Velocity)).ToList();
    }

    [Fact]
    public void The_same_start_gives_bit_identical_poses_velocities_and_callbacks_on_every_run()
    {
        var first = RunPile(150, out int firstContacts);
        var second = RunPile(150, out int secondContacts);
        // The comparison has no tolerance: a difference in the last bit of one component fails.
        Assert.Equal(first, second);
        Assert.Equal(firstContacts, secondContacts);
        // Without this, two runs in which nothing touched would agree and prove little.
        Assert.True(firstContacts > 0);
        // The pile has come down onto the floor and stays above it.
        Assert.All(first, state => Assert.True(state.Item1.Y > 0.15f && state.Item1.Y < 5f, $"{state.Item1}"));
    }
}
