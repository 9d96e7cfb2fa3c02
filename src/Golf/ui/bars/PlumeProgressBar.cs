using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The image of a fill bar: a bordered sprite drawn as a nine-slice cut off at the fill amount across
/// its width (cells right of the cut stay as zero-width quads, so the mesh always has the same
/// size); a sprite without a border drawn whole whatever the fill; no sprite, a plain rectangle.
/// Building the mesh allocates nothing.
/// </summary>
public sealed class PlumeProgressBar : Image
{
    // Shared by every bar: meshes are built on the game thread one at a time.
    private static readonly Vector2[] VertScratch = new Vector2[4];
    private static readonly Vector2[] UVScratch = new Vector2[4];

    public Sprite? activeSprite => ActiveSprite;

    protected override void OnPopulateMesh(VertexStream stream)
    {
        Sprite? sprite = ActiveSprite;
        Rect r = GetPixelAdjustedRect();
        if (sprite is null)
        {
            stream.AddRect(r.Min, r.Max, Color, Vector2.Zero, Vector2.One);
            return;
        }
        if (sprite.HasBorder) AddFilledSlices(stream, sprite, r);
        else AddWhole(stream, sprite, r);
    }

    private void AddFilledSlices(VertexStream stream, Sprite sprite, Rect r)
    {
        Vector4 outer = sprite.OuterUV, inner = sprite.InnerUV;
        float ppu = PixelsPerUnit;
        Vector4 border = AdjustBorders(sprite.border / ppu, r, RectTransform.Rect);
        Vector4 padding = sprite.padding / ppu;

        VertScratch[0] = new Vector2(padding.X, padding.Y);
        VertScratch[1] = new Vector2(border.X, border.Y);
        VertScratch[2] = new Vector2(r.Width - border.Z, r.Height - border.W);
        VertScratch[3] = new Vector2(r.Width - padding.Z, r.Height - padding.W);
        for (int i = 0; i < 4; i++) VertScratch[i] += r.Position;

        UVScratch[0] = new Vector2(outer.X, outer.Y);
        UVScratch[1] = new Vector2(inner.X, inner.Y);
        UVScratch[2] = new Vector2(inner.Z, inner.W);
        UVScratch[3] = new Vector2(outer.Z, outer.W);

        float fillX = VertScratch[0].X + (VertScratch[3].X - VertScratch[0].X) * FillAmount;
        Color32 color = Color;
        for (int c = 0; c < 3; c++)
        {
            float x0 = VertScratch[c].X, x1 = VertScratch[c + 1].X;
            float xEnd = MathF.Min(x1, fillX);
            float t = x1 == x0 ? 0f : Math.Clamp((xEnd - x0) / (x1 - x0), 0f, 1f);
            float xStart = MathF.Min(x0, xEnd);
            float uEnd = UVScratch[c].X + (UVScratch[c + 1].X - UVScratch[c].X) * t;
            for (int row = 0; row < 3; row++)
            {
                if (!FillCenter && c == 1 && row == 1) continue;
                stream.AddRect(new Vector2(xStart, VertScratch[row].Y), new Vector2(xEnd, VertScratch[row + 1].Y), color,
                    new Vector2(UVScratch[c].X, UVScratch[row].Y), new Vector2(uEnd, UVScratch[row + 1].Y));
            }
        }
    }

    /// <summary>The whole sprite over the rectangle less its padding, the aspect not kept.</summary>
    private void AddWhole(VertexStream stream, Sprite sprite, Rect r)
    {
        Vector4 padding = sprite.padding;
        Vector2 size = sprite.TextureRect.Size;
        float w = MathF.Round(size.X), h = MathF.Round(size.Y);
        Rect v = w <= 0f || h <= 0f
            ? r
            : Rect.MinMax(r.X + r.Width * padding.X / w, r.Y + r.Height * padding.Y / h,
                r.X + r.Width * (w - padding.Z) / w, r.Y + r.Height * (h - padding.W) / h);
        Vector4 uv = sprite.OuterUV;
        stream.AddRect(v.Min, v.Max, Color, new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W));
    }
}
