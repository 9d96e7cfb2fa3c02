namespace Golf.Platform;

/// <summary>
/// An image of RGBA pixels held in memory, rows from the bottom up. After changing pixels, call
/// <see cref="Apply"/> so that a GPU copy is made again.
/// </summary>
public sealed class Texture2D : Texture
{
    public Texture2D(int width, int height, string name = "")
        : base(width, height, name)
    {
        Pixels = new Color[width * height];
    }

    /// <summary>Width * Height pixels, row by row from the bottom row.</summary>
    public Color[] Pixels { get; }

    public Color GetPixel(int x, int y) => Pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color color) => Pixels[Index(x, y)] = color;

    /// <summary>Tells the backend that the pixels changed.</summary>
    public void Apply() => Version++;

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width} x {Height} texture '{Name}'");
        return y * Width + x;
    }
}
