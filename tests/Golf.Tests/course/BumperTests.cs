/*
 * Checks what course elements do to a ball's velocity or contact, both in live play and inside a
 * prediction. Elements are made through ElementRig, and after a host step the tests either call
 * the element or its BallDetector directly, for exact numbers, or let ElementRig.Run carry the
 * ball into it. Predictions are opened with ElementRig.Predict and must be closed with
 * EndPredictionMode, which puts the live velocity back.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>Bumpers, hard bumpers, trampolines and no-friction surfaces acting on live and predicted balls.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class BumperTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly ElementRig rig = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The yaw turns the box and with it the forward axis that the single-direction and reflection
    /// modes use. Strengths keep their defaults unless a test sets them.
    /// </summary>
    private static Bumper Bumper(Vector3 position, float yaw, Bumper.Mode mode, Bumper.VelocityMode velocity = Golf.Bumper.VelocityMode.Add, bool flat = true)
    {
        BoxCollider box = ElementRig.Element("bumper", position, new Vector3(0.3f, 0.3f, 0.3f), trigger: true);
        box.Transform.Rotation = Quat.Euler(0f, yaw, 0f);
        Bumper bumper = box.SceneObject.AddComponent<Bumper>();
        bumper.mode = mode;
        bumper.velocityMode = velocity;
        bumper.flatDirection = flat;
        return bumper;
    }

    public static TheoryData<Bumper.Mode, float, Vector3, Vector3> Throws => new()
    {
        // The forward axis, turned 90 degrees: +x.
        { Golf.Bumper.Mode.SingleDirection, 90f, new Vector3(0.3f, 0.2f, -0.5f), Vector3.UnitX },
        // Forward +z, a ball coming from -z is thrown back toward -z.
        { Golf.Bumper.Mode.Reflection, 0f, new Vector3(0f, 0f, -1f), -Vector3.UnitZ },
        // Away from the centre in the horizontal plane, whatever the height.
        { Golf.Bumper.Mode.OmniDirection, 0f, new Vector3(0.3f, 0.4f, 0.4f), new Vector3(0.6f, 0f, 0.8f) },
        // Straight above: no direction at all.
        { Golf.Bumper.Mode.OmniDirection, 0f, new Vector3(0f, 0.5f, 0f), Vector3.Zero },
        { (Bumper.Mode)7, 0f, new Vector3(0f, 0f, -1f), Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Throws))]
    public void A_throw_at_the_default_strength_goes_the_way_its_mode_gives(Bumper.Mode mode, float yaw, Vector3 ballOffset, Vector3 direction)
    {
        Bumper bumper = Bumper(new Vector3(2f, 0.5f, 1f), yaw, mode);
        BallCustomPhysics body = rig.Ball(bumper.Transform.Position + ballOffset).BallPhysics!;
        host.Step();
        // The velocity is set after the host step, so the step cannot change it before the throw.
        // The throw is added on top of this 0.5.
        body.LinearVelocity = new Vector3(0f, 0f, 0.5f);

        bumper.OnBallBeginOverlap(body);

        // The default strength of 60 acts as an impulse, so the velocity changes by 60 times the
        // inverse mass. For the offset (0.3, 0.4, 0.4) the height is dropped and (0.3, 0.4)
        // divided by its length 0.5 gives (0.6, 0.8).
        Vector3 expected = new Vector3(0f, 0f, 0.5f) + direction * 60f * body.invMass;
        Assert.True(Vector3.Distance(expected, body.LinearVelocity) < 1e-3f, $"{body.LinearVelocity}, expected {expected}");
    }

    [Fact]
    public void An_overwriting_throw_sets_the_velocity_and_one_without_direction_stops_the_ball()
    {
        Bumper ahead = Bumper(new Vector3(0f, 0.5f, 0f), 0f, Golf.Bumper.Mode.SingleDirection, Golf.Bumper.VelocityMode.Overwrite);
        // Equal limits leave no room for a random strength, so the result can be compared exactly.
        // The sideways speed of 3 is discarded and the strength becomes the speed, with no mass
        // factor in the expected value.
        ahead.minStrength = ahead.maxStrength = 4f;
        BallCustomPhysics body = rig.Ball(new Vector3(0f, 0.5f, -0.2f)).BallPhysics!;
        host.Step();
        body.LinearVelocity = new Vector3(3f, 0f, 0f);
        ahead.OnBallBeginOverlap(body);
        Assert.Equal(new Vector3(0f, 0f, 4f), body.LinearVelocity);

        Bumper below = Bumper(new Vector3(0f, 0f, 0f), 0f, Golf.Bumper.Mode.OmniDirection, Golf.Bumper.VelocityMode.Overwrite);
        // Half a unit straight above the centre the horizontal direction is zero, and overwriting
        // with it brings the ball to rest.
        body.Teleport(new Vector3(0f, 0.5f, 0f));
        below.OnBallBeginOverlap(body);
        Assert.Equal(Vector3.Zero, body.LinearVelocity);
    }

    [Fact]
    public void A_ball_rolling_into_the_trigger_is_thrown_and_a_strength_range_is_kept()
    {
        Bumper bumper = Bumper(new Vector3(0f, 0f, 0f), 0f, Golf.Bumper.Mode.SingleDirection);
        bumper.minStrength = 2f;
        bumper.maxStrength = 3f;
        BallCustomPhysics body = rig.Ball(new Vector3(-0.5f, 0f, 0f)).BallPhysics!;
        host.Step();
        body.LinearVelocity = new Vector3(1f, 0f, 0f);
        // At speed 1 the ball covers 0.4 units, from x -0.5 to about -0.1, which takes it into the
        // trigger. The throw goes along +z, so the x speed stays 1.
        ElementRig.Run(body, 0.4f);
        Assert.Equal(1f, body.LinearVelocity.X, 3);
        // Multiplying by the mass turns the speed gained back into the strength that was drawn.
        Assert.InRange(body.LinearVelocity.Z * body.mass, 2f, 3f);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 60f)]
    public void Predicted_throws_and_kicks_happen_only_when_the_prediction_asks_for_hazards(bool hazards, float expected)
    {
        Bumper bumper = Bumper(new Vector3(0f, 0f, 0f), 0f, Golf.Bumper.Mode.SingleDirection);
        BoxCollider pad = ElementRig.Element("trampoline", new Vector3(3f, 0f, 0f), new Vector3(0.3f, 0.1f, 0.3f), trigger: true);
        Trampoline trampoline = pad.SceneObject.AddComponent<Trampoline>();
        BallCustomPhysics body = rig.Ball(new Vector3(0f, 0f, -1f)).BallPhysics!;
        host.Step();

        ElementRig.Predict(body, hazards);
        // The overlap is reported through the detector, as the element's own check of the
        // prediction has to be part of the path. Bumper and trampoline push along different axes,
        // z and y, so their effects can be read separately.
        bumper.GetComponent<BallDetector>()!.BeginTriggerOverlap(body);
        Assert.Equal(expected * body.invMass, body.LinearVelocity.Z, 3);
        trampoline.GetComponent<BallDetector>()!.BeginTriggerOverlap(body);
        Assert.Equal(expected * body.invMass, body.LinearVelocity.Y, 3);
        body.EndPredictionMode(null);
        // The ball was at rest before the prediction, so nothing of the predicted kicks may
        // remain.
        Assert.Equal(Vector3.Zero, body.LinearVelocity);
    }

    [Fact]
    public void A_trampoline_kicks_along_its_up_axis_on_contact_and_not_while_deactivated()
    {
        BoxCollider pad = ElementRig.Element("trampoline", new Vector3(0f, -0.1f, 0f), new Vector3(1f, 0.1f, 1f));
        Trampoline trampoline = pad.SceneObject.AddComponent<Trampoline>();
        trampoline.minStrength = trampoline.maxStrength = 50f;
        BallCustomPhysics body = rig.Ball(new Vector3(0f, 0.2f, 0f)).BallPhysics!;
        host.Step();
        // The first drop, with the trampoline off, measures the plain bounce. The second repeats
        // it from the same height and speed with the trampoline on, so the extra upward speed
        // comes from the kick.
        trampoline.Deactivate();
        body.LinearVelocity = new Vector3(0f, -2f, 0f);
        ElementRig.Run(body, 0.2f);
        float deadBounce = body.LinearVelocity.Y;

        trampoline.Activate(0f);
        host.Step();
        body.Teleport(new Vector3(0f, 0.2f, 0f));
        body.LinearVelocity = new Vector3(0f, -2f, 0f);
        ElementRig.Run(body, 0.2f);
        Assert.True(body.LinearVelocity.Y > deadBounce + 4f, $"kicked {body.LinearVelocity.Y}, dead {deadBounce}");
    }

    [Fact]
    public void A_hard_bumper_adds_its_strength_to_an_approach_and_nothing_to_a_ball_rolling_along_it()
    {
        BoxCollider wall = ElementRig.Element("hard bumper", new Vector3(1f, 0f, 0f), new Vector3(0.2f, 1f, 4f));
        HardBumper hard = wall.SceneObject.AddComponent<HardBumper>();
        hard.strength = 2f;
        BallCustomPhysics body = rig.Ball(new Vector3(0.85f, 0f, 0f)).BallPhysics!;
        host.Step();
        SurfaceModifier modifier = wall.GetComponent<SurfaceModifier>()!;
        // The bumper works by handing its strength to the surface modifier, which the contact
        // below refers to.
        Assert.Equal(2f, modifier.impactIncrease);

        var contact = new Contact
        {
            collider = wall, normal = -Vector3.UnitX, offset = new Vector3(BallRig.Radius, 0f, 0f), mod = modifier,
            massMult = 1f, otherMassMult = 1f, frictionMult = 1f, restitutionMult = 1f, otherRestitutionMult = 1f,
        };
        body.numContacts = 1;
        // Moving along z, the ball has no speed toward the wall, whose normal is -x, so the
        // strength must not be applied.
        body.LinearVelocity = new Vector3(0f, 0f, 2f);
        body.SolveEnvironmentContact(ref contact);
        Assert.Equal(new Vector3(0f, 0f, 2f), body.LinearVelocity);

        body.LinearVelocity = new Vector3(3f, 0f, 0f);
        body.SolveEnvironmentContact(ref contact);
        // The strength joins the approach speed before the bounce factor is applied: 3 + 2 gives
        // 5, times restitution minus 1, directed away from the wall.
        Assert.Equal(-(3f + 2f) * (body.restitution - 1f), body.LinearVelocity.X, 3);
    }

    [Fact]
    public void A_live_hit_on_a_hard_bumper_is_sent_by_its_id_and_bumps_it_on_the_other_client()
    {
        var id = Guid.NewGuid();
        BoxCollider wall = ElementRig.Element("hard bumper", new Vector3(0.5f, 0f, 0f), new Vector3(0.2f, 1f, 1f), id: id);
        wall.SceneObject.AddComponent<HardBumper>();
        BallCustomPhysics body = rig.Ball(Vector3.Zero).BallPhysics!;
        host.Step();
        body.LinearVelocity = new Vector3(2f, 0f, 0f);
        ElementRig.Run(body, 0.3f);
        // Assert.Single also fails if the same live hit is sent twice.
        Assert.Equal(id, Assert.Single(rig.Sent<HardBumper.HardBumperHit>()).guid);

        ElementRig.Predict(body);
        body.Teleport(Vector3.Zero);
        body.LinearVelocity = new Vector3(2f, 0f, 0f);
        ElementRig.Run(body, 0.3f);
        body.EndPredictionMode(null);
        // The same approach inside a prediction adds no message, so the count is still the one
        // from the live hit.
        Assert.Single(rig.Sent<HardBumper.HardBumperHit>());
    }

    [Fact]
    public void A_no_friction_surface_takes_the_friction_off_live_contacts_only()
    {
        BoxCollider ice = ElementRig.Element("ice", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f));
        ice.SceneObject.AddComponent<NoFrictionSurface>();
        BallCustomPhysics body = rig.Ball(new Vector3(0f, BallRig.Radius, 0f)).BallPhysics!;
        host.Step();
        BallDetector detector = ice.GetComponent<BallDetector>()!;
        var contact = new Contact { collider = ice, frictionMult = 1f };

        detector.BallHit(ref contact, body);
        Assert.Equal(0f, contact.frictionMult);

        // Friction is reset to 1 so that an unchanged 1 after the predicted contact shows the
        // surface left it alone.
        contact.frictionMult = 1f;
        ElementRig.Predict(body);
        detector.BallHit(ref contact, body);
        body.EndPredictionMode(null);
        Assert.Equal(1f, contact.frictionMult);
    }
}
