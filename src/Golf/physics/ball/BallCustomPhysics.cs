using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The body of every ball: a sphere whose radius follows its collider and scale. It routes its
/// contacts and trigger overlaps to the course elements' <see cref="BallDetector"/> (live or
/// predicted by its mode) and to its own <see cref="ballHit"/> event.
/// </summary>
public class BallCustomPhysics : BaseCustomPhysics
{
    /// <summary>The swept sphere's radius as a share of <see cref="Radius"/>.</summary>
    public float sweepContactRadiusScale = 0.9995f;

    /// <summary>Replaced at creation and every frame by <see cref="ScaledRadius"/>.</summary>
    public float Radius { get; set; } = 10f;

    private ComponentMemo<BallDetector> detectorLookup;

    /// <summary>Raised for every contact the ball's solver handles, live and predicted, after the detector's.</summary>
    public event HitCallback? ballHit;

    /// <summary>
    /// The sphere collider's radius times the x component of the object's world scale; the current
    /// radius when the object has no sphere collider.
    /// </summary>
    public float ScaledRadius => MyCollider is SphereCollider sphere ? sphere.Radius * Transform.LossyScale.X : Radius;

    protected override void Awake()
    {
        base.Awake();
        Radius = ScaledRadius;
    }

    public override void UpdateMassVariables()
    {
        Radius = ScaledRadius;
        base.UpdateMassVariables();
    }

    protected override Vector3 MakeInertiaTensor() => Vector3.One * 0.4f * mass * Radius * Radius;

    protected override void GetInitialOverlaps(out int numOverlaps) =>
        numOverlaps = Physics.OverlapSphere(state.location, Radius, colliderBuffer);

    /// <summary>
    /// Casts a sphere a little smaller than the ball, so a ball merely touching a surface does not
    /// start inside it; the correction makes the allowed move end where the full ball touches.
    /// </summary>
    protected override void SweepCollider(out int numAllHits, out float distanceCorrection, Vector3 move)
    {
        float radius = Radius * sweepContactRadiusScale;
        distanceCorrection = Radius - radius;
        numAllHits = Physics.SphereCast(state.location, radius, VectorMath.Normalized(move), castHits, move.Length() + distanceCorrection, CastLayers);
    }

    protected override void HandleContact(ref Contact contact)
    {
        detectorLookup.Get(contact.collider.SceneObject)?.BallHit(ref contact, this);
        ballHit?.Invoke(ref contact, this);
    }

    protected override void HandleInitialContact(ref InitialContact initialContact) =>
        detectorLookup.Get(initialContact.collider.SceneObject)?.BallInitialContact(ref initialContact, this);

    protected override TriggerOverlap? HandleTriggerOverlap(Collider collider)
    {
        TriggerOverlap? overlap = base.HandleTriggerOverlap(collider);
        if (overlap is not null) detectorLookup.Get(collider.SceneObject)?.BeginTriggerOverlap(this);
        return overlap;
    }

    protected override void HandleEndedOverlaps()
    {
        base.HandleEndedOverlaps();
        FastArray<TriggerOverlap> triggers = state.overlappedTriggers;
        for (int i = 0; i < triggers.count; i++)
        {
            Collider collider = triggers.array[i].collider;
            if (triggers.array[i].hasOverlappedThisTick || !EngineObject.IsPresent(collider)) continue;
            detectorLookup.Get(collider.SceneObject)?.EndTriggerOverlap(this);
        }
        triggers.RemoveWhere(NotMetThisTick);
    }
}
