using System.Numerics;

namespace Golf.Tests;

public class NoiseTests
{
    public static TheoryData<string> AllMethods()
    {
        var data = new TheoryData<string>();
        foreach (string kind in new[] { "Value", "Perlin", "SimplexValue", "Simplex" })
        {
            for (int d = 1; d <= 3; d++) data.Add($"{kind}{d}D");
        }
        return data;
    }

    private static NoiseMethod Method(string name)
    {
        int kind = name switch
        {
            _ when name.StartsWith("SimplexValue", StringComparison.Ordinal) => (int)NoiseMethodType.SimplexValue,
            _ when name.StartsWith("Simplex", StringComparison.Ordinal) => (int)NoiseMethodType.Simplex,
            _ when name.StartsWith("Perlin", StringComparison.Ordinal) => (int)NoiseMethodType.Perlin,
            _ => (int)NoiseMethodType.Value,
        };
        return Noise.methods[kind][name[^2] - '1'];
    }

    private static int Dimensions(string name) => name[^2] - '0';

    private static IEnumerable<Vector3> Points()
    {
        var random = new Random(5);
        for (int i = 0; i < 300; i++)
        {
            yield return new Vector3(random.NextSingle() * 40f - 20f, random.NextSingle() * 40f - 20f,
                random.NextSingle() * 40f - 20f);
        }
    }

    [Theory]
    [MemberData(nameof(AllMethods))]
    public void The_derivative_is_the_slope_of_the_value(string name)
    {
        NoiseMethod method = Method(name);
        const float frequency = 1.7f;
        const float h = 1e-3f;
        foreach (Vector3 p in Points())
        {
            Vector3 derivative = method(p, frequency).derivative;
            for (int axis = 0; axis < 3; axis++)
            {
                Vector3 step = axis switch { 0 => new(h, 0f, 0f), 1 => new(0f, h, 0f), _ => new(0f, 0f, h) };
                float slope = (method(p + step, frequency).value - method(p - step, frequency).value) / (2f * h);
                float analytic = axis == 0 ? derivative.X : axis == 1 ? derivative.Y : derivative.Z;
                if (axis >= Dimensions(name)) Assert.Equal(0f, analytic);
                Assert.True(MathF.Abs(slope - analytic) < 0.05f + 0.02f * MathF.Abs(analytic),
                    $"{name} at {p} axis {axis}: analytic {analytic}, numeric {slope}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(AllMethods))]
    public void Values_stay_within_about_minus_one_to_one_and_repeat_bit_for_bit(string name)
    {
        NoiseMethod method = Method(name);
        float min = float.MaxValue, max = float.MinValue;
        foreach (Vector3 p in Points())
        {
            NoiseSample a = method(p, 3.3f);
            NoiseSample b = method(p, 3.3f);
            Assert.Equal(BitConverter.SingleToInt32Bits(a.value), BitConverter.SingleToInt32Bits(b.value));
            Assert.Equal(a.derivative, b.derivative);
            min = MathF.Min(min, a.value);
            max = MathF.Max(max, a.value);
        }
        Assert.InRange(min, -1.1f, 0f);
        Assert.InRange(max, 0f, 1.1f);
        Assert.True(max - min > 0.5f, $"{name} hardly varies: {min}..{max}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(300)]
    [InlineData(-1)]
    [InlineData(-256)]
    public void Value1D_at_a_lattice_point_is_its_hash_value_with_a_flat_slope(int i)
    {
        NoiseSample sample = Noise.Value1D(new Vector3(i, 5f, 9f), 1f);
        Assert.Equal(Noise.hash[i & 255] * (2f / 255f) - 1f, sample.value);
        Assert.Equal(Vector3.Zero, sample.derivative);
    }

    [Fact]
    public void Value1D_at_minus_one_reads_the_last_table_entry()
    {
        Assert.Equal(180, Noise.hash[255]);
        Assert.Equal(180f * (2f / 255f) - 1f, Noise.Value1D(new Vector3(-1f, 0f, 0f), 1f).value);
    }

    [Fact]
    public void The_hash_is_a_permutation_written_twice()
    {
        Assert.Equal(512, Noise.hash.Length);
        Assert.Equal(Enumerable.Range(0, 256), Noise.hash.Take(256).Order());
        Assert.Equal(Noise.hash.Take(256), Noise.hash.Skip(256));
        Assert.Equal([151, 160, 137, 91], Noise.hash.Take(4));
    }

    [Fact]
    public void Gradient_tables_and_constants()
    {
        Assert.All(Noise.gradients2D, g => Assert.Equal(1f, g.Length(), 5));
        Assert.All(Noise.simplexGradients3D, g => Assert.Equal(1f, g.Length(), 5));
        Assert.Equal(16, Noise.gradients3D.Length);
        Assert.Equal(32, Noise.simplexGradients3D.Length);
        Assert.Equal(Vector3.Normalize(Noise.gradients3D[5]), Noise.simplexGradients3D[17]);
        Assert.Equal(32.990772f, Noise.simplexScale2D, 4);
        Assert.Equal(37.837227f, Noise.simplexScale3D, 4);
    }

    [Fact]
    public void Frequency_scales_the_point_and_the_derivative()
    {
        var p = new Vector3(1.3f, -2.1f, 0.7f);
        NoiseSample scaled = Noise.Perlin3D(p, 2f);
        NoiseSample unscaled = Noise.Perlin3D(p * 2f, 1f);
        Assert.Equal(unscaled.value, scaled.value);
        Assert.Equal(unscaled.derivative * 2f, scaled.derivative);
    }

    [Fact]
    public void Sum_of_one_octave_is_the_sample_itself_and_more_octaves_stay_normalised()
    {
        var p = new Vector3(3.7f, 1.2f, -4.4f);
        Assert.Equal(Noise.Simplex2D(p, 2f), Noise.Sum(Noise.Simplex2D, p, 2f, 1, 2f, 0.5f));

        // Two octaves: (s1 + s2 * 0.5) / 1.5.
        NoiseSample expected = (Noise.Simplex2D(p, 2f) + Noise.Simplex2D(p, 4f) * 0.5f) * (1f / 1.5f);
        Assert.Equal(expected, Noise.Sum(Noise.Simplex2D, p, 2f, 2, 2f, 0.5f));
    }

    [Fact]
    public void A_simplex_corner_at_squared_distance_one_half_contributes_nothing()
    {
        var p = new Vector3(0.5f, 0.5f, 0f); // offset (0.5, 0.5) from corner (0, 0), which unskews by 0
        Assert.Equal(default, Noise.Simplex2DPart(p, 0, 0));
        Assert.Equal(default, Noise.SimplexValue2DPart(p, 0, 0));
        Assert.NotEqual(default, Noise.Simplex2DPart(new Vector3(0.5f, 0.49f, 0f), 0, 0));
    }

    [Fact]
    public void Sample_arithmetic_carries_the_derivative()
    {
        var a = new NoiseSample(2f, new Vector3(1f, 2f, 3f));
        var b = new NoiseSample(-3f, new Vector3(0.5f, 0f, -1f));
        Assert.Equal(new NoiseSample(-6f, new Vector3(1f * -3f + 0.5f * 2f, 2f * -3f, 3f * -3f + -1f * 2f)), a * b);
        Assert.Equal(new NoiseSample(-1f, new Vector3(-1f, -2f, -3f)), 1f - a);
        Assert.Equal(new NoiseSample(3f, a.derivative), a + 1f);
        Assert.Equal(new NoiseSample(5f, new Vector3(0.5f, 2f, 4f)), a - b);
    }
}
