/*
 * Checks the two zones of a hole and its effect: a small detector that holes a ball, and a larger
 * sphere around it that attaches a spring to slow balls. Most tests launch a ball along +X and
 * advance its body by fixed steps until the contact has happened; the drawing-in test runs whole
 * host frames so that rolling and spring act together. Holing is seen through the ball's event and
 * the queued snapshots, suction through the spring found on the body. The effect tests cover both
 * ends of replication: the client that creates the effect and the one that receives it.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The cup: holing by its detector, the suction spring around it and the celebration effect.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class HoleTests : IDisposable
{
    /// <summary>
    /// At this step 64 calls make half a second and 128 a full one, which is how the loop bounds
    /// below translate into distance.
    /// </summary>
    private const float Step = 1f / 128f;
    private readonly HeadlessHost host = new();
    private readonly BallRig rig = new();

    /// <summary>
    /// Runs after the field initializers, so host and rig are there, and again for each test case,
    /// since the test framework creates a new instance per case.
    /// </summary>
    public HoleTests() => BallRig.Floor("green", BallRig.Terrain(EGearType.Putter));

    public void Dispose() => host.Dispose();

    /// <summary>A solid cup detector: a ball touching it is holed through the cup's own hit handler.</summary>
    private static Hole SolidCup(Vector3 centre)
    {
        BoxCollider cup = Course.Box("cup", centre, new Vector3(0.2f, 0.2f, 0.2f));
        cup.SceneObject.AddComponent<BallDetector>();
        return cup.SceneObject.AddComponent<Hole>();
    }

    /// <summary>
    /// Builds a trigger sphere without a cup, so a ball can pass through it and nothing but the
    /// spring affects it.
    /// </summary>
    private static HoleSuck Suction(Vector3 centre, float maxSpeed = 2f)
    {
        var area = new SceneObject("suction");
        area.Transform.Position = centre;
        SphereCollider trigger = area.AddComponent<SphereCollider>();
        trigger.Radius = 0.5f;
        trigger.IsTrigger = true;
        area.AddComponent<BallDetector>();
        HoleSuck suck = area.AddComponent<HoleSuck>();
        suck.maxSpeedToSuck = maxSpeed;
        suck.suckSpringParams = new BallSpring.SpringParams { strength = 4f };
        // The line runs from 1 at speed 0 to 3 at speed 2, so the factor is 1 + speed: entering at
        // 1 gives a strength of 4 × 2 = 8.
        suck.springStrengthByVelocityScale = AnimationCurve.Linear(0f, 1f, 2f, 3f);
        return suck;
    }

    [Fact]
    public void A_ball_touching_the_cups_detector_is_holed_and_the_other_client_told()
    {
        SolidCup(new Vector3(0.5f, 0.1f, 0f));
        BallMovementControl ball = rig.Ball(new Vector3(0f, BallRig.Radius, 0f));
        host.Step();
        int holed = 0;
        ball.ballInTheHole += _ => holed++;
        // Power is given as speed times mass, so the ball leaves at 2 whatever its mass is.
        ball.HitBall(new HitParams { direction = Vector3.UnitX, power = 2f * ball.BallPhysics!.mass });
        // Half a second at about 2 is enough to reach the cup's face at x 0.4; the loop ends with
        // the first holing so that later steps cannot add to the count.
        for (int i = 0; i < 64 && holed == 0; i++) ball.BallPhysics.Simulate(Step);
        Assert.Equal(1, holed);
        Assert.Single(rig.Sent<BallMovementControl.RepInHole>());
        Assert.True(ball.Player!.IsInTheHole);
    }

    [Fact]
    public void A_ball_without_a_controller_and_a_predicted_ball_touch_the_cup_without_effect()
    {
        SolidCup(new Vector3(0.5f, 0.1f, 0f));
        // This ball is a physics body without a BallMovementControl, so the cup finds nobody to
        // hole; the test is that the contact passes without an exception.
        BallCustomPhysics bare = Course.Ball(new Vector3(0f, BallRig.Radius, 0f), BallRig.Radius);
        bare.LinearVelocity = new Vector3(2f, 0f, 0f);
        for (int i = 0; i < 64; i++) bare.Simulate(Step);

        // The second ball and its cup lie on their own lane at z 1, clear of the first pair.
        BallMovementControl ball = rig.Ball(new Vector3(0f, BallRig.Radius, 1f));
        Course.Box("cup 2", new Vector3(0.5f, 0.1f, 1f), new Vector3(0.2f, 0.2f, 0.2f)).SceneObject.AddComponent<Hole>();
        int holed = 0;
        ball.ballInTheHole += _ => holed++;
        var start = new BaseCustomPhysics.State();
        start.CopyFrom(ball.BallPhysics!.state);
        // The velocity goes into the copied start state, so only the predicted ball moves and the
        // live one stays at rest.
        start.linearVelocity = new Vector3(2f, 0f, 0f);
        ball.BallPhysics.BeginPredictionMode(start);
        for (int i = 0; i < 64; i++) ball.BallPhysics.Simulate(Step);
        ball.BallPhysics.EndPredictionMode(null);
        Assert.Equal(0, holed);
        Assert.Empty(rig.Sent<BallMovementControl.RepInHole>());
    }

    [Theory]
    [InlineData(1f, true, 4f * 2f)]     // strength × the curve at the entry speed (1 → 2)
    [InlineData(1.99f, true, 4f * 2.99f)]
    [InlineData(2f, false, 0f)]         // exactly the limit: no pull
    public void Suction_pulls_only_a_ball_entering_below_the_limit(float speed, bool pulled, float strength)
    {
        HoleSuck suck = Suction(new Vector3(1f, 0f, 0f));
        BallMovementControl ball = rig.Ball(new Vector3(0f, BallRig.Radius, 0f), gravity: 0f);
        // A damping factor of 1 keeps the speed, so the ball enters at exactly the speed of the
        // row; at 2 that decides between pull and no pull.
        ball.BallPhysics!.linearDamping = 1f;
        host.Step();
        ball.BallPhysics.LinearVelocity = new Vector3(speed, 0f, 0f);
        // The area begins at x 0.5, which even the slowest row reaches within the 128 steps.
        for (int i = 0; i < 128 && BallSpring.GetSpring(ball.BallPhysics) is null; i++) ball.BallPhysics.Simulate(Step);

        BallSpring? spring = BallSpring.GetSpring(ball.BallPhysics);
        Assert.Equal(pulled, spring is not null);
        if (spring is null) return;
        Assert.Equal(strength, spring.springParams.strength, 3);
        Assert.Equal(4f, suck.suckSpringParams.strength); // the template is copied, never changed
        Assert.Same(suck.SceneObject, spring.targetObject);
    }

    [Fact]
    public void A_ball_with_a_spring_gets_no_second_and_leaving_removes_whichever_spring_it_has()
    {
        Suction(new Vector3(1f, 0f, 0f));
        BallMovementControl ball = rig.Ball(new Vector3(0f, BallRig.Radius, 0f), gravity: 0f);
        ball.BallPhysics!.linearDamping = 1f;
        host.Step();
        // A spring from elsewhere, with no target, is put on before the ball enters the area.
        BallSpring other = BallSpring.AddSpring(ball.BallPhysics, null, Vector3.Zero, new BallSpring.SpringParams());
        ball.BallPhysics.LinearVelocity = new Vector3(1f, 0f, 0f);
        for (int i = 0; i < 128 * 3; i++) ball.BallPhysics.Simulate(Step); // through the area and out again
        // The area ends at x 1.5, so beyond 1.6 the ball has surely left it and the removal on
        // leaving is due.
        Assert.True(ball.BallPhysics.Location.X > 1.6f);
        Assert.True(other.ShouldBeDestroyed);
        Assert.Null(BallSpring.GetSpring(ball.BallPhysics));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_predicted_ball_is_pulled_only_when_its_settings_allow_springs(bool springsEnabled, bool pulled)
    {
        Suction(new Vector3(1f, 0f, 0f));
        BallMovementControl ball = rig.Ball(new Vector3(0f, BallRig.Radius, 0f), gravity: 0f);
        host.Step();
        BallCustomPhysics body = ball.BallPhysics!;
        var start = new BaseCustomPhysics.State();
        start.CopyFrom(body.state);
        // Speed 1 is below the limit of 2, so only the springsEnabled setting decides between the
        // rows.
        start.linearVelocity = new Vector3(1f, 0f, 0f);
        start.userSettings = new BallSimulationUserState { springsEnabled = springsEnabled };
        body.BeginPredictionMode(start);
        bool sawSpring = false;
        for (int i = 0; i < 128; i++)
        {
            body.Simulate(Step);
            // Looked up after each step because the spring belongs to the prediction and has to be
            // seen before that ends.
            sawSpring |= BallSpring.GetSpring(body) is not null;
        }
        body.EndPredictionMode(null);
        Assert.Equal(pulled, sawSpring);
    }

    [Fact]
    public void The_suction_spring_draws_a_slow_ball_into_the_cup()
    {
        // The ball's lane runs 0.3 beside the cup. A sphere of radius 0.5 meets it at x 1 - √(0.25
        // - 0.09) = 0.6, so the spring takes hold before the ball passes the cup.
        Suction(new Vector3(1f, BallRig.Radius, 0f), maxSpeed: 3f);
        BoxCollider cup = Course.Box("cup", new Vector3(1f, BallRig.Radius, 0f), new Vector3(0.1f, 0.1f, 0.1f), trigger: true);
        // No detector is added by hand here, and the ball is still holed through the Hole
        // component.
        cup.SceneObject.AddComponent<Hole>();
        BallMovementControl ball = rig.Ball(new Vector3(0f, BallRig.Radius, 0.3f));
        host.Step();
        int holed = 0;
        ball.ballInTheHole += _ => holed++;
        // Aimed past the cup: alone it would roll by 0.3 away.
        ball.HitBall(new HitParams { direction = Vector3.UnitX, power = 0.9f * ball.BallPhysics!.mass });
        host.StepFrames(300);
        Assert.True(holed > 0, ball.BallPhysics.Location.ToString());
    }

    [Fact]
    public void The_celebration_effect_sits_under_the_cup_is_sent_to_the_other_client_and_goes_again()
    {
        Hole hole = SolidCup(new Vector3(3f, 0f, 2f));
        hole.fxOffset = new Vector3(0f, 0.1f, 0f);
        hole.AddFX();

        HoleFX effect = Assert.IsType<HoleFX>(hole.holeFX);
        Assert.Same(hole.Transform, effect.Transform.Parent);
        // The effect stands at the cup's position plus fxOffset: (3, 0, 2) + (0, 0.1, 0).
        Assert.Equal(new Vector3(3f, 0.1f, 2f), effect.Transform.Position);
        Assert.NotEqual(0, effect.Replication!.replicatedObjectId);
        HoleFX.AddFXReplicationSnapshot sent = Assert.Single(rig.Sent<HoleFX.AddFXReplicationSnapshot>());
        // Both clients must know the effect by the same id, or later snapshots would not find the
        // copy.
        Assert.Equal(effect.Replication.replicatedObjectId, sent.objectId);
        Assert.Equal(2f, effect.effectTime);

        hole.DestroyFX();
        // The checks on removal come after a frame, which gives the destruction time to be carried
        // out.
        host.Step();
        Assert.Null(hole.holeFX);
        Assert.False(EngineObject.IsPresent(effect));
    }

    [Fact]
    public void The_other_clients_effect_copy_is_placed_under_the_cup_of_the_current_level()
    {
        // A cup of another loaded scene (a level on its way out) comes first among the scene objects.
        Hole other = SolidCup(new Vector3(7f, 0f, 7f));
        other.fxOffset = new Vector3(0f, 0.5f, 0f);
        var level = new SceneObject("Level");
        level.AddComponent<Level>();
        Hole hole = SolidCup(new Vector3(-1f, 0f, 4f));
        // Keeping the world position leaves the cup at (-1, 0, 4) under its new parent.
        hole.Transform.SetParent(level.Transform, worldPositionStays: true);
        hole.fxOffset = new Vector3(0f, 0.2f, 0f);
        var persistent = new SceneObject("Persistent");
        persistent.AddComponent<LevelManager>().currentLevel = level;
        host.Step();
        // From here on this side plays the receiving client, which does not own the objects.
        Replication.HasFullOwnership = false;
        // The copy starts at the origin without a parent, so its place and parent below can only
        // come from handling the snapshot. Choosing the first cup in the scene would give (7, 0.5,
        // 7).
        SceneObject copy = Resources.Load<Template>(Hole.HoleFxPath).Instantiate(Vector3.Zero, Quaternion.Identity, null);
        copy.GetComponent<ReplicatedObject>()!.HandleSnapshot(new HoleFX.AddFXReplicationSnapshot());
        Assert.Equal(new Vector3(-1f, 0.2f, 4f), copy.Transform.Position);
        Assert.Same(hole.Transform, copy.Transform.Parent);
        Assert.Same(hole, level.GetComponent<Level>()!.GetHole());
        // Receiving the effect must not send it back.
        Assert.Empty(rig.Sent<HoleFX.AddFXReplicationSnapshot>());
    }
}
