using System.Numerics;

namespace Golf.Platform;

/// <summary>One point of a contact: where the shapes touch and how deep they overlap there (negative: the gap still between them).</summary>
internal struct ManifoldPoint
{
    public Vector3 Point;
    public float Depth;
}

[System.Runtime.CompilerServices.InlineArray(ContactManifold.MaxPoints)]
internal struct ManifoldPoints
{
    private ManifoldPoint first;
}

/// <summary>
/// The contact of a collider of an engine body (A) with another solid collider (B) in one step,
/// found at the poses the velocities lead to: one normal, pointing from B toward A, and up to four
/// points. The engine resolves it unless B belongs to a self-simulated body (or both sides are
/// immovable).
/// </summary>
internal struct ContactManifold
{
    public const int MaxPoints = 4;

    public Collider ColliderA;
    public Collider ColliderB;
    public Rigidbody BodyA;
    public Rigidbody? BodyB;
    public Vector3 Normal;
    public ManifoldPoints Points;
    public int PointCount;
    /// <summary>The two materials' means (dynamic and static friction, bounciness).</summary>
    public float Friction;
    public float StaticFriction;
    public float Bounciness;
    public bool Resolve;

    /// <summary>
    /// The shapes touch now (within the slop). A pair found ahead and still apart is reported only
    /// when the solver pushed it (the shapes met within the step).
    /// </summary>
    public bool Touching;

    /// <summary>Sum of the normal impulses the solver applied this step (for the callbacks).</summary>
    public float NormalImpulse;

    /// <summary>Velocity of A relative to B at the first point, before the solver ran.</summary>
    public Vector3 RelativeVelocity;
}
