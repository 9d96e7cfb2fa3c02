using System.Numerics;
using Golf.Platform;

namespace Golf;

public partial class BallMovementControl
{
    /// <summary>
    /// Heat-map presence every third of a radius; a path point for the bot every 1 to 7 units in a
    /// straight line. The due place moves on even when no point is recorded (in the air, or with bot
    /// learning off); no point is due during the first-time tutorial.
    /// </summary>
    private void UpdateLearningPoints(Vector3 position)
    {
        float radius = ballPhysics?.Radius ?? 0f;
        if (Vector3.Distance(position, lastHeatmapLocation) > radius / 3f)
        {
            HeatmapManager.ReportPresence(position);
            lastHeatmapLocation = position;
        }
        if (FtueManager.IsTutorialActive || Vector3.Distance(position, lastCloudPointSaveLocation) <= distToNextCloudPoint) return;
        distToNextCloudPoint = LocalRandom.Range(1, 8);
        lastCloudPointSaveLocation = position;
        if (BotLearning && groundDetector is { IsOnGround: true })
            pointCloudPoints.Add(new PointData { location = position, weight = 1f, distanceToGoal = Player?.NumPlayedTurns ?? 0 });
    }

    /// <summary>Records where the wrecking-ball buff was used.</summary>
    public void UseDestroyer() => AddBuffPoint(new DestroyerPointData());

    /// <summary>Records where the windproof buff was used.</summary>
    public void UseWindproof() => AddBuffPoint(new WindproofPointData());

    /// <summary>Records where the jump buff was used.</summary>
    public void UseJump() => AddBuffPoint(new JumpPointData());

    /// <summary>
    /// The walker buff's move: the target becomes the player's safe location, a walker point is
    /// recorded where the ball stood, and the ball is teleported there (its motion kept) and woken.
    /// </summary>
    public void UseWalker(Vector3 target)
    {
        Player?.SaveSafeBallLocation(target);
        AddBuffPoint(new WalkerPointData { moveLocation = target });
        ballPhysics?.Teleport(target);
        hasCalmedDown = false;
    }

    private void AddBuffPoint(PointData point)
    {
        if (!BotLearning) return;
        point.location = Transform.Position;
        point.weight = 1f;
        point.distanceToGoal = Player?.NumPlayedTurns ?? 0;
        pointCloudPoints.Add(point);
    }

    /// <summary>
    /// Hands the collected points to the bot's cloud, only once the owner has holed: each point's
    /// distance becomes the shots still needed from it, and it carries the local player's ball.
    /// </summary>
    public void AddPointsToCloud()
    {
        if (Player is not { IsInTheHole: true } player) return;
        int ballLevelId = BallsManager.instance?.CurrentBall?.id ?? 0;
        foreach (PointData point in pointCloudPoints)
        {
            point.distanceToGoal = player.NumPlayedTurns - point.distanceToGoal;
            point.ballLevelId = ballLevelId;
            PointCloudManager.AddPoint(point);
            PointCloudManager.AddNewPoint(point);
        }
        pointCloudPoints.Clear();
    }
}
