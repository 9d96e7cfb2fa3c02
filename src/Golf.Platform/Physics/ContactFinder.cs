using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// Finds the contacts of a step: every solid collider of every active body against the solid
/// colliders its bounds, swept by its motion over the step, overlap (the layer matrix honoured,
/// its own body's skipped, a pair of two bodies taken once). The shapes are tested where the
/// relative velocity of the two sides takes them by the end of the step, so a contact is found one
/// step ahead and the solver stops the approach at the surface. A contact's normal is the
/// direction that moves the body's collider out of the other, and its points are the corners of
/// either shape that lie inside the other, at most four, or else one point at the deepest place;
/// depths are carried back to the present poses (negative while a gap remains). A kinematic body
/// that asks for no contacts with bodiless colliders skips them, all but self-simulated objects'.
/// </summary>
internal static class ContactFinder
{
    private const float Margin = 0.01f;
    private static Collider[] candidates = new Collider[64];

    [System.Runtime.CompilerServices.InlineArray(Capacity)]
    private struct Candidates
    {
        public const int Capacity = 16;
        private ManifoldPoint first;
    }

    public static int Find(Rigidbody[] bodies, int bodyCount, float dt, ref ContactManifold[] manifolds)
    {
        int count = 0;
        long step = PhysicsSimulation.StepCount;
        PhysicsWorld world = Physics.World;
        for (int i = 0; i < bodyCount; i++)
        {
            Rigidbody body = bodies[i];
            List<Collider> own = body.Colliders;
            for (int c = 0; c < own.Count; c++)
            {
                Collider a = own[c];
                WorldShape shapeA = a.CurrentShape();
                Vector3 motion = body.Velocity * dt;
                Aabb reach = shapeA.Bounds.Swept(motion).Expanded(Margin);
                int found;
                while ((found = world.QueryBounds(in reach, candidates)) == candidates.Length)
                    Array.Resize(ref candidates, candidates.Length * 2);
                for (int k = 0; k < found; k++)
                {
                    Collider b = candidates[k];
                    if (b == a) continue;
                    Rigidbody? other = b.BodyInStep(step);
                    if (other == body) continue;
                    if (other is not null && other.SolverIndex < i) continue; // that body's pass took the pair
                    if (other is null && body.IsKinematic && !body.KinematicStaticContacts && !IsSelfSimulated(b)) continue;
                    if (Physics.GetIgnoreLayerCollision(a.Layer, b.Layer)) continue;
                    WorldShape shapeB = b.CurrentShape();
                    if (shapeA.Kind == ShapeKind.Mesh && shapeB.Kind == ShapeKind.Mesh) continue;
                    Vector3 relative = other is null ? motion : motion - other.Velocity * dt;
                    WorldShape ahead = Moved(in shapeA, relative);
                    if (!Narrowphase.Penetration(in ahead, in shapeB, out Vector3 normal, out float depth)) continue;
                    if (count == manifolds.Length) Array.Resize(ref manifolds, count * 2);
                    ref ContactManifold m = ref manifolds[count++];
                    m = new ContactManifold
                    {
                        ColliderA = a,
                        ColliderB = b,
                        BodyA = body,
                        BodyB = other,
                        Normal = normal,
                        Friction = (a.Material.DynamicFriction + b.Material.DynamicFriction) * 0.5f,
                        StaticFriction = (a.Material.StaticFriction + b.Material.StaticFriction) * 0.5f,
                        Bounciness = (a.Material.Bounciness + b.Material.Bounciness) * 0.5f,
                        Resolve = Resolves(body, other, b),
                    };
                    AddPoints(ref m, in ahead, in shapeB, depth);
                    // Back to the present: the points move back with the shape, and the depth
                    // along the normal loses what the motion would have added.
                    float gained = -Vector3.Dot(relative, normal);
                    float deepest = float.NegativeInfinity;
                    for (int p = 0; p < m.PointCount; p++)
                    {
                        m.Points[p].Point -= relative;
                        m.Points[p].Depth -= gained;
                        deepest = MathF.Max(deepest, m.Points[p].Depth);
                    }
                    m.Touching = deepest >= -PhysicsSimulation.ContactSlop;
                }
            }
        }
        return count;
    }

    private static bool IsSelfSimulated(Collider collider) => collider.OwnerOrNull?.GetComponent<ISelfSimulatedBody>() is not null;

    private static bool Resolves(Rigidbody a, Rigidbody? b, Collider other)
    {
        if (IsSelfSimulated(other)) return false;
        return !a.IsKinematic || (b is not null && !b.IsKinematic);
    }

    private static void AddPoints(ref ContactManifold m, in WorldShape a, in WorldShape b, float depth)
    {
        Vector3 n = m.Normal;
        // The surface levels along n: a's face that rests on b, and b's face that a rests on.
        Vector3 deepest = Support(in a, -n);
        float levelA = Vector3.Dot(deepest, n);
        float levelB = levelA + depth;
        float tolerance = MathF.Max(PhysicsSimulation.ContactSlop, depth * 0.05f);
        var found = new Candidates();
        int count = 0;
        // Corners of a below b's surface and near b; corners of b above a's surface and near a.
        CollectCorners(in a, -n, in b, n, levelB, tolerance, ref found, ref count, fromA: true);
        if (b.Kind != ShapeKind.Mesh) CollectCorners(in b, n, in a, n, levelA, tolerance, ref found, ref count, fromA: false);
        if (count == 0)
        {
            found[0] = new ManifoldPoint { Point = deepest + n * (depth * 0.5f), Depth = depth };
            count = 1;
        }
        Reduce(ref found, count, ref m);
    }

    private static void CollectCorners(in WorldShape shape, Vector3 toward, in WorldShape other, Vector3 n, float level, float tolerance,
        ref Candidates found, ref int count, bool fromA)
    {
        switch (shape.Kind)
        {
            case ShapeKind.Sphere:
                Consider(shape.Center + toward * shape.Radius, in other, n, level, tolerance, ref found, ref count, fromA);
                break;
            case ShapeKind.Capsule:
                Consider(shape.P0 + toward * shape.Radius, in other, n, level, tolerance, ref found, ref count, fromA);
                Consider(shape.P1 + toward * shape.Radius, in other, n, level, tolerance, ref found, ref count, fromA);
                break;
            case ShapeKind.Box:
            {
                Vector3 x = Vector3.Transform(Vector3.UnitX, shape.Rotation) * shape.HalfExtents.X;
                Vector3 y = Vector3.Transform(Vector3.UnitY, shape.Rotation) * shape.HalfExtents.Y;
                Vector3 z = Vector3.Transform(Vector3.UnitZ, shape.Rotation) * shape.HalfExtents.Z;
                for (int corner = 0; corner < 8; corner++)
                {
                    Vector3 p = shape.Center + ((corner & 1) != 0 ? x : -x) + ((corner & 2) != 0 ? y : -y) + ((corner & 4) != 0 ? z : -z);
                    Consider(p, in other, n, level, tolerance, ref found, ref count, fromA);
                }
                break;
            }
            default:
            {
                ConvexHull? hull = shape.Mesh is null ? null : BodyColliders.HullOf(shape.Mesh);
                Vector3[] corners = hull?.Vertices ?? shape.Mesh?.Points ?? [];
                foreach (Vector3 local in corners)
                    Consider(shape.ToWorld(local), in other, n, level, tolerance, ref found, ref count, fromA);
                break;
            }
        }
    }

    // A corner of a counts below level (b's surface), a corner of b above level (a's surface).
    private static void Consider(Vector3 p, in WorldShape other, Vector3 n, float level, float tolerance,
        ref Candidates found, ref int count, bool fromA)
    {
        float height = Vector3.Dot(p, n);
        float penetration = fromA ? level - height : height - level;
        if (penetration < -tolerance) return;
        if (Vector3.Distance(Narrowphase.ClosestPoint(in other, p), p) > MathF.Abs(penetration) + tolerance) return;
        float depth = penetration;
        // Report the point midway through the overlap.
        Vector3 mid = p + n * (fromA ? depth * 0.5f : -depth * 0.5f);
        if (count < Candidates.Capacity) found[count++] = new ManifoldPoint { Point = mid, Depth = depth };
        else
        {
            // Keep the deepest when there are more corners than room.
            int shallowest = 0;
            for (int i = 1; i < count; i++)
                if (found[i].Depth < found[shallowest].Depth) shallowest = i;
            if (found[shallowest].Depth < depth) found[shallowest] = new ManifoldPoint { Point = mid, Depth = depth };
        }
    }

    // The deepest point, then each time the one farthest from those kept, up to four.
    private static void Reduce(ref Candidates found, int count, ref ContactManifold m)
    {
        int deepest = 0;
        for (int i = 1; i < count; i++)
            if (found[i].Depth > found[deepest].Depth) deepest = i;
        m.Points[0] = found[deepest];
        m.PointCount = 1;
        found[deepest] = found[--count];
        while (m.PointCount < ContactManifold.MaxPoints && count > 0)
        {
            int best = -1;
            float bestDistance = PhysicsSimulation.ContactSlop * PhysicsSimulation.ContactSlop;
            for (int i = 0; i < count; i++)
            {
                float nearest = float.PositiveInfinity;
                for (int k = 0; k < m.PointCount; k++)
                    nearest = MathF.Min(nearest, Vector3.DistanceSquared(found[i].Point, m.Points[k].Point));
                if (nearest > bestDistance)
                {
                    bestDistance = nearest;
                    best = i;
                }
            }
            if (best < 0) break; // the rest coincide with points already kept
            m.Points[m.PointCount++] = found[best];
            found[best] = found[--count];
        }
    }

    /// <summary>The shape moved by an offset.</summary>
    private static WorldShape Moved(in WorldShape s, Vector3 offset)
    {
        if (offset == Vector3.Zero) return s;
        WorldShape moved = s;
        moved.Center += offset;
        moved.P0 += offset;
        moved.P1 += offset;
        moved.Bounds = new Aabb(s.Bounds.Min + offset, s.Bounds.Max + offset);
        return moved;
    }

    /// <summary>The farthest point of a shape along a direction, rounded shapes included.</summary>
    private static Vector3 Support(in WorldShape s, Vector3 direction)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere: return s.Center + direction * s.Radius;
            case ShapeKind.Capsule: return (Vector3.Dot(s.P1 - s.P0, direction) > 0f ? s.P1 : s.P0) + direction * s.Radius;
            case ShapeKind.Box: return s.AsBox().Support(direction);
            default:
            {
                ConvexHull? hull = s.Mesh is null ? null : BodyColliders.HullOf(s.Mesh);
                if (hull is null) return s.AsHull().Support(direction);
                return new HullShape(hull.Vertices, s.Center, s.Rotation).Support(direction);
            }
        }
    }
}
