namespace Golf.Platform;

/// <summary>A colour of four 8-bit channels, as vertex streams carry it.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static Color32 White => new(255, 255, 255);

    /// <summary>Each channel clamped to 0..1 and rounded to the nearest step.</summary>
    public static Color32 From(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public Color ToColor() => Color.FromBytes(R, G, B, A);

    public static implicit operator Color32(Color c) => From(c);

    public static implicit operator Color(Color32 c) => c.ToColor();

    private static byte ToByte(float channel) => (byte)MathF.Round(ScalarMath.Clamp01(float.IsNaN(channel) ? 0f : channel) * 255f);
}
