using System.Numerics;

namespace Golf;

public partial class BallPredictionManager
{
    /// <summary>Request and scratch of a simplified preview; the caller keeps one and reuses it.</summary>
    public sealed class SimpleSimulationSettings
    {
        /// <summary>Whose radius, inverse mass, damping, restitution, gravity, step and affectors are used.</summary>
        public BallCustomPhysics? ball;

        public Vector3 startLocation;
        public Vector3 impulse;

        /// <summary>The sweep runs while its time is below this.</summary>
        public float timeLimit;

        /// <summary>Path length limit; off when not above 0.</summary>
        public float distanceLimit = -1f;

        /// <summary>Set from the ball's simulation step.</summary>
        public float timeStep;

        public float time;
        public Vector3 location;
        public Vector3 velocity;
        public Vector3 gravity;

        /// <summary>Path length, left for the caller.</summary>
        public float traveledDistance;

        /// <summary>The flat preview casts the ball radius less this, and stops twice this short of a solid hit.</summary>
        public float collisionMargin = 0.01f;

        /// <summary>Flat preview: a hit normal whose vertical part is smaller than this in size is flattened.</summary>
        public float flatNormalHackThreshold = 0.5f;

        /// <summary>A bounce or contact step is placed this far off the surface along its normal.</summary>
        public float bounceLocationOffset = 0.05f;

        /// <summary>Flat preview: a solid hit bounces when the velocities' dot product is below this × the speed before squared.</summary>
        public float bounceAngleThreshold = 0.85f;

        /// <summary>The result.</summary>
        public FastArray<PredictionStep>? steps = new(300);

        /// <summary>Working effect of the jump preview.</summary>
        public EnvironmentEffect envEffect = new();
    }
}
