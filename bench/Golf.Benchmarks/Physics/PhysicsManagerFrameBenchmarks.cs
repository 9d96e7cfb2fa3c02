using System.Numerics;
using BenchmarkDotNet.Attributes;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// One physics-manager frame with 16 moving obstacles near a ball, each holding its carrier: the
/// manager's own work (fast-component tick, proximity check, synced animations, obstacle movers),
/// and the whole engine frame around it (the movers' step callbacks, the engine step moving the 16
/// kinematic carriers, the resting ball's own update). Neither should allocate.
/// </summary>
[MemoryDiagnoser]
public class PhysicsManagerFrameBenchmarks
{
    private const int Obstacles = 16;
    private const float Step = 0.02f;
    private HeadlessHost host = null!;
    private PhysicsManager manager = null!;
    private FastComponentManager components = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var managers = new SceneObject("managers");
        components = managers.AddComponent<FastComponentManager>();
        managers.AddComponent<CollisionLayerManager>();
        manager = managers.AddComponent<PhysicsManager>();
        GameState match = new SceneObject("match").AddComponent<GameState>();
        match.playerStates.Add(new PlayerState(0));

        var ball = new SceneObject("ball");
        ball.AddComponent<SphereCollider>().Radius = 0.1f;
        BallCustomPhysics body = ball.AddComponent<BallCustomPhysics>();
        body.gravity = 0f;
        manager.RegisterBall(body);

        for (int i = 0; i < Obstacles; i++)
        {
            float angle = i * MathF.Tau / Obstacles;
            Turntable($"turntable {i}", new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 2.5f, 1.5f + 0.1f * i);
        }
        for (int i = 0; i < 20; i++) EngineFrame();
        if (manager.ColliderObjects.Count != Obstacles) throw new InvalidOperationException("every obstacle should hold a carrier");
    }

    private static void Turntable(string name, Vector3 position, float seconds)
    {
        SceneObject root = SceneObject.CreateInactive(name);
        root.Transform.Position = position;
        var controller = new AnimatorController();
        var layer = new AnimatorLayer();
        layer.states.Add(new AnimatorState
        {
            name = "Spin",
            clip = new AnimationClip
            {
                length = seconds,
                loop = true,
                tracks = [new AnimationTrack { property = AnimatedProperty.LocalRotation, y = AnimationCurve.Linear(0f, 0f, seconds, 360f) }],
            },
        });
        controller.layers.Add(layer);
        root.AddComponent<Animator>().controller = controller;
        root.AddComponent<SyncedAnimation>();
        var paddle = new SceneObject(name + " paddle", root.Transform);
        paddle.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        paddle.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.5f, 1f);
        paddle.AddComponent<ObstacleMover>().rigidbodySettings.isKinematic = true;
        root.SetActive(true);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>The manager's frame: the fast components' tick, then one physics step's proximity check, animations and movers.</summary>
    [Benchmark]
    public float ManagerFrame()
    {
        components.Tick(Step);
        manager.UpdateProximityChecks(Step);
        manager.AnimateAllAnimations(Step);
        manager.SimulateAllObstacleMovers(Step);
        return manager.TimePassed;
    }

    /// <summary>A whole engine frame of one fixed step, the engine's rigid-body step included.</summary>
    [Benchmark]
    public int EngineFrame()
    {
        host.Step(Step);
        return Time.FrameCount;
    }
}
