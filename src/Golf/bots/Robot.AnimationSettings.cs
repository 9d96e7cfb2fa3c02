using Golf.Platform;

namespace Golf;

public partial class Robot
{
    /// <summary>
    /// How the bot's turn looks while it thinks: waits, camera aims and pulls, read at uniform random
    /// points of their curves. At least one camera curve and one pull motion are needed, since every
    /// camera aim and every pull draws one.
    /// </summary>
    public sealed class AnimationSettings
    {
        /// <summary>Seconds to wait before anything happens.</summary>
        public AnimationCurve initialWaitTime = AnimationCurve.Linear(0f, 1.75f, 1f, 3f);

        /// <summary>Degrees between camera and aim above which the bot turns the camera first.</summary>
        public float cameraAngleThreshold = 20f;

        /// <summary>Degrees added to a camera aim.</summary>
        public AnimationCurve cameraError = AnimationCurve.Linear(0f, -20f, 1f, 20f);

        /// <summary>Progress curves (0 to 1) of a camera aim; one is picked for each aim.</summary>
        public List<AnimationCurve> cameraMotionCurves = [];

        /// <summary>Degrees added to the path's direction when looking around while thinking.</summary>
        public AnimationCurve thinkingAngleError = AnimationCurve.Linear(0f, -40f, 1f, 40f);

        /// <summary>Chance of a further thinking pull after the first.</summary>
        public float thinkingPullChance = 0.02f;

        /// <summary>Seconds between thinking steps.</summary>
        public AnimationCurve thinkingIdleTime = AnimationCurve.Linear(0f, 0.5f, 1f, 1.5f);

        /// <summary>Chance per thinking step to play a thinking sequence.</summary>
        public float pullTryChance = 0.05f;

        /// <summary>Pull shapes; one is picked for each pull.</summary>
        public List<PullMotion> pullMotions = [];

        /// <summary>Per-frame interpolation factor toward no power when a thinking pull is let go.</summary>
        public float pullReturnSpeed = 0.5f;

        /// <summary>
        /// One pull's shape over time: <see cref="aim"/> degrees added to the aim direction and
        /// <see cref="pull"/> the share of the target power shown; it lasts until the last key of pull.
        /// </summary>
        public sealed class PullMotion
        {
            public AnimationCurve aim = AnimationCurve.Constant(0f, 1f, 0f);
            public AnimationCurve pull = AnimationCurve.Linear(0f, 0f, 1f, 1f);

            public float Duration => U.GetCurveDuration(pull);
        }
    }
}
