/*
 * Presses a button on a test stage with simulated mouse input and checks when its tooltip bubble
 * appears and goes, then checks the geometry of the bubble's tip. The constructor registers a
 * bubble template, and Button creates a button that uses it with a delay of half a second. Mouse
 * sends one frame of input and steps the stage, Hold repeats that, and Shown reads whether the
 * bubble is active. The tip test needs no button: it places bubble, target and tip by hand.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>Press-and-hold and permanent tooltips on a button, and the placing of the bubble's tip.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class TooltipTests : IDisposable
{
    private const string BubblePath = "Tests/UI/TooltipBubble";
    /// <summary>
    /// The button is created without a position of its own and sits at the middle of the stage, so
    /// this is the point the tests press.
    /// </summary>
    private static readonly Vector2 Centre = new(UiStage.Width / 2f, UiStage.Height / 2f);
    private readonly UiStage stage = new();

    public TooltipTests() =>
        Resources.RegisterTemplate(BubblePath, root =>
        {
            RectTransform rect = RectTransform.Ensure(root);
            rect.SizeDelta = new Vector2(160f, 60f);
            // The bubble spans 90 to 150 units above the button's centre and the button only
            // reaches 30, so a tap on one never lands on the other.
            rect.AnchoredPosition = new Vector2(0f, 120f);
            Tooltip tooltip = root.AddComponent<Tooltip>();
            tooltip.contentBg = root.AddComponent<Image>();
            tooltip.tooltipText = new SceneObject("Text", root.Transform).AddComponent<Text>();
            var tip = new SceneObject("Tip", root.Transform);
            RectTransform.Ensure(tip).SizeDelta = new Vector2(20f, 20f);
            tooltip.tipBg = tip.AddComponent<Image>();
            // The tip must not catch the pointer, or it could take presses meant for what lies
            // behind it.
            tooltip.tipBg.RaycastTarget = false;
            tooltip.tip = tip.AddComponent<TooltipTip>();
            // Only the bubble's end of the tip is known in the template; the other end, toObject,
            // is set to the button when the bubble is made.
            tooltip.tip.fromObject = rect;
            tooltip.tip.target = (RectTransform)tip.Transform;
        });

    public void Dispose() => stage.Dispose();

    private ShowTooltip Button(bool interactable, bool permanent = false)
    {
        var obj = new SceneObject("button", stage.Root);
        RectTransform.Ensure(obj).SizeDelta = new Vector2(100f, 60f);
        obj.AddComponent<Image>();
        Button button = obj.AddComponent<Button>();
        button.Interactable = interactable;
        ShowTooltip show = obj.AddComponent<ShowTooltip>();
        show.tooltipTemplate = Resources.Load<Template>(BubblePath);
        show.delay = 0.5f;
        show.isPermanent = permanent;
        show.SetText("Not now");
        stage.Step();
        return show;
    }

    /// <summary>
    /// The held argument describes the whole frame, while pressed and released mark a change in
    /// that frame only. The input must be complete before the step that reads it.
    /// </summary>
    private void Mouse(Vector2 point, bool held, bool pressed = false, bool released = false)
    {
        Backend.BeginInputFrame();
        Backend.SetMouse(point, Vector2.Zero);
        Backend.SetMouseButton(0, held, pressed, released);
        Backend.EndInputFrame();
        stage.Step();
    }

    /// <summary>
    /// Sends the press frame and then the given number of held frames, so 20 means 21 frames in all
    /// and 0 is the press alone.
    /// </summary>
    private void Hold(Vector2 point, int frames)
    {
        Mouse(point, held: true, pressed: true);
        for (int i = 0; i < frames; i++) Mouse(point, held: true);
    }

    private static bool Shown(ShowTooltip show) => show.tooltip!.SceneObject.ActiveSelf;

    [Fact]
    public void A_new_bubble_starts_hidden_under_the_button_with_its_text()
    {
        ShowTooltip show = Button(interactable: false);
        Assert.NotNull(show.tooltip);
        Assert.Same(show.Transform, show.tooltip.Transform.Parent);
        Assert.Same(show.Transform, show.tooltip.tip!.toObject);
        Assert.Equal("Not now", show.tooltip.tooltipText!.Value);
        stage.Step(5);
        Assert.False(Shown(show));
    }

    [Fact]
    public void An_interactable_button_never_shows_its_tooltip()
    {
        ShowTooltip show = Button(interactable: true);
        // About a second of holding, twice the delay, so a missing bubble cannot be put down to
        // too short a press.
        Hold(Centre, 60);
        Assert.False(Shown(show));
        Mouse(Centre, held: false, released: true);
        Assert.False(Shown(show));
    }

    [Fact]
    public void A_short_press_shows_nothing_and_a_long_hold_shows_the_bubble_until_the_release()
    {
        ShowTooltip show = Button(interactable: false);
        Hold(Centre, 20); // a third of a second
        Mouse(Centre, held: false, released: true);
        // Waits well past the delay after the release, which would reveal a timer that the release
        // had failed to stop.
        stage.Step(60);
        Assert.False(Shown(show));

        // About two thirds of a second, longer than the 0.5 delay.
        Hold(Centre, 40);
        Assert.True(Shown(show));
        Hold(Centre, 0);
        Mouse(Centre, held: false, released: true);
        Assert.False(Shown(show));
    }

    [Fact]
    public void A_permanent_tooltip_toggles_on_each_press_and_closes_on_a_click_on_the_bubble()
    {
        ShowTooltip show = Button(interactable: false, permanent: true);
        // A permanent tooltip reacts to a quick tap: it does not wait for the delay and stays open
        // after the release.
        stage.Tap(Centre);
        Assert.True(Shown(show));
        stage.Tap(Centre);
        Assert.False(Shown(show));
        stage.Tap(Centre);
        Assert.True(Shown(show));

        stage.Tap(Centre + new Vector2(0f, 120f)); // on the bubble
        stage.Step();
        Assert.False(Shown(show));
        // The bubble's click handler is gone once it has closed.
        Assert.Null(show.tooltip!.onClick);
    }

    [Fact]
    public void The_tip_runs_from_near_the_bubble_edge_to_the_target_centre_when_it_crosses_no_tip_edge()
    {
        RectTransform from = RectTransform.Ensure(new SceneObject("bubble", stage.Root));
        from.SizeDelta = new Vector2(100f, 50f);
        from.AnchoredPosition = new Vector2(0f, 100f);
        RectTransform to = RectTransform.Ensure(new SceneObject("target", stage.Root));
        RectTransform moved = RectTransform.Ensure(new SceneObject("graphic", stage.Root));
        moved.SizeDelta = new Vector2(20f, 10f);
        var tipObject = new SceneObject("tip", stage.Root);
        RectTransform own = RectTransform.Ensure(tipObject);
        own.AnchoredPosition = new Vector2(300f, 0f); // far off the line
        own.SizeDelta = new Vector2(10f, 10f);
        TooltipTip tip = tipObject.AddComponent<TooltipTip>();
        tip.fromObject = from;
        tip.toObject = to;
        tip.target = moved;
        // The tip is placed during a frame, so each change of position needs a step before the
        // results are read.
        stage.Step();

        // Positions are compared relative to the target, which makes the target's centre the zero
        // point.
        Vector3 origin = to.Position;
        UiStage.Near(new Vector2(0f, 75f), Flat(tip.intersection - origin)); // the bubble's bottom edge
        UiStage.Near(new Vector2(0f, 40f), Flat(moved.Position - origin));    // halfway from 80 down to 0
        Assert.Equal(100f, moved.SizeDelta.Y, 3);
        // A dot product near 1 means no rotation: the target lies straight below the bubble, where
        // an unrotated tip already points.
        Assert.True(Quaternion.Dot(Quaternion.Identity, moved.Rotation) > 0.9999f);

        to.AnchoredPosition = new Vector2(100f, 100f); // to the bubble's right: the tip lies along +x
        stage.Step();
        // Turns the tip's own downward direction by its rotation. Bubble and target are now both
        // at height 100, so it should point along (1, 0).
        Vector3 down = Vector3.Transform(new Vector3(0f, -1f, 0f), moved.Rotation);
        UiStage.Near(new Vector2(1f, 0f), Flat(down));
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
