using System.Numerics;
using System.Runtime.CompilerServices;

namespace Golf.Platform;

/// <summary>
/// Finds the solid colliders a body carries (on its object and on children without a body of
/// their own) and keeps its mass properties in step with their shapes: the shapes are compared in
/// the body's frame each step, and the centre of mass and inertia are recomputed only when one
/// changed (a collider added, removed, resized or moved on the body).
/// </summary>
internal static class BodyColliders
{
    private static readonly List<Collider> found = new();
    private static readonly ConditionalWeakTable<CollisionMesh, ConvexHull?> hulls = new();

    public static void Gather(Rigidbody body)
    {
        long step = PhysicsSimulation.StepCount;
        found.Clear();
        body.SceneObject.GetComponentsInChildren(found);
        body.Colliders.Clear();
        Transform frame = body.Transform;
        Vector3 origin = frame.Position;
        Quaternion inverse = Quaternion.Conjugate(frame.Rotation);
        bool changed = false;
        int index = 0;
        foreach (Collider collider in found)
        {
            if (!collider.IsActiveAndEnabled || collider.IsTrigger || collider.WorldSlot < 0) continue;
            if (collider.Transform != frame && collider.GetComponentInParent<Rigidbody>() != body) continue; // a nested body's
            body.Colliders.Add(collider);
            collider.StepBody = body;
            collider.StepBodyStep = step;
            WorldShape local = collider.Transform == frame
                ? collider.ShapeAt(Vector3.Zero, Quaternion.Identity)
                : collider.ShapeAt(Vector3.Transform(collider.Transform.Position - origin, inverse), inverse * collider.Transform.Rotation);
            var key = new ShapeKey(collider, in local);
            if (index < body.ShapeKeys.Count && body.ShapeKeys[index].Matches(in key))
            {
                index++;
                continue;
            }
            if (index < body.ShapeKeys.Count) body.ShapeKeys[index] = key;
            else body.ShapeKeys.Add(key);
            if (index < body.ShapeMasses.Count) body.ShapeMasses[index] = MassOf(in local);
            else body.ShapeMasses.Add(MassOf(in local));
            index++;
            changed = true;
        }
        if (index != body.ShapeKeys.Count)
        {
            body.ShapeKeys.RemoveRange(index, body.ShapeKeys.Count - index);
            body.ShapeMasses.RemoveRange(index, body.ShapeMasses.Count - index);
            changed = true;
        }
        if (changed) body.MassDirty = true;
    }

    /// <summary>The hull of a mesh's vertices, built once per mesh; null when they span no volume.</summary>
    public static ConvexHull? HullOf(CollisionMesh mesh) => hulls.GetValue(mesh, static m =>
    {
        try
        {
            return ConvexHull.Build(m);
        }
        catch (ArgumentException)
        {
            return null;
        }
    });

    private static ShapeMass MassOf(in WorldShape s)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere: return ShapeMass.Sphere(s.Center, s.Radius);
            case ShapeKind.Box: return ShapeMass.Box(s.Center, s.Rotation, s.HalfExtents);
            case ShapeKind.Capsule: return ShapeMass.Capsule(s.P0, s.P1, s.Radius);
            default:
            {
                // A mesh on a body weighs as its convex hull.
                ConvexHull? hull = s.Mesh is null ? null : HullOf(s.Mesh);
                return hull is null ? default : ShapeMass.ClosedMesh(hull.Vertices, hull.Triangles, s.Center, s.Rotation);
            }
        }
    }
}

/// <summary>A collider's shape in its body's frame, to tell when the body's mass properties must be recomputed.</summary>
internal readonly struct ShapeKey(Collider collider, in WorldShape shape)
{
    private const float Tolerance = 1e-5f;

    private readonly Collider collider = collider;
    private readonly ShapeKind kind = shape.Kind;
    private readonly CollisionMesh? mesh = shape.Mesh;
    private readonly Vector3 center = shape.Center, half = shape.HalfExtents, p0 = shape.P0, p1 = shape.P1;
    private readonly Quaternion rotation = shape.Rotation;
    private readonly float radius = shape.Radius;

    public bool Matches(in ShapeKey other) =>
        collider == other.collider && kind == other.kind && mesh == other.mesh &&
        Near(center, other.center) && Near(half, other.half) && Near(p0, other.p0) && Near(p1, other.p1) &&
        MathF.Abs(radius - other.radius) <= Tolerance * (1f + MathF.Abs(radius)) &&
        MathF.Abs(Quaternion.Dot(rotation, other.rotation)) >= 1f - Tolerance;

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) <= Tolerance * Tolerance * (1f + a.LengthSquared());
}
