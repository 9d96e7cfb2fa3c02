/*
 * Plays clips through an Animator stepped by hand and through a ClipPlayer, and checks what
 * reaches the rig: the arm's position, the gauge's fields and the events in the log. ArmClip makes
 * the sums easy, since over its one second x is twice the time and level equals it. The log only
 * grows, so a test clears it wherever it wants to see just the newest events. The last test plays
 * nothing and asks a clip directly for its problem.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Platform.Tests;

public sealed class AnimationClipTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so host settings and recorded
    /// exceptions do not carry over from one case to the next.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The controller has one state and no transitions, and manual mode leaves time to the test, so
    /// the clip's time changes only through Play and Update.
    /// </summary>
    private static Animator Single(SceneObject root, AnimationClip clip) =>
        AnimFixtures.ManualAnimator(root, AnimFixtures.Controller([], AnimFixtures.State("Move", clip)));

    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(0.25f, 0.5f, false)]
    [InlineData(0.6f, 1.2f, true)]
    [InlineData(1f, 2f, true)]
    [InlineData(1.5f, 2f, true)] // a clip that does not loop holds its last frame
    public void A_clip_moves_a_child_and_sets_component_fields_at_the_sampled_time(float normalized, float x, bool lit)
    {
        var (root, arm, gauge, _) = AnimFixtures.Rig();
        Animator animator = Single(root, AnimFixtures.ArmClip());

        animator.Play("Move", 0, normalized);
        // A step of zero writes the frame Play chose without moving on from it: 0.6 gives x = 1.2
        // and, being past 0.5, a lit gauge.
        animator.Update(0f);

        // Only the animated axis moves; y and z keep their placement.
        Assert.Equal(new Vector3(x, 3f, 4f), arm.LocalPosition);
        Assert.Equal(Math.Min(normalized, 1f), gauge.level, 1e-5f);
        Assert.Equal(lit, gauge.lit);
    }

    [Fact]
    public void Each_event_fires_once_when_passed_in_small_steps()
    {
        var (root, _, _, log) = AnimFixtures.Rig();
        Animator animator = Single(root, AnimFixtures.ArmClip());

        var seen = new List<string>();
        // Fifteen steps make 1.5 s, half a second past the clip's end, so an event repeated after
        // the end would show up too. Index 2 is the step to 0.3 s, the first one beyond the event
        // at 0.25 s.
        for (int i = 0; i < 15; i++)
        {
            animator.Update(0.1f);
            seen.AddRange(log.received);
            if (i == 2) Assert.Equal(["Quarter"], log.received);
            log.received.Clear();
        }

        Assert.Equal(["Quarter", "Half", "ThreeQuarters"], seen);
    }

    [Fact]
    public void One_update_jumping_over_several_events_fires_each_once_in_time_order()
    {
        var (root, arm, _, log) = AnimFixtures.Rig();
        Animator animator = Single(root, AnimFixtures.ArmClip());

        // ArmClip lists its events as 0.75, 0.25, 0.5, so the order expected here has to come from
        // their times, not from the list.
        animator.Update(0.9f);
        Assert.Equal(["Quarter", "Half", "ThreeQuarters"], log.received);
        Assert.Equal(1.8f, arm.LocalPosition.X, 1e-5f);

        // The play head is already past the last event and the clip does not loop, so even a long
        // step adds nothing.
        animator.Update(5f);
        Assert.Equal(3, log.received.Count);
    }

    [Fact]
    public void A_looping_clip_fires_events_across_its_end_in_the_order_they_are_met()
    {
        var (root, arm, _, log) = AnimFixtures.Rig();
        Animator animator = Single(root, AnimFixtures.ArmClip(loop: true));

        animator.Play("Move", 0, 0.6f);
        animator.Update(0.5f); // 0.6 -> 1.1: passes 0.75, wraps to 0.1
        Assert.Equal(["ThreeQuarters"], log.received);
        Assert.Equal(0.2f, arm.LocalPosition.X, 1e-4f);
        // NormalizedTime is not wrapped: the whole part counts finished loops and the fraction,
        // 0.1, is the place in the clip that put x at 0.2.
        Assert.Equal(1.1f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 1e-5f);

        log.received.Clear();
        animator.Update(3.2f); // 1.1 -> 4.3: several loops; each event once, starting from the play head
        Assert.Equal(["Quarter", "Half", "ThreeQuarters"], log.received);

        log.received.Clear();
        animator.Update(0.1f); // 4.3 -> 4.4: nothing passed
        Assert.Empty(log.received);
    }

    [Fact]
    public void An_event_at_the_start_fires_on_the_first_step_and_may_call_a_private_method()
    {
        var (root, _, _, log) = AnimFixtures.Rig();
        AnimationClip clip = AnimFixtures.ArmClip();
        clip.events.Add(new AnimationEvent { time = 0f, function = "Begin" });
        Animator animator = Single(root, clip);

        // The event at 0 must fire on a step in which no time passes, and must not fire again on
        // the second zero step or when the play head leaves 0.
        animator.Update(0f);
        animator.Update(0f);
        animator.Update(0.1f);

        Assert.Equal(["Begin"], log.received);
    }

    [Fact]
    public void An_event_without_a_receiver_is_a_warning_and_the_clip_plays_on()
    {
        var (root, arm, _, _) = AnimFixtures.Rig();
        AnimationClip clip = AnimFixtures.ArmClip();
        clip.events.Add(new AnimationEvent { time = 0.1f, function = "Nobody" });
        Animator animator = Single(root, clip);

        using var warnings = new AnimFixtures.LogCapture(LogType.Warning);
        animator.Update(0.5f);

        // The warning has to name both the function and the object, so that a misspelt event can
        // be traced to its rig.
        Assert.Contains(warnings.Messages, m => m.Contains("'Nobody'") && m.Contains("Rig"));
        Assert.Equal(1f, arm.LocalPosition.X, 1e-5f);
    }

    [Fact]
    public void A_track_whose_target_is_missing_is_skipped_with_a_warning()
    {
        var (root, arm, _, _) = AnimFixtures.Rig();
        AnimationClip clip = AnimFixtures.ArmClip();
        clip.tracks.Add(new AnimationTrack { path = "Arm/Missing", property = AnimatedProperty.LocalScale, x = AnimationCurve.Constant(0f, 1f, 2f) });

        // Capturing starts before the animator is built, so the warning counts whether it comes
        // while tracks are bound or on the first step.
        using var warnings = new AnimFixtures.LogCapture(LogType.Warning);
        Animator animator = Single(root, clip);
        animator.Update(0.5f);

        Assert.Contains(warnings.Messages, m => m.Contains("'Arm/Missing'"));
        Assert.Equal(1f, arm.LocalPosition.X, 1e-5f);
    }

    [Fact]
    public void A_receiver_that_throws_is_reported_and_the_other_events_still_fire()
    {
        var (root, _, _, log) = AnimFixtures.Rig();
        root.AddComponent<Thrower>();
        Animator animator = Single(root, AnimFixtures.ArmClip());
        // With this off, the callback's exception is kept in host.Exceptions and the step runs to
        // its end.
        host.ThrowOnCallbackException = false;

        animator.Update(1f);

        Assert.Equal(["Quarter", "Half", "ThreeQuarters"], log.received);
        Assert.Single(host.Exceptions);
    }

    /// <summary>
    /// Sits on the same object as the event log and shares the name Half with it, so one event
    /// reaches a receiver that throws and one that records.
    /// </summary>
    private sealed class Thrower : Behaviour
    {
        public void Half() => throw new InvalidOperationException("half");
    }

    [Fact]
    public void The_clip_player_plays_forward_then_backward_from_where_it_stands()
    {
        var (root, arm, gauge, log) = AnimFixtures.Rig();
        var player = root.AddComponent<ClipPlayer>();
        player.updateMode = AnimatorUpdateMode.Manual;
        AnimationClip clip = AnimFixtures.ArmClip(loop: true);

        player.Play(clip);
        // The clip is built as looping, so Loop is turned off after each Play to make the player
        // stop at the end.
        player.Loop = false; // played once, as a one-shot
        player.Update(0.6f);
        Assert.Equal(["Quarter", "Half"], log.received);
        // 0.6 s and 1 s overshoot the clip; Time must land on exactly 1, not 1.6.
        player.Update(1f);
        Assert.Equal(1f, player.Time);
        Assert.False(player.IsPlaying);
        Assert.Equal(2f, arm.LocalPosition.X, 1e-5f);

        log.received.Clear();
        // Starts at the end with speed -1, so 0.4 s leads back to 0.6 and passes only the event at
        // 0.75. The next 2 s meet 0.5, then 0.25, and stop at 0.
        player.Play(clip, Math.Clamp(player.Time, 0f, player.Length), -1f);
        player.Loop = false;
        player.Update(0.4f);
        Assert.Equal(["ThreeQuarters"], log.received);
        Assert.Equal(0.6f, gauge.level, 1e-5f);
        player.Update(2f);
        Assert.Equal(["ThreeQuarters", "Half", "Quarter"], log.received);
        Assert.Equal(0f, player.Time);
        Assert.Equal(new Vector3(0f, 3f, 4f), arm.LocalPosition);
        Assert.False(player.IsPlaying);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_clip_player_refuses_a_speed_that_is_not_finite_and_plays_on_at_its_speed(float speed)
    {
        var (root, arm, _, _) = AnimFixtures.Rig();
        var player = root.AddComponent<ClipPlayer>();
        player.updateMode = AnimatorUpdateMode.Manual;
        player.Play(AnimFixtures.ArmClip());
        player.Update(0.5f);
        Vector3 pose = arm.LocalPosition;

        // The setter must throw before it stores the value. That the old speed of 1 still holds is
        // shown by the next step, which takes Time from 0.5 to 0.6.
        Assert.Throws<ArgumentOutOfRangeException>(() => player.Speed = speed);
        player.Update(0.1f);

        Assert.Equal(0.6f, player.Time, 1e-5f);
        Assert.True(float.IsFinite(arm.LocalPosition.X));
        Assert.NotEqual(pose, arm.LocalPosition);
    }

    [Fact]
    public void The_clip_player_steps_with_the_frame_loop()
    {
        var (root, arm, _, log) = AnimFixtures.Rig();
        var player = root.AddComponent<ClipPlayer>();
        player.Play(AnimFixtures.ArmClip());

        // The update mode is left alone here, so the host's frames drive the player: 27 frames of
        // 1/60 s are 0.45 s, which gives x = 0.9 and lies between the events at 0.25 and 0.5.
        host.StepFrames(27, 1d / 60d);

        Assert.Equal(0.9f, arm.LocalPosition.X, 1e-3f);
        Assert.Equal(["Quarter"], log.received);
    }

    [Theory]
    [InlineData(-1f, "finite")]
    [InlineData(float.NaN, "finite")]
    public void A_clip_with_a_bad_length_or_event_time_names_the_problem(float value, string expected)
    {
        // NaN is tried as the clip's length, while -1 is tried as an event time in a clip of valid
        // length.
        var clip = new AnimationClip { length = float.IsNaN(value) ? value : 1f };
        if (!float.IsNaN(value)) clip.events.Add(new AnimationEvent { time = value, function = "X" });
        Assert.Contains(float.IsNaN(value) ? expected : "seconds from 0", clip.FindProblem());
    }
}
