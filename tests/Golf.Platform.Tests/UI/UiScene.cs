/*
 * Provides the canvas scene that the UI tests build on, with helpers to add elements, run layout
 * or frames, and compare vectors. The constructor sets the screen, starts the host and creates the
 * root canvas, so tests can add elements at once. Layout runs only the canvas pass, whereas Step
 * advances whole frames through the host. Screen size and input belong to the static Backend and
 * outlast a scene, so a test must dispose its scene.
 */
using System.Numerics;

namespace Golf.Platform.Tests;

/// <summary>A headless runtime with an 800 x 600 screen and a root canvas of one pixel per unit.</summary>
public sealed class UiScene : IDisposable
{
    public const int Width = 800;
    public const int Height = 600;

    public UiScene()
    {
        // Set before the canvas exists, so that its first pass already measures 800 x 600.
        Backend.SetScreenSize(Width, Height);
        Host = new HeadlessHost();
        Backend.ResetInput();
        var root = new SceneObject("Canvas");
        Canvas = root.AddComponent<Canvas>();
        Scaler = root.AddComponent<CanvasScaler>();
        Scaler.uiScaleMode = CanvasScaleMode.ConstantPixelSize;
        // Gives the root its size now, so elements can be laid out against it before any frame has
        // run.
        CanvasPass.Update(Canvas);
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public CanvasScaler Scaler { get; }

    public RectTransform Root => Canvas.RectTransform;

    /// <summary>A new element: anchors and pivot at the centre of parent unless given.</summary>
    public RectTransform Rect(string name, Transform? parent = null, Vector2? position = null, Vector2? size = null)
    {
        var obj = new SceneObject(name, parent ?? Root);
        RectTransform rect = RectTransform.Ensure(obj);
        rect.AnchoredPosition = position ?? Vector2.Zero;
        rect.SizeDelta = size ?? new Vector2(100f, 100f);
        return rect;
    }

    public T Add<T>(string name, Transform? parent = null, Vector2? position = null, Vector2? size = null) where T : Component, new() =>
        Rect(name, parent, position, size).SceneObject.AddComponent<T>();

    /// <summary>Stretches rect over its whole parent.</summary>
    public static RectTransform Stretch(RectTransform rect)
    {
        // The offsets are the distances from the anchored corners; with all four values at zero
        // the edges coincide with the parent's, whatever size was set before.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        return rect;
    }

    /// <summary>Runs the canvas pass without a frame.</summary>
    public void Layout() => CanvasPass.Update(Canvas);

    public void Step(int frames = 1) => Host.StepFrames(frames);

    /// <summary>
    /// The host goes first, then the shared input and screen size are put back, so the next test
    /// does not inherit 800 x 600 or a held button.
    /// </summary>
    public void Dispose()
    {
        Host.Dispose();
        Backend.ResetInput();
        Backend.SetScreenSize(1280, 720);
    }

    /// <summary>
    /// Compares the distance between the points, not each component, and a distance equal to the
    /// tolerance passes.
    /// </summary>
    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
