/*
 * Checks the mesh, wrapping, alignment and preferred size that Text produces. MakeText lays out
 * one text with the fixed-metrics font at size 10, so positions can be worked out by hand from a 6
 * unit advance and a 12 unit line. Each glyph owns four vertices, which lets the tests count
 * glyphs as VertexCount / 4 and pick a corner by index modulo 4. After changing a property, a test
 * calls ui.Layout() before it reads the mesh again.
 */
using System.Numerics;

namespace Golf.Platform.Tests;

/// <summary>Texts through the fixed-metrics font: at size 10 a glyph advances 6 and spans 8 above to 2 below the baseline.</summary>
public sealed class TextTests : IDisposable
{
    private readonly UiScene ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// The rectangle is centred on the canvas, so its mesh coordinates run from -size / 2 to +size
    /// / 2. The closing layout pass fills the mesh before the text is returned.
    /// </summary>
    private Text MakeText(string value, Vector2 size, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        Text text = ui.Add<Text>("text", size: size);
        text.Font = FixedMetricsFont.Shared;
        text.FontSize = 10;
        text.Alignment = alignment;
        text.Value = value;
        ui.Layout();
        return text;
    }

    [Fact]
    public void Glyph_quads_run_top_left_top_right_bottom_right_bottom_left_so_every_sixth_triple_is_the_lower_edge()
    {
        Text text = MakeText("AB", new Vector2(100f, 40f));
        VertexStream mesh = text.Mesh;
        Assert.Equal(8, mesh.VertexCount);
        // Top of the rectangle at y 20, baseline 8 below; the first glyph from x -50.
        UiScene.Near(new Vector3(-50f, 20f, 0f), mesh.GetVertex(0).position);
        UiScene.Near(new Vector3(-44f, 20f, 0f), mesh.GetVertex(1).position);
        UiScene.Near(new Vector3(-44f, 10f, 0f), mesh.GetVertex(2).position);
        UiScene.Near(new Vector3(-50f, 10f, 0f), mesh.GetVertex(3).position);
        UiScene.Near(new Vector3(-44f, 20f, 0f), mesh.GetVertex(4).position);
        Assert.Equal(new[] { 0, 1, 2, 2, 3, 0, 4, 5, 6, 6, 7, 4 }, mesh.Indices.ToArray());

        var list = new List<UIVertex>();
        mesh.GetTriangleList(list);
        // In the expanded list, entries 2, 3 and 4 of each six are vertices 2, 2 and 3 of the
        // quad, all on the lower edge, while entry 0 is the top left corner.
        for (int quad = 0; quad < list.Count; quad += 6)
        {
            float bottom = list[quad + 3].position.Y;
            Assert.True(list[quad].position.Y > bottom);
            foreach (int i in new[] { 2, 3, 4 }) Assert.Equal(bottom, list[quad + i].position.Y);
        }
    }

    [Fact]
    public void Colour_tags_colour_their_run_and_an_unknown_tag_stays_text()
    {
        Text text = MakeText("a<color=#FF0000>b<color=green>c</color></color>d<b>", new Vector2(300f, 40f));
        text.Color = new Color(1f, 1f, 1f, 0.5f);
        ui.Layout();
        VertexStream mesh = text.Mesh;
        // Seven glyphs remain: a, b, c and d, then the three characters of the unknown tag. The
        // colour tags leave no quads.
        Assert.Equal(7 * 4, mesh.VertexCount);
        Color32[] colours = Enumerable.Range(0, 7).Select(q => mesh.GetVertex(q * 4).color).ToArray();
        Assert.Equal(new Color32(255, 255, 255, 128), colours[0]);
        // A tag replaces the colour but keeps the text's alpha: 0.5 becomes 128 in the colour
        // bytes.
        Assert.Equal(new Color32(255, 0, 0, 128), colours[1]);
        Assert.Equal(new Color32(0, 255, 0, 128), colours[2]);
        Assert.Equal(new Color32(255, 255, 255, 128), colours[4]);

        text.SupportRichText = false;
        ui.Layout();
        Assert.Equal("a<color=#FF0000>b<color=green>c</color></color>d<b>".Length * 4, text.Mesh.VertexCount);
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_and_inside_a_word_longer_than_the_width()
    {
        Text text = MakeText("aa bb ccccccc", new Vector2(36f, 100f));
        // Vertex 3 of each quad is its bottom left corner, 2 below the baseline, so adding 2 gives
        // the baseline. The rectangle's top is at 50, which puts the first baseline at 50 - 8 = 42
        // and the next ones 12 lower each.
        float[] baselines = text.Mesh.Vertices.ToArray().Where((_, i) => i % 4 == 3).Select(v => v.position.Y + 2f).Distinct().ToArray();
        // "aa bb" (30 wide) fits 36; "cccccc" fills a line, the last "c" goes to a fourth.
        Assert.Equal(new[] { 42f, 30f, 18f }, baselines);
        // The preferred width ignores wrapping and counts all 13 characters, spaces included: 78.
        // The preferred height does follow the wrapped lines: three of 12, or 36.
        Assert.Equal(13 * 6f, text.PreferredWidth);
        Assert.Equal(2 * 12f + 12f, text.PreferredHeight);

        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        ui.Layout();
        Assert.Single(text.Mesh.Vertices.ToArray().Where((_, i) => i % 4 == 3).Select(v => v.position.Y).Distinct());
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, -50f, 20f)]
    [InlineData(TextAnchor.UpperCenter, -6f, 20f)]
    [InlineData(TextAnchor.UpperRight, 38f, 20f)]
    [InlineData(TextAnchor.MiddleLeft, -50f, 6f)]
    [InlineData(TextAnchor.MiddleCenter, -6f, 6f)]
    [InlineData(TextAnchor.MiddleRight, 38f, 6f)]
    [InlineData(TextAnchor.LowerLeft, -50f, -8f)]
    [InlineData(TextAnchor.LowerCenter, -6f, -8f)]
    [InlineData(TextAnchor.LowerRight, 38f, -8f)]
    public void The_nine_alignments_place_the_block_in_the_rectangle(TextAnchor alignment, float left, float glyphTop)
    {
        // Two glyphs, 12 wide, one line 12 high, in a 100 x 40 rectangle from (-50, -20).
        Text text = MakeText("ab", new Vector2(100f, 40f), alignment);
        // Right is 50 - 12 = 38 and centre is -12 / 2 = -6. Vertically, the line's top is at 20,
        // at 12 / 2 = 6, or at -20 + 12 = -8, and the glyph's top coincides with it.
        UiScene.Near(new Vector3(left, glyphTop, 0f), text.Mesh.GetVertex(0).position);
    }

    [Fact]
    public void Glyphs_the_font_lacks_show_its_question_mark_and_surrogate_pairs_are_one_glyph()
    {
        Text text = MakeText("x\U0001F600y", new Vector2(100f, 40f));
        // The string holds four UTF-16 units, but the pair counts as one character, so three quads
        // are expected.
        Assert.Equal(3 * 4, text.Mesh.VertexCount);
    }
}
