using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// A region of a texture that images draw: its rectangle in texture pixels, the pivot, how many of
/// its pixels make one unit, a border (left, bottom, right, top, in sprite pixels) that sliced
/// images keep unstretched, and a padding (same order) of transparent margin trimmed from the
/// region. A sprite file (a data asset) may name one of our drawn shapes in <see cref="shape"/>, or
/// list coloured <see cref="bands"/>, instead of a texture; it is drawn when the file loads.
/// </summary>
public sealed class Sprite : DataAsset
{
    public Texture? texture;

    /// <summary>The region in texture pixels; empty means the whole texture.</summary>
    public Rect rect;

    public Vector2 pivot = new(0.5f, 0.5f);
    public float pixelsPerUnit = 100f;

    /// <summary>Left, bottom, right, top, in sprite pixels.</summary>
    public Vector4 border;

    /// <summary>Left, bottom, right, top, in sprite pixels.</summary>
    public Vector4 padding;

    /// <summary>A drawn shape to make the texture from when the file loads (see <see cref="SpriteShapes"/>); with <see cref="bands"/>, the shape they are cut to.</summary>
    public string shape = "";

    /// <summary>Size in pixels of the drawn shape (its width for bands).</summary>
    public int shapeSize = 64;

    /// <summary>Colours of equal bands to draw the texture from when the file loads (see <see cref="SpriteShapes.Bands"/>): rows from the top, or columns from the left.</summary>
    public List<Color> bands = new();

    public bool verticalBands;

    /// <summary>A centred cross over the bands; clear draws none.</summary>
    public Color cross = Color.Clear;

    /// <summary>Thickness of the cross's bars as a fraction of the height.</summary>
    public float crossWidth = 0.2f;

    /// <summary>Height in pixels of drawn bands; 0 draws them square.</summary>
    public int shapeHeight;

    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite { texture = texture, rect = rect, pivot = pivot, pixelsPerUnit = pixelsPerUnit, border = border, Name = texture.Name };
    }

    /// <summary>The region, the whole texture when none was given.</summary>
    public Rect TextureRect => rect.Width > 0f && rect.Height > 0f || texture is null ? rect : new Rect(0f, 0f, texture.Width, texture.Height);

    public bool HasBorder => border != Vector4.Zero;

    /// <summary>Texture coordinates of the region: min x, min y, max x, max y.</summary>
    public Vector4 OuterUV
    {
        get
        {
            if (texture is null) return new Vector4(0f, 0f, 1f, 1f);
            Rect r = TextureRect;
            return new Vector4(r.XMin / texture.Width, r.YMin / texture.Height, r.XMax / texture.Width, r.YMax / texture.Height);
        }
    }

    /// <summary>Texture coordinates of the region inside the border: min x, min y, max x, max y.</summary>
    public Vector4 InnerUV
    {
        get
        {
            if (texture is null) return new Vector4(0f, 0f, 1f, 1f);
            Rect r = TextureRect;
            return new Vector4((r.XMin + border.X) / texture.Width, (r.YMin + border.Y) / texture.Height,
                (r.XMax - border.Z) / texture.Width, (r.YMax - border.W) / texture.Height);
        }
    }

    protected override void OnLoaded()
    {
        if (texture is not null) return;
        if (bands.Count > 0)
        {
            Texture2D drawn = SpriteShapes.Bands(bands, verticalBands, cross, crossWidth, shapeSize, shapeHeight > 0 ? shapeHeight : shapeSize, Name);
            if (!string.IsNullOrEmpty(shape) && !SpriteShapes.Cut(drawn, shape))
                throw new InvalidOperationException($"sprite '{Name}': no shape named '{shape}' (known: {string.Join(", ", SpriteShapes.Names)})");
            texture = drawn;
            return;
        }
        if (string.IsNullOrEmpty(shape)) return;
        texture = SpriteShapes.Draw(shape, shapeSize)
            ?? throw new InvalidOperationException($"sprite '{Name}': no shape named '{shape}' (known: {string.Join(", ", SpriteShapes.Names)})");
    }
}
