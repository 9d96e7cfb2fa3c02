/*
 * Checks how anchors, pivot, offsets, scale and parents decide where a rectangle lies, up to its
 * corners in the world and on the screen. Most tests place rectangles on the 800 x 600 canvas and
 * compare with positions worked out by hand, measured from the parent's pivot. Rect is relative to
 * the rectangle's own pivot and LocalPosition says where that pivot is, so an edge in the parent
 * is the sum of the two. Layout is run where a canvas setting or a parent's size has to take
 * effect first.
 */
using System.Numerics;

namespace Golf.Platform.Tests;

public sealed class RectTransformTests : IDisposable
{
    private readonly UiScene ui = new();

    public void Dispose() => ui.Dispose();

    // Parent: the 800 x 600 canvas, centred pivot, so its local rectangle runs from (-400, -300).
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 10f, 20f, 100f, 50f, -50f, -25f, 100f, 50f, 10f, 20f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 0f, 0f, 100f, 50f, -390f, -280f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f, -100f, -50f, 100f, 50f, 390f, 280f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, -390f, -280f, 780f, 560f, 0f, 0f)]
    [InlineData(0f, 0.5f, 1f, 0.5f, 0f, 0.5f, 5f, 0f, 0f, 30f, 0f, -15f, 800f, 30f, -395f, 0f)]
    public void Anchors_pivot_position_and_size_place_the_rectangle_in_its_parent(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY, float deltaX, float deltaY,
        float rectX, float rectY, float width, float height, float localX, float localY)
    {
        // The size is the anchor span times the parent's size plus SizeDelta. In the fourth row
        // the anchors span the whole parent, so 800 - 20 = 780 and 600 - 40 = 560.
        RectTransform rect = ui.Rect("r");
        rect.AnchorMin = new Vector2(minX, minY);
        rect.AnchorMax = new Vector2(maxX, maxY);
        rect.Pivot = new Vector2(pivotX, pivotY);
        rect.AnchoredPosition = new Vector2(posX, posY);
        rect.SizeDelta = new Vector2(deltaX, deltaY);
        // The rectangle starts at minus pivot times size: a pivot of 1 with width 100 gives -100,
        // a pivot of 0 gives 0.
        Assert.Equal(new Rect(rectX, rectY, width, height), rect.Rect);
        // The pivot sits at the anchor point plus the anchored position: from the lower-left
        // corner, -400 + 10 = -390 and -300 + 20 = -280.
        UiScene.Near(new Vector2(localX, localY), new Vector2(rect.LocalPosition.X, rect.LocalPosition.Y));
    }

    [Fact]
    public void Offsets_are_the_corners_distances_from_their_anchors_and_setting_them_resizes()
    {
        RectTransform rect = UiScene.Stretch(ui.Rect("r"));
        Assert.Equal(new Vector2(800f, 600f), rect.Rect.Size);
        // Each setter moves one corner and leaves the other. An inset is positive at the minimum
        // corner and negative at the maximum: 800 - 10 - 30 = 760, 600 - 20 - 40 = 540.
        rect.OffsetMin = new Vector2(10f, 20f);
        rect.OffsetMax = new Vector2(-30f, -40f);
        Assert.Equal(new Vector2(760f, 540f), rect.Rect.Size);
        UiScene.Near(new Vector2(10f, 20f), rect.OffsetMin);
        UiScene.Near(new Vector2(-30f, -40f), rect.OffsetMax);
        // The rectangle's lower-left corner sits 10 and 20 in from the canvas's.
        UiScene.Near(new Vector2(-390f, -280f), new Vector2(rect.LocalPosition.X + rect.Rect.X, rect.LocalPosition.Y + rect.Rect.Y));
    }

    [Theory]
    [InlineData(RectEdge.Left, 10f, 50f, -390f, -365f)]
    [InlineData(RectEdge.Right, 10f, 50f, 340f, 365f)]
    [InlineData(RectEdge.Bottom, 10f, 50f, -290f, -265f)]
    [InlineData(RectEdge.Top, 10f, 50f, 240f, 265f)]
    public void Inset_and_size_from_a_parent_edge_anchor_to_that_edge(RectEdge edge, float inset, float size, float lowEdge, float centre)
    {
        RectTransform rect = ui.Rect("r");
        // Left: -400 + 10 = -390, with the centre 25 further at -365. Right: the inset counts
        // inwards, so the low edge is 400 - 10 - 50 = 340.
        rect.SetInsetAndSizeFromParentEdge(edge, inset, size);
        // An edge call governs one axis only, so the checks look at that axis and leave the other
        // out.
        bool horizontal = edge is RectEdge.Left or RectEdge.Right;
        Rect r = rect.Rect;
        float low = horizontal ? rect.LocalPosition.X + r.XMin : rect.LocalPosition.Y + r.YMin;
        float middle = horizontal ? rect.LocalPosition.X + r.Center.X : rect.LocalPosition.Y + r.Center.Y;
        Assert.Equal(size, horizontal ? r.Width : r.Height, 3);
        Assert.Equal(lowEdge, low, 3);
        Assert.Equal(centre, middle, 3);
    }

    /// <summary>The clear rectangle of a popup at a given scale, placed as the dimming overlay places it.</summary>
    private (Vector2 Anchored, Vector2 Size) ClearRectOver(float scale)
    {
        RectTransform blend = UiScene.Stretch(ui.Rect("Blend"));
        RectTransform clear = ui.Rect("PopupRect", blend);
        RectTransform animated = ui.Rect("Popup", position: new Vector2(40f, -20f), size: new Vector2(400f, 300f));
        animated.LocalScale = new Vector3(scale, scale, 1f);
        RectTransform body = UiScene.Stretch(ui.Rect("Body", animated));

        // Body fills the popup, so this is the unscaled 400 x 300, whatever the scale.
        float w = body.Rect.Width, h = body.Rect.Height;
        Transform oldParent = clear.Parent!;
        clear.SetParent(body, worldPositionStays: false);
        // In the body's own units. At scale 0.5 the width is 200 and the inset (400 - 200) / 2 =
        // 100, which centres it on the body. Both calls anchor to the left and bottom edges, so
        // the position returned counts from the overlay's lower-left corner.
        clear.SetInsetAndSizeFromParentEdge(RectEdge.Left, (w - scale * w) * 0.5f, scale * w);
        clear.SetInsetAndSizeFromParentEdge(RectEdge.Bottom, (h - scale * h) * 0.5f, scale * h);
        body.ForceUpdateRectTransforms();
        // The world placement is kept here, which turns the position into the overlay's
        // coordinates. The update before it brings the transforms under the body up to date first.
        clear.SetParent(oldParent, worldPositionStays: true);
        clear.ForceUpdateRectTransforms();
        return (clear.AnchoredPosition, clear.SizeDelta);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void A_popup_body_scaled_while_it_opens_gets_a_centred_clear_rectangle_of_its_scaled_size(float scale)
    {
        (Vector2 anchored, Vector2 size) = ClearRectOver(scale);
        // The popup's centre, from the overlay's lower-left corner: (400 + 40, 300 - 20).
        UiScene.Near(new Vector2(440f, 280f), anchored);
        // The centre is the same at both scales; only the size follows, 200 x 150 at 0.5.
        UiScene.Near(new Vector2(400f, 300f) * scale, size);
    }

    [Fact]
    public void World_corners_of_a_rotated_scaled_rectangle_run_clockwise_from_the_bottom_left()
    {
        RectTransform rect = ui.Rect("r", size: new Vector2(100f, 50f));
        // With the pivot in the lower-left corner, rotation and scale leave that corner in place
        // at (400 + 20, 300 + 10).
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(20f, 10f);
        rect.LocalScale = new Vector3(2f, 2f, 1f);
        rect.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        UiScene.Near(new Vector3(420f, 310f, 0f), c[0]);
        // Each side scaled by 2, turned a quarter: the sides keep their lengths and right angles.
        Assert.Equal(100f, Vector3.Distance(c[0], c[1]), 3);
        Assert.Equal(200f, Vector3.Distance(c[1], c[2]), 3);
        Assert.Equal(0f, Vector3.Dot(c[1] - c[0], c[2] - c[1]), 2);
        // A quarter turn lays the left side flat, so its two ends have the same height.
        Assert.Equal(0f, c[1].Y - c[0].Y, 3);
        // Clockwise on screen: turning from the left side to the top is a right turn.
        Vector3 left = c[1] - c[0], top = c[2] - c[1];
        // A negative cross product is a right turn: the left side is (-100, 0) and the top (0,
        // 200), which gives -20000.
        Assert.True(left.X * top.Y - left.Y * top.X < 0f);
    }

    [Fact]
    public void On_a_canvas_before_a_camera_world_corners_project_to_the_expected_screen_pixels()
    {
        var eye = new SceneObject("UICamera");
        // Off the origin on each axis, so the result is right only if the canvas plane follows the
        // camera.
        eye.Transform.Position = new Vector3(5f, 3f, -20f);
        Camera camera = eye.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        ui.Canvas.renderMode = CanvasRenderMode.ScreenSpaceCamera;
        ui.Canvas.worldCamera = camera;
        ui.Scaler.scaleFactor = 2f;
        RectTransform rect = ui.Rect("r", position: new Vector2(50f, -25f), size: new Vector2(100f, 40f));
        ui.Layout();
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        // At scale 2 the rectangle spans 200 x 80 pixels around (400 + 100, 300 - 50).
        Vector2[] expected = [new(400f, 210f), new(400f, 290f), new(600f, 290f), new(600f, 210f)];
        for (int i = 0; i < 4; i++)
        {
            // Two routes to the same pixel, the camera's projection and the canvas's own
            // conversion, must agree to within 0.05.
            Vector3 screen = camera.WorldToScreenPoint(c[i]);
            UiScene.Near(expected[i], new Vector2(screen.X, screen.Y), 0.05f);
            UiScene.Near(expected[i], ui.Canvas.WorldToScreen(c[i]), 0.05f);
        }
    }

    [Theory]
    [InlineData(false, 30f, 40f)]
    [InlineData(true, -170f, -110f)]
    public void Reparenting_keeps_the_local_values_or_the_world_placement(bool keepWorld, float anchoredX, float anchoredY)
    {
        RectTransform first = ui.Rect("first", position: new Vector2(-100f, -100f));
        RectTransform second = ui.Rect("second", position: new Vector2(100f, 50f));
        RectTransform child = ui.Rect("child", first, position: new Vector2(30f, 40f), size: new Vector2(10f, 10f));
        Vector3 before = child.Position;
        // The child's centre is at (-70, -60) from the canvas centre. Seen from the second parent
        // at (100, 50) that is (-170, -110); without keepWorld it keeps (30, 40) and moves along
        // with its new parent.
        child.SetParent(second, keepWorld);
        UiScene.Near(new Vector2(anchoredX, anchoredY), child.AnchoredPosition);
        if (keepWorld) UiScene.Near(before, child.Position);
        else UiScene.Near(second.Position + new Vector3(30f, 40f, 0f), child.Position);
    }

    [Fact]
    public void A_parent_that_resizes_carries_its_stretched_and_anchored_children_along()
    {
        RectTransform panel = ui.Rect("panel", size: new Vector2(200f, 100f));
        RectTransform fill = UiScene.Stretch(ui.Rect("fill", panel));
        RectTransform corner = ui.Rect("corner", panel, size: new Vector2(10f, 10f));
        corner.AnchorMin = corner.AnchorMax = Vector2.One;
        // Settles the children at the old size first, so the second layout has to carry them to
        // the new one.
        ui.Layout();
        panel.SizeDelta = new Vector2(400f, 300f);
        ui.Layout();
        Assert.Equal(new Vector2(400f, 300f), fill.Rect.Size);
        // Anchored to the upper-right corner, so it sits half the new size from the centre: 400 /
        // 2 and 300 / 2.
        UiScene.Near(new Vector3(200f, 150f, 0f), corner.LocalPosition);
    }

    [Fact]
    public void Moving_the_plain_local_position_moves_the_anchored_position_and_keeps_local_z()
    {
        RectTransform rect = ui.Rect("r", position: new Vector2(10f, 10f));
        rect.LocalPosition = new Vector3(50f, 60f, -7f);
        UiScene.Near(new Vector2(50f, 60f), rect.AnchoredPosition);
        // Resizing around a centred pivot must leave the position alone, including the z of -7
        // that the anchors know nothing about.
        rect.SizeDelta = new Vector2(20f, 20f);
        UiScene.Near(new Vector3(50f, 60f, -7f), rect.LocalPosition);
    }

    [Theory]
    [InlineData(1600, 1200, 0f, 2f)]
    [InlineData(1600, 600, 0f, 2f)]
    [InlineData(1600, 600, 1f, 1f)]
    [InlineData(1600, 1200, 0.5f, 2f)]
    [InlineData(800, 2400, 0.5f, 2f)]
    public void The_scaler_matches_the_reference_resolution_by_width_height_or_between(int width, int height, float match, float factor)
    {
        // The width and height ratios are blended by the match value: 1600 x 600 gives 2 by width
        // and 1 by height. At 0.5 the blend is a geometric mean: 800 x 2400 has ratios 1 and 4,
        // and the factor is 2, not 2.5.
        ui.Scaler.uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        ui.Scaler.referenceResolution = new Vector2(800f, 600f);
        ui.Scaler.matchWidthOrHeight = match;
        Backend.SetScreenSize(width, height);
        ui.Layout();
        Assert.Equal(factor, ui.Canvas.ScaleFactor, 3);
        // The root spans the screen in canvas units: 1600 x 600 at factor 2 is 800 x 300.
        UiScene.Near(new Vector2(width, height) / factor, ui.Root.Rect.Size, 0.01f);
    }
}
