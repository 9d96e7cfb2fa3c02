/*
 * Checks how simulated mouse and touch input turns into raycast hits, pointer events, clicks,
 * drags and widget state. The constructor puts a raycaster on the scene's canvas and creates one
 * event system. A test then adds elements, steps the scene once so they are laid out, and plays
 * input frame by frame through Mouse, Press, Release, Tap or Finger. Each of those fills one
 * backend input frame and steps the scene, so the order of calls is the order of frames. Results
 * are read from small recording components, listeners or the shared hits list.
 */
using System.Numerics;

namespace Golf.Platform.Tests;

public sealed class EventSystemTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so a scene is never shared between
    /// two tests.
    /// </summary>
    private readonly UiScene ui = new();
    private readonly EventSystem events;
    /// <summary>
    /// Reused for successive raycasts within a test, which relies on RaycastAll replacing the old
    /// contents: a second cast is expected to list only its own hits.
    /// </summary>
    private readonly List<RaycastResult> hits = new();

    public EventSystemTests()
    {
        ui.Canvas.SceneObject.AddComponent<GraphicRaycaster>();
        events = new SceneObject("EventSystem").AddComponent<EventSystem>();
    }

    public void Dispose() => ui.Dispose();

    /// <summary>Records the pointer events it receives, by name.</summary>
    private sealed class Probe : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
        IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        /// <summary>
        /// Keeps arrival order, so a test can compare a whole sequence and not only counts.
        /// </summary>
        public readonly List<string> log = new();
        public void OnPointerEnter(PointerEventData e) => log.Add("enter");
        public void OnPointerExit(PointerEventData e) => log.Add("exit");
        public void OnPointerDown(PointerEventData e) => log.Add("down");
        public void OnPointerUp(PointerEventData e) => log.Add("up");
        public void OnPointerClick(PointerEventData e) => log.Add("click");
        public void OnBeginDrag(PointerEventData e) => log.Add("begin");
        public void OnDrag(PointerEventData e) => log.Add("drag");
        public void OnEndDrag(PointerEventData e) => log.Add("end");
        public void OnScroll(PointerEventData e) => log.Add("scroll");
        public int Count(string name) => log.Count(x => x == name);
    }

    /// <summary>
    /// Handles the press and nothing else, so a click on it has to look further up the hierarchy
    /// for a handler.
    /// </summary>
    private sealed class DownOnly : Behaviour, IPointerDownHandler
    {
        public int downs;
        public void OnPointerDown(PointerEventData e) => downs++;
    }

    /// <summary>
    /// Has an OnDrag method but implements no drag interface, so only a lookup by method name can
    /// reach it.
    /// </summary>
    private sealed class MessageReceiver : Behaviour
    {
        public PointerEventData? received;
        public void OnDrag(PointerEventData e) => received = e;
    }

    /// <summary>One frame with the mouse at position and the left button as given.</summary>
    private void Mouse(Vector2 position, bool held, bool pressed = false, bool released = false, Vector2 scroll = default)
    {
        // The mouse state must be set between the begin and end calls, and the step comes last
        // because it is what lets the event system see the finished frame.
        Backend.BeginInputFrame();
        Backend.SetMouse(position, scroll);
        Backend.SetMouseButton(0, held, pressed, released);
        Backend.EndInputFrame();
        ui.Step();
    }

    /// <summary>
    /// Pressed marks only the frame in which the button goes down; later frames of the same press
    /// pass held alone.
    /// </summary>
    private void Press(Vector2 p) => Mouse(p, held: true, pressed: true);

    private void Release(Vector2 p) => Mouse(p, held: false, released: true);

    /// <summary>
    /// Takes two frames, so the press is handled before the release arrives.
    /// </summary>
    private void Tap(Vector2 p)
    {
        Press(p);
        Release(p);
    }

    /// <summary>
    /// Turns an offset from the screen centre, y up, into screen pixels: on the 800 x 600 screen
    /// (10, 5) becomes (410, 305). Elements are placed from the canvas centre too, so the same
    /// numbers serve for both.
    /// </summary>
    private static Vector2 Screen(float x, float y) => new(UiScene.Width / 2f + x, UiScene.Height / 2f + y);

    [Fact]
    public void The_raycast_lists_every_graphic_under_the_point_top_most_first_with_object_and_layer()
    {
        Image back = ui.Add<Image>("back", size: new Vector2(200f, 200f));
        back.SceneObject.Layer = 5;
        Image front = ui.Add<Image>("front", size: new Vector2(50f, 50f));
        Image noTarget = ui.Add<Image>("decoration", size: new Vector2(300f, 300f));
        // The decoration is added last and covers both points tested, so it would head both lists
        // if it were still a target.
        noTarget.RaycastTarget = false;
        ui.Step();
        EventSystem.RaycastAll(Screen(0f, 0f), hits);
        Assert.Equal(new[] { "front", "back" }, hits.Select(h => h.sceneObject!.Name));
        Assert.Equal(5, hits[1].Layer);
        Assert.True(hits[0].depth > hits[1].depth);
        // 80 to the right is outside the front image, which reaches 25, but inside the back one,
        // which reaches 100.
        EventSystem.RaycastAll(Screen(80f, 0f), hits);
        Assert.Equal(new[] { "back" }, hits.Select(h => h.sceneObject!.Name));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(0f, 0f)]
    public void A_graphic_under_a_rect_scaled_to_nothing_is_never_hit(float scaleX, float scaleY)
    {
        RectTransform hidden = ui.Rect("hidden", size: new Vector2(200f, 200f));
        hidden.LocalScale = new Vector3(scaleX, scaleY, 1f);
        ui.Add<Image>("inside", hidden, position: new Vector2(300f, 0f), size: new Vector2(50f, 50f));
        ui.Step();
        // With x scaled to 0 the child collapses onto the line x = 0, and with both axes at 0 onto
        // the centre itself, so this point touches the flattened shape and must still miss.
        EventSystem.RaycastAll(Screen(0f, 0f), hits);
        Assert.Empty(hits);
        EventSystem.RaycastAll(Screen(300f, 200f), hits);
        Assert.Empty(hits);
    }

    [Fact]
    public void A_full_screen_catcher_made_the_canvas_first_child_loses_to_every_other_element()
    {
        Image button = ui.Add<Image>("button", size: new Vector2(50f, 50f));
        Graphic catcher = UiScene.Stretch(ui.Rect("TouchManager_RaycastTarget")).SceneObject.AddComponent<Graphic>();
        // A fully transparent colour does not take the graphic out of the raycast: the catcher is
        // still expected in both lists.
        catcher.Color = Color.Clear;
        // The catcher was added after the button and would lie above it; as first sibling it is
        // drawn first and so comes last in the hits.
        catcher.Transform.SetAsFirstSibling();
        ui.Step();
        EventSystem.RaycastAll(Screen(0f, 0f), hits);
        Assert.Equal(new[] { "button", "TouchManager_RaycastTarget" }, hits.Select(h => h.sceneObject!.Name));
        EventSystem.RaycastAll(Screen(300f, 200f), hits);
        Assert.Equal(new[] { "TouchManager_RaycastTarget" }, hits.Select(h => h.sceneObject!.Name));
        _ = button;
    }

    [Fact]
    public void A_press_and_release_on_a_button_clicks_once_and_never_when_released_elsewhere_or_after_a_drag()
    {
        // The button spans -50 to 50 across and -20 to 20 up, which decides which of the points
        // below are over it.
        Button button = ui.Add<Image>("button", size: new Vector2(100f, 40f)).SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        ui.Step();

        Tap(Screen(10f, 5f));
        Assert.Equal(1, clicks);
        // An idle frame over the button after the tap must not repeat the click.
        Mouse(Screen(10f, 5f), held: false);
        Assert.Equal(1, clicks);

        Press(Screen(10f, 5f));
        Mouse(Screen(200f, 5f), held: true);
        Release(Screen(200f, 5f));
        Assert.Equal(1, clicks);

        // Out and back over the button: the release is over it, but the press became a drag.
        Press(Screen(-40f, 0f));
        // The pointer travels 20 pixels and both points are within the button's -50 to 50, so it
        // is the distance alone that cancels the click.
        Mouse(Screen(-20f, 0f), held: true);
        Release(Screen(-20f, 0f));
        Assert.Equal(1, clicks);

        // A jitter within the threshold still clicks.
        Press(Screen(0f, 0f));
        // About 4.2 pixels of travel. The drag test below brackets the threshold: 5 pixels start
        // no drag, 12 do.
        Mouse(Screen(3f, 3f), held: true);
        Release(Screen(3f, 3f));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_non_interactable_button_never_clicks_yet_the_other_handlers_on_its_object_get_down_up_and_click()
    {
        Button button = ui.Add<Image>("button").SceneObject.AddComponent<Button>();
        Probe probe = button.SceneObject.AddComponent<Probe>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        button.Interactable = false;
        ui.Step();
        Tap(Screen(0f, 0f));
        Assert.Equal(0, clicks);
        // The pointer enters and presses in the same frame, and enter must come first. There is no
        // exit because the pointer stays over the button.
        Assert.Equal(new[] { "enter", "down", "up", "click" }, probe.log);
        Assert.Equal(SelectionState.Disabled, button.CurrentSelectionState);
    }

    [Fact]
    public void Events_go_to_the_nearest_handler_at_or_above_the_hit_and_enter_and_exit_reach_every_ancestor()
    {
        // The hierarchy is panel, row, icon. The row has no graphic, so at the centre the icon is
        // hit and events climb from there: the press stops at the row, the click goes on to the
        // panel.
        RectTransform panel = ui.Add<Image>("panel", size: new Vector2(300f, 300f)).RectTransform;
        Probe panelProbe = panel.SceneObject.AddComponent<Probe>();
        RectTransform row = ui.Rect("row", panel, size: new Vector2(200f, 50f));
        DownOnly rowDown = row.SceneObject.AddComponent<DownOnly>();
        ui.Add<Image>("icon", row, size: new Vector2(20f, 20f));
        ui.Step();

        Mouse(Screen(0f, 0f), held: false);
        Assert.True(events.IsPointerOverGameObject());
        Assert.Equal(new[] { "enter" }, panelProbe.log);
        Tap(Screen(0f, 0f));
        // The row takes the press; the click goes to the panel, the nearest click handler.
        Assert.Equal(1, rowDown.downs);
        // The panel could handle down and up as well, but gets neither, because the press belongs
        // to the row.
        Assert.Equal(new[] { "enter", "click" }, panelProbe.log);
        // 100 up is outside the row, which reaches 25, but inside the panel, which reaches 150.
        // The hovered object changes from icon to panel, and the panel must see neither an exit
        // nor a second enter.
        Mouse(Screen(0f, 100f), held: false);
        Assert.Equal(new[] { "enter", "click" }, panelProbe.log);
        Mouse(Screen(300f, 0f), held: false);
        Assert.False(events.IsPointerOverGameObject());
        Assert.Equal("exit", panelProbe.log[^1]);
    }

    [Fact]
    public void A_drag_begins_past_the_threshold_moves_with_the_pointer_and_ends_on_the_release()
    {
        Probe probe = ui.Add<Image>("handle", size: new Vector2(100f, 100f)).SceneObject.AddComponent<Probe>();
        ui.Step();
        Press(Screen(0f, 0f));
        Mouse(Screen(5f, 0f), held: true);
        Assert.Equal(0, probe.Count("begin"));
        // The first frame past the threshold: 12 pixels from the press point, where 5 were not
        // enough.
        Mouse(Screen(12f, 0f), held: true);
        Mouse(Screen(30f, 0f), held: true);
        // The pointer rests here. Three held frames lie past the threshold but only 2 drag events
        // are expected, so one of the three sends none.
        Mouse(Screen(30f, 0f), held: true);
        Release(Screen(30f, 0f));
        Assert.Equal(1, probe.Count("begin"));
        Assert.Equal(2, probe.Count("drag"));
        Assert.Equal(1, probe.Count("end"));
        // The drag uses up the click, although the release is over the handle; the up event is
        // still delivered.
        Assert.Equal(0, probe.Count("click"));
        Assert.Equal(1, probe.Count("up"));
    }

    [Fact]
    public void The_wheel_scrolls_the_handler_under_the_pointer()
    {
        Probe probe = ui.Add<Image>("list").SceneObject.AddComponent<Probe>();
        ui.Step();
        Mouse(Screen(0f, 0f), held: false, scroll: new Vector2(0f, 1f));
        // A frame without wheel movement must not scroll again, so the count stays 1.
        Mouse(Screen(0f, 0f), held: false);
        Assert.Equal(1, probe.Count("scroll"));
    }

    [Fact]
    public void Touches_are_pointers_too_from_their_landing_to_their_lift()
    {
        Button button = ui.Add<Image>("button").SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // An input frame with no finger lets the button be laid out before the touch lands.
        Backend.BeginInputFrame();
        Backend.EndInputFrame();
        ui.Step();
        Finger(Screen(0f, 0f));
        // Moves the finger by 2 pixels, which is too little for a drag, so the lift still counts
        // as a click.
        Finger(Screen(2f, 0f));
        Assert.NotNull(events.GetPointer(7));
        // The first empty frame is the lift; by the end of the second the pointer must be gone.
        Finger(null);
        Finger(null);
        Assert.Equal(1, clicks);
        Assert.Null(events.GetPointer(7));
    }

    private void Finger(Vector2? position)
    {
        Backend.BeginInputFrame();
        // A null position leaves the finger out of the frame, and that absence is what the event
        // system takes as the lift.
        if (position is { } p) Backend.SetFinger(7, p);
        Backend.EndInputFrame();
        ui.Step();
    }

    [Fact]
    public void A_canvas_group_that_blocks_no_raycasts_lets_the_pointer_through_and_one_not_interactable_disables_its_buttons()
    {
        Image back = ui.Add<Image>("back", size: new Vector2(200f, 200f));
        RectTransform group = ui.Rect("group");
        CanvasGroup canvasGroup = group.SceneObject.AddComponent<CanvasGroup>();
        Button button = ui.Add<Image>("button", group).SceneObject.AddComponent<Button>();
        ui.Step();
        // Changed after a first step, so the raycast has to follow a group setting altered at run
        // time. The button lies above the back image and would otherwise be hit first.
        canvasGroup.blocksRaycasts = false;
        ui.Step();
        EventSystem.RaycastAll(Screen(0f, 0f), hits);
        Assert.Equal(new[] { "back" }, hits.Select(h => h.sceneObject!.Name));
        canvasGroup.blocksRaycasts = true;
        canvasGroup.interactable = false;
        ui.Step();
        // The button's own Interactable was not touched; the group above it decides.
        Assert.False(button.IsInteractable());
        Assert.Equal(SelectionState.Disabled, button.CurrentSelectionState);
        _ = back;
    }

    [Fact]
    public void A_colour_tint_follows_the_states_and_ends_after_its_fade_at_time_scale_zero()
    {
        Image image = ui.Add<Image>("button");
        Button button = image.SceneObject.AddComponent<Button>();
        button.colors.highlightedColor = new Color(1f, 0.5f, 0f);
        button.colors.colorMultiplier = 1f;
        button.colors.fadeDuration = 0.25f;
        ui.Step();
        // The time scale is static and outlives the test, so the finally block has to restore it
        // or later tests would run with time stopped.
        Time.TimeScale = 0f;
        try
        {
            Mouse(Screen(0f, 0f), held: false);
            Assert.Equal(SelectionState.Highlighted, button.CurrentSelectionState);
            Assert.NotEqual(new Color(1f, 0.5f, 0f), image.RendererColor);
            // The hover frame and these 16 must cover the 0.25 s fade, so the test needs a step
            // worth at least 0.25 / 17, about 0.015 s, of unscaled time.
            for (int i = 0; i < 16; i++) Mouse(Screen(0f, 0f), held: false);
            Assert.Equal(new Color(1f, 0.5f, 0f), image.RendererColor);
        }
        finally
        {
            Time.TimeScale = 1f;
        }
    }

    [Fact]
    public void A_message_by_name_reaches_the_components_that_have_the_method()
    {
        MessageReceiver receiver = ui.Add<MessageReceiver>("scroll");
        var data = new PointerEventData(events);
        Assert.True(ExecuteEvents.SendMessage(receiver.SceneObject, "OnDrag", data));
        Assert.Same(data, receiver.received);
        Assert.False(ExecuteEvents.SendMessage(receiver.SceneObject, "OnBeginDrag", data));
    }

    [Fact]
    public void An_entry_added_at_run_time_to_several_triggers_fires_for_each_of_them()
    {
        EventTrigger left = ui.Add<Image>("left", position: new Vector2(-100f, 0f)).SceneObject.AddComponent<EventTrigger>();
        EventTrigger right = ui.Add<Image>("right", position: new Vector2(100f, 0f)).SceneObject.AddComponent<EventTrigger>();
        var entry = new EventTrigger.Entry { eventID = EventTriggerType.PointerClick };
        int taps = 0;
        entry.callback.AddListener(_ => taps++);
        // Both triggers hold the same entry object, so its single listener counts the taps on
        // either side.
        left.triggers.Add(entry);
        right.triggers.Add(entry);
        ui.Step();
        Tap(Screen(-100f, 0f));
        Tap(Screen(100f, 0f));
        // This tap misses both images, so the total stays at 1 + 1 = 2.
        Tap(Screen(0f, 200f));
        Assert.Equal(2, taps);
    }

    [Fact]
    public void A_toggle_flips_on_click_shows_its_check_mark_and_reports_the_new_state()
    {
        Toggle toggle = ui.Add<Image>("toggle").SceneObject.AddComponent<Toggle>();
        Image check = ui.Add<Image>("check", toggle.Transform);
        check.RaycastTarget = false;
        toggle.Graphic = check;
        // With no fade time the check mark reaches alpha 0 or 1 within the step, so the exact
        // comparisons below hold.
        toggle.graphicFadeDuration = 0f;
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);
        ui.Step();
        Assert.Equal(0f, check.RendererColor.A);
        Tap(Screen(0f, 0f));
        Assert.True(toggle.IsOn);
        Assert.Equal(1f, check.RendererColor.A);
        Tap(Screen(0f, 0f));
        Assert.Equal(new[] { true, false }, seen);
        // Sets the state silently: the list keeps the two entries from the taps.
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal(2, seen.Count);
    }
}
