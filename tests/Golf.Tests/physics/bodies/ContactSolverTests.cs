/*
 * Drives the contact solver directly with hand-made contacts and compares the resulting velocities
 * with closed-form impulses. Ball builds a body with its mass variables ready, and Touch and
 * Ground describe where it is touched. The test then passes the contact by reference to
 * SolveEnvironmentContact, for surroundings that do not move, or to SolveBodyContact, for a second
 * ball. No frame is stepped, so gravity, damping and collision detection do not enter the numbers.
 * The figures rest on a default ball of mass 5, restitution 1.3, static friction 0.8 and dynamic
 * friction 0.5.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The impulse answers to single contacts, built by hand so each formula is seen alone.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class ContactSolverTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public ContactSolverTests() => new SceneObject("managers").AddComponent<FastComponentManager>();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// There is no collider to give a radius, so it is set by hand, and UpdateMassVariables must
    /// follow because the inertia depends on it: 0.4 · 5 · 0.5² = 0.5.
    /// </summary>
    private static BallCustomPhysics Ball(Vector3 position, float radius = 0.5f)
    {
        var ball = new SceneObject("ball");
        ball.Transform.Position = position;
        BallCustomPhysics body = ball.AddComponent<BallCustomPhysics>();
        body.Radius = radius;
        body.UpdateMassVariables();
        return body;
    }

    /// <summary>
    /// The normal points from the touched thing towards the body, and offset runs from the body's
    /// centre to the contact point. The multipliers start at the neutral 1 so that a test can alter
    /// one of them alone.
    /// </summary>
    private static Contact Touch(Vector3 point, Vector3 normal, Vector3 centre) => new()
    {
        worldLocation = point,
        normal = normal,
        offset = point - centre,
        massMult = 1f,
        otherMassMult = 1f,
        frictionMult = 1f,
        restitutionMult = 1f,
        otherRestitutionMult = 1f,
    };

    /// <summary>
    /// The point lies one radius straight below the centre: (0, -0.5, 0) for a ball of radius 0.5
    /// at the origin.
    /// </summary>
    private static Contact Ground(BallCustomPhysics ball) =>
        Touch(ball.Location - new Vector3(0f, ball.Radius, 0f), Vector3.UnitY, ball.Location);

    /// <summary>
    /// Restitution is the whole impulse factor, so 1 just stops the ball, 2 returns its full speed
    /// and 1.3 returns 0.3 of it. With impact scale 0.5 the approach of 4 becomes 2, and 2 × 0.3 =
    /// 0.6 leaves. With restitution scale 2 the factor is 2.6, so 4 × 1.6 = 6.4 leaves.
    /// </summary>
    [Theory]
    [InlineData(1.3f, 1f, 1f, -0.3f)]
    [InlineData(1f, 1f, 1f, 0f)]
    [InlineData(2f, 1f, 1f, -1f)]
    [InlineData(1.3f, 0.5f, 1f, -0.15f)]      // the environment's impact scale slows the approach first
    [InlineData(1.3f, 1f, 2f, -1.6f)]         // its restitution scale doubles the impulse factor
    public void A_head_on_bounce_returns_the_restitution_fraction_of_the_approach(float restitution, float impactScale, float restitutionScale, float returned)
    {
        BallCustomPhysics ball = Ball(Vector3.Zero);
        ball.restitution = restitution;
        ball.environmentEffect.impactScale = impactScale;
        ball.environmentEffect.restitutionScale = restitutionScale;
        ball.LinearVelocity = new Vector3(0f, -4f, 0f);
        ball.numContacts = 1;
        Contact contact = Ground(ball);
        ball.SolveEnvironmentContact(ref contact);
        Assert.Equal(-4f * returned, ball.LinearVelocity.Y, 5);
        // There is no sideways slide for friction to act on, and the offset is parallel to the
        // normal, so nothing can spin the ball.
        Assert.Equal(Vector3.Zero, ball.AngularVelocity);
    }

    /// <summary>
    /// The velocity along the normal is +2, so the surfaces are already parting. The unchanged X
    /// shows that friction is skipped along with the normal impulse.
    /// </summary>
    [Fact]
    public void A_receding_contact_gets_no_impulse()
    {
        BallCustomPhysics ball = Ball(Vector3.Zero);
        ball.LinearVelocity = new Vector3(1f, 2f, 0f);
        ball.numContacts = 1;
        Contact contact = Ground(ball);
        ball.SolveEnvironmentContact(ref contact);
        Assert.Equal(new Vector3(1f, 2f, 0f), ball.LinearVelocity);
    }

    [Fact]
    public void A_surface_modifier_scales_and_lengthens_the_approach()
    {
        BallCustomPhysics ball = Ball(Vector3.Zero);
        SurfaceModifier mod = new SceneObject("bumper").AddComponent<SurfaceModifier>();
        mod.impactScale = 2f;
        mod.impactIncrease = 1f;
        ball.LinearVelocity = new Vector3(0f, -1f, 0f);
        ball.numContacts = 1;
        Contact contact = Ground(ball);
        contact.mod = mod;
        ball.SolveEnvironmentContact(ref contact);
        Assert.Equal(3f * 0.3f, ball.LinearVelocity.Y, 5);   // approach 1 × 2 + 1

        // With affectors off the modifier is still on the contact but is passed over, leaving 1 ×
        // 0.3. The velocity is set again because the first bounce left the ball rising, and a
        // receding contact gets no impulse.
        ball.state.areAffectorsEnabled = false;
        ball.LinearVelocity = new Vector3(0f, -1f, 0f);
        ball.SolveEnvironmentContact(ref contact);
        Assert.Equal(0.3f, ball.LinearVelocity.Y, 5);
    }

    [Fact]
    public void Sticking_friction_stops_the_contact_point_when_the_cone_allows()
    {
        // A slow slide on a hard hit: the impulse that stops the contact point is inside 0.8 jn.
        BallCustomPhysics ball = Ball(Vector3.Zero);
        // Stopping the contact point takes an impulse of 0.5 / (1/5 + 0.5²/0.5) = 0.714, far
        // inside the static limit 0.8 · 26 = 20.8 that comes from a normal impulse of 4 · 1.3 · 5.
        ball.LinearVelocity = new Vector3(0.5f, -4f, 0f);
        ball.numContacts = 1;
        Contact contact = Ground(ball);
        ball.SolveEnvironmentContact(ref contact);
        Vector3 pointVelocity = ball.GetVelocityAtOffset(contact.offset);
        Assert.Equal(0f, pointVelocity.X, 5);
        Assert.Equal(0f, pointVelocity.Z, 5);
        // Rolling without slipping: v = ω × r with a solid sphere's inertia keeps 5/7 of the slide.
        Assert.Equal(0.5f * 5f / 7f, ball.LinearVelocity.X, 5);
    }

    [Fact]
    public void A_slide_outside_the_friction_cone_gets_the_dynamic_share_of_the_normal_impulse()
    {
        BallCustomPhysics ball = Ball(Vector3.Zero);
        // Stopping this slide would take 10 / 0.7 = 14.3, beyond the static limit 0.8 · 6.5 = 5.2.
        // The dynamic coefficient applies instead: an impulse of 0.5 · 6.5 = 3.25 takes 0.65 off
        // the speed and leaves 9.35.
        ball.LinearVelocity = new Vector3(10f, -1f, 0f);
        ball.numContacts = 1;
        Contact contact = Ground(ball);
        ball.SolveEnvironmentContact(ref contact);
        float jn = 1f * 1.3f * ball.mass;   // along the normal r ∥ n, so no rotational share
        Assert.Equal(10f - 0.5f * jn / ball.mass, ball.LinearVelocity.X, 4);
        Assert.Equal(-1f + 1.3f, ball.LinearVelocity.Y, 5);
        // The friction impulse at the contact point spins the ball forward about -z.
        Assert.True(ball.AngularVelocity.Z < 0f);
    }

    /// <summary>
    /// Halving the coefficients keeps the slide outside the cone and halves the loss from 0.65 to
    /// 0.325.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]        // no friction at all
    [InlineData(0.5f, 9.675f)]   // half the coefficients
    public void The_friction_multiplier_scales_both_coefficients(float frictionMult, float slideAfter)
    {
        BallCustomPhysics ball = Ball(Vector3.Zero);
        ball.LinearVelocity = new Vector3(10f, -1f, 0f);
        ball.numContacts = 1;
        Contact contact = Ground(ball);
        contact.frictionMult = frictionMult;
        ball.SolveEnvironmentContact(ref contact);
        Assert.Equal(slideAfter, ball.LinearVelocity.X, 4);
    }

    /// <summary>
    /// The impulse is 3 · 2 / (1/5 + 1/5) = 15, and 15 / 5 = 3 moves the full speed from a to b.
    /// The mean restitution of 1.75 would leave a moving at 0.375, so the case tells the larger
    /// value apart.
    /// </summary>
    [Fact]
    public void Ball_against_resting_ball_exchanges_equal_and_opposite_impulses()
    {
        BallCustomPhysics a = Ball(Vector3.Zero);
        BallCustomPhysics b = Ball(new Vector3(1f, 0f, 0f));
        a.restitution = 2f;
        b.restitution = 1.5f;
        a.staticFriction = b.staticFriction = 0f;
        a.dynamicFriction = b.dynamicFriction = 0f;
        a.LinearVelocity = new Vector3(3f, 0f, 0f);
        Contact contact = Touch(new Vector3(0.5f, 0f, 0f), -Vector3.UnitX, a.Location);
        a.SolveBodyContact(ref contact, b);
        // Equal masses, the larger restitution 2: a perfectly elastic exchange.
        Assert.Equal(0f, a.LinearVelocity.X, 5);
        Assert.Equal(3f, b.LinearVelocity.X, 5);
        Assert.Equal(5f, a.Mass);
        Assert.Equal(5f, b.Mass);
    }

    [Fact]
    public void Mass_multipliers_act_for_the_contact_only()
    {
        BallCustomPhysics a = Ball(Vector3.Zero);
        BallCustomPhysics b = Ball(new Vector3(1f, 0f, 0f));
        a.LinearVelocity = new Vector3(3f, 0f, 0f);
        Contact contact = Touch(new Vector3(0.5f, 0f, 0f), -Vector3.UnitX, a.Location);
        contact.otherMassMult = 3f;    // the other weighs 15 for this contact
        a.SolveBodyContact(ref contact, b);
        // This comes to 14.625, taking a to 0.075 and b to 0.975. With b weighing 15 the momentum
        // is 0.375 + 14.625 = 15, the same as before the hit.
        float j = 3f * 1.3f / (1f / 5f + 1f / 15f);
        Assert.Equal(3f - j / 5f, a.LinearVelocity.X, 4);
        Assert.Equal(j / 15f, b.LinearVelocity.X, 4);   // b's mass variables were its multiplied ones during the push
        // The multiplied mass must not outlive the contact, and the inverse has to return with it,
        // or later impulses would use a stale value.
        Assert.Equal(5f, b.Mass);
        Assert.Equal(1f / 5f, b.invMass);
    }

    /// <summary>
    /// The mover is deflected in each row, so a predicting ball still bounces off a live one. What
    /// depends on the modes matching is whether the resting ball receives the opposite impulse.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void A_body_is_pushed_only_by_a_body_in_the_same_mode(bool moverPredicting, bool restingPredicting, bool pushed)
    {
        BallCustomPhysics a = Ball(Vector3.Zero);
        BallCustomPhysics b = Ball(new Vector3(1f, 0f, 0f));
        a.state.isPredicting = moverPredicting;
        b.state.isPredicting = restingPredicting;
        a.LinearVelocity = new Vector3(3f, 0.5f, 0f);
        Contact contact = Touch(new Vector3(0.5f, 0f, 0f), -Vector3.UnitX, a.Location);
        a.SolveBodyContact(ref contact, b);
        Assert.True(a.LinearVelocity.X < 3f);
        Assert.Equal(pushed, b.LinearVelocity != Vector3.Zero);
    }

    /// <summary>
    /// A multiplier of 0 on each side leaves no mass to share an impulse. Exact equality also rules
    /// out a NaN in the velocities, and the real masses must be back afterwards even though no push
    /// took place.
    /// </summary>
    [Fact]
    public void Two_massless_bodies_get_nothing_and_keep_their_masses()
    {
        BallCustomPhysics a = Ball(Vector3.Zero);
        BallCustomPhysics b = Ball(new Vector3(1f, 0f, 0f));
        a.LinearVelocity = new Vector3(3f, 0f, 0f);
        Contact contact = Touch(new Vector3(0.5f, 0f, 0f), -Vector3.UnitX, a.Location);
        contact.massMult = 0f;
        contact.otherMassMult = 0f;
        a.SolveBodyContact(ref contact, b);
        Assert.Equal(new Vector3(3f, 0f, 0f), a.LinearVelocity);
        Assert.Equal(Vector3.Zero, b.LinearVelocity);
        Assert.Equal(5f, a.Mass);
        Assert.Equal(5f, b.Mass);
    }
}
