using Golf.Platform;

namespace Golf;

/// <summary>
/// Owns the simulated world around the balls: the registries of balls, synced animations and
/// obstacle movers, and the pool of rigid-body carriers that movers borrow while a ball is near.
/// Each frame it hands its time scale to the balls, ticks the fast components and, while this client
/// owns the turn, replicates the animation times; each physics step it runs the proximity check,
/// advances the animations and moves the obstacles. For prediction it swaps the live state of every
/// registered ball, animation and mover for a job's saved state and back. The balls step themselves
/// in live play; the manager steps them only during prediction. Game thread only.
/// </summary>
/// <remarks>
/// Engine bodies are moved for good by prediction steps, which restore only the carriers (their
/// movers keep their poses, the carriers their velocities): a course must hold no engine rigid body
/// of its own, only the carriers of this pool.
/// </remarks>
[UpdateOrder(-900)]
public partial class PhysicsManager : SceneSingleton<PhysicsManager>
{
    /// <summary>A ball closer than this to an obstacle mover makes the mover take a carrier.</summary>
    public float closeDistance = 5f;

    /// <summary>Period of the proximity check, in scaled simulation time.</summary>
    public float parentUpdateTime = 0.05f;

    /// <summary>A carrier is released once no ball has been close for this long.</summary>
    public float additionalTimeHooked = 3f;

    /// <summary>
    /// Factor on the simulation time of balls, fast components, synced animations and movers; the shot
    /// pendulum sets it to 0 while it swings and back to 1 at the hit or cancel.
    /// </summary>
    public float timeScale = 1f;

    /// <summary>Period of the animation-time replication, in seconds of real time.</summary>
    public float animationSyncInterval = 1.25f;

    private static readonly Predicate<SyncedAnimation> IsGoneAnimation = static a => !IsPresent(a);
    private static readonly Predicate<ObstacleMover> IsGoneMover = static m => !IsPresent(m);
    private static readonly Predicate<BallCustomPhysics> IsGoneBall = static b => !IsPresent(b);
    private static readonly Func<SyncedAnimation, Guid> PersistentGuid = static a => PersistentId.GetId(a.SceneObject);

    private readonly List<HookedObject> colliderObjects = [];
    private readonly FastArray<SyncedAnimation> customAnimations = new(64);
    private readonly FastArray<ObstacleMover> obstacleMovers = new(64);
    private readonly FastArray<BallCustomPhysics> balls = new(2);
    private float timePassed;
    private float lastAnimationReplicationTime;
    private bool areAnimationSorted;

    /// <summary>The carrier pool, in creation order; entries are never removed.</summary>
    public IReadOnlyList<HookedObject> ColliderObjects => colliderObjects;

    public FastArray<SyncedAnimation> CustomAnimations => customAnimations;

    public FastArray<ObstacleMover> ObstacleMovers => obstacleMovers;

    public FastArray<BallCustomPhysics> Balls => balls;

    /// <summary>The proximity check's accumulator (shared by live play and prediction).</summary>
    public float TimePassed => timePassed;

    /// <summary>Real time since start-up of the last animation-time replication.</summary>
    public float LastAnimationReplicationTime => lastAnimationReplicationTime;

    public void RegisterBall(BallCustomPhysics ball) => balls.Add(ball);

    public void RegisterCustomAnimation(SyncedAnimation animation)
    {
        customAnimations.Add(animation);
        areAnimationSorted = false;
    }

    public void RegisterObstacleMover(ObstacleMover mover) => obstacleMovers.Add(mover);

    protected override void Update()
    {
        for (int i = 0; i < balls.count; i++)
        {
            if (IsPresent(balls[i])) balls[i].timeScale = timeScale;
        }

        FastComponentManager.Instance?.Tick(Time.DeltaTime * timeScale);

        if (Replication.HasFullOwnership && Time.RealtimeSinceStartup - lastAnimationReplicationTime > animationSyncInterval)
            ReplicateAnimations();
    }

    protected override void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime * timeScale;
        UpdateProximityChecks(dt);
        AnimateAllAnimations(dt);
        SimulateAllObstacleMovers(dt);
        // The engine's own step, after the fixed callbacks, integrates the velocities the movers set.
    }

    /// <summary>
    /// Every <see cref="parentUpdateTime"/> of simulation time, while a match is played, lets each
    /// mover take or release its carrier against each ball in turn; the excess over the period is dropped.
    /// </summary>
    public void UpdateProximityChecks(float deltaTime)
    {
        timePassed += deltaTime;
        if (timePassed < parentUpdateTime) return;
        if (IsMatchPlaying())
        {
            for (int b = 0; b < balls.count; b++)
            {
                BallCustomPhysics ball = balls[b];
                if (!IsPresent(ball)) continue;
                UpdateAllObstacleMoversRigidbodyHooks(ball.Location);
            }
        }
        timePassed = 0f;
    }

    private static bool IsMatchPlaying() => GameState.IsMatchPlaying;

    /// <summary>Runs every registered mover's proximity rule against one position.</summary>
    public void UpdateAllObstacleMoversRigidbodyHooks(System.Numerics.Vector3 ballPosition)
    {
        for (int m = 0; m < obstacleMovers.count; m++)
        {
            ObstacleMover mover = obstacleMovers[m];
            if (IsPresent(mover)) mover.UpdateParent(ballPosition);
        }
    }

    /// <summary>Advances every registered synced animation by deltaTime; destroyed ones are dropped afterwards.</summary>
    public void AnimateAllAnimations(float deltaTime)
    {
        bool anyGone = false;
        // The count is read again at each index: an animation may register during the pass.
        for (int i = 0; i < customAnimations.count; i++)
        {
            SyncedAnimation animation = customAnimations[i];
            if (IsPresent(animation)) animation.Animate(deltaTime);
            else anyGone = true;
        }
        if (anyGone) customAnimations.RemoveWhere(IsGoneAnimation);
    }

    /// <summary>Moves every registered obstacle mover by deltaTime; destroyed ones are dropped afterwards.</summary>
    public void SimulateAllObstacleMovers(float deltaTime)
    {
        bool anyGone = false;
        for (int i = 0; i < obstacleMovers.count; i++)
        {
            ObstacleMover mover = obstacleMovers[i];
            if (IsPresent(mover)) mover.Simulate(deltaTime);
            else anyGone = true;
        }
        if (anyGone) obstacleMovers.RemoveWhere(IsGoneMover);
    }

    /// <summary>Steps every enabled registered ball once (prediction only); destroyed ones are dropped afterwards.</summary>
    public void SimulateAllBalls(float deltaTime)
    {
        bool anyGone = false;
        for (int i = 0; i < balls.count; i++)
        {
            BallCustomPhysics ball = balls[i];
            if (!IsPresent(ball)) anyGone = true;
            else if (ball.Enabled) ball.Simulate(deltaTime);
        }
        if (anyGone) balls.RemoveWhere(IsGoneBall);
    }

    /// <summary>Sorts the animations by their objects' persistent ids once after each registration, so both clients list them alike.</summary>
    public void SortAnimations()
    {
        if (areAnimationSorted) return;
        customAnimations.SortBy(PersistentGuid);
        areAnimationSorted = true;
    }

    /// <summary>The current animation times in persistent-id order (a new snapshot).</summary>
    public AnimationsTimeSnapshot GetAnimationsTimeSnapshot()
    {
        var snapshot = new AnimationsTimeSnapshot { animationTimes = new List<float>(customAnimations.count) };
        FillAnimationsTimeSnapshot(snapshot);
        return snapshot;
    }

    /// <summary>Replaces the snapshot's times with the current ones in persistent-id order, reusing its list.</summary>
    public void FillAnimationsTimeSnapshot(AnimationsTimeSnapshot snapshot)
    {
        SortAnimations();
        List<float> times = snapshot.animationTimes ??= new List<float>(customAnimations.count);
        times.Clear();
        for (int i = 0; i < customAnimations.count; i++) times.Add(customAnimations[i].CurrentTime);
    }

    /// <summary>
    /// Jumps the animations to the snapshot's times, in persistent-id order; extra entries on either side
    /// are ignored. Each jump resets the speed and the push and makes the animation's movers snap.
    /// </summary>
    public void SetAnimationsTimeSnapshot(AnimationsTimeSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        SortAnimations();
        List<float>? times = snapshot.animationTimes;
        if (times is null) return;
        for (int i = 0; i < times.Count && i < customAnimations.count; i++) customAnimations[i].CurrentTime = times[i];
    }

    /// <summary>Sends the animation times to the other client (dropped unless this client owns the turn) and restarts the replication clock.</summary>
    public void ReplicateAnimations()
    {
        // Snapshots are taken from the pool only when they will be queued: a dropped one would never
        // come back to it. The sort still runs, so the animations' order does not depend on replication.
        if (Replication.IsReplicationEnabled && Replication.HasRequiredOwnership(Replication.OwnershipRequirement.Full))
        {
            AnimationReplicationSnapshot snapshot = AnimationReplicationPool.Pop();
            FillAnimationsTimeSnapshot(snapshot.timeSnapshot ??= new AnimationsTimeSnapshot());
            Replication.Replicate(snapshot, Replication.OwnershipRequirement.Full);
        }
        else
        {
            SortAnimations();
        }
        lastAnimationReplicationTime = Time.RealtimeSinceStartup;
    }

    /// <summary>The watching client jumps its obstacle animations to the owner's times.</summary>
    [ReplicationSnapshotHandler]
    public void HandleAnimationsReplication(AnimationReplicationSnapshot snapshot)
    {
        if (snapshot?.timeSnapshot is null)
        {
            Log.Error("Animation replication without animation times");
            return;
        }
        SetAnimationsTimeSnapshot(snapshot.timeSnapshot);
    }
}
