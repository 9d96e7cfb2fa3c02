using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// A headless match-like scene for the touch layer: an 800 x 600 screen, a camera 10 units above
/// the origin looking straight down (+z at the top of the screen), held there by the camera manager's rig, a root
/// canvas on the UI layer with its raycaster, a button in its lower-left corner, the touch manager
/// and the ground-touch manager. Fingers are scripted frame by frame through the platform backend.
/// </summary>
public sealed class TouchScene : IDisposable
{
    public const int Width = 800;
    public const int Height = 600;
    public const int UILayer = 5;

    /// <summary>The button's rectangle on screen: 100 x 100 pixels at the lower-left corner.</summary>
    public static readonly Vector2 OnButton = new(50f, 50f);
    public static readonly Vector2 Empty = new(600f, 400f);

    public TouchScene()
    {
        Backend.SetScreenSize(Width, Height);
        Host = new HeadlessHost();
        Backend.ResetInput();

        var eye = new SceneObject("Camera");
        eye.Transform.Position = new Vector3(0f, 10f, 0f);
        eye.Transform.Rotation = Quat.Euler(90f, 0f, 0f);
        Camera = eye.AddComponent<Camera>();
        Camera.nearClipPlane = 0.1f;
        Cameras = eye.AddComponent<CameraManager>();
        Cameras.camera = Camera;
        // The rig drives the camera from now on: at pitch 0 this is the pose above, 10 units up.
        Cameras.zoomOffsetCurve = AnimationCurve.Constant(0f, 10f, 0f);
        Cameras.SetAllTransform(Vector3.Zero, 0f, 10f / CameraManager.BaseHeight);

        var root = new SceneObject("Canvas") { Layer = UILayer };
        Canvas = root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().uiScaleMode = CanvasScaleMode.ConstantPixelSize;
        Raycaster = root.AddComponent<GraphicRaycaster>();

        var buttonObject = new SceneObject("Button", root.Transform) { Layer = UILayer };
        RectTransform rect = RectTransform.Ensure(buttonObject);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(100f, 100f);
        Button = buttonObject.AddComponent<Image>();

        Touches = new SceneObject("TouchManager").AddComponent<TouchManager>();
        Ground = new SceneObject("GroundTouchManager").AddComponent<GroundTouchManager>();
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public Camera Camera { get; }
    public CameraManager Cameras { get; }
    public Canvas Canvas { get; }
    public GraphicRaycaster Raycaster { get; }
    public Image Button { get; }
    public TouchManager Touches { get; }
    public GroundTouchManager Ground { get; }

    /// <summary>Opens the match window's catcher and lets the canvas pass place it.</summary>
    public void OpenMatchWindow()
    {
        Touches.CreateRaycastTarget();
        Host.Step();
    }

    /// <summary>One frame with exactly these fingers down (a finger left out lifts).</summary>
    public void Frame(params (int Id, Vector2 At)[] fingers)
    {
        Backend.BeginInputFrame();
        foreach ((int id, Vector2 at) in fingers) Backend.SetFinger(id, at);
        Backend.EndInputFrame();
        Host.Step();
    }

    /// <summary>One frame with the mouse at position and its left button as given, no fingers.</summary>
    public void Mouse(Vector2 position, bool held)
    {
        Backend.BeginInputFrame();
        Backend.SetMouse(position, Vector2.Zero);
        Backend.SetMouseButton(0, held, false, false);
        Backend.EndInputFrame();
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        Backend.ResetInput();
        Backend.SetScreenSize(1280, 720);
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
