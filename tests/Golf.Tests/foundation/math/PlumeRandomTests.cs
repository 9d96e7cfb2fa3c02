/*
 * Pins the sequence of PlumeRandom, a multiplicative generator that steps its seed by 16807 modulo
 * 2^31 - 1 and returns the new seed as a fraction of that modulus. The typed draws all rest on
 * that one step, so the tests check the step, then the mapping of the fraction onto each range,
 * then the seeds for which the step degenerates. DrawAt and DrawState work backwards from a wanted
 * state to the seed that leads to it. LogCapture must be opened before the generator is created,
 * because bad seeds are reported by the constructor.
 */
using Golf.Platform;

namespace Golf.Tests;

public class PlumeRandomTests
{
    /// <summary>
    /// The modulus, 2^31 - 1. Good seeds run from 1 to M - 1, and a multiple of M can never leave
    /// its residue.
    /// </summary>
    private const int M = 2147483647;

    [Fact]
    public void Seed_one_follows_the_published_minimal_standard_sequence()
    {
        var random = new PlumeRandom(1);
        // The first draw already uses the stepped seed, 1 * 16807, not the seed passed in.
        Assert.Equal(16807.0 / M, random.Next());
        int[] expected = [282475249, 1622650073, 984943658, 1144108930, 470211272, 101027544, 1457850878, 1458777923, 2007237709];
        foreach (int seed in expected)
        {
            random.Next();
            Assert.Equal(seed, random.Seed);
        }

        random = new PlumeRandom(1);
        for (int i = 0; i < 10000; i++) random.NextFloat();
        Assert.Equal(1043618065, random.Seed); // Park and Miller's check value
    }

    [Fact]
    public void Every_kind_of_draw_advances_exactly_one_step()
    {
        var a = new PlumeRandom(20240611);
        var b = new PlumeRandom(20240611);
        var reference = new PlumeRandom(20240611);
        for (int i = 0; i < 200; i++)
        {
            switch (i % 7)
            {
                case 0: Assert.Equal(a.NextFloat(), b.NextFloat()); break;
                case 1: Assert.Equal(a.NextFloat(-3f, 7f), b.NextFloat(-3f, 7f)); break;
                case 2: Assert.Equal(a.NextDouble(), b.NextDouble()); break;
                case 3: Assert.Equal(a.NextDouble(-5, 5), b.NextDouble(-5, 5)); break;
                case 4: Assert.Equal(a.NextDouble(0.5, 2.5), b.NextDouble(0.5, 2.5)); break;
                case 5: Assert.Equal(a.NextInt(0, 100), b.NextInt(0, 100)); break;
                default: Assert.Equal(a.Next(), b.Next()); break;
            }
            reference.Next();
            // The reference only calls Next, so a typed draw that took two steps, or none, would
            // part from it here and shift all later draws.
            Assert.Equal(reference.Seed, a.Seed);
        }
    }

    [Fact]
    public void Draws_map_the_fraction_as_documented()
    {
        // Each case replays one step from a fresh generator and checks the mapping of that fraction.
        const int seed = 123456789;
        double f = new PlumeRandom(seed).Next();
        Assert.Equal(f, new PlumeRandom(seed).NextDouble());
        Assert.Equal((float)f, new PlumeRandom(seed).NextFloat());
        Assert.Equal(10.0 * f - 4.0, new PlumeRandom(seed).NextDouble(-4, 6));
        Assert.Equal((2.5 - 0.5) * f + 0.5, new PlumeRandom(seed).NextDouble(0.5, 2.5));
        float d = 7f - -3f;
        // The span, the fraction and the sum are all floats in this overload. Doing the sum in
        // double could change the last bit.
        Assert.Equal(d * (float)f + -3f, new PlumeRandom(seed).NextFloat(-3f, 7f));
        Assert.Equal((float)(int)(-3 + 6 * f), new PlumeRandom(seed).NextInt(-3, 3));
    }

    [Fact]
    public void NextDouble_of_ints_takes_the_difference_in_32_bits()
    {
        const int seed = 99;
        double f = new PlumeRandom(seed).Next();
        // The true span, 2^32 - 1, does not fit an int and wraps to -1, so the draw is
        // int.MinValue - f.
        int wrapped = unchecked(int.MaxValue - int.MinValue); // -1
        Assert.Equal(wrapped * f + int.MinValue, new PlumeRandom(seed).NextDouble(int.MinValue, int.MaxValue));
    }

    /// <summary>
    /// The result is (int)(-3 + 6f). At f = 0.34 that is -0.96 and at 0.66 it is 0.96, both cut to
    /// 0, so 0 takes two sixths of the range while -2, -1, 1 and 2 take one each. The ends -3 and 3
    /// would need f to be exactly 0 or 1.
    /// </summary>
    [Fact]
    public void NextInt_truncates_toward_zero()
    {
        // Seeds chosen so that the first step lands on the wanted fraction of 2^31 - 1.
        Assert.Equal(-2f, DrawAt(1.0 / 6.0, r => r.NextInt(-3, 3)));
        Assert.Equal(-2f, DrawAt(0.0000001, r => r.NextInt(-3, 3)));
        Assert.Equal(0f, DrawAt(0.34, r => r.NextInt(-3, 3)));
        Assert.Equal(0f, DrawAt(0.66, r => r.NextInt(-3, 3)));
        Assert.Equal(2f, DrawAt(0.9999999, r => r.NextInt(-3, 3)));

        var random = new PlumeRandom(424242);
        for (int i = 0; i < 20000; i++)
        {
            float v = random.NextInt(-3, 3);
            Assert.InRange(v, -2f, 2f);
            Assert.Equal(MathF.Truncate(v), v);
        }
    }

    /// <summary>
    /// State M - 64 gives the double 1 - 2^-25, halfway between two floats, and the tie goes to 1.
    /// M - 65 falls to the float below. A ranged float draw can therefore return its upper bound,
    /// here 7.
    /// </summary>
    [Fact]
    public void NextFloat_rounds_the_largest_states_to_one()
    {
        // States 2^31 - 65 to 2^31 - 2, the 64 largest, round to exactly 1.
        Assert.Equal(1f, DrawState(M - 64, r => r.NextFloat()));
        Assert.Equal(1f, DrawState(M - 1, r => r.NextFloat()));
        Assert.True(DrawState(M - 65, r => r.NextFloat()) < 1f);
        Assert.Equal(7f, DrawState(M - 1, r => r.NextFloat(-3f, 7f)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(M)]
    [InlineData(-M)]
    public void Seeds_that_reach_the_fixed_point_are_reported_and_kept(int seed)
    {
        using var log = new LogCapture();
        var random = new PlumeRandom(seed);
        Assert.Equal([("Bad seed", LogType.Error)], log.Entries);
        Assert.Equal(seed, random.Seed);
        // These seeds are 0 modulo M and stay so, and the fraction comes out as 1 rather than 0.
        // That is also how NextInt reaches its otherwise unreachable upper bound below.
        for (int i = 0; i < 3; i++) Assert.Equal(1.0, random.Next());
        Assert.Equal(7f, random.NextFloat(-3f, 7f));
        Assert.Equal(3f, random.NextInt(-3, 3));
        Assert.Single(log.Entries);
    }

    [Fact]
    public void Other_negative_seeds_are_reported_but_give_a_normal_sequence()
    {
        using var log = new LogCapture();
        var random = new PlumeRandom(-1);
        Assert.Equal("Bad seed", Assert.Single(log.Entries).Message);
        random.Next();
        // -1 * 16807 is negative and is brought into range by adding M. From there on the state is
        // an ordinary one.
        Assert.Equal(M - 16807, random.Seed);
        Assert.True(random.Next() < 1.0);

        random = new PlumeRandom(int.MinValue);
        Assert.InRange(random.NextDouble(), double.Epsilon, 1.0 - 1e-12);
    }

    [Fact]
    public void Good_seeds_are_not_reported()
    {
        using var log = new LogCapture();
        _ = new PlumeRandom(1);
        _ = new PlumeRandom(M - 1);
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// The rows fit (uint)ticks % (M - 1) + 1, which can give neither 0 nor M. For -1 that is
    /// 4294967295 % 2147483646 + 1 = 3 + 1 = 4.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(-1, 4)] // read as 2^32 - 1
    [InlineData(M, 2)]
    [InlineData(M - 1, 1)]
    [InlineData(M - 2, M - 1)]
    [InlineData(int.MinValue, 3)]
    public void Tick_seeds_are_folded_into_the_good_range(int ticks, int expected) =>
        Assert.Equal(expected, PlumeRandom.SeedFromTicks(ticks));

    [Fact]
    public void The_clock_seeded_generator_never_reaches_the_fixed_point()
    {
        using var log = new LogCapture();
        var random = new PlumeRandom();
        // The seed depends on the clock, so only its range can be checked, not a sequence.
        Assert.InRange(random.Seed, 1, M - 1);
        Assert.True(random.Next() < 1.0);
        Assert.Empty(log.Entries);
    }

    // A generator whose state is `state` before the draw: the state before it is state / 16807 mod m,
    // found by stepping with the inverse multiplier.
    private static T DrawState<T>(int state, Func<PlumeRandom, T> draw)
    {
        const long inverse = 1407677000; // 16807 * 1407677000 = 1 mod 2^31 - 1
        // The product stays below about 3.1e18 and fits a long; in 32 bits it would overflow.
        int previous = (int)(state * inverse % M);
        return draw(new PlumeRandom(previous));
    }

    /// <summary>
    /// The fraction is cut to a whole state, which must end up between 1 and M - 1 for the step
    /// back to work.
    /// </summary>
    private static T DrawAt<T>(double fraction, Func<PlumeRandom, T> draw) => DrawState((int)(fraction * M), draw);
}
