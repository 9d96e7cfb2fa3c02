using System.Numerics;

namespace Golf.Platform;

/// <summary>The axis a capsule runs along in its object's space.</summary>
public enum CapsuleDirection
{
    X,
    Y,
    Z,
}

/// <summary>
/// A capsule: a cylinder with hemispherical ends. Its height (end to end, caps included) scales
/// with the object's scale along its axis, its radius with the larger of the two other axes.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;
    private CapsuleDirection direction = CapsuleDirection.Y;

    public Vector3 Center
    {
        get => center;
        set { center = value; MarkShapeChanged(); }
    }

    public float Radius
    {
        get => radius;
        set { radius = MathF.Max(0f, value); MarkShapeChanged(); }
    }

    public float Height
    {
        get => height;
        set { height = MathF.Max(0f, value); MarkShapeChanged(); }
    }

    public CapsuleDirection Direction
    {
        get => direction;
        set { direction = value; MarkShapeChanged(); }
    }

    private protected override WorldShape BuildShape(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        int axis = (int)direction;
        Vector3 s = Abs(scale);
        float along = Geometry.Component(s, axis);
        float across = axis == 0 ? MathF.Max(s.Y, s.Z) : axis == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        float r = radius * across;
        float half = MathF.Max(0f, height * along * 0.5f - r);
        Vector3 c = Place(center, position, rotation, scale);
        Vector3 offset = Vector3.Transform(Geometry.Axis(axis), rotation) * half;
        return WorldShape.Capsule(c - offset, c + offset, r);
    }
}
