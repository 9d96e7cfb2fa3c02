/*
 * Follows a ball through triggers, walls and floors and checks which listeners hear of it, in what
 * order and with what effect on its motion. Course.Box places the colliders, Detector hangs a
 * BallDetector on one and writes its callbacks as text into the shared events list, and Roller or
 * Course.Ball supplies the ball. The ball is advanced by Simulate, directly or through Run, while
 * host.Step follows the destruction of an object or component. Comparing the whole list checks
 * both the order and the number of calls.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>What a rolling ball tells the course: triggers, hits, first contacts, live and predicted.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class TriggerAndDetectorTests : IDisposable
{
    /// <summary>
    /// At speed 2 a ball covers 1/64 of a unit in one such step, so Roller's default takes it from
    /// -1 to 1 in a second if nothing is in the way.
    /// </summary>
    private const float Dt = 1f / 128f;
    private readonly HeadlessHost host = new();
    private readonly List<string> events = [];

    public TriggerAndDetectorTests() => Course.Managers();

    public void Dispose() => host.Dispose();

    /// <summary>A free ball (no gravity, no damping) moving along +x from x = -1.</summary>
    private static BallCustomPhysics Roller(float speed = 2f)
    {
        BallCustomPhysics ball = Course.Ball(new Vector3(-1f, 0f, 0f), 0.1f, gravity: 0f);
        ball.linearDamping = 1f;
        ball.LinearVelocity = new Vector3(speed, 0f, 0f);
        return ball;
    }

    /// <summary>
    /// The cache is switched on because tests read BallsInside. Live and predicted callbacks write
    /// different words, so a call of the wrong kind shows up in the comparison.
    /// </summary>
    private BallDetector Detector(Collider collider, string name)
    {
        BallDetector detector = collider.SceneObject.AddComponent<BallDetector>();
        detector.ballsCacheEnabled = true;
        detector.beginTriggerOverlap += _ => events.Add("begin " + name);
        detector.endTriggerOverlap += _ => events.Add("end " + name);
        detector.beginPredictedTriggerOverlap += _ => events.Add("predicted begin " + name);
        detector.endPredictedTriggerOverlap += _ => events.Add("predicted end " + name);
        detector.ballHit += (ref Contact _, BallCustomPhysics _) => events.Add("hit " + name);
        detector.ballPredictedHit += (ref Contact _, BallCustomPhysics _) => events.Add("predicted hit " + name);
        return detector;
    }

    /// <summary>
    /// The step count is cut to a whole number: 0.1 s is 12.8 steps and runs 12.
    /// </summary>
    private static void Run(BallCustomPhysics ball, float seconds)
    {
        for (int i = 0; i < (int)(seconds * 128f); i++) ball.Simulate(Dt);
    }

    /// <summary>
    /// The zone spans -0.25 to 0.25, so a ball of radius 0.1 overlaps it while its centre is
    /// between about -0.35 and 0.35. The body's listeners are called before the detector's, both on
    /// entry and on exit.
    /// </summary>
    [Fact]
    public void Passing_through_a_trigger_begins_and_ends_once_at_body_and_detector()
    {
        BoxCollider zone = Course.Box("zone", Vector3.Zero, new Vector3(0.5f, 1f, 1f), trigger: true);
        BallDetector detector = Detector(zone, "zone");
        BallCustomPhysics ball = Roller();
        ball.beginTriggerOverlap += c => events.Add("body begin " + c.SceneObject.Name);
        ball.endTriggerOverlap += c => events.Add("body end " + c.SceneObject.Name);
        var inside = new List<int>();
        for (int i = 0; i < 128; i++)
        {
            ball.Simulate(Dt);
            // Sampled after each step because the list is empty again by the end of the pass.
            inside.Add(detector.BallsInside.Count);
        }
        Assert.Equal(["body begin zone", "begin zone", "body end zone", "end zone"], events);
        Assert.Contains(1, inside);
        Assert.Empty(detector.BallsInside);
        Assert.Equal(0, ball.OverlappedTriggers.Length);
    }

    /// <summary>
    /// The zone reaches from -1.25 to 1.25, so the ball starts inside it, and one second at speed
    /// 0.1 keeps it there.
    /// </summary>
    [Fact]
    public void A_teleport_out_of_a_trigger_ends_nothing_and_a_trigger_at_the_destination_begins()
    {
        BoxCollider zone = Course.Box("zone", Vector3.Zero, new Vector3(2.5f, 1f, 1f), trigger: true);
        BoxCollider far = Course.Box("far", new Vector3(10f, 0f, 0f), new Vector3(1f, 1f, 1f), trigger: true);
        BallDetector detector = Detector(zone, "zone");
        Detector(far, "far");
        BallCustomPhysics ball = Roller(0.1f);
        Run(ball, 1f);
        Assert.Equal(["begin zone"], events);
        // Teleport gives no end event for the zone left behind, and it writes the transform at
        // once, before a further step.
        ball.Teleport(new Vector3(10f, 0f, 0f));
        Assert.Equal(new Vector3(10f, 0f, 0f), ball.Transform.Position);
        Run(ball, 0.1f);
        Assert.Equal(["begin zone", "begin far"], events);
        // The detector still lists the ball: only an end event takes it out.
        Assert.Single(detector.BallsInside);
    }

    [Fact]
    public void A_trigger_destroyed_while_the_ball_is_inside_ends_without_its_detector()
    {
        BoxCollider zone = Course.Box("zone", Vector3.Zero, new Vector3(2.5f, 1f, 1f), trigger: true);
        Detector(zone, "zone");
        BallCustomPhysics ball = Roller(0.1f);
        Run(ball, 1f);
        EngineObject.Destroy(zone.SceneObject);
        // A frame of zero length follows the destruction without moving time on. The next steps
        // then drop the overlap with no end event, because the detector that would report it went
        // with its object.
        host.Step(0d);
        Run(ball, 0.1f);
        Assert.Equal(["begin zone"], events);
        Assert.Equal(0, ball.OverlappedTriggers.Length);
    }

    [Fact]
    public void An_ignored_collider_gives_no_contact_overlap_or_affector()
    {
        BoxCollider wall = Course.Box("wall", new Vector3(0.5f, 0f, 0f), new Vector3(0.2f, 1f, 1f));
        // A damping multiplier of 0 would stop the ball if the affector were collected, so a speed
        // of exactly 2 at the end shows that it was not.
        wall.SceneObject.AddComponent<EnvironmentAffector>().linearDampingMult = 0f;
        BoxCollider zone = Course.Box("zone", Vector3.Zero, new Vector3(0.5f, 1f, 1f), trigger: true);
        Detector(wall, "wall");
        Detector(zone, "zone");
        BallCustomPhysics ball = Roller();
        ball.state.AddIgnoredCollider(wall);
        ball.state.AddIgnoredCollider(zone);
        Run(ball, 1f);
        Assert.Empty(events);
        Assert.Equal(new Vector3(2f, 0f, 0f), ball.LinearVelocity);
        Assert.True(ball.Location.X > 0.9f);
    }

    [Fact]
    public void A_layer_that_ignores_the_ball_passes_it_but_still_gives_its_affector_and_first_contact()
    {
        BoxCollider wall = Course.Box("wall", new Vector3(0.5f, 0f, 0f), new Vector3(0.2f, 1f, 1f));
        wall.SceneObject.Layer = 11;
        wall.SceneObject.AddComponent<EnvironmentAffector>().linearDampingMult = 0.5f;
        BallDetector detector = Detector(wall, "wall");
        detector.ballInitialContact += (ref InitialContact c, BallCustomPhysics _) => events.Add("first contact wall");
        // Ignoring the layer pair keeps the wall from stopping the ball but not from being
        // noticed. The wall's far face is at 0.6, so a centre beyond 0.7 is clear of it.
        Physics.IgnoreLayerCollision(0, 11);
        BallCustomPhysics ball = Roller();
        Run(ball, 1f);
        Assert.True(ball.Location.X > 0.7f, "the ball passed");
        Assert.Contains("first contact wall", events);
        Assert.DoesNotContain("hit wall", events);
        Assert.True(ball.LinearVelocity.X < 2f, "the affector slowed it");
    }

    [Fact]
    public void A_listener_that_ignores_the_hit_keeps_the_velocity_and_the_ball_still_hears_it_after()
    {
        BoxCollider wall = Course.Box("wall", new Vector3(0.5f, 0f, 0f), new Vector3(0.2f, 1f, 1f));
        BallDetector detector = Detector(wall, "wall");
        // The contact travels by reference, so Ignore called here is visible to the ball's own
        // listener, which runs after the detector's. The entry "hit wall" still appears because
        // Detector subscribed its listener before this one.
        detector.ballHit += (ref Contact c, BallCustomPhysics _) => c.Ignore();
        BallCustomPhysics ball = Roller();
        ball.ballHit += (ref Contact c, BallCustomPhysics _) => events.Add(c.isIgnored ? "ball heard ignored" : "ball heard");
        while (events.Count == 0) ball.Simulate(Dt);
        // The sweep still ends the move at the wall; only the answer to the hit is skipped.
        Assert.Equal(new Vector3(2f, 0f, 0f), ball.LinearVelocity);
        // The wall's near face is at 0.4, and the radius of 0.1 puts the centre at 0.3.
        Assert.Equal(0.3f, ball.Location.X, 3);
        Assert.Equal(["hit wall", "ball heard ignored"], events);
    }

    /// <summary>
    /// The ball meets the wall at x = 0.6 in about the 103rd of 128 steps and returns at 0.3 · 2 =
    /// 0.6. That takes it back to roughly 0.48, short of the zone's reach at 0.35, so the zone has
    /// a single begin and end.
    /// </summary>
    [Fact]
    public void A_predicting_ball_reaches_only_the_predicted_twins_and_leaves_the_cache_alone()
    {
        BoxCollider zone = Course.Box("zone", Vector3.Zero, new Vector3(0.5f, 1f, 1f), trigger: true);
        BoxCollider wall = Course.Box("wall", new Vector3(0.8f, 0f, 0f), new Vector3(0.2f, 1f, 1f));
        BallDetector detector = Detector(zone, "zone");
        Detector(wall, "wall");
        BallCustomPhysics ball = Roller();
        // This live listener must stay silent while predicting, so its text is missing from the
        // expected list.
        ball.beginTriggerOverlap += _ => events.Add("body begin");
        ball.BeginPredictionMode(null);
        for (int i = 0; i < 128; i++)
        {
            ball.Simulate(Dt);
            Assert.Empty(detector.BallsInside);
        }
        ball.EndPredictionMode(null);
        Assert.Equal(["predicted begin zone", "predicted end zone", "predicted hit wall"], events);
    }

    /// <summary>
    /// Unhindered, the step would carry the ball from -1 to 0.56, into the zone that starts at 0.4.
    /// The wall's face at -0.1 stops it at -0.2, and a trigger past that point must not be
    /// reported.
    /// </summary>
    [Fact]
    public void A_trigger_beyond_the_first_wall_along_the_move_is_not_met()
    {
        Course.Box("wall", new Vector3(0f, 0f, 0f), new Vector3(0.2f, 1f, 1f));
        BoxCollider zone = Course.Box("zone", new Vector3(0.5f, 0f, 0f), new Vector3(0.2f, 1f, 1f), trigger: true);
        Detector(zone, "zone");
        BallCustomPhysics ball = Roller(200f);   // 1.56 units in one step: the cast reaches both
        ball.Simulate(Dt);
        Assert.Empty(events);
        Assert.Equal(-0.2f, ball.Location.X, 3);
    }

    [Fact]
    public void A_collider_overlapped_where_the_sweep_begins_is_no_sweep_contact_but_is_pushed_out_of()
    {
        BoxCollider block = Course.Box("block", new Vector3(0f, -0.5f, 0f), new Vector3(2f, 1f, 2f));
        Detector(block, "block");
        // The block's top is at 0, so the ball begins 0.05 deep in it, and 0.05 / 32 = 0.0016
        // remains after the five passes. The sweep reports no hit from inside, so the ball keeps
        // its full sideways move of 1/128.
        BallCustomPhysics ball = Course.Ball(new Vector3(0f, 0.05f, 0f), 0.1f, gravity: 0f);
        ball.depenetration = 0.5f;   // five passes leave 1/32 of the overlap: the sweep starts inside
        ball.LinearVelocity = new Vector3(1f, 0f, 0f);
        ball.Simulate(Dt);
        Assert.DoesNotContain("hit block", events);
        Assert.Equal(0.1f - 0.05f / 32f, ball.Location.Y, 5);
        Assert.Equal(Dt, ball.Location.X, 5);
    }

    /// <summary>
    /// The ball has already rolled for 32 steps when the detector appears, so a body that
    /// remembered the floor as having none would miss the new one.
    /// </summary>
    [Fact]
    public void A_detector_added_to_or_taken_from_the_floor_under_a_rolling_ball_is_heard_from_its_next_step()
    {
        BoxCollider floor = Course.Box("floor", new Vector3(0f, -0.6f, 0f), new Vector3(10f, 1f, 10f));
        BallCustomPhysics ball = Course.Ball(new Vector3(-1f, 0f, 0f));
        ball.LinearVelocity = new Vector3(1f, 0f, 0f);
        Run(ball, 0.25f);

        // Every step meets the floor it rolls on, so each step after the change tells.
        BallDetector detector = floor.SceneObject.AddComponent<BallDetector>();
        detector.ballInitialContact += (ref InitialContact _, BallCustomPhysics _) => events.Add("touch");
        ball.Simulate(Dt);
        Assert.NotEmpty(events);
        Run(ball, 0.25f);
        Assert.True(events.Count >= 32, $"{events.Count} touches in 33 steps");

        EngineObject.Destroy(detector);
        host.Step();
        // Counted after the frame, because that frame can simulate the ball too and its touches
        // must not enter the comparison.
        int heard = events.Count;
        Run(ball, 0.25f);
        Assert.Equal(heard, events.Count);
    }
}
