namespace Golf.Platform;

/// <summary>
/// The size of the drawing surface in pixels. Screen points have their origin at the bottom-left
/// corner with y up; the window backend sets the size (<see cref="Backend.SetScreenSize"/>) when it
/// opens and whenever it changes. It is the window's logical size: high-DPI scaling stays off.
/// Headless runs keep the default 1280 x 720 so that camera conversions stay defined.
/// </summary>
public static class Screen
{
    public static int Width { get; private set; } = 1280;

    public static int Height { get; private set; } = 720;

    public static float Aspect => (float)Width / Height;

    /// <summary>Sets the surface size (both at least 1).</summary>
    internal static void SetSize(int width, int height)
    {
        if (width < 1 || height < 1)
            throw new ArgumentOutOfRangeException(nameof(width), $"A screen of {width} x {height} pixels is not drawable");
        Width = width;
        Height = height;
    }
}
