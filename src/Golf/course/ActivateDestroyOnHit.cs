using Golf.Platform;

namespace Golf;

/// <summary>
/// Keeps the obstacle on its object (and a trampoline there) solid and unbreakable until balls have
/// hit it a number of times; then both come alive after a short delay of simulation time. The
/// count is simulated state: a predicted hit counts only inside its prediction.
/// </summary>
public class ActivateDestroyOnHit : SimulatedStateBehaviour<ActivateDestroyOnHit.ObjectState>
{
    public struct ObjectState
    {
        public int hitCounter;
    }

    /// <summary>The activator reached its count on the client that plays the turn.</summary>
    public class ActivateDestroyOnHitReplicationSnapshot : GuidCallReplicationSnapshot
    {
    }

    public int hitsToActivate = 1;
    public float activationDelay = 0.1f;

    /// <summary>Shown once activated.</summary>
    public SceneObject? activeVisualisation;

    public DestroyOnHit? destroyOnHit;
    public Trampoline? trampoline;
    public Collider? collider;

    /// <summary>The collider's trigger flag as the scene set it, given back once activated.</summary>
    public bool isTrigger;

    private BallDetector? detector;

    protected override void Start()
    {
        base.Start();
        destroyOnHit = GetComponent<DestroyOnHit>();
        if (destroyOnHit is null) return;
        collider = GetComponent<Collider>();
        if (collider is null) return;
        isTrigger = collider.IsTrigger;
        collider.IsTrigger = false;
        trampoline = GetComponent<Trampoline>();
        detector = GetComponent<BallDetector>();
        if (detector is not null)
        {
            detector.ballHit += OnBallHit;
            detector.ballPredictedHit += OnBallHit;
            detector.beginTriggerOverlap += OnBeginTriggerOverlap;
            detector.beginPredictedTriggerOverlap += OnBeginTriggerOverlap;
        }
        destroyOnHit.Deactivate();
        trampoline?.Deactivate();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (detector is null) return;
        detector.ballHit -= OnBallHit;
        detector.ballPredictedHit -= OnBallHit;
        detector.beginTriggerOverlap -= OnBeginTriggerOverlap;
        detector.beginPredictedTriggerOverlap -= OnBeginTriggerOverlap;
    }

    public int HitCounter => simulatedState.state.hitCounter;

    private void OnBallHit(ref Contact contact, BallCustomPhysics ball) => CountHit(ball);

    private void OnBeginTriggerOverlap(BallCustomPhysics ball) => CountHit(ball);

    private void CountHit(BallCustomPhysics ball)
    {
        simulatedState.state.hitCounter++;
        if (simulatedState.state.hitCounter < hitsToActivate) return;
        Activate();
        if (!ball.IsPredicting && PersistentId.GetId(SceneObject) != Guid.Empty)
            SceneObject.ReplicateByGuid(new ActivateDestroyOnHitReplicationSnapshot());
    }

    /// <summary>Lets the obstacle and the trampoline come alive after the delay; outside predictions the obstacle also starts to glow.</summary>
    public void Activate()
    {
        if (destroyOnHit is null || collider is null) return;
        destroyOnHit.Activate(activationDelay);
        trampoline?.Activate(activationDelay);
        if (!IsPredicting)
        {
            if (destroyOnHit.visualisation is { } visual && visual.GetComponent<DestroyOnHitGlow>() is null) visual.AddComponent<DestroyOnHitGlow>();
            activeVisualisation?.SetActive(true);
        }
        collider.IsTrigger = isTrigger;
    }

    /// <summary>The other client's activator reached its count: this one activates without counting.</summary>
    [ReplicationSnapshotHandler]
    public void HandleActivateDestroyOnHit(ActivateDestroyOnHitReplicationSnapshot snapshot) => Activate();

    protected override void OnPaused() => RestoreTriggerFlag();

    protected override void OnResumed() => RestoreTriggerFlag();

    private void RestoreTriggerFlag()
    {
        if (collider is null) return;
        collider.IsTrigger = simulatedState.state.hitCounter < hitsToActivate ? false : isTrigger;
    }
}
