using System.Numerics;

namespace Golf.Platform;

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum HorizontalWrapMode
{
    /// <summary>Lines break at spaces (or inside a word longer than the width) to fit the rectangle's width.</summary>
    Wrap,
    Overflow,
}

public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit the rectangle's height are dropped.</summary>
    Truncate,
    Overflow,
}

/// <summary>
/// Lays a string out into glyph quads: colour tags, line breaks, wrapping, alignment. Each glyph
/// is a quad of the vertices top-left, top-right, bottom-right, bottom-left with the triangles
/// (0, 1, 2) and (2, 3, 0), so in the triangle list positions 2, 3 and 4 of every six are the
/// glyph's lower edge. Each character laid out also leaves its cell (its advance across the line's
/// height) for hit tests (<see cref="SourceIndexAt"/>). Its buffers are kept between layouts: one
/// text's rebuilds allocate nothing once they have grown to its length.
/// </summary>
public sealed class TextLayout
{
    private const int MaxColorDepth = 16;
    private int[] codepoints = new int[64];
    private Color32[] colors = new Color32[64];
    private int[] sources = new int[64];
    private Rect[] cells = new Rect[64];
    private int[] cellSources = new int[64];
    private int cellCount;
    private int glyphCount;
    private int[] lineStarts = new int[8];
    private int[] lineEnds = new int[8];
    private float[] lineWidths = new float[8];
    private int lineCount;
    private readonly Color32[] colorStack = new Color32[MaxColorDepth];

    public struct Settings
    {
        public Font Font;
        public int FontSize;
        public float LineSpacing;
        public TextAnchor Alignment;
        public HorizontalWrapMode HorizontalOverflow;
        public VerticalWrapMode VerticalOverflow;
        public bool RichText;
        public Color32 Color;
    }

    /// <summary>Lines of the last layout.</summary>
    public int LineCount => lineCount;

    /// <summary>Widest line without wrapping (line breaks of the text kept), in canvas units.</summary>
    public float PreferredWidth(string text, in Settings settings)
    {
        Parse(text, settings);
        BreakLines(settings, float.PositiveInfinity);
        float widest = 0f;
        for (int i = 0; i < lineCount; i++) widest = MathF.Max(widest, lineWidths[i]);
        return widest;
    }

    /// <summary>Height of the text wrapped at width, in canvas units.</summary>
    public float PreferredHeight(string text, in Settings settings, float width)
    {
        Parse(text, settings);
        BreakLines(settings, settings.HorizontalOverflow == HorizontalWrapMode.Wrap ? width : float.PositiveInfinity);
        return BlockHeight(settings, lineCount);
    }

    /// <summary>How far the pen moves over the first length characters of text (one line, no tags).</summary>
    public static float PrefixWidth(string text, int length, in Settings settings)
    {
        float scale = Scale(settings), width = 0f;
        length = Math.Clamp(length, 0, text.Length);
        for (int i = 0; i < length; i++)
        {
            int codepoint = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < length && char.IsLowSurrogate(text[i + 1])) codepoint = char.ConvertToUtf32(text[i], text[++i]);
            if (TryGlyph(settings.Font, codepoint, out Glyph g)) width += g.Advance * scale;
        }
        return width;
    }

    /// <summary>
    /// The index in the last populated string of the character whose cell holds point (in the
    /// rectangle's space), or -1: cells span a character's advance and its line's full height, so
    /// spaces and the gaps between glyphs count too.
    /// </summary>
    public int SourceIndexAt(Vector2 point)
    {
        for (int i = 0; i < cellCount; i++)
            if (cells[i].Contains(point)) return cellSources[i];
        return -1;
    }

    /// <summary>Appends the glyph quads of text laid out in rect to stream.</summary>
    public void Populate(string text, in Settings settings, Rect rect, VertexStream stream)
    {
        cellCount = 0;
        Parse(text, settings);
        BreakLines(settings, settings.HorizontalOverflow == HorizontalWrapMode.Wrap ? rect.Width : float.PositiveInfinity);
        Font font = settings.Font;
        float scale = Scale(settings);
        float lineStep = LineStep(settings);
        int lines = lineCount;
        if (settings.VerticalOverflow == VerticalWrapMode.Truncate)
            while (lines > 0 && BlockHeight(settings, lines) > rect.Height + 1e-3f) lines--;
        float height = BlockHeight(settings, lines);

        int row = (int)settings.Alignment / 3, column = (int)settings.Alignment % 3;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + height * 0.5f,
            _ => rect.YMin + height,
        };
        for (int line = 0; line < lines; line++)
        {
            float baseline = top - font.Ascent * scale - line * lineStep;
            float width = lineWidths[line];
            float pen = column switch
            {
                0 => rect.XMin,
                1 => rect.Center.X - width * 0.5f,
                _ => rect.XMax - width,
            };
            float cellTop = top - line * lineStep, cellHeight = font.LineHeight * scale;
            for (int i = lineStarts[line]; i < lineEnds[line]; i++)
            {
                if (!TryGlyph(font, codepoints[i], out Glyph g)) continue;
                AddCell(sources[i], new Rect(pen, cellTop - cellHeight, g.Advance * scale, cellHeight));
                if (g.Width > 0f && g.Height > 0f)
                {
                    float x0 = pen + g.OffsetX * scale, x1 = x0 + g.Width * scale;
                    float y1 = baseline + g.Top * scale, y0 = y1 - g.Height * scale;
                    Color32 c = colors[i];
                    stream.AddQuad(
                        new UIVertex(new Vector3(x0, y1, 0f), c, new Vector2(g.UvMin.X, g.UvMax.Y)),
                        new UIVertex(new Vector3(x1, y1, 0f), c, new Vector2(g.UvMax.X, g.UvMax.Y)),
                        new UIVertex(new Vector3(x1, y0, 0f), c, new Vector2(g.UvMax.X, g.UvMin.Y)),
                        new UIVertex(new Vector3(x0, y0, 0f), c, new Vector2(g.UvMin.X, g.UvMin.Y)));
                }
                pen += g.Advance * scale;
            }
        }
    }

    private void AddCell(int source, Rect cell)
    {
        if (cellCount == cells.Length)
        {
            Array.Resize(ref cells, cellCount * 2);
            Array.Resize(ref cellSources, cellCount * 2);
        }
        cells[cellCount] = cell;
        cellSources[cellCount] = source;
        cellCount++;
    }

    private static float Scale(in Settings s) => s.FontSize / (float)Math.Max(1, s.Font.BaseSize);

    private static float LineStep(in Settings s) => s.Font.LineHeight * Scale(s) * s.LineSpacing;

    private static float BlockHeight(in Settings s, int lines) =>
        lines <= 0 ? 0f : (lines - 1) * LineStep(s) + s.Font.LineHeight * Scale(s);

    /// <summary>A glyph, or the font's question mark in place of one it lacks.</summary>
    private static bool TryGlyph(Font font, int codepoint, out Glyph glyph) =>
        font.TryGetGlyph(codepoint, out glyph) || (codepoint > ' ' && font.TryGetGlyph('?', out glyph));

    /// <summary>Splits text into code points and their colours, taking out the colour tags.</summary>
    private void Parse(string text, in Settings settings)
    {
        glyphCount = 0;
        int depth = 0;
        Color32 current = settings.Color;
        text ??= "";
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (settings.RichText && ch == '<' && TryTag(text, i, settings.Color.A, ref depth, ref current, out int tagEnd))
            {
                i = tagEnd;
                continue;
            }
            int codepoint = ch, source = i;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                codepoint = char.ConvertToUtf32(ch, text[++i]);
            if (glyphCount == codepoints.Length)
            {
                Array.Resize(ref codepoints, codepoints.Length * 2);
                Array.Resize(ref colors, colors.Length * 2);
                Array.Resize(ref sources, sources.Length * 2);
            }
            codepoints[glyphCount] = codepoint;
            sources[glyphCount] = source;
            colors[glyphCount] = current;
            glyphCount++;
        }
    }

    /// <summary>Reads "&lt;color=...&gt;" or "&lt;/color&gt;" at start; anything else stays text.</summary>
    private bool TryTag(string text, int start, byte alpha, ref int depth, ref Color32 current, out int end)
    {
        end = text.IndexOf('>', start);
        if (end < 0) return false;
        ReadOnlySpan<char> tag = text.AsSpan(start + 1, end - start - 1);
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (depth == 0) return false;
            current = colorStack[--depth];
            return true;
        }
        if (!tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) || depth == MaxColorDepth) return false;
        ReadOnlySpan<char> value = tag[6..].Trim('"');
        if (!TryColor(value, out Color color)) return false;
        colorStack[depth++] = current;
        Color32 parsed = color;
        // The text's own alpha still fades a coloured run.
        current = parsed with { A = (byte)(parsed.A * alpha / 255) };
        return true;
    }

    private static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        if (Color.TryParseHex(value, out color)) return true;
        color = value switch
        {
            _ when value.Equals("white", StringComparison.OrdinalIgnoreCase) => Color.White,
            _ when value.Equals("black", StringComparison.OrdinalIgnoreCase) => Color.Black,
            _ when value.Equals("red", StringComparison.OrdinalIgnoreCase) => Color.Red,
            _ when value.Equals("green", StringComparison.OrdinalIgnoreCase) => Color.Green,
            _ when value.Equals("blue", StringComparison.OrdinalIgnoreCase) => Color.Blue,
            _ when value.Equals("yellow", StringComparison.OrdinalIgnoreCase) => Color.Yellow,
            _ when value.Equals("grey", StringComparison.OrdinalIgnoreCase) || value.Equals("gray", StringComparison.OrdinalIgnoreCase) => Color.Gray,
            _ when value.Equals("orange", StringComparison.OrdinalIgnoreCase) => new Color(1f, 0.647f, 0f),
            _ => default,
        };
        return color != default;
    }

    /// <summary>Cuts the parsed glyphs into lines no wider than maxWidth (a line keeps at least one glyph).</summary>
    private void BreakLines(in Settings settings, float maxWidth)
    {
        lineCount = 0;
        Font font = settings.Font;
        float scale = Scale(settings);
        int start = 0;
        float width = 0f;
        int lastSpace = -1;
        float widthBeforeSpace = 0f;
        for (int i = 0; i < glyphCount; i++)
        {
            int cp = codepoints[i];
            if (cp == '\n')
            {
                AddLine(start, i, width);
                start = i + 1;
                width = 0f;
                lastSpace = -1;
                continue;
            }
            float advance = TryGlyph(font, cp, out Glyph g) ? g.Advance * scale : 0f;
            if (cp == ' ')
            {
                lastSpace = i;
                widthBeforeSpace = width;
            }
            else if (width + advance > maxWidth + 1e-3f && i > start)
            {
                if (lastSpace > start)
                {
                    AddLine(start, lastSpace, widthBeforeSpace);
                    start = lastSpace + 1;
                    width = MeasureRun(font, scale, start, i);
                }
                else
                {
                    AddLine(start, i, width);
                    start = i;
                    width = 0f;
                }
                lastSpace = -1;
            }
            width += advance;
        }
        AddLine(start, glyphCount, width);
    }

    private float MeasureRun(Font font, float scale, int from, int to)
    {
        float width = 0f;
        for (int i = from; i < to; i++)
            if (TryGlyph(font, codepoints[i], out Glyph g)) width += g.Advance * scale;
        return width;
    }

    private void AddLine(int start, int end, float width)
    {
        if (lineCount == lineStarts.Length)
        {
            Array.Resize(ref lineStarts, lineCount * 2);
            Array.Resize(ref lineEnds, lineCount * 2);
            Array.Resize(ref lineWidths, lineCount * 2);
        }
        lineStarts[lineCount] = start;
        lineEnds[lineCount] = end;
        lineWidths[lineCount] = width;
        lineCount++;
    }
}
