using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Countdown texts, colour tags, conversions between the root canvas and the world, and the
/// on-screen overlap test of the masked graphics. Main thread only.
/// </summary>
public static class GuiUtils
{
    private static Canvas? canvasFound;
    private static readonly Vector3[] corners = new Vector3[4];

    /// <summary>The root canvas, looked up on first use (and again once it is gone).</summary>
    public static Canvas? canvas
    {
        get
        {
            if (!EngineObject.IsPresent(canvasFound)) canvasFound = Canvas.Root;
            return canvasFound;
        }
    }

    /// <summary>The root canvas's rectangle.</summary>
    public static RectTransform? canvasTransform => canvas?.RectTransform;

    /// <summary>
    /// A countdown in its two largest units, each followed by its letter: "1d 1h ", "23h 59m ",
    /// "2m 5s", "59s". A count below zero shows as seconds down to -3599; from -3600 it is empty.
    /// </summary>
    public static string timeDiffToStr(int seconds)
    {
        if (seconds >= 86400) return $"{seconds / 86400}d {seconds % 86400 / 3600}h ";
        if (seconds >= 3600) return $"{seconds / 3600}h {seconds % 3600 / 60}m ";
        if (seconds >= 60) return $"{seconds / 60}m {seconds % 60}s";
        if (seconds > -3600) return $"{seconds}s";
        return "";
    }

    /// <summary>The text in a colour tag: "&lt;color=#RRGGBBAA&gt;" + text + "&lt;/color&gt;".</summary>
    public static string ColorText(string text, Color color)
    {
        Color32 c = color;
        return $"<color=#{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}>{text}</color>";
    }

    /// <summary>Where a world position appears, as a local position of the root canvas (z 0), plus offset.</summary>
    public static Vector3 WorldToCanvasPosition(Vector3 position, Camera camera, Vector2 offset)
    {
        RectTransform area = canvasTransform ?? throw new InvalidOperationException("No root canvas");
        Vector3 viewport = camera.WorldToViewportPoint(position);
        Vector2 size = area.Rect.Size, pivot = area.Pivot;
        return new Vector3(viewport.X * size.X - size.X * pivot.X + offset.X, viewport.Y * size.Y - size.Y * pivot.Y + offset.Y, 0f);
    }

    /// <summary>
    /// The world point behind a canvas position: the main camera's ray through its screen point,
    /// taken to the plane clipPlane in front of camera and facing it (a ray parallel to the plane
    /// gives its origin).
    /// </summary>
    public static Vector3 CanvasToWorldPosition(Vector3 position, Camera camera, float clipPlane)
    {
        Canvas root = canvas ?? throw new InvalidOperationException("No root canvas");
        Camera main = Camera.Main ?? throw new InvalidOperationException("No main camera");
        Vector2 screen = root.WorldToScreen(position);
        Vector3 forward = camera.Transform.Forward;
        Vector3 planePoint = camera.Transform.Position + forward * clipPlane;
        Vector3 normal = -forward;
        Ray ray = main.ScreenPointToRay(screen);
        float facing = Vector3.Dot(ray.Direction, normal);
        if (MathF.Abs(facing) < 1e-12f) return ray.Origin;
        float distance = Vector3.Dot(planePoint - ray.Origin, normal) / facing;
        return ray.Origin + ray.Direction * distance;
    }

    /// <summary>
    /// Whether element's rectangle on screen (through camera; without one, as an overlay canvas's
    /// world points, which are screen points) touches the viewport's, or the screen's without a
    /// viewport; the viewport counts one pixel smaller on every side.
    /// </summary>
    public static bool is_rectTransformsOverlap(Camera? camera, RectTransform element, RectTransform? viewport)
    {
        Vector3 vMin, vMax;
        if (viewport is not null)
        {
            viewport.GetWorldCorners(corners);
            vMin = OnScreen(camera, corners[0]);
            vMax = OnScreen(camera, corners[2]);
        }
        else
        {
            vMin = Vector3.Zero;
            vMax = new Vector3(Screen.Width, Screen.Height, 0f);
        }
        vMin += new Vector3(1f, 1f, 0f);
        vMax -= new Vector3(1f, 1f, 0f);
        element.GetWorldCorners(corners);
        Vector3 eMin = OnScreen(camera, corners[0]);
        Vector3 eMax = OnScreen(camera, corners[2]);
        return !(eMin.X > vMax.X || eMin.Y > vMax.Y || eMax.X < vMin.X || eMax.Y < vMin.Y);
    }

    private static Vector3 OnScreen(Camera? camera, Vector3 world) => camera is null ? world : camera.WorldToScreenPoint(world);
}
