using System.Diagnostics;
using System.Numerics;
using Golf.Platform;

namespace Golf.Desktop.Tests;

/// <summary>
/// What the canvas window tests share: placing graphics by their bottom-left corner on an overlay
/// canvas of one unit per pixel, reading a screenshot by screen point (origin bottom-left), and
/// starting xdotool against the window.
/// </summary>
internal static class CanvasShot
{
    public static RectTransform Place(SceneObject obj, float x, float y, float w, float h)
    {
        RectTransform rect = RectTransform.Ensure(obj);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(w, h);
        return rect;
    }

    public static T Make<T>(string name, Transform parent, float x, float y, float w, float h) where T : Component, new()
    {
        var obj = new SceneObject(name, parent);
        Place(obj, x, y, w, h);
        return obj.AddComponent<T>();
    }

    /// <summary>A left-aligned text that catches no clicks.</summary>
    public static T Label<T>(string name, Transform parent, string value, float x, float y, float w, float h, int size, Color color) where T : Text, new()
    {
        T text = Make<T>(name, parent, x, y, w, h);
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.RaycastTarget = false;
        text.Alignment = TextAnchor.MiddleLeft;
        return text;
    }

    public static (byte R, byte G, byte B) Pixel(PngImage image, float x, float y) => image[(int)x, image.Height - 1 - (int)y];

    public static bool Near((byte R, byte G, byte B) actual, Color expected, int tolerance = 40)
    {
        Color32 e = expected;
        return Math.Abs(actual.R - e.R) <= tolerance && Math.Abs(actual.G - e.G) <= tolerance && Math.Abs(actual.B - e.B) <= tolerance;
    }

    public static void Probe(PngImage image, string what, float x, float y, Color expected)
    {
        var p = Pixel(image, x, y);
        Assert.True(Near(p, expected), $"{what} at ({x}, {y}) is {p}, not {expected}");
    }

    /// <summary>Pixels in a screen rectangle matching a test.</summary>
    public static int Count(PngImage image, float x, float y, float w, float h, Func<(byte R, byte G, byte B), bool> match)
    {
        int count = 0;
        for (int py = (int)y; py < (int)(y + h); py++)
            for (int px = (int)x; px < (int)(x + w); px++)
                if (match(Pixel(image, px, py))) count++;
        return count;
    }

    /// <summary>xdotool's window coordinates (top-left origin) of a screen point (bottom-left origin) in a window height pixels high.</summary>
    public static (string X, string Y) At(float x, float y, int height) => (((int)x).ToString(), ((int)(height - y)).ToString());

    /// <summary>Starts xdotool with the arguments; null with the reason when it cannot start.</summary>
    public static Process? StartXdotool(IEnumerable<string> arguments, out string? error)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string part in arguments) start.ArgumentList.Add(part);
        error = null;
        try
        {
            return Process.Start(start);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            error = "xdotool could not start: " + e.Message;
            return null;
        }
    }
}
