using System.Numerics;

namespace Golf.Platform;

/// <summary>How a root canvas is placed.</summary>
public enum CanvasRenderMode
{
    /// <summary>World units are screen pixels: the canvas lies at z = 0 over the whole screen.</summary>
    ScreenSpaceOverlay,

    /// <summary>
    /// The canvas stands <see cref="Canvas.planeDistance"/> in front of <see cref="Canvas.worldCamera"/>,
    /// facing it and sized so that its corners project onto the screen's corners.
    /// </summary>
    ScreenSpaceCamera,
}

/// <summary>
/// The root of a UI tree. A canvas on an object without a parent is a root canvas: after the late
/// updates of every frame the canvas pass sizes it to the screen (divided by <see cref="ScaleFactor"/>,
/// which a <see cref="CanvasScaler"/> sets), places it, refreshes the rectangles below it, rebuilds
/// the graphics that changed and lists them in drawing order (hierarchy order, later on top).
/// A canvas below another one is drawn as part of its root.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static readonly List<Canvas> enabledCanvases = new();
    internal readonly List<Graphic> drawList = new();

    public CanvasRenderMode renderMode = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>The name of the camera a camera canvas without <see cref="worldCamera"/> stands before.</summary>
    public const string UICameraName = "UICamera";

    /// <summary>
    /// The camera a <see cref="CanvasRenderMode.ScreenSpaceCamera"/> canvas stands before; when not set,
    /// the camera on the object named <see cref="UICameraName"/>; without either it is placed as an overlay.
    /// </summary>
    public Camera? worldCamera;

    private Camera? foundCamera;

    public float planeDistance = 100f;

    /// <summary>Sprite pixels per canvas unit at a sprite's own pixels per unit of this value.</summary>
    public float referencePixelsPerUnit = 100f;

    /// <summary>Snaps drawn rectangles to whole screen pixels.</summary>
    public bool pixelPerfect;

    private float scaleFactor = 1f;

    /// <summary>Screen pixels per canvas unit (at least a tiny positive value).</summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set => scaleFactor = float.IsFinite(value) && value > 1e-4f ? value : scaleFactor;
    }

    /// <summary>The first enabled canvas on an active object without a parent, or null.</summary>
    public static Canvas? Root
    {
        get
        {
            foreach (Canvas canvas in enabledCanvases)
                if (canvas.IsRootCanvas) return canvas;
            return null;
        }
    }

    /// <summary>Enabled canvases in the order they were enabled.</summary>
    public static IReadOnlyList<Canvas> AllCanvases => enabledCanvases;

    public bool IsRootCanvas => Transform.Parent is null;

    /// <summary>The root canvas this one draws with: itself, or the nearest root above it.</summary>
    public Canvas RootCanvas
    {
        get
        {
            Canvas root = this;
            for (Transform? t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { } above) root = above;
            return root;
        }
    }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The graphics of the last canvas pass in drawing order (root canvases only).</summary>
    public IReadOnlyList<Graphic> Graphics => drawList;

    /// <summary>A screen point (pixels, origin bottom-left) as a world point on the canvas plane.</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        Vector2 local = (screen - ScreenCenter) / scaleFactor;
        return RectTransform.TransformPoint(new Vector3(local, 0f));
    }

    /// <summary>A world point as a screen point, through the canvas plane (depth is not projected).</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        Vector3 local = RectTransform.InverseTransformPoint(world);
        return new Vector2(local.X, local.Y) * scaleFactor + ScreenCenter;
    }

    /// <summary>The map from world space to screen pixels that drawing and raycasts use (row vectors).</summary>
    public Matrix4x4 WorldToScreenMatrix =>
        RectTransform.WorldToLocal * Matrix4x4.CreateScale(scaleFactor, scaleFactor, 1f)
        * Matrix4x4.CreateTranslation(ScreenCenter.X, ScreenCenter.Y, 0f);

    private static Vector2 ScreenCenter => new(Screen.Width * 0.5f, Screen.Height * 0.5f);

    private protected override void OnAttached()
    {
        global::Golf.Platform.RectTransform.Ensure(SceneObject);
    }

    protected override void OnEnable() => enabledCanvases.Add(this);

    protected override void OnDisable() => enabledCanvases.Remove(this);

    /// <summary>Sizes and places a root canvas for the current screen.</summary>
    internal void PlaceOnScreen()
    {
        RectTransform rt = RectTransform;
        var size = new Vector2(Screen.Width, Screen.Height) / scaleFactor;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;

        Vector3 position;
        Quaternion rotation;
        float scale;
        if (renderMode == CanvasRenderMode.ScreenSpaceCamera && CameraToFace() is { } camera)
        {
            Transform eye = camera.Transform;
            float distance = float.IsFinite(planeDistance) && planeDistance > 0f ? planeDistance : 100f;
            rotation = eye.Rotation;
            position = eye.Position + Quat.Rotate(rotation, Vector3.UnitZ) * distance;
            // World height seen at that distance, spread over the screen's pixel rows.
            float worldPerPixel = 2f * distance * MathF.Tan(camera.fieldOfView * ScalarMath.Deg2Rad * 0.5f) / Screen.Height;
            scale = worldPerPixel * scaleFactor;
        }
        else
        {
            position = new Vector3(ScreenCenter, 0f);
            rotation = Quaternion.Identity;
            scale = scaleFactor;
        }
        if (rt.Position != position) rt.Position = position;
        if (rt.Rotation != rotation) rt.Rotation = rotation;
        var scale3 = new Vector3(scale, scale, scale);
        if (rt.LocalScale != scale3) rt.LocalScale = scale3;
        rt.Refresh();
    }

    private Camera? CameraToFace()
    {
        if (IsPresent(worldCamera)) return worldCamera;
        if (!IsPresent(foundCamera) || foundCamera.SceneObject.Name != UICameraName)
            foundCamera = SceneManager.FindByName(UICameraName)?.GetComponent<Camera>();
        return foundCamera;
    }

    internal static void ResetRegistry() => enabledCanvases.Clear();
}
