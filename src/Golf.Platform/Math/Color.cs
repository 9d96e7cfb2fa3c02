using System.Numerics;

namespace Golf.Platform;

/// <summary>A linear RGBA colour with float channels, 0..1 for displayable values.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f);
    public static Color Green => new(0f, 1f, 0f);
    public static Color Blue => new(0f, 0f, 1f);
    public static Color Yellow => new(1f, 0.92156863f, 0.015686275f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    /// <summary>Channel-wise linear interpolation with t clamped to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = ScalarMath.Clamp01(t);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>The colour with its alpha replaced.</summary>
    public Color WithAlpha(float alpha) => this with { A = alpha };

    public Vector4 ToVector4() => new(R, G, B, A);

    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>From 8-bit channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) =>
        new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// Parses "#RRGGBB" or "#RRGGBBAA" (hexadecimal, either case). Returns false for anything else.
    /// </summary>
    public static bool TryParseHex(ReadOnlySpan<char> text, out Color color)
    {
        color = default;
        if (text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!uint.TryParse(text[1..], System.Globalization.NumberStyles.AllowHexSpecifier, null, out uint v)) return false;
        if (text.Length == 7) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>
    /// Parses an HTML colour as configurations and rich text write them: "#RRGGBB" or "#RRGGBBAA",
    /// or a colour name (any case): aqua, black, blue, brown, cyan, darkblue, fuchsia, green, grey
    /// (gray), lightblue, lime, magenta, maroon, navy, olive, orange, purple, red, silver, teal,
    /// white, yellow. Returns false for anything else.
    /// </summary>
    public static bool TryParseHtml(ReadOnlySpan<char> text, out Color color)
    {
        if (TryParseHex(text, out color)) return true;
        foreach ((string name, uint rgb) in HtmlNames)
        {
            if (!text.Equals(name, StringComparison.OrdinalIgnoreCase)) continue;
            color = FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
            return true;
        }
        return false;
    }

    private static readonly (string Name, uint Rgb)[] HtmlNames =
    [
        ("aqua", 0x00FFFF), ("black", 0x000000), ("blue", 0x0000FF), ("brown", 0xA52A2A), ("cyan", 0x00FFFF),
        ("darkblue", 0x0000A0), ("fuchsia", 0xFF00FF), ("green", 0x008000), ("grey", 0x808080), ("gray", 0x808080),
        ("lightblue", 0xADD8E6), ("lime", 0x00FF00), ("magenta", 0xFF00FF), ("maroon", 0x800000), ("navy", 0x000080),
        ("olive", 0x808000), ("orange", 0xFFA500), ("purple", 0x800080), ("red", 0xFF0000), ("silver", 0xC0C0C0),
        ("teal", 0x008080), ("white", 0xFFFFFF), ("yellow", 0xFFFF00),
    ];

    public Color Multiply(Color other) => new(R * other.R, G * other.G, B * other.B, A * other.A);

    public static Color operator *(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A * f);
}
