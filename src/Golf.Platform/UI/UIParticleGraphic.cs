using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// Draws a particle system's live particles inside the canvas, in canvas order, in place of the
/// cameras (a bound system is no longer drawn in the world). It sits on an object under the system:
/// particles simulated in the system's local space keep their coordinates here, passed through
/// <see cref="ScaleMatrix"/> (so a caller can cancel the canvas's own scale); world-space particles
/// are placed where they are in the world. Each particle is a square of its size turned by its z
/// rotation, textured by the system material's "_MainTex", or a flat disc without one. It is never
/// hit by the UI raycast. Its mesh is rebuilt every canvas pass while it has particles to show,
/// reusing its buffers.
/// </summary>
public sealed class UIParticleGraphic : MaskableGraphic
{
    private const int DiscSides = 10;
    private static readonly Vector2[] discCorners = MakeDisc();

    private ParticleSystem? system;
    private Particle[] buffer = new Particle[16];
    private Matrix4x4 scaleMatrix = Matrix4x4.Identity;
    private int drawnLastBuild;

    public UIParticleGraphic() => RaycastTarget = false;

    /// <summary>The system drawn, or null.</summary>
    public ParticleSystem? ParticleSystem => system;

    /// <summary>Applied to local-space particle positions and sizes before they are drawn.</summary>
    public Matrix4x4 ScaleMatrix
    {
        get => scaleMatrix;
        set
        {
            scaleMatrix = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Binds the system (null unbinds): from now on this graphic draws its particles.</summary>
    public void Initialize(ParticleSystem? particles)
    {
        if (system is not null && system.canvasGraphic == this) system.canvasGraphic = null;
        system = particles;
        if (system is not null) system.canvasGraphic = this;
        SetAllDirty();
    }

    public override Texture? MainTexture => system?.sharedMaterial?.GetTexture("_MainTex");

    public override bool Raycast(Vector2 screenPoint, Canvas canvas) => false;

    internal override bool NeedsRebuild => system is not null && (system.particleCount > 0 || drawnLastBuild > 0);

    protected override void OnDestroy()
    {
        if (system is not null && system.canvasGraphic == this) system.canvasGraphic = null;
        system = null;
    }

    protected override void OnPopulateMesh(VertexStream stream)
    {
        drawnLastBuild = 0;
        if (system is null || !IsPresent(system)) return;
        if (buffer.Length < system.particleCount) buffer = new Particle[Math.Max(system.particleCount, buffer.Length * 2)];
        int n = system.GetParticles(buffer);
        bool local = system.simulationSpace == ParticleSimulationSpace.Local;
        bool textured = MainTexture is not null;
        Matrix4x4 worldToHere = Transform.WorldToLocal;
        // Sizes: local particles take the scale matrix's x scale, world ones this graphic's own scale.
        float sizeScale = local ? new Vector3(scaleMatrix.M11, scaleMatrix.M12, scaleMatrix.M13).Length()
            : new Vector3(worldToHere.M11, worldToHere.M12, worldToHere.M13).Length();
        Color tint = Color;
        Gradient? colourOverLife = system.colorOverLifetime;
        AnimationCurve? sizeOverLife = system.sizeOverLifetime;
        for (int i = 0; i < n; i++)
        {
            ref readonly Particle p = ref buffer[i];
            float age = p.startLifetime > 0f ? 1f - p.remainingLifetime / p.startLifetime : 0f;
            float half = 0.5f * p.startSize * sizeScale * (sizeOverLife?.Evaluate(age) ?? 1f);
            if (!(half > 0f)) continue;
            Color c = Times(p.startColor, tint);
            if (colourOverLife is not null) c = Times(c, colourOverLife.Evaluate(age));
            Vector3 centre = local ? Vector3.Transform(p.position, scaleMatrix) : Vector3.Transform(p.position, worldToHere);
            float turn = p.rotation3D.Z * ScalarMath.Deg2Rad;
            float cos = MathF.Cos(turn) * half, sin = MathF.Sin(turn) * half;
            var right = new Vector3(cos, sin, 0f);
            var up = new Vector3(-sin, cos, 0f);
            var colour = (Color32)c;
            if (textured)
            {
                stream.AddQuad(
                    new UIVertex(centre - right - up, colour, new Vector2(0f, 0f)),
                    new UIVertex(centre - right + up, colour, new Vector2(0f, 1f)),
                    new UIVertex(centre + right + up, colour, new Vector2(1f, 1f)),
                    new UIVertex(centre + right - up, colour, new Vector2(1f, 0f)));
            }
            else
            {
                int first = stream.VertexCount;
                stream.AddVertex(centre, colour, new Vector2(0.5f, 0.5f));
                foreach (Vector2 corner in discCorners)
                    stream.AddVertex(centre + right * corner.X + up * corner.Y, colour, new Vector2(0.5f, 0.5f) + corner * 0.5f);
                for (int k = 0; k < DiscSides; k++) stream.AddTriangle(first, first + 1 + k, first + 1 + (k + 1) % DiscSides);
            }
            drawnLastBuild++;
        }
    }

    private static Color Times(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    private static Vector2[] MakeDisc()
    {
        var corners = new Vector2[DiscSides];
        for (int k = 0; k < DiscSides; k++)
        {
            float a = k * MathF.Tau / DiscSides;
            corners[k] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return corners;
    }
}
