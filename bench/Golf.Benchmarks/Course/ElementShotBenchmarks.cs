using System.Numerics;
using BenchmarkDotNet.Attributes;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// A 2.5 s shot of the match ball up a straight lane through a kicker bumper, a star, a trampoline,
/// a twister that throws it on, a second star and a hard bumper rail it rolls along, simulated in
/// 1/128 s sub-steps as a prediction runs it (the course's fast components ticked with the ball).
/// Live, the elements play their effects, sounds and snapshots, which allocate; predicted with
/// hazards on they only count, and a prediction whose lane has no twister allocates nothing (the
/// twister's carry is one small object per catch). Results are per shot of 320 sub-steps (divide
/// the time by 320 for one sub-step), so that an allocation of a few bytes a shot is not rounded away.
/// </summary>
[MemoryDiagnoser]
public class ElementShotBenchmarks
{
    private const int SubSteps = 320;
    private const float Step = 1f / 128f;

    private HeadlessHost host = null!;
    private FastComponentManager fast = null!;
    private BallCustomPhysics ball = null!;
    private ShortTermGoal[] stars = [];
    private readonly BaseCustomPhysics.State start = new();
    private readonly BaseCustomPhysics.State predictedStart = new();
    private readonly FastComponentManager.FastComponentsState predictionComponents = new();
    private readonly BallSimulationUserState predictedUser = new() { hazardsEnabled = true };
    private BallSimulationUserState liveUser = null!;

    [Params(true, false)]
    public bool Predicted { get; set; }

    [Params(true, false)]
    public bool WithTwister { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        host = new HeadlessHost();
        var managers = new SceneObject("managers");
        fast = managers.AddComponent<FastComponentManager>();
        managers.AddComponent<CollisionLayerManager>();
        GameState game = managers.AddComponent<GameState>();
        managers.AddComponent<Replication>();
        managers.AddComponent<GlobalEvents>();
        managers.AddComponent<PhysicsManager>();
        managers.AddComponent<CourseManager>();
        SoundManager sounds = managers.AddComponent<SoundManager>();
        sounds.starCollected = new SoundManager.PlumeSound { clip = "starCollected" };
        sounds.ballHitObject = new SoundManager.PlumeSound { clip = "ballHitObject" };
        Replication.IsReplicationEnabled = false;
        game.playerStates.Add(new PlayerState(0) { displayName = "bench" });
        game.currentPlayerIndex = 0;

        Solid("green", new Vector3(0f, -0.5f, 8f), new Vector3(2f, 1f, 20f)).AddComponent<Terrain>().terrainParams =
            new TerrainParams { clubType = EGearType.Putter };
        SceneObject kicker = Trigger("kicker", new Vector3(0f, 0.05f, 1f), new Vector3(0.4f, 0.1f, 0.3f));
        Bumper bumper = kicker.AddComponent<Bumper>();
        bumper.velocityMode = Bumper.VelocityMode.Overwrite;
        bumper.minStrength = bumper.maxStrength = 9f;
        SceneObject pad = Trigger("trampoline", new Vector3(0f, 0.05f, 4f), new Vector3(0.4f, 0.1f, 0.3f));
        pad.AddComponent<Trampoline>().minStrength = pad.GetComponent<Trampoline>()!.maxStrength = 1.5f;
        if (WithTwister)
        {
            Twister twister = Trigger("twister", new Vector3(0f, 0.1f, 7f), new Vector3(0.5f, 0.3f, 0.5f)).AddComponent<Twister>();
            twister.twistingSpeed = 720f;
            twister.twistDuration = 0.5f;
            twister.height = 0.1f;
            twister.radius = 0.3f;
            twister.minAngle = twister.maxAngle = 270f; // let go at its west side, heading north
        }
        SceneObject rail = Solid("hard bumper", new Vector3(-0.42f, 0.1f, 11f), new Vector3(0.14f, 0.2f, 4f));
        rail.AddComponent<BallDetector>();
        rail.AddComponent<HardBumper>().strength = 2f;
        stars = [Star(new Vector3(0f, 0.1f, 2.5f)), Star(new Vector3(0f, 0.1f, 9f))];

        SceneObject ballObject = Resources.Load<Template>("templates/Ball").Instantiate(new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        ballObject.GetComponent<BallPlayerState>()!.Init(0);
        host.Step();
        ball = ballObject.GetComponent<BallCustomPhysics>()!;
        liveUser = (BallSimulationUserState)ball.state.userSettings!;
        ball.LinearVelocity = new Vector3(0f, 0f, 3f);
        start.CopyFrom(ball.state);
        predictedStart.CopyFrom(start);
        predictedStart.userSettings = predictedUser;
        Shot(); // warm: every path taken once
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    private static SceneObject Solid(string name, Vector3 centre, Vector3 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = centre;
        obj.AddComponent<BoxCollider>().Size = size;
        return obj;
    }

    private static SceneObject Trigger(string name, Vector3 centre, Vector3 size)
    {
        SceneObject obj = Solid(name, centre, size);
        obj.GetComponent<BoxCollider>()!.IsTrigger = true;
        obj.AddComponent<BallDetector>();
        return obj;
    }

    private static ShortTermGoal Star(Vector3 at)
    {
        SceneObject trigger = Trigger("star", at, new Vector3(0.8f, 0.3f, 0.1f));
        ShortTermGoal star = trigger.AddComponent<ShortTermGoal>();
        star.ballDetector = trigger.GetComponent<BallDetector>();
        return star;
    }

    [Benchmark]
    public Vector3 Shot()
    {
        foreach (ShortTermGoal star in stars) star.playerGoneThrough0 = false;
        if (Predicted)
        {
            predictedUser.lastTwisterTriggerTime.Clear();
            predictedUser.shortTermGoalPoints = 0;
            fast.BeginPredictionMode(predictionComponents);
            ball.BeginPredictionMode(predictedStart);
            for (int i = 0; i < SubSteps; i++)
            {
                ball.Simulate(Step);
                fast.Tick(Step);
            }
            Vector3 end = ball.Location;
            ball.EndPredictionMode(null);
            fast.EndPredictionMode();
            return end;
        }
        liveUser.lastTwisterTriggerTime.Clear();
        ball.state.CopyFrom(start);
        for (int i = 0; i < SubSteps; i++)
        {
            ball.Simulate(Step);
            fast.Tick(Step);
        }
        return ball.Location;
    }
}
