namespace Golf.Platform;

/// <summary>An image of RGBA pixels held in memory, rows from the bottom up.</summary>
public sealed class Texture
{
    public Texture(int width, int height, string name = "")
    {
        // The pixel count in 64 bits: in 32 it can wrap to a small array that no pixel fits.
        if (width < 1 || height < 1 || (long)width * height > Array.MaxLength)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture of {width} x {height} pixels");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new Color[width * height];
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Width * Height pixels, row by row from the bottom row.</summary>
    public Color[] Pixels { get; }

    public Color GetPixel(int x, int y) => Pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color color) => Pixels[Index(x, y)] = color;

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width} x {Height} texture '{Name}'");
        return y * Width + x;
    }
}
