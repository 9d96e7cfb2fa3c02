/*
 * Runs whole physics scenes and checks motion and collision callbacks together. A test builds its
 * objects with BodyFixtures or Drop, attaches recorders, sets velocities and then advances the
 * simulation by a known number of steps. Since start positions, speeds and step length are fixed,
 * the step of first touch, the resting height and the number of callbacks can be worked out
 * beforehand. The scenes range from landing, bouncing and friction to layers, kinematic bodies and
 * objects the game moves itself.
 */
using System.Numerics;
using Golf.Platform;
using static Golf.Platform.Tests.BodyFixtures;
using static Golf.Platform.Tests.Fixtures;

namespace Golf.Platform.Tests;

public sealed class ContactSimulationTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Bodies move only through the tests' own Simulate calls; a step taken elsewhere would upset
    /// the counts asserted below.
    /// </summary>
    public ContactSimulationTests() => PhysicsSimulation.AutoSimulation = false;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Two grounds times five shapes give ten cases.
    /// </summary>
    public static TheoryData<string, string> Falling
    {
        get
        {
            var data = new TheoryData<string, string>();
            foreach (string ground in new[] { "box", "mesh" })
                foreach (string shape in new[] { "sphere", "box", "box turned", "capsule", "hull" })
                    data.Add(ground, shape);
            return data;
        }
    }

    /// <summary>
    /// Builds the shape and returns its body with the height its centre should have once it lies on
    /// ground whose top is at y = 0. That height is half the vertical size: a box 0.6 high rests at
    /// 0.3.
    /// </summary>
    private static (Rigidbody Body, float RestHeight) Drop(string shape, Vector3 at)
    {
        var obj = new SceneObject(shape);
        obj.Transform.Position = at;
        float rest;
        switch (shape)
        {
            case "sphere":
                obj.AddComponent<SphereCollider>().Radius = 0.5f;
                rest = 0.5f;
                break;
            case "box":
                obj.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.6f, 0.8f);
                rest = 0.3f;
                break;
            case "box turned":
                // A turn about the vertical leaves the resting height alone but puts the edges
                // askew to the ground's axes.
                obj.Transform.Rotation = Quat.AngleAxis(40f, Vector3.UnitY);
                obj.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.6f, 0.8f);
                rest = 0.3f;
                break;
            case "capsule":
                var capsule = obj.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.25f;
                capsule.Height = 1.5f;
                // Lying along x, the capsule rests on its side, so the radius counts and not the
                // height of 1.5.
                capsule.Direction = CapsuleDirection.X;
                rest = 0.25f;
                break;
            // Takes "hull", and also any name not listed above, so a misspelt shape would run as a
            // hull.
            default:
                var mesh = obj.AddComponent<MeshCollider>();
                mesh.SharedMesh = Cube(0.5f);
                mesh.Convex = true;
                rest = 0.5f;
                break;
        }
        return (obj.AddComponent<Rigidbody>(), rest);
    }

    [Theory]
    [MemberData(nameof(Falling))]
    public void A_body_under_gravity_lands_on_static_ground_and_comes_to_rest_on_its_top(string ground, string shape)
    {
        // The box is centred at -1 and 2 high, which puts its top at y = 0, the level that Drop's
        // resting heights assume.
        if (ground == "box") StaticBox("ground", new Vector3(0f, -1f, 0f), new Vector3(10f, 2f, 10f));
        else
        {
            var mesh = new SceneObject("ground");
            mesh.Transform.Position = new Vector3(-4f, 0f, -4f);
            mesh.AddComponent<MeshCollider>().SharedMesh = Ground(8);
        }
        (Rigidbody body, float rest) = Drop(shape, new Vector3(0.3f, 2f, -0.2f));
        Quaternion startRotation = body.Rotation;
        float lowest = float.PositiveInfinity;
        // The fall from y = 2 takes a little over half a second, under 30 steps; the rest of the
        // five seconds is for settling.
        for (int i = 0; i < 250; i++)
        {
            PhysicsSimulation.Simulate(Step);
            lowest = MathF.Min(lowest, body.Position.Y);
        }
        // The lowest point of the whole run is checked because a body could sink deep on landing
        // and be back in place by the end.
        Assert.True(lowest > rest - 0.05f, $"sank to {lowest}");
        Near(rest, body.Position.Y, 0.02f);
        Assert.True(body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
        Assert.True(body.AngularVelocity.Length() < 0.05f, $"still turning at {body.AngularVelocity}");
        // A box that landed on another face could still be at rest, so the rotation is compared as
        // well.
        Assert.True(Quat.Angle(startRotation, body.Rotation) < 1f, "tipped over");
        Vector3 settled = body.Position;
        Run(50);
        Near(settled, body.Position, 0.002f); // at rest, not creeping
    }

    [Fact]
    public void A_bouncy_contact_returns_the_approach_speed_times_the_bounciness()
    {
        // Ball and ground share one material, and gravity is off, so no other speed mixes in and
        // 10 down must come back as 5 up.
        var bouncy = new PhysicsMaterial("bouncy") { Bounciness = 0.5f, DynamicFriction = 0f, StaticFriction = 0f };
        StaticBox("ground", new Vector3(0f, -1f, 0f), new Vector3(10f, 2f, 10f), bouncy);
        Rigidbody ball = SphereBody("ball", new Vector3(0f, 0.55f, 0f), 0.5f, bouncy);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(0f, -10f, 0f);
        // The gap is 0.05 and the ball covers 0.2 in a step, so it meets the ground within the
        // first one.
        Run(3);
        Near(new Vector3(0f, 5f, 0f), ball.Velocity, 0.01f);
        // Below the bounce threshold a contact does not bounce.
        ball.Position = new Vector3(0f, 0.55f, 0f);
        ball.Velocity = new Vector3(0f, -1f, 0f);
        // At speed 1 the ball moves 0.02 a step and closes the gap of 0.05 in the third, leaving
        // the others to show that it stays down.
        Run(10);
        Near(0f, ball.Velocity.Y, 1e-4f);
        Near(0.5f, ball.Position.Y, 1e-3f);
    }

    [Fact]
    public void Friction_stops_a_sliding_box_and_without_it_the_box_keeps_sliding()
    {
        var ice = new PhysicsMaterial("ice") { DynamicFriction = 0f, StaticFriction = 0f };
        StaticBox("ground", new Vector3(0f, -1f, 0f), new Vector3(100f, 2f, 10f));
        Rigidbody rough = BoxBody("rough", new Vector3(0f, 0.5f, 0f), Vector3.One);
        // The two tracks are 10 deep and 20 apart in z, so the boxes cannot disturb one another.
        var iceGround = StaticBox("ice", new Vector3(0f, -1f, 20f), new Vector3(100f, 2f, 10f), ice);
        Rigidbody slick = BoxBody("slick", new Vector3(0f, 0.5f, 20f), Vector3.One);
        // The box gets the frictionless material too, so neither surface brings any friction into
        // the pair.
        slick.GetComponent<BoxCollider>()!.Material = ice;
        rough.Velocity = slick.Velocity = new Vector3(3f, 0f, 0f);
        // Friction stops the rough box after about half a second, roughly 25 steps, well inside
        // these 100.
        Run(100);
        Assert.True(rough.Velocity.Length() < 0.01f, $"{rough.Velocity}");
        Assert.True(rough.Position.X is > 0.2f and < 1.5f, $"{rough.Position}"); // μ g = 5.9: stops after about 0.76
        Near(3f, slick.Velocity.X, 0.01f);
        Assert.NotNull(iceGround);
    }

    [Fact]
    public void Contacts_with_a_static_collider_begin_once_stay_while_touching_and_end_once_with_the_normal_toward_the_receiver()
    {
        BoxCollider ground = StaticBox("ground", new Vector3(0f, -1f, 0f), new Vector3(10f, 2f, 10f));
        var groundRecorder = ground.SceneObject.AddComponent<CollisionRecorder>();
        // The underside starts 0.3 above the ground. Falling that far takes about a quarter of a
        // second, some 12 steps, inside the range of 1 to 20 asserted below.
        Rigidbody body = BoxBody("body", new Vector3(0f, 0.8f, 0f), Vector3.One);
        var recorder = body.SceneObject.AddComponent<CollisionRecorder>();

        int landingStep = -1;
        for (int step = 0; step < 40; step++) // falls, lands and rests
        {
            PhysicsSimulation.Simulate(Step);
            // Keeps the index of the first step that produced a callback; later entries leave it
            // alone.
            if (landingStep < 0 && recorder.Entries.Count > 0) landingStep = step;
        }
        Assert.InRange(landingStep, 1, 20);
        Assert.Equal(1, recorder.Count(ContactPhase.Enter));
        Assert.Equal(0, recorder.Count(ContactPhase.Exit));
        // If the landing came in step 12, steps 13 to 39 would each add one Stay, 27 in all, which
        // is 40 - 12 - 1.
        Assert.Equal(40 - landingStep - 1, recorder.Count(ContactPhase.Stay)); // every step after the first touch
        const int touching = 0;
        CollisionRecorder.Entry landed = recorder.Entries[touching];
        Assert.Same(ground, landed.Other);
        Assert.Null(landed.OtherBody);
        Assert.Equal(4, landed.Contacts); // a face on a face: the four corners
        Near(Vector3.UnitY, landed.Normal);
        // Met within the step: any gap left at its start is one the approach closes.
        Assert.True(Vector3.Dot(landed.RelativeVelocity, landed.Normal) < 0f, "landing approaches along the normal");
        // A contact may be reported before the surfaces meet, but only if the approach speed
        // closes the gap in this step: at speed 2.4 that is at most 0.048.
        Assert.True(landed.Separation <= -Vector3.Dot(landed.RelativeVelocity, landed.Normal) * Step + 1e-4f);
        // The static side hears the same contacts with the normal toward itself.
        Assert.Equal(recorder.Entries.Count, groundRecorder.Entries.Count);
        Assert.Same(body.GetComponent<BoxCollider>(), groundRecorder.Entries[touching].Other);
        Assert.Same(body, groundRecorder.Entries[touching].OtherBody);
        Near(-Vector3.UnitY, groundRecorder.Entries[touching].Normal);

        // Made kinematic, the body is carried up by its velocity, 0.04 a step and 0.8 in all,
        // clear of the ground. The switch itself must not begin a second contact, so Enter stays
        // at one.
        body.IsKinematic = true;
        body.Velocity = new Vector3(0f, 2f, 0f);
        Run(20);
        Assert.Equal(1, recorder.Count(ContactPhase.Enter));
        Assert.Equal(1, recorder.Count(ContactPhase.Exit));
        Assert.Equal(ContactPhase.Exit, recorder.Entries[^1].Phase);
        Assert.Equal(0, recorder.Entries[^1].Contacts);
        Assert.Equal(1, groundRecorder.Count(ContactPhase.Exit));
    }

    [Fact]
    public void Switching_a_touching_collider_off_or_destroying_it_ends_its_contact_and_on_again_begins_a_new_one()
    {
        BoxCollider ground = StaticBox("ground", new Vector3(0f, -1f, 0f), new Vector3(10f, 2f, 10f));
        // The underside is 0.01 inside the ground, so they touch from the first step. Being
        // kinematic, the body is not pushed out and the overlap stays until the ground changes.
        Rigidbody body = BoxBody("body", new Vector3(0f, 0.49f, 0f), Vector3.One);
        body.IsKinematic = true;
        var recorder = body.SceneObject.AddComponent<CollisionRecorder>();
        Run(3);
        ground.Enabled = false;
        Run(3);
        ground.Enabled = true;
        Run(2);
        EngineObject.Destroy(ground.SceneObject);
        // One host frame passes between the Destroy call and the next simulation step.
        host.Step();
        Run(2);
        // Three steps give Enter, Stay, Stay. Three with the collider off give a single Exit, two
        // with it on again give Enter, Stay, and the two after its destruction give the last Exit.
        Assert.Equal([ContactPhase.Enter, ContactPhase.Stay, ContactPhase.Stay, ContactPhase.Exit, ContactPhase.Enter, ContactPhase.Stay, ContactPhase.Exit],
            recorder.Entries.Select(e => e.Phase));
        // The exit callback still hands over the collider that was destroyed.
        Assert.Same(ground, recorder.Entries[^1].Other);
    }

    [Fact]
    public void Contacts_with_a_self_simulated_object_are_reported_on_both_sides_but_left_to_the_game()
    {
        // A carrier sweeping through a ball that the game moves itself: the engine must not deflect it.
        var ballObject = new SceneObject("ball");
        ballObject.Transform.Position = new Vector3(0f, 0f, 0f);
        var ball = ballObject.AddComponent<SphereCollider>();
        ball.Radius = 0.5f;
        ballObject.AddComponent<SelfSimulated>();
        var ballRecorder = ballObject.AddComponent<CollisionRecorder>();
        // At 0.04 a step the carrier's front touches the ball after about 25 steps, when its
        // centre is at -1, and its back leaves it near step 75, with the centre at 1.
        Rigidbody carrier = BoxBody("carrier", new Vector3(-2f, 0f, 0f), Vector3.One, mass: 150f);
        carrier.UseGravity = false;
        var recorder = carrier.SceneObject.AddComponent<CollisionRecorder>();
        var pushes = new List<Vector3>();
        recorder.OnContact = c =>
        {
            // The exit callback arrives without contact points, so there is no first contact to
            // read.
            if (c.ContactCount == 0) return;
            ContactPoint p = c.GetContact(0);
            // The game's side of the contact: the carrier's velocity relative to the ball along the normal.
            Assert.True(Vector3.Dot(c.RelativeVelocity, p.Normal) < 0f, "approaching reads as negative along the normal");
            pushes.Add(p.Normal);
        };
        carrier.Velocity = new Vector3(2f, 0f, 0f);
        Run(100);
        Near(new Vector3(2f, 0f, 0f), carrier.Velocity, 1e-5f);
        // From -2, 100 steps of 0.04 end at exactly 2; any deflection or braking by the ball would
        // show here.
        Near(new Vector3(2f, 0f, 0f), carrier.Position, 1e-3f);
        Assert.Equal(1, recorder.Count(ContactPhase.Enter));
        Assert.Equal(1, recorder.Count(ContactPhase.Exit));
        Assert.Equal(1, ballRecorder.Count(ContactPhase.Enter));
        Assert.Equal(1, ballRecorder.Count(ContactPhase.Exit));
        Assert.NotEmpty(pushes);
        // Entering from -x: the normal from the ball toward the carrier points to -x.
        Near(-Vector3.UnitX, pushes[0], 1e-3f);
        Assert.Equal(Vector3.Zero, ballObject.Transform.Position);
    }

    /// <summary>
    /// The columns are: is the carrier kinematic, does it ask for static contacts, and should the
    /// ground be heard. Only a kinematic carrier that opts out loses the ground.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, false, true)] // a dynamic body meets the ground whatever it asks
    public void A_kinematic_body_may_leave_out_its_contacts_with_bodiless_colliders_but_never_with_a_self_simulated_one(
        bool kinematic, bool staticContacts, bool groundHeard)
    {
        // A carrier resting on a terrain mesh with a ball the game moves itself beside it.
        var ground = new SceneObject("ground");
        ground.Transform.Position = new Vector3(-4f, 0f, -4f);
        ground.AddComponent<MeshCollider>().SharedMesh = Ground(8);
        var groundRecorder = ground.AddComponent<CollisionRecorder>();
        var ballObject = new SceneObject("ball");
        // The ball reaches from x = 0.45 and the carrier's side is at 0.5, so they overlap by 0.05
        // from the start.
        ballObject.Transform.Position = new Vector3(0.95f, 0.5f, 0f);
        ballObject.AddComponent<SphereCollider>().Radius = 0.5f;
        ballObject.AddComponent<SelfSimulated>();
        var ballRecorder = ballObject.AddComponent<CollisionRecorder>();
        // The carrier's underside is 0.001 below the ground's surface, so a contact exists to be
        // reported or left out.
        Rigidbody carrier = BoxBody("carrier", new Vector3(0f, 0.499f, 0f), Vector3.One);
        carrier.IsKinematic = kinematic;
        carrier.KinematicStaticContacts = staticContacts;
        carrier.UseGravity = false;
        var recorder = carrier.SceneObject.AddComponent<CollisionRecorder>();
        Run(3);
        Assert.Equal(groundHeard, recorder.Entries.Any(e => e.Other.SceneObject == ground));
        Assert.Equal(groundHeard, groundRecorder.Entries.Count > 0);
        Assert.Equal(3, recorder.Entries.Count(e => e.Other.SceneObject == ballObject && e.Contacts > 0));
        // Three steps, three entries, all from the carrier. The ball also touches the ground, but
        // neither of those two has a Rigidbody and nothing is reported for them.
        Assert.Equal(3, ballRecorder.Entries.Count);
    }

    [Fact]
    public void A_dynamic_body_is_pushed_out_of_a_plain_static_collider_that_a_self_simulated_one_would_let_through()
    {
        // The wall's near face is at 0.75, so a ball of radius 0.5 can bring its centre no further
        // than 0.25. Unhindered it would travel to x = 3 in these 50 steps.
        var wall = StaticBox("wall", new Vector3(1f, 0f, 0f), new Vector3(0.5f, 4f, 4f));
        Rigidbody body = SphereBody("body", new Vector3(0f, 0f, 0f), 0.5f);
        body.UseGravity = false;
        body.Velocity = new Vector3(3f, 0f, 0f);
        Run(50);
        Assert.True(body.Position.X < 0.26f, $"{body.Position}");
        // Stopping and bouncing back are both accepted; only moving on into the wall is not.
        Assert.True(body.Velocity.X <= 1e-4f);
        Assert.NotNull(wall);
    }

    [Fact]
    public void Layers_the_matrix_ignores_pass_through_each_other_without_contacts()
    {
        Physics.IgnoreLayerCollision(8, 9);
        BoxCollider ground = StaticBox("ground", new Vector3(0f, -1f, 0f), new Vector3(10f, 2f, 10f));
        ground.SceneObject.Layer = 9;
        Rigidbody body = SphereBody("body", new Vector3(0f, 0.6f, 0f), 0.5f);
        body.SceneObject.Layer = 8;
        var recorder = body.SceneObject.AddComponent<CollisionRecorder>();
        // In 0.6 seconds of free fall the ball drops more than 1.7, so it ends well below the
        // level of -0.5 checked here; a ball held by the ground would stay near 0.5.
        Run(30);
        Assert.Empty(recorder.Entries);
        Assert.True(body.Position.Y < -0.5f);
    }

    [Fact]
    public void Two_dynamic_bodies_exchange_momentum_and_each_hears_the_other()
    {
        var slick = new PhysicsMaterial { DynamicFriction = 0f, StaticFriction = 0f, Bounciness = 1f };
        Rigidbody a = SphereBody("a", new Vector3(-1f, 0f, 0f), 0.5f, slick);
        // The surfaces are 0.05 apart and the first ball moves 0.08 a step, so they meet in the
        // first one.
        Rigidbody b = SphereBody("b", new Vector3(0.05f, 0f, 0f), 0.5f, slick);
        a.UseGravity = b.UseGravity = false;
        a.Velocity = new Vector3(4f, 0f, 0f);
        var heardByB = b.SceneObject.AddComponent<CollisionRecorder>();
        Run(10);
        // Equal masses, elastic, head on: the velocities swap.
        Near(Vector3.Zero, a.Velocity, 0.01f);
        Near(new Vector3(4f, 0f, 0f), b.Velocity, 0.01f);
        Assert.Equal(1, heardByB.Count(ContactPhase.Enter));
        Assert.Same(a, heardByB.Entries[0].OtherBody);
        // The recorder sits on the ball that was struck, and the normal points toward the
        // receiver, here +x.
        Near(Vector3.UnitX, heardByB.Entries[0].Normal, 1e-3f);
    }

    /// <summary>
    /// The slope's tangent lies between 0.4 and 0.6. The first row has dynamic friction below the
    /// tangent too, so it would slide if the solver used that value for a box at rest.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0.3f, false)] // tan 25° = 0.47: static friction holds even with less dynamic friction
    [InlineData(0.4f, 0.3f, true)]
    [InlineData(0.3f, 0.3f, true)]
    public void Static_friction_holds_a_box_at_rest_on_a_slope_unless_the_slope_exceeds_it(float staticFriction, float dynamicFriction, bool slides)
    {
        var material = new PhysicsMaterial { StaticFriction = staticFriction, DynamicFriction = dynamicFriction };
        Quaternion tilt = Quat.AngleAxis(25f, Vector3.UnitZ);
        BoxCollider slope = StaticBox("slope", Vector3.Zero, new Vector3(40f, 2f, 4f), material);
        slope.Transform.Rotation = tilt;
        Vector3 up = Vector3.Transform(Vector3.UnitY, tilt);
        // Half the slope's thickness plus half the box's height is 1.25 along the normal. Starting
        // at 1.249 puts them in touch at once, so no drop onto the slope sets the box moving.
        Rigidbody box = BoxBody("box", up * 1.249f, new Vector3(1f, 0.5f, 1f));
        box.Rotation = tilt;
        box.GetComponent<BoxCollider>()!.Material = material;
        Vector3 start = box.Position;
        Run(100);
        float moved = Vector3.Distance(start, box.Position);
        // With dynamic friction of 0.3 the box gains about 1.5 per second each second and slides
        // nearly 3 in two seconds, far beyond the bound. A held box is allowed only the solver's
        // small settling.
        if (slides) Assert.True(moved > 0.3f, $"moved {moved}");
        else Assert.True(moved < 0.005f, $"crept {moved}");
    }

    [Fact]
    public void A_dynamic_carrier_driven_to_its_pivot_each_step_follows_it_past_a_ball_while_its_callbacks_push_it()
    {
        // As a mover drives a borrowed carrier: no gravity, mass 150, the velocity that reaches the
        // pivot's next pose set before every step; the ball is the game's own.
        var ballObject = new SceneObject("ball");
        // The carrier reaches z = 0.5 and the ball begins at z = 0.1, so the carrier brushes past
        // its side as it moves along x.
        ballObject.Transform.Position = new Vector3(0f, 0.5f, 0.6f);
        ballObject.AddComponent<SphereCollider>().Radius = 0.5f;
        ballObject.AddComponent<SelfSimulated>();
        StaticBox("floor", new Vector3(0f, -1f, 0f), new Vector3(10f, 2f, 10f));
        // With a height of 0.8 the underside is 0.1 above the floor, which leaves the ball as the
        // only thing in its way.
        Rigidbody carrier = BoxBody("carrier", new Vector3(-3f, 0.5f, 0f), new Vector3(1f, 0.8f, 1f), mass: 150f);
        carrier.UseGravity = false;
        var recorder = carrier.SceneObject.AddComponent<CollisionRecorder>();
        float pushedSpeed = 0f;
        recorder.OnContact = c =>
        {
            // Exits have no contact point, and a contact with anything but the ball must not
            // trigger a push.
            if (c.ContactCount == 0 || c.Collider.SceneObject != ballObject) return;
            ContactPoint p = c.GetContact(0);
            Vector3 before = carrier.GetPointVelocity(p.Point);
            carrier.AddForceAtPosition(p.Normal * 15f, p.Point, ForceMode.Impulse);
            // The gain is measured where the push is applied. An impulse of 15 on a mass of 150
            // adds 0.1 along the normal, and any spin it causes adds to that.
            pushedSpeed = Vector3.Dot(carrier.GetPointVelocity(p.Point) - before, p.Normal);
        };
        float dt = 1f / 128f;
        // 600 steps of 1/128 at speed 1.5 take the pivot from -3 to about 4, right past the ball
        // at x = 0.
        for (int i = 1; i <= 600; i++)
        {
            var pivot = new Vector3(-3f + i * dt * 1.5f, 0.5f, 0f);
            // Worked out anew from the actual position, this replaces the velocity the last push
            // left behind and makes up for any drift in a single step.
            carrier.Velocity = (pivot - carrier.Position) / dt;
            // The push acts off centre and sets the carrier turning; without this reset the spin
            // would build up and tilt the box.
            carrier.AngularVelocity = Vector3.Zero;
            PhysicsSimulation.Simulate(dt);
            Near(pivot, carrier.Position, 1e-4f);
        }
        // Brushing past is one unbroken contact: the pushes must not break it into several enters
        // and exits.
        Assert.Equal(1, recorder.Entries.Count(e => e.Phase == ContactPhase.Enter && e.Other.SceneObject == ballObject));
        Assert.Equal(1, recorder.Entries.Count(e => e.Phase == ContactPhase.Exit && e.Other.SceneObject == ballObject));
        Assert.True(pushedSpeed > 0f, "an impulse along the normal makes the point separate faster");
        Assert.Equal(new Vector3(0f, 0.5f, 0.6f), ballObject.Transform.Position);
    }
}
