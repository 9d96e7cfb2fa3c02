namespace Golf.Platform;

/// <summary>
/// An image a material can sample: a <see cref="Texture2D"/> of pixels held in memory, or a
/// <see cref="RenderTexture"/> that cameras draw into on the GPU.
/// </summary>
public abstract class Texture
{
    protected Texture(int width, int height, string name)
    {
        // The pixel count in 64 bits: in 32 it can wrap to a small array that no pixel fits.
        if (width < 1 || height < 1 || (long)width * height > Array.MaxLength)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture of {width} x {height} pixels");
        Width = width;
        Height = height;
        Name = name;
    }

    public string Name { get; set; }

    public int Width { get; protected set; }

    public int Height { get; protected set; }

    /// <summary>Smooth (bilinear) sampling; false samples the nearest pixel.</summary>
    public bool Bilinear { get; set; } = true;

    /// <summary>Grows with every change a GPU copy must follow (pixels applied, size changed, released).</summary>
    public int Version { get; protected set; }

    public override string ToString() => $"{GetType().Name} '{Name}' {Width} x {Height}";
}
