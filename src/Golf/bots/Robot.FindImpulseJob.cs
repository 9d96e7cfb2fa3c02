using System.Numerics;

namespace Golf;

public partial class Robot
{
    /// <summary>
    /// The state of one shot search: what it searches from and with, and the best candidate so far.
    /// The turn fills the inputs (<see cref="Robot.PrepareSearch"/> does it from the match) and keeps
    /// the job after the search has ended to read its result. Everything a candidate needs is
    /// allocated here once, so the search allocates nothing per candidate.
    /// </summary>
    public sealed class FindImpulseJob
    {
        public BallCustomPhysics? ball;

        /// <summary>The ball's position when the turn began.</summary>
        public Vector3 startLocation;

        /// <summary>The candidate being tried, before direction noise.</summary>
        public Vector3 initialImpulse;

        /// <summary>Cauchy scale (degrees) of the candidate's direction noise, set by every candidate rule.</summary>
        public float horizontalSigma = 3f;

        /// <summary>Real time at which the search started.</summary>
        public float startTime;

        /// <summary>Turns-to-hole of the shot record being replayed; +infinity for other candidates.</summary>
        public float startDistanceToGoal = float.PositiveInfinity;

        /// <summary>Whether shot records may be replayed and knowledge scores used.</summary>
        public bool useKnowledge;

        /// <summary>Called once when the search ends.</summary>
        public Action<FindImpulseJob>? callback;

        /// <summary>Phase of the course's synced animations when the current prediction started.</summary>
        public AnimationsTimeSnapshot animationsTimeSnapshot = new();

        /// <summary>The predicted ball's switches; the prediction fills its counters.</summary>
        public BallSimulationUserState userState = new();

        public bool isFinished;

        /// <summary>The opponent ball's distance to the hole along the path; 10000 without an opponent ball.</summary>
        public float opponentPathDistanceToHole = 10000f;

        /// <summary>The opponent ball's position; the zero vector without one.</summary>
        public Vector3 opponentPosition;

        public Vector3 bestImpulse;
        public Vector3 bestLandingLocation;
        public float bestImpulseScore = float.NegativeInfinity;

        /// <summary>The prediction in flight, null when none.</summary>
        public BallPredictionManager.AsyncJob? ballPredictionJob;

        public bool useWalker;

        /// <summary>Animation phase of the best candidate; null until one is found.</summary>
        public AnimationsTimeSnapshot? bestAnimationsTimeSnapshot;

        /// <summary>
        /// The starting spot of the current candidate while searching; once the search has ended, the
        /// spot of the best candidate, so that with the walker the best impulse is played from the
        /// place it was found for.
        /// </summary>
        public Vector3 modifiedStartingPosition;

        // ---- inputs (the match's values at the turn's start; tests set them directly) ----

        /// <summary>The bot's tuning.</summary>
        public RobotPersonality personality = new();

        /// <summary>Largest impulse of a candidate: the club's (or jump buff's) power times the power bonus, 80 % in the tutorial.</summary>
        public float maxPower = 10f;

        /// <summary>Degrees random candidates are tilted up: the jump angle with the jump buff or a jump club, else 0.</summary>
        public float randomTilt;

        /// <summary>This turn uses the jump buff: only jump shot records are replayed.</summary>
        public bool useJumpBuff;

        /// <summary>The bot's ball level: only shot records of it are replayed.</summary>
        public int ballLevelId;

        /// <summary>The first-time tutorial runs: nearer hole rule, stars and the outrival penalty count.</summary>
        public bool isTutorial;

        /// <summary>Where the hole is; null on a course without one.</summary>
        public Vector3? holeLocation;

        public PointCloud? cloud;
        public RobotPath? path;
        public DistanceToHoleGraph? graph;

        /// <summary>The walker's range ring (its position is the walker's origin) and radius.</summary>
        public WalkerRangeIndicator? walkerRing;
        public float walkerRadius;

        /// <summary>The ball's radius: a walker spot is raised by it.</summary>
        public float ballRadius = 0.15f;

        // ---- reused storage ----

        internal readonly BallPredictionManager.Settings settings = new();
        internal readonly BallPredictionManager.InitialLocation initialLocation = new();
        internal readonly List<PointData> nearby = new(64);
        internal readonly List<PointData> shotRecords = new(64);
        internal readonly List<PointData> walkerRecords = new(16);
        internal BallPredictionManager.JobCallback? onPredicted;
        internal Vector3 candidateImpulse;
        internal Vector3 candidateSpot;
        internal Vector3 bestStartingPosition;
        internal bool hasBest;
        internal bool lastScoreUsedKnowledge;
    }
}
