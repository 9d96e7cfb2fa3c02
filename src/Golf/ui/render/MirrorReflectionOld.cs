using System.Numerics;
using Golf.Platform;

namespace Golf;

#pragma warning disable IDE1006 // the mirror's settings keep the names scene files give them

/// <summary>
/// A flat mirror facing up through its object's position: each camera about to draw the object
/// first draws the reflected world into a square texture through a reflection camera of its own
/// (made on first use, drawn by hand), clipped at the mirror's plane, and every material of the
/// object that reads "_ReflectionTex" gets that texture. A reflection never draws another mirror's
/// reflection inside itself. Matrices are the platform's row-vector form (points multiply on the
/// left, translation in the fourth row).
/// </summary>
public class MirrorReflectionOld : Behaviour
{
    public const string ReflectionTextureProperty = "_ReflectionTex";

    /// <summary>Per-pixel lights off while reflecting (we light per face only: nothing to turn off).</summary>
    public bool m_DisablePixelLights = true;
    public int m_TextureSize = 256;
    public float m_ClipPlaneOffset = 0.07f;
    /// <summary>Layers the reflection shows.</summary>
    public int m_ReflectLayers = -1;

    private readonly Dictionary<Camera, Camera> m_ReflectionCameras = new();
    private RenderTexture? m_ReflectionTexture;
    private int m_OldReflectionTextureSize;
    private static bool s_InsideRendering;
    private MeshRenderer? surface;
    private Action<MeshRenderer>? willRender;

    /// <summary>The texture the reflection is drawn into, once made.</summary>
    public RenderTexture? ReflectionTexture => m_ReflectionTexture;

    /// <summary>The reflection cameras made so far, one per camera that drew the mirror.</summary>
    public int ReflectionCameraCount => m_ReflectionCameras.Count;

    public Camera? ReflectionCameraOf(Camera camera) => m_ReflectionCameras.GetValueOrDefault(camera);

    protected override void OnEnable()
    {
        surface = GetComponent<MeshRenderer>();
        willRender ??= OnWillRenderObject;
        if (surface is not null) surface.WillRender += willRender;
    }

    protected override void OnDisable()
    {
        if (surface is not null && willRender is not null) surface.WillRender -= willRender;
        m_ReflectionTexture?.Release();
        m_ReflectionTexture = null;
        foreach (Camera reflection in m_ReflectionCameras.Values)
            if (IsPresent(reflection)) Destroy(reflection.SceneObject);
        m_ReflectionCameras.Clear();
    }

    private void OnWillRenderObject(MeshRenderer renderer)
    {
        if (!IsActiveAndEnabled || surface is null || surface.sharedMaterial is null || !surface.IsActiveAndEnabled) return;
        if (Camera.Current is not { } cam || s_InsideRendering) return;
        s_InsideRendering = true;
        try
        {
            Camera reflectionCamera = CreateMirrorObjects(cam);
            UpdateCameraModes(cam, reflectionCamera);

            Vector3 position = Transform.Position;
            Vector3 normal = Vector3.UnitY;
            float d = -Vector3.Dot(normal, position) - m_ClipPlaneOffset;
            var reflectionPlane = new Vector4(normal, d);
            Matrix4x4 reflection = CalculateReflectionMatrix(reflectionPlane);
            Vector3 oldPosition = cam.Transform.Position;
            Vector3 newPosition = Vector3.Transform(oldPosition, reflection);
            // Reflect first, then view: with row vectors the reflection stands on the left.
            reflectionCamera.WorldToCameraMatrix = reflection * cam.WorldToCameraMatrix;

            Vector4 clipPlane = CameraSpacePlane(reflectionCamera.WorldToCameraMatrix, position, normal, 1f, m_ClipPlaneOffset);
            reflectionCamera.ProjectionMatrix = cam.CalculateObliqueMatrix(clipPlane);

            reflectionCamera.cullingMask = ~(1 << 4) & m_ReflectLayers;
            reflectionCamera.targetTexture = m_ReflectionTexture;
            bool culling = RenderSettings.InvertCulling;
            RenderSettings.InvertCulling = !culling;
            Vector3 euler = cam.Transform.EulerAngles;
            reflectionCamera.Transform.SetPositionAndRotation(newPosition, Quat.Euler(0f, euler.Y, euler.Z));
            reflectionCamera.Render();
            reflectionCamera.Transform.Position = oldPosition;
            RenderSettings.InvertCulling = culling;

            for (int i = 0; i < surface.MaterialCount; i++)
                if (surface.GetSharedMaterial(i) is { } material && material.HasProperty(ReflectionTextureProperty))
                    material.SetTexture(ReflectionTextureProperty, m_ReflectionTexture);
        }
        finally
        {
            s_InsideRendering = false;
        }
    }

    /// <summary>The texture (again when its size setting changed) and this camera's reflection camera.</summary>
    private Camera CreateMirrorObjects(Camera current)
    {
        if (m_ReflectionTexture is null || m_OldReflectionTextureSize != m_TextureSize)
        {
            m_ReflectionTexture?.Release();
            int size = Math.Max(1, m_TextureSize);
            m_ReflectionTexture = new RenderTexture(size, size, 16, RenderTextureFormat.Default, "__MirrorReflection" + InstanceId);
            m_OldReflectionTextureSize = m_TextureSize;
        }
        if (m_ReflectionCameras.TryGetValue(current, out Camera? reflection) && IsPresent(reflection)) return reflection;
        var holder = new SceneObject("Mirror Refl Camera id" + InstanceId + " for " + current.InstanceId);
        holder.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        reflection = holder.AddComponent<Camera>();
        // Drawn by hand from the mirror's callback only.
        reflection.Enabled = false;
        m_ReflectionCameras[current] = reflection;
        return reflection;
    }

    private static void UpdateCameraModes(Camera source, Camera destination)
    {
        // A camera that draws over another's picture clears nothing, but the reflection is a picture
        // of its own: kept uncleared it would show the frames before (and stale depth would hide
        // everything), so it clears to the sky colour instead.
        destination.clearFlags = source.clearFlags is CameraClearFlags.Nothing or CameraClearFlags.Depth ? CameraClearFlags.SolidColor : source.clearFlags;
        destination.backgroundColor = source.backgroundColor;
        destination.farClipPlane = source.farClipPlane;
        destination.nearClipPlane = source.nearClipPlane;
        destination.orthographic = source.orthographic;
        destination.fieldOfView = source.fieldOfView;
        destination.Aspect = source.Aspect;
        destination.orthographicSize = source.orthographicSize;
    }

    /// <summary>
    /// The reflection through plane (x, y, z: its unit normal, w: minus the normal's dot with a point
    /// on it), in row-vector form.
    /// </summary>
    public static Matrix4x4 CalculateReflectionMatrix(Vector4 plane)
    {
        float x = plane.X, y = plane.Y, z = plane.Z, w = plane.W;
        return new Matrix4x4(
            1f - 2f * x * x, -2f * x * y, -2f * x * z, 0f,
            -2f * y * x, 1f - 2f * y * y, -2f * y * z, 0f,
            -2f * z * x, -2f * z * y, 1f - 2f * z * z, 0f,
            -2f * w * x, -2f * w * y, -2f * w * z, 1f);
    }

    /// <summary>
    /// The mirror's plane in a camera's view space, moved offset along its normal: (n', -p'·n') with
    /// n' the normal turned into view space, normalised and times sideSign.
    /// </summary>
    public static Vector4 CameraSpacePlane(in Matrix4x4 worldToCamera, Vector3 position, Vector3 normal, float sideSign, float offset)
    {
        Vector3 offsetPosition = position + normal * offset;
        Vector3 cpos = Vector3.Transform(offsetPosition, worldToCamera);
        Vector3 cnormal = Vector3.Normalize(Vector3.TransformNormal(normal, worldToCamera)) * sideSign;
        return new Vector4(cnormal, -Vector3.Dot(cpos, cnormal));
    }
}
