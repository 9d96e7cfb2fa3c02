/*
 * Scripts fingers and mouse frame by frame through a TouchScene and checks what TouchManager makes
 * of them: which touches exist, whether each belongs to the UI or the course, and in which order
 * its events come. A scene frame names exactly the fingers that are down, so a call without
 * fingers ends those that were. Tests that need course touches first call OpenMatchWindow, because
 * the UI or course answer depends on the catcher it creates. One mouse test leaves the scene's
 * frames aside and calls UpdateMouseButton and RemoveTouches itself. The instance and static
 * members of TouchManager are read side by side and have to agree.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The touch layer: records per finger, UI or course decided once, the order of its events, the catcher and mouse fingers.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class TouchManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new test object for each test, so a test starts with its own scene and an
    /// empty touch list; Dispose also puts back the input and screen size, which the backend holds
    /// statically.
    /// </summary>
    private readonly TouchScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void A_finger_that_lands_on_a_button_stays_a_UI_touch_after_sliding_onto_the_course_and_never_gets_a_ground_touch()
    {
        // The catcher has to be there first. Without it a touch on empty screen is not a course
        // touch either, and the slide below would prove nothing.
        scene.OpenMatchWindow();
        scene.Frame((1, TouchScene.OnButton));
        TouchManager.TouchState touch = scene.Touches.GetTouchByFingerId(1)!;
        Assert.False(touch.isNotUI);
        // Both points lie outside the 100 x 100 button, where a finger landing afresh would be a
        // course touch. isNotUI staying false therefore shows that the answer is taken at landing
        // and kept.
        foreach (Vector2 at in (Vector2[])[new(300f, 300f), TouchScene.Empty])
        {
            scene.Frame((1, at));
            Assert.False(touch.isNotUI);
            Assert.Equal(0, GroundTouchManager.NumTouches);
            Assert.Equal(0, TouchManager.NumNonUITouches);
        }
        // With no course touch listed, index 0 is out of range and gives null instead of throwing.
        Assert.Null(TouchManager.GetNonUITouch(0));
    }

    [Fact]
    public void An_empty_screen_touch_is_a_course_touch_only_while_the_catcher_exists()
    {
        // The ray meets neither button nor catcher here, and a touch that hits nothing counts as
        // UI.
        scene.Frame((1, TouchScene.Empty));
        Assert.False(scene.Touches.GetTouchByFingerId(1)!.isNotUI);
        // The first empty frame lifts finger 1 and the second runs with none down, so finger 2 is
        // alone later and must be course touch number 0.
        scene.Frame();
        scene.Frame();

        scene.OpenMatchWindow();
        scene.Frame((2, TouchScene.Empty));
        Assert.True(scene.Touches.GetTouchByFingerId(2)!.isNotUI);
        Assert.Same(scene.Touches.GetTouchByFingerId(2), TouchManager.GetNonUITouch(0));
        scene.Frame();
        scene.Frame();

        // Finger 3 lands on the same point as finger 2 did, so the missing catcher is the only
        // thing that can change the answer.
        scene.Touches.DestroyRaycastTarget();
        scene.Host.Step();
        scene.Frame((3, TouchScene.Empty));
        Assert.False(scene.Touches.GetTouchByFingerId(3)!.isNotUI);
    }

    [Fact]
    public void A_listener_added_inside_touchStarted_hears_the_landing_frame_with_previous_and_current_at_the_start()
    {
        var heard = new List<(TouchPhase Phase, Vector2 Previous, Vector2 Current)>();
        // The inner listener is attached while touchStarted runs. It can hear Began only if the
        // manager raises touchStarted before the first updated of the same frame.
        scene.Touches.touchStarted += t => t.updated += u => heard.Add((u.phase, u.previousLocation, u.currentLocation));
        scene.Frame((7, new Vector2(200f, 300f)));
        scene.Frame((7, new Vector2(210f, 305f)));
        // On landing there is no earlier location, so previous equals current and the first delta
        // is zero; from the second frame on, previous is the location of the frame before.
        Assert.Equal([(TouchPhase.Began, new Vector2(200f, 300f), new Vector2(200f, 300f)),
                      (TouchPhase.Moved, new Vector2(200f, 300f), new Vector2(210f, 305f))], heard);
        TouchManager.TouchState touch = scene.Touches.GetTouchByFingerId(7)!;
        // After a single move the step and the whole swipe are the same: (210 - 200, 305 - 300) =
        // (10, 5), with length sqrt(100 + 25), about 11.18.
        Assert.Equal(new Vector2(10f, 5f), touch.delta);
        Assert.Equal(new Vector2(10f, 5f), touch.SwipeVector);
        Assert.Equal(MathF.Sqrt(125f), touch.DistanceToStart, 4);
    }

    [Fact]
    public void Two_fingers_ending_in_one_frame_both_get_their_last_update_before_either_end_and_are_listed_while_it_runs()
    {
        var log = new List<string>();
        scene.Touches.touchStarted += t =>
        {
            // Whether the touch is still listed is noted at the moment of the call, since the list
            // changes during the ending frame.
            t.updated += u => log.Add($"updated {u.touchId} {u.phase} listed={scene.Touches.touches.Contains(u)}");
            t.AddOnEndedListener(e => log.Add($"ended {e.touchId} hasEnded={e.hasEnded}"));
        };
        scene.Touches.touchEnded += t => log.Add($"touchEnded {t.touchId} listed={scene.Touches.touches.Contains(t)}");
        scene.Frame((1, new Vector2(100f, 200f)), (2, new Vector2(500f, 200f)));
        // Drops the lines of the landing frame, so that the log holds the ending frame only.
        log.Clear();
        scene.Frame();
        // Ending takes two passes. First each finger gets its last updated while both are still
        // listed, so a listener can look at the other finger too. Then, finger by finger, the
        // touch is out of the list before touchEnded is raised, and its own ended listeners come
        // after that with hasEnded already true.
        Assert.Equal([
            "updated 1 Ended listed=True", "updated 2 Ended listed=True",
            "touchEnded 1 listed=False", "ended 1 hasEnded=True",
            "touchEnded 2 listed=False", "ended 2 hasEnded=True"], log);
        Assert.Equal(0, TouchManager.NumTouches);
    }

    [Fact]
    public void A_late_ended_listener_is_called_at_once_and_not_kept()
    {
        TouchManager.TouchState? touch = null;
        scene.Touches.touchStarted += t => touch = t;
        scene.Frame((1, TouchScene.Empty));
        scene.Frame();
        Assert.True(touch!.hasEnded);
        int calls = 0;
        // The touch is over, so the listener runs inside this call. It must not be stored as well,
        // or the End below would raise the count to 2.
        touch.AddOnEndedListener(_ => calls++);
        Assert.Equal(1, calls);
        touch.End();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void More_than_ten_fingers_ending_in_one_frame_all_leave_the_list()
    {
        // Fourteen fingers at x = 40, 90 and so on up to 690, all within the 800 pixel width.
        var fingers = Enumerable.Range(0, 14).Select(i => (i, new Vector2(40f + 50f * i, 300f))).ToArray();
        int ended = 0;
        scene.Touches.touchEnded += _ => ended++;
        scene.Frame(fingers);
        Assert.Equal(14, TouchManager.NumTouches);
        scene.Frame();
        Assert.Equal(14, ended);
        Assert.Equal(0, TouchManager.NumTouches);
        // The same ids land again, which shows that no record left from the first round blocks or
        // doubles them.
        scene.Frame(fingers);
        Assert.Equal(14, TouchManager.NumTouches);
    }

    [Fact]
    public void The_catcher_is_the_canvas_first_child_stretched_over_it_and_skipped_by_identity()
    {
        scene.OpenMatchWindow();
        SceneObject target = scene.Touches.RaycastTarget!;
        Assert.Equal(TouchManager.RaycastTargetName, target.Name);
        Assert.Same(scene.Raycaster.Transform, target.Transform.Parent);
        // As first child the catcher lies behind the canvas's other children, so the button still
        // wins the ray where the two overlap.
        Assert.Equal(0, target.Transform.GetSiblingIndex());
        var rect = (RectTransform)target.Transform;
        // Anchors from 0 to 1 with zero offsets tie the catcher to the canvas's edges, so it
        // follows any canvas size.
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), (rect.AnchorMin, rect.AnchorMax, rect.OffsetMin, rect.OffsetMax));
        Assert.Equal(scene.Canvas.RectTransform.Rect.Size, rect.Rect.Size);
        Assert.NotNull(target.GetComponent<UIRaycastTarget>());
        // It has no vertices, so it draws nothing although it takes rays.
        Assert.Equal(0, target.GetComponent<UIRaycastTarget>()!.Mesh.VertexCount);

        // The catcher is on the UI layer itself and is hit everywhere, yet empty screen is the course.
        Assert.True(scene.Touches.IsOnUILayer(target));
        // RaycastForObject reports the catcher like any other object, while CheckRaycast singles
        // it out as course. A test by layer could not do that, as catcher and button share the UI
        // layer.
        Assert.True(scene.Touches.RaycastForObject(TouchScene.Empty, target, 1u << TouchScene.UILayer));
        Assert.True(scene.Touches.CheckRaycast(TouchScene.Empty));
        Assert.False(scene.Touches.CheckRaycast(TouchScene.OnButton));

        scene.Touches.DestroyRaycastTarget();
        // The reference is cleared with the object, and from then on the same empty point no
        // longer counts as course.
        Assert.Null(scene.Touches.RaycastTarget);
        Assert.False(scene.Touches.CheckRaycast(TouchScene.Empty));
    }

    /// <summary>
    /// The button is on layer 5. The mask 1 &lt;&lt; 5 contains it, 1 &lt;&lt; 0 holds layer 0
    /// only, and ~0u holds all 32 layers.
    /// </summary>
    [Theory]
    [InlineData(1u << TouchScene.UILayer, true)]
    [InlineData(1u << 0, false)]
    [InlineData(~0u, true)]
    public void RaycastForObject_finds_the_button_only_on_a_layer_inside_the_mask(uint mask, bool expected)
    {
        scene.OpenMatchWindow();
        Assert.Equal(expected, scene.Touches.RaycastForObject(TouchScene.OnButton, scene.Button.SceneObject, mask));
        // Away from the button the answer is false whatever the mask, so the mask alone never
        // makes a hit.
        Assert.False(scene.Touches.RaycastForObject(TouchScene.Empty, scene.Button.SceneObject, mask));
    }

    [Fact]
    public void A_UI_element_on_a_layer_outside_the_UI_mask_does_not_make_a_touch_a_UI_touch()
    {
        scene.OpenMatchWindow();
        // On layer 0 the button falls outside the default mask and the point counts as course;
        // once the mask is 1u, which is layer 0, the same button makes it UI again.
        scene.Button.SceneObject.Layer = 0;
        Assert.True(scene.Touches.CheckRaycast(TouchScene.OnButton));
        scene.Touches.uiLayerMask = 1u;
        Assert.False(scene.Touches.CheckRaycast(TouchScene.OnButton));
    }

    [Fact]
    public void The_mouse_is_finger_1000_through_the_platform_and_counted_once()
    {
        var phases = new List<TouchPhase>();
        scene.Touches.touchStarted += t => t.updated += u => phases.Add(u.phase);
        // Only the held state is scripted, with the pressed and released flags left false, so the
        // three phases must follow from the change of held between frames.
        scene.Mouse(new Vector2(300f, 200f), held: true);
        scene.Mouse(new Vector2(320f, 210f), held: true);
        Assert.Equal(1, TouchManager.NumTouches);
        // The left button is button 0, so its finger id is the base itself; the next test's button
        // 1 gives 1001.
        Assert.Equal(Input.MouseFingerBase, TouchManager.GetTouch(0).touchId);
        scene.Mouse(new Vector2(320f, 210f), held: false);
        Assert.Equal([TouchPhase.Began, TouchPhase.Moved, TouchPhase.Ended], phases);
        Assert.Equal(0, TouchManager.NumTouches);
    }

    [Fact]
    public void UpdateMouseButton_emulates_one_finger_from_press_through_movement_to_release()
    {
        // Keeps the platform from passing the mouse on as a finger, so that what is logged comes
        // from UpdateMouseButton alone.
        Input.MouseAsTouch = false;
        var log = new List<string>();
        scene.Touches.touchStarted += t => t.updated += u => log.Add($"{u.touchId} {u.phase} {u.delta}");
        scene.Touches.touchEnded += t => log.Add($"end {t.touchId}");

        // Plays one frame by hand without stepping the host. Both counters start at 0 each time,
        // and the number of ended touches that UpdateMouseButton counted is handed to
        // RemoveTouches, without which the ended touch would have no one to remove it.
        void Run(Vector2 at, bool held, bool track)
        {
            Backend.BeginInputFrame();
            Backend.SetMouse(at, Vector2.Zero);
            Backend.SetMouseButton(1, held, false, false);
            Backend.EndInputFrame();
            int remove = 0, added = 0;
            scene.Touches.UpdateMouseButton(1, track, ref remove, ref added);
            scene.Touches.RemoveTouches(remove);
            log.Add($"new {added} remove {remove}");
        }

        Run(new Vector2(100f, 100f), held: true, track: true);
        Run(new Vector2(100f, 100f), held: true, track: true);
        Run(new Vector2(130f, 90f), held: true, track: true);
        Run(new Vector2(130f, 90f), held: false, track: true);
        // Press, rest, move from (100, 100) to (130, 90), release in place: the deltas are zero
        // except for the move's (30, -10), and only the release adds to remove.
        Assert.Equal([
            "1001 Began <0, 0>", "new 1 remove 0",
            "1001 Stationary <0, 0>", "new 0 remove 0",
            "1001 Moved <30, -10>", "new 0 remove 0",
            "1001 Ended <0, 0>", "end 1001", "new 0 remove 1"], log);
        Assert.Equal(0, TouchManager.NumTouches);
    }

    [Fact]
    public void Debug_bit_0_logs_every_touch_and_the_count()
    {
        // Level 1 sets bit 0 and no other.
        scene.Touches.debugLevel = 1;
        var lines = new List<string>();
        void Capture(string text, string _, LogType __) => lines.Add(text);
        Log.MessageReceived += Capture;
        try
        {
            scene.Frame((4, TouchScene.Empty));
        }
        finally
        {
            // The log event is static and outlives the test, so the handler is taken off even when
            // the frame throws.
            Log.MessageReceived -= Capture;
        }
        // Looks for the two lines among whatever else is logged in that frame.
        Assert.Contains("Touch 4 : Began", lines);
        Assert.Contains("Num Touches 1", lines);
    }
}
