using System.Numerics;
using Golf.Platform;

namespace Golf;

public partial class Robot
{
    /// <summary>Horizontal distance from the hole within which a landing earns the hole score.</summary>
    public const float HoleScoreDistance = 0.3f;

    /// <summary>Weight of the remaining distance (path or graph) in a landing's score.</summary>
    public const float DistanceWeight = 0.15f;

    /// <summary>
    /// The score of a landing at L from spot S: the hole bonus, plus the knowledge score of the best
    /// nearby record when knowledge is used, else minus the remaining distance along the path (or,
    /// without path splines, through the distance graph). Negative infinity when the course gives no
    /// way to judge a landing.
    /// </summary>
    internal float LandingScore(FindImpulseJob job, Vector3 landing, Vector3 spot)
    {
        RobotPersonality personality = job.personality;
        job.lastScoreUsedKnowledge = false;
        float score = job.holeLocation is { } hole && XZ.Dist(landing, hole) < HoleScoreDistance ? personality.holeScore : 0f;

        PointData? nearest = null;
        if (job.cloud is { } cloud)
        {
            cloud.GetNearby(landing, personality.targetRadius, job.nearby);
            foreach (PointData point in job.nearby)
                if (nearest is null || point.distanceToGoal < nearest.distanceToGoal) nearest = point;
        }

        if (nearest is not null && job.useKnowledge && !job.isTutorial)
        {
            job.lastScoreUsedKnowledge = true;
            return score + KnowledgeScore(job, landing, spot, nearest) + MathUtil.RandGauss(0f, personality.targetScoreDeviation);
        }
        if (job.path is { IsValid: true } robotPath)
        {
            float along = robotPath.GetDistanceFromEndOnPath(landing, out Vector3 nearestPoint);
            score -= DistanceWeight * (along + Vector3.Distance(landing, nearestPoint));
            if (job.isTutorial)
            {
                score += job.userState.shortTermGoalPoints;
                score -= personality.opponentOutrivalPenalty * MathF.Max(0f, job.opponentPathDistanceToHole - along);
            }
            return score;
        }
        if (job.graph is { } graph) return score - DistanceWeight * graph.GetDistanceToHole(landing);
        Log.Warning("Robot can't judge his shots. Missing DistanceToHoleGraph.");
        return float.NegativeInfinity;
    }

    /// <summary>
    /// How good a landing is by what winners did near it: fewer turns still needed, stars taken and
    /// the opponent's ball struck count for it; rough and sand, remaining distance and a shot that
    /// barely moved the ball count against it.
    /// </summary>
    internal float KnowledgeScore(FindImpulseJob job, Vector3 landing, Vector3 spot, PointData record)
    {
        RobotPersonality personality = job.personality;
        BallSimulationUserState state = job.userState;
        float progress;
        if (job.path is { IsValid: true } robotPath)
        {
            robotPath.GetDistanceFromEndOnPath(landing, out _, out float normalized);
            progress = 4f * normalized;
        }
        else
        {
            progress = 0.01f * (job.graph?.GetDistanceToHole(landing) ?? 0f);
        }
        float travel = Vector3.Distance(landing, spot) < personality.targetRadius ? -1000f : 0f;
        float goal = -record.distanceToGoal * personality.targetDistanceCost;
        float stars = 0.3f * state.shortTermGoalPoints;
        float terrain = (state.clubType == EGearType.SandWedge ? -1f : 0f) + (state.clubType == EGearType.Rough ? -0.5f : 0f);
        float hits = state.opponentBallHits >= 1 ? 0.5f : 0f;
        float score = travel + goal + stars - MathF.Min(4f, progress) + terrain + hits;
        if (DebugLevel1 && score > job.bestImpulseScore)
            Log.Info(string.Format("dist to goal: {0}, dist to src: {1}, stars: {2}, graph dist: {3}, terrain: {4}, opponent hits: {5}",
                goal, travel, stars, -MathF.Min(4f, progress), terrain, hits));
        return score;
    }
}
