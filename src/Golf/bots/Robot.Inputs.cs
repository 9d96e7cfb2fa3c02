using System.Numerics;
using Golf.Platform;

namespace Golf;

public partial class Robot
{
    /// <summary>Share of the maximum power the bot may use while the first-time tutorial runs.</summary>
    public const float TutorialPowerShare = 0.8f;

    /// <summary>Takes the current course's distance graph and robot path (the first active of each; either may be absent).</summary>
    public void TakeCourse()
    {
        distanceToHoleGraph = SceneManager.FindObjectOfType<DistanceToHoleGraph>();
        path = LevelManager.CurrentLevel is { } level ? level.RobotPath : SceneManager.FindObjectOfType<RobotPath>();
        if (path is { IsValid: false }) path.Init();
    }

    /// <summary>
    /// A search for the player's ball from where it stands, with the inputs the match gives now: the
    /// player's personality, the maximum power of this turn's club (or jump buff) with the power
    /// bonus, the tilt of random shots, the course's hole, cloud, path and graph, and the opponent's
    /// ball. The caller sets the knowledge, walker and user-state choices of its turn.
    /// </summary>
    public FindImpulseJob NewSearch(PlayerState player)
    {
        ArgumentNullException.ThrowIfNull(player);
        BallCustomPhysics? ball = player.BallPhysics;
        bool tutorial = FtueManager.IsTutorialActive;
        float basePower = useJumpBuff ? player.JumpBuffPower : (float)(club?.power ?? 0d);
        Vector3 start = ball is not null ? ball.Transform.Position : Vector3.Zero;
        var job = new FindImpulseJob
        {
            ball = ball,
            startLocation = start,
            modifiedStartingPosition = start,
            personality = player.RobotParams?.personality ?? GetRandomPersonality() ?? new RobotPersonality(),
            maxPower = basePower * player.PowerBonus * (tutorial ? TutorialPowerShare : 1f),
            randomTilt = useJumpBuff || useJumpClub ? (Model.instance?.jumpAngle ?? 0f) : 0f,
            useJumpBuff = useJumpBuff,
            ballLevelId = player.ballLvlId,
            isTutorial = tutorial,
            holeLocation = LevelManager.CurrentLevel?.GetHole() is { } hole && EngineObject.IsPresent(hole) ? hole.Transform.Position : null,
            cloud = PointCloudManager.HasInstance ? PointCloudManager.Instance?.Cloud : null,
            path = path,
            graph = distanceToHoleGraph,
            walkerRadius = walkerRadius,
            ballRadius = ball?.ScaledRadius ?? 0.15f,
            userState = defaultUserState.NewCopy(),
        };
        if (GameState.IdlePlayer is { BallPhysics: { } opponent })
        {
            job.opponentPosition = opponent.Transform.Position;
            job.opponentPathDistanceToHole = path is { IsValid: true } robotPath ? robotPath.GetDistanceFromEndOnPath(job.opponentPosition) : 10000f;
        }
        return job;
    }
}
