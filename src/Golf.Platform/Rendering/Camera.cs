using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// A perspective view of the world from its object's transform (position and rotation; scale is
/// ignored). It looks along its local +z with local +y up, in the world's left-handed convention.
/// <para>
/// Spaces: view space is the camera's local frame (x right, y up, z forward, in world units);
/// screen points are pixels with the origin at the bottom-left corner of <see cref="Screen"/> and
/// y up; viewport points are the same normalised to 0..1. The z of a screen or viewport point is
/// the distance in front of the camera along its forward axis.
/// </para>
/// The window backend draws through <see cref="Main"/> with exactly <see cref="ViewProjection"/>,
/// so these conversions say where things appear (they follow the camera's own pose and lens, not
/// matrices set by hand).
/// <para>
/// Every enabled camera draws each frame, in ascending <see cref="depth"/> (equal depths in enable
/// order), into its <see cref="targetTexture"/> or the screen; a disabled one draws only when
/// <see cref="Render"/> is called. Around its drawing a camera raises <see cref="PreRender"/>, then
/// <see cref="MeshRenderer.WillRender"/> of each renderer it is about to draw, then, when it has
/// <see cref="RenderImage"/> handlers, hands its picture through them (each blits the source into
/// the destination, <see cref="Graphics.Blit"/>), then <see cref="PostRender"/>; <see cref="Current"/>
/// is the camera drawing meanwhile.
/// </para>
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    private const float MinFieldOfView = 0.01f;
    private const float MaxFieldOfView = 179f;
    private const float MinNearClip = 1e-4f;

    private static readonly List<Camera> enabledCameras = new();

    /// <summary>Vertical field of view in degrees (kept within 0.01..179 when used).</summary>
    public float fieldOfView = 60f;

    /// <summary>Distance of the near clip plane (at least 0.0001 when used).</summary>
    public float nearClipPlane = 0.3f;

    /// <summary>Distance of the far clip plane (beyond the near plane when used).</summary>
    public float farClipPlane = 1000f;

    /// <summary>The colour the surface is filled with before the camera draws.</summary>
    public Color backgroundColor = new(0.19f, 0.30f, 0.47f);

    /// <summary>Bit n set: objects on layer n are drawn. All layers by default.</summary>
    public int cullingMask = -1;

    /// <summary>Cameras draw in ascending depth: a higher one draws over a lower one.</summary>
    public float depth;

    /// <summary>What is cleared before drawing (a skybox clears to <see cref="backgroundColor"/>: we draw no sky).</summary>
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;

    /// <summary>Where it draws: a render texture, or the screen when null.</summary>
    public RenderTexture? targetTexture;

    /// <summary>A depth texture of its picture asked for: the backend publishes it as the global texture <see cref="DepthTextureName"/>.</summary>
    public DepthTextureMode depthTextureMode;

    /// <summary>A parallel projection <see cref="orthographicSize"/> half-heights tall, in place of the perspective one.</summary>
    public bool orthographic;

    public float orthographicSize = 5f;

    /// <summary>The global texture that holds the depth of the last camera that asked for one.</summary>
    public const string DepthTextureName = "_CameraDepthTexture";

    private Matrix4x4? customWorldToCamera;
    private Matrix4x4? customProjection;
    private float? customAspect;

    /// <summary>Before it draws; <see cref="Current"/> is this camera.</summary>
    public event Action<Camera>? PreRender;

    /// <summary>After it drew (and after its image handlers).</summary>
    public event Action<Camera>? PostRender;

    /// <summary>
    /// Full-screen passes over its picture, in order: each takes the picture so far and must write
    /// the destination (null: the camera's own target), usually with <see cref="Graphics.Blit"/>.
    /// </summary>
    public event Action<RenderTexture, RenderTexture?>? RenderImage;

    /// <summary>The camera drawing now (inside the render callbacks), else null.</summary>
    public static Camera? Current { get; internal set; }

    internal bool HasImageHandlers => RenderImage is not null;

    /// <summary>
    /// The first enabled camera (in enable order) whose object is tagged <see cref="MainCameraTag"/>,
    /// or null.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            foreach (Camera camera in enabledCameras)
                if (camera.CompareTag(MainCameraTag)) return camera;
            return null;
        }
    }

    /// <summary>Enabled cameras on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => enabledCameras;

    /// <summary>Width of what it draws into: its target texture, else the screen.</summary>
    public int PixelWidth => targetTexture?.Width ?? Screen.Width;

    public int PixelHeight => targetTexture?.Height ?? Screen.Height;

    /// <summary>Width over height: set by hand, else of what it draws into.</summary>
    public float Aspect
    {
        get => customAspect ?? (float)PixelWidth / PixelHeight;
        set => customAspect = float.IsFinite(value) && value > 0f ? value : null;
    }

    public void ResetAspect() => customAspect = null;

    /// <summary>True when objects on layer (0..31) pass the culling mask.</summary>
    public bool Sees(int layer) => (cullingMask & (1 << layer)) != 0;

    /// <summary>
    /// World to view space (row vectors, as System.Numerics multiplies): from the pose, unless set by
    /// hand (a mirror's reflected view) until <see cref="ResetWorldToCameraMatrix"/>.
    /// </summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            if (customWorldToCamera is { } custom) return custom;
            Transform t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.Rotation));
        }
        set => customWorldToCamera = value;
    }

    public void ResetWorldToCameraMatrix() => customWorldToCamera = null;

    /// <summary>
    /// View space to clip space (row vectors): x and y to -w..w, z from -w at the near plane to w at
    /// the far plane, w = view z. From the lens, unless set by hand until <see cref="ResetProjectionMatrix"/>.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            if (customProjection is { } custom) return custom;
            (float near, float far) = ClipPlanes;
            if (orthographic)
            {
                float half = float.IsFinite(orthographicSize) && orthographicSize > 0f ? orthographicSize : 5f;
                return new Matrix4x4(
                    1f / (half * Aspect), 0f, 0f, 0f,
                    0f, 1f / half, 0f, 0f,
                    0f, 0f, 2f / (far - near), 0f,
                    0f, 0f, -(far + near) / (far - near), 1f);
            }
            float sy = 1f / MathF.Tan(FieldOfViewUsed * ScalarMath.Deg2Rad * 0.5f);
            return new Matrix4x4(
                sy / Aspect, 0f, 0f, 0f,
                0f, sy, 0f, 0f,
                0f, 0f, (far + near) / (far - near), 1f,
                0f, 0f, -2f * far * near / (far - near), 0f);
        }
        set => customProjection = value;
    }

    public void ResetProjectionMatrix() => customProjection = null;

    /// <summary>
    /// The projection with its near plane replaced by clipPlane (view space: a point p is kept when
    /// dot(plane.xyz, p) + plane.w >= 0), so nothing on the plane's far side is drawn (a mirror's view
    /// stops at the mirror). The far plane is tilted to match so depth stays in range.
    /// </summary>
    public Matrix4x4 CalculateObliqueMatrix(Vector4 clipPlane) => ObliqueProjection(ProjectionMatrix, clipPlane);

    /// <summary>See <see cref="CalculateObliqueMatrix"/>; projection is a row-vector projection of this camera's form.</summary>
    public static Matrix4x4 ObliqueProjection(in Matrix4x4 projection, Vector4 clipPlane)
    {
        if (!Matrix4x4.Invert(projection, out Matrix4x4 inverse)) return projection;
        // With row vectors, clip = v * P: column k of P gives clip coordinate k. The near plane is
        // z + w >= 0 in clip space, so the z column becomes a * plane - (w column).
        var wColumn = new Vector4(projection.M14, projection.M24, projection.M34, projection.M44);
        // The plane in clip space, and the frustum corner opposite it there, back in view space.
        Vector4 clipSpacePlane = Vector4.Transform(clipPlane, Matrix4x4.Transpose(inverse));
        var corner = new Vector4(MathF.Sign(clipSpacePlane.X), MathF.Sign(clipSpacePlane.Y), 1f, 1f);
        Vector4 q = Vector4.Transform(corner, inverse);
        float planeDotQ = Vector4.Dot(clipPlane, q);
        if (MathF.Abs(planeDotQ) < 1e-12f) return projection;
        // Chosen so that the far plane (w - z = 0) passes through that corner.
        float a = 2f * Vector4.Dot(wColumn, q) / planeDotQ;
        Vector4 zColumn = a * clipPlane - wColumn;
        Matrix4x4 result = projection;
        result.M13 = zColumn.X;
        result.M23 = zColumn.Y;
        result.M33 = zColumn.Z;
        result.M43 = zColumn.W;
        return result;
    }

    /// <summary>
    /// Draws the camera now, as it would draw in the frame (its target, callbacks and all), whether
    /// enabled or not: for cameras drawn by hand from inside another camera's callbacks. Without a
    /// window only the callbacks run. A camera already drawing is not drawn again inside itself.
    /// </summary>
    public void Render()
    {
        if (rendering) return;
        rendering = true;
        try
        {
            if (Backend.RenderDevice is { } device) device.Render(this);
            else RaiseRenderCallbacks();
        }
        finally
        {
            rendering = false;
        }
    }

    private bool rendering;

    /// <summary>Backend: the drawing of one camera starts (<see cref="Current"/> is set, <see cref="PreRender"/> raised).</summary>
    internal Camera? BeginRender()
    {
        Camera? outer = Current;
        Current = this;
        Handlers.Raise(PreRender, this);
        return outer;
    }

    /// <summary>Backend: the image handlers in order, from the picture to the final destination.</summary>
    internal void RunImageHandlers(RenderTexture picture, RenderTexture? destination, Func<RenderTextureDescriptor, RenderTexture> scratch)
    {
        if (RenderImage is not { } handlers) return;
        int count = 0;
        foreach (Action<RenderTexture, RenderTexture?> _ in Delegate.EnumerateInvocationList(handlers)) count++;
        RenderTexture source = picture;
        int i = 0;
        // Enumerated, not copied to an array: a frame with passes allocates nothing.
        foreach (Action<RenderTexture, RenderTexture?> handler in Delegate.EnumerateInvocationList(handlers))
        {
            bool last = ++i == count;
            RenderTexture? target = last ? destination : scratch(picture.Descriptor);
            try
            {
                handler(source, target);
            }
            catch (Exception e)
            {
                Engine.ReportException(e, this);
            }
            if (target is not null) source = target;
        }
    }

    /// <summary>Backend: the drawing of one camera ended (<see cref="PostRender"/> raised, the outer camera current again).</summary>
    internal void EndRender(Camera? outer)
    {
        Handlers.Raise(PostRender, this);
        Current = outer;
    }

    /// <summary>The callbacks of a drawing with nothing drawn (no window).</summary>
    private void RaiseRenderCallbacks()
    {
        Camera? outer = BeginRender();
        try
        {
            foreach (MeshRenderer renderer in MeshRenderer.AllEnabled)
                if (Sees(renderer.SceneObject.Layer)) renderer.RaiseWillRender();
        }
        finally
        {
            EndRender(outer);
        }
    }

    /// <summary><see cref="WorldToCameraMatrix"/> then <see cref="ProjectionMatrix"/>.</summary>
    public Matrix4x4 ViewProjection => WorldToCameraMatrix * ProjectionMatrix;

    /// <summary>The near and far distances as they are used (a bad pair is made drawable).</summary>
    public (float Near, float Far) ClipPlanes
    {
        get
        {
            float near = float.IsFinite(nearClipPlane) ? MathF.Max(nearClipPlane, MinNearClip) : 0.3f;
            float far = float.IsFinite(farClipPlane) && farClipPlane > near * 1.0001f ? farClipPlane : near * 1000f;
            return (near, far);
        }
    }

    private float FieldOfViewUsed => float.IsFinite(fieldOfView) ? ScalarMath.Clamp(fieldOfView, MinFieldOfView, MaxFieldOfView) : 60f;

    /// <summary>
    /// The screen point of a world position; z is its distance in front of the camera (negative
    /// behind it, where x and y come out mirrored through the centre).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));

    /// <summary>The viewport point (0..1 across the surface) of a world position; z as for screen points.</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        Vector3 view = Vector3.Transform(position, WorldToCameraMatrix);
        float sy = 1f / MathF.Tan(FieldOfViewUsed * ScalarMath.Deg2Rad * 0.5f);
        float sx = sy / Aspect;
        float w = view.Z;
        return new Vector3(view.X * sx / w * 0.5f + 0.5f, view.Y * sy / w * 0.5f + 0.5f, w);
    }

    /// <summary>The world position at a screen point, z units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The world position at a viewport point, z units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        Vector3 view = ViewDirection(viewport.X, viewport.Y) * viewport.Z;
        Transform t = Transform;
        return t.Position + Quat.Rotate(t.Rotation, view);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);

    /// <summary>The ray from the near plane through a screen point (z ignored), away from the camera.</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    /// <summary>The ray from the near plane through a viewport point (z ignored), away from the camera.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        Vector3 view = ViewDirection(viewport.X, viewport.Y);
        Transform t = Transform;
        Vector3 direction = Quat.Rotate(t.Rotation, view);
        return new Ray(t.Position + direction * ClipPlanes.Near, direction);
    }

    /// <summary>The view-space vector with z = 1 that appears at a viewport point.</summary>
    private Vector3 ViewDirection(float viewportX, float viewportY)
    {
        float tanHalf = MathF.Tan(FieldOfViewUsed * ScalarMath.Deg2Rad * 0.5f);
        return new Vector3((viewportX * 2f - 1f) * tanHalf * Aspect, (viewportY * 2f - 1f) * tanHalf, 1f);
    }

    protected override void OnEnable() => enabledCameras.Add(this);

    protected override void OnDisable() => enabledCameras.Remove(this);

    /// <summary>Forgets every camera of a previous run (the runtime restarts without disabling them).</summary>
    internal static void ResetRegistry()
    {
        enabledCameras.Clear();
        Current = null;
    }

    /// <summary>The enabled cameras in drawing order (ascending depth, then enable order) into list, which is cleared first.</summary>
    public static void GetCamerasInDrawingOrder(List<Camera> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        // Insertion sort: stable, and a handful of cameras.
        foreach (Camera camera in enabledCameras)
        {
            int at = list.Count;
            while (at > 0 && list[at - 1].depth > camera.depth) at--;
            list.Insert(at, camera);
        }
    }
}
