using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// The UI's own drawn textures: white shapes with soft edges that images tint with their colour.
/// "RoundedPanel" (corners of a quarter of the size, for sliced panels), "Circle", "Checkmark" and
/// "Square".
/// </summary>
public static class SpriteShapes
{
    public static IReadOnlyList<string> Names { get; } = ["RoundedPanel", "Circle", "Checkmark", "Square"];

    /// <summary>A size x size texture of the shape, or null for an unknown name.</summary>
    public static Texture2D? Draw(string shape, int size)
    {
        size = Math.Clamp(size, 4, 1024);
        Func<Vector2, float>? coverage = Coverage(shape, size, size);
        if (coverage is null) return null;
        var texture = new Texture2D(size, size, shape);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, coverage(new Vector2(x + 0.5f, y + 0.5f))));
        return texture;
    }

    /// <summary>
    /// Cuts a drawn texture to the shape (stretched over its width and height), so that banded art
    /// such as an avatar can be round; false for an unknown name.
    /// </summary>
    public static bool Cut(Texture2D texture, string shape)
    {
        Func<Vector2, float>? coverage = Coverage(shape, texture.Width, texture.Height);
        if (coverage is null) return false;
        for (int y = 0; y < texture.Height; y++)
            for (int x = 0; x < texture.Width; x++)
            {
                Color pixel = texture.GetPixel(x, y);
                texture.SetPixel(x, y, pixel with { A = pixel.A * coverage(new Vector2(x + 0.5f, y + 0.5f)) });
            }
        return true;
    }

    /// <summary>How much of each pixel centre the shape covers, on a width x height texture.</summary>
    private static Func<Vector2, float>? Coverage(string shape, int width, int height)
    {
        int size = Math.Min(width, height);
        Vector2 scale = new(size / (float)width, size / (float)height);
        Func<Vector2, float>? square = shape switch
        {
            "RoundedPanel" => p => RoundedBox(p, size, size * 0.25f),
            "Circle" => p => Edge(size * 0.5f - Vector2.Distance(p, new Vector2(size * 0.5f))),
            "Checkmark" => p => Check(p, size),
            "Square" => _ => 1f,
            _ => null,
        };
        if (square is null || width == height) return square;
        return p => square(p * scale);
    }

    /// <summary>A sprite of the whole shape; a rounded panel gets a border of its corners.</summary>
    public static Sprite Sprite(string shape, int size = 64)
    {
        Texture2D texture = Draw(shape, size) ?? throw new ArgumentException($"no shape named '{shape}'", nameof(shape));
        float border = shape == "RoundedPanel" ? MathF.Ceiling(size * 0.25f) : 0f;
        Sprite sprite = Platform.Sprite.Create(texture, new Rect(0f, 0f, size, size), new Vector2(0.5f, 0.5f), 100f,
            new Vector4(border, border, border, border));
        sprite.Name = shape;
        return sprite;
    }

    /// <summary>
    /// A width x height texture of equal coloured bands (rows listed top to bottom, or columns left to
    /// right when vertical), with a centred cross over them when cross is not clear; the cross's bars
    /// are crossWidth of the height thick. Flags and striped badges are drawn with it.
    /// </summary>
    public static Texture2D Bands(IReadOnlyList<Color> bands, bool vertical, Color cross, float crossWidth, int width, int height, string name)
    {
        if (bands.Count == 0) throw new ArgumentException("no band colours", nameof(bands));
        width = Math.Clamp(width, 4, 1024);
        height = Math.Clamp(height, 4, 1024);
        float half = ScalarMath.Clamp01(crossWidth) * height * 0.5f;
        var texture = new Texture2D(width, height, name);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // Texture rows count from the bottom: the first row band is the top one.
                int band = vertical ? x * bands.Count / width : (height - 1 - y) * bands.Count / height;
                bool onCross = cross.A > 0f && (MathF.Abs(x + 0.5f - width * 0.5f) < half || MathF.Abs(y + 0.5f - height * 0.5f) < half);
                texture.SetPixel(x, y, onCross ? cross : bands[band]);
            }
        return texture;
    }

    private static float Edge(float distanceInside) => ScalarMath.Clamp01(distanceInside + 0.5f);

    private static float RoundedBox(Vector2 p, int size, float radius)
    {
        Vector2 half = new(size * 0.5f);
        Vector2 q = Vector2.Abs(p - half) - (half - new Vector2(radius));
        float outside = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        return Edge(-outside);
    }

    private static float Check(Vector2 p, int size)
    {
        float s = size;
        float width = s * 0.09f;
        float d = MathF.Min(SegmentDistance(p, new Vector2(0.18f, 0.52f) * s, new Vector2(0.42f, 0.26f) * s),
            SegmentDistance(p, new Vector2(0.42f, 0.26f) * s, new Vector2(0.84f, 0.78f) * s));
        return Edge(width - d);
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float t = ScalarMath.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return Vector2.Distance(p, a + ab * t);
    }
}
