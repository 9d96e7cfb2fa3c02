using System.Numerics;

namespace Golf.Platform;

/// <summary>A graphic that draws a texture (any texture, with no sprite) over its rectangle.</summary>
public class RawImage : MaskableGraphic
{
    private Texture? texture;
    private Rect uvRect = new(0f, 0f, 1f, 1f);

    public Texture? Texture
    {
        get => texture;
        set
        {
            if (ReferenceEquals(texture, value)) return;
            texture = value;
            SetMaterialDirty();
        }
    }

    /// <summary>The part of the texture drawn, in texture coordinates.</summary>
    public Rect UVRect
    {
        get => uvRect;
        set
        {
            if (uvRect == value) return;
            uvRect = value;
            SetVerticesDirty();
        }
    }

    public override Texture? MainTexture => texture;

    protected override void OnPopulateMesh(VertexStream stream)
    {
        Rect r = GetPixelAdjustedRect();
        stream.AddRect(r.Min, r.Max, Color, uvRect.Min, uvRect.Max);
    }
}
