using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// One point of a reported contact, seen from the collider that receives the callback.
/// <see cref="Normal"/> points from the other collider toward this one, so a velocity of this side
/// relative to the other with a positive component along it is separating.
/// </summary>
public readonly struct ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider)
{
    /// <summary>The world point where the two shapes touch (midway through their overlap).</summary>
    public Vector3 Point { get; } = point;

    /// <summary>Unit normal from the other collider toward this one.</summary>
    public Vector3 Normal { get; } = normal;

    /// <summary>
    /// Distance between the surfaces at the point at the start of the step: negative while they
    /// overlap, positive (at most the approach of one step) when they met within the step.
    /// </summary>
    public float Separation { get; } = separation;

    public Collider ThisCollider { get; } = thisCollider;

    public Collider OtherCollider { get; } = otherCollider;
}
