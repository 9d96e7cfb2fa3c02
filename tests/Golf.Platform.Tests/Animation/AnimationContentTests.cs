/*
 * Loads a popup's clips, controller and template from JSON through Resources and plays them the
 * way a window would, then checks that faulty files are refused with a clear error. PopupWindow
 * joins the parts: the exit of the Open state ends the opening, and the event in the closing clip,
 * passed on by AnimEventRelay, ends the closing and destroys the view. WritePopup must run before
 * a PopupWindow is built, because the constructor loads the template, which leads to the
 * controller and on to both clips.
 */
using System.Collections;
using System.Numerics;
using Golf.Platform;

namespace Golf.Platform.Tests;

/// <summary>Relays the clip event that ends a closing animation, as a window's template carries one.</summary>
public sealed class AnimEventRelay : Behaviour
{
    public event Action? onEvent;

    /// <summary>
    /// CloseClip finds this method by its name in the JSON, so renaming it breaks the link without
    /// any compile error.
    /// </summary>
    public void OnAnimationEvent() => onEvent?.Invoke();
}

public sealed class AnimationContentTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly ContentFixture content = new();

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// A key is time, value, incoming slope, outgoing slope. The slope 4 is 1 / 0.25, which makes
    /// the growth a straight line. The infinite slopes make a step, so Shine is off until 0.2 s and
    /// on from there; they are written as strings because JSON has no literal for infinity.
    /// </summary>
    private const string OpenClip = """
        { "asset": "AnimationClip", "fields": {
            "length": 0.25,
            "tracks": [
                { "path": "Popup", "property": "LocalScale", "x": [[0, 0, 4, 4], [0.25, 1, 4, 4]], "y": [[0, 0, 4, 4], [0.25, 1, 4, 4]] },
                { "path": "Popup/Shine", "property": "Active", "curve": [[0, 0, 0, "Infinity"], [0.2, 1, "Infinity", 0]] }
            ]
        } }
        """;

    /// <summary>
    /// Shrinks in a straight line, the slope -5 being -1 / 0.2. The event stands on the last key,
    /// so it has to fire at the very end of the clip, when the scale is 0.
    /// </summary>
    private const string CloseClip = """
        { "asset": "AnimationClip", "fields": {
            "tracks": [ { "path": "Popup", "property": "LocalScale", "x": [[0, 1, -5, -5], [0.2, 0, -5, -5]], "y": [[0, 1, -5, -5], [0.2, 0, -5, -5]] } ],
            "events": [ { "time": 0.2, "function": "OnAnimationEvent" } ]
        } }
        """;

    /// <summary>
    /// Open leads to Idle by either of two transitions: when its clip has played once, or without
    /// that wait when InstantOpen is set. Close is entered from any state by its trigger and has no
    /// way out.
    /// </summary>
    private const string PopupController = """
        { "asset": "AnimatorController", "fields": {
            "parameters": [ { "name": "Close", "type": "Trigger" }, { "name": "InstantOpen", "type": "Bool" } ],
            "layers": [ {
                "name": "Base Layer", "defaultState": "Open",
                "states": [
                    { "name": "Open", "clip": { "$asset": "Anim/PopupOpen" },
                      "behaviours": [ { "$type": "AnimStateProbe", "behaviourName": "PopupOpened" } ],
                      "transitions": [
                          { "destination": "Idle", "hasExitTime": true, "exitTime": 1 },
                          { "destination": "Idle", "conditions": [ { "parameter": "InstantOpen", "mode": "If" } ] } ] },
                    { "name": "Idle" },
                    { "name": "Close", "clip": { "$asset": "Anim/PopupClose" } }
                ],
                "anyStateTransitions": [ { "destination": "Close", "conditions": [ { "parameter": "Close", "mode": "If" } ] } ]
            } ]
        } }
        """;

    /// <summary>
    /// Track paths start at the object that carries the Animator, so the names Popup and Shine must
    /// match those in OpenClip. Popup starts with x and y at 0; z stays 1 because no track writes
    /// it.
    /// </summary>
    private const string PopupTemplate = """
        { "template": {
            "name": "TestPopup",
            "components": [
                { "type": "Animator", "fields": { "controller": { "$asset": "Anim/Popup" } } },
                { "type": "AnimEventRelay" }
            ],
            "children": [ { "name": "Popup", "scale": [0, 0, 1], "children": [ { "name": "Shine", "active": false } ] } ]
        } }
        """;

    /// <summary>
    /// The file names must match the $asset paths and the path PopupWindow loads, which leave out
    /// the .json ending.
    /// </summary>
    private void WritePopup() => content
        .Write("Anim/PopupOpen.json", OpenClip)
        .Write("Anim/PopupClose.json", CloseClip)
        .Write("Anim/Popup.json", PopupController)
        .Write("GUI/TestPopup.json", PopupTemplate);

    /// <summary>What a window does with its template's animator: opened at the first state exit (plus a frame), closed by the clip event.</summary>
    private sealed class PopupWindow
    {
        public readonly SceneObject View;
        public readonly Transform Popup;
        private readonly Animator animator;
        private readonly AnimEventRelay relay;

        public PopupWindow()
        {
            View = Resources.Load<Template>("GUI/TestPopup").Instantiate();
            Popup = View.Transform.Find("Popup")!;
            animator = View.GetComponent<Animator>()!;
            relay = View.GetComponent<AnimEventRelay>()!;
            relay.onEvent += FinishAfterAnimation;
            // GetBehaviour gives this animator's own copy of the probe, so a window hears only its
            // own state exits although the controller is shared.
            animator.GetBehaviour<AnimStateProbe>()!.Exited += FinishOpenAnimation;
        }

        public bool IsOpenAnimationFinished { get; private set; }
        public int OpeningsFinished { get; private set; }
        public bool Disposed { get; private set; }

        public void Freeze() => animator.Enabled = false;

        /// <summary>
        /// Enables first, since Freeze may have stopped the animator and a disabled one would not
        /// play the closing clip. InstantOpen lets Open be left before its end, and the trigger
        /// starts Close from whichever state is current.
        /// </summary>
        public void Finish()
        {
            animator.Enabled = true;
            animator.SetBool("InstantOpen", true);
            animator.SetTrigger("Close");
        }

        private void FinishOpenAnimation(int stateHash)
        {
            Assert.Equal(Animator.StringToHash("Open"), stateHash);
            relay.StartRoutine(OpenedNextFrame());
        }

        /// <summary>
        /// Puts the end of the opening one frame after the state exit. The counter, unlike the
        /// flag, would reveal a second exit being taken for another opening.
        /// </summary>
        private IEnumerator OpenedNextFrame()
        {
            yield return null;
            IsOpenAnimationFinished = true;
            OpeningsFinished++;
        }

        private void FinishAfterAnimation()
        {
            // The flag is set inside the event, while the view's removal is checked only after a
            // further step, so the test can still read the final scale in between.
            Disposed = true;
            EngineObject.Destroy(View);
        }
    }

    [Fact]
    public void A_window_template_opens_on_its_first_state_exit_and_closes_on_its_clip_event()
    {
        WritePopup();
        var window = new PopupWindow();

        host.StepFrames(5);
        Transform shine = window.Popup.Find("Shine")!;
        Assert.False(shine.SceneObject.ActiveSelf);
        // At 1/60 s a frame, 5 frames are 0.083 s, before Shine's key at 0.2 s. 14 frames are
        // 0.233 s, past that key but short of the clip's end at 0.25 s, with a scale near 0.93.
        host.StepFrames(9);
        Assert.True(shine.SceneObject.ActiveSelf);
        Assert.False(window.IsOpenAnimationFinished);
        Assert.InRange(window.Popup.LocalScale.X, 0.8f, 0.99f);
        Assert.True(host.RunUntil(() => window.IsOpenAnimationFinished, maxFrames: 4));
        Assert.Equal(new Vector3(1f, 1f, 1f), window.Popup.LocalScale);

        host.StepFrames(30); // idle: nothing more happens
        Assert.Equal(1, window.OpeningsFinished);
        Assert.False(window.Disposed);

        window.Finish();
        // At 1/60 s a frame, 11 frames are 0.183 s, just short of the closing event at 0.2 s.
        host.StepFrames(11);
        Assert.False(window.Disposed);
        Assert.True(host.RunUntil(() => window.Disposed, maxFrames: 4));
        Assert.Equal(0f, window.Popup.LocalScale.X, 1e-5f);
        host.Step();
        Assert.False(EngineObject.IsPresent(window.View));
        Assert.Equal(1, window.OpeningsFinished);
    }

    [Fact]
    public void A_window_frozen_while_opening_still_closes_when_finished()
    {
        WritePopup();
        var window = new PopupWindow();
        host.StepFrames(5);

        window.Freeze();
        float frozenScale = window.Popup.LocalScale.X;
        host.StepFrames(20);
        // Compared without a tolerance, because a disabled animator must not write the scale at
        // all.
        Assert.Equal(frozenScale, window.Popup.LocalScale.X);

        window.Finish();
        Assert.True(host.RunUntil(() => window.Disposed, maxFrames: 20));
        Assert.Equal(0f, window.Popup.LocalScale.X, 1e-5f);
    }

    [Fact]
    public void Copies_of_a_template_share_the_controller_and_play_on_their_own()
    {
        WritePopup();
        var first = new PopupWindow();
        host.StepFrames(20);
        var second = new PopupWindow();
        // At 1/60 s a frame, the first window has had 25 frames and is fully open, while the
        // second has had 5 and stands near a third of its size. A play head shared through the
        // controller would make them equal.
        host.StepFrames(5);

        Assert.Same(first.View.GetComponent<Animator>()!.controller, second.View.GetComponent<Animator>()!.controller);
        Assert.True(first.IsOpenAnimationFinished);
        Assert.False(second.IsOpenAnimationFinished);
        Assert.Equal(1f, first.Popup.LocalScale.X);
        Assert.True(second.Popup.LocalScale.X < 0.5f);
    }

    /// <summary>
    /// Each row holds a file's JSON, the kind that goes into its file name, and a piece of text the
    /// error must contain.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        {
            """{ "asset": "AnimatorController", "fields": { "layers": [ { "states": [ { "name": "A", "transitions": [ { "destination": "B" } ] } ] } ] } }""",
            "Controller", "destination state 'B' does not exist"
        },
        {
            """{ "asset": "AnimatorController", "fields": { "parameters": [ { "name": "Open", "type": "Bool" } ], "layers": [ { "states": [ { "name": "A", "transitions": [ { "destination": "A", "conditions": [ { "parameter": "Open", "mode": "Greater" } ] } ] } ] } ] } }""",
            "Controller", "Greater does not apply to the Bool parameter 'Open'"
        },
        {
            """{ "asset": "AnimatorController", "fields": { "parameters": [ { "name": "Go", "type": "Trigger" }, { "name": "Go", "type": "Bool" } ], "layers": [ { "states": [ { "name": "A" } ] } ] } }""",
            "Controller", "two parameters are named 'Go'"
        },
        {
            """{ "asset": "AnimationClip", "fields": { "tracks": [ { "property": "Float", "component": "AnimGauge", "field": "notAFloat", "curve": [[0, 1]] } ] } }""",
            "Clip", "AnimGauge.notAFloat is a Int32, not a Single"
        },
        {
            """{ "asset": "AnimationClip", "fields": { "tracks": [ { "property": "Bool", "component": "NoSuchComponent", "field": "lit", "curve": [[0, 1]] } ] } }""",
            "Clip", "NoSuchComponent"
        },
        {
            """{ "asset": "AnimatorController", "fields": { "layers": [ { "states": null } ] } }""",
            "Controller", "states and anyStateTransitions are lists"
        },
        {
            """{ "asset": "AnimationClip", "fields": { "events": null } }""",
            "Clip", "tracks and events are lists"
        },
        {
            """{ "asset": "AnimationClip", "fields": { "tracks": [ { "path": "Arm", "property": "LocalPosition" } ] } }""",
            "Clip", "needs at least one of the curves x, y, z"
        },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_clip_or_controller_file_fails_to_load_naming_the_file_and_the_problem(string json, string kind, string problem)
    {
        content.Write($"Anim/Bad{kind}.json", json);

        // Loads as object, so the wanted type cannot be the reason for the failure; the error has
        // to come from the file's content.
        var error = Assert.Throws<ContentLoadException>(() => Resources.Load<object>($"Anim/Bad{kind}"));

        // The error gives the file with its ending, although the load path has none.
        Assert.Equal($"Anim/Bad{kind}.json", error.File);
        Assert.Contains(problem, error.Message);
    }
}
