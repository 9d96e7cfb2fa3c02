using System.Numerics;
using RL = Raylib_cs;

namespace Golf.Platform.Raylib;

/// <summary>
/// The depth of what the scene's light meets first, drawn once a frame into one render texture that
/// is kept and reused: the opaque renderers that cast shadows, within the shadow distance of the
/// camera, seen along the light (<see cref="ShadowFit"/>). Where the driver gives no depth texture
/// to draw into, shadows stay off (said once) and everything is lit as if nothing stood in the way.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    /// <summary>Texels a side: about two centimetres over a course, five across the ball, and cheap enough for a software driver.</summary>
    public const int Size = 1024;

    /// <summary>A caster larger than this (ground out to the horizon) only receives.</summary>
    private const float LargestCaster = 30f;

    private RenderTexture? target;
    private bool unavailable;

    /// <summary>The GL depth texture drawn last frame, or 0 when there is no shadow this frame.</summary>
    public uint Texture { get; private set; }

    public Matrix4x4 LightMatrix { get; private set; }

    /// <summary>One texel's width in world units.</summary>
    public float TexelWorldSize { get; private set; }

    /// <summary>The light's depth span in world units (the map's depth 0..1 covers it).</summary>
    public float DepthRange { get; private set; }

    /// <summary>Draws the map for light as seen around eye; false (and no texture) when there is nothing to shadow or no way to.</summary>
    public bool Draw(Light light, Vector3 eye, TextureCache textures, MeshCache meshes, GpuProgram depth, Material noValues, Action<RenderTexture?> bind)
    {
        Texture = 0;
        if (unavailable || !light.shadows) return false;
        Vector3 direction = VectorMath.Normalized(light.Transform.Forward);
        if (!FitCasters(eye, out Bounds casters)) return false;
        target ??= new RenderTexture(Size, Size, 24, RenderTextureFormat.Default, "Shadow map");
        uint framebuffer = textures.Framebuffer(target);
        uint depthTexture = textures.DepthTexture(target);
        if (framebuffer == 0 || depthTexture == 0)
        {
            unavailable = true;
            Log.Warning("Shadows are off: the graphics driver gives no depth texture to draw the light's view into");
            return false;
        }
        LightMatrix = ShadowFit.LightMatrix(direction, casters, out float width);
        TexelWorldSize = width / Size;
        // The box maps its depth span onto 2 clip units: its z column's length is 2 / span.
        DepthRange = 2f / new Vector3(LightMatrix.M13, LightMatrix.M23, LightMatrix.M33).Length();

        bind(target);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.ClearScreenBuffers();
        RL.Rlgl.ColorMask(false, false, false, false);
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.DisableColorBlend();
        depth.Begin();
        // Casters wholly outside the light's box would be clipped away: not sent at all.
        var lightView = new Frustum(LightMatrix);
        IReadOnlyList<MeshRenderer> renderers = MeshRenderer.AllEnabled;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer renderer = renderers[i];
            if (!Casts(renderer, out Mesh? mesh) || !lightView.Intersects(mesh.Bounds.Transformed(renderer.Transform.LocalToWorld))) continue;
            GpuMesh copy = meshes.Get(mesh);
            if (copy.VertexCount == 0) continue;
            Matrix4x4 mirroredModel = WorldSpace.Mirror * renderer.Transform.LocalToWorld;
            depth.SetDraw(mirroredModel * LightMatrix, mirroredModel, Matrix4x4.Identity, noValues, textures);
            copy.Draw();
        }
        GpuProgram.End();
        RL.Rlgl.ColorMask(true, true, true, true);
        RL.Rlgl.EnableColorBlend();
        RL.Rlgl.EnableBackfaceCulling();
        Texture = depthTexture;
        return true;
    }

    /// <summary>The bounds of every caster near enough to the eye to matter; false when there is none.</summary>
    /// <summary>No shadow this frame (no light, or no camera to draw around).</summary>
    public void Forget() => Texture = 0;

    private static bool FitCasters(Vector3 eye, out Bounds casters)
    {
        casters = default;
        bool any = false;
        float reach = RenderSettings.ShadowDistance;
        IReadOnlyList<MeshRenderer> renderers = MeshRenderer.AllEnabled;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer renderer = renderers[i];
            if (!Casts(renderer, out _)) continue;
            Bounds b = renderer.Bounds;
            Vector3 size = b.Size;
            if (MathF.Max(size.X, MathF.Max(size.Y, size.Z)) > LargestCaster) continue;
            if (Vector3.Distance(b.Center, eye) > reach + b.Extents.Length()) continue;
            if (any) casters.Encapsulate(b);
            else casters = b;
            any = true;
        }
        return any;
    }

    private static bool Casts(MeshRenderer renderer, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Mesh? mesh)
    {
        mesh = null;
        if (!renderer.castShadows || renderer.DrawnMaterialCount == 0) return false;
        if (renderer.GetDrawnMaterial(0) is not { } first || first.RenderQueue >= Shader.TransparentQueue) return false;
        mesh = renderer.GetComponent<MeshFilter>()?.Mesh;
        return mesh is not null;
    }

    public void Dispose() => target?.Release();
}
