/*
 * Runs the animation helpers on real popup assets in a headless host, stepping frames and then
 * reading animator states, callback counts or the scale of the animated body. Popup builds an
 * animator whose controller begins in Opening, goes on to Idle by itself and enters Closing on the
 * Close trigger. Sample builds an object that plays the opening clip without a controller, where
 * the body's scale tells how far the clip has come: 0.5 at its start and 1 at its end. Time moves
 * only when a test steps the host, so the frame counts are part of each check.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>State-exit relays, clip-event callbacks, the delayed trigger and single clips played both ways.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class AnimationHelperTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>An object with a child "Popup" and an animator playing the shared popup controller.</summary>
    private static Animator Popup(string name = "Popup window")
    {
        var root = new SceneObject(name);
        new SceneObject("Popup", root.Transform);
        Animator animator = root.AddComponent<Animator>();
        animator.controller = Resources.Load<AnimatorController>("Anim/Popup");
        return animator;
    }

    [Fact]
    public void A_state_exit_reaches_only_the_subscribers_of_its_own_animator_and_none_is_no_fault()
    {
        Animator heard = Popup("heard"), unheard = Popup("unheard");
        var exits = new List<int>();
        heard.GetBehaviour<OnStateExitEventBehaviour>()!.onStateExitEvent += exits.Add;
        // The disabled animator stands still while the other one leaves Opening with no
        // subscriber. An empty list afterwards shows that the exit neither reached the wrong
        // animator nor failed for want of a listener.
        heard.Enabled = false;

        Assert.True(host.RunUntil(() => unheard.GetCurrentAnimatorStateInfo(0).IsName("Idle"), maxFrames: 60));
        Assert.Empty(exits);

        heard.Enabled = true;
        Assert.True(host.RunUntil(() => exits.Count > 0, maxFrames: 60));
        // The relay hands over the hash of the state's name, so it is compared with StringToHash
        // and not with text.
        Assert.Equal([Animator.StringToHash("Opening")], exits);
    }

    [Fact]
    public void OnStateExit_calls_for_its_state_only_and_stops_after_unsubscribing()
    {
        Animator animator = Popup();
        int opening = 0, idle = 0;
        // The callback receives its own unsubscribe action and may use it while the exit is being
        // reported; the same kind of action is also returned to the caller, as used for Idle
        // below.
        U.OnStateExit(animator, "Opening", unsubscribe =>
        {
            opening++;
            unsubscribe();
        });
        Action stopIdle = U.OnStateExit(animator, "Idle", _ => idle++);
        Assert.True(U.IsPlaying(animator));

        Assert.True(host.RunUntil(() => opening > 0, maxFrames: 60));
        // Plays Opening a second time with 40 frames to run out. The count stays at 1 because the
        // first call had unsubscribed itself.
        animator.Play("Opening", 0, 0f);
        host.StepFrames(40);
        Assert.Equal(1, opening);
        Assert.Equal(0, idle);
        stopIdle();
    }

    [Fact]
    public void IsPlaying_is_false_once_the_closing_clip_has_played_to_its_end()
    {
        Animator animator = Popup();
        animator.SetTrigger("Close");
        host.StepFrames(2);
        Assert.True(U.IsPlaying(animator));
        host.StepFrames(30);
        // The animator is still in Closing here, so IsPlaying must judge by how far the clip has
        // run and not by a change of state.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Closing"));
        Assert.False(U.IsPlaying(animator));
    }

    [Fact]
    public void The_closing_clip_event_reaches_the_wrapper_callback()
    {
        Animator animator = Popup();
        AnimationEventWrapper wrapper = animator.SceneObject.AddComponent<AnimationEventWrapper>();
        int first = 0, second = 0;
        wrapper.onEvent += () => first++;
        wrapper.onSecondEvent += () => second++;
        animator.SetTrigger("Close");

        // Nothing in the test raises the first event: it comes from the closing clip as it plays.
        // The second is called by hand, to show that each method raises its own event.
        host.StepFrames(30);
        wrapper.OnAnimationSecondEvent();

        Assert.Equal((1, 1), (first, second));
    }

    [Fact]
    public void AnimDelayHelper_fires_once_while_its_flag_stays_up_and_again_after_reenabling()
    {
        Animator animator = Popup();
        AnimDelayHelper helper = animator.SceneObject.AddComponent<AnimDelayHelper>();
        helper.triggerName = "Close";
        helper.trigger = true;

        host.StepFrames(3);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Closing"));
        // Forces the animator back to Opening while the helper's flag is still up. If the helper
        // fired each frame, Closing would be back within the three frames.
        animator.Play("Opening", 0, 0f);
        host.StepFrames(3);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Opening"));
        Assert.True(helper.wasTriggered);

        // Switching the object off and on clears wasTriggered but leaves trigger up, so the helper
        // fires again without being set anew.
        animator.SceneObject.SetActive(false);
        animator.SceneObject.SetActive(true);
        Assert.False(helper.wasTriggered);
        host.StepFrames(3);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Closing"));
    }

    /// <summary>
    /// Init of the sample comes last, when its clip is set and the controller on the same object is
    /// ready. The returned body is the child that the clip scales.
    /// </summary>
    private static (PlayAnimationSample Sample, Transform Body) Sample()
    {
        var root = new SceneObject("Sampled");
        var body = new SceneObject("Popup", root.Transform);
        root.AddComponent<AnimationSampleController>().Init();
        PlayAnimationSample sample = root.AddComponent<PlayAnimationSample>();
        sample.clip = Resources.Load<AnimationClip>("Anim/PopupOpen");
        sample.Init();
        return (sample, body.Transform);
    }

    [Fact]
    public void PlayBackward_after_PlayForward_reached_the_end_returns_to_the_start()
    {
        (PlayAnimationSample sample, Transform body) = Sample();
        sample.PlayForward();
        // Thirty frames are more than the clip needs, so it rests at its end before being turned
        // round.
        host.StepFrames(30);
        Assert.Equal(1f, body.LocalScale.X, 3);

        sample.PlayBackward();
        host.StepFrames(30);

        Assert.Equal(0.5f, body.LocalScale.X, 3);
        Assert.Equal(0f, sample.clipPlayable!.time, 3);
    }

    [Fact]
    public void PlayBackward_midway_reverses_from_where_the_clip_stands()
    {
        (PlayAnimationSample sample, Transform body) = Sample();
        sample.PlayForward();
        host.StepFrames(6);
        float midway = body.LocalScale.X;
        // The range makes sure that the clip is really under way, neither at its start nor
        // finished, before it is reversed.
        Assert.InRange(midway, 0.6f, 0.95f);

        sample.PlayBackward();
        host.Step();

        // One frame back must lower the scale by at least 0.01 from where it stood; a jump to the
        // clip's end before reversing would show a scale near 1.
        Assert.InRange(body.LocalScale.X, 0.5f, midway - 0.01f);
        // Play starts over from the beginning, so one frame later the scale is close to 0.5 again.
        sample.Play();
        host.Step();
        Assert.InRange(body.LocalScale.X, 0.5f, 0.6f);
    }
}
