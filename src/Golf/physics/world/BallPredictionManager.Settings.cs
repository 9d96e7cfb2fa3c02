using System.Numerics;

namespace Golf;

public partial class BallPredictionManager
{
    /// <summary>Where the main ball starts a prediction.</summary>
    public sealed class InitialLocation
    {
        public Vector3 location;
    }

    /// <summary>One full-prediction request. Limits that are not above 0 (bounce limit: below 1) are off.</summary>
    public sealed class Settings
    {
        /// <summary>The main ball: its end location is reported and its state takes the user settings.</summary>
        public BallCustomPhysics? ball;

        /// <summary>Start location of the main ball; null: where it is.</summary>
        public InitialLocation? initialLocation;

        /// <summary>Impulse applied to the main ball at the start.</summary>
        public Vector3 impulse;

        /// <summary>Options and counters of the predicted main ball; the caller reads the counters afterwards.</summary>
        public BallSimulationUserState? userState;

        /// <summary>Include the synced animations, the obstacle movers and the engine's rigid bodies.</summary>
        public bool usingRigidbodyPhysics = true;

        public bool areAffectorsEnabled = true;

        /// <summary>Record the path of every ball; also makes the guideline-blocker layer end the job.</summary>
        public bool saveSteps;

        /// <summary>Mark bounces in the recorded steps.</summary>
        public bool saveBounces;

        /// <summary>A step whose unit velocities' dot product falls below this counts as a bounce.</summary>
        public float bounceDetectionThreshold = 0.8f;

        /// <summary>Seconds; in the after-bounce mode measured from the first bounce.</summary>
        public float timeLimit = -1f;

        /// <summary>Path length limit of the main ball.</summary>
        public float distanceLimit = -1f;

        public int bounceLimit = -1;

        /// <summary>Low-passed speed below which the main ball counts as stopped.</summary>
        public float minSpeedLimit = 0.2f;

        /// <summary>Horizontal distance to the hole that ends the job.</summary>
        public float holeDistanceLimit;

        /// <summary>Measure <see cref="timeLimit"/> from the first bounce.</summary>
        public bool timeLimitAfterBounce;

        /// <summary>Absolute limit, in seconds, of the after-bounce mode.</summary>
        public float timeLimitAfterBounceSafety = 3f;

        /// <summary>Low-pass factor of the speed.</summary>
        public float speedLowPass = 0.2f;
    }
}
