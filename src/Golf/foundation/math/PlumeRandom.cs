using Golf.Platform;

namespace Golf;

/// <summary>
/// The match's shared generator: the minimal standard Lehmer generator (multiplier 16807, modulus
/// 2^31 - 1) in 32-bit integers with Schrage's decomposition. Both clients seed it with the match
/// seed and make the same draws in the same order, so its only state is the seed and every draw
/// advances it by exactly one step, whatever the draw maps the fraction to. Not thread-safe.
/// </summary>
public sealed class PlumeRandom
{
    private const int a = 16807;
    private const int m = 2147483647;
    private const int q = m / a; // 127773
    private const int r = m % a; // 2836

    private int seed;

    /// <summary>
    /// Stores seed unchanged. A seed outside 1 .. 2^31 - 2 is reported as "Bad seed" but kept, since
    /// the other client keeps it too: 0, 2^31 - 1 and -(2^31 - 1) then step to the fixed point
    /// 2^31 - 1 and every fraction is 1; other negative seeds give a normal sequence.
    /// </summary>
    public PlumeRandom(int seed)
    {
        if (seed <= 0 || seed == m) Log.Error("Bad seed");
        this.seed = seed;
    }

    /// <summary>
    /// Seeds from the system tick count, folded into 1 .. 2^31 - 2: the raw count can be 0 or
    /// negative, and 0 would pin every draw to the fixed point.
    /// </summary>
    public PlumeRandom() => seed = SeedFromTicks(Environment.TickCount);

    /// <summary>The whole state: the last value of the sequence (the stored seed before any draw).</summary>
    public int Seed => seed;

    /// <summary>A fraction strictly inside (0, 1) for a good seed.</summary>
    public double Next() => Step();

    /// <summary>A fraction strictly inside (0, 1) for a good seed.</summary>
    public double NextDouble() => Step();

    /// <summary>(max - min) * f + min, the difference taken in 32-bit integers.</summary>
    public double NextDouble(int min, int max)
    {
        double f = Step();
        return unchecked(max - min) * f + min;
    }

    public double NextDouble(double min, double max) => (max - min) * Step() + min;

    /// <summary>The fraction rounded to single: in (0, 1], since the 64 largest states round to 1.</summary>
    public float NextFloat() => (float)Step();

    /// <summary>
    /// In [min, max], each operation rounded to single; both ends can occur through that rounding.
    /// </summary>
    public float NextFloat(float min, float max)
    {
        float g = (float)Step();
        float d = max - min;
        return d * g + min;
    }

    /// <summary>
    /// min + (max - min) * f truncated toward zero (not floored), returned as a float. Never max for
    /// min &lt; max; a negative min itself is never returned, and 0 comes up about twice as often as
    /// its neighbours when the range straddles it.
    /// </summary>
    public float NextInt(int min, int max) => (int)NextDouble(min, max);

    private double Step()
    {
        int hi = seed / q;
        int lo = seed % q;
        int t = a * lo - r * hi;
        seed = t > 0 ? t : t + m;
        return seed / 2147483647.0;
    }

    internal static int SeedFromTicks(int ticks) => (int)((uint)ticks % (m - 1u)) + 1;
}
