using System.Numerics;
using RL = Raylib_cs;

namespace Golf.Platform.Raylib;

/// <summary>
/// Draws the rendering model: every enabled camera in drawing order (<see cref="Camera"/>), each
/// into its target texture or the screen. Per camera: clear as its clear flags say, then the opaque
/// materials of the renderers whose layer it sees (mesh renderers, one pass per material), then the
/// transparent ones back to front with blending and without depth writes, then its full-screen
/// passes. Raylib's own matrices are left at the last screen camera's view (in its mirrored space),
/// so anything drawn later with raylib's 3D helpers lines up with the meshes. It is also the
/// device that draws what the game asks for between frames (<see cref="IRenderDevice"/>).
/// </summary>
internal sealed class SceneDrawer : IDisposable, IRenderDevice
{
    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;
    private static readonly Color NoCameraColor = new(0.05f, 0.05f, 0.05f);
    private readonly ProgramCache programs = new();
    private readonly MeshCache meshes = new();
    private readonly TextureCache textures = new();

    /// <summary>The GPU copies of textures, which the canvas drawer samples too (render textures included).</summary>
    internal TextureCache Textures => textures;
    private readonly List<Camera> cameras = new();
    private readonly List<Queued> queued = new();
    private readonly Mesh quad = Quad();
    private readonly Func<RenderTextureDescriptor, RenderTexture> scratchTexture;
    private readonly List<RenderTexture> scratchInUse = new();
    private RenderTexture? currentTarget;
    private readonly ShadowMap shadowMap = new();
    private readonly Material noValues = new();
    private readonly Material skyValues = new();
    private readonly Action<RenderTexture?> bind;
    private SceneLighting lighting;

    public SceneDrawer()
    {
        bind = Bind;
        scratchTexture = descriptor =>
        {
            RenderTexture texture = RenderTexture.GetTemporary(descriptor);
            scratchInUse.Add(texture);
            return texture;
        };
    }

    public int CachedMeshCount => meshes.Count;

    public void Draw()
    {
        // Nothing drawn yet (scenes still loading, or no camera: its opener says so) shows this.
        RL.Raylib.ClearBackground(ToNative(NoCameraColor));
        Camera.GetCamerasInDrawingOrder(cameras);
        // Whatever raylib batched so far goes out before the GL state changes.
        RL.Rlgl.DrawRenderBatchActive();
        DrawShadowMap();
        for (int i = 0; i < cameras.Count; i++) DrawCamera(cameras[i]);
        cameras.Clear();
        Bind(null);
        if (Camera.Main is { } main && main.targetTexture is null)
        {
            RL.Rlgl.SetMatrixProjection(WorldSpace.ToNative(main.ProjectionMatrix));
            RL.Rlgl.SetMatrixModelView(WorldSpace.ToNative(WorldSpace.Mirror * main.WorldToCameraMatrix));
        }
        meshes.EndFrame();
        textures.EndFrame();
    }

    public bool SupportsFormat(RenderTextureFormat format) => TextureCache.Supports(format);

    /// <summary>A camera drawn by hand from the game (inside another camera's callbacks or between frames).</summary>
    public void Render(Camera camera)
    {
        RenderTexture? outer = currentTarget;
        RL.Rlgl.DrawRenderBatchActive();
        // The interrupted camera's light, its transparent items still to draw and its culling are
        // its own: the camera drawn meanwhile must neither use nor draw nor change them.
        SceneLighting outerLighting = lighting;
        bool outerInverted = drawingInverted;
        List<Queued> waiting = queuedAside.Count == 0 ? queuedAside : new List<Queued>();
        waiting.AddRange(queued);
        queued.Clear();
        try
        {
            DrawCamera(camera);
        }
        finally
        {
            Bind(outer);
            lighting = outerLighting;
            queued.AddRange(waiting);
            waiting.Clear();
            // Asked from a renderer callback: the interrupted camera's opaque pass goes on.
            if (inRenderers > 0) BeginOpaque(outerInverted);
        }
    }

    private int inRenderers;
    private bool drawingInverted;
    private readonly List<Queued> queuedAside = new();

    private void BeginOpaque(bool inverted)
    {
        drawingInverted = inverted;
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.SetCullFace(inverted ? CullFaceFront : CullFaceBack);
        RL.Rlgl.DisableColorBlend();
    }

    public void Blit(Texture? source, RenderTexture? destination, Material? material)
    {
        RenderTexture? outer = currentTarget;
        RenderTexture? target = destination ?? currentTarget;
        Bind(target);
        RL.Rlgl.DisableDepthTest();
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.DisableColorBlend();
        GpuProgram program = material is null ? programs.Blit : programs.For(material);
        Material values = material ?? blitValues;
        Texture? previous = values.GetTexture("_MainTex");
        values.SetTexture("_MainTex", source);
        program.Begin();
        GpuMesh copy = meshes.Get(quad);
        // The quad spans clip space directly: no camera.
        program.SetDraw(WorldSpace.Mirror, WorldSpace.Mirror, Matrix4x4.Identity, values, textures);
        copy.Draw();
        GpuProgram.End();
        values.SetTexture("_MainTex", previous);
        RL.Rlgl.EnableColorBlend();
        Bind(outer);
    }

    private readonly Material blitValues = new();

    public void Clear(bool depth, bool colour, Color color)
    {
        if (!depth && !colour) return;
        RL.Rlgl.DrawRenderBatchActive();
        RL.Color c = ToNative(color);
        RL.Rlgl.ClearColor(c.R, c.G, c.B, c.A);
        // A clear obeys the write masks: a closed one keeps that buffer.
        if (!colour) RL.Rlgl.ColorMask(false, false, false, false);
        if (!depth) RL.Rlgl.DisableDepthMask();
        RL.Rlgl.ClearScreenBuffers();
        RL.Rlgl.ColorMask(true, true, true, true);
        RL.Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        shadowMap.Dispose();
        meshes.Dispose();
        textures.Dispose();
        programs.Dispose();
    }

    private void DrawCamera(Camera camera)
    {
        Camera? outer = Backend.BeginCameraRender(camera);
        try
        {
            RenderTexture? final = camera.targetTexture;
            bool passes = Backend.HasImageHandlers(camera);
            bool depth = (camera.depthTextureMode & DepthTextureMode.Depth) != 0;
            // Passes and depth textures need the picture in a texture of our own first.
            RenderTexture? picture = passes || (depth && (final is null || final.DepthBits == 0))
                ? scratchTexture(new RenderTextureDescriptor(camera.PixelWidth, camera.PixelHeight, 24))
                : final;
            Bind(picture);
            ClearFor(camera);
            DrawRenderers(camera);
            if (depth && picture is not null) PublishDepth(picture);
            if (picture != final)
            {
                // The passes write their last result to the camera's own target: bound now, so a
                // pass that blits to "no destination" lands there.
                Bind(final);
                if (passes) Backend.RunImageHandlers(camera, picture!, final, scratchTexture);
                else Blit(picture, final, null);
            }
        }
        finally
        {
            Backend.EndCameraRender(camera, outer);
            foreach (RenderTexture texture in scratchInUse) RenderTexture.ReleaseTemporary(texture);
            scratchInUse.Clear();
        }
    }

    private void PublishDepth(RenderTexture picture)
    {
        depthView ??= new DepthView();
        depthView.Id = textures.DepthTexture(picture);
        Shader.SetGlobalTexture(Camera.DepthTextureName, depthView);
    }

    private DepthView? depthView;

    private void ClearFor(Camera camera)
    {
        switch (camera.clearFlags)
        {
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                Clear(depth: true, colour: true, camera.backgroundColor);
                if (Atmosphere.Main is { } atmosphere) DrawSky(camera, atmosphere);
                break;
            case CameraClearFlags.Depth:
                Clear(depth: true, colour: false, camera.backgroundColor);
                break;
        }
    }

    /// <summary>The shadow map of the scene's light around the main camera (or the first one drawn).</summary>
    private void DrawShadowMap()
    {
        Camera? eye = Camera.Main ?? (cameras.Count > 0 ? cameras[0] : null);
        if (Light.Main is not { } light || eye is null)
        {
            shadowMap.Forget();
            return;
        }
        shadowMap.Draw(light, eye.Transform.Position, textures, meshes, programs.Depth, noValues, bind);
        Bind(null);
    }

    private void DrawSky(Camera camera, Atmosphere atmosphere)
    {
        Matrix4x4 viewProjection = camera.WorldToCameraMatrix * camera.ProjectionMatrix;
        if (!Matrix4x4.Invert(viewProjection, out Matrix4x4 inverse)) return;
        RL.Rlgl.DisableDepthTest();
        RL.Rlgl.DisableDepthMask();
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.DisableColorBlend();
        skyValues.SetColor("_ZenithColor", atmosphere.zenithColor);
        skyValues.SetColor("_HorizonColor", atmosphere.horizonColor);
        skyValues.SetColor("_GroundColor", atmosphere.groundColor);
        skyValues.SetFloat("_FogMax", ScalarMath.Clamp01(atmosphere.fogMax));
        GpuProgram program = programs.Sky;
        program.Begin();
        program.SetLighting(LightingFor(camera));
        // "matModel" carries the inverse of the camera's view and projection: clip to world.
        program.SetDraw(WorldSpace.Mirror, inverse, Matrix4x4.Identity, skyValues, textures);
        meshes.Get(quad).Draw();
        GpuProgram.End();
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.EnableColorBlend();
    }

    /// <summary>The light, shadow and fog that the camera's lit draws share.</summary>
    private SceneLighting LightingFor(Camera camera)
    {
        Light? light = Light.Main;
        SceneLighting l = SceneLighting.Unlit(textures.Bind(null));
        l.CameraPosition = camera.Transform.Position;
        if (light is not null)
        {
            l.Direction = VectorMath.Normalized(light.Transform.Forward);
            l.Color = new Vector3(light.color.R, light.color.G, light.color.B) * light.intensity;
            l.SkyAmbient = new(light.ambient.R, light.ambient.G, light.ambient.B);
            l.GroundAmbient = new(light.groundAmbient.R, light.groundAmbient.G, light.groundAmbient.B);
            if (shadowMap.Texture != 0)
            {
                l.ShadowTexture = shadowMap.Texture;
                l.LightMatrix = shadowMap.LightMatrix;
                // A bias of a few centimetres in depth, and a push of one and a half texels along the
                // normal, keep a lit surface from shadowing itself.
                l.ShadowParams = new Vector4(1f, 1f / ShadowMap.Size, 0.02f / shadowMap.DepthRange, 1.5f * shadowMap.TexelWorldSize);
            }
        }
        if (Atmosphere.Main is { } atmosphere)
        {
            l.FogColor = new(atmosphere.horizonColor.R, atmosphere.horizonColor.G, atmosphere.horizonColor.B);
            l.Fog = new(atmosphere.fogStart, atmosphere.fogEnd, ScalarMath.Clamp01(atmosphere.fogMax));
        }
        return l;
    }

    private void DrawRenderers(Camera camera)
    {
        Matrix4x4 viewProjection = camera.WorldToCameraMatrix * camera.ProjectionMatrix;
        Matrix4x4 view = camera.WorldToCameraMatrix;
        lighting = LightingFor(camera);
        BeginOpaque(RenderSettings.InvertCulling);
        inRenderers++;
        try
        {
            DrawOpaqueAndQueue(camera, view, viewProjection);
        }
        finally
        {
            inRenderers--;
        }
        if (queued.Count > 0)
        {
            // Farthest first, so nearer surfaces blend over farther ones.
            SortFarthestFirst(queued);
            RL.Rlgl.EnableColorBlend();
            RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
            RL.Rlgl.DisableDepthMask();
            foreach (Queued item in queued) DrawItem(item, viewProjection);
            RL.Rlgl.EnableDepthMask();
            queued.Clear();
        }
        RL.Rlgl.EnableColorBlend();
        RL.Rlgl.SetCullFace(CullFaceBack);
        RL.Rlgl.DisableDepthTest();
    }

    private void DrawOpaqueAndQueue(Camera camera, in Matrix4x4 view, in Matrix4x4 viewProjection)
    {
        // What lies wholly outside the camera's view is neither drawn nor told it will be (so a
        // mirror out of sight renders no reflection); the rasterizer would have clipped all of it.
        var frustum = new Frustum(viewProjection);
        IReadOnlyList<MeshRenderer> renderers = MeshRenderer.AllEnabled;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer renderer = renderers[i];
            if (!camera.Sees(renderer.SceneObject.Layer) || renderer.DrawnMaterialCount == 0) continue;
            Mesh? mesh = renderer.GetComponent<MeshFilter>()?.Mesh;
            if (mesh is null) continue;
            Bounds bounds = mesh.Bounds.Transformed(renderer.Transform.LocalToWorld);
            if (!frustum.Intersects(bounds)) continue;
            Backend.NotifyWillRender(renderer);
            for (int m = 0; m < renderer.DrawnMaterialCount; m++)
            {
                if (renderer.GetDrawnMaterial(m) is not { } material) continue;
                var item = new Queued(mesh, renderer.Transform.LocalToWorld, material, 0f);
                if (material.RenderQueue >= Shader.TransparentQueue) Queue(item, view, bounds.Center);
                else DrawItem(item, viewProjection);
            }
        }
        IReadOnlyList<GeneratedRenderer> generated = GeneratedRenderer.AllEnabled;
        for (int i = 0; i < generated.Count; i++)
        {
            GeneratedRenderer renderer = generated[i];
            if (renderer.sharedMaterial is not { } material || !camera.Sees(renderer.SceneObject.Layer)) continue;
            if (renderer.BuildFor(camera) is not { VertexCount: > 0 } mesh) continue;
            var item = new Queued(mesh, Matrix4x4.Identity, material, 0f);
            if (material.RenderQueue >= Shader.TransparentQueue) Queue(item, view, mesh.Bounds.Center);
            else DrawItem(item, viewProjection);
        }
    }

    private void Queue(Queued item, in Matrix4x4 view, Vector3 centre) =>
        queued.Add(item with { Distance = Vector3.Transform(centre, view).Z });

    private void DrawItem(in Queued item, in Matrix4x4 viewProjection)
    {
        GpuMesh copy = meshes.Get(item.Mesh);
        if (copy.VertexCount == 0) return;
        GpuProgram program = programs.For(item.Material);
        program.Begin();
        program.SetLighting(lighting);
        // Mirrored vertices: mirror back, then the world transform and the camera (WorldSpace).
        Matrix4x4 mirroredModel = WorldSpace.Mirror * item.Model;
        Matrix4x4 normals = Matrix4x4.Invert(item.Model, out Matrix4x4 inverse) ? Matrix4x4.Transpose(inverse) : item.Model;
        program.SetDraw(mirroredModel * viewProjection, mirroredModel, WorldSpace.Mirror * normals, item.Material, textures);
        copy.Draw();
        GpuProgram.End();
    }

    /// <summary>Draws into target's framebuffer (null: the screen) over its whole size.</summary>
    private void Bind(RenderTexture? target)
    {
        RL.Rlgl.DrawRenderBatchActive();
        currentTarget = target;
        uint framebuffer = target is null ? 0 : textures.Framebuffer(target);
        if (framebuffer == 0)
        {
            RL.Rlgl.DisableFramebuffer();
            RL.Rlgl.Viewport(0, 0, RL.Raylib.GetRenderWidth(), RL.Raylib.GetRenderHeight());
            return;
        }
        RL.Rlgl.EnableFramebuffer(framebuffer);
        RL.Rlgl.Viewport(0, 0, target!.Width, target.Height);
    }

    /// <summary>A square over all of clip space (x, y in -1..1 at z 0) with uv 0..1, seen from the front by a camera looking along +z.</summary>
    private static Mesh Quad()
    {
        var mesh = new Mesh("Full-screen quad")
        {
            Vertices = [new(-1f, -1f, 0f), new(1f, -1f, 0f), new(1f, 1f, 0f), new(-1f, 1f, 0f)],
        };
        mesh.Uv = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)];
        mesh.Triangles = [0, 2, 1, 0, 3, 2];
        return mesh;
    }

    private static RL.Color ToNative(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float channel) => (byte)MathF.Round(ScalarMath.Clamp01(channel) * 255f);

    private readonly record struct Queued(Mesh Mesh, Matrix4x4 Model, Material Material, float Distance);

    /// <summary>
    /// Insertion sort, stable: the framework's sort with a comparer makes a delegate on every call,
    /// and a frame allocates nothing; the transparent items of a frame are few.
    /// </summary>
    private static void SortFarthestFirst(List<Queued> items)
    {
        for (int i = 1; i < items.Count; i++)
        {
            Queued item = items[i];
            int at = i;
            while (at > 0 && items[at - 1].Distance < item.Distance)
            {
                items[at] = items[at - 1];
                at--;
            }
            items[at] = item;
        }
    }
}
