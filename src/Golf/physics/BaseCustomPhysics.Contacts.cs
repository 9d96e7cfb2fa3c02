using System.Numerics;
using Golf.Platform;

namespace Golf;

public abstract partial class BaseCustomPhysics
{
    /// <summary>Results one query can report; more are not seen in that pass.</summary>
    public const int BufferSize = 10;

    /// <summary>Squared length below which a vector counts as zero.</summary>
    private const float VectorEqualitySquared = 1e-5f * 1e-5f;

    /// <summary>Colliders of the last overlap query.</summary>
    public readonly Collider[] colliderBuffer = new Collider[BufferSize];

    public void FindDepenetration(ref Vector3 move, out Vector3 depenetrationMove)
    {
        depenetrationMove = Vector3.Zero;
    }

    public void FindSweepContacts(ref Vector3 move, ref Vector3 moveLeft)
    {
        numContacts = 0;
    }
}
