using System.Numerics;
using RL = Raylib_cs;

namespace Golf.Platform.Raylib;

/// <summary>
/// Draws the enabled mesh renderers through the main camera: clears to its background colour, then
/// draws each renderer whose layer the camera sees with the flat shader and the scene's light.
/// Raylib's own matrices are set to the same view (in its mirrored space), so anything drawn later
/// with raylib's 3D helpers lines up with the meshes.
/// </summary>
internal sealed class SceneDrawer : IDisposable
{
    private static readonly Color NoCameraColor = new(0.05f, 0.05f, 0.05f);
    private readonly FlatShader shader = new();
    private readonly MeshCache meshes = new();

    public int CachedMeshCount => meshes.Count;

    public void Draw()
    {
        Camera? camera = Camera.Main;
        if (camera is null)
        {
            // Scenes are still loading, or the one opened has no camera (its opener says so).
            RL.Raylib.ClearBackground(ToNative(NoCameraColor));
            meshes.EndFrame();
            return;
        }
        RL.Raylib.ClearBackground(ToNative(camera.backgroundColor));

        // Whatever raylib batched so far goes out before the GL state changes.
        RL.Rlgl.DrawRenderBatchActive();
        Matrix4x4 viewProjection = camera.ViewProjection;
        RL.Rlgl.SetMatrixProjection(WorldSpace.ToNative(camera.ProjectionMatrix));
        RL.Rlgl.SetMatrixModelView(WorldSpace.ToNative(WorldSpace.Mirror * camera.WorldToCameraMatrix));
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.EnableBackfaceCulling();
        shader.Begin();
        SetLight();
        IReadOnlyList<MeshRenderer> renderers = MeshRenderer.AllEnabled;
        for (int i = 0; i < renderers.Count; i++) DrawRenderer(renderers[i], camera, viewProjection);
        FlatShader.End();
        RL.Rlgl.DisableDepthTest();
        meshes.EndFrame();
    }

    public void Dispose()
    {
        meshes.Dispose();
        shader.Dispose();
    }

    private void SetLight()
    {
        Light? light = Light.Main;
        if (light is null)
        {
            // Unlit: full ambient, no directional part.
            shader.SetLight(Vector3.UnitY, Vector3.Zero, Vector3.One);
            return;
        }
        Vector3 color = new Vector3(light.color.R, light.color.G, light.color.B) * light.intensity;
        Vector3 ambient = new(light.ambient.R, light.ambient.G, light.ambient.B);
        shader.SetLight(VectorMath.Normalized(light.Transform.Forward), color, ambient);
    }

    private void DrawRenderer(MeshRenderer renderer, Camera camera, in Matrix4x4 viewProjection)
    {
        Material? material = renderer.material;
        if (material is null || !camera.Sees(renderer.SceneObject.Layer)) return;
        Mesh? mesh = renderer.GetComponent<MeshFilter>()?.Mesh;
        if (mesh is null) return;
        GpuMesh copy = meshes.Get(mesh);
        if (copy.VertexCount == 0) return;
        Matrix4x4 model = renderer.Transform.LocalToWorld;
        // Mirrored vertices: mirror back, then the world transform and the camera (WorldSpace).
        Matrix4x4 mvp = WorldSpace.Mirror * model * viewProjection;
        Matrix4x4 normals = Matrix4x4.Invert(model, out Matrix4x4 inverse) ? Matrix4x4.Transpose(inverse) : model;
        shader.SetDraw(mvp, WorldSpace.Mirror * normals, material.color.ToVector4());
        copy.Draw();
    }

    private static RL.Color ToNative(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float channel) => (byte)MathF.Round(ScalarMath.Clamp01(channel) * 255f);
}
