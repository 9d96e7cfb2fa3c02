using System.Numerics;
using BenchmarkDotNet.Attributes;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// A whole 10 s shot played live on our second course: the ball from its template with every hook,
/// its controller and motion replication (the batch written every frame as the endpoint would), the
/// course's managers, the cup and its suction; bot learning off; with or without the developer heat map. The shot rolls the length of the
/// green and drops into the cup, then lies there for the rest of the 600 frames.
/// The shot's frames allocate nothing: its ~3.5 KB are the strike's spark effect (one ClubHitSparks
/// instance made by the hit, and its first frame), part of a shot as played, so it stays measured.
/// </summary>
[MemoryDiagnoser]
public class BallShotBenchmarks
{
    private HeadlessHost host = null!;
    private readonly QuireWriter writer = new();
    private BallMovementControl ball = null!;
    private Vector3 start;
    private HitParams shot = null!;

    /// <summary>Whether the shot's snapshots are queued and written (a duel between two humans) or not (against a bot).</summary>
    [Params(true, false)]
    public bool Sending { get; set; }

    /// <summary>Whether the physics manager replicates its animation times every 1.25 s, as while this client owns the turn.</summary>
    [Params(true, false)]
    public bool AnimationSync { get; set; }

    /// <summary>Whether a default-sized heat map over the course counts the ball's visits (saving it is left to the heat map's own benchmark).</summary>
    [Params(false, true)]
    public bool HeatMap { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        Model.instance = new Model { botLearning = false };
        host = new HeadlessHost(new SceneFileSource());
        var manager = new SceneObject("Persistent").AddComponent<LevelManager>();
        var managers = manager.LoadLevelLocal(LevelManager.MANAGERS_SCENE_NAME);
        while (!managers.IsLoaded) Frame();
        var course = manager.LoadLevelLocal("Course02");
        while (!course.IsLoaded) Frame();
        manager.OnLevelLoaded();
        CourseRandomness.Apply(new PlumeRandom(2)); // the draw that leaves the line to the cup open
        if (!AnimationSync) PhysicsManager.Instance!.animationSyncInterval = float.MaxValue;
        HeatmapManager heatmaps = HeatmapManager.Instance!;
        heatmaps.save = false;
        if (HeatMap) heatmaps.Heatmap = new SceneObject("Heatmap").AddComponent<Heatmap>();

        var match = new SceneObject("Match");
        GameState state = GameState.FindOrAddTo(match);
        ReplicationSerialization.Register();
        Replication.IsReplicationEnabled = Sending;
        Replication.HasFullOwnership = true;
        Replication.LocalPlayerId = 1;
        state.playerStates.Add(new PlayerState(0) { displayName = "Bench" });

        Template template = Resources.Load<Template>("templates/Ball");
        start = LevelManager.CurrentLevel!.StartLocation!.FindRestingSpawnLocation(0.05f);
        SceneObject obj = Replication.ReplicatedInstantiate(template, start, Quaternion.Identity, Replication.OwnershipRequirement.Full);
        obj.GetComponent<BallPlayerState>()!.ReplicatedInit(0, 0);
        ball = obj.GetComponent<BallMovementControl>()!;
        Vector3 toCup = Hole.Find()!.Transform.Position - start;
        shot = new HitParams { direction = Vector3.Normalize(new Vector3(toCup.X, 0f, toCup.Z)), power = 10f };
        for (int i = 0; i < 3; i++) Shot(); // pools, caches and compiled writers warm
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public Vector3 Shot()
    {
        ball.TeleportTo(start);
        ball.SetBallEnabled(true, false);
        ball.TurnStart();
        ball.HitBall(shot);
        for (int frame = 0; frame < 600; frame++) Frame();
        return ball.Transform.Position;
    }

    private void Frame()
    {
        host.Step();
        writer.Reset();
        Replication.FlushTo(writer);
    }
}
