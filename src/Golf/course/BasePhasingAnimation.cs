using Golf.Platform;

namespace Golf;

/// <summary>
/// The base of a phasing object's animations: it holds the ball while a scene animation plays and
/// lets it out at the chosen exit. The client whose ball entered tells the other client, which
/// plays the same animation for the same exit.
/// </summary>
public class BasePhasingAnimation : Behaviour
{
    /// <summary>The phasing on the same object, taken at start.</summary>
    public Phasing? phasing;

    private MeshRenderer? hiddenRenderer;

    protected override void Start() => phasing = GetComponent<Phasing>();

    /// <summary>Tells the other client (needs full ownership), then animates here whether or not it was told.</summary>
    public void ReplicatedAnimate(BallCustomPhysics ball, PhasingExit exit)
    {
        Replication.Replicate(new PhasingAnimationReplication.PhasingAnimationSnapshot
        {
            playerIndex = ball.GetComponent<BallPlayerState>()?.PlayerState?.Index ?? -1,
            phasingGuid = PersistentId.GetId(SceneObject),
            phasingExitGuid = PersistentId.GetId(exit.SceneObject),
        }, Replication.OwnershipRequirement.Full);
        AnimateForExit(ball, exit);
    }

    /// <summary>Holds the ball and plays the animation for that exit; the base does nothing.</summary>
    public virtual void AnimateForExit(BallCustomPhysics ball, PhasingExit exit) { }

    /// <summary>The ball is neither drawn nor simulated: its first renderer and its body are switched off.</summary>
    protected void HideBall(BallCustomPhysics ball)
    {
        hiddenRenderer = ball.SceneObject.GetComponentInChildren<MeshRenderer>();
        if (hiddenRenderer is not null) hiddenRenderer.Enabled = false;
        ball.state.enabled = false;
    }

    /// <summary>Switches the held ball back on, lets the camera follow the ball on turn, and sends the ball out.</summary>
    protected void Release(BallCustomPhysics ball, PhasingExit exit)
    {
        if (IsPresent(hiddenRenderer)) hiddenRenderer!.Enabled = true;
        hiddenRenderer = null;
        if (IsPresent(ball)) ball.state.enabled = true;
        if (GameState.CurrentBall is { } current && IsPresent(current)) SceneLookup.Find<CameraManager>()?.FollowBall(current);
        if (IsPresent(ball)) ReleaseAtOnce(ball, exit);
    }

    /// <summary>Sends a ball out through the phasing without holding it.</summary>
    protected void ReleaseAtOnce(BallCustomPhysics ball, PhasingExit exit)
    {
        if (IsPresent(phasing)) phasing!.ExitBall(ball, exit);
    }

    protected static Animator? AnimatorOf(SceneObject? animated) =>
        IsPresent(animated) && animated!.GetComponent<Animator>() is { } animator && IsPresent(animator) ? animator : null;
}
