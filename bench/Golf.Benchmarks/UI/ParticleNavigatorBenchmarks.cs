using System.Numerics;
using BenchmarkDotNet.Attributes;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// One frame of a currency burst in its path phase: a navigator over three systems of 100 particles
/// (one leading, two mirroring it), the systems' own step included. After set-up it should allocate
/// nothing.
/// </summary>
[MemoryDiagnoser]
public class ParticleNavigatorBenchmarks
{
    private HeadlessHost host = null!;
    private ParticleNavigator navigator = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        SceneObject root = SceneObject.CreateInactive("flight");
        navigator = root.AddComponent<ParticleNavigator>();
        navigator.delay = 0f;
        navigator.maxDelay = 0.5f;
        // Long enough that no iteration reaches the finish.
        navigator.minTransformTime = navigator.maxTransformTime = 1e6f;
        navigator.destination = new SceneObject("counter").Transform;
        navigator.destination.Position = new Vector3(10f, 5f, 0f);
        navigator.middle2 = new SceneObject("bend").Transform;
        var systems = new ParticleSystem?[3];
        for (int i = 0; i < systems.Length; i++)
        {
            ParticleSystem system = new SceneObject("system" + i, root.Transform).AddComponent<ParticleSystem>();
            system.looping = false;
            system.rateOverTime = 0f;
            system.bursts = [new ParticleBurst(0f, 100)];
            system.maxParticles = 100;
            system.startLifetime = 1e6f;
            system.simulationSpace = ParticleSimulationSpace.World;
            system.shape = ParticleShape.Sphere;
            systems[i] = system;
        }
        navigator.particleSystems = systems;
        root.SetActive(true);
        host.StepFrames(60);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public float PathPhaseFrame()
    {
        host.Step();
        return navigator.PathTime;
    }
}
