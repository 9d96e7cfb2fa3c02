using System.Numerics;
using Golf.Platform;

namespace Golf;

public partial class Robot
{
    /// <summary>Predictions of a search after which replayed records are scaled and turned.</summary>
    public const int ExactReplays = 7;

    /// <summary>The prediction's minimum smoothed speed: below it the ball counts as at rest.</summary>
    public const float RestSpeed = 0.1f;

    /// <summary>Starts a search unless one is running (then the call is ignored).</summary>
    public void FindImpulse(FindImpulseJob job)
    {
        ArgumentNullException.ThrowIfNull(job);
        if (findImpulseJob is not null) return;
        job.startTime = Time.RealtimeSinceStartup;
        // One delegate per search, reused by each of its candidates (made apart, so that a search
        // that already has one allocates nothing here).
        job.onPredicted ??= PredictionCallback(job);
        findImpulseJob = job;
        numPredictions = 0;
        if (DebugLevel1) Log.Info("Robot started looking for hit...");
    }

    private BallPredictionManager.JobCallback PredictionCallback(FindImpulseJob job) => (success, end) => OnPredicted(job, success, end);

    /// <summary>Stops the running search without its callback: the prediction in flight is cancelled.</summary>
    public void CancelSearch()
    {
        if (findImpulseJob is not { } job) return;
        job.ballPredictionJob?.Cancel();
        job.ballPredictionJob = null;
        job.isFinished = true;
        findImpulseJob = null;
    }

    protected override void Update()
    {
        if (findImpulseJob is not { } job) return;
        FreeTimeManager? budget = FreeTimeManager.Instance;
        budget?.StartUsingFreeTime();
        try
        {
            if (StepSearch(job) && findImpulseJob == job) findImpulseJob = null;
        }
        finally
        {
            budget?.StopUsingFreeTime();
        }
    }

    /// <summary>One frame of the search; true when it has ended.</summary>
    internal bool StepSearch(FindImpulseJob job)
    {
        float elapsed = Time.RealtimeSinceStartup - job.startTime;
        if (elapsed <= job.personality.thinkTime)
        {
            if (job.ballPredictionJob is null) StartCandidate(job);
            return false;
        }
        EndSearch(job, elapsed);
        return true;
    }

    private void EndSearch(FindImpulseJob job, float elapsed)
    {
        job.ballPredictionJob?.Cancel();
        job.ballPredictionJob = null;
        job.isFinished = true;
        if (job.hasBest) job.modifiedStartingPosition = job.bestStartingPosition;
        if (DebugLevel1) Log.Info("Predictions Per Second: " + (numPredictions / MathF.Max(elapsed, 1e-6f)).ToString("0"));
        job.callback?.Invoke(job);
    }

    /// <summary>Chooses the next candidate and sends it to the prediction.</summary>
    internal void StartCandidate(FindImpulseJob job)
    {
        ChooseCandidate(job);
        Vector3 impulse = job.horizontalSigma != 0f ? XZ.CauchyDeviation(job.initialImpulse, job.horizontalSigma) : job.initialImpulse;
        job.candidateImpulse = impulse;
        PhysicsManager.Instance?.FillAnimationsTimeSnapshot(job.animationsTimeSnapshot);

        BallPredictionManager.Settings settings = job.settings;
        job.initialLocation.location = job.candidateSpot;
        settings.ball = job.ball;
        settings.initialLocation = job.initialLocation;
        settings.impulse = impulse;
        settings.saveSteps = false;
        settings.saveBounces = false;
        settings.usingRigidbodyPhysics = true;
        settings.userState = job.userState;
        settings.timeLimit = job.personality.maxSingleShotSimulatedTime;
        settings.minSpeedLimit = RestSpeed;

        if (DebugLevel2)
        {
            float up = impulse.Length() > 0f ? MathF.Abs(impulse.Y) / impulse.Length() : 0f;
            DebugDraw.Line(job.candidateSpot, job.candidateSpot + impulse * 0.03f, new Color(1f - up, up, 0f), 1f);
            DebugDraw.Circle(job.candidateSpot, Vector3.UnitY, Vector3.UnitZ, job.personality.initialImpulseRelevanceRadius, Color.Green, 1f);
        }
        job.ballPredictionJob = Prediction.Predict(settings, job.onPredicted!);
    }

    private void OnPredicted(FindImpulseJob job, bool success, Vector3 end)
    {
        if (success) ConsiderLanding(job, job.candidateImpulse, end, job.candidateSpot);
        else if (DebugLevel2) DebugDraw.Sphere(end, 0.1f, Color.Red, 2f);
        numPredictions++;
        job.ballPredictionJob = null;
        // The next candidate starts at once, in the same frame, while the think time lasts.
        if (findImpulseJob == job && !job.isFinished && Time.RealtimeSinceStartup - job.startTime <= job.personality.thinkTime)
            StartCandidate(job);
    }

    /// <summary>Scores a successful prediction and keeps it when it is the first or strictly better; a NaN score is never kept.</summary>
    internal void ConsiderLanding(FindImpulseJob job, Vector3 impulse, Vector3 landing, Vector3 spot)
    {
        float score = LandingScore(job, landing, spot);
        bool better = !float.IsNaN(score) && (!job.hasBest || score > job.bestImpulseScore);
        if (DebugLevel2)
        {
            DebugDraw.Sphere(landing, 0.2f, Color.White, 2f);
            if (better) DebugDraw.Sphere(landing, 0.3f, Color.Blue, 2f);
            Log.Info($"Robot score {score} from {spot} to {landing}, knowledge: {job.lastScoreUsedKnowledge}");
        }
        if (!better) return;
        job.hasBest = true;
        job.bestImpulse = impulse;
        job.bestLandingLocation = landing;
        job.bestImpulseScore = score;
        job.bestStartingPosition = spot;
        CopyTimes(job.animationsTimeSnapshot, job.bestAnimationsTimeSnapshot ??= new AnimationsTimeSnapshot());
    }

    private static void CopyTimes(AnimationsTimeSnapshot from, AnimationsTimeSnapshot to)
    {
        List<float> times = to.animationTimes ??= new List<float>(from.animationTimes?.Count ?? 0);
        times.Clear();
        if (from.animationTimes is { } source) times.AddRange(source);
    }
}
