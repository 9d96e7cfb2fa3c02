using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// One glyph of a font at its base size: how far the pen moves, where its quad sits (from the pen
/// on the baseline: <see cref="OffsetX"/> to the right, <see cref="Top"/> up to its top edge), the
/// quad's size, and its texture coordinates in the atlas (bottom-left and top-right; texture rows
/// count from the bottom).
/// </summary>
public readonly record struct Glyph(float Advance, float OffsetX, float Top, float Width, float Height, Vector2 UvMin, Vector2 UvMax);

/// <summary>
/// The seam between texts and a typeface: glyph metrics at one base size, scaled by texts to their
/// size, and the atlas texture the glyphs are drawn from. The window backend loads the shipped
/// font and makes it <see cref="Default"/>; without one (headless runs, tests) texts use fixed
/// metrics.
/// </summary>
public abstract class Font
{
    private static Font? defaultFont;

    /// <summary>The font of texts that name none; fixed metrics until a backend sets one.</summary>
    public static Font Default => defaultFont ?? FixedMetricsFont.Shared;

    /// <summary>Backend: makes font the default (null goes back to fixed metrics) and has every text relaid out.</summary>
    public static void SetDefault(Font? font)
    {
        defaultFont = font;
        Version++;
    }

    /// <summary>Grows whenever the default font changes.</summary>
    public static int Version { get; private set; }

    public abstract string Name { get; }

    /// <summary>The pixel size the metrics are given at.</summary>
    public abstract int BaseSize { get; }

    /// <summary>From the baseline up to the top of a line, at the base size.</summary>
    public abstract float Ascent { get; }

    /// <summary>From one baseline to the next, at the base size.</summary>
    public abstract float LineHeight { get; }

    /// <summary>The texture the glyphs are drawn from; null draws their quads plain.</summary>
    public abstract Texture? Atlas { get; }

    /// <summary>The glyph of a Unicode code point; false when the font has none.</summary>
    public abstract bool TryGetGlyph(int codepoint, out Glyph glyph);
}

/// <summary>
/// A font of fixed metrics without glyph images, for runs without a window: base size 10, ascent
/// 8, line height 12; every code point from the space up advances 6 and has a quad 6 wide from 8
/// above the baseline to 2 below it (the space draws no quad).
/// </summary>
public sealed class FixedMetricsFont : Font
{
    public static FixedMetricsFont Shared { get; } = new();

    public override string Name => "Fixed metrics";
    public override int BaseSize => 10;
    public override float Ascent => 8f;
    public override float LineHeight => 12f;
    public override Texture? Atlas => null;

    public override bool TryGetGlyph(int codepoint, out Glyph glyph)
    {
        if (codepoint < 32)
        {
            glyph = default;
            return false;
        }
        glyph = codepoint == ' '
            ? new Glyph(6f, 0f, 0f, 0f, 0f, Vector2.Zero, Vector2.Zero)
            : new Glyph(6f, 0f, 8f, 6f, 10f, Vector2.Zero, Vector2.One);
        return true;
    }
}
