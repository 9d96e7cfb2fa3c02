/*
 * Tests the Animator as a state machine: triggers, conditions, exit times, blends, layers, speed
 * and time parameters, and its place in the frame loop. Controllers are built in code with
 * AnimFixtures; an animator from ManualAnimator moves only when the test calls Update, while the
 * tests that add an Animator themselves let the host's frames drive it. Pose clips hold a
 * different x for each state, so the arm's position tells which state is being written. State
 * events are heard through GetBehaviour on the animator, since the probe put into the controller
 * is only the pattern for its copies.
 */
using System.Numerics;
using Golf.Platform;
using static Golf.Platform.Tests.AnimFixtures;

namespace Golf.Platform.Tests;

public sealed class AnimatorTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Hash of the bare state name, which is what AnimStateProbe reports; the full path with the
    /// layer's name has a different hash.
    /// </summary>
    private static readonly int IdleHash = Animator.StringToHash("Idle");

    /// <summary>Idle (1 s) -> Run on "Go" once Idle has played to its end; Run -> Rest on "Go".</summary>
    private static AnimatorController GoController(AnimStateProbe probe)
    {
        // The exit time is normalised, so 1 means one full play of the clip. No default state is
        // named, and the tests rely on the first state listed, Idle, being the one entered.
        AnimatorState idle = State("Idle", ArmClip(), WithExitTime(To("Run", When("Go")), 1f));
        idle.behaviours.Add(probe);
        // Run waits for the same trigger but has no exit time, so a trigger that survived the
        // first transition would carry the animator straight on to Rest.
        return Controller([Parameter("Go", AnimatorParameterType.Trigger)],
            idle, State("Run", Pose("Run", 5f), To("Rest", When("Go"))), State("Rest", Pose("Rest", 9f)));
    }

    /// <summary>
    /// Changes the transition it is given and returns that same object, so that the call can be
    /// nested inside State(...).
    /// </summary>
    private static AnimatorTransition WithExitTime(AnimatorTransition transition, float exitTime)
    {
        transition.hasExitTime = true;
        transition.exitTime = exitTime;
        return transition;
    }

    [Fact]
    public void A_trigger_starts_a_transition_at_its_exit_time_and_is_consumed_once()
    {
        var (root, arm, _, _) = Rig();
        var exits = new List<int>();
        Animator animator = ManualAnimator(root, GoController(new AnimStateProbe()));
        // Must subscribe to the animator's copy; a handler on the probe passed to GoController
        // would not hear this animator.
        animator.GetBehaviour<AnimStateProbe>()!.Exited += exits.Add;

        animator.Update(0.2f);
        animator.SetTrigger("Go");
        animator.Update(0.5f);
        // The trigger waits for the exit time, still set.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        // GetBool also reads triggers: true means set and not yet used by a transition.
        Assert.True(animator.GetBool("Go"));
        Assert.Empty(exits);

        animator.Update(0.3f); // Idle reaches normalised time 1
        AnimatorStateInfo info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(Animator.StringToHash("Run"), info.ShortNameHash);
        // The fixture gives its layer no name, so the path starts with the layer's default name,
        // Base Layer.
        Assert.Equal(Animator.StringToHash("Base Layer.Run"), info.FullPathHash);
        Assert.Equal([IdleHash], exits);
        Assert.False(animator.GetBool("Go"));
        // The transition has no duration, so the step that takes it already writes Run's pose,
        // with nothing of Idle mixed in.
        Assert.Equal(5f, arm.LocalPosition.X);

        // Consumed: Run's own "Go" transition does not fire from the same trigger.
        animator.Update(0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Run"));

        animator.SetTrigger("Go");
        animator.Update(0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Rest"));
        Assert.Equal(9f, arm.LocalPosition.X);
        // The probe hangs on Idle alone, so leaving Run adds no entry.
        Assert.Equal([IdleHash], exits);
    }

    [Fact]
    public void A_reset_trigger_starts_nothing()
    {
        var (root, _, _, _) = Rig();
        Animator animator = ManualAnimator(root, GoController(new AnimStateProbe()));

        animator.SetTrigger("Go");
        animator.ResetTrigger("Go");
        // Two seconds go well past the exit time at 1, so only the missing trigger can be what
        // keeps Idle playing.
        animator.Update(2f);

        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        // The clip holds its last frame, but the state's time runs on past 1.
        Assert.Equal(2f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 1e-5f);
    }

    [Fact]
    public void Each_animator_has_its_own_copies_of_a_shared_controllers_state_behaviours()
    {
        var probe = new AnimStateProbe { behaviourName = "IdleExit" };
        AnimatorController shared = GoController(probe);
        // Both animators take up the same controller object, so anything kept in it rather than in
        // the animator would show up in both.
        Animator a = ManualAnimator(Rig().Root, shared), b = ManualAnimator(Rig().Root, shared);
        int aExits = 0, bExits = 0;
        a.GetBehaviour<AnimStateProbe>()!.Exited += _ => aExits++;
        b.GetBehaviour<AnimStateProbe>()!.Exited += _ => bExits++;

        a.SetTrigger("Go");
        a.Update(1f);

        Assert.Equal((1, 0), (aExits, bExits));
        Assert.NotSame(probe, a.GetBehaviour<AnimStateProbe>());
        var found = new List<AnimStateProbe>();
        b.GetBehaviours(found);
        // The copy must carry over the field values set on the pattern, not just its type.
        Assert.Equal("IdleExit", Assert.Single(found).behaviourName);
    }

    /// <summary>
    /// Each row gives the parameter's type, the mode, the threshold, the value to set and whether
    /// the transition fires. The row with Greater, 2 and 2 fixes the comparison as strict. If and
    /// IfNot look only at the bool, so their threshold is just a filler.
    /// </summary>
    public static TheoryData<AnimatorParameterType, AnimatorConditionMode, float, object, bool> Conditions => new()
    {
        { AnimatorParameterType.Bool, AnimatorConditionMode.If, 0f, true, true },
        { AnimatorParameterType.Bool, AnimatorConditionMode.If, 0f, false, false },
        { AnimatorParameterType.Bool, AnimatorConditionMode.IfNot, 0f, false, true },
        { AnimatorParameterType.Bool, AnimatorConditionMode.IfNot, 0f, true, false },
        { AnimatorParameterType.Int, AnimatorConditionMode.Greater, 2f, 3, true },
        { AnimatorParameterType.Int, AnimatorConditionMode.Greater, 2f, 2, false },
        { AnimatorParameterType.Int, AnimatorConditionMode.Less, 2f, 1, true },
        { AnimatorParameterType.Int, AnimatorConditionMode.Equals, 2f, 2, true },
        { AnimatorParameterType.Int, AnimatorConditionMode.Equals, 2f, 3, false },
        { AnimatorParameterType.Int, AnimatorConditionMode.NotEqual, 2f, 3, true },
        { AnimatorParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.75f, true },
        { AnimatorParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.75f, false },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void Conditions_compare_the_parameter_with_the_threshold(AnimatorParameterType type, AnimatorConditionMode mode,
        float threshold, object value, bool fires)
    {
        // Neither state has a clip: a transition on a condition alone must work without one.
        Animator animator = ManualAnimator(Rig().Root, Controller([Parameter("P", type)],
            State("A", null, To("B", When("P", mode, threshold))), State("B", null)));
        // The boxed value's type picks the setter and must agree with the parameter's type,
        // because a setter of another type changes nothing and only logs a warning.
        switch (value)
        {
            case bool b: animator.SetBool("P", b); break;
            case int i: animator.SetInteger("P", i); break;
            default: animator.SetFloat("P", (float)value); break;
        }

        animator.Update(0.01f);

        Assert.Equal(fires ? "B" : "A", animator.GetCurrentAnimatorStateInfo(0).IsName("B") ? "B" : "A");
    }

    [Theory]
    [InlineData(false, 1.5f)]
    [InlineData(true, 0f)] // restarted at the end of the step that saw the trigger
    public void Any_state_transitions_restart_the_playing_state_only_when_allowed(bool toSelf, float expectedNormalized)
    {
        var (root, _, _, _) = Rig();
        AnimatorController controller = Controller([Parameter("Hit", AnimatorParameterType.Trigger)],
            State("Idle", null), State("Hit", ArmClip()));
        controller.layers[0].anyStateTransitions.Add(new AnimatorTransition
        {
            destination = "Hit", canTransitionToSelf = toSelf, conditions = { When("Hit") },
        });
        Animator animator = ManualAnimator(root, controller);

        animator.SetTrigger("Hit");
        animator.Update(0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Hit"));
        // The first hit enters the state at the end of its step, at time 0. The 1 s here and the
        // 0.5 s below bring it to 1.5, unless the second hit restarts it at 0.
        animator.Update(1f);
        animator.SetTrigger("Hit");
        animator.Update(0.5f);

        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Hit"));
        Assert.Equal(expectedNormalized, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 1e-5f);
    }

    [Fact]
    public void A_looping_state_passes_its_exit_time_once_per_loop()
    {
        // An exit time below 1 comes round again in a looping state, here at 0.5 and at 1.5, and
        // the condition is tested at each passing.
        AnimatorController controller = Controller([Parameter("Stop", AnimatorParameterType.Bool)],
            State("Spin", ArmClip(loop: true), WithExitTime(To("Done", When("Stop")), 0.5f)), State("Done", null));
        Animator animator = ManualAnimator(Rig().Root, controller);

        animator.Update(0.7f); // passes 0.5 with Stop false: no transition
        animator.SetBool("Stop", true);
        animator.Update(0.6f); // 0.7 -> 1.3: 1.5 not reached yet
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Spin"));
        animator.Update(0.25f); // crosses 1.5
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Done"));
    }

    [Fact]
    public void Play_at_a_normalised_time_then_a_zero_update_writes_that_frame()
    {
        var (root, arm, gauge, log) = Rig();
        Animator animator = ManualAnimator(root, Controller([], State("Swing", ArmClip())));
        const int frames = 8;

        // What baking a clip into frames does: jump to each frame and write it.
        for (int i = 0; i <= frames; i++)
        {
            float t = i / (float)frames;
            animator.Play("Swing", 0, t);
            animator.Update(0f);
            Assert.Equal(2f * t, arm.LocalPosition.X, 1e-5f);
            Assert.Equal(t, gauge.level, 1e-5f);
            Assert.Equal(t, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 1e-5f);
        }

        // And stepping on from the start gives the same frames.
        AnimatorStateInfo state = animator.GetCurrentAnimatorStateInfo(0);
        // Play takes a state's hash as well as its name. Going back to 0 is needed because the
        // loop above left the play head at the end.
        animator.Play(state.FullPathHash, 0, 0f);
        animator.Update(0f);
        for (int i = 1; i <= frames; i++)
        {
            // One eighth of the clip's length, 0.125 s a step. The looser tolerance below allows
            // for the rounding that adds up over the steps.
            animator.Update(state.Length / frames);
            Assert.Equal(2f * i / frames, arm.LocalPosition.X, 1e-4f);
        }
        Assert.Equal(1f, state.Length);
        // Asks only that Half is there, because the jumps and the steps both write to this one
        // log.
        Assert.Contains("Half", log.received);
    }

    /// <summary>Bakes its animator's clip frame by frame in its first update, then destroys the animator.</summary>
    private sealed class Baker : Behaviour
    {
        public readonly List<float> frames = [];

        protected override void Update()
        {
            // The recorded frames double as the done flag: a second run would look for an animator
            // that has been destroyed.
            if (frames.Count > 0) return;
            Animator animator = GetComponent<Animator>()!;
            AnimatorStateInfo state = animator.GetCurrentAnimatorStateInfo(0);
            animator.Play(state.FullPathHash, 0, 0f);
            animator.Update(0f);
            for (int i = 0; i < 3; i++)
            {
                // Reads before it steps, so the records are the poses at 0, 0.25 and 0.5 s, which
                // are x = 0, 0.5 and 1. The third step is not recorded and leaves the arm at 0.75
                // s, x = 1.5.
                frames.Add(GetComponentInChildren<AnimGauge>()!.Transform.LocalPosition.X);
                animator.Update(0.25f);
            }
            Destroy(animator);
        }
    }

    [Fact]
    public void An_animator_stepped_by_hand_is_not_stepped_again_by_that_frame()
    {
        var (root, arm, _, _) = Rig();
        // Added directly, not through ManualAnimator, so the frame loop would step it as well.
        // That is the double step this test rules out.
        var animator = root.AddComponent<Animator>();
        animator.controller = Controller([], State("Swing", ArmClip()));
        var baker = root.AddComponent<Baker>();

        host.Step();

        Assert.Equal([0f, 0.5f, 1f], baker.frames);
        Assert.Equal(1.5f, arm.LocalPosition.X, 1e-5f); // the last baked step, not one frame further
        Assert.False(EngineObject.IsPresent(animator));
    }

    [Fact]
    public void A_blended_transition_names_itself_and_mixes_both_states_until_it_ends()
    {
        var (root, arm, _, _) = Rig();
        var probe = new AnimStateProbe();
        AnimatorState a = State("A", Pose("A", 0f, yaw: 0f), new AnimatorTransition
        {
            destination = "B", duration = 0.5f, conditions = { When("Go") },
        });
        a.behaviours.Add(probe);
        Animator animator = ManualAnimator(root, Controller([Parameter("Go", AnimatorParameterType.Trigger)],
            a, State("B", Pose("B", 10f, yaw: 90f))));
        var exits = new List<int>();
        animator.GetBehaviour<AnimStateProbe>()!.Exited += exits.Add;

        animator.Update(0.1f);
        Assert.Equal("", animator.GetAnimatorTransitionInfo(0).Name);
        animator.SetTrigger("Go");
        // The step that sees the trigger only starts the blend, with none of B mixed in yet. The
        // next 0.25 of a duration of 0.5 is therefore exactly half: x = 5 between 0 and 10, yaw 45
        // between 0 and 90.
        animator.Update(0.1f); // the blend begins
        Assert.True(animator.IsInTransition(0));
        Assert.Equal("A -> B", animator.GetAnimatorTransitionInfo(0).Name);
        // A state that is being blended out has not left yet; its exit is reported when the blend
        // is over.
        Assert.Empty(exits);

        animator.Update(0.25f); // half way
        Assert.Equal(5f, arm.LocalPosition.X, 1e-4f);
        // Compares the angle between the rotations, not their components, since a quaternion and
        // its negative are the same rotation.
        Assert.True(Quat.Angle(arm.LocalRotation, Quat.Euler(0f, 45f, 0f)) < 0.01f);
        Assert.Equal(0.5f, animator.GetAnimatorTransitionInfo(0).NormalizedTime, 1e-5f);

        animator.Update(0.25f);
        Assert.False(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
        Assert.Equal([Animator.StringToHash("A")], exits);
        Assert.Equal(10f, arm.LocalPosition.X, 1e-4f);
    }

    /// <summary>
    /// A blend has two states active at once, the one being left and the one being entered. Cutting
    /// it short must report an exit for both, or a behaviour on either would wait for an exit that
    /// does not come.
    /// </summary>
    [Fact]
    public void Play_during_a_blend_ends_it_and_both_states_of_the_blend_exit()
    {
        var (root, arm, _, _) = Rig();
        AnimatorState a = State("A", Pose("A", 0f), new AnimatorTransition { destination = "B", duration = 1f, conditions = { When("Go") } });
        AnimatorState b = State("B", Pose("B", 10f));
        a.behaviours.Add(new AnimStateProbe());
        b.behaviours.Add(new AnimStateProbe());
        Animator animator = ManualAnimator(root, Controller([Parameter("Go", AnimatorParameterType.Trigger)], a, b, State("C", Pose("C", 3f))));
        var exits = new List<int>();
        var entries = new List<int>();
        var probes = new List<AnimStateProbe>();
        // Subscribes before the first update, because the entry into the starting state A is
        // expected in the list as well.
        animator.GetBehaviours(probes);
        foreach (AnimStateProbe probe in probes)
        {
            probe.Exited += exits.Add;
            probe.Entered += entries.Add;
        }

        animator.Update(0.1f);
        animator.SetTrigger("Go");
        animator.Update(0.1f);
        // Only 0.2 into a blend of 1, so the blend is certain to be still running when Play cuts
        // in.
        animator.Update(0.2f);
        Assert.True(animator.IsInTransition(0));

        animator.Play("C", 0, 0f);
        animator.Update(0f);

        Assert.False(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("C"));
        // Compared exactly: any remainder of the blend would pull x away from C's 3.
        Assert.Equal(3f, arm.LocalPosition.X);
        Assert.Equal([Animator.StringToHash("A"), Animator.StringToHash("B")], entries);
        // The state being entered, B, exits before the state being left, A. C does not appear in
        // either list because it has no probe.
        Assert.Equal([Animator.StringToHash("B"), Animator.StringToHash("A")], exits);
    }

    [Fact]
    public void A_speed_parameter_of_10000_runs_a_state_to_its_end_in_one_step()
    {
        var (root, _, _, log) = Rig();
        // The transition has no condition, so reaching the exit time is enough to take it.
        AnimatorState show = State("Show", ArmClip(), WithExitTime(To("Hidden"), 1f));
        // Names the float parameter that multiplies the state's speed. Its default of 1 makes the
        // first 0.1 s step run at normal speed.
        show.speedParameter = "speed";
        var probe = new AnimStateProbe();
        show.behaviours.Add(probe);
        Animator animator = ManualAnimator(root, Controller(
            [new AnimatorParameter { name = "speed", type = AnimatorParameterType.Float, defaultFloat = 1f }], show, State("Hidden", null)));
        int exits = 0;
        animator.GetBehaviour<AnimStateProbe>()!.Exited += _ => exits++;

        animator.Update(0.1f);
        animator.SetFloat("speed", 10000f);
        // 10000 / 60 is about 167 s of clip time in one step. The clip still ends only once: each
        // event fires a single time, in order, and the state exits once.
        animator.Update(1f / 60f);

        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Hidden"));
        Assert.Equal(["Quarter", "Half", "ThreeQuarters"], log.received);
        Assert.Equal(1, exits);
    }

    /// <summary>A state with a time parameter stands at the pose it names, whatever time passes, clamped to the clip.</summary>
    [Theory]
    [InlineData(0.25f, 0.5f)]
    [InlineData(1f, 2f)]
    [InlineData(3f, 2f)]
    [InlineData(-1f, 0f)]
    public void A_time_parameter_poses_its_state_instead_of_playing_it(float blend, float armX)
    {
        var (root, arm, _, _) = Rig();
        AnimatorState posed = State("Posed", ArmClip());
        posed.timeParameter = "Blend";
        Animator animator = ManualAnimator(root, Controller([Parameter("Blend", AnimatorParameterType.Float)], posed));

        animator.SetFloat("Blend", blend);
        animator.Update(0f);
        // The 4 is a number of decimal places, not a tolerance as in the tests that pass 1e-5f.
        Assert.Equal(armX, arm.LocalPosition.X, 4);
        // Time passes here without a change of the parameter, so the pose must not move.
        animator.Update(0.4f);
        Assert.Equal(armX, arm.LocalPosition.X, 4);
        animator.SetFloat("Blend", 0.5f);
        animator.Update(0f);
        Assert.Equal(1f, arm.LocalPosition.X, 4);
    }

    [Fact]
    public void A_time_parameter_must_name_a_float_parameter()
    {
        AnimatorState posed = State("Posed", ArmClip());
        posed.timeParameter = "Open";
        AnimatorController controller = Controller([Parameter("Open", AnimatorParameterType.Bool)], posed);
        // The check runs when Model is read; building the controller with the wrong parameter type
        // raises nothing by itself.
        Assert.Contains("time parameter 'Open' is not a float parameter", Assert.Throws<InvalidOperationException>(() => controller.Model).Message);
    }

    [Fact]
    public void Parameters_are_listed_in_order_and_a_recorded_state_can_be_restored()
    {
        AnimatorController controller = Controller(
            [Parameter("Open", AnimatorParameterType.Bool), Parameter("Go", AnimatorParameterType.Trigger),
             Parameter("ExitId", AnimatorParameterType.Int), Parameter("Blend", AnimatorParameterType.Float), Parameter("Lit", AnimatorParameterType.Bool)],
            State("Idle", ArmClip(), To("Run", When("Go"))), State("Run", ArmClip()));
        Animator animator = ManualAnimator(Rig().Root, controller);

        Assert.Equal(5, animator.ParameterCount);
        // GetParameter is called by index, and indexes follow the declared order: Open 0, Go 1,
        // ExitId 2, Blend 3, Lit 4. The calls further down that use 2 and 4 depend on it.
        var bools = Enumerable.Range(0, animator.ParameterCount).Select(animator.GetParameter)
            .Where(p => p.Type == AnimatorParameterType.Bool).Select(p => p.Name).ToArray();
        Assert.Equal(["Open", "Lit"], bools);
        Assert.Equal(Animator.StringToHash("ExitId"), animator.GetParameter(2).NameHash);

        // Record as a debugging tool would: bools, ints, the state's hash and time.
        animator.SetBool("Lit", true);
        animator.SetInteger("ExitId", 3);
        animator.SetTrigger("Go");
        // Two steps, because the first only enters Run, at time 0. The second moves 0.3 into it,
        // so that the recorded time is one a plain restart would not give.
        animator.Update(0.4f);
        animator.Update(0.3f);
        AnimatorStateInfo recorded = animator.GetCurrentAnimatorStateInfo(0);

        // Changes every recorded value and moves to the other state, so the checks at the end
        // cannot pass on leftovers.
        animator.SetBool("Lit", false);
        animator.SetInteger("ExitId", 0);
        animator.Play("Idle", 0, 0f);
        animator.Update(0.1f);

        // The setters also take a parameter's hash, so a recording does not need to keep names.
        animator.SetBool(animator.GetParameter(4).NameHash, true);
        animator.SetInteger(animator.GetParameter(2).NameHash, 3);
        // The full path hash and the normalised time are enough to return to the pose. Go is not
        // set again, since the transition has already used it up.
        animator.Play(recorded.FullPathHash, 0, recorded.NormalizedTime);
        animator.Update(0f);
        AnimatorStateInfo restored = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(recorded.FullPathHash, restored.FullPathHash);
        Assert.Equal(recorded.NormalizedTime, restored.NormalizedTime, 1e-5f);
        Assert.True(animator.GetBool("Lit"));
        Assert.Equal(3, animator.GetInteger("ExitId"));
    }

    [Fact]
    public void Unknown_parameters_and_states_are_one_warning_each_and_change_nothing()
    {
        Animator animator = ManualAnimator(Rig().Root, GoController(new AnimStateProbe()));
        using var warnings = new LogCapture(LogType.Warning);

        // Three rounds of the same three mistakes must give three warnings, not nine, so that a
        // call repeated each frame does not flood the log.
        for (int i = 0; i < 3; i++)
        {
            animator.SetBool("Missing", true);
            // Go exists but is a trigger, so this is the wrong type, not an unknown name.
            animator.SetInteger("Go", 1);
            animator.Play("Nowhere");
        }
        animator.Update(0.1f);

        // Reading an unknown parameter gives false. The count below is taken after this read, so
        // it also shows that the read added no further warning.
        Assert.False(animator.GetBool("Missing"));
        Assert.Equal(3, warnings.Messages.Count);
        Assert.Contains(warnings.Messages, m => m.Contains("'Missing'") && m.Contains("Rig"));
        Assert.Contains(warnings.Messages, m => m.Contains("'Go' is a Trigger, not a Int"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Disabling_resets_parameters_and_states_unless_told_to_keep_them(bool keep)
    {
        var (root, _, _, _) = Rig();
        Animator animator = root.AddComponent<Animator>();
        animator.keepStateOnDisable = keep;
        animator.controller = Controller([Parameter("Open", AnimatorParameterType.Bool)],
            State("Closed", null, To("Opened", When("Open"))), State("Opened", ArmClip()));

        // Open takes the animator from Closed to Opened during the frames that follow, so there is
        // both a parameter and a state to lose.
        animator.SetBool("Open", true);
        host.StepFrames(3);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Opened"));

        animator.Enabled = false;
        host.StepFrames(2);
        animator.Enabled = true;

        // Both are read before another step, so a state that was reset cannot be hidden by the
        // transition from Closed to Opened running again.
        Assert.Equal(keep, animator.GetBool("Open"));
        Assert.Equal(keep ? "Opened" : "Closed", animator.GetCurrentAnimatorStateInfo(0).IsName("Opened") ? "Opened" : "Closed");
    }

    [Fact]
    public void Frame_updates_follow_scaled_or_unscaled_time()
    {
        var (root, arm, _, _) = Rig();
        var scaled = root.AddComponent<Animator>();
        scaled.controller = Controller([], State("Move", ArmClip()));
        var other = Rig();
        var unscaled = other.Root.AddComponent<Animator>();
        unscaled.updateMode = AnimatorUpdateMode.UnscaledTime;
        // Both animators play the same controller, so the update mode is the only thing that can
        // make their arms differ.
        unscaled.controller = scaled.controller;
        Time.TimeScale = 0f;
        try
        {
            host.StepFrames(12, 1d / 60d);
        }
        finally
        {
            // TimeScale is static, so it is set back even if a step throws; otherwise later tests
            // would run with time stopped.
            Time.TimeScale = 1f;
        }

        Assert.Equal(0f, arm.LocalPosition.X);
        // Twelve frames of 1/60 s are 0.2 s of unscaled time, which is x = 0.4.
        Assert.Equal(0.4f, other.Arm.LocalPosition.X, 1e-3f);
    }

    [Fact]
    public void An_animator_with_a_broken_controller_logs_the_problem_and_plays_nothing()
    {
        AnimatorController broken = Controller([], State("A", null, To("Nowhere")));
        // Opened before the animator gets its controller, so the error is caught whether it is
        // logged on assignment or on the first step.
        using var errors = new LogCapture(LogType.Error);
        Animator animator = ManualAnimator(Rig().Root, broken);

        animator.Update(0.1f);
        // Calls on an animator whose controller was refused must not throw, so callers need no
        // check of their own.
        animator.SetTrigger("Go");

        Assert.False(animator.HasController);
        Assert.Contains(errors.Messages, m => m.Contains("'Nowhere' does not exist") && m.Contains("Rig"));
    }

    [Fact]
    public void Changing_the_controller_takes_it_up_from_its_default_state()
    {
        var (root, arm, _, _) = Rig();
        Animator animator = ManualAnimator(root, Controller([], State("A", Pose("A", 1f))));
        animator.Update(0.1f);
        Assert.Equal(1f, arm.LocalPosition.X);

        // Swapped while A is playing: nothing of the old state may remain, and B starts without a
        // transition leading to it.
        animator.controller = Controller([], State("B", Pose("B", 7f)));
        animator.Update(0.1f);

        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
        Assert.Equal(7f, arm.LocalPosition.X);
    }

    [Fact]
    public void A_second_layer_overrides_what_it_animates_by_its_weight()
    {
        var (root, arm, gauge, _) = Rig();
        AnimatorController controller = Controller([], State("Move", ArmClip()));
        // Layers are applied in list order, so this one goes over the base layer. At weight 0.5 x
        // is half way between the base's 1 and the 10 held here, which is 5.5.
        var upper = new AnimatorLayer { name = "Upper", weight = 0.5f };
        upper.states.Add(State("Hold", Pose("Hold", 10f)));
        controller.layers.Add(upper);
        Animator animator = ManualAnimator(root, controller);

        animator.Play("Move", 0, 0.5f);
        animator.Update(0f);

        Assert.Equal((1f + 10f) / 2f, arm.LocalPosition.X, 1e-4f);
        Assert.Equal(0.5f, gauge.level, 1e-5f); // not animated by the upper layer
        // The index is the layer's place in the list, with the base layer at 0. At weight 0 the
        // base pose comes through unchanged, and the zero step writes it without moving time.
        animator.SetLayerWeight(1, 0f);
        animator.Update(0f);
        Assert.Equal(1f, arm.LocalPosition.X, 1e-4f);
    }
}
