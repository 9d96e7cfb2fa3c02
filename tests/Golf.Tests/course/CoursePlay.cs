using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// One of our courses loaded as a match loads it (the start objects, "Managers", the course), with
/// the match state and one local player whose ball is made from the ball template at the start.
/// </summary>
internal sealed class CoursePlay : IDisposable
{
    public readonly HeadlessHost host = new(new SceneFileSource());
    public readonly string cache = Path.Combine(Path.GetTempPath(), "golf-play-" + Guid.NewGuid().ToString("N"));
    public Level level = null!;
    public GameState gameState = null!;
    public Replication replication = null!;

    public CoursePlay(string course)
    {
        SceneOperation start = SceneManager.LoadSceneAsync("Start");
        Assert.True(host.RunUntil(() => start.IsDone, 20));
        LevelManager manager = LevelManager.Instance!;
        Directory.CreateDirectory(Path.Combine(cache, "levels"));
        File.Copy(ContentFolder.Resolve("levels/Course03.json"), Path.Combine(cache, "levels", "Course03.json"));
        manager.downloads = new LevelDownloads("", cache);
        var managers = manager.LoadLevelLocal(LevelManager.MANAGERS_SCENE_NAME);
        Assert.True(host.RunUntil(() => managers.IsLoaded || managers.HasFailed, 50));
        var loaded = manager.LoadLevelFromWhatever(course);
        Assert.True(host.RunUntil(() => loaded.IsLoaded || loaded.HasFailed, 200), course + " did not load");
        Assert.True(loaded.IsLoaded, loaded.Error);
        manager.OnLevelLoaded();
        level = LevelManager.CurrentLevel!;

        var match = new SceneObject("Match");
        gameState = GameState.FindOrAddTo(match); // the one on "Managers"
        replication = Replication.Instance!; // the one on "Managers"
        Replication.sequenceId = 0;
        Replication.ResetObjects();
        Replication.LocalPlayerId = 1;
        Replication.IsReplicationEnabled = true;
        Replication.HasFullOwnership = true;
        gameState.playerStates.Add(new PlayerState(0) { displayName = "Local" });
        gameState.currentPlayerIndex = 0;
    }

    public Hole Hole => Hole.Find()!;

    /// <summary>A ball from the template, resting at the course's start and bound to the player.</summary>
    public BallMovementControl SpawnBall()
    {
        Template template = Resources.Load<Template>("templates/Ball");
        float radius = template.Prototype.GetComponent<SphereCollider>()!.Radius * template.Prototype.Transform.LocalScale.X;
        Vector3 spawn = level.StartLocation!.FindRestingSpawnLocation(radius);
        SceneObject ball = Replication.ReplicatedInstantiate(template, spawn, Quaternion.Identity, Replication.OwnershipRequirement.Full);
        ball.GetComponent<BallPlayerState>()!.ReplicatedInit(0, 0);
        host.Step();
        return ball.GetComponent<BallMovementControl>()!;
    }

    /// <summary>The shot toward the cup's centre with the given power.</summary>
    public void ShootAtHole(BallMovementControl ball, float power, float angleOffset = 0f)
    {
        Vector3 toHole = XZ.V(Hole.Transform.Position - ball.Transform.Position);
        Vector3 direction = Quat.Rotate(Quat.AngleAxis(angleOffset, Vector3.UnitY), Vector3.Normalize(toHole));
        ball.HitBall(new HitParams { direction = direction, power = power, doReportHit = true });
    }

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(cache, recursive: true);
    }
}
