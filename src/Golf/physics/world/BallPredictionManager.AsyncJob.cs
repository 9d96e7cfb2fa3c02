using System.Numerics;

namespace Golf;

public partial class BallPredictionManager
{
    /// <summary>Called once when a job ends by itself: success (hole or stopped) and the main ball's end location.</summary>
    public delegate void JobCallback(bool success, Vector3 endLocation);

    /// <summary>
    /// One full prediction: the saved state of everything it simulates, kept between slices, its
    /// progress, and its recorded paths. Pooled; reset when taken from the pool again.
    /// </summary>
    public sealed class AsyncJob
    {
        public readonly FastKeyValueArray<ObstacleMover, ObstacleMover.ObstacleState> obsStates = new(8);
        public readonly FastKeyValueArray<ObstacleMover, BaseRigidbodyPhysics.RigidbodyState> rbStates = new(8);
        public readonly FastKeyValueArray<SyncedAnimation, SyncedAnimation.AnimationState> animStates = new(8);
        public readonly FastKeyValueArray<BallCustomPhysics, BaseCustomPhysics.State> ballStates = new(2);
        public readonly FastKeyValueArray<BallCustomPhysics, PredictionSteps> ballPaths = new(2);
        public readonly FastComponentManager.FastComponentsState fastComponents = new();
        public Settings settings = new();

        /// <summary>The main ball's step: its simulation step when it sub-steps, else 1/60 s.</summary>
        public float timeStep;

        public float lowPassSpeed = 1f;

        /// <summary>Time of the steps completed before the current one.</summary>
        public float timePassed;

        /// <summary>Path length of the main ball.</summary>
        public float distancePassed;

        public int numBounces;
        public float firstBounceTime;
        public bool started;
        public bool ended;

        /// <summary>Ended by an end test (a callback is due) rather than cancelled.</summary>
        internal bool endedByTest;

        /// <summary>The outcome of the end test that ended the job.</summary>
        internal bool succeeded;
        public JobCallback? callback;
        public Vector3 mainBallLastVelocity;
        public Vector3 mainBallLastLocation;

        /// <summary>Ends the job without a callback; the next pass drops it and returns it to the pool.</summary>
        public void Cancel() => ended = true;

        public bool HasEnded => ended;

        public bool HasMainBallPrediction =>
            settings.ball is { } ball && ballPaths.TryGet(ball, out PredictionSteps steps) && steps.steps.count > 0;

        /// <summary>The main ball's recorded steps (empty when none were recorded).</summary>
        public FastArray<PredictionStep> MainBallPredictionSteps =>
            settings.ball is { } ball && ballPaths.TryGet(ball, out PredictionSteps steps) ? steps.steps : NoSteps;

        private static readonly FastArray<PredictionStep> NoSteps = new(0);

        internal void Reset()
        {
            for (int i = 0; i < ballPaths.count; i++) PredictionStepsPool.Push(ballPaths.array[i].Value);
            obsStates.Clear();
            rbStates.Clear();
            animStates.Clear();
            ballStates.Clear();
            ballPaths.Clear();
            callback = null;
            fastComponents.Clear();
            timePassed = 0f;
            distancePassed = 0f;
            numBounces = 0;
            firstBounceTime = 0f;
            timeStep = 0f;
            started = false;
            ended = false;
            endedByTest = false;
            succeeded = false;
            lowPassSpeed = 1f;
        }
    }

    public sealed class AsyncJobPool : FastPool<AsyncJob, AsyncJobPool>
    {
        protected override void Reset(AsyncJob item) => item.Reset();
    }

    public sealed class PredictionStepsPool : FastPool<PredictionSteps, PredictionStepsPool>
    {
        protected override void Reset(PredictionSteps item) => item.Reset();
    }
}
