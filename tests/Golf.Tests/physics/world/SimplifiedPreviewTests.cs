/*
 * Runs the flat and the jump preview of BallPredictionManager against fixtures of at most one
 * obstacle. The constructor builds a fresh ball and one settings object; a test places its
 * obstacle, sets an impulse, runs a preview and reads the outcome back from the same settings
 * object, which is both input and output. Steps is therefore meaningful only after a preview has
 * run. Impulses are written as a velocity times the ball's mass, so the vectors in the tests are
 * launch speeds.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The flat and jump shot previews against small fixtures.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class SimplifiedPreviewTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host is already up when the first
    /// scene objects are made.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly BallCustomPhysics ball;
    private readonly BallPredictionManager.SimpleSimulationSettings settings;

    public SimplifiedPreviewTests()
    {
        new SceneObject("managers").AddComponent<CollisionLayerManager>();
        ball = Course.Ball(new Vector3(0f, 1f, 0f), 0.1f);
        ball.linearDamping = 1f; // no damping, so speeds stay exact
        settings = new BallPredictionManager.SimpleSimulationSettings
        {
            ball = ball,
            startLocation = ball.Location,
            timeLimit = 1f,
        };
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The buffer can be longer than the recorded path; only its first count entries belong to this
    /// preview.
    /// </summary>
    private PredictionStep[] Steps => settings.steps!.array.Take(settings.steps.count).ToArray();

    /// <summary>
    /// The box is turned about its own centre after it is placed, with angles in degrees.
    /// </summary>
    private static void Wall(Vector3 centre, Vector3 size, Vector3 euler = default)
    {
        BoxCollider wall = Course.Box("wall", centre, size);
        wall.Transform.Rotation = Quat.Euler(euler.X, euler.Y, euler.Z);
    }

    [Fact]
    public void A_flat_shot_into_a_wall_at_right_angles_returns_30_percent_with_one_bounce_step_off_the_wall()
    {
        Wall(new Vector3(1f, 1f, 0f), new Vector3(0.2f, 2f, 2f)); // face at x = 0.9
        // A launch speed of 2 comes back as 2 × 0.3 = 0.6 with its sign turned, the -0.6 checked
        // below.
        settings.impulse = new Vector3(2f, 0f, 0f) * ball.mass;
        BallPredictionManager.PredictHitSimplified(settings);

        // The bounce step sits 0.05 off the face at x = 0.85, closer than the ball's centre gets
        // (0.9 - 0.1 = 0.8). That is why the bound on all steps below is 0.86 and not 0.8.
        PredictionStep bounce = Assert.Single(Steps, s => s.bounce);
        Assert.Equal(0.9f - 0.05f, bounce.location.X, 1e-4f);
        Assert.Equal(-1f, bounce.bounceNormal.X, 1e-4f);
        Assert.Equal(new Vector3(-0.6f, 0f, 0f), settings.velocity, new Vec3Tolerance(1e-4f));
        Assert.All(Steps.Where(s => !s.bounce), s => Assert.Equal(Vector3.UnitY, s.bounceNormal));
        Assert.All(Steps, s => Assert.True(s.location.X < 0.9f - 0.1f + 0.06f, $"step at {s.location}"));
        // 128 steps in one second make a step 1/128 s; the bounce step is counted among them.
        Assert.Equal(128, Steps.Length); // the whole second, at the ball's step
        Assert.Equal(1f, Steps[^1].time, 1e-5f);
        // The last step is recorded at rest, although settings.velocity still holds the -0.6 after
        // the bounce.
        Assert.Equal(Vector3.Zero, Steps[^1].velocity);
    }

    [Fact]
    public void A_steep_face_is_reflected_in_the_horizontal_plane_only()
    {
        // A face leaning back 24 degrees from vertical: its normal's vertical part is about 0.4.
        Wall(new Vector3(1f, 1f, 0f), new Vector3(0.2f, 4f, 2f), new Vector3(0f, 0f, -24f));
        settings.impulse = new Vector3(2f, 0f, 0f) * ball.mass;
        BallPredictionManager.PredictHitSimplified(settings);

        PredictionStep bounce = Assert.Single(Steps, s => s.bounce);
        // The recorded normal keeps its vertical part, sin 24° or about 0.41, while the velocity's
        // Y must stay exactly 0: only the horizontal part takes part in the reflection.
        Assert.InRange(MathF.Abs(bounce.bounceNormal.Y), 0.3f, 0.5f);
        Assert.Equal(0f, settings.velocity.Y);
        Assert.True(settings.velocity.X < 0f);
    }

    [Fact]
    public void A_graze_records_no_bounce_but_goes_on_with_the_reflected_velocity()
    {
        Wall(new Vector3(0f, 1f, 0.3f), new Vector3(8f, 2f, 0.2f)); // face at z = 0.2
        // The ball closes the gap of 0.2 - 0.1 = 0.1 at 0.3 a second, so it touches after about a
        // third of a second, well inside the limit. The angle to the wall is only about 8.5
        // degrees, and the speed along it stays 2 with no bounce loss.
        settings.impulse = new Vector3(2f, 0f, 0.3f) * ball.mass;
        BallPredictionManager.PredictHitSimplified(settings);

        Assert.DoesNotContain(Steps, s => s.bounce);
        Assert.True(settings.velocity.Z < 0f, $"velocity {settings.velocity}");
        Assert.Equal(2f, settings.velocity.X, 1e-4f);
    }

    public enum Stopper
    {
        Killzone,
        Blocker,
    }

    [Theory]
    [InlineData(Stopper.Killzone, false)]
    [InlineData(Stopper.Blocker, false)]
    [InlineData(Stopper.Killzone, true)]
    [InlineData(Stopper.Blocker, true)]
    public void A_kill_zone_or_a_guideline_blocker_ends_either_preview_with_a_step_before_it(Stopper stopper, bool jump)
    {
        // Both stoppers are triggers, which a ball would otherwise pass through; only the
        // component or the layer set next tells the two cases apart.
        BoxCollider zone = Course.Box("zone", new Vector3(1f, 1f, 0f), new Vector3(0.2f, 2f, 2f), trigger: true);
        if (stopper == Stopper.Killzone) zone.SceneObject.AddComponent<Killzone>();
        else zone.SceneObject.Layer = 20;
        settings.impulse = new Vector3(2f, jump ? 0.5f : 0f, 0f) * ball.mass;
        if (jump) BallPredictionManager.PredictJumpSimplified(settings);
        else BallPredictionManager.PredictHitSimplified(settings);

        PredictionStep last = Steps[^1];
        Assert.False(last.bounce);
        Assert.True(last.location.X < 0.9f - 0.1f, $"last step at {last.location}");
        // One step covers 2/128, about 0.016, so the last centre must lie within one step, plus
        // 0.02 of slack, before the 0.8 where the ball would touch the zone.
        Assert.True(last.location.X > 0.9f - 0.1f - 2f / 128f - 0.02f, $"last step at {last.location}");
        Assert.True(Steps.Length < 128);
    }

    [Fact]
    public void A_jump_preview_ends_at_the_first_solid_contact()
    {
        PredictionRig.Floor();
        settings.impulse = new Vector3(1f, 1f, 0f) * ball.mass;
        BallPredictionManager.PredictJumpSimplified(settings);

        PredictionStep last = Steps[^1];
        Assert.True(last.bounce);
        Assert.Single(Steps, s => s.bounce);
        Assert.Equal(Vector3.UnitY, last.bounceNormal, new Vec3Tolerance(1e-4f));
        Assert.Equal(0.05f, last.location.Y, 1e-3f); // the contact point lifted off the floor
        // The step before the landing is still more than a radius above the floor, so the path
        // goes from free flight straight to the contact point.
        Assert.True(Steps[^2].location.Y > 0.1f);
        // Time left over shows that the contact ended the preview, not the time limit.
        Assert.True(settings.time < 1f);
        Assert.True(settings.traveledDistance > 0.5f);
    }

    [Fact]
    public void A_jump_from_the_ground_leaves_the_ground_and_ends_at_its_landing()
    {
        PredictionRig.Floor();
        // The ball touches the floor from the start, and that first contact must not count as the
        // landing. At 128 steps a second, 0.4 s of flight gives about 51 steps, hence the bound of
        // 40.
        settings.startLocation = new Vector3(0f, ball.Radius, 0f); // resting on the floor
        settings.impulse = new Vector3(1f, 2f, 0f) * ball.mass;
        BallPredictionManager.PredictJumpSimplified(settings);

        PredictionStep[] steps = Steps;
        Assert.Single(steps, s => s.bounce);
        Assert.True(steps[^1].bounce);
        Assert.True(steps.Length > 40, $"{steps.Length} steps"); // about 0.4 s of flight
        Assert.True(steps[^1].location.X > 0.3f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_no_time_neither_preview_records_a_step(bool jump)
    {
        // Even with no time the preview must leave a step buffer with count 0, because Steps reads
        // it.
        settings.timeLimit = 0f;
        settings.impulse = Vector3.UnitX;
        if (jump) BallPredictionManager.PredictJumpSimplified(settings);
        else BallPredictionManager.PredictHitSimplified(settings);
        Assert.Empty(Steps);
        Assert.Equal(0f, settings.traveledDistance);
    }

    [Fact]
    public void The_flat_preview_stops_past_its_distance_limit()
    {
        settings.impulse = new Vector3(2f, 0f, 0f) * ball.mass;
        settings.distanceLimit = 0.5f;
        BallPredictionManager.PredictHitSimplified(settings);
        // The limit may be overshot by one step at most: 2/128 is about 0.0156, so the distance
        // ends between 0.5 and 0.5157. The time limit alone would allow 2.
        Assert.True(settings.traveledDistance > 0.5f && settings.traveledDistance <= 0.5f + 2f / 128f + 1e-5f);
    }
}

/// <summary>Vectors equal within a distance.</summary>
internal sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Two vectors within the tolerance count as equal, so they must share a hash code; a constant
    /// is what guarantees that.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
