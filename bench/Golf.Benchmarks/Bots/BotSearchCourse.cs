using System.Numerics;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// One of our courses (see <see cref="PredictionCourse"/>) with the bot's robot and a search job for
/// the ball at the start: the course's path, graph, cloud and hole, the default personality, and the
/// bot's prediction switches. The prediction it sends to is the real one, watched so that each
/// candidate's simulated time can be read.
/// </summary>
internal sealed class BotSearchCourse : IShotPrediction
{
    public static readonly string[] Courses = ["Course01", "Course02", "Course04", "Course05", "Course06"];

    public BotSearchCourse(string course, bool realBudget = false, float maxPower = 20f)
    {
        Course = new PredictionCourse(course, realBudget: realBudget);
        Robot = Robot.Instance ?? new SceneObject("Robot").AddComponent<Robot>();
        Robot.Prediction = this;
        Robot.TakeCourse();
        BallCustomPhysics ball = Course.Ball;
        Job = new Robot.FindImpulseJob
        {
            ball = ball,
            startLocation = ball.Location,
            modifiedStartingPosition = ball.Location,
            personality = new RobotPersonality { thinkTime = float.MaxValue },
            maxPower = maxPower * ball.mass,
            holeLocation = Hole.Find()?.Transform.Position,
            cloud = PointCloudManager.Instance?.Cloud,
            path = Robot.path,
            graph = Robot.distanceToHoleGraph,
            ballRadius = ball.ScaledRadius,
            userState = Robot.defaultUserState.NewCopy(),
        };
    }

    public PredictionCourse Course { get; }

    public Robot Robot { get; }

    public Robot.FindImpulseJob Job { get; }

    /// <summary>The last prediction sent; its simulated time stays readable after it ended.</summary>
    public BallPredictionManager.AsyncJob? Last { get; private set; }

    public BallPredictionManager.AsyncJob Predict(BallPredictionManager.Settings settings, BallPredictionManager.JobCallback callback) =>
        Last = BallPredictionManager.GetAsync(settings, callback);

    /// <summary>
    /// One candidate of the search, chosen, predicted to its end through the manager's pass and
    /// scored, without the next one chained after it.
    /// </summary>
    public float OneCandidate()
    {
        Robot.FindImpulse(Job); // the search's own callback scores the candidate when its prediction ends
        Robot.StartCandidate(Job);
        Job.startTime = float.NegativeInfinity; // the think time is over: the callback chains nothing
        BallPredictionManager predictions = Course.Predictions;
        predictions.RunJobs();
        predictions.RunJobs(); // the ended job goes back to the pool
        Robot.findImpulseJob = null;
        return Job.bestImpulseScore;
    }
}
