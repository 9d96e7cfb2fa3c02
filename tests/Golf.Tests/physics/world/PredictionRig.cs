using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// A small world for the prediction tests: the managers (fast components, physics, layers, the frame
/// budget and the prediction manager), a floor and balls registered with the physics manager. The
/// budget runs on a clock of its own that advances one second for every predicted step of the main
/// ball, so a budget of N seconds is exactly N steps.
/// </summary>
internal sealed class PredictionRig : IDisposable
{
    public readonly HeadlessHost host = new();
    public readonly FakeClock budgetClock = new();
    public readonly PhysicsManager physics;
    public readonly FreeTimeManager budget;
    public readonly BallPredictionManager predictions;
    public readonly CollisionLayerManager layers;
    public BallCustomPhysics? mainBall;

    /// <summary>Predicted steps of the main ball, counted by the budget clock.</summary>
    public int predictedSteps;

    public PredictionRig(float budgetSteps = 100_000f)
    {
        var managers = new SceneObject("managers");
        managers.AddComponent<FastComponentManager>();
        layers = managers.AddComponent<CollisionLayerManager>();
        physics = managers.AddComponent<PhysicsManager>();
        budget = managers.AddComponent<FreeTimeManager>();
        predictions = managers.AddComponent<BallPredictionManager>();
        budget.UseClock(budgetClock);
        Budget = budgetSteps;
    }

    /// <summary>Steps of the main ball each frame may predict.</summary>
    public float Budget
    {
        set
        {
            budget.minFreeTime = value;
            budget.Restart();
        }
    }

    public void Dispose() => host.Dispose();

    /// <summary>A flat floor whose top is at y = 0.</summary>
    public static BoxCollider Floor() => Course.Box("floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));

    /// <summary>A ball registered with the physics manager; the first made is the main ball, whose steps the budget counts.</summary>
    public BallCustomPhysics Ball(Vector3 position, float gravity = -9.81f, string name = "ball")
    {
        BallCustomPhysics ball = Course.Ball(position, 0.1f, gravity, name);
        StepRecorder recorder = ball.SceneObject.AddComponent<StepRecorder>();
        recorder.OnStep = (body, state, _) =>
        {
            if (state.isPredicting && body == mainBall)
            {
                predictedSteps++;
                budgetClock.Advance(1d);
            }
        };
        physics.RegisterBall(ball);
        mainBall ??= ball;
        return ball;
    }

    /// <summary>A request for the main ball with the given impulse and everything else at its defaults.</summary>
    public BallPredictionManager.Settings Request(Vector3 impulse = default) => new()
    {
        ball = mainBall,
        impulse = impulse,
        userState = new BallSimulationUserState(),
    };

    /// <summary>One frame: the prediction manager runs its passes.</summary>
    public void Frame() => host.Step();
}
