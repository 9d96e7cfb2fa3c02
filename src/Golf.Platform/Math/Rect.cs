using System.Numerics;

namespace Golf.Platform;

/// <summary>An axis-aligned rectangle from its bottom-left corner (x, y) and its size.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Inside or on the edge.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X <= XMax && point.Y >= Y && point.Y <= YMax;

    /// <summary>The common part; a rectangle of no size at the nearer edge when they do not meet.</summary>
    public Rect Intersect(Rect other)
    {
        float xMin = MathF.Max(X, other.X), yMin = MathF.Max(Y, other.Y);
        float xMax = MathF.Max(xMin, MathF.Min(XMax, other.XMax)), yMax = MathF.Max(yMin, MathF.Min(YMax, other.YMax));
        return MinMax(xMin, yMin, xMax, yMax);
    }

    public override string ToString() => $"(x {X}, y {Y}, w {Width}, h {Height})";
}
