using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// An axis-aligned rectangle from its bottom-left corner (x, y) and its size. Public fields, as
/// the vector types have, so that scene files set it as { "X": 0, "Y": 0, "Width": 1, "Height": 1 }.
/// </summary>
public struct Rect : IEquatable<Rect>
{
    public float X;
    public float Y;
    public float Width;
    public float Height;

    public Rect(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public readonly float XMin => X;
    public readonly float YMin => Y;
    public readonly float XMax => X + Width;
    public readonly float YMax => Y + Height;
    public readonly Vector2 Position => new(X, Y);
    public readonly Vector2 Size => new(Width, Height);
    public readonly Vector2 Min => new(X, Y);
    public readonly Vector2 Max => new(XMax, YMax);
    public readonly Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Inside or on the edge.</summary>
    public readonly bool Contains(Vector2 point) => point.X >= X && point.X <= XMax && point.Y >= Y && point.Y <= YMax;

    /// <summary>The common part; a rectangle of no size at the nearer edge when they do not meet.</summary>
    public readonly Rect Intersect(Rect other)
    {
        float xMin = MathF.Max(X, other.X), yMin = MathF.Max(Y, other.Y);
        float xMax = MathF.Max(xMin, MathF.Min(XMax, other.XMax)), yMax = MathF.Max(yMin, MathF.Min(YMax, other.YMax));
        return MinMax(xMin, yMin, xMax, yMax);
    }

    public readonly bool Equals(Rect other) => X == other.X && Y == other.Y && Width == other.Width && Height == other.Height;

    public override readonly bool Equals(object? obj) => obj is Rect other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);

    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    public override readonly string ToString() => $"(x {X}, y {Y}, w {Width}, h {Height})";
}
