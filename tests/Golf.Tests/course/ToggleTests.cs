/*
 * Switches toggle buttons and checks how their state reaches gates, a counting gate, an animator,
 * a material and an event node. Button builds a button wired to one gate and records each state
 * change; Enter and Leave edit the detector's ball list and step one frame, so the outcome can be
 * asserted right after them. The button reads the list during that step and passes its state to
 * its targets. The fan speed test and the last test let moving balls find real triggers instead.
 * The host and two balls are made anew for each test case.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>Toggle buttons and what they drive: gates, counting gates, fans, the material change and the state-change event.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class ToggleTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly BallCustomPhysics ballA;
    private readonly BallCustomPhysics ballB;

    public ToggleTests()
    {
        Course.Managers();
        ballA = Course.Ball(new Vector3(5f, 1f, 5f), name: "a");
        ballB = Course.Ball(new Vector3(-5f, 1f, 5f), name: "b");
    }

    public void Dispose() => host.Dispose();

    /// <summary>A button whose detector's list the test fills, driving one gate object.</summary>
    private (ToggleButton Button, AnimatedGate Gate, List<bool> Changes) Button(
        ToggleButton.ToggleButtonType type, bool defaultState, int minBalls = 1, bool gateOpen = false)
    {
        var gateObject = new SceneObject("gate");
        AnimatedGate gate = gateObject.AddComponent<AnimatedGate>();
        // Set before the toggle component is added, so that the toggle finds the gate's opening
        // state when it records defaultOpen.
        gate.isOpen = gateOpen;
        gateObject.AddComponent<AnimatedGateToggle>();
        var buttonObject = new SceneObject("button");
        // The helper gives the detector no collider, so the tests fill its list by hand; the last
        // test adds a trigger box of its own.
        buttonObject.AddComponent<BallDetector>();
        ToggleButton button = buttonObject.AddComponent<ToggleButton>();
        button.type = type;
        button.defaultState = defaultState;
        button.minBallsRequired = minBalls;
        button.targets.Add(gateObject);
        var changes = new List<bool>();
        // Subscribed before the first step, so the notice the button gives at its start is
        // recorded too. Each list of changes therefore begins with the default state.
        button.stateChanged += b => changes.Add(b.State);
        host.Step();
        return (button, gate, changes);
    }

    private void Enter(ToggleButton button, BallCustomPhysics ball)
    {
        // The list alone changes nothing; the button takes notice in the frame that follows.
        button.Detector!.BallsInside.Add(ball);
        host.Step();
    }

    private void Leave(ToggleButton button, BallCustomPhysics ball)
    {
        button.Detector!.BallsInside.Remove(ball);
        host.Step();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_active_button_is_on_while_enough_balls_are_inside_inverted_by_its_default(bool defaultState)
    {
        var (button, gate, changes) = Button(ToggleButton.ToggleButtonType.ACTIVE, defaultState);
        Assert.Equal([defaultState], changes); // once at start
        Assert.Equal(defaultState, gate.isOpen);
        host.Step();
        Assert.Single(changes); // nothing on the first frames without a ball

        Enter(button, ballA);
        // The state is the default, flipped while enough balls are inside. With a default of true,
        // one ball inside gives false, and leaving gives true again.
        Assert.Equal(!defaultState, button.State);
        Assert.Equal(!defaultState, gate.isOpen);
        Leave(button, ballA);
        Assert.Equal(defaultState, button.State);
        Assert.Equal([defaultState, !defaultState, defaultState], changes);
    }

    /// <summary>
    /// The expected values are the states at the start, after entering, after leaving and after
    /// entering again. From an off start the flips come on entering: false, true, true, false. From
    /// an on start the detector's signal is inverted, so it rises when the ball leaves, and the
    /// first entry changes nothing.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { false, true, true, false })]
    [InlineData(true, new[] { true, true, false, false })] // flips each time the count drops below the minimum
    public void A_toggle_button_flips_on_each_rising_detector(bool defaultState, bool[] expected)
    {
        var (button, _, _) = Button(ToggleButton.ToggleButtonType.TOGGLE, defaultState);
        var states = new List<bool> { button.State };
        Enter(button, ballA);
        states.Add(button.State);
        Leave(button, ballA);
        states.Add(button.State);
        Enter(button, ballA);
        states.Add(button.State);
        Assert.Equal(expected, states);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_one_time_button_turns_on_once_and_never_changes_again(bool defaultState)
    {
        var (button, _, changes) = Button(ToggleButton.ToggleButtonType.ONE_TIME, defaultState);
        // Two full visits, so that both leaving and entering again get a chance to undo the state.
        Enter(button, ballA);
        Leave(button, ballA);
        Enter(button, ballA);
        Leave(button, ballA);
        Assert.True(button.State);
        // From an off start it changes once; a button that starts on never has a change to make.
        Assert.Equal(defaultState ? [true] : [false, true], changes);
    }

    [Fact]
    public void A_timed_button_follows_the_active_rule()
    {
        var (button, _, changes) = Button(ToggleButton.ToggleButtonType.TIMED, false);
        Enter(button, ballA);
        Leave(button, ballA);
        // The button is off again in the very step after the ball leaves, so no delay is expected
        // of this type.
        Assert.Equal([false, true, false], changes);
    }

    [Fact]
    public void Two_balls_are_needed_when_the_minimum_is_two()
    {
        var (button, gate, _) = Button(ToggleButton.ToggleButtonType.ACTIVE, false, minBalls: 2);
        Enter(button, ballA);
        Assert.False(button.State);
        Enter(button, ballB);
        Assert.True(button.State);
        Assert.True(gate.isOpen);
        // Removing either ball drops the count from 2 to 1, below the minimum, and the gate closes
        // in the same step.
        Leave(button, ballA);
        Assert.False(gate.isOpen);
    }

    [Fact]
    public void A_gate_open_in_the_scene_closes_when_its_button_turns_on()
    {
        var (button, gate, _) = Button(ToggleButton.ToggleButtonType.ACTIVE, false, gateOpen: true);
        // The toggle remembers that the gate began open and treats the button as an inversion of
        // that: button off keeps it open, button on closes it.
        Assert.True(gate.GetComponent<AnimatedGateToggle>()!.defaultOpen);
        Assert.True(gate.isOpen);
        Enter(button, ballA);
        Assert.False(gate.isOpen);
        Leave(button, ballA);
        Assert.True(gate.isOpen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_counting_gate_opens_only_while_both_buttons_are_on_unless_it_stays_open(bool stayOpen)
    {
        var door = new SceneObject("door");
        AnimatedGate gate = door.AddComponent<AnimatedGate>();
        door.AddComponent<AnimatedGateToggle>();
        var counter = new SceneObject("counter");
        BinaryAnimatedGateToggle counting = counter.AddComponent<BinaryAnimatedGateToggle>();
        counting.countToOpen = 2;
        counting.stayOpen = stayOpen;
        // The signal passes through two stages: both buttons target the counter object, and the
        // counter drives the door once its count reaches 2.
        counting.target = door;
        ToggleButton[] buttons = new ToggleButton[2];
        for (int i = 0; i < 2; i++)
        {
            var obj = new SceneObject("button " + i);
            obj.AddComponent<BallDetector>();
            buttons[i] = obj.AddComponent<ToggleButton>();
            buttons[i].targets.Add(counter);
        }
        host.Step();
        Assert.False(gate.isOpen);

        Enter(buttons[0], ballA);
        Assert.Equal(1, counting.counter);
        Assert.False(gate.isOpen);
        Enter(buttons[1], ballB);
        Assert.True(gate.isOpen);
        Leave(buttons[0], ballA);
        // With one button released the count is short again. Without stayOpen the door closes and
        // further updates are allowed; with it the door stays open and canUpdateState turns false,
        // which holds the opening for good.
        Assert.Equal(stayOpen, gate.isOpen);
        Assert.Equal(!stayOpen, counting.canUpdateState);
        Enter(buttons[0], ballA);
        Assert.True(gate.isOpen);
    }

    [Fact]
    public void A_gate_animator_follows_the_open_flag_each_frame()
    {
        var door = new SceneObject("door");
        // Kept inactive while the parts are added, so that they start up only once the animator
        // has its controller and the button its target.
        door.SetActive(false);
        Animator animator = door.AddComponent<Animator>();
        animator.controller = new AnimatorController
        {
            parameters = [new AnimatorParameter { name = "Open", type = AnimatorParameterType.Bool }],
        };
        door.AddComponent<AnimatedGate>();
        door.AddComponent<AnimatedGateToggle>();
        var buttonObject = new SceneObject("button");
        buttonObject.AddComponent<BallDetector>();
        ToggleButton button = buttonObject.AddComponent<ToggleButton>();
        button.targets.Add(door);
        door.SetActive(true);
        host.Step();
        Assert.False(animator.GetBool("Open"));
        Enter(button, ballA);
        // One more frame after Enter's own step, so that the gate's new flag reaches the animator
        // whichever of the two was updated first.
        host.Step();
        Assert.True(animator.GetBool("Open"));
        Leave(button, ballA);
        host.Step();
        Assert.False(animator.GetBool("Open"));
    }

    [Fact]
    public void The_material_change_shows_the_state_and_the_state_change_node_fires_its_output()
    {
        var (button, _, _) = Button(ToggleButton.ToggleButtonType.ACTIVE, false);
        MeshRenderer renderer = button.SceneObject.AddComponent<MeshRenderer>();
        var on = new Material { name = "on" };
        var off = new Material { name = "off" };
        ToggleButtonMaterialChange change = button.SceneObject.AddComponent<ToggleButtonMaterialChange>();
        change.onMaterial = on;
        change.offMaterial = off;
        var script = new SceneObject("script");
        // The node is inactive until its target and listener are set. The button has already given
        // its starting notice inside the helper, so the first value fired is the one from the ball
        // entering.
        script.SetActive(false);
        GolfToggleChanged node = script.AddComponent<GolfToggleChanged>();
        node.target = button;
        var fired = new List<bool>();
        node.o.AddListener(b => fired.Add(b.State));
        script.SetActive(true);
        host.Step();
        Assert.Same(off, renderer.sharedMaterial);

        Enter(button, ballA);
        Assert.Same(on, renderer.sharedMaterial);
        Assert.Equal([true], fired);
        Assert.Same(button, node.value);
        Assert.Same(button, node.This);
        script.SetActive(false); // the graph stops: no more notifications
        Leave(button, ballA);
        Assert.Same(off, renderer.sharedMaterial);
        // The material follows the release but the list does not grow, so only the deactivated
        // node has stopped listening, not the button.
        Assert.Equal([true], fired);
        Assert.Equal(["State Changed", "This", "Value"], GolfToggleChanged.Ports.Select(p => p.name));
    }

    /// <summary>
    /// The force falls by 10 for each unit of distance and stops at zero. The last row shows 50 at
    /// no distance, so 2 units give 50 - 20 = 30, and 6 units would give -10 and so give 0.
    /// </summary>
    [Theory]
    [InlineData(2f, 30f)]
    [InlineData(6f, 0f)]
    [InlineData(0f, 50f)]
    public void A_fan_s_force_falls_off_with_distance(float distance, float expected)
    {
        var fanObject = new SceneObject("fan");
        fanObject.Transform.Rotation = Quat.Euler(0f, 90f, 0f); // blowing along +x
        Fan fan = fanObject.AddComponent<Fan>();
        fan.falloff = 10f;
        // The point lies off to the side of the blowing direction, yet the force must still point
        // along +x: distance sets the strength, not the direction.
        Vector3 force = fan.ForceAt(new Vector3(0f, 0f, distance));
        Assert.Equal(expected, force.Length(), 1e-4f);
        if (expected > 0f) Assert.True(force.X > 0.999f * expected);
    }

    [Theory]
    [InlineData(1d / 30d)]
    [InlineData(1d / 144d)]
    [InlineData(1d / 200d)]
    public void A_fan_pushes_a_ball_by_the_same_speed_per_simulated_second_at_any_frame_rate(double frame)
    {
        var fanObject = new SceneObject("fan");
        fanObject.Transform.Position = new Vector3(5f, 1f, 4f);
        fanObject.Transform.Rotation = Quat.Euler(0f, 90f, 0f);
        BoxCollider zone = fanObject.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        // The zone spans 4 units around z = 4, from 2 to 6, so ball a at z = 5 rests inside it
        // from the start.
        zone.Size = new Vector3(4f, 4f, 4f);
        fanObject.AddComponent<BallDetector>();
        Fan fan = fanObject.AddComponent<Fan>();
        fan.strength = 2f;
        // The expected speed below has no term for gravity or damping, so both are set to leave
        // the fan's push as the sole influence.
        ballA.gravity = 0f;
        ballA.linearDamping = 1f;
        BallDetector detector = fanObject.GetComponent<BallDetector>()!;
        Assert.True(host.RunUntil(() => detector.BallsInside.Count == 1, 10, frame)); // the ball's own steps find the trigger
        // The fan may already have pushed while the detector was waiting for the ball, so the
        // measured second starts from rest.
        ballA.LinearVelocity = Vector3.Zero;
        double seconds = 0d;
        // Adding 1/30 thirty times can end a hair under 1; the small margin keeps rounding from
        // adding one more frame of push.
        while (seconds < 1d - 1e-9)
        {
            host.Step(frame);
            seconds += frame;
        }
        // 2 N on a ball of its mass for 1 s, to within the sub-steps still owed.
        float expected = 2f * ballA.invMass;
        Assert.Equal(expected, ballA.LinearVelocity.X, expected * 0.03f);
    }

    [Fact]
    public void A_prediction_through_a_button_switches_nothing_and_a_live_ball_through_it_does()
    {
        var rig = new SceneObject("physics");
        PhysicsManager physics = rig.AddComponent<PhysicsManager>();
        physics.RegisterBall(ballA);
        PredictionRig.Floor();
        ballA.Teleport(new Vector3(0f, 0.1f, 0f));
        ballA.EndUpdate();
        var (button, gate, changes) = Button(ToggleButton.ToggleButtonType.ACTIVE, false);
        BoxCollider trigger = button.SceneObject.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(0.5f, 0.5f, 2f);
        // The box spans x from 0.75 to 1.25, in the path of a ball rolling along x from the
        // origin.
        button.SceneObject.Transform.Position = new Vector3(1f, 0.1f, 0f);
        host.Step();

        // A predicted roll across the button.
        physics.BeginBallsPredictionMode(null);
        ballA.LinearVelocity = new Vector3(3f, 0f, 0f);
        bool crossed = false;
        for (int i = 0; i < 128; i++)
        {
            physics.SimulateAllBalls(1f / 128f);
            // Collected during the prediction itself, this proves that the ball really overlapped
            // the button, so the unchanged state afterwards means something.
            crossed |= ballA.OverlappedTriggers.ToArray().Any(t => t.collider == trigger);
        }
        physics.EndBallsPredictionMode(null);
        Assert.True(crossed);
        host.StepFrames(3);
        Assert.Empty(button.Detector!.BallsInside);
        Assert.False(button.State);
        // The one entry is the starting notice.
        Assert.Single(changes);

        // The same roll live.
        ballA.LinearVelocity = new Vector3(1.5f, 0f, 0f);
        bool opened = false;
        // Looks at the gate after each frame and stops at the first opening, because an ACTIVE
        // button closes it again once the ball has rolled out.
        for (int i = 0; i < 120 && !opened; i++)
        {
            host.Step();
            opened = gate.isOpen;
        }
        Assert.True(opened);
    }
}
