using System.Numerics;
using Golf.Platform;

namespace Golf;

public abstract partial class BaseCustomPhysics
{
    /// <summary>Results one query can report; more are not seen in that pass.</summary>
    public const int BufferSize = 10;

    /// <summary>Squared length below which a vector counts as zero.</summary>
    private const float VectorEqualitySquared = 1e-5f * 1e-5f;

    /// <summary>Casts skip the layer of objects hidden from casts.</summary>
    protected const int CastLayers = Physics.DefaultRaycastLayers;

    // The object a step meets is mostly the one it met before (the surface it rolls on).
    private ComponentMemo<EnvironmentAffector> affectorLookup;
    private ComponentMemo<SurfaceModifier> modifierLookup;

    /// <summary>Colliders of the last overlap query.</summary>
    public readonly Collider[] colliderBuffer = new Collider[BufferSize];

    /// <summary>Hits of the last cast.</summary>
    public readonly RaycastHit[] castHits = new RaycastHit[BufferSize];

    /// <summary>The rotation queries place the shape with; a body that never read one counts as unrotated.</summary>
    protected Quaternion QueryRotation => state.rotation == default ? Quaternion.Identity : state.rotation;

    /// <summary>
    /// Sums the separation needed against every solid collider the body overlaps at its location.
    /// A planned move into one of them loses its part along the separation, and so does the velocity.
    /// </summary>
    public void FindDepenetration(ref Vector3 move, out Vector3 depenetrationMove)
    {
        depenetrationMove = Vector3.Zero;
        GetInitialOverlaps(out int overlaps);
        if (overlaps <= 0) return;
        Collider? own = MyCollider;
        Quaternion rotation = QueryRotation;
        for (int i = 0; i < overlaps; i++)
        {
            Collider collider = colliderBuffer[i];
            if (ReferenceEquals(collider, own) || !IsSolid(collider) || own is null) continue;
            if (!Physics.ComputePenetration(own, state.location + depenetrationMove, rotation, collider, out Vector3 direction, out float distance))
                continue;
            depenetrationMove += direction * distance;
            if (Vector3.Dot(direction, -move) > 0f)
            {
                move -= VectorMath.Project(move, direction);
                state.linearVelocity -= VectorMath.Project(state.linearVelocity, direction);
            }
        }
    }

    /// <summary>
    /// Shortens move to the first solid surface along it, fills the one contact there, and leaves in
    /// moveLeft the rest of the move slid along that surface. Without a solid hit, move stays and
    /// moveLeft stays zero. Triggers and affectors nearer than the hit are met on the way.
    /// </summary>
    public void FindSweepContacts(ref Vector3 move, ref Vector3 moveLeft)
    {
        SweepCollider(out int hits, out float correction, move);
        SortContactsInPlace(castHits, hits);
        numContacts = 0;
        SceneObject self = SceneObject;
        for (int i = 0; i < hits; i++)
        {
            ref RaycastHit hit = ref castHits[i];
            Collider collider = hit.Collider;
            // A hit at distance 0 was already touched where the cast began: depenetration answers it.
            if (ReferenceEquals(collider.SceneObject, self) || hit.Distance == 0f || !IsSolid(collider)) continue;

            Vector3 allowed = VectorMath.Normalized(move) * (hit.Distance - correction);
            moveLeft = move - allowed;
            moveLeft -= VectorMath.Project(moveLeft, hit.Normal);
            move = allowed;
            contacts[0] = new Contact
            {
                collider = collider,
                worldLocation = hit.Point,
                offset = hit.Point - (state.location + move),
                normal = hit.Normal,
                mod = modifierLookup.Get(collider.SceneObject),
                massMult = 1f,
                otherMassMult = 1f,
                frictionMult = 1f,
                restitutionMult = 1f,
                otherRestitutionMult = 1f,
            };
            numContacts = 1;
            return;
        }
    }

    /// <summary>
    /// Orders the first len hits by ascending distance in place (selection sort; of equal distances
    /// the earlier entry comes first).
    /// </summary>
    public static void SortContactsInPlace(RaycastHit[] hits, int len)
    {
        for (int i = 0; i < len - 1; i++)
        {
            int smallest = i;
            for (int j = i + 1; j < len; j++)
                if (hits[j].Distance < hits[smallest].Distance) smallest = j;
            if (smallest != i) (hits[i], hits[smallest]) = (hits[smallest], hits[i]);
        }
    }

    /// <summary>
    /// The filter of a met collider, in the order that lets hooks and affectors see it before the
    /// layer and trigger tests: ignored set, the initial-contact hook, its affector, the layer
    /// matrix, then a trigger is recorded as overlapped. True for a solid collider.
    /// </summary>
    private bool IsSolid(Collider collider)
    {
        if (state.IsIgnoredCollider(collider)) return false;
        var initial = new InitialContact { collider = collider };
        HandleInitialContact(ref initial);
        if (initial.isIgnored) return false;
        SceneObject other = collider.SceneObject;
        if (state.areAffectorsEnabled && affectorLookup.Get(other) is { } affector)
            environmentEffect.AddAffector(affector);
        if (Physics.GetIgnoreLayerCollision(SceneObject.Layer, other.Layer)) return false;
        if (collider.IsTrigger)
        {
            HandleTriggerOverlap(collider);
            return false;
        }
        return true;
    }
}
