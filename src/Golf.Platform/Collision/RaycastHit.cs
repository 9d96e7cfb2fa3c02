using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// One hit of a ray or a swept shape. A collider the shape already overlapped where the sweep
/// started is reported at distance 0 with a zero point and the normal against the sweep.
/// </summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;

    /// <summary>The surface normal at the hit, pointing back toward the query.</summary>
    public Vector3 Normal;

    public float Distance;

    /// <summary>The body the collider belongs to, if any.</summary>
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The transform of the body the collider belongs to, else of the collider's own object.</summary>
    public readonly Transform? Transform => Collider is null ? null : Collider.AttachedRigidbody?.Transform ?? Collider.Transform;

    public override readonly string ToString() => $"{Collider?.Name} at {Distance} {Point} n {Normal}";
}
