/*
 * Puts small quad graphics on a UiStage, lets one or two mesh effects change them and checks the
 * positions and colours of the resulting vertices. The outline effects write six vertices for a
 * quad, with the copies first and the glyph itself last, and Shift relies on that layout to
 * measure a copy against the glyph. Rebuild makes the mesh at once, while stage.Step lets a
 * pending rebuild happen in its frame. The last test uses the same stage to size a dots row.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>Outline and shadow copies of a glyph quad, the corner gradient, the distance clamp and the dots row.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class PlumeEffectTests : IDisposable
{
    private readonly UiStage stage = new();

    public void Dispose() => stage.Dispose();

    /// <summary>One glyph-like quad from (0, 0) to (10, height) in its colour; counts its builds.</summary>
    private sealed class Glyph : MaskableGraphic
    {
        public float height = 20f;
        /// <summary>
        /// Lets a test tell a real rebuild from a setter that changed nothing.
        /// </summary>
        public int builds;

        protected override void OnPopulateMesh(VertexStream stream)
        {
            builds++;
            stream.AddRect(Vector2.Zero, new Vector2(10f, height), Color, Vector2.Zero, Vector2.One);
        }
    }

    /// <summary>
    /// Height and colour are set before activation, so the first build already has them. The effect
    /// is added after the glyph whose mesh it changes.
    /// </summary>
    private (Glyph, T) Make<T>(float height = 20f, float alpha = 1f) where T : BaseMeshEffect, new()
    {
        var obj = SceneObject.CreateInactive("text", stage.Root);
        RectTransform.Ensure(obj);
        Glyph glyph = obj.AddComponent<Glyph>();
        glyph.height = height;
        glyph.Color = new Color(1f, 1f, 1f, alpha);
        T effect = obj.AddComponent<T>();
        obj.SetActive(true);
        return (glyph, effect);
    }

    private static Vector2 Shift(VertexStream mesh, int block, int vertex = 0)
    {
        // A block is one quad of six vertices, and the last block is the glyph. With 54 vertices
        // that is block 54 / 6 - 1 = 8, starting at index 48. This fails on a mesh that still has
        // four vertices a quad.
        Vector3 p = mesh.GetVertex(block * 6 + vertex).position;
        Vector3 original = mesh.GetVertex((mesh.VertexCount / 6 - 1) * 6 + vertex).position;
        return new Vector2(p.X - original.X, p.Y - original.Y);
    }

    private static void Near(Vector2 expected, Vector2 actual) => UiStage.Near(expected, actual, 1e-4f);

    [Fact]
    public void An_outline_rings_the_glyph_with_eight_copies_and_the_glyph_last()
    {
        (Glyph glyph, PlumeOutline outline) = Make<PlumeOutline>();
        outline.yOffset = -2f;
        glyph.Rebuild();
        // Eight copies and the glyph make nine quads, 54 vertices.
        Assert.Equal(6 * 9, glyph.Mesh.VertexCount);
        for (int k = 0; k < 8; k++)
        {
            // Copies sit 45 degrees apart at the default distance of 3, starting on the right:
            // copy 2 is at (0, 3) and copy 4 at (-3, 0).
            float angle = k * 3.1415927f * 2f / 8;
            var ring = new Vector2(3f * MathF.Cos(angle), 3f * MathF.Sin(angle));
            Near(ring, Shift(glyph.Mesh, k, 0)); // the bottom-left corner never takes the offset
            // The offset goes to the top corners of copies that are not raised above the glyph.
            // Copies 1 to 3 have a positive sine and keep their height; copy 0 is level, and 4 to
            // 7 are level or lower.
            bool stretched = k == 0 || k >= 4;
            Near(ring + new Vector2(0f, stretched ? -2f : 0f), Shift(glyph.Mesh, k, 2));
            Near(ring, Shift(glyph.Mesh, k, 4)); // on the bottom edge: level with the first corner
        }
        Assert.Equal(new Color32(0, 0, 0, 255), glyph.Mesh.GetVertex(0).color);
        Assert.Equal(new Color32(255, 255, 255, 255), glyph.Mesh.GetVertex(8 * 6).color);
    }

    [Fact]
    public void A_double_outline_of_four_applies_the_first_offset_to_copy_zero_only_and_puts_the_second_colour_straight_left()
    {
        (Glyph glyph, DoublePlumeOutline outline) = Make<DoublePlumeOutline>();
        outline.outlineCount = 4;
        outline.yOffset1 = -2f;
        outline.yOffset2 = 0f;
        outline.secondEffectColor = new Color(1f, 0f, 0f, 1f);
        glyph.Rebuild();
        // Four copies in the first colour, one in the second and the glyph make six quads.
        Assert.Equal(6 * 6, glyph.Mesh.VertexCount);
        // Copy 0 stands at (3, 0), and its top corner takes the first offset of -2 as well.
        Near(new Vector2(3f, -2f), Shift(glyph.Mesh, 0, 2));
        for (int k = 1; k < 4; k++) Assert.Equal(Shift(glyph.Mesh, k, 0).Y, Shift(glyph.Mesh, k, 2).Y, 4);
        // The copy in the second colour follows the first ring, so its block number equals
        // outlineCount.
        Near(new Vector2(-3f, 0f), Shift(glyph.Mesh, 4));
        Assert.Equal(new Color32(255, 0, 0, 255), glyph.Mesh.GetVertex(4 * 6).color);

        // With eight copies the second colour moves to block 8 and from the left of the glyph to
        // below it.
        outline.outlineCount = 8;
        glyph.Rebuild();
        Assert.Equal(6 * 10, glyph.Mesh.VertexCount);
        Near(new Vector2(0f, -3f), Shift(glyph.Mesh, 8)); // straight down
    }

    [Fact]
    public void A_flat_glyph_takes_no_offset_and_a_half_transparent_one_casts_half_as_opaque()
    {
        (Glyph glyph, PlumeOutline outline) = Make<PlumeOutline>(height: 0f, alpha: 0.5f);
        outline.yOffset = -5f;
        outline.effectColor = new Color(0f, 0f, 1f, 0.8f);
        glyph.Rebuild();
        for (int k = 0; k < 8; k++) Assert.Equal(Shift(glyph.Mesh, k, 0).Y, Shift(glyph.Mesh, k, 2).Y, 4);
        // Alpha 0.5 becomes 128 and 0.8 becomes 204; their product over 255 is 102 in whole
        // numbers.
        Assert.Equal(new Color32(0, 0, 255, 128 * 204 / 255), glyph.Mesh.GetVertex(0).color);

        outline.useGraphicAlpha = false;
        glyph.Rebuild();
        // Without the graphic's alpha the effect colour keeps its own 204.
        Assert.Equal(204, glyph.Mesh.GetVertex(0).color.A);
    }

    [Fact]
    public void The_distance_is_clamped_and_an_unchanged_value_rebuilds_nothing()
    {
        (Glyph glyph, PlumeShadow shadow) = Make<PlumeShadow>();
        // Settles the first build before the count is taken, so only later rebuilds are measured.
        stage.Step();
        int builds = glyph.builds;
        shadow.effectDistance = new Vector2(1000f, -1000f);
        // Each axis is held to 600 and keeps its sign.
        Assert.Equal(new Vector2(600f, -600f), shadow.effectDistance);
        stage.Step();
        // The value is clamped before it is compared, so 1000 becomes the 600 already stored and
        // asks for no rebuild. Two steps therefore add one build.
        shadow.effectDistance = new Vector2(1000f, -1000f);
        stage.Step();
        Assert.Equal(builds + 1, glyph.builds);
        Assert.Equal(4, glyph.Mesh.VertexCount); // a plain shadow draws nothing of its own
    }

    [Fact]
    public void The_gradient_colours_the_corners_green_yellow_red_black()
    {
        (Glyph glyph, PlumeGradient _) = Make<PlumeGradient>();
        glyph.Rebuild();
        // Colours are compared in vertex order, and the list of four also shows that the gradient
        // adds no vertices.
        Assert.Equal(
            [new Color32(0, 255, 0, 255), new Color32(255, 255, 0, 255), new Color32(255, 0, 0, 255), new Color32(0, 0, 0, 255)],
            glyph.Mesh.Vertices.ToArray().Select(v => v.color));
    }

    /// <summary>A tall quad (0, 0)-(10, 20) and a short one (10, 0)-(20, 10) beside it: the mesh's bounds are (0, 0)-(20, 20).</summary>
    private sealed class TwoGlyphs : MaskableGraphic
    {
        protected override void OnPopulateMesh(VertexStream stream)
        {
            stream.AddRect(Vector2.Zero, new Vector2(10f, 20f), Color, Vector2.Zero, Vector2.One);
            stream.AddRect(new Vector2(10f, 0f), new Vector2(20f, 10f), Color, Vector2.Zero, Vector2.One);
        }
    }

    [Fact]
    public void The_corner_gradient_spans_the_whole_text_and_multiplies_its_colour()
    {
        var obj = SceneObject.CreateInactive("label", stage.Root);
        RectTransform.Ensure(obj);
        TwoGlyphs text = obj.AddComponent<TwoGlyphs>();
        // The gradient multiplies this colour, so white leaves its hues as they are and alpha 0.5
        // gives the 128 seen below.
        text.Color = new Color(1f, 1f, 1f, 0.5f);
        UITextCornersGradient gradient = obj.AddComponent<UITextCornersGradient>();
        gradient.m_topLeftColor = new Color(1f, 0f, 0f);
        gradient.m_topRightColor = new Color(0f, 1f, 0f);
        gradient.m_bottomRightColor = new Color(0f, 0f, 1f);
        gradient.m_bottomLeftColor = new Color(1f, 1f, 1f);
        obj.SetActive(true);
        text.Rebuild();

        // Exact comparison of positions works because the gradient only recolours vertices. At a
        // corner shared by both quads the first match is returned.
        Color32 At(float x, float y)
        {
            foreach (UIVertex v in text.Mesh.Vertices)
                if (v.position.X == x && v.position.Y == y) return v.color;
            throw new Xunit.Sdk.XunitException($"no vertex at ({x}, {y})");
        }
        Assert.Equal(new Color32(255, 255, 255, 128), At(0f, 0f)); // bottom-left, half the text's alpha
        Assert.Equal(new Color32(255, 0, 0, 128), At(0f, 20f));
        Assert.Equal(new Color32(128, 128, 0, 128), At(10f, 20f)); // half-way along the top edge
        Assert.Equal(new Color32(0, 128, 128, 128), At(20f, 10f)); // half-way up the right edge
        Assert.Equal(new Color32(0, 0, 255, 128), At(20f, 0f));

        int before = text.Mesh.VertexCount;
        gradient.SetVertical(Color.White, Color.Black);
        text.Rebuild();
        // An equal count after a second rebuild shows that the vertices are recoloured in place
        // and do not pile up.
        Assert.Equal(before, text.Mesh.VertexCount);
        Assert.Equal(new Color32(0, 0, 0, 128), At(20f, 0f));
        Assert.Equal(new Color32(255, 255, 255, 128), At(10f, 20f));
    }

    [Fact]
    public void A_gradient_before_an_outline_leaves_the_outline_its_own_colour()
    {
        var obj = SceneObject.CreateInactive("label", stage.Root);
        RectTransform.Ensure(obj);
        Glyph glyph = obj.AddComponent<Glyph>();
        // Effects run in the order they were added. The gradient first turns the glyph red, then
        // the outline copies it in blue; the other way round, the gradient would multiply the blue
        // copies too.
        obj.AddComponent<UITextCornersGradient>().SetVertical(Color.Red, Color.Red);
        obj.AddComponent<PlumeOutline>().effectColor = Color.Blue;
        obj.SetActive(true);
        glyph.Rebuild();

        ReadOnlySpan<UIVertex> vertices = glyph.Mesh.Vertices;
        Assert.Equal(6 * 9, vertices.Length);
        for (int i = 0; i < vertices.Length; i++)
            Assert.Equal(i < 6 * 8 ? new Color32(0, 0, 255, 255) : new Color32(255, 0, 0, 255), vertices[i].color);
    }

    [Fact]
    public void The_dots_row_is_the_canvas_less_its_edges_in_whole_tiles()
    {
        var obj = new SceneObject("dots", stage.Root);
        RectTransform.Ensure(obj);
        LayoutElement element = obj.AddComponent<LayoutElement>();
        DotsScaler dots = obj.AddComponent<DotsScaler>();
        dots.layoutElement = element;
        stage.Step();
        Assert.Equal(800f, dots.screenWidth);
        // The edges leave 408, which is 22.67 tiles; rounding up gives 23, so the row is 6 wider
        // than the space between the edges.
        Assert.Equal(414f, element.preferredWidth); // ceil((800 - 2 x 196) / 18) tiles of 18
    }
}
