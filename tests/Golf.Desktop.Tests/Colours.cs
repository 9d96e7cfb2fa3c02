namespace Golf.Desktop.Tests;

/// <summary>
/// The first scene's surfaces told apart by hue, which shading keeps whatever the light (a shadow
/// darkens turf but leaves it green): turf is green, the wall brick red, the ball near white, the
/// sky light blue.
/// </summary>
public enum Surface
{
    Other,
    Turf,
    Brick,
    Ball,
    Sky,
}

public static class Colours
{
    public static Surface Classify((byte R, byte G, byte B) c)
    {
        int r = c.R, g = c.G, b = c.B;
        if (Math.Min(r, Math.Min(g, b)) > 150 && Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) < 40) return Surface.Ball;
        if (g > 30 && g * 10 > Math.Max(r, b) * 14 && g > Math.Max(r, b) + 15) return Surface.Turf;
        if (r > 60 && r * 10 > Math.Max(g, b) * 15 && r > Math.Max(g, b) + 30) return Surface.Brick;
        if (b > r + 40 && b > g + 15) return Surface.Sky;
        return Surface.Other;
    }
}
