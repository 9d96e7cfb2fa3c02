/*
 * Drives a weightless, undamped ball into course elements and checks what each contact does to its
 * speed, place or state. Tests place the elements and the ball, mostly let the host step once,
 * then set a velocity and advance the body by hand in steps of 1/128 s; twister carries are
 * advanced by host frames instead. Prediction runs on a copy of the body's state, so its results
 * are read from the body or the user state before or just after it ends, and the live ball then
 * stands where it was.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>Twisters, portals, fast-forward strips and kill zones, live and predicted.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class HazardTests : IDisposable
{
    /// <summary>
    /// Field initializers run from top to bottom, so the host exists before the rig creates its
    /// first scene object; keep this order.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly ElementRig rig = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Equal minimum and maximum angles leave one possible exit, which makes the carry's speed and
    /// release point computable.
    /// </summary>
    private static Twister Twister(Vector3 position, float exitAngle = 180f)
    {
        var twister = ElementRig.Element("twister", position, new Vector3(0.4f, 1f, 0.4f), trigger: true).GetComponent<BallDetector>()!
            .SceneObject.AddComponent<Twister>();
        twister.twistingSpeed = 90f;
        twister.minAngle = twister.maxAngle = exitAngle;
        twister.radius = 0.5f;
        twister.height = 1f;
        return twister;
    }

    /// <summary>
    /// The carry ends at the first angle equal to the exit that lies strictly beyond where the
    /// plain speed would end. From 300 at 30 for 1 s that is 330; the next 10 is 370, so the speed
    /// is (370 - 300) / 1 = 70. From 0 at 90 for 2 s with exit 270 it is 270 / 2 = 135.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 2f, 180f, 270f)]   // lands exactly on the exit: a full extra turn
    [InlineData(0f, 90f, 2f, 270f, 135f)]
    [InlineData(300f, 30f, 1f, 10f, 70f)]
    public void The_carry_speed_brings_the_ball_to_the_exit_angle_at_the_end(float a0, float speed, float duration, float exit, float expected)
    {
        Assert.Equal(expected, TwisterBallAnimation.AlteredSpeed(a0, speed, duration, exit), 3);
    }

    [Fact]
    public void A_caught_ball_is_carried_off_the_physics_and_let_go_along_the_circle_at_its_exit()
    {
        // The ball starts inside the trigger on its +Z side, which is angle 0, so the first step
        // already catches it.
        Twister twister = Twister(new Vector3(0f, 0f, 0f));
        BallCustomPhysics body = rig.Ball(new Vector3(0f, 0f, 0.1f)).BallPhysics!;
        host.Step();

        TwisterBallAnimation carry = Assert.IsType<TwisterBallAnimation>(body.SceneObject.GetFastComponent<TwisterBallAnimation>());
        // At 90 a second the 2 s carry would end on the exit at 180, so a full turn is added: 540
        // / 2 = 270.
        Assert.Equal(270f, carry.alteredTwistingSpeed, 3);
        Assert.False(body.state.enabled);

        host.StepFrames(60, 1d / 60d);
        Assert.False(body.state.enabled);
        // Together with the 60 frames before, this makes 121 frames of 1/60 s, just past the
        // carry's 2 s.
        host.StepFrames(61, 1d / 60d);
        Assert.True(body.state.enabled);
        Assert.Null(body.SceneObject.GetFastComponent<TwisterBallAnimation>());
        // At compass 180 on the circle of 0.5, 1 up, thrown along the circle (and moved on for the rest of the frame).
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, -0.5f), body.Location) < 0.06f, $"released at {body.Location}");
        // Degrees per second become speed along the circle: 270 / 360 of the circumference π is
        // about 2.36. At angle 180 a growing angle points to -X, hence the sign below.
        float tangential = 270f * (2f * 0.5f * MathF.PI) / 360f;
        Assert.True(Vector3.Distance(new Vector3(-tangential, 0f, 0f), body.LinearVelocity) < 0.05f, $"thrown {body.LinearVelocity}");
    }

    [Theory]
    [InlineData(12, 0.2, false)]  // 2.4 s after the catch
    [InlineData(10, 0.25, true)]  // 2.5 s: the carry's 2 and the cooldown's 0.5
    public void A_twister_catches_the_same_ball_again_only_after_its_carry_and_cooldown(int frames, double frameTime, bool caught)
    {
        // The twister stands 5 away from the ball, so the first catch comes from the direct
        // TryTrigger call and not from contact.
        Twister twister = Twister(new Vector3(5f, 0f, 0f));
        BallCustomPhysics body = rig.Ball(Vector3.Zero).BallPhysics!;
        host.Step();
        Assert.True(twister.TryTrigger(body));
        // Ten frames of 0.25 s add up to 2.5 without rounding, so the second row tests the limit
        // itself, which counts as allowed.
        host.StepFrames(frames, frameTime);
        Assert.Equal(caught, twister.TryTrigger(body));
    }

    [Fact]
    public void A_live_carry_gives_the_ball_back_to_a_prediction_and_takes_it_again_after()
    {
        Twister(Vector3.Zero);
        BallCustomPhysics body = rig.Ball(new Vector3(0f, 0f, 0.1f)).BallPhysics!;
        host.Step();
        FastComponentManager components = rig.balls.fastComponents;
        Assert.False(body.state.enabled);

        // The empty state holds no carry, so beginning the prediction has to hand the body back;
        // ending it restores the carry, which disables the body again.
        components.BeginPredictionMode(new FastComponentManager.FastComponentsState());
        Assert.True(body.state.enabled);
        components.EndPredictionMode();
        Assert.False(body.state.enabled);
        host.StepFrames(130);
        Assert.True(body.state.enabled);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Predicted_balls_meet_twisters_and_fast_forward_strips_only_with_hazards(bool hazards, bool affected)
    {
        BoxCollider strip = ElementRig.Element("fast forward", new Vector3(0.5f, 0f, 0f), new Vector3(1f, 1f, 0.2f), trigger: true);
        // Turned by 90 degrees, the strip's forward axis points to +X and its thin side lies along
        // the ball's path, from x 0.4 to 0.6.
        strip.Transform.Rotation = Quat.Euler(0f, 90f, 0f);
        strip.SceneObject.AddComponent<FastForwardArea>().speedBoost = 3f;
        Twister(new Vector3(2f, 0f, 0f));
        BallCustomPhysics body = rig.Ball(Vector3.Zero).BallPhysics!;
        host.Step();

        BallSimulationUserState user = ElementRig.Predict(body, hazards);
        body.LinearVelocity = new Vector3(2f, 0f, 0f);
        ElementRig.Run(body, 0.3f);
        // With hazards on, the boost of 3 is added to the 2 the ball came with.
        Assert.Equal(affected ? 5f : 2f, body.LinearVelocity.X, 3);
        ElementRig.Run(body, 0.3f);
        Assert.Equal(affected, user.lastTwisterTriggerTime.count == 1);
        body.EndPredictionMode(null);
    }

    [Fact]
    public void A_live_ball_is_pushed_along_the_strips_forward_axis()
    {
        BoxCollider strip = ElementRig.Element("fast forward", new Vector3(1.5f, 0f, 0f), new Vector3(1f, 1f, 0.2f), trigger: true);
        strip.Transform.Rotation = Quat.Euler(0f, 90f, 0f);
        // The boost keeps its default; the expected speed of 11 from 1 shows that it is 10.
        strip.SceneObject.AddComponent<FastForwardArea>();
        BallCustomPhysics body = rig.Ball(Vector3.Zero).BallPhysics!;
        host.Step();
        body.LinearVelocity = new Vector3(1f, 0f, 0f);
        ElementRig.Run(body, 1.5f);
        Assert.True(Vector3.Distance(new Vector3(11f, 0f, 0f), body.LinearVelocity) < 1e-4f, $"{body.LinearVelocity}");
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 2f)]
    public void A_portal_moves_the_ball_to_its_end_point_at_rest_or_at_its_speed(bool preserveVelocity, float speedAfter)
    {
        BoxCollider gate = ElementRig.Element("portal", new Vector3(0.5f, 0f, 0f), new Vector3(0.2f, 1f, 1f), trigger: true);
        Portal portal = gate.SceneObject.AddComponent<Portal>();
        var end = new SceneObject("end");
        end.Transform.Position = new Vector3(0f, 0f, 5f);
        portal.endpoint = end;
        portal.preserveVelocity = preserveVelocity;
        BallCustomPhysics body = rig.Ball(Vector3.Zero).BallPhysics!;
        host.Step();
        body.LinearVelocity = new Vector3(2f, 0f, 0f);
        // Stops at the first step after the jump, so the ball has moved at most one step from the
        // end point: 2 / 128, about 0.016, within the tolerance of 0.02.
        for (int i = 0; i < 64 && body.Location.Z < 1f; i++) body.Simulate(1f / 128f);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 5f), body.Location) < 0.02f, $"{body.Location}");
        Assert.Equal(new Vector3(speedAfter, 0f, 0f), body.LinearVelocity);
    }

    [Fact]
    public void A_portal_acts_on_predicted_balls_and_one_without_an_end_point_does_nothing()
    {
        BoxCollider gate = ElementRig.Element("portal", new Vector3(0.5f, 0f, 0f), new Vector3(0.2f, 1f, 1f), trigger: true);
        Portal portal = gate.SceneObject.AddComponent<Portal>();
        BallCustomPhysics body = rig.Ball(Vector3.Zero).BallPhysics!;
        host.Step();
        body.LinearVelocity = new Vector3(2f, 0f, 0f);
        // Half a second at speed 2 covers 1 unit, right through the gate, with the speed
        // untouched.
        ElementRig.Run(body, 0.5f);
        Assert.Equal(new Vector3(2f, 0f, 0f), body.LinearVelocity);

        var end = new SceneObject("end");
        end.Transform.Position = new Vector3(0f, 0f, 5f);
        portal.endpoint = end;
        body.Teleport(Vector3.Zero);
        // Hazards stay off here, yet the portal still acts: that setting does not govern portals.
        ElementRig.Predict(body);
        body.LinearVelocity = new Vector3(2f, 0f, 0f);
        ElementRig.Run(body, 0.4f);
        Assert.True(body.Location.Z > 4.9f);
        body.EndPredictionMode(null);
        // Ending the prediction puts the body back where it was before, at the origin and not at
        // the portal's end.
        Assert.Equal(Vector3.Zero, body.Location);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_fly_through_kill_zone_never_loses_a_live_ball_yet_marks_predicted_ones(bool canFlyThrough, bool lost)
    {
        // The box is solid, so the ball makes contact whether or not the zone can be flown
        // through.
        BoxCollider water = ElementRig.Element("water", new Vector3(0.5f, 0f, 0f), new Vector3(0.2f, 1f, 1f));
        water.SceneObject.AddComponent<Killzone>().canFlyThrough = canFlyThrough;
        BallMovementControl ball = rig.Ball(Vector3.Zero);
        BallCustomPhysics body = ball.BallPhysics!;
        host.Step();

        BallSimulationUserState user = ElementRig.Predict(body);
        body.LinearVelocity = new Vector3(2f, 0f, 0f);
        ElementRig.Run(body, 0.4f);
        body.EndPredictionMode(null);
        Assert.True(user.didHitKillzone);
        Assert.False(rig.Player(0).IsBallLost);

        // The prediction's end restored the resting live ball, so it has to be launched again.
        body.LinearVelocity = new Vector3(2f, 0f, 0f);
        ElementRig.Run(body, 0.4f);
        // Only the live contact may lose the ball, and only if the zone cannot be flown through;
        // the predicted one merely set the flag in its user state.
        Assert.Equal(lost, rig.Player(0).IsBallLost);
    }
}
