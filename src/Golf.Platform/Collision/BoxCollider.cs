using System.Numerics;

namespace Golf.Platform;

/// <summary>A box along the object's axes; its size scales with the object per axis.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    /// <summary>Centre in the object's space.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; MarkShapeChanged(); }
    }

    /// <summary>Full side lengths in the object's space.</summary>
    public Vector3 Size
    {
        get => size;
        set { size = Vector3.Max(value, Vector3.Zero); MarkShapeChanged(); }
    }

    private protected override WorldShape BuildShape(Vector3 position, Quaternion rotation, Vector3 scale) =>
        WorldShape.Box(Place(center, position, rotation, scale), rotation, size * 0.5f * Abs(scale));
}
