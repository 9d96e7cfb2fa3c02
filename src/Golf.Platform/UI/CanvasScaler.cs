using System.Numerics;

namespace Golf.Platform;

public enum CanvasScaleMode
{
    /// <summary>A fixed <see cref="CanvasScaler.scaleFactor"/>.</summary>
    ConstantPixelSize,

    /// <summary>The canvas keeps the reference resolution's size, matched by width, height or between.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// Sets its root canvas's scale factor before every canvas pass. With screen-size scaling the
/// factor is 2 ^ lerp(log2(width / reference width), log2(height / reference height), match): match
/// 0 keeps the reference width across the screen, 1 the reference height.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public CanvasScaleMode uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(800f, 600f);
    public float matchWidthOrHeight;
    public float scaleFactor = 1f;

    /// <summary>The factor for a screen of the given size.</summary>
    public float FactorFor(int width, int height)
    {
        if (uiScaleMode == CanvasScaleMode.ConstantPixelSize) return scaleFactor;
        if (!(referenceResolution.X > 0f) || !(referenceResolution.Y > 0f)) return 1f;
        float logWidth = MathF.Log2(width / referenceResolution.X);
        float logHeight = MathF.Log2(height / referenceResolution.Y);
        return MathF.Pow(2f, ScalarMath.Lerp(logWidth, logHeight, matchWidthOrHeight));
    }

    internal void Apply(Canvas canvas) => canvas.ScaleFactor = FactorFor(Screen.Width, Screen.Height);
}
