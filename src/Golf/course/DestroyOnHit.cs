using System.Collections;
using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// A breakable obstacle: a ball fast enough, with enough destruction power, breaks it, then bounces
/// off or passes through. A predicted ball that would break it only passes through it for the rest
/// of its prediction, and only when its prediction allows destruction.
/// </summary>
public class DestroyOnHit : BaseDestroyable
{
    public enum HitResponse
    {
        Bounce = 0,
        GoThrough = 1,
    }

    public enum ColliderDisableMode
    {
        BeforeDelay = 0,
        AfterDelay = 1,
    }

    /// <summary>Whether the obstacle can break yet, saved and restored around predictions.</summary>
    public struct ObjectState
    {
        public DelayedActivation activation;
    }

    public HitResponse hitResponse = HitResponse.Bounce;
    public bool detectHit = true;
    public bool detectTrigger = true;

    /// <summary>Slowest ball speed that breaks it.</summary>
    public float minSpeed = 3f;

    /// <summary>Least summed destruction power of the ball.</summary>
    public float minDestructionPower;

    public float destroyFxScale = 5f;
    public Transform? destroyFxPivot;

    /// <summary>The visible part, animated and removed with the obstacle.</summary>
    public SceneObject? visualisation;

    /// <summary>Factor on the breaking ball's velocity.</summary>
    public float absorbtion = 1f;

    /// <summary>Speed added to a breaking ball that bounces off.</summary>
    public float extraBounceSpeed;

    /// <summary>Seconds between the break and the burst; negative: no burst and no removal.</summary>
    public float delay = 0.1f;

    public ColliderDisableMode colliderDisableMode = ColliderDisableMode.BeforeDelay;
    public string animatorTriggerName = "Destroyed";
    public bool isDestroyed;

    public Collider? collider;
    public BallDetector? detector;

    public SimulatedState<ObjectState> SimulatedState { get; private set; } = new();

    public bool IsPredicting => SimulatedState.IsPredicting;

    // Made at creation so that an activator on the object finds it whichever of the two starts first.
    protected override void Awake()
    {
        SimulatedState = SceneObject.AddFastComponent<SimulatedState<ObjectState>>();
        SimulatedState.state.activation.InitAsActivated();
    }

    protected override void Start()
    {
        collider = GetComponent<Collider>();
        detector = GetComponent<BallDetector>();
        if (detector is null)
        {
            Log.Error("Missing BallDetector in DestroyOnHit");
            return;
        }
        if (detectHit)
        {
            detector.ballHit += OnBallHit;
            detector.ballPredictedHit += OnBallHit;
        }
        if (detectTrigger)
        {
            detector.beginTriggerOverlap += OnBeginTriggerOverlap;
            detector.beginPredictedTriggerOverlap += OnBeginTriggerOverlap;
        }
    }

    protected override void OnDestroy()
    {
        if (detector is not null)
        {
            detector.ballHit -= OnBallHit;
            detector.ballPredictedHit -= OnBallHit;
            detector.beginTriggerOverlap -= OnBeginTriggerOverlap;
            detector.beginPredictedTriggerOverlap -= OnBeginTriggerOverlap;
        }
        if (QuitManager.IsQuitting || LevelManager.IsUnloading || SceneObject.Scene.IsUnloading) return;
        SceneObject.RemoveFastComponent(SimulatedState);
    }

    /// <summary>Keeps the obstacle unbreakable until <see cref="Activate"/> says otherwise.</summary>
    public void Deactivate() => SimulatedState.state.activation.Deactivate();

    /// <summary>Lets it break delay seconds of simulation time from now (nothing when it already can).</summary>
    public void Activate(float delay) => SimulatedState.state.activation.Activate(SimulatedState, delay);

    public bool IsActivated => SimulatedState.state.activation.IsActivated(SimulatedState);

    /// <summary>Activated; for a predicted ball only when its prediction allows destruction; fast enough; with enough summed power.</summary>
    protected override bool OnCanBeDestroyedBy(BaseCustomPhysics ball)
    {
        if (!IsActivated) return false;
        // A predicted ball may run without the obstacle's state switched out: its own mode counts as well.
        if ((IsPredicting || ball.IsPredicting) && ball.state.userSettings is BallSimulationUserState { ignoreDestruction: false }) return false;
        if (ball.Speed < minSpeed) return false;
        return ObstacleDestruction.SumOn(ball.SceneObject) >= minDestructionPower;
    }

    // The contact is raised before the solver uses it, so the response is in time for this step.
    private void OnBallHit(ref Contact contact, BallCustomPhysics ball)
    {
        if (!Break(ball)) return;
        if (hitResponse == HitResponse.GoThrough)
        {
            // Ignoring the contact alone still ends this move at the surface; the collider must leave the ball's sweeps.
            contact.Ignore();
            if (collider is not null) ball.state.AddIgnoredCollider(collider);
        }
    }

    private void OnBeginTriggerOverlap(BallCustomPhysics ball) => Break(ball);

    /// <summary>Breaks the obstacle for a ball that may (a predicted one passes through instead) and changes the ball's velocity.</summary>
    private bool Break(BallCustomPhysics ball)
    {
        if (!CanBeDestroyedBy(ball)) return false;
        if (ball.IsPredicting)
        {
            if (collider is not null) ball.state.AddIgnoredCollider(collider);
        }
        else
        {
            AnimateAndDestroy();
        }
        Vector3 velocity = ball.LinearVelocity * absorbtion;
        if (hitResponse == HitResponse.Bounce) velocity += VectorMath.Normalized(velocity) * extraBounceSpeed;
        ball.LinearVelocity = velocity;
        return true;
    }

    public override void OnAnimateAndDestroy()
    {
        if (colliderDisableMode == ColliderDisableMode.BeforeDelay)
        {
            if (collider is not null) collider.Enabled = false;
        }
        else if (isDestroyed)
        {
            return;
        }
        isDestroyed = true;
        if (visualisation?.GetComponent<Animator>() is { } animator) animator.SetTrigger(animatorTriggerName);
        if (delay >= 0f) StartRoutine(Remove());
    }

    private IEnumerator Remove()
    {
        yield return null;
        yield return new WaitForSeconds(delay);
        if (colliderDisableMode == ColliderDisableMode.AfterDelay && collider is not null) collider.Enabled = false;
        Transform at = destroyFxPivot ?? Transform;
        try
        {
            BlueprintManager.Instantiate<DestroyFX>(at.Position, Quaternion.Identity).Init(destroyFxScale * at.LossyScale.X);
        }
        catch (Exception e) when (e is InvalidOperationException or ContentLoadException)
        {
            Log.Error("The burst of " + SceneObject.Name + " cannot be shown: " + e.Message);
        }
        yield return new WaitForSeconds(1f / 6f);
        if (IsPresent(visualisation) && !ReferenceEquals(visualisation, SceneObject)) Destroy(visualisation!);
        Destroy(SceneObject);
    }
}
