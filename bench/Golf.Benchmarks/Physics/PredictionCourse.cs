using System.Numerics;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// One of our courses loaded with the match's managers, a local match and a ball from the ball
/// template at the start, for the prediction benchmarks. Optionally lends carriers that stand in a
/// ring around the ball's way, as obstacle movers near the ball would.
/// </summary>
internal sealed class PredictionCourse
{
    private readonly HeadlessHost host;

    public PredictionCourse(string course, int carriers = 0, bool realBudget = false)
    {
        Log.ConsoleEnabled = false;
        host = new HeadlessHost(new SceneFileSource());
        var manager = new SceneObject("Persistent").AddComponent<LevelManager>();
        var managers = manager.LoadLevelLocal(LevelManager.MANAGERS_SCENE_NAME);
        while (!managers.IsLoaded) host.Step();
        var level = manager.LoadLevelLocal(course);
        while (!level.IsLoaded) host.Step();
        manager.OnLevelLoaded();
        CourseRandomness.Apply(new PlumeRandom(2));

        var match = new SceneObject("Match");
        GameState state = GameState.FindOrAddTo(match);
        Replication.ResetObjects();
        Replication.IsReplicationEnabled = false;
        Replication.HasFullOwnership = true;
        state.playerStates.Add(new PlayerState(0) { displayName = "Bench" });
        state.currentPlayerIndex = 0;
        Vector3 start = LevelManager.CurrentLevel!.StartLocation!.FindRestingSpawnLocation(0.05f);
        SceneObject ball = Replication.ReplicatedInstantiate(Resources.Load<Template>("templates/Ball"), start, Quaternion.Identity,
            Replication.OwnershipRequirement.Full);
        ball.GetComponent<BallPlayerState>()!.ReplicatedInit(0, 0);
        Ball = ball.GetComponent<BallMovementControl>()!.BallPhysics!;
        for (int i = 0; i < 30; i++) host.Step();

        PhysicsManager physics = PhysicsManager.Instance!;
        for (int i = 0; i < carriers; i++)
        {
            // Lent by hand: each is an engine body the prediction's engine steps carry.
            PhysicsManager.HookedObject carrier = physics.GetFreeParent<BoxCollider>();
            carrier.isHooked = true;
            float angle = i * MathF.Tau / carriers;
            carrier.carrierObject.Transform.Position = start + new Vector3(MathF.Cos(angle) * 1.2f, 0.1f, 1.5f + MathF.Sin(angle) * 1.2f);
            ((BoxCollider)carrier.collider).Size = new Vector3(0.3f, 0.2f, 0.3f);
            Rigidbody body = carrier.carrierObject.GetComponent<Rigidbody>()!;
            body.IsKinematic = true;
            body.UseGravity = false;
            carrier.carrierObject.SetActive(true);
        }
        if (!realBudget)
        {
            FreeTimeManager.Instance!.UseClock(new FakeClock()); // a budget that does not run out: a job runs to its end
            FreeTimeManager.Instance.minFreeTime = 1f;
        }
        host.Step();
    }

    public HeadlessHost Host => host;

    public BallCustomPhysics Ball { get; }

    public BallPredictionManager Predictions => BallPredictionManager.Instance!;

    /// <summary>The guideline's request for a flat shot of the given impulse, limited to the given steps.</summary>
    public BallPredictionManager.Settings Guideline(Vector3 impulse, int steps) => new()
    {
        ball = Ball,
        initialLocation = new BallPredictionManager.InitialLocation { location = Ball.Location },
        impulse = impulse,
        saveSteps = true,
        saveBounces = true,
        areAffectorsEnabled = false,
        timeLimit = (steps - 1) * Ball.Timestep - 1e-4f,
        minSpeedLimit = -1f,
        userState = new BallSimulationUserState { hazardsEnabled = false, bumpersEnabled = true },
    };

    /// <summary>The bot's request: no recorded steps, every effect on, limited to the given steps.</summary>
    public BallPredictionManager.Settings Bot(Vector3 impulse, int steps) => new()
    {
        ball = Ball,
        initialLocation = new BallPredictionManager.InitialLocation { location = Ball.Location },
        impulse = impulse,
        timeLimit = (steps - 1) * Ball.Timestep - 1e-4f,
        minSpeedLimit = -1f,
        userState = new BallSimulationUserState { windEnabled = true, hazardsEnabled = true, bumpersEnabled = true, irregularEnabled = true, springsEnabled = true },
    };

    public void Shutdown() => host.Dispose();
}
