using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// A collision shape on a scene object. It takes part in the collision world while it is enabled
/// on an active object of a loaded scene, placed by its object's transform (position, rotation and
/// scale; each shape states how scale applies). Changes of the pose, the shape, the flags or the
/// object's layer are seen by the next query. The shapes and the queries over them live in this
/// folder; the slice that ties a collider to the body carrying it in a step lives beside the bodies.
/// </summary>
public abstract partial class Collider : Behaviour
{
    private static long order;

    private bool isTrigger;
    private PhysicsMaterial? material;

    /// <summary>Creation order: the tie-break that makes query results the same on every run.</summary>
    internal readonly long Order = Interlocked.Increment(ref order);

    /// <summary>Slot in the world's collider table and the broad-phase leaf, -1 while not in the world.</summary>
    internal int WorldSlot = -1;
    internal int Proxy = -1;

    /// <summary>The placed shape as the world last synchronised it, and the transform stamp it came from.</summary>
    internal WorldShape Shape;
    internal long PoseStamp = -1;
    internal bool ShapeChanged = true;

    /// <summary>A trigger reports overlaps but is no solid surface; queries report it as they are told.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set => isTrigger = value;
    }

    /// <summary>The surface material; a collider without one uses <see cref="PhysicsMaterial.Default"/>.</summary>
    public PhysicsMaterial Material
    {
        get => material ?? PhysicsMaterial.Default;
        set => material = value;
    }

    /// <summary>The object's layer (0-31), as masks and the layer matrix see it.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The rigid body on this object or the nearest parent that has one.</summary>
    public Rigidbody? AttachedRigidbody => OwnerOrNull is null ? null : GetComponentInParent<Rigidbody>(includeInactive: true);

    /// <summary>The world-space box around the collider as it stands now.</summary>
    public Bounds Bounds
    {
        get
        {
            Aabb box = CurrentShape().Bounds;
            return Bounds.FromMinMax(box.Min, box.Max);
        }
    }

    /// <summary>
    /// The ray against this collider alone (layers and the trigger flag do not matter); false when
    /// it misses, starts inside, or the collider is not enabled on an active object.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        Vector3 unit = VectorMath.Normalized(direction);
        if (!IsActiveAndEnabled || unit == Vector3.Zero || !(maxDistance >= 0f)) return false;
        WorldShape shape = CurrentShape();
        if (!Narrowphase.Raycast(in shape, origin, unit, Physics.ClampDistance(maxDistance), out ShapeHit found)) return false;
        hit = new RaycastHit { Collider = this, Point = found.Point, Normal = found.Normal, Distance = found.Distance };
        return true;
    }

    /// <summary>The point of the collider nearest to position (position itself inside a solid; on the surface of a mesh).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        WorldShape shape = CurrentShape();
        return Narrowphase.ClosestPoint(in shape, position);
    }

    protected sealed override void OnEnable() => Physics.World.Add(this);

    protected sealed override void OnDisable() => Physics.World.Remove(this);

    /// <summary>The shape placed at the object's pose; the object's own scale applies.</summary>
    internal WorldShape ShapeAt(Vector3 position, Quaternion rotation) =>
        BuildShape(position, Quaternion.Normalize(rotation), OwnerOrNull is null ? Vector3.One : Transform.LossyScale);

    /// <summary>The shape where the transform puts it now.</summary>
    internal WorldShape CurrentShape()
    {
        if (WorldSlot >= 0)
        {
            Physics.World.Sync();
            return Shape;
        }
        return ShapeAt(Transform.Position, Transform.Rotation);
    }

    private protected abstract WorldShape BuildShape(Vector3 position, Quaternion rotation, Vector3 scale);

    /// <summary>Size or centre changed: the world rebuilds the placed shape before its next query.</summary>
    private protected void MarkShapeChanged()
    {
        ShapeChanged = true;
        Physics.World.NoteShapeChanged();
    }

    private protected static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    private protected static float MaxComponent(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    /// <summary>A centre given in the object's space, scaled and placed.</summary>
    private protected static Vector3 Place(Vector3 localCenter, Vector3 position, Quaternion rotation, Vector3 scale) =>
        position + Vector3.Transform(localCenter * scale, rotation);
}
