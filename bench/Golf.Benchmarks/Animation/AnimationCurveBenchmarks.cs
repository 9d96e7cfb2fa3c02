using BenchmarkDotNet.Attributes;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// Curve evaluation as the ball's damping takes it every physics sub-step (a few keys, inside the
/// keyed span) and as wind and looping animation take it (many keys, wrapped). Each call should
/// allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class AnimationCurveBenchmarks
{
    private readonly AnimationCurve damping = new(
        new Keyframe(0f, 1f, 0f, -0.05f), new Keyframe(10f, 0.6f, -0.02f, -0.02f), new Keyframe(30f, 0.2f, 0f, 0f));

    private readonly AnimationCurve looping = MakeLooping();
    private float time;

    private static AnimationCurve MakeLooping()
    {
        var curve = new AnimationCurve { PreWrapMode = WrapMode.Loop, PostWrapMode = WrapMode.PingPong };
        for (int i = 0; i < 64; i++) curve.AddKey(new Keyframe(i * 0.25f, MathF.Sin(i * 0.3f), 0.5f, 0.5f));
        return curve;
    }

    [Benchmark]
    public float ThreeKeysInside()
    {
        time = time > 30f ? 0f : time + 0.37f;
        return damping.Evaluate(time);
    }

    [Benchmark]
    public float SixtyFourKeysWrapped()
    {
        time += 0.37f;
        if (time > 1000f) time = -1000f;
        return looping.Evaluate(time);
    }
}
