using System.Numerics;

namespace Golf.Platform;

/// <summary>Where a ray or a swept shape first meets a shape.</summary>
internal struct ShapeHit
{
    public float Distance;
    public Vector3 Point;

    /// <summary>The surface normal at the hit, pointing toward the query.</summary>
    public Vector3 Normal;

    /// <summary>The swept shape already overlapped at its start (Distance 0).</summary>
    public bool StartsInside;
}

/// <summary>
/// The exact tests between one placed shape and one query: overlaps, rays, sphere and box sweeps,
/// closest points and penetration. Spheres, boxes, capsules and triangles have closed forms; the
/// remaining convex pairs go through the distance iteration. Triangle meshes are one-sided for rays
/// and sweeps (a front face is the clockwise face, normal cross(b - a, c - a)) and solid behind their
/// front faces for penetration; seams between flat or concave neighbours never produce contact normals.
/// </summary>
internal static class Narrowphase
{
    // ---- overlaps ----

    public static bool OverlapSphere(in WorldShape s, Vector3 center, float radius)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
            {
                float sum = s.Radius + radius;
                return Vector3.DistanceSquared(center, s.Center) <= sum * sum;
            }
            case ShapeKind.Box:
            {
                Vector3 local = s.ToLocal(center);
                return Vector3.DistanceSquared(local, Geometry.ClosestPointOnBox(local, s.HalfExtents)) <= radius * radius;
            }
            case ShapeKind.Capsule:
            {
                float sum = s.Radius + radius;
                return Vector3.DistanceSquared(center, Geometry.ClosestPointOnSegment(center, s.P0, s.P1)) <= sum * sum;
            }
            case ShapeKind.Mesh:
                // The contact pass answers the overlap too, and keeps its translation for the
                // depenetration of the same sphere that usually follows.
                return SphereContacts.Overlaps(s.Mesh!, ToMeshFrame(in s, center), radius, MeshPenetrationTolerance(WorldShape.Sphere(center, radius).Bounds));
            default:
            {
                HullShape hull = s.AsHull();
                return !Gjk.Distance(new PointShape(center), in hull, out _, out _, out float distance, out _) || distance <= radius;
            }
        }
    }

    public static bool OverlapBox(in WorldShape s, Vector3 center, Quaternion rotation, Vector3 half)
    {
        WorldShape box = WorldShape.Box(center, rotation, half);
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                return OverlapSphere(in box, s.Center, s.Radius);
            case ShapeKind.Mesh:
            {
                Quaternion localRotation = Quaternion.Conjugate(s.Rotation) * rotation;
                Vector3 localCenter = s.ToLocal(center);
                var visitor = new BoxOverlapVisitor
                {
                    Center = localCenter,
                    Inverse = Quaternion.Conjugate(localRotation),
                    Half = half,
                };
                s.Mesh!.Query(Aabb.FromCenterExtents(localCenter, WorldShape.RotatedExtents(localRotation, half)), ref visitor);
                return visitor.Found;
            }
            default:
            {
                var op = new OverlapOperation();
                return Dispatch(in box, in s, ref op);
            }
        }
    }

    // ---- rays ----

    /// <summary>Ray entry (unit direction); a ray starting inside a solid meets nothing.</summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 direction, float maxT, out ShapeHit hit)
    {
        hit = default;
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                if (!Geometry.RaySphere(origin, direction, s.Center, s.Radius, maxT, out float ts)) return false;
                hit.Distance = ts;
                hit.Point = origin + direction * ts;
                hit.Normal = VectorMath.Normalized(hit.Point - s.Center);
                return true;
            case ShapeKind.Box:
            {
                if (!Geometry.RayBox(s.ToLocal(origin), s.ToLocalDirection(direction), s.HalfExtents, maxT, out float tb, out Vector3 n)) return false;
                hit.Distance = tb;
                hit.Point = origin + direction * tb;
                hit.Normal = s.ToWorldDirection(n);
                return true;
            }
            case ShapeKind.Capsule:
            {
                if (!Geometry.RayCapsule(origin, direction, s.P0, s.P1, s.Radius, maxT, out float tc)) return false;
                hit.Distance = tc;
                hit.Point = origin + direction * tc;
                hit.Normal = VectorMath.Normalized(hit.Point - Geometry.ClosestPointOnSegment(hit.Point, s.P0, s.P1));
                return true;
            }
            case ShapeKind.Mesh:
            {
                var visitor = new RayVisitor { Origin = s.ToLocal(origin), Direction = s.ToLocalDirection(direction), Best = float.PositiveInfinity };
                s.Mesh!.Sweep(visitor.Origin, visitor.Direction, maxT, Vector3.Zero, ref visitor);
                if (visitor.Best > maxT) return false;
                hit.Distance = visitor.Best;
                hit.Point = origin + direction * visitor.Best;
                hit.Normal = s.ToWorldDirection(visitor.Normal);
                return true;
            }
            default:
            {
                HullShape hull = s.AsHull();
                if (!Gjk.Cast(new PointShape(origin), 0f, in hull, 0f, direction, maxT, out float th, out Vector3 n, out Vector3 p, out bool inside) || inside)
                    return false;
                hit.Distance = th;
                hit.Point = p;
                hit.Normal = n;
                return true;
            }
        }
    }

    // ---- sweeps ----

    /// <summary>A sphere swept along a unit direction; a start in contact is a hit at 0 with StartsInside.</summary>
    [System.Runtime.CompilerServices.SkipLocalsInit] // every local of the mesh sweep inlined here is written before it is read
    public static bool SphereCast(in WorldShape s, Vector3 center, float radius, Vector3 direction, float maxT, out ShapeHit hit)
    {
        hit = default;
        if (s.Kind != ShapeKind.Mesh && OverlapSphere(in s, center, radius))
        {
            hit.StartsInside = true;
            return true;
        }
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
            {
                if (!Geometry.RaySphere(center, direction, s.Center, s.Radius + radius, maxT, out float t)) return false;
                Vector3 n = VectorMath.Normalized(center + direction * t - s.Center);
                hit = new ShapeHit { Distance = t, Normal = n, Point = s.Center + n * s.Radius };
                return true;
            }
            case ShapeKind.Box:
            {
                Vector3 o = s.ToLocal(center), d = s.ToLocalDirection(direction);
                if (!Geometry.RayRoundedBox(o, d, s.HalfExtents, radius, maxT, out float t)) return false;
                Vector3 c = o + d * t;
                Vector3 q = Geometry.ClosestPointOnBox(c, s.HalfExtents);
                Vector3 n = VectorMath.Normalized(c - q);
                if (n == Vector3.Zero) n = -d;
                hit = new ShapeHit { Distance = t, Normal = s.ToWorldDirection(n), Point = s.ToWorld(q) };
                return true;
            }
            case ShapeKind.Capsule:
            {
                if (!Geometry.RayCapsule(center, direction, s.P0, s.P1, s.Radius + radius, maxT, out float t)) return false;
                Vector3 c = center + direction * t;
                Vector3 q = Geometry.ClosestPointOnSegment(c, s.P0, s.P1);
                Vector3 n = VectorMath.Normalized(c - q);
                hit = new ShapeHit { Distance = t, Normal = n, Point = q + n * s.Radius };
                return true;
            }
            case ShapeKind.Mesh:
            {
                Vector3 localCenter = s.ToLocal(center), localDirection = s.ToLocalDirection(direction);
                var visitor = new SphereSweepVisitor
                {
                    Center = localCenter,
                    Direction = localDirection,
                    Radius = radius,
                    Best = float.PositiveInfinity,
                    Reach = Aabb.FromCenterExtents(localCenter, new Vector3(radius)).Swept(localDirection * maxT),
                };
                visitor.MaxT = maxT;
                visitor.SetPath(maxT);
                if (maxT <= 8f * MathF.Max(radius, 0.05f))
                    s.Mesh!.QueryNearPath(visitor.Reach, ref visitor); // a short sweep: its box is small, plain box tests are cheaper
                else
                    s.Mesh!.Sweep(visitor.Center, visitor.Direction, maxT, new Vector3(radius), ref visitor);
                if (visitor.StartsInside)
                {
                    hit.StartsInside = true;
                    return true;
                }
                if (visitor.Best > maxT) return false;
                hit = new ShapeHit { Distance = visitor.Best, Normal = s.ToWorldDirection(visitor.Normal), Point = s.ToWorld(visitor.Point) };
                return true;
            }
            default:
            {
                HullShape hull = s.AsHull();
                if (!Gjk.Cast(new PointShape(center), radius, in hull, 0f, direction, maxT, out float t, out Vector3 n, out Vector3 p, out bool inside))
                    return false;
                hit = new ShapeHit { Distance = inside ? 0f : t, Normal = n, Point = p, StartsInside = inside };
                return true;
            }
        }
    }

    /// <summary>A box swept along a unit direction; a start in contact is a hit at 0 with StartsInside.</summary>
    public static bool BoxCast(in WorldShape s, Vector3 center, Quaternion rotation, Vector3 half, Vector3 direction, float maxT, out ShapeHit hit)
    {
        hit = default;
        if (OverlapBox(in s, center, rotation, half))
        {
            hit.StartsInside = true;
            return true;
        }
        if (s.Kind == ShapeKind.Mesh)
        {
            Quaternion localRotation = Quaternion.Conjugate(s.Rotation) * rotation;
            var visitor = new ConvexSweepVisitor<BoxShape>
            {
                Shape = new BoxShape(s.ToLocal(center), localRotation, half),
                Direction = s.ToLocalDirection(direction),
                Best = float.PositiveInfinity,
            };
            s.Mesh!.Sweep(s.ToLocal(center), visitor.Direction, maxT, WorldShape.RotatedExtents(localRotation, half), ref visitor);
            if (visitor.Best > maxT) return false;
            hit = new ShapeHit { Distance = visitor.Best, Normal = s.ToWorldDirection(visitor.Normal), Point = s.ToWorld(visitor.Point) };
            return true;
        }
        var op = new CastOperation { Direction = direction, MaxT = maxT };
        WorldShape box = WorldShape.Box(center, rotation, half);
        if (!Dispatch(in box, in s, ref op)) return false;
        hit = op.Hit;
        return true;
    }

    // ---- closest point ----

    /// <summary>The point of the shape nearest to p: p itself inside a solid; for a mesh, on its surface.</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
            {
                Vector3 d = p - s.Center;
                float length = d.Length();
                return length <= s.Radius ? p : s.Center + d * (s.Radius / length);
            }
            case ShapeKind.Box:
                return s.ToWorld(Geometry.ClosestPointOnBox(s.ToLocal(p), s.HalfExtents));
            case ShapeKind.Capsule:
            {
                Vector3 q = Geometry.ClosestPointOnSegment(p, s.P0, s.P1);
                Vector3 d = p - q;
                float length = d.Length();
                return length <= s.Radius ? p : q + d * (s.Radius / length);
            }
            case ShapeKind.Mesh:
                return s.ToWorld(s.Mesh!.ClosestPoint(s.ToLocal(p)));
            default:
            {
                HullShape hull = s.AsHull();
                return Gjk.Distance(new PointShape(p), in hull, out _, out Vector3 onHull, out _, out _) ? onHull : p;
            }
        }
    }

    // ---- penetration ----

    /// <summary>
    /// How to move a out of b: a unit direction and a distance, false when they do not overlap.
    /// Supported for every pair but two non-convex meshes.
    /// </summary>
    [System.Runtime.CompilerServices.SkipLocalsInit] // the sphere's contact lists inlined here are written before they are read
    public static bool Penetration(in WorldShape a, in WorldShape b, out Vector3 direction, out float distance)
    {
        if (a.Kind == ShapeKind.Mesh)
        {
            if (b.Kind == ShapeKind.Mesh || !Penetration(in b, in a, out direction, out distance))
            {
                direction = default;
                distance = 0f;
                return false;
            }
            direction = -direction;
            return true;
        }
        if (b.Kind == ShapeKind.Mesh) return MeshPenetration(in a, in b, out direction, out distance);
        if (a.Kind == ShapeKind.Sphere && b.Kind is ShapeKind.Sphere or ShapeKind.Box or ShapeKind.Capsule)
            return SpherePenetration(a.Center, a.Radius, in b, out direction, out distance);
        if (b.Kind == ShapeKind.Sphere && a.Kind is ShapeKind.Box or ShapeKind.Capsule)
        {
            bool overlap = SpherePenetration(b.Center, b.Radius, in a, out direction, out distance);
            direction = -direction;
            return overlap;
        }
        var op = new PenetrationOperation();
        bool result = Dispatch(in a, in b, ref op);
        direction = op.Direction;
        distance = op.Distance;
        return result;
    }

    private static bool SpherePenetration(Vector3 center, float radius, in WorldShape b, out Vector3 direction, out float distance)
    {
        direction = default;
        distance = 0f;
        Vector3 closest;
        float reach;
        if (b.Kind == ShapeKind.Box)
        {
            Vector3 local = b.ToLocal(center);
            Vector3 q = Geometry.ClosestPointOnBox(local, b.HalfExtents);
            if (q != local)
            {
                float gap = Vector3.Distance(local, q);
                if (gap >= radius) return false;
                direction = b.ToWorldDirection((local - q) / gap);
                distance = radius - gap;
                return true;
            }
            // Centre inside: leave through the nearest face.
            Vector3 room = b.HalfExtents - Vector3.Abs(local);
            int axis = room.X <= room.Y && room.X <= room.Z ? 0 : room.Y <= room.Z ? 1 : 2;
            float sign = Geometry.Component(local, axis) >= 0f ? 1f : -1f;
            direction = b.ToWorldDirection(Geometry.Axis(axis) * sign);
            distance = Geometry.Component(room, axis) + radius;
            return true;
        }
        if (b.Kind == ShapeKind.Sphere)
        {
            closest = b.Center;
            reach = b.Radius + radius;
        }
        else
        {
            closest = Geometry.ClosestPointOnSegment(center, b.P0, b.P1);
            reach = b.Radius + radius;
        }
        Vector3 d = center - closest;
        float length = d.Length();
        if (length >= reach) return false;
        direction = length > 1e-7f ? d / length : Vector3.UnitY;
        distance = reach - length;
        return true;
    }

    [System.Runtime.CompilerServices.SkipLocalsInit]
    private static bool MeshPenetration(in WorldShape query, in WorldShape mesh, out Vector3 direction, out float distance)
    {
        // Resolve the deepest triangle contact, move, and look again: a corner's several faces
        // add up to the translation that clears them all, and a flat seam counts once.
        Vector3 offset = Vector3.Zero;
        CollisionMesh collisionMesh = mesh.Mesh!;
        float tolerance = MeshPenetrationTolerance(query.Bounds);
        if (query.Kind == ShapeKind.Sphere)
        {
            offset = SphereContacts.Translation(collisionMesh, ToMeshFrame(in mesh, query.Center), query.Radius, tolerance);
        }
        else
        {
            for (int iteration = 0; iteration < 6; iteration++)
            {
                WorldShape local = ToFrame(in query, in mesh, offset);
                var finder = new ConvexContactFinder(collisionMesh);
                finder.Run(in local);
                // Residues below a ten-thousandth of the size are float noise between near-flat faces.
                if (finder.Depth <= tolerance) break;
                offset += finder.Direction * finder.Depth;
            }
        }
        distance = offset.Length();
        if (distance <= 1e-7f)
        {
            direction = default;
            distance = 0f;
            return false;
        }
        direction = FromMeshFrame(in mesh, offset / distance);
        return true;
    }

    // A placed mesh seldom turns (its rotation's imaginary parts zero, its real part one), and then
    // Vector3.Transform gives a finite vector back with its negative zeros made positive, as adding
    // zero does without the quaternion products; other rotations and vectors take the products.
    private static bool Unturned(Quaternion rotation) => rotation.X == 0f && rotation.Y == 0f && rotation.Z == 0f && rotation.W == 1f;

    /// <summary>The point in the mesh's frame, to the bit what <see cref="WorldShape.ToLocal"/> gives.</summary>
    internal static Vector3 ToMeshFrame(in WorldShape mesh, Vector3 point)
    {
        Vector3 offset = point - mesh.Center;
        return Unturned(mesh.Rotation) && float.IsFinite(offset.X + offset.Y + offset.Z)
            ? offset + Vector3.Zero
            : Vector3.Transform(offset, Quaternion.Conjugate(mesh.Rotation));
    }

    /// <summary>A direction in the mesh's frame turned into the world's, to the bit what <see cref="WorldShape.ToWorldDirection"/> gives.</summary>
    internal static Vector3 FromMeshFrame(in WorldShape mesh, Vector3 direction) =>
        Unturned(mesh.Rotation) && float.IsFinite(direction.X + direction.Y + direction.Z)
            ? direction + Vector3.Zero
            : Vector3.Transform(direction, mesh.Rotation);

    // Residues below a ten-thousandth of the query's size are float noise between near-flat faces.
    private static float MeshPenetrationTolerance(in Aabb queryBounds)
    {
        Vector3 extents = queryBounds.Extents;
        return 1e-4f * MathF.Max(MathF.Min(extents.X, MathF.Min(extents.Y, extents.Z)), 1e-3f);
    }

    // The translation that lifts a sphere (in the mesh's frame) off every triangle it touches, and
    // with overlap asked, whether the sphere touches the mesh at all (by the overlap query's test).
    [System.Runtime.CompilerServices.SkipLocalsInit]
    internal static Vector3 SphereMeshTranslation(Vector3 center, float radius, CollisionMesh mesh, float tolerance, bool overlap, out bool overlapping)
    {
        // The contact lists are written before they are read: only their counts start at zero.
        System.Runtime.CompilerServices.Unsafe.SkipInit(out SphereContactVisitor visitor);
        visitor.Center = center;
        visitor.Direction = default;
        visitor.Radius = radius;
        visitor.Depth = 0f;
        visitor.Recording = true;
        visitor.Seen.Count = 0;
        visitor.Seen.Overflow = false;
        visitor.Overlap = overlap;
        visitor.Overlapping = false;
        mesh.QuerySphere(center, radius, ref visitor);
        overlapping = visitor.Overlapping;
        if (visitor.Depth <= tolerance) return Vector3.Zero;
        Vector3 offset = visitor.Direction * visitor.Depth;
        ref ContactsSeen seen = ref visitor.Seen;
        if (seen.Overflow || seen.Count <= 1) return seen.Overflow ? Resolve(center, radius, mesh, tolerance, offset, ref visitor) : offset;
        // Each contact's remaining depth after the move is at most its depth less its normal's share
        // of the move (exact for faces, an upper bound for edges): when none is left, done.
        float worst = 0f;
        for (int i = 0; i < seen.Count; i++) worst = MathF.Max(worst, seen.Depths[i] - Vector3.Dot(seen.Normals[i], offset));
        return worst <= tolerance ? offset : Resolve(center, radius, mesh, tolerance, offset, ref visitor);
    }

    // Deepest contact first, then look again from the moved centre: a corner's faces add up.
    private static Vector3 Resolve(Vector3 center, float radius, CollisionMesh mesh, float tolerance, Vector3 offset, ref SphereContactVisitor visitor)
    {
        bool overflow = visitor.Seen.Overflow;
        visitor.Recording = false;
        visitor.Overlap = false;
        for (int iteration = 1; iteration < 6; iteration++)
        {
            visitor.Center = center + offset;
            visitor.Depth = 0f;
            if (!overflow)
            {
                // Moving out of the touched faces touches no new ones but in a sharp groove, and the
                // caller's next pass answers that: only the first pass's contacts are looked at again.
                for (int i = 0; i < visitor.Seen.Count; i++) visitor.Consider(in mesh.Triangles[visitor.Seen.Indices[i]], -1);
            }
            else
            {
                mesh.QuerySphere(visitor.Center, radius, ref visitor);
            }
            if (visitor.Depth <= tolerance) break;
            offset += visitor.Direction * visitor.Depth;
        }
        return offset;
    }

    // The query shape re-expressed in the mesh's frame and moved by offset there.
    private static WorldShape ToFrame(in WorldShape query, in WorldShape frame, Vector3 offset)
    {
        Quaternion inverse = Quaternion.Conjugate(frame.Rotation);
        return query.Kind switch
        {
            ShapeKind.Box => WorldShape.Box(frame.ToLocal(query.Center) + offset, inverse * query.Rotation, query.HalfExtents),
            ShapeKind.Capsule => WorldShape.Capsule(frame.ToLocal(query.P0) + offset, frame.ToLocal(query.P1) + offset, query.Radius),
            ShapeKind.ConvexMesh => WorldShape.ForMesh(query.Mesh!, frame.ToLocal(query.Center) + offset, inverse * query.Rotation, true),
            _ => WorldShape.Sphere(frame.ToLocal(query.Center) + offset, query.Radius),
        };
    }

    // ---- convex pairs through the distance iteration ----

    internal interface IConvexPairOperation
    {
        bool Run<TA, TB>(in TA a, float radiusA, in TB b, float radiusB)
            where TA : struct, ISupportShape where TB : struct, ISupportShape;
    }

    /// <summary>Calls the operation with the support shapes of two convex shapes (never a non-convex mesh).</summary>
    internal static bool Dispatch<TOp>(in WorldShape a, in WorldShape b, ref TOp op) where TOp : struct, IConvexPairOperation
    {
        switch (a.Kind)
        {
            case ShapeKind.Sphere: return DispatchB(new PointShape(a.Center), a.Radius, in b, ref op);
            case ShapeKind.Box: return DispatchB(a.AsBox(), 0f, in b, ref op);
            case ShapeKind.Capsule: return DispatchB(new SegmentShape(a.P0, a.P1), a.Radius, in b, ref op);
            default: return DispatchB(a.AsHull(), 0f, in b, ref op);
        }
    }

    private static bool DispatchB<TA, TOp>(in TA a, float radiusA, in WorldShape b, ref TOp op)
        where TA : struct, ISupportShape where TOp : struct, IConvexPairOperation
    {
        switch (b.Kind)
        {
            case ShapeKind.Sphere: return op.Run(in a, radiusA, new PointShape(b.Center), b.Radius);
            case ShapeKind.Box: return op.Run(in a, radiusA, b.AsBox(), 0f);
            case ShapeKind.Capsule: return op.Run(in a, radiusA, new SegmentShape(b.P0, b.P1), b.Radius);
            default: return op.Run(in a, radiusA, b.AsHull(), 0f);
        }
    }

    /// <summary>Penetration of two convex shapes given as cores and radii: the direction moves a out.</summary>
    internal static bool ConvexPenetration<TA, TB>(in TA a, float radiusA, in TB b, float radiusB, out Vector3 direction, out float distance)
        where TA : struct, ISupportShape where TB : struct, ISupportShape
    {
        float radius = radiusA + radiusB;
        bool apart = Gjk.Distance(in a, in b, out Vector3 pa, out Vector3 pb, out float gap, out Simplex simplex);
        if (apart && gap >= radius)
        {
            direction = default;
            distance = 0f;
            return false;
        }
        if (apart && gap > 1e-6f)
        {
            direction = (pa - pb) / gap;
            distance = radius - gap;
            return true;
        }
        if (Epa.ForThisThread.Solve(in a, in b, in simplex, out Vector3 normal, out float depth))
        {
            direction = -normal;
            distance = depth + radius;
            return distance > 0f;
        }
        // Cores touching in a flat contact the polytope cannot open: part along the centres.
        direction = VectorMath.Normalized(a.Center - b.Center);
        if (direction == Vector3.Zero) direction = Vector3.UnitY;
        distance = radius;
        return radius > 0f;
    }

    private struct OverlapOperation : IConvexPairOperation
    {
        public bool Run<TA, TB>(in TA a, float radiusA, in TB b, float radiusB)
            where TA : struct, ISupportShape where TB : struct, ISupportShape =>
            !Gjk.Distance(in a, in b, out _, out _, out float distance, out _) || distance <= radiusA + radiusB;
    }

    private struct PenetrationOperation : IConvexPairOperation
    {
        public Vector3 Direction;
        public float Distance;

        public bool Run<TA, TB>(in TA a, float radiusA, in TB b, float radiusB)
            where TA : struct, ISupportShape where TB : struct, ISupportShape =>
            ConvexPenetration(in a, radiusA, in b, radiusB, out Direction, out Distance);
    }

    private struct CastOperation : IConvexPairOperation
    {
        public Vector3 Direction;
        public float MaxT;
        public ShapeHit Hit;

        public bool Run<TA, TB>(in TA a, float radiusA, in TB b, float radiusB)
            where TA : struct, ISupportShape where TB : struct, ISupportShape
        {
            if (!Gjk.Cast(in a, radiusA, in b, radiusB, Direction, MaxT, out float t, out Vector3 n, out Vector3 p, out bool inside)) return false;
            Hit = new ShapeHit { Distance = inside ? 0f : t, Normal = n, Point = p, StartsInside = inside };
            return true;
        }
    }

    // ---- mesh visitors (all in the mesh's frame) ----

    private struct BoxOverlapVisitor : ITriangleVisitor
    {
        public Vector3 Center;
        public Quaternion Inverse;
        public Vector3 Half;
        public bool Found;

        public bool Visit(int index, in MeshTriangle t)
        {
            Found = Geometry.BoxOverlapsTriangle(Half,
                Vector3.Transform(t.A - Center, Inverse), Vector3.Transform(t.B - Center, Inverse), Vector3.Transform(t.C - Center, Inverse));
            return !Found;
        }
    }

    private struct RayVisitor : ISweepVisitor
    {
        public Vector3 Origin, Direction, Normal;
        public float Best;

        public float Visit(in MeshTriangle t, float maxT)
        {
            if (Geometry.RayTriangleFront(Origin, Direction, t.A, t.B, t.C, maxT, out float hit) && hit < Best)
            {
                Best = hit;
                Normal = t.Normal;
                return hit;
            }
            return maxT;
        }
    }

    private struct SphereSweepVisitor : ISweepVisitor, IPathVisitor
    {
        public Vector3 Center, Direction, Point, Normal;
        public float Radius, Best, MaxT;
        public Aabb Reach;

        /// <summary>The box of the centre's whole path, and the squared distance from it beyond which a triangle is never met.</summary>
        private Vector3 pathMin, pathMax;
        private float clearSquared;

        public void SetPath(float maxT)
        {
            Vector3 end = Center + Direction * maxT;
            pathMin = Vector3.Min(Center, end);
            pathMax = Vector3.Max(Center, end);
            // A thousandth of the radius and float noise at these coordinates to spare, as the
            // triangle test's own reach allows: rounding never brings a farther triangle into touch.
            float clear = Radius + 1e-3f * Radius + 1e-5f * (1f + MathF.Abs(Center.X) + MathF.Abs(Center.Y) + MathF.Abs(Center.Z) + maxT);
            clearSquared = clear * clear;
        }

        public readonly void Path(out Vector3 min, out Vector3 max, out float reachSquared)
        {
            min = pathMin;
            max = pathMax;
            reachSquared = clearSquared;
        }

        public bool Visit(int index, in MeshTriangle t)
        {
            Visit(in t, MathF.Min(MaxT, Best));
            return !StartsInside;
        }

        public bool StartsInside;

        public float Visit(in MeshTriangle t, float maxT)
        {
            // A triangle's box is no farther from the path's box than the triangle from any point of
            // the path: beyond the radius from it, the sphere neither starts in touch nor meets it.
            // Most triangles under a ball's short sweep are left here, before the exact tests.
            Vector3 low = t.Low, high = t.High;
            Vector3 gap = Vector3.Max(Vector3.Max(low - pathMax, pathMin - high), Vector3.Zero);
            if (Geometry.Dot(gap, gap) > clearSquared) return maxT;
            float height = Geometry.Dot(Center - t.A, t.Normal);
            if (height < Radius && height > -Radius && Geometry.PlaneCircleMayTouch(in t, Center, height, Radius) &&
                Geometry.DistanceSquared(Geometry.ClosestPointOnTriangle(Center, t.A, t.B, t.C, out _), Center) <= Radius * Radius)
            {
                // Touching where the sweep starts: the answer is distance 0, and the walk ends.
                StartsInside = true;
                return -1f;
            }
            if (low.X > Reach.Max.X || low.Y > Reach.Max.Y || low.Z > Reach.Max.Z ||
                high.X < Reach.Min.X || high.Y < Reach.Min.Y || high.Z < Reach.Min.Z)
                return maxT; // outside the box the whole sweep covers
            if (!Geometry.SphereSweepTriangle(Center, Radius, Direction, maxT, t.A, t.B, t.C, t.Normal, t.ActiveEdges, out float hit, out Vector3 point) ||
                hit >= Best)
                return maxT;
            Best = hit;
            Point = point;
            Vector3 n = VectorMath.Normalized(Center + Direction * hit - point);
            Normal = n == Vector3.Zero ? t.Normal : n;
            // Only a triangle met sooner can change the answer now: the path to search ends here.
            Vector3 end = Center + Direction * hit;
            pathMin = Vector3.Min(Center, end);
            pathMax = Vector3.Max(Center, end);
            return hit;
        }
    }

    private struct ConvexSweepVisitor<T> : ISweepVisitor where T : struct, ISupportShape
    {
        public T Shape;
        public Vector3 Direction, Point, Normal;
        public float Best;

        public float Visit(in MeshTriangle t, float maxT)
        {
            if (Vector3.Dot(Direction, t.Normal) >= 0f) return maxT; // moving along or away from the front
            if (Vector3.Dot(Shape.Support(t.Normal) - t.A, t.Normal) < 0f) return maxT; // wholly behind it
            var triangle = new TriangleShape(t.A, t.B, t.C);
            if (!Gjk.Cast(in Shape, 0f, in triangle, 0f, Direction, maxT, out float hit, out Vector3 n, out Vector3 p, out bool inside) ||
                inside || hit >= Best)
                return maxT;
            Best = hit;
            Point = p;
            Normal = n;
            return hit;
        }
    }

    private const int ContactsKept = 16;

    [System.Runtime.CompilerServices.InlineArray(ContactsKept)]
    private struct ContactIndices
    {
        private int first;
    }

    [System.Runtime.CompilerServices.InlineArray(ContactsKept)]
    private struct ContactNormals
    {
        private Vector3 first;
    }

    [System.Runtime.CompilerServices.InlineArray(ContactsKept)]
    private struct ContactDepths
    {
        private float first;
    }

    /// <summary>The contacts of a sphere's first pass over a mesh, for checking and refining the answer.</summary>
    private struct ContactsSeen
    {
        public ContactIndices Indices;
        public ContactNormals Normals;
        public ContactDepths Depths;
        public int Count;
        public bool Overflow;

        public void Add(int index, Vector3 normal, float depth)
        {
            if (Count == ContactsKept)
            {
                Overflow = true;
                return;
            }
            Indices[Count] = index;
            Normals[Count] = normal;
            Depths[Count] = depth;
            Count++;
        }
    }

    /// <summary>The deepest one-sided contact of a sphere with the triangles of a mesh.</summary>
    private struct SphereContactVisitor : ITriangleVisitor
    {
        public Vector3 Center, Direction;
        public float Radius, Depth;
        public bool Recording;

        /// <summary>Also answer whether the sphere touches the mesh (Overlapping), by the overlap query's own test.</summary>
        public bool Overlap, Overlapping;
        public ContactsSeen Seen;

        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        public bool Visit(int index, in MeshTriangle t) => Consider(in t, index);

        /// <summary>Whether the sphere around center touches the triangle, its surface included.</summary>
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        private static bool Touches(in MeshTriangle t, Vector3 center, float radiusSquared)
        {
            float height = Vector3.Dot(center - t.A, t.Normal);
            if (height * height > radiusSquared || !Geometry.PlaneCircleMayTouch(in t, center, height, MathF.Sqrt(radiusSquared))) return false;
            Vector3 q = Geometry.ClosestPointOnTriangle(center, t.A, t.B, t.C, out _);
            return Geometry.DistanceSquared(q, center) <= radiusSquared;
        }

        /// <summary>Takes the triangle's contact when it is the deepest so far; index names it for later passes.</summary>
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        public bool Consider(in MeshTriangle t, int index)
        {
            if (Overlap && !Overlapping) Overlapping = Touches(in t, Center, Radius * Radius);
            float height = Geometry.Dot(Center - t.A, t.Normal);
            if (height >= Radius || height <= -Radius || !Geometry.PlaneCircleMayTouch(in t, Center, height, Radius)) return true;
            Vector3 q = Geometry.ClosestPointOnTriangleInlined(Center, t.A, t.B, t.C, out TriangleFeature feature);
            Vector3 gapVector = Center - q;
            float gapSquared = Geometry.Dot(gapVector, gapVector);
            if (gapSquared >= Radius * Radius) return true;
            Vector3 direction;
            float depth;
            if (feature == TriangleFeature.Face)
            {
                // Over the face, even sunk below it: out along the face.
                direction = t.Normal;
                depth = Radius - height;
            }
            else if (!t.IsEdgeActive(feature))
            {
                // At a seam: out along the face, but no deeper than the triangle really reaches. Its
                // plane goes on past the seam where the surface may fall away (a corner whose own
                // edges are level can still be a ridge), and a neighbour's face that is deeper says so.
                if (height < 0f) return true;
                direction = t.Normal;
                depth = Radius - MathF.Max(height, MathF.Sqrt(gapSquared));
            }
            else
            {
                if (height < 0f) return true; // behind the surface beside a real edge: nothing there
                float gap = MathF.Sqrt(gapSquared);
                direction = gap > 1e-7f ? (Center - q) / gap : t.Normal;
                depth = Radius - gap;
            }
            if (Recording) Seen.Add(index, direction, depth);
            if (depth > Depth)
            {
                Depth = depth;
                Direction = direction;
            }
            return true;
        }
    }

    /// <summary>The deepest one-sided contact of a convex shape (box, capsule, hull) with a mesh.</summary>
    private struct ConvexContactFinder(CollisionMesh mesh)
    {
        public Vector3 Direction;
        public float Depth;

        public void Run(in WorldShape local)
        {
            switch (local.Kind)
            {
                case ShapeKind.Box: Visit(local.AsBox(), 0f, in local); break;
                case ShapeKind.Capsule: Visit(new SegmentShape(local.P0, local.P1), local.Radius, in local); break;
                default: Visit(local.AsHull(), 0f, in local); break;
            }
        }

        private void Visit<T>(T shape, float radius, in WorldShape local) where T : struct, ISupportShape
        {
            var visitor = new ConvexContactVisitor<T> { Shape = shape, Radius = radius };
            mesh.Query(local.Bounds, ref visitor);
            Direction = visitor.Direction;
            Depth = visitor.Depth;
        }
    }

    private struct ConvexContactVisitor<T> : ITriangleVisitor where T : struct, ISupportShape
    {
        public T Shape;
        public float Radius;
        public Vector3 Direction;
        public float Depth;

        public bool Visit(int index, in MeshTriangle t)
        {
            float lowest = Vector3.Dot(Shape.Support(-t.Normal) - t.A, t.Normal) - Radius;
            float highest = Vector3.Dot(Shape.Support(t.Normal) - t.A, t.Normal) + Radius;
            if (lowest >= 0f || highest < 0f) return true; // wholly in front, or wholly behind the surface
            var triangle = new TriangleShape(t.A, t.B, t.C);
            if (!ConvexPenetration(in Shape, Radius, in triangle, 0f, out Vector3 direction, out float depth)) return true;
            if (Vector3.Dot(direction, t.Normal) <= 1e-4f || !SupportFeatureActive(in t, direction))
            {
                // Out through the back, or across a seam: lift the shape off the face instead.
                direction = t.Normal;
                depth = -lowest;
            }
            if (depth > Depth)
            {
                Depth = depth;
                Direction = direction;
            }
            return true;
        }

        // The triangle's feature deepest inside the shape when it leaves along direction.
        private static bool SupportFeatureActive(in MeshTriangle t, Vector3 direction)
        {
            float da = Vector3.Dot(t.A, direction), db = Vector3.Dot(t.B, direction), dc = Vector3.Dot(t.C, direction);
            float top = MathF.Max(da, MathF.Max(db, dc));
            float tolerance = 1e-4f * MathF.Max(1f, (t.B - t.A).Length() + (t.C - t.A).Length());
            bool a = top - da <= tolerance, b = top - db <= tolerance, c = top - dc <= tolerance;
            TriangleFeature feature = (a, b, c) switch
            {
                (true, true, true) => TriangleFeature.Face,
                (true, true, false) => TriangleFeature.EdgeAB,
                (false, true, true) => TriangleFeature.EdgeBC,
                (true, false, true) => TriangleFeature.EdgeCA,
                (true, false, false) => TriangleFeature.VertexA,
                (false, true, false) => TriangleFeature.VertexB,
                _ => TriangleFeature.VertexC,
            };
            return t.IsEdgeActive(feature);
        }
    }
}
