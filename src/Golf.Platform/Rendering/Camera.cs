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
/// so these conversions say where things appear.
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

    public int PixelWidth => Screen.Width;

    public int PixelHeight => Screen.Height;

    /// <summary>Width over height of the surface.</summary>
    public float Aspect => Screen.Aspect;

    /// <summary>True when objects on layer (0..31) pass the culling mask.</summary>
    public bool Sees(int layer) => (cullingMask & (1 << layer)) != 0;

    /// <summary>World to view space (row vectors, as System.Numerics multiplies).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            Transform t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.Rotation));
        }
    }

    /// <summary>View space to clip space (row vectors): x and y to -w..w, z from -w at the near plane to w at the far plane, w = view z.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            (float near, float far) = ClipPlanes;
            float sy = 1f / MathF.Tan(FieldOfViewUsed * ScalarMath.Deg2Rad * 0.5f);
            return new Matrix4x4(
                sy / Aspect, 0f, 0f, 0f,
                0f, sy, 0f, 0f,
                0f, 0f, (far + near) / (far - near), 1f,
                0f, 0f, -2f * far * near / (far - near), 0f);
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
    internal static void ResetRegistry() => enabledCameras.Clear();
}
