using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>A box-shaped custom body whose side lengths follow its box collider and scale.</summary>
public class BoxPhysics : BaseCustomPhysics
{
    /// <summary>The swept box's size as a share of <see cref="Extents"/>, per axis.</summary>
    public Vector3 sweepContactExtentScale = new(0.9995f, 0.9995f, 0.9995f);

    /// <summary>Full side lengths in the body's axes; replaced at creation and every frame by <see cref="ScaledExtents"/>.</summary>
    public Vector3 Extents { get; set; } = Vector3.One;

    /// <summary>The box collider's size times the object's local scale, per axis; the current extents without one.</summary>
    public Vector3 ScaledExtents => MyCollider is BoxCollider box ? box.Size * Transform.LocalScale : Extents;

    protected override void Awake()
    {
        base.Awake();
        Extents = ScaledExtents;
    }

    public override void UpdateMassVariables()
    {
        Extents = ScaledExtents;
        base.UpdateMassVariables();
    }

    protected override Vector3 MakeInertiaTensor()
    {
        Vector3 e = Extents;
        return mass / 12f * new Vector3(e.Y * e.Y + e.Z * e.Z, e.X * e.X + e.Z * e.Z, e.X * e.X + e.Y * e.Y);
    }

    protected override void GetInitialOverlaps(out int numOverlaps) =>
        numOverlaps = Physics.OverlapBox(state.location, Extents / 2f, colliderBuffer, QueryRotation);

    /// <summary>
    /// Casts a slightly shrunk box. The correction is how far the full box reaches beyond the shrunk
    /// one in the direction of the move, measured where a ray from ahead meets the box's own collider.
    /// </summary>
    protected override void SweepCollider(out int numAllHits, out float distanceCorrection, Vector3 move)
    {
        Vector3 shrunk = Extents * sweepContactExtentScale;
        distanceCorrection = 0f;
        float length = move.Length();
        Vector3 direction = VectorMath.Normalized(move);
        if (length > 0.00001f && MyCollider is { } own)
        {
            float reach = Extents.Length();
            if (own.Raycast(state.location + direction * reach, -direction, out RaycastHit hit, 2f * reach))
            {
                Vector3 p = Vector3.Transform(hit.Point - state.location, state.invRotation);
                distanceCorrection = (p - p * sweepContactExtentScale).Length();
            }
        }
        numAllHits = Physics.BoxCast(state.location, shrunk / 2f, direction, castHits, QueryRotation, length + distanceCorrection, CastLayers);
    }
}
