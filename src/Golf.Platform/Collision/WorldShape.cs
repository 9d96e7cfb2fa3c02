/*
 * Builds a collider's placed shape as one struct tagged by Kind; each factory fills the fields its
 * kind uses and leaves the others at their defaults. It also derives Bounds, the world-axis box
 * that PhysicsWorld hands to its tree and checks before an exact overlap test. Nothing recomputes
 * Bounds when another field is changed, so a moved or edited collider needs a whole new shape,
 * which PhysicsWorld.Refresh stores.
 */
using System.Numerics;

namespace Golf.Platform;

internal enum ShapeKind : byte
{
    Sphere,
    Box,
    Capsule,
    Mesh,
    ConvexMesh,
}

/// <summary>
/// A collider's shape placed in the world with its object's scale applied: what every query reads.
/// Meshes keep their triangles in the object's frame (Center, Rotation), already scaled.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Quaternion Rotation;
    public Vector3 HalfExtents;
    public float Radius;
    /// <summary>
    /// World-space ends of a capsule's core segment, set only by Capsule.
    /// </summary>
    public Vector3 P0, P1;
    public CollisionMesh? Mesh;
    public Aabb Bounds;

    public static WorldShape Sphere(Vector3 center, float radius) => new()
    {
        Kind = ShapeKind.Sphere,
        Center = center,
        Rotation = Quaternion.Identity,
        Radius = radius,
        Bounds = Aabb.FromCenterExtents(center, new Vector3(radius)),
    };

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents) => new()
    {
        Kind = ShapeKind.Box,
        Center = center,
        Rotation = rotation,
        HalfExtents = halfExtents,
        Bounds = Aabb.FromCenterExtents(center, RotatedExtents(rotation, halfExtents)),
    };

    /// <summary>
    /// The ends already carry the orientation, so Rotation stays identity and ToLocal only shifts
    /// by Center.
    /// </summary>
    public static WorldShape Capsule(Vector3 p0, Vector3 p1, float radius) => new()
    {
        Kind = ShapeKind.Capsule,
        Center = (p0 + p1) * 0.5f,
        Rotation = Quaternion.Identity,
        Radius = radius,
        P0 = p0,
        P1 = p1,
        Bounds = new Aabb(Vector3.Min(p0, p1) - new Vector3(radius), Vector3.Max(p0, p1) + new Vector3(radius)),
    };

    /// <summary>
    /// The mesh's box need not be centred on its origin, so its centre is rotated before position
    /// is added.
    /// </summary>
    public static WorldShape ForMesh(CollisionMesh mesh, Vector3 position, Quaternion rotation, bool convex)
    {
        Aabb local = mesh.Bounds;
        return new WorldShape
        {
            Kind = convex ? ShapeKind.ConvexMesh : ShapeKind.Mesh,
            Center = position,
            Rotation = rotation,
            Mesh = mesh,
            Bounds = Aabb.FromCenterExtents(position + Vector3.Transform(local.Center, rotation), RotatedExtents(rotation, local.Extents)),
        };
    }

    /// <summary>Half sizes of the axis-aligned box around a rotated box.</summary>
    public static Vector3 RotatedExtents(Quaternion rotation, Vector3 half)
    {
        // Summing absolute rotated half axes reaches the farthest corner: half (2, 1, 1) turned 45
        // degrees about Z gives about (2.12, 2.12, 1).
        Vector3 x = Vector3.Transform(Vector3.UnitX, rotation) * half.X;
        Vector3 y = Vector3.Transform(Vector3.UnitY, rotation) * half.Y;
        Vector3 z = Vector3.Transform(Vector3.UnitZ, rotation) * half.Z;
        return Vector3.Abs(x) + Vector3.Abs(y) + Vector3.Abs(z);
    }

    /// <summary>
    /// The conjugate undoes Rotation only while it has unit length. Directions skip the Center
    /// offset.
    /// </summary>
    public readonly Vector3 ToLocal(Vector3 point) => Vector3.Transform(point - Center, Quaternion.Conjugate(Rotation));
    public readonly Vector3 ToLocalDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Conjugate(Rotation));
    public readonly Vector3 ToWorld(Vector3 point) => Center + Vector3.Transform(point, Rotation);
    public readonly Vector3 ToWorldDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public readonly BoxShape AsBox() => new(Center, Rotation, HalfExtents);
    /// <summary>
    /// Needs a shape from ForMesh, since the other factories leave Mesh null.
    /// </summary>
    public readonly HullShape AsHull() => new(Mesh!.Points, Center, Rotation);
}
