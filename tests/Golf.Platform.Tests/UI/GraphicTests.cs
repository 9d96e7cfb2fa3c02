/*
 * Checks the meshes that graphics build, and the tint, alpha, clipping and pixel snapping applied
 * to them. A test adds a graphic to the scene, sets its properties, runs a layout or whole steps
 * so the mesh is rebuilt, and then inspects the vertices. Vertex positions are local to the
 * graphic's rectangle, so a centred 200 x 100 image runs from -100 to 100 and from -50 to 50. Two
 * mesh effects and a counting graphic defined here make the order and number of rebuilds visible,
 * and small helpers reduce a mesh to its distinct coordinates or its area.
 */
using System.Numerics;

namespace Golf.Platform.Tests;

public sealed class GraphicTests : IDisposable
{
    private readonly UiScene ui = new();

    public void Dispose() => ui.Dispose();

    private sealed class CountingGraphic : Graphic
    {
        public int builds;

        protected override void OnPopulateMesh(VertexStream stream)
        {
            // Counted before the base class fills the mesh, so the number equals the times the
            // graphic was asked to rebuild.
            builds++;
            base.OnPopulateMesh(stream);
        }
    }

    /// <summary>Moves every vertex right by 10.</summary>
    private sealed class Shift : BaseMeshEffect
    {
        public override void ModifyMesh(VertexStream stream)
        {
            for (int i = 0; i < stream.VertexCount; i++)
            {
                // The vertex is a copy, so the moved one has to be written back into the stream.
                UIVertex v = stream.GetVertex(i);
                v.position.X += 10f;
                stream.SetVertex(i, v);
            }
        }
    }

    /// <summary>Doubles every x, and appends a copy of the triangles in red (through the triangle list).</summary>
    private sealed class DoubleAndCopy : BaseMeshEffect
    {
        /// <summary>
        /// Kept between calls, so GetTriangleList has to replace the contents; vertices left from
        /// an earlier build would show up in the coordinates checked after the second layout.
        /// </summary>
        private readonly List<UIVertex> verts = new();

        public override void ModifyMesh(VertexStream stream)
        {
            stream.GetTriangleList(verts);
            // The count is fixed before the loop because the loop appends to the same list and
            // would otherwise never reach its end.
            int n = verts.Count;
            for (int i = 0; i < n; i++)
            {
                UIVertex v = verts[i];
                v.position.X *= 2f;
                // Stored before the colour changes, so the original keeps its colour and only the
                // appended copy turns red.
                verts[i] = v;
                v.color = new Color32(255, 0, 0);
                verts.Add(v);
            }
            stream.SetTriangleList(verts);
        }
    }

    /// <summary>
    /// Rounds to three decimals, drops repeats and sorts, so the result is the set of vertex
    /// columns, however many vertices share each of them.
    /// </summary>
    private static float[] DistinctX(VertexStream mesh) =>
        mesh.Vertices.ToArray().Select(v => MathF.Round(v.position.X, 3)).Distinct().Order().ToArray();

    private static float[] DistinctY(VertexStream mesh) =>
        mesh.Vertices.ToArray().Select(v => MathF.Round(v.position.Y, 3)).Distinct().Order().ToArray();

    [Fact]
    public void A_sliced_image_narrower_than_both_borders_reduces_them_in_proportion_so_they_meet()
    {
        Image image = ui.Add<Image>("panel", size: new Vector2(30f, 100f));
        image.Sprite = SpriteShapes.Sprite("RoundedPanel", 64);
        image.Sprite.border = new Vector4(20f, 20f, 20f, 20f);
        // At this density the 20 pixel borders come out as 20 units, as the height shows: -50 + 20
        // = -30.
        image.Sprite.pixelsPerUnit = 100f;
        image.Type = ImageType.Sliced;
        ui.Layout();
        // Nine patches of 4 vertices. The middle column is still built though it has no width, and
        // its two edges fall together at 0, which is why only three x values remain.
        Assert.Equal(36, image.Mesh.VertexCount);
        // 20 + 20 on 30 units: each becomes 15, the middle column has no width; the height keeps 20.
        Assert.Equal(new[] { -15f, 0f, 15f }, DistinctX(image.Mesh));
        Assert.Equal(new[] { -50f, -30f, 30f, 50f }, DistinctY(image.Mesh));

        image.FillCenter = false;
        ui.Layout();
        // Without the centre patch 4 vertices go: 36 - 4 = 32.
        Assert.Equal(32, image.Mesh.VertexCount);
    }

    /// <summary>
    /// Adds up the triangles, each half the absolute cross product of two of its sides, so the
    /// winding does not matter. Two triangles of 200 by 100 give 10000 each, 20000 for the full
    /// image. An empty mesh gives 0, and overlapping triangles would count twice.
    /// </summary>
    private static float Area(VertexStream mesh)
    {
        float area = 0f;
        ReadOnlySpan<UIVertex> v = mesh.Vertices;
        ReadOnlySpan<int> ix = mesh.Indices;
        for (int i = 0; i < ix.Length; i += 3)
        {
            Vector3 a = v[ix[i]].position, b = v[ix[i + 1]].position, c = v[ix[i + 2]].position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) * 0.5f;
        }
        return area;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    public void A_radial_fill_covers_its_share_of_the_rectangle(float amount, float share)
    {
        Image image = ui.Add<Image>("dial", size: new Vector2(200f, 100f));
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = amount;
        ui.Layout();
        // A quarter of 200 x 100 is 5000, a half 10000. The comparison allows for rounding by
        // using one decimal.
        Assert.Equal(share * 200f * 100f, Area(image.Mesh), 1);
    }

    [Fact]
    public void A_quarter_radial_fill_from_the_bottom_clockwise_is_the_lower_left_quarter()
    {
        Image image = ui.Add<Image>("dial", size: new Vector2(200f, 100f));
        image.Type = ImageType.Filled;
        // Method and origin are left at their defaults, so this also pins those: starting at the
        // bottom and turning clockwise, a quarter turn sweeps to the left side.
        image.FillAmount = 0.25f;
        ui.Layout();
        foreach (UIVertex v in image.Mesh.Vertices)
        {
            // The small excess over 0 allows for rounding where the cut runs along the centre
            // lines.
            Assert.InRange(v.position.X, -100f, 0.001f);
            Assert.InRange(v.position.Y, -50f, 0.001f);
        }
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, -100f, 0f, -50f, 50f)]
    [InlineData(FillMethod.Horizontal, 1, 0f, 100f, -50f, 50f)]
    [InlineData(FillMethod.Vertical, 0, -100f, 100f, -50f, 0f)]
    [InlineData(FillMethod.Vertical, 1, -100f, 100f, 0f, 50f)]
    public void A_straight_fill_cuts_the_quad_and_its_texture_from_its_origin(FillMethod method, int origin, float xMin, float xMax, float yMin, float yMax)
    {
        // At half fill, 100 of the 200 units across or 50 of the 100 up remain. Origin 0 keeps the
        // left or bottom part, origin 1 the right or top.
        Image image = ui.Add<Image>("bar", size: new Vector2(200f, 100f));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = 0.5f;
        ui.Layout();
        Assert.Equal(new[] { xMin, xMax }, DistinctX(image.Mesh));
        Assert.Equal(new[] { yMin, yMax }, DistinctY(image.Mesh));
        // Measured along the fill axis only. Half the quad must show half the texture, a span of
        // 0.5; a span of 1 would mean the picture was squeezed and not cut.
        float uvSpan = method == FillMethod.Horizontal
            ? image.Mesh.Vertices.ToArray().Max(v => v.uv0.X) - image.Mesh.Vertices.ToArray().Min(v => v.uv0.X)
            : image.Mesh.Vertices.ToArray().Max(v => v.uv0.Y) - image.Mesh.Vertices.ToArray().Min(v => v.uv0.Y);
        Assert.Equal(0.5f, uvSpan, 4);
    }

    [Fact]
    public void Mesh_modifiers_rewrite_the_mesh_in_component_order_and_a_disabled_one_is_skipped()
    {
        Image image = ui.Add<Image>("img", size: new Vector2(20f, 20f));
        // The order of adding matters: shifting first gives 0 to 40, while doubling first would
        // give -10 to 30.
        Shift shift = image.SceneObject.AddComponent<Shift>();
        image.SceneObject.AddComponent<DoubleAndCopy>();
        ui.Layout();
        // (x + 10) * 2 over -10..10, and the red copy after the original triangles.
        Assert.Equal(new[] { 0f, 40f }, DistinctX(image.Mesh));
        // The quad becomes a list of 2 x 3 vertices and the copy doubles it to 12, so vertex 0 is
        // an original and vertex 11 the last red one.
        Assert.Equal(12, image.Mesh.VertexCount);
        Assert.Equal(new Color32(255, 0, 0), image.Mesh.GetVertex(11).color);
        Assert.Equal(Color32.White, image.Mesh.GetVertex(0).color);

        // Nothing else marks the mesh dirty here, so disabling the effect must itself cause a
        // rebuild. Only the doubling is left: -10 to 10 becomes -20 to 20.
        shift.Enabled = false;
        ui.Layout();
        Assert.Equal(new[] { -20f, 20f }, DistinctX(image.Mesh));
    }

    [Fact]
    public void A_graphic_rebuilds_only_after_a_change_of_its_own_or_of_its_size()
    {
        CountingGraphic graphic = ui.Add<CountingGraphic>("g");
        ui.Step();
        // The baseline is taken after the first step, because only the builds that follow a change
        // are of interest.
        int built = graphic.builds;
        ui.Step(3);
        Assert.Equal(built, graphic.builds);
        // The colour is stored in the vertices, so changing it needs a new mesh.
        graphic.Color = Color.Red;
        ui.Step();
        Assert.Equal(built + 1, graphic.builds);
        Assert.Equal(new Color32(255, 0, 0), graphic.Mesh.GetVertex(0).color);
        // Moving leaves the mesh alone, as its vertices are relative to the rectangle.
        graphic.RectTransform.AnchoredPosition = new Vector2(5f, 5f);
        ui.Step();
        Assert.Equal(built + 1, graphic.builds);
        graphic.RectTransform.SizeDelta = new Vector2(50f, 50f);
        ui.Step();
        Assert.Equal(built + 2, graphic.builds);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_subtree_unless_a_group_ignores_its_parents()
    {
        RectTransform outer = ui.Rect("outer");
        outer.SceneObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        RectTransform inner = ui.Rect("inner", outer);
        CanvasGroup innerGroup = inner.SceneObject.AddComponent<CanvasGroup>();
        innerGroup.alpha = 0.5f;
        Image image = ui.Add<Image>("img", inner);
        Image beside = ui.Add<Image>("beside", outer);
        ui.Layout();
        // The image lies under both groups, 0.5 x 0.5 = 0.25; its neighbour lies under the outer
        // one only.
        Assert.Equal(0.25f, image.InheritedAlpha, 5);
        Assert.Equal(0.5f, beside.InheritedAlpha, 5);
        // Cuts the chain at the inner group, so only that group's own 0.5 counts.
        innerGroup.ignoreParentGroups = true;
        ui.Layout();
        Assert.Equal(0.5f, image.InheritedAlpha, 5);
    }

    [Fact]
    public void A_mask_clips_its_maskable_children_on_screen_and_spares_one_that_is_not_maskable()
    {
        RectTransform viewport = ui.Rect("viewport", size: new Vector2(100f, 100f));
        viewport.SceneObject.AddComponent<RectMask>();
        RectTransform inner = ui.Rect("inner", viewport, size: new Vector2(60f, 60f));
        inner.SceneObject.AddComponent<RectMask>();
        Image clipped = ui.Add<Image>("clipped", inner, size: new Vector2(300f, 20f));
        Image spared = ui.Add<Image>("spared", viewport, size: new Vector2(300f, 20f));
        spared.Maskable = false;
        Image outside = ui.Add<Image>("outside", size: new Vector2(300f, 20f));
        ui.Layout();
        Assert.True(clipped.IsClipped);
        // The viewport covers 350 to 450 across and the inner mask 370 to 430, both around (400,
        // 300), so their overlap is the inner rectangle.
        Assert.Equal(Rect.MinMax(370f, 270f, 430f, 330f), clipped.ScreenClipRect);
        Assert.False(spared.IsClipped);
        Assert.False(outside.IsClipped);
        // The clipped part is not hit; the same point hits the spared graphic.
        Assert.False(clipped.Raycast(new Vector2(500f, 300f), ui.Canvas));
        Assert.True(clipped.Raycast(new Vector2(420f, 300f), ui.Canvas));
        Assert.True(spared.Raycast(new Vector2(500f, 300f), ui.Canvas));
    }

    [Fact]
    public void A_renderer_tint_fade_ignoring_the_time_scale_ends_after_its_duration_at_time_scale_zero()
    {
        Image image = ui.Add<Image>("img");
        Time.TimeScale = 0f;
        try
        {
            image.CrossFadeColor(new Color(1f, 0f, 0f, 0.5f), 0.5f, ignoreTimeScale: true, useAlpha: true);
            // Halfway check: the fade must have begun and not be over, though scaled time stands
            // still.
            ui.Step(15);
            Assert.InRange(image.RendererColor.G, 0.05f, 0.95f);
            // 31 steps in total have to cover the 0.5 s, so a step must be worth at least about
            // 0.016 s of unscaled time.
            ui.Step(16);
            Assert.Equal(new Color(1f, 0f, 0f, 0.5f), image.RendererColor);

            // This fade follows the stopped time scale, so 60 steps leave the tint where the first
            // fade ended.
            image.CrossFadeColor(Color.White, 0.5f, ignoreTimeScale: false, useAlpha: false);
            ui.Step(60);
            Assert.Equal(new Color(1f, 0f, 0f, 0.5f), image.RendererColor);
        }
        finally
        {
            Time.TimeScale = 1f;
        }
    }

    [Fact]
    public void A_graphic_added_to_a_plain_object_turns_its_transform_into_a_rect_transform_keeping_its_place()
    {
        var obj = new SceneObject("plain", ui.Root);
        obj.Transform.LocalPosition = new Vector3(12f, 34f, 5f);
        Image image = obj.AddComponent<Image>();
        // Read again from the object, because adding the graphic replaced the transform that was
        // there before.
        Assert.IsType<RectTransform>(obj.Transform);
        UiScene.Near(new Vector2(12f, 34f), image.RectTransform.AnchoredPosition);
        Assert.Equal(5f, obj.Transform.LocalPosition.Z);
    }

    [Fact]
    public void On_a_pixel_perfect_canvas_the_drawn_rectangle_snaps_to_whole_screen_pixels()
    {
        ui.Canvas.pixelPerfect = true;
        ui.Scaler.scaleFactor = 1.5f;
        // Values chosen to fall between pixels: the left edge is (10.2 - 10.05) x 1.5 = 0.225
        // pixels off the screen centre unless it is snapped.
        Image image = ui.Add<Image>("img", position: new Vector2(10.2f, 3.3f), size: new Vector2(20.1f, 10.4f));
        ui.Layout();
        AssertOnWholePixels(image);
        // A move alone must snap again, since the new position has a different fraction.
        image.RectTransform.AnchoredPosition = new Vector2(-7.7f, 1.1f);
        ui.Layout();
        AssertOnWholePixels(image);
        ui.Canvas.pixelPerfect = false;
        // Asks for a rebuild explicitly, so the next layout makes the mesh anew without snapping
        // and its first vertex matches the rectangle exactly.
        image.SetVerticesDirty();
        ui.Layout();
        Assert.Equal(image.RectTransform.Rect.XMin, image.Mesh.GetVertex(0).position.X);
    }

    private static void AssertOnWholePixels(Graphic graphic)
    {
        foreach (UIVertex v in graphic.Mesh.Vertices)
        {
            // The vertices are local, so whole pixels can only be judged after the transform to
            // the screen.
            Vector3 screen = Vector3.Transform(v.position, graphic.LocalToScreen);
            Assert.Equal(MathF.Round(screen.X), screen.X, 3);
            Assert.Equal(MathF.Round(screen.Y), screen.Y, 3);
        }
    }
}
