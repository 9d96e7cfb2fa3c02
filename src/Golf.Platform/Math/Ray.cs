using System.Numerics;

namespace Golf.Platform;

/// <summary>A half-line from an origin along a unit direction (a zero direction stays zero).</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = VectorMath.Normalized(direction);
    }

    public Vector3 Origin { get; }

    /// <summary>Unit length, or zero when the ray was made with a vanishing direction.</summary>
    public Vector3 Direction { get; }

    /// <summary>The point distance units along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Ray({Origin}, {Direction})";
}
