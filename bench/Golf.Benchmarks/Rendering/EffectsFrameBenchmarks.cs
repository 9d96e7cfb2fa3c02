using System.Numerics;
using BenchmarkDotNet.Attributes;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// One headless frame of the effects a course shows at once: 1,000 live particles simulated and
/// built into billboards, two trails recording and built, a 200-point line built, for one camera,
/// plus the touch synthesis of a two-finger drag. In steady state a frame allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class EffectsFrameBenchmarks
{
    private HeadlessHost host = null!;
    private Camera camera = null!;
    private ParticleSystem particles = null!;
    private LineRenderer line = null!;
    private TrailRenderer[] trails = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var eye = new SceneObject("Eye");
        eye.Transform.Position = new Vector3(0f, 5f, -10f);
        camera = eye.AddComponent<Camera>();

        var emitter = new SceneObject("Particles");
        emitter.SetActive(false);
        particles = emitter.AddComponent<ParticleSystem>();
        particles.maxParticles = 1000;
        particles.startLifetime = 1000f;
        particles.rateOverTime = 0f;
        particles.bursts = [new ParticleBurst(0f, 1000)];
        particles.gravityModifier = 0.1f;
        particles.colorOverLifetime = new Gradient();
        particles.colorOverLifetime.SetKeys([new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.Red, 1f)], [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);
        emitter.SetActive(true);

        line = new SceneObject("Line").AddComponent<LineRenderer>();
        line.positionCount = 200;
        for (int i = 0; i < 200; i++) line.SetPosition(i, new Vector3(i * 0.05f, MathF.Sin(i * 0.1f), 0f));

        trails = new TrailRenderer[2];
        for (int t = 0; t < trails.Length; t++)
        {
            trails[t] = new SceneObject($"Trail {t}").AddComponent<TrailRenderer>();
            trails[t].time = 1f;
        }
        // Warm up: the trails fill to their steady length and every buffer reaches its size.
        for (int i = 0; i < 300; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int Frame()
    {
        frame++;
        for (int t = 0; t < trails.Length; t++)
            trails[t].Transform.Position = new Vector3(MathF.Cos(frame * 0.05f + t) * 3f, 0f, MathF.Sin(frame * 0.05f + t) * 3f);
        Touches();
        host.Step();
        int vertices = particles.BuildFor(camera)!.VertexCount + line.BuildFor(camera)!.VertexCount;
        foreach (TrailRenderer trail in trails) vertices += trail.BuildFor(camera)!.VertexCount;
        return vertices + Input.TouchCount;
    }

    private void Touches()
    {
        Backend.BeginInputFrame();
        Backend.SetFinger(1, new Vector2(100f + frame % 50, 200f));
        Backend.SetFinger(2, new Vector2(400f - frame % 50, 200f));
        Backend.EndInputFrame();
    }
}

/// <summary>Setting a material's named values, as a course element does every frame: no allocation.</summary>
[MemoryDiagnoser]
public class MaterialValueBenchmarks
{
    private readonly Material material = new(Color.White, "Line");
    private float value;

    [GlobalSetup]
    public void Setup()
    {
        material.SetFloat("_DistanceScale", 1f);
        material.SetColor("_LineColor", Color.Red);
        material.SetVector("_Wind", Vector4.One);
    }

    [Benchmark]
    public float SetByName()
    {
        value += 0.01f;
        material.SetFloat("_DistanceScale", value);
        material.SetFloat("_DestroyerEnabled", value > 0.5f ? 1f : 0f);
        material.SetColor("_LineColor", new Color(value, 0f, 0f));
        material.SetVector("_Wind", new Vector4(value));
        return material.GetFloat("_DistanceScale");
    }
}
