/*
 * Checks the geometry and the taps of the blend that dims the screen around a popup, on an 800 x
 * 600 stage. Tests push windows through the stage's window manager, which shows the blend and
 * places it, or call SetPopupRect directly after changing the popup's scale. The blend keeps one
 * clear rectangle over the popup's body and four blockers around it, and Covers compares each with
 * the pixels it should fill. The plain popup's body is 200 x 100 around (400, 300), from which the
 * expected numbers follow. A tap on a blocker goes back to the window manager, which may pop the
 * top window.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The dimming blend from its template: the clear rectangle over a popup, the blockers around it, taps.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class BlendTests : IDisposable
{
    private readonly UiStage ui = new(withBlend: true);

    public void Dispose() => ui.Dispose();

    private BlendConnector Parts => ui.Blend!.connector!;

    /// <summary>
    /// Brings the transform up to date before reading it. Corners 0 and 2 are the lower left and
    /// the upper right, so these two give the whole upright rectangle.
    /// </summary>
    private static Rect Placed(RectTransform rect)
    {
        rect.ForceUpdateRectTransforms();
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return Rect.MinMax(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
    }

    private static void Covers(Rect expected, RectTransform rect)
    {
        Rect actual = Placed(rect);
        UiStage.Near(expected.Min, actual.Min);
        UiStage.Near(expected.Max, actual.Max);
    }

    [Fact]
    public void Built_hidden_at_the_blend_layer_with_the_tap_on_every_blocker()
    {
        // No window has been pushed yet, so nothing asks for the blend.
        Assert.False(ui.Blend!.Visible);
        Assert.Equal((int)ESortLayer.BLEND, ui.Blend.view!.GetComponent<SortLayerComponent>()!.sortLayer);
        Assert.Equal(4, Parts.eventTriggers.Count);
        // Exactly one click entry per blocker: with two, a single tap would be handled twice.
        Assert.All(Parts.eventTriggers, t => Assert.Single(t.triggers, e => e.eventID == EventTriggerType.PointerClick));
    }

    [Fact]
    public void The_clear_rectangle_equals_the_body_at_scale_1_and_is_half_of_it_about_its_centre_at_0_5()
    {
        ui.Windows.Push<ScreenWindow>();
        PlainPopupWindow popup = ui.Windows.Push<PlainPopupWindow>();
        Assert.True(ui.Blend!.Visible);

        Covers(Rect.MinMax(300f, 250f, 500f, 350f), Parts.popupRect!);
        // The side blockers are only as high as the clear rectangle, while the top and bottom ones
        // take the full width. Together the five rectangles fill the screen without gap or
        // overlap.
        Covers(Rect.MinMax(0f, 250f, 300f, 350f), Parts.blockerLeft!);
        Covers(Rect.MinMax(500f, 250f, 800f, 350f), Parts.blockerRight!);
        Covers(Rect.MinMax(0f, 350f, 800f, 600f), Parts.blockerTop!);
        Covers(Rect.MinMax(0f, 0f, 800f, 250f), Parts.blockerBottom!);

        popup.AnimatedPopupRect!.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        // Changing the scale moves nothing by itself; the blend has to be told again. Half of 200
        // x 100 about (400, 300) is 350 to 450 across and 275 to 325 up.
        ui.Blend.SetPopupRect(popup.PopupBlend, popup.AnimatedPopupRect, false);

        Covers(Rect.MinMax(350f, 275f, 450f, 325f), Parts.popupRect!);
        Covers(Rect.MinMax(0f, 275f, 350f, 325f), Parts.blockerLeft!);
        Covers(Rect.MinMax(450f, 275f, 800f, 325f), Parts.blockerRight!);
        Covers(Rect.MinMax(0f, 325f, 800f, 600f), Parts.blockerTop!);
        Covers(Rect.MinMax(0f, 0f, 800f, 275f), Parts.blockerBottom!);
    }

    /// <summary>
    /// The border shrinks with the body. At scale 1 the left edge is 300 + 16 = 316 and the top 350
    /// - 16 = 334; at 0.5 the border is 8 pixels, giving 350 + 8 = 358 and 325 - 8 = 317.
    /// </summary>
    [Theory]
    [InlineData(1f, 316f, 266f, 484f, 334f)]
    [InlineData(0.5f, 358f, 283f, 442f, 317f)]
    public void A_body_drawn_as_a_sliced_sprite_keeps_the_clear_rectangle_inside_its_rounded_corners(
        float scale, float left, float bottom, float right, float top)
    {
        ui.Windows.Push<ScreenWindow>();
        PlainPopupWindow popup = ui.Windows.Push<PlainPopupWindow>();
        Image body = popup.PopupBlend!.SceneObject.GetComponent<Image>()!;
        // Sprite and type are set before SetPopupRect is called, because the inset is worked out
        // from them in that call.
        body.Sprite = Resources.Load<Sprite>("UI/Sprites/RoundedPanel");
        body.Type = ImageType.Sliced;
        popup.AnimatedPopupRect!.LocalScale = new Vector3(scale, scale, 1f);

        ui.Blend!.SetPopupRect(popup.PopupBlend, popup.AnimatedPopupRect, false);

        // The panel's 16-pixel borders come off every side; the blockers reach under the corners.
        Covers(Rect.MinMax(left, bottom, right, top), Parts.popupRect!);
        Covers(Rect.MinMax(0f, bottom, left, top), Parts.blockerLeft!);
        Covers(Rect.MinMax(0f, top, 800f, 600f), Parts.blockerTop!);
    }

    [Fact]
    public void A_popup_scaled_from_nothing_gets_a_clear_rectangle_of_no_size_at_its_centre()
    {
        ui.Windows.Push<ScreenWindow>();
        PlainPopupWindow popup = ui.Windows.Push<PlainPopupWindow>();
        // At scale zero both edges fall on the centre, and the result must be a finite, empty
        // rectangle.
        popup.AnimatedPopupRect!.LocalScale = Vector3.Zero;

        ui.Blend!.SetPopupRect(popup.PopupBlend, popup.AnimatedPopupRect, false);

        Covers(Rect.MinMax(400f, 300f, 400f, 300f), Parts.popupRect!);
        // Going back to full size shows that the empty rectangle left nothing behind that spoils
        // the next placing.
        popup.AnimatedPopupRect.LocalScale = Vector3.One;
        ui.Blend.SetPopupRect(popup.PopupBlend, popup.AnimatedPopupRect, false);
        Covers(Rect.MinMax(300f, 250f, 500f, 350f), Parts.popupRect!);
    }

    [Fact]
    public void A_full_screen_blend_lets_the_top_blocker_cover_everything()
    {
        ui.Windows.Push<ScreenWindow>();
        ui.Windows.Push<FullBlendPopupWindow>();

        Covers(Rect.MinMax(0f, 0f, 800f, 600f), Parts.blockerTop!);
        // A side blocker may vanish by width or by height, so its area is checked; the bottom one
        // has to lose its height.
        Assert.Equal(0f, Placed(Parts.blockerLeft!).Width * Placed(Parts.blockerLeft!).Height);
        Assert.Equal(0f, Placed(Parts.blockerRight!).Width * Placed(Parts.blockerRight!).Height);
        Assert.Equal(0f, Placed(Parts.blockerBottom!).Height);
    }

    [Fact]
    public void A_tap_beside_the_popup_does_nothing_while_switched_off_and_else_pops_the_top_window()
    {
        ui.Windows.Push<ScreenWindow>();
        ui.Windows.Push<PlainPopupWindow>();
        ui.Windows.Push<UnblendedPopupWindow>();
        // Turns off only the popping: the blend stays in place and the first tap below still lands
        // on it without effect.
        ui.Windows.SetBlendActivePop(false);
        ui.Step();

        // With the plain popup's body at 300 to 500 across, this point lies on the left blocker.
        ui.Tap(new Vector2(50f, 300f));
        Assert.IsType<UnblendedPopupWindow>(ui.Windows.Peek());

        ui.Windows.SetBlendActivePop(true);
        ui.Tap(new Vector2(50f, 300f));
        Assert.IsType<PlainPopupWindow>(ui.Windows.Peek());
        // The window just popped was the unblended one, so the plain popup beneath still needs the
        // blend.
        Assert.True(ui.Blend!.Visible);

        // Lies on the top blocker, which shows that a second blocker pops too. Only the screen
        // window is left then, and the blend goes with the last popup.
        ui.Tap(new Vector2(400f, 580f));
        Assert.IsType<ScreenWindow>(ui.Windows.Peek());
        Assert.False(ui.Blend.Visible);
    }

    [Fact]
    public void While_a_popup_scales_in_the_clear_rectangle_follows_it_each_late_update()
    {
        ui.Windows.Push<ScreenWindow>();
        AnimatedPopupWindow popup = ui.Windows.Push<AnimatedPopupWindow>();
        ui.Step(3);
        float scale = popup.AnimatedPopupRect!.LocalScale.X;
        // Makes sure the popup is caught in mid-animation; at full scale the width check below
        // would pass without any following.
        Assert.InRange(scale, 0.5f, 0.99f);

        ui.Windows.LateUpdate();

        // The width comes from the scale just read: at 0.75, for instance, it would be 150.
        Assert.Equal(200f * scale, Placed(Parts.popupRect!).Width, 2);
    }

    [Fact]
    public void A_popup_without_a_body_rectangle_leaves_the_blend_where_it_was()
    {
        ui.Windows.Push<ScreenWindow>();
        PlainPopupWindow popup = ui.Windows.Push<PlainPopupWindow>();
        Rect before = Placed(Parts.blockerLeft!);

        // Only the body rectangle is null, the animated one is real, so the missing body alone
        // must stop the placing. The comparison is exact because nothing may be written at all.
        ui.Blend!.SetPopupRect(null, popup.AnimatedPopupRect, true);

        Assert.Equal(before, Placed(Parts.blockerLeft!));
    }
}
