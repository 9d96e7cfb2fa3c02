using System.Numerics;
using Golf.Platform;

namespace Golf;

// A null map restores nothing and stores nothing; the live state is still kept and given back.
public partial class PhysicsManager
{
    /// <summary>Each registered ball continues from the job's saved state when the map holds one, else from its live values.</summary>
    public void BeginBallsPredictionMode(FastKeyValueArray<BallCustomPhysics, BaseCustomPhysics.State>? ballStates)
    {
        for (int i = 0; i < balls.count; i++)
        {
            BallCustomPhysics ball = balls[i];
            ball.BeginPredictionMode(ballStates is not null && ballStates.TryGet(ball, out BaseCustomPhysics.State state) ? state : null);
        }
    }

    /// <summary>Stores each registered ball's predicted state into the map (adding missing entries) and restores its live state.</summary>
    public void EndBallsPredictionMode(FastKeyValueArray<BallCustomPhysics, BaseCustomPhysics.State>? ballStates)
    {
        for (int i = 0; i < balls.count; i++)
        {
            BallCustomPhysics ball = balls[i];
            ball.EndPredictionMode(ballStates is null ? null : FindOrAdd(ballStates, ball, static () => new BaseCustomPhysics.State()));
        }
    }

    public void BeginAnimationsPredictionMode(FastKeyValueArray<SyncedAnimation, SyncedAnimation.AnimationState>? statesToRestore)
    {
        for (int i = 0; i < customAnimations.count; i++)
        {
            SyncedAnimation animation = customAnimations[i];
            animation.BeginPredictionMode(statesToRestore is not null && statesToRestore.TryGet(animation, out SyncedAnimation.AnimationState state) ? state : null);
        }
    }

    public void EndAnimationsPredictionMode(FastKeyValueArray<SyncedAnimation, SyncedAnimation.AnimationState>? statesToStore)
    {
        for (int i = 0; i < customAnimations.count; i++)
        {
            SyncedAnimation animation = customAnimations[i];
            animation.EndPredictionMode(statesToStore is null ? null : FindOrAdd(statesToStore, animation, static () => new SyncedAnimation.AnimationState()));
        }
    }

    /// <summary>
    /// Switches the engine's automatic simulation off (the prediction steps it by hand), then lets each
    /// mover restore the job's pose and carrier velocities when both maps hold an entry for it.
    /// </summary>
    public void BeginObstaclesPredictionMode(
        FastKeyValueArray<ObstacleMover, ObstacleMover.ObstacleState>? obstacleMoverStates,
        FastKeyValueArray<ObstacleMover, BaseRigidbodyPhysics.RigidbodyState>? rigidbodyStates)
    {
        PhysicsSimulation.AutoSimulation = false;
        for (int i = 0; i < obstacleMovers.count; i++)
        {
            ObstacleMover mover = obstacleMovers[i];
            if (obstacleMoverStates is not null && rigidbodyStates is not null
                && obstacleMoverStates.TryGet(mover, out ObstacleMover.ObstacleState obstacle)
                && rigidbodyStates.TryGet(mover, out BaseRigidbodyPhysics.RigidbodyState body))
                mover.BeginPredictionMode(obstacle, body);
            else
                mover.BeginPredictionMode(null, null);
        }
    }

    /// <summary>Lets each mover store its predicted pose and velocities (adding missing entries) and restore the live ones; then automatic simulation is back on.</summary>
    public void EndObstaclesPredictionMode(
        FastKeyValueArray<ObstacleMover, ObstacleMover.ObstacleState>? obstacleMoverStates,
        FastKeyValueArray<ObstacleMover, BaseRigidbodyPhysics.RigidbodyState>? rigidbodyStates)
    {
        for (int i = 0; i < obstacleMovers.count; i++)
        {
            ObstacleMover mover = obstacleMovers[i];
            ObstacleMover.ObstacleState? obstacle = obstacleMoverStates is null ? null
                : FindOrAdd(obstacleMoverStates, mover, static () => new ObstacleMover.ObstacleState());
            BaseRigidbodyPhysics.RigidbodyState? body = rigidbodyStates is null ? null
                : FindOrAdd(rigidbodyStates, mover, static () => new BaseRigidbodyPhysics.RigidbodyState());
            mover.EndPredictionMode(obstacle, body);
        }
        PhysicsSimulation.AutoSimulation = true;
    }

    /// <summary>
    /// Records one predicted step of every registered ball at time into its path (a path is taken from
    /// the pool when missing). The pending broken obstacle moves from the state into the step, so each
    /// is reported once. With bounce marking a step bounces when its direction turns so that the unit
    /// velocities' dot product falls below the threshold; the bounce normal is the turn's direction.
    /// </summary>
    public void SaveBallsPredictionStep(FastKeyValueArray<BallCustomPhysics, PredictionSteps> steps, float time, BallPredictionManager.Settings settings)
    {
        for (int i = 0; i < balls.count; i++)
        {
            BallCustomPhysics ball = balls[i];
            if (!IsPresent(ball)) continue;
            if (!steps.TryGet(ball, out PredictionSteps path))
            {
                path = BallPredictionManager.PredictionStepsPool.Pop();
                steps.Set(ball, path);
            }
            BaseCustomPhysics.State state = ball.state;
            var step = new PredictionStep
            {
                time = time,
                location = ball.Location,
                velocity = ball.LinearVelocity,
                rotation = state.rotation,
                toDestroy = state.toDestroy,
            };
            state.toDestroy = null;
            if (settings.saveBounces)
            {
                Vector3 u = VectorMath.Normalized(step.velocity);
                step.bounce = time > 0f && Vector3.Dot(u, path.lastVelocity) < settings.bounceDetectionThreshold;
                if (step.bounce) step.bounceNormal = VectorMath.Normalized(path.lastVelocity - u);
                path.lastVelocity = u;
            }
            path.steps.Add(step);
        }
    }

    private static TValue FindOrAdd<TKey, TValue>(FastKeyValueArray<TKey, TValue> map, TKey key, Func<TValue> create)
    {
        if (map.TryGet(key, out TValue value)) return value;
        value = create();
        map.Set(key, value);
        return value;
    }
}
