using Golf.Platform;

namespace Golf;

/// <summary>
/// The ball's share of mass and its bounce in contacts with another ball: the stronger ball pushes
/// the weaker one harder. Two balls of strength 0 leave the contact unchanged.
/// </summary>
public class BallPvPStrength : Behaviour
{
    public float strength;
    public float bounce = 1.5f;

    private BallCustomPhysics? body;

    protected override void Start()
    {
        body = GetComponent<BallCustomPhysics>();
        if (body is not null) body.ballHit += OnHit;
    }

    protected override void OnDestroy()
    {
        if (body is not null) body.ballHit -= OnHit;
    }

    private void OnHit(ref Contact contact, BallCustomPhysics ball)
    {
        if (contact.collider.SceneObject.GetComponent<BallPvPStrength>() is not { } other) return;
        float sum = strength + other.strength;
        if (!(sum > float.Epsilon)) return;
        contact.massMult *= 2f * strength / sum;
        contact.otherMassMult *= 2f * other.strength / sum;
        contact.frictionMult = 1f;
        contact.restitutionMult = bounce;
        contact.otherRestitutionMult = other.bounce;
    }
}
