using System.Numerics;

namespace Golf.Platform;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine slices: the border keeps its size, the middle stretches.</summary>
    Sliced,

    /// <summary>Part of the sprite, by <see cref="Image.FillMethod"/> and <see cref="Image.FillAmount"/>.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A sweep around the centre; <see cref="Image.FillOrigin"/> 0 bottom, 1 right, 2 top, 3 left.</summary>
    Radial360,
}

/// <summary>
/// A graphic that draws a sprite (or its <see cref="OverrideSprite"/>, which selectables swap in)
/// over its rectangle in its colour; without a sprite it draws a plain rectangle.
/// </summary>
public class Image : MaskableGraphic
{
    private Sprite? sprite;
    private Sprite? overrideSprite;
    private ImageType imageType;
    private FillMethod fillMethod = FillMethod.Radial360;
    private int fillOrigin;
    private bool fillClockwise = true;
    private float fillAmount = 1f;
    private bool fillCenter = true;
    private float pixelsPerUnitMultiplier = 1f;

    public Sprite? Sprite
    {
        get => sprite;
        set => Set(ref sprite, value);
    }

    /// <summary>Drawn in place of <see cref="Sprite"/> while set.</summary>
    public Sprite? OverrideSprite
    {
        get => overrideSprite;
        set => Set(ref overrideSprite, value);
    }

    public Sprite? ActiveSprite => overrideSprite ?? sprite;

    public ImageType Type
    {
        get => imageType;
        set => Set(ref imageType, value);
    }

    public FillMethod FillMethod
    {
        get => fillMethod;
        set => Set(ref fillMethod, value);
    }

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin
    {
        get => fillOrigin;
        set => Set(ref fillOrigin, value);
    }

    public bool FillClockwise
    {
        get => fillClockwise;
        set => Set(ref fillClockwise, value);
    }

    /// <summary>0..1 (clamped): how much of a filled image is drawn.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => Set(ref fillAmount, float.IsNaN(value) ? 0f : ScalarMath.Clamp01(value));
    }

    /// <summary>Whether a sliced image draws its middle slice.</summary>
    public bool FillCenter
    {
        get => fillCenter;
        set => Set(ref fillCenter, value);
    }

    public float PixelsPerUnitMultiplier
    {
        get => pixelsPerUnitMultiplier;
        set => Set(ref pixelsPerUnitMultiplier, value > 0.01f ? value : 0.01f);
    }

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float PixelsPerUnit
    {
        get
        {
            float spritePixels = ActiveSprite?.pixelsPerUnit ?? 100f;
            float reference = (Canvas ?? GetComponentInParent<Canvas>())?.referencePixelsPerUnit ?? 100f;
            return spritePixels / reference * pixelsPerUnitMultiplier;
        }
    }

    public override Texture? MainTexture => ActiveSprite?.texture;

    /// <summary>Sizes the rectangle to the sprite's pixels over <see cref="PixelsPerUnit"/>.</summary>
    public void SetNativeSize()
    {
        if (ActiveSprite is not { } s) return;
        Rect r = s.TextureRect;
        RectTransform.AnchorMax = RectTransform.AnchorMin;
        RectTransform.SizeDelta = r.Size / PixelsPerUnit;
    }

    /// <summary>
    /// Borders (left, bottom, right, top) for drawing in adjusted, a rectangle that may differ from
    /// the element's original one: scaled with the rectangle, then, where the two borders of an axis
    /// exceed its size together, reduced in proportion so that they meet.
    /// </summary>
    public static Vector4 AdjustBorders(Vector4 border, Rect adjusted, Rect original)
    {
        for (int axis = 0; axis < 2; axis++)
        {
            float adjustedSize = axis == 0 ? adjusted.Width : adjusted.Height;
            float originalSize = axis == 0 ? original.Width : original.Height;
            float low = axis == 0 ? border.X : border.Y, high = axis == 0 ? border.Z : border.W;
            if (originalSize != 0f)
            {
                float ratio = adjustedSize / originalSize;
                low *= ratio;
                high *= ratio;
            }
            float combined = low + high;
            if (adjustedSize < combined && combined != 0f)
            {
                float ratio = adjustedSize / combined;
                low *= ratio;
                high *= ratio;
            }
            if (axis == 0)
            {
                border.X = low;
                border.Z = high;
            }
            else
            {
                border.Y = low;
                border.W = high;
            }
        }
        return border;
    }

    protected override void OnPopulateMesh(VertexStream stream)
    {
        Sprite? active = ActiveSprite;
        if (active is null)
        {
            if (imageType == ImageType.Filled) AddFilled(stream, GetPixelAdjustedRect(), new Vector4(0f, 0f, 1f, 1f));
            else base.OnPopulateMesh(stream);
            return;
        }
        switch (imageType)
        {
            case ImageType.Sliced when active.HasBorder:
                AddSliced(stream, active);
                break;
            case ImageType.Filled:
                AddFilled(stream, DrawingDimensions(active), active.OuterUV);
                break;
            default:
                Rect v = DrawingDimensions(active);
                Vector4 uv = active.OuterUV;
                stream.AddRect(v.Min, v.Max, Color, new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W));
                break;
        }
    }

    /// <summary>The drawing rectangle less the sprite's padding, as a fraction of the sprite's pixels.</summary>
    private Rect DrawingDimensions(Sprite active)
    {
        Rect r = GetPixelAdjustedRect();
        Vector4 padding = active.padding;
        Vector2 size = active.TextureRect.Size;
        float w = MathF.Round(size.X), h = MathF.Round(size.Y);
        if (w <= 0f || h <= 0f) return r;
        return Rect.MinMax(r.X + r.Width * padding.X / w, r.Y + r.Height * padding.Y / h,
            r.X + r.Width * (w - padding.Z) / w, r.Y + r.Height * (h - padding.W) / h);
    }

    private void AddSliced(VertexStream stream, Sprite active)
    {
        Rect r = GetPixelAdjustedRect();
        float ppu = PixelsPerUnit;
        Vector4 border = AdjustBorders(active.border / ppu, r, RectTransform.Rect);
        Vector4 padding = active.padding / ppu;
        Vector4 outer = active.OuterUV, inner = active.InnerUV;
        Span<Vector2> stops =
        [
            new Vector2(padding.X, padding.Y),
            new Vector2(border.X, border.Y),
            new Vector2(r.Width - border.Z, r.Height - border.W),
            new Vector2(r.Width - padding.Z, r.Height - padding.W),
        ];
        for (int i = 0; i < 4; i++) stops[i] += r.Position;
        Span<Vector2> uvs =
        [
            new Vector2(outer.X, outer.Y),
            new Vector2(inner.X, inner.Y),
            new Vector2(inner.Z, inner.W),
            new Vector2(outer.Z, outer.W),
        ];
        for (int x = 0; x < 3; x++)
            for (int y = 0; y < 3; y++)
            {
                if (!fillCenter && x == 1 && y == 1) continue;
                stream.AddRect(new Vector2(stops[x].X, stops[y].Y), new Vector2(stops[x + 1].X, stops[y + 1].Y), Color,
                    new Vector2(uvs[x].X, uvs[y].Y), new Vector2(uvs[x + 1].X, uvs[y + 1].Y));
            }
    }

    private void AddFilled(VertexStream stream, Rect v, Vector4 uv)
    {
        if (fillAmount <= 0f) return;
        if (fillMethod == FillMethod.Radial360)
        {
            RadialFill.Add(stream, v, uv, fillAmount, fillOrigin, fillClockwise, Color);
            return;
        }
        float xMin = v.XMin, yMin = v.YMin, xMax = v.XMax, yMax = v.YMax;
        float u0 = uv.X, v0 = uv.Y, u1 = uv.Z, v1 = uv.W;
        bool fromEnd = fillOrigin == 1;
        if (fillMethod == FillMethod.Horizontal)
        {
            if (fromEnd)
            {
                xMin = xMax - (xMax - xMin) * fillAmount;
                u0 = u1 - (u1 - u0) * fillAmount;
            }
            else
            {
                xMax = xMin + (xMax - xMin) * fillAmount;
                u1 = u0 + (u1 - u0) * fillAmount;
            }
        }
        else if (fromEnd)
        {
            yMin = yMax - (yMax - yMin) * fillAmount;
            v0 = v1 - (v1 - v0) * fillAmount;
        }
        else
        {
            yMax = yMin + (yMax - yMin) * fillAmount;
            v1 = v0 + (v1 - v0) * fillAmount;
        }
        stream.AddRect(new Vector2(xMin, yMin), new Vector2(xMax, yMax), Color, new Vector2(u0, v0), new Vector2(u1, v1));
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetVerticesDirty();
    }
}
