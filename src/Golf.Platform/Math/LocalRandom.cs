using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// The engine's unseeded random: one process-wide generator for effects and other choices that only
/// the local client makes and nobody has to reproduce. Main thread only. <see cref="InitState"/>
/// reseeds it (tests use it to get a fixed sequence).
/// </summary>
public static class LocalRandom
{
    // 2^24 + 1 equally spaced values make 0 and 1 both reachable and every single exact.
    private const int ValueSteps = 1 << 24;

    private static Random generator = new();

    /// <summary>Restarts the generator from seed.</summary>
    public static void InitState(int seed) => generator = new Random(seed);

    /// <summary>A uniform value in [0, 1], both ends included.</summary>
    public static float Value => generator.Next(ValueSteps + 1) / (float)ValueSteps;

    /// <summary>A uniform value in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A uniform integer in [min, max); min when max is not above min.</summary>
    public static int Range(int min, int max) => max > min ? (int)(min + generator.NextInt64((long)max - min)) : min;

    /// <summary>A uniformly distributed point of the unit disc.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            double radius = Math.Sqrt(generator.NextDouble());
            double angle = generator.NextDouble() * 2.0 * Math.PI;
            return new Vector2((float)(radius * Math.Cos(angle)), (float)(radius * Math.Sin(angle)));
        }
    }
}
