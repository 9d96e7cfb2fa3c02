using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// A triangle mesh in the object's space, scaled by the object per axis. Non-convex, it is a
/// one-sided surface for rays and sweeps (met from the front of its triangles) and solid behind
/// its faces for penetration. Convex, it is the solid convex hull of its vertices. It can be given
/// a new mesh at any time.
/// </summary>
public sealed class MeshCollider : Collider
{
    private CollisionMesh? mesh;
    private bool convex;
    private CollisionMesh? scaled;
    private Vector3 scaledFor;

    /// <summary>The mesh, shared with any number of colliders; none means the collider has no shape.</summary>
    public CollisionMesh? SharedMesh
    {
        get => mesh;
        set
        {
            if (ReferenceEquals(mesh, value)) return;
            mesh = value;
            scaled = null;
            MarkShapeChanged();
        }
    }

    /// <summary>Use the convex hull of the vertices instead of the triangles.</summary>
    public bool Convex
    {
        get => convex;
        set { convex = value; MarkShapeChanged(); }
    }

    private protected override WorldShape BuildShape(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (mesh is null) return WorldShape.ForMesh(Empty, position, rotation, convex: false);
        CollisionMesh source = mesh;
        CollisionMesh placed = source;
        if (scale != Vector3.One)
        {
            // Scaling is baked into a private copy, rebuilt only when the scale or the mesh changes.
            if (scaled is null || scaledFor != scale)
            {
                scaled = source.Scaled(scale);
                scaledFor = scale;
            }
            placed = scaled;
        }
        return WorldShape.ForMesh(placed, position, rotation, convex);
    }

    private static readonly CollisionMesh Empty = CollisionMesh.Create([], []);
}
