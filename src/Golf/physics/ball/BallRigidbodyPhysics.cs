using Golf.Platform;

namespace Golf;

/// <summary>A ball-shaped engine body; its radius is its sphere collider's, scaled by the object.</summary>
public class BallRigidbodyPhysics : BaseRigidbodyPhysics
{
    public float Radius { get; set; } = 10f;

    /// <summary>The sphere collider's radius × the object's world scale along x; the set radius without a sphere collider.</summary>
    public float ScaledRadius => MyCollider is SphereCollider sphere ? sphere.Radius * Transform.LossyScale.X : Radius;

    protected override void Awake()
    {
        base.Awake();
        Radius = ScaledRadius;
    }
}
