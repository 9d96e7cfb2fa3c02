/*
 * Checks UI bars by reading the geometry they build, and a button by the colours it leaves on its
 * graphics. The mesh tests make a bar with Bar, set the fill, call Rebuild themselves and compare
 * the distinct x and u values that Xs and Us extract. The remaining tests drive the wrapper
 * components and the button on the same UiStage canvas, which is new for each test and disposed
 * after it.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// The fill bar's mesh (a nine-slice cut at the fill, of constant size), the width bar's length and
/// the button tinting everything under it.
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class ProgressBarTests : IDisposable
{
    private readonly UiStage stage = new();

    public void Dispose() => stage.Dispose();

    /// <summary>A 200 x 40 bar centred on the canvas: x from -100 to 100.</summary>
    private PlumeProgressBar Bar(float width = 200f, Vector4? border = null, bool noSprite = false)
    {
        // The sizes are chosen for easy sums. A border of 16 on a 64-pixel sprite puts the inner
        // texture edges at 0.25 and 0.75, and on the 200-unit bar the inner x edges at -84 and 84.
        var obj = new SceneObject("bar", stage.Root);
        RectTransform rect = RectTransform.Ensure(obj);
        rect.SizeDelta = new Vector2(width, 40f);
        PlumeProgressBar bar = obj.AddComponent<PlumeProgressBar>();
        if (!noSprite)
            bar.Sprite = Sprite.Create(new Texture2D(64, 64), new Rect(0f, 0f, 64f, 64f), new Vector2(0.5f, 0.5f), 100f, border ?? new Vector4(16f)); // one sprite pixel per canvas unit
        return bar;
    }

    /// <summary>
    /// Reduces the mesh to its distinct column edges, rounded so that float noise doesn't split one
    /// edge in two. Cells of zero width fall together here, which is why vertex counts are checked
    /// separately.
    /// </summary>
    private static float[] Xs(Graphic graphic) =>
        graphic.Mesh.Vertices.ToArray().Select(v => MathF.Round(v.position.X, 3)).Distinct().Order().ToArray();

    /// <summary>
    /// The same reduction for the horizontal texture coordinate.
    /// </summary>
    private static float[] Us(Graphic graphic) =>
        graphic.Mesh.Vertices.ToArray().Select(v => MathF.Round(v.uv0.X, 4)).Distinct().Order().ToArray();

    /// <summary>
    /// Nine cells of four vertices make 36, and dropping the centre leaves 32. The count stays the
    /// same at zero fill because the cells collapse onto the left edge at -100 instead of being
    /// left out.
    /// </summary>
    [Theory]
    [InlineData(true, 36)]
    [InlineData(false, 32)]
    public void An_empty_bar_keeps_every_cell_as_a_zero_width_quad_at_the_padding(bool fillCenter, int vertices)
    {
        PlumeProgressBar bar = Bar();
        bar.FillCenter = fillCenter;
        bar.FillAmount = 0f;
        bar.Rebuild();
        Assert.Equal(vertices, bar.Mesh.VertexCount);
        Assert.Equal([-100f], Xs(bar));
    }

    [Fact]
    public void A_full_bar_is_the_whole_nine_slice()
    {
        PlumeProgressBar bar = Bar();
        bar.FillAmount = 1f;
        bar.Rebuild();
        Assert.Equal([-100f, -84f, 84f, 100f], Xs(bar));
        Assert.Equal([0f, 0.25f, 0.75f, 1f], Us(bar));
    }

    [Fact]
    public void A_fill_inside_the_left_border_cuts_the_cell_and_its_texture_alike()
    {
        PlumeProgressBar bar = Bar();
        // 0.04 of 200 is 8 units, so the fill ends at -100 + 8 = -92. Half of the 16-unit border
        // is covered, and so half of its texture: 0.25 / 2 = 0.125.
        bar.FillAmount = 0.04f; // to x = -92, half the left border
        bar.Rebuild();
        Assert.Equal([-100f, -92f], Xs(bar));
        Assert.Equal([0f, 0.125f, 0.25f, 0.75f], Us(bar)); // the later cells keep their start coordinate at zero width
        UIVertex first = bar.Mesh.GetVertex(2); // top-right of the bottom-left cell
        Assert.Equal(-92f, first.position.X, 3);
        Assert.Equal(0.125f, first.uv0.X, 4);
    }

    /// <summary>
    /// Two borders of 16 need 32 units but the bar has 20, so each shrinks to 10. They meet at 0
    /// and the centre column has no width.
    /// </summary>
    [Fact]
    public void A_rect_narrower_than_both_borders_shares_its_width_between_them()
    {
        PlumeProgressBar bar = Bar(width: 20f);
        bar.FillAmount = 1f;
        bar.Rebuild();
        Assert.Equal([-10f, 0f, 10f], Xs(bar));
    }

    [Fact]
    public void Without_a_border_the_whole_sprite_shows_and_without_a_sprite_a_plain_rectangle()
    {
        // A zero vector isn't null, so Bar passes it on in place of its default border of 16.
        PlumeProgressBar plain = Bar(border: Vector4.Zero);
        // With neither border nor sprite the fill has no effect on the shape: at 0.3 the quad
        // still reaches x = 100.
        plain.FillAmount = 0.3f;
        plain.Rebuild();
        Assert.Equal(4, plain.Mesh.VertexCount);
        Assert.Equal([-100f, 100f], Xs(plain));
        Assert.Equal([0f, 1f], Us(plain));

        PlumeProgressBar none = Bar(noSprite: true);
        none.FillAmount = 0.3f;
        none.Rebuild();
        Assert.Equal(4, none.Mesh.VertexCount);
        Assert.Equal([-100f, 100f], Xs(none));
    }

    [Fact]
    public void More_than_the_maximum_fills_the_bar_and_lengthens_the_width_bar()
    {
        PlumeProgressBar bar = Bar();
        FillProgressBar fill = bar.SceneObject.AddComponent<FillProgressBar>();
        // 5 / 4 is 1.25, which the fill bar limits to 1.
        fill.SetProgress(5f, 4f);
        Assert.Equal(1f, bar.FillAmount);
        fill.SetProgressByPercent(50f);
        Assert.Equal(0.5f, bar.FillAmount);

        var obj = new SceneObject("width bar", stage.Root);
        RectTransform rect = RectTransform.Ensure(obj);
        rect.SizeDelta = new Vector2(7f, 30f);
        WidthProgressBar width = obj.AddComponent<WidthProgressBar>();
        width.maxSize = 100f;
        width.offset = 10f;
        width.horizontal = true;
        // The width bar doesn't limit the ratio: offset 10 + 100 * 1.25 = 135. The pivot moves to
        // the left edge, and the height of 30 is untouched.
        width.SetProgress(5f, 4f);
        Assert.Equal(new Vector2(135f, 30f), rect.SizeDelta);
        Assert.Equal(new Vector2(0f, 0.5f), rect.Pivot);
        Assert.Equal(135f, width.Size);

        width.horizontal = false;
        // Switching direction writes the other axis: 10 + 100 * 0.5 = 60 becomes the height while
        // the width keeps its 135.
        width.SetProgressByPercent(50f);
        Assert.Equal(new Vector2(135f, 60f), rect.SizeDelta);
    }

    [Fact]
    public void The_button_tints_every_graphic_under_it_inactive_ones_too_and_nothing_while_inactive()
    {
        // Stays inactive until the colours are set, so activation applies these and not the
        // defaults. The child is switched off on its own account and must be tinted all the same.
        var obj = SceneObject.CreateInactive("button", stage.Root);
        RectTransform.Ensure(obj);
        Image face = obj.AddComponent<Image>();
        var hidden = new SceneObject("hidden", obj.Transform);
        Image hiddenImage = hidden.AddComponent<Image>();
        hidden.SetActive(false);
        ProbeButton button = obj.AddComponent<ProbeButton>();
        var normal = new Color(0.5f, 0.5f, 0.5f, 1f);
        button.colors = ColorBlock.Default with { normalColor = normal, disabledColor = new Color(0.2f, 0.2f, 0.2f, 0.5f), colorMultiplier = 1f, fadeDuration = 1f };

        // The fade lasts a second, yet the normal colour must be there without a single frame
        // passing.
        obj.SetActive(true); // shown at once
        Assert.Equal(normal, face.RendererColor);
        Assert.Equal(normal, hiddenImage.RendererColor);

        button.Show(SelectionState.Disabled, instant: true);
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f, 0.5f), hiddenImage.RendererColor);

        obj.SetActive(false);
        Color before = face.RendererColor;
        button.Show(SelectionState.Disabled, instant: true);
        Assert.Equal(before, face.RendererColor);
        // Guards the check above: had the face still held the disabled colour, the comparison
        // would pass even if Show had tinted it.
        Assert.NotEqual(new Color(0.2f, 0.2f, 0.2f, 0.5f), before);
    }

    /// <summary>
    /// Gives the test a direct way into DoStateTransition, so a state can be set without simulating
    /// pointer input.
    /// </summary>
    private sealed class ProbeButton : PlumeButton
    {
        public void Show(SelectionState state, bool instant) => DoStateTransition(state, instant);
    }
}
