using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// What a collision callback receives about one touching pair of colliders, seen from the
/// receiving side. The simulation reuses one instance for every callback: read it during the
/// callback, do not keep it. An exit callback carries no contact points.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] contacts = new ContactPoint[ContactManifold.MaxPoints];

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The receiving side's collider.</summary>
    public Collider ThisCollider { get; private set; } = null!;

    /// <summary>The other collider's engine body, or null for a static collider or a self-simulated object.</summary>
    public Rigidbody? Rigidbody { get; private set; }

    /// <summary>The other collider's object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    public int ContactCount { get; private set; }

    /// <summary>Velocity of this side relative to the other at the first contact point, before the engine resolved the contact.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    /// <summary>The impulse the engine applied to this side in the step (zero for contacts the engine leaves to the game).</summary>
    public Vector3 Impulse { get; private set; }

    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)ContactCount ? contacts[index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"The collision has {ContactCount} contact points.");

    /// <summary>Copies the contact points into a buffer; returns how many were written.</summary>
    public int GetContacts(Span<ContactPoint> buffer)
    {
        int n = Math.Min(buffer.Length, ContactCount);
        contacts.AsSpan(0, n).CopyTo(buffer);
        return n;
    }

    /// <summary>Fills the view of side A (sign +1) or side B (sign -1) of a manifold.</summary>
    internal void Fill(in ContactManifold manifold, bool sideA, bool withContacts)
    {
        float sign = sideA ? 1f : -1f;
        ThisCollider = sideA ? manifold.ColliderA : manifold.ColliderB;
        Collider = sideA ? manifold.ColliderB : manifold.ColliderA;
        Rigidbody = sideA ? manifold.BodyB : manifold.BodyA;
        RelativeVelocity = manifold.RelativeVelocity * sign;
        Impulse = manifold.Normal * (manifold.NormalImpulse * sign);
        ContactCount = withContacts ? manifold.PointCount : 0;
        Vector3 normal = manifold.Normal * sign;
        for (int i = 0; i < ContactCount; i++)
        {
            ManifoldPoint p = manifold.Points[i];
            contacts[i] = new ContactPoint(p.Point, normal, -p.Depth, ThisCollider, Collider);
        }
    }
}
