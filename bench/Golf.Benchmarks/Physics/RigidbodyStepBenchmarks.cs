using System.Numerics;
using BenchmarkDotNet.Attributes;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// One fixed step of the engine's rigid bodies near static geometry: 16 bodies (eight boxes resting
/// on a 2,000-triangle green or on a box floor, four spheres and capsules resting on a box floor
/// against a wall, four kinematic carriers spinning around a ball the game simulates itself, one of
/// them touching it). A step should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class RigidbodyStepBenchmarks
{
    private HeadlessHost host = null!;

    [Params("green mesh", "box floor")]
    public string Ground { get; set; } = "green mesh";

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        PhysicsSimulation.AutoSimulation = false;
        if (Ground == "green mesh") new SceneObject("green").AddComponent<MeshCollider>().SharedMesh = Greens.Create(2000);
        else Static("green", new Vector3(10f, -1f, 10f), new Vector3(20f, 2f, 20f));
        Static("floor", new Vector3(-10f, -1f, 10f), new Vector3(20f, 2f, 20f));
        Static("wall", new Vector3(-10f, 1f, 0.25f), new Vector3(20f, 2f, 0.5f));
        for (int i = 0; i < 8; i++)
        {
            var box = Body($"box {i}", new Vector3(2f + 2f * i, 0.6f, 5f + (i % 3) * 3f));
            box.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.8f, 1.2f);
            box.AddComponent<Rigidbody>();
        }
        for (int i = 0; i < 4; i++)
        {
            var obj = Body($"round {i}", new Vector3(-3f - 3f * i, 0.6f, 1f));
            if (i % 2 == 0) obj.AddComponent<SphereCollider>().Radius = 0.5f;
            else
            {
                var capsule = obj.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.5f;
                capsule.Height = 2f;
                capsule.Direction = CapsuleDirection.X;
            }
            obj.AddComponent<Rigidbody>().Velocity = new Vector3(0f, 0f, -1f); // leaning on the wall
        }
        var ball = Body("ball", new Vector3(-10f, 0.5f, 10f));
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        ball.AddComponent<SelfSimulatedBall>();
        for (int i = 0; i < 4; i++)
        {
            float angle = i * MathF.PI * 0.5f;
            var carrier = Body($"carrier {i}", new Vector3(-10f + 1.2f * MathF.Cos(angle), 0.5f, 10f + 1.2f * MathF.Sin(angle)));
            carrier.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 0.8f, 0.4f);
            var body = carrier.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.AngularVelocity = new Vector3(0f, 1f, 0f);
        }
        for (int i = 0; i < 300; i++) PhysicsSimulation.Simulate(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public long Step()
    {
        PhysicsSimulation.Simulate(0.02f);
        return PhysicsSimulation.StepCount;
    }

    private static SceneObject Body(string name, Vector3 position)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        return obj;
    }

    private static void Static(string name, Vector3 position, Vector3 size) => Body(name, position).AddComponent<BoxCollider>().Size = size;

    private sealed class SelfSimulatedBall : Behaviour, ISelfSimulatedBody
    {
    }
}
