using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The match camera's manager and the game's one answer to where things are on the screen. Its static
/// conversions map between world space (y up), screen space (pixels, origin bottom-left, y up),
/// normalised screen space (pixels over the shorter side, so a distance is the same share of the
/// screen in portrait and landscape) and canvas space (the root canvas's units, origin at its centre).
/// Each looks up the scene's instance; without one, or without its main camera, they answer zero
/// (or false). Game thread only.
/// <para>
/// It runs after the ground projection of the touches (a higher update order), so the gestures of a
/// frame read that frame's ground points, both projected with the pose the camera had until now.
/// </para>
/// </summary>
[UpdateOrder(100)]
public partial class CameraManager : SceneSingleton<CameraManager>
{
    /// <summary>
    /// The camera that shows the course. A course's own camera (tagged main camera) takes over from
    /// the one set on the scene object as soon as it is enabled.
    /// </summary>
    public Camera? camera;

    /// <summary>The camera of the object named "UICamera", looked up when the manager starts.</summary>
    public Camera? uiCamera;

    /// <summary>The rectangle of the first canvas of the loaded scenes, taken when the manager starts.</summary>
    public RectTransform? canvasRect;

    // A camera set on the scene object keeps the view it was placed with until something moves the rig.
    protected override void Awake()
    {
        if (camera is { } cam && IsPresent(cam)) TakeOver(cam);
    }

    protected override void Start()
    {
        uiCamera = SceneManager.FindByName(Canvas.UICameraName, includeInactive: true)?.GetComponent<Camera>();
        canvasRect = FirstCanvas()?.RectTransform;
        CreateFreeTransform();
    }

    protected override void OnDestroy()
    {
        camera = null;
        base.OnDestroy();
    }

    /// <summary>The screen point (pixels) of a world point under the main camera, depth dropped.</summary>
    public static Vector2 WorldToScreenLocation(Vector3 world)
    {
        if (MainCamera() is not { } cam) return Vector2.Zero;
        Vector3 screen = cam.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>The screen point divided by the shorter side of the screen.</summary>
    public static Vector2 ScreenToNormalizedScreenLocation(Vector2 screen) => screen / MathF.Min(Screen.Width, Screen.Height);

    public static Vector2 WorldToNormalizedScreenLocation(Vector3 world) => ScreenToNormalizedScreenLocation(WorldToScreenLocation(world));

    /// <summary>Canvas units, origin at the canvas centre, of a world point under the main camera (also behind it: see <see cref="HasValidCanvasLocation"/>).</summary>
    public static Vector2 WorldToCanvasLocation(Vector3 world)
    {
        if (Instance is not { camera: { } cam } manager) return Vector2.Zero;
        Vector3 viewport = cam.WorldToViewportPoint(world);
        return manager.ViewportToCanvas(new Vector2(viewport.X, viewport.Y));
    }

    /// <summary>Canvas units, origin at the canvas centre, of a screen point as the UI camera sees it.</summary>
    public static Vector2 ScreenToCanvasLocation(Vector2 screen)
    {
        if (Instance is not { } manager) return Vector2.Zero;
        Vector2 viewport = manager.uiCamera is { } ui && EngineObject.IsPresent(ui)
            ? AsVector2(ui.ScreenToViewportPoint(new Vector3(screen, 0f)))
            : new Vector2(screen.X / Screen.Width, screen.Y / Screen.Height);
        return manager.ViewportToCanvas(viewport);
    }

    /// <summary>
    /// Whether the point lies in front of the main camera. Points behind it project to mirrored canvas
    /// positions, so whatever is placed by them hides instead.
    /// </summary>
    public static bool HasValidCanvasLocation(Vector3 world)
    {
        if (MainCamera() is not { } cam) return false;
        Transform t = cam.Transform;
        return Vector3.Dot(world - t.Position, t.Forward) > 0f;
    }

    /// <summary>
    /// Where the main camera's ray through the screen point meets the plane: true with world set to
    /// the hit; false when the ray is parallel to the plane or meets it only behind the camera, and
    /// then world keeps the value the caller gave it.
    /// </summary>
    public static bool ScreenToWorldLocation(Vector2 screen, Plane plane, ref Vector3 world)
    {
        if (MainCamera() is not { } cam) return false;
        Ray ray = cam.ScreenPointToRay(screen);
        if (!plane.Raycast(ray, out float enter)) return false;
        world = ray.Origin + ray.Direction * enter;
        return true;
    }

    private Vector2 ViewportToCanvas(Vector2 viewport)
    {
        Vector2 size = canvasRect is { } rect && EngineObject.IsPresent(rect) ? rect.Rect.Size : Vector2.Zero;
        return viewport * size - size * 0.5f;
    }

    private static Camera? MainCamera() => Instance is { camera: { } cam } && EngineObject.IsPresent(cam) ? cam : null;

    private static Vector2 AsVector2(Vector3 v) => new(v.X, v.Y);

    /// <summary>The first canvas of the loaded scenes, depth first in scene order.</summary>
    private static Canvas? FirstCanvas()
    {
        for (int s = 0; s < SceneManager.SceneCount; s++)
        {
            Scene scene = SceneManager.GetSceneAt(s);
            if (!scene.IsLoaded) continue;
            for (int r = 0; r < scene.RootCount; r++)
            {
                if (scene.GetRootAt(r).GetComponentInChildren<Canvas>(includeInactive: true) is { } canvas) return canvas;
            }
        }
        return null;
    }
}
