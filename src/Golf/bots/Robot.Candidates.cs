using System.Numerics;
using Golf.Platform;

namespace Golf;

public partial class Robot
{
    /// <summary>Search radius, after the personality's own, for shot records to replay.</summary>
    public const float WiderRecordRadius = 3f;

    /// <summary>
    /// Sets the job's next candidate: its spot (the walker may move it) and its impulse before
    /// direction noise, by the first rule that applies: at the opponent's ball, at the hole, a
    /// replayed shot record, else a random shot along the path.
    /// </summary>
    internal void ChooseCandidate(FindImpulseJob job)
    {
        Vector3 start = job.startLocation;
        Vector3 spot = job.useWalker ? WalkerSpot(job) : start;
        job.candidateSpot = spot;
        job.modifiedStartingPosition = spot;
        job.startDistanceToGoal = float.PositiveInfinity;
        float max = job.maxPower;

        if (job.opponentPosition != Vector3.Zero && Vector3.Distance(job.opponentPosition, start) <= 10f && LocalRandom.Value < 0.1f)
        {
            job.initialImpulse = VectorMath.Normalized(job.opponentPosition - start) * LocalRandom.Range(0.5f * max, max);
            job.horizontalSigma = 0.1f;
            return;
        }

        if (job.holeLocation is { } hole && Vector3.Distance(hole, start) <= (job.isTutorial ? 10f : 20f) && LocalRandom.Value < 0.1f)
        {
            // Flat at the hole: the cup lies below the ball's centre, and a shot into the ground is no shot.
            job.initialImpulse = XZ.Normalize(hole - start) * LocalRandom.Range(0.3f * max, max);
            job.horizontalSigma = 0.05f;
            if (DebugLevel2) DebugDraw.Line(start, hole, new Color(0f, 1f, 1f), 1f);
            return;
        }

        if (job.useKnowledge && !job.isTutorial
            && (ReplayRecord(job, job.personality.initialImpulseRelevanceRadius, spot) || ReplayRecord(job, WiderRecordRadius, spot)))
            return;

        RandomCandidate(job);
    }

    /// <summary>
    /// The knowledge rule for one radius: the best shot record of this ball level and shot kind (a
    /// jump shot exactly when the jump buff is used) in clear line from the start. From the seventh
    /// prediction on a copy of its impulse is scaled by 0.85..1.15 and its direction is noised; the
    /// record itself is never changed, so a replay stays true to what the player did.
    /// </summary>
    private bool ReplayRecord(FindImpulseJob job, float radius, Vector3 spot)
    {
        if (job.cloud is not { } cloud) return false;
        cloud.GetNearby(spot, radius, job.nearby);
        HitPointData? best = null;
        float bestScore = float.NegativeInfinity;
        foreach (PointData point in job.nearby)
        {
            if (point is not HitPointData record || record.ballLevelId != job.ballLevelId || (record.impulse.Y != 0f) != job.useJumpBuff) continue;
            if (!IsInClearLine(job.startLocation, record.location)) continue;
            float score = -record.distanceToGoal - job.personality.initialImpulseDistanceCost * XZ.Dist(record.location, spot)
                          + MathUtil.RandCauchy(0f, job.personality.initialImpulseCostDevition);
            if (best is null || score > bestScore)
            {
                best = record;
                bestScore = score;
            }
        }
        if (best is null) return false;

        bool varied = numPredictions >= ExactReplays;
        Vector3 impulse = varied ? best.impulse * LocalRandom.Range(0.85f, 1.15f) : best.impulse;
        job.initialImpulse = VectorMath.Normalized(impulse) * MathF.Min(impulse.Length(), job.maxPower);
        job.horizontalSigma = varied ? job.personality.baseSigma : 0f;
        job.startDistanceToGoal = best.distanceToGoal;
        return true;
    }

    /// <summary>No wall (layer 0) stands between the start and the record, measured flat.</summary>
    private static bool IsInClearLine(Vector3 start, Vector3 record)
    {
        float distance = XZ.Dist(start, record);
        if (distance <= 0f) return true;
        return !Physics.Raycast(start, XZ.Normalize(record - start), out _, distance, 1, QueryTriggerInteraction.Ignore);
    }

    /// <summary>
    /// A random shot: a power drawn on the personality's curve, aimed at the path a fifth of the power
    /// ahead, turned by a drawn yaw and tilted up by the job's tilt. Without a path (or at its end)
    /// the shot is aimed at the hole, else along +z.
    /// </summary>
    private void RandomCandidate(FindImpulseJob job)
    {
        Vector3 start = job.startLocation;
        float power = ScalarMath.Lerp(1f, job.maxPower, job.personality.randomPowerDistribution.Evaluate(LocalRandom.Value));
        Vector3 flat = Vector3.Zero;
        if (job.path is { IsValid: true } robotPath)
        {
            Vector3 aim = robotPath.GetForwardLocation(start, power * 0.2f);
            flat = XZ.Normalize(aim - start);
            if (DebugLevel1) DebugDraw.Sphere(aim, 0.15f, new Color(0f, 1f, 1f), 1f);
        }
        if (flat == Vector3.Zero && job.holeLocation is { } hole) flat = XZ.Normalize(hole - start);
        if (flat == Vector3.Zero) flat = Vector3.UnitZ;
        flat = XZ.Turn(flat, job.personality.randomForwardDeviation.Evaluate(LocalRandom.Value));
        float tilt = job.randomTilt * ScalarMath.Deg2Rad;
        job.initialImpulse = flat * (power * MathF.Cos(tilt)) + Vector3.UnitY * (power * MathF.Sin(tilt));
        job.horizontalSigma = 0f;
    }

    /// <summary>
    /// The walker's spot for one candidate: near a winning player's walker target around the start,
    /// at most 1 unit from the walker's origin, on the ground and inside the ring; the start when no
    /// try succeeds.
    /// </summary>
    private static Vector3 WalkerSpot(FindImpulseJob job)
    {
        Vector3 start = job.startLocation;
        if (job.cloud is not { } cloud) return start;
        cloud.GetNearby(start, job.walkerRadius * 0.7f, job.nearby);
        job.walkerRecords.Clear();
        foreach (PointData point in job.nearby)
            if (point is WalkerPointData) job.walkerRecords.Add(point);
        Vector3 origin = job.walkerRing is { } ring && EngineObject.IsPresent(ring) ? ring.Transform.Position : start;
        for (int attempt = 0; attempt < 10 && job.walkerRecords.Count > 0; attempt++)
        {
            var record = (WalkerPointData)job.walkerRecords[U.random.Next(job.walkerRecords.Count)];
            Vector3 target = record.moveLocation + XZ.RandInsideCircle() * (job.walkerRadius * 0.3f);
            Vector3 toward = target - origin;
            float length = toward.Length();
            Vector3 moved = length > 1f ? origin + toward / length : target;
            if (!Physics.Raycast(moved + Vector3.UnitY, -Vector3.UnitY, out RaycastHit hit, float.PositiveInfinity, Physics.AllLayers, QueryTriggerInteraction.Ignore))
                continue;
            Vector3 candidate = hit.Point + Vector3.UnitY * job.ballRadius;
            if (job.walkerRing is { } indicator && EngineObject.IsPresent(indicator) && indicator.IsLocationBlocked(candidate, job.ballRadius)) continue;
            if (Instance?.DebugLevel2 == true) DebugDraw.Line(start, candidate, Color.Blue, 1f);
            return candidate;
        }
        return start;
    }
}
