using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// The collision world's settings and queries. Every query writes into the caller's buffer and
/// returns how many entries it wrote; nothing allocates. Directions need not be unit length; a
/// zero direction finds nothing. Casts report a collider the shape already overlaps at its start at
/// distance 0 (zero point, normal against the direction). Overlaps search all layers by default,
/// rays and casts all but <see cref="IgnoreRaycastLayer"/>.
/// <para>This folder holds the shapes and the queries over them (colliders, meshes, the broad
/// phase, the narrow phase); the bodies, their contacts and the step live in the Physics folder
/// (<see cref="PhysicsSimulation"/>).</para>
/// </summary>
public static class Physics
{
    /// <summary>The layer of objects hidden from rays and casts that use the default mask.</summary>
    public const int IgnoreRaycastLayer = 2;

    public const int AllLayers = ~0;

    /// <summary>Every layer but <see cref="IgnoreRaycastLayer"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    /// <summary>The longest path a query follows; longer (or infinite) distances are cut to it.</summary>
    public const float MaxDistance = 1e6f;

    private static readonly int[] ignoredPairs = new int[SceneObject.LayerCount];

    internal static PhysicsWorld World { get; private set; } = new();

    /// <summary>Whether queries report trigger colliders when they are not told otherwise (default true).</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Colliders currently taking part in collision.</summary>
    public static int ColliderCount => World.Count;

    /// <summary>Sets whether objects of the two layers pass through each other (the matrix is symmetric).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        if (ignore)
        {
            ignoredPairs[layer1] |= 1 << layer2;
            ignoredPairs[layer2] |= 1 << layer1;
        }
        else
        {
            ignoredPairs[layer1] &= ~(1 << layer2);
            ignoredPairs[layer2] &= ~(1 << layer1);
        }
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        return (ignoredPairs[layer1] & (1 << layer2)) != 0;
    }

    /// <summary>Forgets every collider and setting: a fresh world for a fresh runtime.</summary>
    public static void Reset()
    {
        World = new PhysicsWorld();
        Array.Clear(ignoredPairs);
        QueriesHitTriggers = true;
        LayerMask.Reset();
    }

    public static int OverlapSphere(Vector3 position, float radius, Span<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.OverlapSphere(position, MathF.Max(0f, radius), results, layerMask, HitTriggers(triggers));

    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Span<Collider> results, Quaternion orientation,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.OverlapBox(center, Vector3.Max(halfExtents, Vector3.Zero), Quaternion.Normalize(orientation), results, layerMask, HitTriggers(triggers));

    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Span<Collider> results) =>
        OverlapBox(center, halfExtents, results, Quaternion.Identity);

    /// <summary>The nearest hit of the ray.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Nearest(PhysicsWorld.SweepKind.Ray, origin, direction, maxDistance, 0f, default, Quaternion.Identity, out hit, layerMask, triggers);

    /// <summary>Every hit of the ray, nearest first.</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        All(PhysicsWorld.SweepKind.Ray, origin, direction, maxDistance, 0f, default, Quaternion.Identity, results, layerMask, triggers);

    /// <summary>The nearest hit of the swept sphere.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Nearest(PhysicsWorld.SweepKind.Sphere, origin, direction, maxDistance, MathF.Max(0f, radius), default, Quaternion.Identity, out hit, layerMask, triggers);

    /// <summary>Every hit of the swept sphere, nearest first.</summary>
    public static int SphereCast(Vector3 origin, float radius, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        All(PhysicsWorld.SweepKind.Sphere, origin, direction, maxDistance, MathF.Max(0f, radius), default, Quaternion.Identity, results, layerMask, triggers);

    /// <summary>Every hit of the swept box, nearest first.</summary>
    public static int BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, Span<RaycastHit> results, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        All(PhysicsWorld.SweepKind.Box, center, direction, maxDistance, 0f, Vector3.Max(halfExtents, Vector3.Zero), Quaternion.Normalize(orientation),
            results, layerMask, triggers);

    /// <summary>The nearest hit of the swept box.</summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Nearest(PhysicsWorld.SweepKind.Box, center, direction, maxDistance, 0f, Vector3.Max(halfExtents, Vector3.Zero), Quaternion.Normalize(orientation),
            out hit, layerMask, triggers);

    /// <summary>
    /// How to move collider a, placed at positionA and rotationA, out of collider b placed at
    /// positionB and rotationB (each with its own object's scale): a unit direction and a distance.
    /// False when they do not overlap; two non-convex meshes are never tested against each other.
    /// </summary>
    public static bool ComputePenetration(Collider a, Vector3 positionA, Quaternion rotationA, Collider b, Vector3 positionB,
        Quaternion rotationB, out Vector3 direction, out float distance)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        WorldShape shapeA = a.ShapeAt(positionA, rotationA), shapeB = b.ShapeAt(positionB, rotationB);
        return Narrowphase.Penetration(in shapeA, in shapeB, out direction, out distance);
    }

    /// <summary>
    /// <see cref="ComputePenetration(Collider, Vector3, Quaternion, Collider, Vector3, Quaternion, out Vector3, out float)"/>
    /// against b where its object stands now: the placed shape the world keeps for it, built anew
    /// only when b takes no part in collision.
    /// </summary>
    public static bool ComputePenetration(Collider a, Vector3 positionA, Quaternion rotationA, Collider b, out Vector3 direction, out float distance)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        WorldShape shapeA = a.ShapeAt(positionA, rotationA);
        if (b.WorldSlot < 0)
        {
            WorldShape shapeB = b.ShapeAt(b.Transform.Position, b.Transform.Rotation);
            return Narrowphase.Penetration(in shapeA, in shapeB, out direction, out distance);
        }
        World.Sync();
        return Narrowphase.Penetration(in shapeA, in b.Shape, out direction, out distance);
    }

    /// <summary>Brings the world up to date with every transform now (queries do this themselves).</summary>
    public static void SyncTransforms() => World.Sync();

    internal static float ClampDistance(float maxDistance) => maxDistance > MaxDistance ? MaxDistance : maxDistance;

    private static bool HitTriggers(QueryTriggerInteraction triggers) =>
        triggers == QueryTriggerInteraction.UseGlobal ? QueriesHitTriggers : triggers == QueryTriggerInteraction.Collide;

    private static bool Nearest(PhysicsWorld.SweepKind kind, Vector3 origin, Vector3 direction, float maxDistance, float radius,
        Vector3 halfExtents, Quaternion rotation, out RaycastHit hit, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        return All(kind, origin, direction, maxDistance, radius, halfExtents, rotation, new Span<RaycastHit>(ref hit), layerMask, triggers) > 0;
    }

    private static int All(PhysicsWorld.SweepKind kind, Vector3 origin, Vector3 direction, float maxDistance, float radius,
        Vector3 halfExtents, Quaternion rotation, Span<RaycastHit> results, int layerMask, QueryTriggerInteraction triggers)
    {
        Vector3 unit = VectorMath.Normalized(direction);
        if (unit == Vector3.Zero || !(maxDistance >= 0f)) return 0;
        return World.Sweep(kind, origin, unit, ClampDistance(maxDistance), radius, halfExtents, rotation, results, layerMask, HitTriggers(triggers));
    }

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer >= SceneObject.LayerCount) throw new ArgumentOutOfRangeException(name, layer, "A layer is 0 to 31");
    }
}
