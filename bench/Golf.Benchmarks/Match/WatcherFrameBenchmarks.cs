using System.Numerics;
using BenchmarkDotNet.Attributes;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// One shot on the first course, its first second and a half (90 frames), played twice: by the
/// shooter (the baseline: the ball simulated, its snapshots queued) and by the watcher, which
/// simulates nothing and replays the shooter's snapshots as they come (the remote turn's job, the
/// play-back pass, the ball and the camera mirrored). Per operation: 90 frames; the ratio column is
/// the watcher's frame against the shooter's, and the watcher should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class WatcherFrameBenchmarks
{
    private const int Frames = 90;
    private const long Shooter = 1;
    private const float Power = 0.6f;

    private HeadlessHost host = null!;
    private Replication replication = null!;
    private GameState game = null!;
    private BallMovementControl ball = null!;
    private Vector3 start;
    private Vector3 aim;
    private readonly List<BaseReplicationSnapshot>[] recorded = new List<BaseReplicationSnapshot>[Frames];
    private DoReplicatedActionsGameJob watching = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        Model.ParseJson(ContentFolder.ReadAllText("config/model.json"));
        ReplicationSerialization.Register();
        host = new HeadlessHost(new SceneFileSource());
        SceneOperation persistent = SceneManager.LoadSceneAsync("Start");
        while (!persistent.IsDone) host.Step();
        LevelManager levels = LevelManager.Instance!;
        LevelManager.LevelAsyncLoad managers = levels.LoadLevelLocal(LevelManager.MANAGERS_SCENE_NAME);
        while (!managers.IsLoaded) host.Step();
        LevelManager.LevelAsyncLoad course = levels.LoadLevelLocal("Course01");
        while (!course.IsLoaded) host.Step();
        levels.OnLevelLoaded();
        CourseRandomness.Apply(new PlumeRandom(7));

        game = GameState.FindOrAddTo(new SceneObject("Match"));
        replication = Replication.Instance!;
        Replication.ResetObjects();
        Replication.LocalPlayerId = Shooter;
        Replication.IsReplicationEnabled = true;
        game.playerStates.Add(new PlayerState(0) { displayName = "Shooter" });
        game.playerStates.Add(new PlayerState(1) { displayName = "Watcher" });
        game.currentPlayerIndex = 0;
        Template template = Resources.Load<Template>("templates/Ball");
        float radius = template.Prototype.GetComponent<SphereCollider>()!.Radius * template.Prototype.Transform.LocalScale.X;
        start = LevelManager.CurrentLevel!.StartLocation!.FindRestingSpawnLocation(radius);
        Replication.HasFullOwnership = true;
        SceneObject spawned = Replication.ReplicatedInstantiate(template, start, Quaternion.Identity, Replication.OwnershipRequirement.Full);
        spawned.GetComponent<BallPlayerState>()!.ReplicatedInit(0, 0);
        ball = spawned.GetComponent<BallMovementControl>()!;
        game.playerStates[0].InitBall(spawned);
        GameState.InitPlayerCamera(game.playerStates[0]);
        for (int i = 0; i < 60; i++) host.Step(1d / 60d);
        Vector3 toHole = Hole.Find()!.Transform.Position - start;
        aim = Vector3.Normalize(new Vector3(toHole.X, 0f, toHole.Z));

        // The shooter's shot once, its snapshots frame by frame as the watcher receives them (fresh copies).
        replication.snapshotsToSend.Clear();
        Shoot();
        for (int frame = 0; frame < Frames; frame++)
        {
            host.Step(1d / 60d);
            recorded[frame] = ReplicationPayload.DeserializeFromBytes(ReplicationPayload.SerializeToBytes(replication.snapshotsToSend.ToArray()));
            Sent();
        }
        watching = new DoReplicatedActionsGameJob();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    // The frame's batch went out: its pooled snapshots go back to their pools, as after a real send.
    private void Sent()
    {
        List<BaseReplicationSnapshot> batch = replication.snapshotsToSend;
        for (int i = 0; i < batch.Count; i++)
            if (batch[i] is IRecycledSnapshot pooled) pooled.Recycle();
        batch.Clear();
    }

    private void Shoot()
    {
        ball.TeleportTo(start);
        ball.HitBall(new HitParams { direction = aim, power = Power, doReportHit = true });
    }

    [Benchmark(Baseline = true)]
    public int ShooterFrames()
    {
        Replication.HasFullOwnership = true;
        game.playerStates[0].isReplicant = false;
        Shoot();
        for (int frame = 0; frame < Frames; frame++)
        {
            host.Step(1d / 60d);
            Sent();
        }
        return Time.FrameCount;
    }

    [Benchmark]
    public int WatcherFrames()
    {
        Replication.HasFullOwnership = false;
        game.playerStates[0].isReplicant = true;
        ball.TeleportTo(start);
        if (!watching.hasBegan) watching.BeginJob();
        for (int frame = 0; frame < Frames; frame++)
        {
            List<BaseReplicationSnapshot> arriving = recorded[frame];
            for (int i = 0; i < arriving.Count; i++) Replication.Enqueue(arriving[i], Shooter);
            Replication.PlayDue(float.MaxValue);
            watching.Update();
            host.Step(1d / 60d);
            Sent(); // whatever this client queued goes out too
        }
        return Time.FrameCount;
    }
}
