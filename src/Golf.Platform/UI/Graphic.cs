using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// Base of everything a canvas draws. A graphic builds its mesh (<see cref="OnPopulateMesh"/>) in
/// its rectangle's local space when it is rebuilt, then every mesh modifier on its object rewrites
/// it in component order. It is rebuilt by the canvas pass when something marked it dirty (its
/// colour, its rectangle's size, its own settings, a modifier) and is otherwise drawn from the mesh
/// it kept.
/// <para>
/// What reaches the screen is the mesh's vertex colours times the material's colour, times the
/// renderer tint (<see cref="RendererColor"/>, which <see cref="CrossFadeColor"/> fades), with the
/// alpha of the canvas groups above multiplied in.
/// </para>
/// </summary>
public class Graphic : Behaviour
{
    /// <summary>
    /// The shader of the default UI material (content/shaders/UI-Default): texture times vertex
    /// colour times material colour, turned toward grey by a material's "_GrayScale".
    /// </summary>
    public const string DefaultShader = "UI-Default";

    private static Material? defaultMaterial;
    private readonly VertexStream mesh = new();
    private readonly List<Component> scratchComponents = new();
    private Color color = Color.White;
    private Material? material;
    private bool verticesDirty = true;
    private bool materialDirty = true;
    private int rectVersionBuilt = -1;
    private Matrix4x4 placementBuilt;

    private Color tint = Color.White;
    private Color tintFrom, tintTo;
    private float tintElapsed, tintDuration;
    private bool tintIgnoresTimeScale, tintUsesAlpha, tintUsesColor, tinting;

    /// <summary>Set by the canvas pass: alpha of the groups above, clipping, raycast blocking, placement on screen.</summary>
    internal float inheritedAlpha = 1f;
    internal bool groupsBlockRaycasts = true;
    internal bool clipped;
    internal Rect screenClip;
    internal Matrix4x4 localToScreen = Matrix4x4.Identity;
    internal Canvas? drawnBy;

    /// <summary>Whether the UI raycast can hit it.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The material every graphic without one of its own draws with, shared.</summary>
    public static Material DefaultMaterial => defaultMaterial ??= new Material(Color.White, DefaultShader) { name = "Default UI Material" };

    public Color Color
    {
        get => color;
        set
        {
            if (color == value) return;
            color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The material it draws with: its own (a copy, or any other) or the shared default.</summary>
    public Material Material
    {
        get => material ?? DefaultMaterial;
        set
        {
            if (ReferenceEquals(material, value)) return;
            material = value;
            SetMaterialDirty();
        }
    }

    /// <summary>True when it has a material of its own.</summary>
    public bool HasOwnMaterial => material is not null;

    /// <summary>The texture it samples; null draws white.</summary>
    public virtual Texture? MainTexture => null;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The mesh of the last rebuild, in local space.</summary>
    public VertexStream Mesh => mesh;

    /// <summary>The renderer tint, multiplied into what is drawn; selectables fade it.</summary>
    public Color RendererColor => tint;

    /// <summary>Alpha of the canvas groups above it at the last canvas pass.</summary>
    public float InheritedAlpha => inheritedAlpha;

    /// <summary>Whether a mask clips it, and the clip rectangle on screen (pixels), as of the last canvas pass.</summary>
    public bool IsClipped => clipped;

    public Rect ScreenClipRect => screenClip;

    /// <summary>Local space to screen pixels (row vectors) as of the last canvas pass.</summary>
    public Matrix4x4 LocalToScreen => localToScreen;

    /// <summary>The root canvas that drew it at the last pass, or null.</summary>
    public Canvas? Canvas => drawnBy;

    public bool IsVerticesDirty => verticesDirty;

    public bool IsMaterialDirty => materialDirty;

    public void SetVerticesDirty() => verticesDirty = true;

    public void SetMaterialDirty() => materialDirty = true;

    public void SetAllDirty()
    {
        verticesDirty = true;
        materialDirty = true;
    }

    /// <summary>
    /// Fades the renderer tint to target over duration seconds (at once when 0 or less), in real
    /// time when ignoreTimeScale, else in scaled time; the alpha follows only with useAlpha.
    /// </summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha) =>
        CrossFade(target, duration, ignoreTimeScale, useAlpha, useColor: true);

    /// <summary>Fades only the renderer tint's alpha.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        CrossFade(tint with { A = alpha }, duration, ignoreTimeScale, useAlpha: true, useColor: false);

    /// <summary>Sets the renderer tint at once, ending any fade.</summary>
    public void SetRendererColor(Color value)
    {
        tinting = false;
        tint = value;
    }

    /// <summary>Rebuilds the mesh now (the canvas pass does it for dirty graphics).</summary>
    public void Rebuild()
    {
        mesh.Clear();
        OnPopulateMesh(mesh);
        SceneObject.GetComponents(scratchComponents);
        foreach (Component component in scratchComponents)
        {
            if (component is not IMeshModifier modifier) continue;
            if (component is Behaviour behaviour && !behaviour.IsActiveAndEnabled) continue;
            modifier.ModifyMesh(mesh);
        }
        scratchComponents.Clear();
        verticesDirty = false;
        materialDirty = false;
        rectVersionBuilt = RectTransform.RectVersion;
        placementBuilt = localToScreen;
    }

    /// <summary>
    /// Whether a screen point falls on the graphic for the UI raycast: inside its rectangle and its
    /// mask. Subclasses may narrow it further.
    /// </summary>
    public virtual bool Raycast(Vector2 screenPoint, Canvas canvas)
    {
        if (clipped && !screenClip.Contains(screenPoint)) return false;
        // A rectangle scaled to nothing covers no pixel, yet the inverse of its zero scale maps every
        // point onto its origin, which would be inside.
        Matrix4x4 toWorld = RectTransform.LocalToWorld;
        if (new Vector3(toWorld.M11, toWorld.M12, toWorld.M13) == Vector3.Zero
            || new Vector3(toWorld.M21, toWorld.M22, toWorld.M23) == Vector3.Zero) return false;
        Vector3 world = canvas.ScreenToWorld(screenPoint);
        Vector3 local = RectTransform.InverseTransformPoint(world);
        return RectTransform.Rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>The rectangle to build in: the rectangle, snapped to screen pixels on a pixel-perfect canvas.</summary>
    public Rect GetPixelAdjustedRect()
    {
        Rect r = RectTransform.Rect;
        if (drawnBy is not { pixelPerfect: true } || !Matrix4x4.Invert(localToScreen, out Matrix4x4 fromScreen)) return r;
        Vector2 min = Snap(r.Min, fromScreen), max = Snap(r.Max, fromScreen);
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);

        Vector2 Snap(Vector2 point, Matrix4x4 back)
        {
            Vector3 screen = Vector3.Transform(new Vector3(point, 0f), localToScreen);
            Vector3 snapped = Vector3.Transform(new Vector3(MathF.Round(screen.X), MathF.Round(screen.Y), screen.Z), back);
            return new Vector2(snapped.X, snapped.Y);
        }
    }

    /// <summary>Fills the stream with the graphic's own mesh; by default one quad over its rectangle in its colour.</summary>
    protected virtual void OnPopulateMesh(VertexStream stream)
    {
        Rect r = GetPixelAdjustedRect();
        stream.AddRect(r.Min, r.Max, color, Vector2.Zero, Vector2.One);
    }

    protected override void OnEnable() => SetAllDirty();

    protected override void OnDisable() => SetAllDirty();

    private protected override void OnAttached()
    {
        global::Golf.Platform.RectTransform.Ensure(SceneObject);
    }

    /// <summary>The canvas pass: advances the tint fade and rebuilds when dirty or resized.</summary>
    internal void PrepareForDrawing()
    {
        if (tinting) AdvanceTint();
        // Snapped to pixels, the mesh depends on where the graphic stands on screen.
        bool moved = drawnBy is { pixelPerfect: true } && placementBuilt != localToScreen;
        if (verticesDirty || materialDirty || moved || rectVersionBuilt != RectTransform.RectVersion || NeedsRebuild) Rebuild();
    }

    /// <summary>A reason of the subclass to rebuild that no setter marked.</summary>
    internal virtual bool NeedsRebuild => false;

    private void CrossFade(Color target, float duration, bool ignoreTimeScale, bool useAlpha, bool useColor)
    {
        if (!useColor && !useAlpha) return;
        Color goal = new(useColor ? target.R : tint.R, useColor ? target.G : tint.G, useColor ? target.B : tint.B, useAlpha ? target.A : tint.A);
        if (!(duration > 0f))
        {
            SetRendererColor(goal);
            return;
        }
        tintFrom = tint;
        tintTo = goal;
        tintElapsed = 0f;
        tintDuration = duration;
        tintIgnoresTimeScale = ignoreTimeScale;
        tintUsesAlpha = useAlpha;
        tintUsesColor = useColor;
        tinting = true;
    }

    private void AdvanceTint()
    {
        tintElapsed += tintIgnoresTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        float t = ScalarMath.Clamp01(tintElapsed / tintDuration);
        Color c = Color.Lerp(tintFrom, tintTo, t);
        tint = new Color(tintUsesColor ? c.R : tint.R, tintUsesColor ? c.G : tint.G, tintUsesColor ? c.B : tint.B, tintUsesAlpha ? c.A : tint.A);
        if (t >= 1f) tinting = false;
    }
}

/// <summary>A graphic that masks can clip; <see cref="Maskable"/> off keeps it whole under any mask.</summary>
public class MaskableGraphic : Graphic
{
    public bool Maskable { get; set; } = true;
}
