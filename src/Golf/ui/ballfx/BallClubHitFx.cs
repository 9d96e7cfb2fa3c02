using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The look of a club strike, the same for a local shot and one replayed from the other client: the
/// effect at the ball and a camera kick (a short shake and the hit animation).
/// </summary>
public class BallClubHitFx : Behaviour
{
    public Template? fxPrefab;

    private BallMovementControl? control;

    protected override void Start()
    {
        control = GetComponent<BallMovementControl>();
        if (control is not null) control.ballHitReplicated += OnHit;
    }

    protected override void OnDestroy()
    {
        if (control is not null) control.ballHitReplicated -= OnHit;
    }

    private void OnHit(SceneObject ball, HitParams hit)
    {
        fxPrefab?.Instantiate(Transform.Position, Quaternion.Identity);
        if (SceneLookup.Find<CameraManager>() is not { } camera) return;
        camera.PlayShakeAnim(ShakeAnim.Id.ShortImpulse);
        camera.PlayHitAnim();
    }
}
