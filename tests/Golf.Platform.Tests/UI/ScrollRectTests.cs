/*
 * Checks how a ScrollRect answers simulated mouse input and direct writes of its normalised
 * position. The constructor builds the scene again for each test: a raycaster, an event system,
 * the view, and a list with a button at its top. Tests drive the pointer through Drag and Mouse,
 * and each Mouse call also steps a frame, so assertions read the state after that input was
 * handled. The main reading is content.AnchoredPosition.Y, which is 0 at the top of the list and
 * 800 (1000 - 200) at its bottom.
 */
using System.Numerics;

namespace Golf.Platform.Tests;

/// <summary>
/// The scroll view: a vertical list 1000 units tall in a 200 x 200 view at the screen's centre
/// (screen x 300..500, y 200..400), dragged with the mouse.
/// </summary>
public sealed class ScrollRectTests : IDisposable
{
    private readonly UiScene ui = new();
    private readonly ScrollRect scroll;
    private readonly RectTransform content;
    private readonly Button button;
    private int clicks;

    public ScrollRectTests()
    {
        ui.Canvas.SceneObject.AddComponent<GraphicRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        RectTransform view = ui.Rect("View", size: new Vector2(200f, 200f));
        view.SceneObject.AddComponent<Image>();
        scroll = view.SceneObject.AddComponent<ScrollRect>();
        content = ui.Rect("Content", view);
        // Anchors and pivot sit on the view's top edge, so AnchoredPosition.Y equals the distance
        // scrolled down the list. The offsets expected by the tests depend on this.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.AnchoredPosition = Vector2.Zero;
        // With the horizontal anchors stretched, a width of 0 means as wide as the view; the
        // vertical anchors coincide, so 1000 is the real height.
        content.SizeDelta = new Vector2(0f, 1000f);
        scroll.content = content;
        scroll.horizontal = false;
        button = ui.Add<Button>("Button", content, size: new Vector2(200f, 100f));
        button.SceneObject.AddComponent<Image>();
        ((RectTransform)button.Transform).AnchorMin = ((RectTransform)button.Transform).AnchorMax = new Vector2(0.5f, 1f);
        ((RectTransform)button.Transform).AnchoredPosition = new Vector2(0f, -50f); // the list's top 100 units
        button.onClick.AddListener(() => clicks++);
        ui.Step();
    }

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// One call is one input frame followed by one scene step, so the distance between two calls
    /// sets the drag speed. held is the button's state; pressed and released mark only the frame in
    /// which it changes.
    /// </summary>
    private void Mouse(float x, float y, bool held, bool pressed = false, bool released = false)
    {
        Backend.BeginInputFrame();
        Backend.SetMouse(new Vector2(x, y), Vector2.Zero);
        Backend.SetMouseButton(0, held, pressed, released);
        Backend.EndInputFrame();
        ui.Step();
    }

    /// <summary>Presses at y0, moves in steps of dy per frame, releases at the last point.</summary>
    private void Drag(float y0, float dy, int steps)
    {
        Mouse(400f, y0, held: true, pressed: true);
        for (int i = 1; i <= steps; i++) Mouse(400f, y0 + dy * i, held: true);
        // The release repeats the last point and so adds no movement: Drag(300, 20, 5) ends at y
        // 400 after seven frames.
        Mouse(400f, y0 + dy * steps, held: false, released: true);
    }

    [Fact]
    public void A_fling_glides_on_after_the_release_slows_and_comes_to_rest_inside_the_list()
    {
        Drag(300f, 20f, 5); // upward: the list moves up, showing later items
        float atRelease = content.AnchoredPosition.Y;
        Assert.True(scroll.Velocity.Y > 100f, $"velocity {scroll.Velocity}");
        ui.Step(10);
        float gliding = content.AnchoredPosition.Y;
        Assert.True(gliding > atRelease + 20f, $"{atRelease} -> {gliding}");
        ui.Step(600);
        // Exactly zero is expected, so the glide must end in a full stop and not just fade towards
        // one.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        float rest = content.AnchoredPosition.Y;
        ui.Step(5);
        Assert.Equal(rest, content.AnchoredPosition.Y);
        Assert.InRange(scroll.VerticalNormalizedPosition, 0f, 1f);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void An_elastic_overshoot_past_the_top_is_seen_beyond_one_and_springs_back_to_it()
    {
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);
        Mouse(400f, 300f, held: true, pressed: true);
        for (int i = 1; i <= 5; i++) Mouse(400f, 300f - 20f * i, held: true); // pull the top down
        float pulled = -content.AnchoredPosition.Y;
        Assert.InRange(pulled, 1f, 99f); // resisted: less than the pointer's 100 units
        // The value is not clamped while overshooting: a list pulled down by 40 would read 1 + 40
        // / 800 = 1.05.
        Assert.True(scroll.VerticalNormalizedPosition > 1f);
        Mouse(400f, 200f, held: false, released: true);
        ui.Step(120);
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Theory]
    [InlineData(ScrollMovementType.Clamped, 0f)]
    [InlineData(ScrollMovementType.Unrestricted, -80f)] // the drag starts where it passes the threshold, 20 units down
    public void Without_elasticity_an_overshoot_is_refused_or_kept(ScrollMovementType type, float expected)
    {
        scroll.movementType = type;
        // Without this, speed left over from the drag could carry the unrestricted list past -80
        // during the 30 frames below.
        scroll.inertia = false;
        Drag(300f, -20f, 5);
        ui.Step(30);
        Assert.Equal(expected, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void The_normalised_position_is_written_and_read_back_and_reported()
    {
        var reported = new List<Vector2>();
        scroll.onValueChanged.AddListener(reported.Add);
        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(800f, content.AnchoredPosition.Y, 3); // the list's bottom at the view's bottom
        scroll.VerticalNormalizedPosition = 0.25f;
        // The offset is (1 - value) * 800, so 0.25 gives 600.
        Assert.Equal(600f, content.AnchoredPosition.Y, 3);
        Assert.Equal(0.25f, scroll.VerticalNormalizedPosition, 4);
        ui.Step();
        // Two writes came before the step, yet one report arrives, carrying the last value.
        Assert.Single(reported);
        Assert.Equal(0.25f, reported[0].Y, 4);
    }

    [Fact]
    public void A_press_on_a_button_that_moves_past_the_threshold_scrolls_and_clicks_nothing()
    {
        Drag(380f, 8f, 5); // on the button (screen y 300..400), 40 units up
        Assert.Equal(0, clicks);
        Assert.True(content.AnchoredPosition.Y > 20f, $"{content.AnchoredPosition}");
        Assert.False(scroll.IsDragging);

        // Lets the glide die out first, so the list stays at the top and the button is under the
        // tap at y 350.
        ui.Step(600);
        scroll.VerticalNormalizedPosition = 1f;
        Mouse(400f, 350f, held: true, pressed: true);
        Mouse(400f, 350f, held: false, released: true);
        Assert.Equal(1, clicks); // a tap still clicks
    }

    [Fact]
    public void The_wheel_moves_a_vertical_list_by_its_sensitivity()
    {
        scroll.scrollSensitivity = 30f;
        scroll.movementType = ScrollMovementType.Clamped;
        Backend.BeginInputFrame();
        Backend.SetMouse(new Vector2(400f, 300f), new Vector2(0f, -2f)); // wheel down: later items
        Backend.EndInputFrame();
        ui.Step();
        // Two wheel units down times a sensitivity of 30 move the list up by 60.
        Assert.Equal(60f, content.AnchoredPosition.Y, 3);
    }
}
