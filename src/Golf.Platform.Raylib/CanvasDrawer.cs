using System.Numerics;
using RL = Raylib_cs;

namespace Golf.Platform.Raylib;

/// <summary>
/// Draws the root canvases over the 3D view, after it: each canvas's graphics in their drawing
/// order, with screen pixels (origin bottom-left) as coordinates, no depth test and no culling.
/// A vertex's colour is its mesh colour times the material's colour, the renderer tint and the
/// canvas groups' alpha; its texture is the graphic's. A clipped graphic is drawn through a
/// scissor of its mask's rectangle. A graphic draws with its material's shader when that has
/// sources in the content folder, else with the default UI shader; the material's values are set
/// on the program before its graphics are batched, so graphics of one material batch together.
/// </summary>
internal sealed class CanvasDrawer : IDisposable
{
    private readonly TextureCache textures;
    private readonly UiPrograms programs = new();
    private uint currentProgram;
    private Material? currentMaterial;

    /// <param name="textures">The scene drawer's texture copies, so that a render texture a camera drew is the one sampled.</param>
    public CanvasDrawer(TextureCache textures)
    {
        this.textures = textures;
        try
        {
            Font.SetDefault(ShippedFont.Load(ContentFolder.Resolve(ShippedFont.ContentPath)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ContentLoadException)
        {
            // Texts still lay out (with fixed metrics) and the rest of the UI draws.
            Log.Warning($"The UI font could not be loaded, texts are drawn as boxes: {e.Message}");
        }
        Clipboard.Reader = RL.Raylib.GetClipboardText_;
        Clipboard.Writer = RL.Raylib.SetClipboardText;
    }

    public void Draw()
    {
        IReadOnlyList<Canvas> canvases = Canvas.AllCanvases;
        bool any = false;
        for (int i = 0; i < canvases.Count && !any; i++) any = canvases[i].IsRootCanvas;
        if (!any) return;

        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.SetMatrixProjection(RL.Raymath.MatrixOrtho(0, Screen.Width, 0, Screen.Height, -1, 1));
        RL.Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        RL.Rlgl.DisableDepthTest();
        RL.Rlgl.DisableBackfaceCulling();
        currentProgram = 0;
        currentMaterial = null;
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].IsRootCanvas) DrawCanvas(canvases[i]);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Raylib.EndShaderMode();
        RL.Rlgl.DisableScissorTest();
        RL.Rlgl.SetTexture(0);
        RL.Rlgl.EnableBackfaceCulling();
    }

    private void DrawCanvas(Canvas canvas)
    {
        IReadOnlyList<Graphic> graphics = canvas.Graphics;
        bool scissored = false;
        Rect scissor = default;
        for (int g = 0; g < graphics.Count; g++)
        {
            Graphic graphic = graphics[g];
            if (!EngineObject.IsPresent(graphic)) continue;
            VertexStream mesh = graphic.Mesh;
            if (mesh.IndexCount == 0) continue;
            if (graphic.IsClipped != scissored || (graphic.IsClipped && graphic.ScreenClipRect != scissor))
            {
                RL.Rlgl.DrawRenderBatchActive();
                scissored = graphic.IsClipped;
                scissor = graphic.ScreenClipRect;
                if (scissored)
                {
                    RL.Rlgl.EnableScissorTest();
                    int x = (int)MathF.Floor(scissor.XMin), y = (int)MathF.Floor(scissor.YMin);
                    RL.Rlgl.Scissor(x, y, Math.Max(0, (int)MathF.Ceiling(scissor.XMax) - x), Math.Max(0, (int)MathF.Ceiling(scissor.YMax) - y));
                }
                else
                {
                    RL.Rlgl.DisableScissorTest();
                }
            }
            if (scissored && (scissor.Width <= 0f || scissor.Height <= 0f)) continue;
            DrawGraphic(graphic, mesh);
        }
        if (scissored)
        {
            RL.Rlgl.DrawRenderBatchActive();
            RL.Rlgl.DisableScissorTest();
        }
    }

    private void DrawGraphic(Graphic graphic, VertexStream mesh)
    {
        Material material = graphic.Material;
        UseProgramOf(material);
        Color tint = material.color.Multiply(graphic.RendererColor);
        tint = tint with { A = tint.A * graphic.InheritedAlpha };
        if (tint.A <= 0f) return;
        Matrix4x4 toScreen = graphic.LocalToScreen;
        ReadOnlySpan<UIVertex> vertices = mesh.Vertices;
        ReadOnlySpan<int> indices = mesh.Indices;

        uint texture = textures.Bind(graphic.MainTexture);
        // Raylib batches quads; a triangle goes out as a quad whose last corner repeats its third,
        // the mode every batch starts in, so the texture chosen for a batch is never reset.
        const int Chunk = 3 * 1024;
        for (int start = 0; start + 2 < indices.Length; start += Chunk)
        {
            int end = Math.Min(indices.Length - indices.Length % 3, start + Chunk);
            RL.Rlgl.CheckRenderBatchLimit((end - start) / 3 * 4);
            RL.Rlgl.SetTexture(texture);
            RL.Rlgl.Begin(RL.DrawMode.Quads);
            for (int i = start; i < end; i += 3)
            {
                Emit(vertices[indices[i]], toScreen, tint);
                Emit(vertices[indices[i + 1]], toScreen, tint);
                Emit(vertices[indices[i + 2]], toScreen, tint);
                Emit(vertices[indices[i + 2]], toScreen, tint);
            }
            RL.Rlgl.End();
        }
        RL.Rlgl.SetTexture(0);
    }

    /// <summary>Switches program and values when the material differs from the last one's.</summary>
    private void UseProgramOf(Material material)
    {
        if (ReferenceEquals(material, currentMaterial)) return;
        (RL.Shader program, Shader? source) = programs.For(material);
        RL.Rlgl.DrawRenderBatchActive();
        if (program.Id != currentProgram) RL.Raylib.BeginShaderMode(program);
        programs.SetValues(program, source, material);
        currentProgram = program.Id;
        currentMaterial = material;
    }

    private static void Emit(in UIVertex v, in Matrix4x4 toScreen, Color tint)
    {
        Vector3 p = Vector3.Transform(v.position, toScreen);
        RL.Rlgl.Color4ub(Scale(v.color.R, tint.R), Scale(v.color.G, tint.G), Scale(v.color.B, tint.B), Scale(v.color.A, tint.A));
        RL.Rlgl.TexCoord2f(v.uv0.X, v.uv0.Y);
        RL.Rlgl.Vertex2f(p.X, p.Y);
    }

    private static byte Scale(byte channel, float factor) => (byte)Math.Clamp(MathF.Round(channel * ScalarMath.Clamp01(factor)), 0f, 255f);

    public void Dispose()
    {
        programs.Dispose();
        Font.SetDefault(null);
        Clipboard.Reader = null;
        Clipboard.Writer = null;
    }
}
