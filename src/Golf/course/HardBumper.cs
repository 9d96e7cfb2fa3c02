using Golf.Platform;

namespace Golf;

/// <summary>
/// A solid wall that adds speed to every ball that moves into it (through a surface modifier) and
/// plays its bump animation on both clients.
/// </summary>
public class HardBumper : Behaviour
{
    /// <summary>The hard bumper was hit on the client that plays the turn.</summary>
    public class HardBumperHit : GuidCallReplicationSnapshot
    {
    }

    /// <summary>Speed added to a ball's approach before it bounces.</summary>
    public float strength;

    public Animator? animator;

    private BallDetector? detector;

    protected override void Start()
    {
        SceneObject.AddComponent<SurfaceModifier>().impactIncrease = strength;
        detector = GetComponent<BallDetector>();
        if (detector is not null) detector.ballHit += OnBallHit;
    }

    protected override void OnDestroy()
    {
        if (detector is not null) detector.ballHit -= OnBallHit;
    }

    public void PlayHitAnimation() => animator?.SetTrigger("Bump");

    private void OnBallHit(ref Contact contact, BallCustomPhysics ball)
    {
        PlayHitAnimation();
        // Every contact of a ball pressed against the bumper comes here: no snapshot is made for a match that sends none.
        if (Replication.IsReplicationEnabled) SceneObject.ReplicateByGuid(new HardBumperHit());
    }

    [ReplicationSnapshotHandler]
    public void HandleHardBumperHit(HardBumperHit snapshot) => PlayHitAnimation();
}
