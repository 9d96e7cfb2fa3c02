using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Predicts shots before they are played, for the aim guideline and the bot. A full prediction
/// (<see cref="GetAsync"/>) runs the real simulation ahead on the live objects themselves: each slice
/// swaps the live state of every ball, fast component, synced animation and obstacle mover for the
/// job's saved copy, steps while the frame's free-time budget lasts, and swaps back, all inside this
/// manager's update, so no other update ever sees the world predicting. The simplified previews
/// (<see cref="PredictHitSimplified"/>, <see cref="PredictJumpSimplified"/>) are cheap synchronous
/// sweeps that touch no live state. Game thread only.
/// </summary>
/// <remarks>
/// Order of one frame: drop the ended jobs; copy the queue; one slice of each copied job in queue
/// order (the oldest unfinished job takes the budget, the jobs behind it enter and leave prediction
/// without steps); drop the ended jobs again; repeat while budget is left. A job queued during a pass
/// runs from the next pass on. The manager updates after the balls and their controllers, so a
/// prediction continues from the pose the frame leaves.
/// </remarks>
[UpdateOrder(500)]
public partial class BallPredictionManager : SceneSingleton<BallPredictionManager>
{
    /// <summary>Bit 0: label the hits of the simplified previews; bit 1: mark each predicted location.</summary>
    public int debugBits;

    /// <summary>The running jobs, oldest first.</summary>
    private readonly FastArray<AsyncJob> asyncJobs = new(16);

    /// <summary>The queue as it stood before the current pass; grows with the queue.</summary>
    private AsyncJob?[] asyncJobsCopy = new AsyncJob?[100];

    /// <summary>Hints overlapped by the main ball in the current step.</summary>
    private readonly FastArray<BallPredictionHint> hints = new(5);

    private static readonly Predicate<AsyncJob> HasEndedJob = static job => job.ended;

    // Spare state records of dropped jobs, reused by the next jobs so that a new job allocates nothing.
    private readonly FastArray<BaseCustomPhysics.State> spareBallStates = new(4);
    private readonly FastArray<SyncedAnimation.AnimationState> spareAnimationStates = new(16);
    private readonly FastArray<ObstacleMover.ObstacleState> spareObstacleStates = new(16);
    private readonly FastArray<BaseRigidbodyPhysics.RigidbodyState> spareRigidbodyStates = new(16);

    /// <summary>The running jobs, oldest first.</summary>
    public FastArray<AsyncJob> AsyncJobs => asyncJobs;

    /// <summary>The hints the main ball overlapped in the last predicted step.</summary>
    public FastArray<BallPredictionHint> Hints => hints;

    /// <summary>
    /// Queues a full prediction of settings' shot; it runs from the next pass on and calls callback
    /// once when it ends by itself. Without a manager in the loaded scenes the job is returned ended.
    /// </summary>
    public static AsyncJob GetAsync(Settings settings, JobCallback? callback)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.ball is null) throw new ArgumentException("A prediction needs its main ball.", nameof(settings));
        AsyncJob job = AsyncJobPool.Pop();
        job.timeStep = settings.ball.Timestep;
        job.settings = settings;
        job.callback = callback;
        if (Instance is not { } manager)
        {
            Log.Error("GetAsync without a BallPredictionManager in the loaded scenes");
            job.ended = true;
            return job;
        }
        manager.asyncJobs.Add(job);
        return job;
    }

    protected override void Update() => RunJobs();

    /// <summary>The frame's work: passes over the queue while the budget lasts.</summary>
    internal void RunJobs()
    {
        if (asyncJobs.count == 0) return;
        if (FreeTimeManager.Instance is not { } budget) return;
        budget.StartUsingFreeTime();
        try
        {
            while (budget.HasFreeTime && asyncJobs.count > 0)
            {
                DropEndedJobs();
                int count = asyncJobs.count;
                if (asyncJobsCopy.Length < count) Array.Resize(ref asyncJobsCopy, Math.Max(count, asyncJobsCopy.Length * 2));
                Array.Copy(asyncJobs.array, asyncJobsCopy, count);
                for (int i = 0; i < count; i++)
                {
                    AsyncJob job = asyncJobsCopy[i]!;
                    asyncJobsCopy[i] = null;
                    RunSlice(job, budget);
                }
                DropEndedJobs();
            }
        }
        finally
        {
            budget.StopUsingFreeTime();
        }
    }

    private void DropEndedJobs()
    {
        bool any = false;
        for (int i = 0; i < asyncJobs.count; i++)
        {
            AsyncJob job = asyncJobs.array[i];
            if (!job.ended) continue;
            any = true;
            KeepSpareStates(job);
            AsyncJobPool.Push(job);
        }
        if (any) asyncJobs.RemoveWhere(HasEndedJob);
    }

    // ---- one slice ----

    internal void RunSlice(AsyncJob job, FreeTimeManager budget)
    {
        if (job.ended) return; // cancelled between passes: dropped without a callback
        Settings settings = job.settings;
        BallCustomPhysics? ball = settings.ball;
        if (PhysicsManager.Instance is not { } physics || !IsPresent(ball))
        {
            // Nothing left to simulate: end it as a failure where the ball was last seen.
            FinishJob(job, false);
            job.callback?.Invoke(false, job.mainBallLastLocation);
            return;
        }
        FastComponentManager? fastComponents = FastComponentManager.Instance;
        bool rigidbodies = settings.usingRigidbodyPhysics;

        Vector3 endLocation = default;
        bool completed = false;
        physics.BeginBallsPredictionMode(job.ballStates);
        fastComponents?.BeginPredictionMode(job.fastComponents);
        if (rigidbodies)
        {
            physics.BeginAnimationsPredictionMode(job.animStates);
            physics.BeginObstaclesPredictionMode(job.obsStates, job.rbStates);
        }
        try
        {
            BaseCustomPhysics.State state = ball!.state;
            state.userSettings = settings.userState;
            state.areAffectorsEnabled = settings.areAffectorsEnabled;
            if (!job.started) Prepare(job, ball, physics);
            while (!job.ended && budget.HasFreeTime) Step(job, ball, physics, fastComponents);
            endLocation = ball.Location;
            completed = true;
        }
        finally
        {
            // A job whose slice failed is dropped without a callback, so it does not fail every frame.
            if (!completed) job.ended = true;
            TakeSpareStates(job, physics, rigidbodies);
            physics.EndBallsPredictionMode(job.ballStates);
            fastComponents?.EndPredictionMode();
            if (rigidbodies)
            {
                physics.EndAnimationsPredictionMode(job.animStates);
                physics.EndObstaclesPredictionMode(job.obsStates, job.rbStates);
            }
        }
        if (job.ended && job.endedByTest) job.callback?.Invoke(job.succeeded, endLocation);
    }

    private static void Prepare(AsyncJob job, BallCustomPhysics ball, PhysicsManager physics)
    {
        Settings settings = job.settings;
        BaseCustomPhysics.State state = ball.state;
        if (settings.initialLocation is { } start) state.location = start.location;
        state.ignoredColliders?.Clear();
        if (settings.userState is { } user)
        {
            user.numBouncesAmplified = 0;
            user.shortTermGoalPoints = 0;
            user.opponentBallHits = 0;
            user.didHitKillzone = false;
        }
        ball.ApplyImpulse(settings.impulse);
        job.mainBallLastLocation = ball.Location;
        job.mainBallLastVelocity = ball.LinearVelocity;
        if (settings.saveSteps) physics.SaveBallsPredictionStep(job.ballPaths, job.timePassed, settings);
        state.enabled = true;
        job.started = true;
    }

    /// <summary>One simulated step of the job and its end tests.</summary>
    private void Step(AsyncJob job, BallCustomPhysics ball, PhysicsManager physics, FastComponentManager? fastComponents)
    {
        Settings settings = job.settings;
        float dt = job.timeStep;

        physics.SimulateAllBalls(dt);
        fastComponents?.Tick(dt);
        if (settings.usingRigidbodyPhysics)
        {
            physics.AnimateAllAnimations(dt);
            physics.SimulateAllObstacleMovers(dt);
            physics.UpdateProximityChecks(dt);
            StepEngine(physics, dt);
        }

        hints.Clear();
        if ((debugBits & 2) != 0) DebugDraw.Sphere(ball.Location, 0.3f, Color.Black, 0f);

        WalkTriggers(job, ball);
        if (job.ended) return;

        if (settings.userState is { didHitKillzone: true }) EndJob(job, false);

        if (!HintSays(ignoreTimeLimit: true))
        {
            if (settings.timeLimitAfterBounce)
            {
                if (job.firstBounceTime > 0f && job.timePassed - job.firstBounceTime > settings.timeLimit) EndJob(job, false);
                if (job.timePassed > settings.timeLimitAfterBounceSafety) EndJob(job, false);
            }
            else if (settings.timeLimit > 0f && job.timePassed > settings.timeLimit)
            {
                EndJob(job, false);
            }
        }

        if (!HintSays(ignoreTimeLimit: false))
        {
            job.lowPassSpeed += (ball.Speed - job.lowPassSpeed) * settings.speedLowPass;
            if (settings.minSpeedLimit > 0f && job.lowPassSpeed < settings.minSpeedLimit) EndJob(job, true);
        }

        Vector3 location = ball.Location;
        job.distancePassed += Vector3.Distance(location, job.mainBallLastLocation);
        if (settings.distanceLimit > 0f && job.distancePassed > settings.distanceLimit) EndJob(job, false);

        if (settings.holeDistanceLimit > 0f && LevelManager.CurrentLevel?.GetHole() is { } hole
            && XZ.V(job.mainBallLastLocation - hole.Transform.Position).Length() < settings.holeDistanceLimit)
            EndJob(job, false);

        if (settings.saveSteps) physics.SaveBallsPredictionStep(job.ballPaths, job.timePassed, settings);

        Vector3 velocity = ball.LinearVelocity;
        if (job.timePassed > 0f
            && Vector3.Dot(VectorMath.Normalized(velocity), VectorMath.Normalized(job.mainBallLastVelocity)) < settings.bounceDetectionThreshold)
        {
            job.numBounces++;
            if (job.numBounces == 1) job.firstBounceTime = job.timePassed;
        }
        if (settings.bounceLimit >= 1 && job.numBounces >= settings.bounceLimit) EndJob(job, false);

        job.mainBallLastLocation = location;
        job.mainBallLastVelocity = velocity;
        job.timePassed += dt;
    }

    /// <summary>
    /// The triggers the main ball overlaps, in order: hints are collected; the first kill zone, hole or
    /// (with recorded steps) guideline blocker ends the job.
    /// </summary>
    private void WalkTriggers(AsyncJob job, BallCustomPhysics ball)
    {
        FastArray<TriggerOverlap> triggers = ball.state.overlappedTriggers;
        int blockerLayer = CollisionLayerManager.Instance?.guidelineBlocker ?? 20;
        for (int i = 0; i < triggers.count; i++)
        {
            Collider collider = triggers.array[i].collider;
            if (!IsPresent(collider)) continue;
            SceneObject obj = collider.SceneObject;
            if (obj.GetComponent<BallPredictionHint>() is { } hint)
            {
                Log.Info(hint.LogLine);
                if (hints.count < hints.array.Length) hints.Add(hint);
            }
            if (obj.GetComponent<Killzone>() is not null)
            {
                EndJob(job, false);
                return;
            }
            if (obj.GetComponent<Hole>() is not null)
            {
                EndJob(job, true);
                return;
            }
            if (job.settings.saveSteps && obj.Layer == blockerLayer)
            {
                EndJob(job, false);
                return;
            }
        }
    }

    /// <summary>Whether a current hint switches off the time limit (or else the minimum speed).</summary>
    private bool HintSays(bool ignoreTimeLimit)
    {
        for (int i = 0; i < hints.count; i++)
        {
            BallPredictionHint hint = hints.array[i];
            if (ignoreTimeLimit ? hint.ignoreTimeLimit : hint.ignoreMinSpeed) return true;
        }
        return false;
    }

    /// <summary>The first end test that holds decides the outcome.</summary>
    private static void EndJob(AsyncJob job, bool success)
    {
        if (job.ended) return;
        FinishJob(job, success);
    }

    private static void FinishJob(AsyncJob job, bool success)
    {
        job.ended = true;
        job.endedByTest = true;
        job.succeeded = success;
    }

    /// <summary>
    /// One engine step for the prediction. Engine bodies (the carriers) find a ball by its object's
    /// pose, which a predicting ball does not move; for this step each ball's object stands at the
    /// predicted pose, so a carrier meets the predicted ball where the prediction has it.
    /// </summary>
    private static void StepEngine(PhysicsManager physics, float dt)
    {
        bool carriers = physics.AnyCarrierHooked;
        FastArray<BallCustomPhysics> balls = physics.Balls;
        if (carriers)
            for (int i = 0; i < balls.count; i++)
                if (IsPresent(balls.array[i])) balls.array[i].ShowPredictedPose();
        try
        {
            PhysicsSimulation.Simulate(dt);
        }
        finally
        {
            if (carriers)
                for (int i = 0; i < balls.count; i++)
                    if (IsPresent(balls.array[i])) balls.array[i].RestoreLivePose();
        }
    }

    // ---- reuse of state records ----

    private void KeepSpareStates(AsyncJob job)
    {
        for (int i = 0; i < job.ballStates.count; i++) spareBallStates.Add(job.ballStates.array[i].Value);
        for (int i = 0; i < job.animStates.count; i++) spareAnimationStates.Add(job.animStates.array[i].Value);
        for (int i = 0; i < job.obsStates.count; i++) spareObstacleStates.Add(job.obsStates.array[i].Value);
        for (int i = 0; i < job.rbStates.count; i++) spareRigidbodyStates.Add(job.rbStates.array[i].Value);
        job.ballStates.Clear();
        job.animStates.Clear();
        job.obsStates.Clear();
        job.rbStates.Clear();
    }

    /// <summary>Before the predicted states are stored, gives the job a record for every registered object from the spares.</summary>
    private void TakeSpareStates(AsyncJob job, PhysicsManager physics, bool rigidbodies)
    {
        FillFromSpares(job.ballStates, physics.Balls, spareBallStates);
        if (!rigidbodies) return;
        FillFromSpares(job.animStates, physics.CustomAnimations, spareAnimationStates);
        FillFromSpares(job.obsStates, physics.ObstacleMovers, spareObstacleStates);
        FillFromSpares(job.rbStates, physics.ObstacleMovers, spareRigidbodyStates);
    }

    private static void FillFromSpares<TKey, TValue>(FastKeyValueArray<TKey, TValue> map, FastArray<TKey> keys, FastArray<TValue> spares)
        where TKey : class
    {
        if (spares.count == 0 || map.count >= keys.count) return;
        for (int i = 0; i < keys.count && spares.count > 0; i++)
        {
            TKey key = keys.array[i];
            if (map.ContainsKey(key)) continue;
            map.Set(key, spares.Last);
            spares.RemoveAt(spares.count - 1);
        }
    }
}
