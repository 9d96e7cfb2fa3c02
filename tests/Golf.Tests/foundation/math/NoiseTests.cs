/*
 * Guards the noise functions, whose output must stay the same to the last bit on repeated calls
 * and close to a table of worked samples. Tests that cover all kinds pass names such as "Perlin2D"
 * through the theory data, and Method turns a name back into an entry of Noise.methods. Each
 * sample carries a value and a derivative, so the tests check both, and check the derivative
 * against a numeric slope. The remaining tests pin the hash and gradient tables, the octave sum,
 * the corner falloff and the arithmetic of NoiseSample.
 */
using System.Numerics;

namespace Golf.Tests;

public class NoiseTests
{
    /// <summary>
    /// Builds twelve names, four kinds in one to three dimensions. The digit must stay second from
    /// the end, because Method and Dimensions read it from there.
    /// </summary>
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
        // The order of the arms matters: "SimplexValue1D" also starts with "Simplex", so the
        // longer prefix has to be tried first. A name that matches none of the prefixes falls to
        // Value.
        int kind = name switch
        {
            _ when name.StartsWith("SimplexValue", StringComparison.Ordinal) => (int)NoiseMethodType.SimplexValue,
            _ when name.StartsWith("Simplex", StringComparison.Ordinal) => (int)NoiseMethodType.Simplex,
            _ when name.StartsWith("Perlin", StringComparison.Ordinal) => (int)NoiseMethodType.Perlin,
            _ => (int)NoiseMethodType.Value,
        };
        // The inner index is the dimension less one: '3' - '1' = 2 picks the 3D method.
        return Noise.methods[kind][name[^2] - '1'];
    }

    private static int Dimensions(string name) => name[^2] - '0';

    /// <summary>
    /// Yields 300 points with each coordinate from -20 up to 20, so that negative lattice cells are
    /// covered too. The generator is created anew with a fixed seed on each enumeration, which
    /// gives every method the same points.
    /// </summary>
    private static IEnumerable<Vector3> Points()
    {
        var random = new Random(5);
        for (int i = 0; i < 300; i++)
        {
            yield return new Vector3(random.NextSingle() * 40f - 20f, random.NextSingle() * 40f - 20f,
                random.NextSingle() * 40f - 20f);
        }
    }

    // Worked by hand from the definitions (lattice, simplex, hashes and scales), independently of
    // this code: a smooth noise that differs from the intended one, which every client must share,
    // fails here even where the slope and range tests pass.
    public static TheoryData<string, Vector3, float, float, Vector3> WorkedSamples => new()
    {
        { "Value1D", new Vector3(0.3f, 0.7f, 0.2f), 1.0f, 0.195825f, new Vector3(0.093388f, 0.000000f, 0.000000f) },
        { "Value1D", new Vector3(-2.6f, 5.1f, -7.4f), 0.8f, 0.220158f, new Vector3(0.096868f, 0.000000f, 0.000000f) },
        { "Value1D", new Vector3(13.37f, -4.2f, 2.5f), 2.5f, 0.264373f, new Vector3(4.004695f, 0.000000f, 0.000000f) },
        { "Value2D", new Vector3(0.3f, 0.7f, 0.2f), 1.0f, 0.308333f, new Vector3(0.745766f, 1.651199f, 0.000000f) },
        { "Value2D", new Vector3(-2.6f, 5.1f, -7.4f), 0.8f, -0.060491f, new Vector3(-0.045876f, 0.130508f, 0.000000f) },
        { "Value2D", new Vector3(13.37f, -4.2f, 2.5f), 2.5f, -0.248690f, new Vector3(4.110082f, -1.307938f, 0.000000f) },
        { "Value3D", new Vector3(0.3f, 0.7f, 0.2f), 1.0f, -0.203308f, new Vector3(0.292068f, 0.662567f, 0.131098f) },
        { "Value3D", new Vector3(-2.6f, 5.1f, -7.4f), 0.8f, 0.531126f, new Vector3(-0.017555f, -0.131057f, -0.062246f) },
        { "Value3D", new Vector3(13.37f, -4.2f, 2.5f), 2.5f, -0.550075f, new Vector3(0.076707f, 1.460537f, 1.540003f) },
        { "Perlin1D", new Vector3(0.3f, 0.7f, 0.2f), 1.0f, -0.730464f, new Vector3(-2.406080f, 0.000000f, 0.000000f) },
        { "Perlin1D", new Vector3(-2.6f, 5.1f, -7.4f), 0.8f, -0.167602f, new Vector3(1.803931f, 0.000000f, 0.000000f) },
        { "Perlin1D", new Vector3(13.37f, -4.2f, 2.5f), 2.5f, 0.127060f, new Vector3(-3.957871f, 0.000000f, 0.000000f) },
        { "Perlin2D", new Vector3(0.3f, 0.7f, 0.2f), 1.0f, 0.227242f, new Vector3(-0.995087f, 0.193495f, 0.000000f) },
        { "Perlin2D", new Vector3(-2.6f, 5.1f, -7.4f), 0.8f, -0.004294f, new Vector3(-0.682654f, -0.803336f, 0.000000f) },
        { "Perlin2D", new Vector3(13.37f, -4.2f, 2.5f), 2.5f, -0.370324f, new Vector3(2.574293f, -1.936161f, 0.000000f) },
        { "Perlin3D", new Vector3(0.3f, 0.7f, 0.2f), 1.0f, -0.097576f, new Vector3(-0.328661f, 0.165198f, 0.066148f) },
        { "Perlin3D", new Vector3(-2.6f, 5.1f, -7.4f), 0.8f, 0.005168f, new Vector3(0.888258f, 0.124184f, 0.917438f) },
        { "Perlin3D", new Vector3(13.37f, -4.2f, 2.5f), 2.5f, -0.373146f, new Vector3(-3.766701f, -0.932923f, 0.439924f) },
        { "SimplexValue1D", new Vector3(0.3f, 0.7f, 0.2f), 1.0f, 0.058928f, new Vector3(-0.394434f, 0.000000f, 0.000000f) },
        { "SimplexValue1D", new Vector3(-2.6f, 5.1f, -7.4f), 0.8f, 0.201921f, new Vector3(0.413995f, 0.000000f, 0.000000f) },
        { "SimplexValue1D", new Vector3(13.37f, -4.2f, 2.5f), 2.5f, 0.068194f, new Vector3(3.064320f, 0.000000f, 0.000000f) },
        { "SimplexValue2D", new Vector3(0.3f, 0.7f, 0.2f), 1.0f, 0.198640f, new Vector3(2.457119f, -1.479941f, 0.000000f) },
        { "SimplexValue2D", new Vector3(-2.6f, 5.1f, -7.4f), 0.8f, -0.360926f, new Vector3(0.821806f, 0.451209f, 0.000000f) },
        { "SimplexValue2D", new Vector3(13.37f, -4.2f, 2.5f), 2.5f, 0.356664f, new Vector3(5.130473f, 1.968174f, 0.000000f) },
        { "SimplexValue3D", new Vector3(0.3f, 0.7f, 0.2f), 1.0f, -0.535229f, new Vector3(1.406507f, -1.229164f, 2.042648f) },
        { "SimplexValue3D", new Vector3(-2.6f, 5.1f, -7.4f), 0.8f, -0.354059f, new Vector3(1.705240f, 0.555920f, 0.555920f) },
        { "SimplexValue3D", new Vector3(13.37f, -4.2f, 2.5f), 2.5f, -0.287936f, new Vector3(-2.143010f, -3.896382f, 1.948191f) },
        { "Simplex1D", new Vector3(0.3f, 0.7f, 0.2f), 1.0f, -0.755975f, new Vector3(-2.224450f, 0.000000f, 0.000000f) },
        { "Simplex1D", new Vector3(-2.6f, 5.1f, -7.4f), 0.8f, -0.193915f, new Vector3(2.008563f, 0.000000f, 0.000000f) },
        { "Simplex1D", new Vector3(13.37f, -4.2f, 2.5f), 2.5f, 0.145400f, new Vector3(-4.541734f, 0.000000f, 0.000000f) },
        { "Simplex2D", new Vector3(0.3f, 0.7f, 0.2f), 1.0f, -0.450083f, new Vector3(-2.290330f, 1.207405f, 0.000000f) },
        { "Simplex2D", new Vector3(-2.6f, 5.1f, -7.4f), 0.8f, 0.638534f, new Vector3(-0.613419f, 1.609008f, 0.000000f) },
        { "Simplex2D", new Vector3(13.37f, -4.2f, 2.5f), 2.5f, -0.453296f, new Vector3(7.585658f, -0.643859f, 0.000000f) },
        { "Simplex3D", new Vector3(0.3f, 0.7f, 0.2f), 1.0f, 0.009808f, new Vector3(-1.460832f, -0.993768f, -0.212317f) },
        { "Simplex3D", new Vector3(-2.6f, 5.1f, -7.4f), 0.8f, -0.341955f, new Vector3(0.942936f, -0.045244f, -1.660004f) },
        { "Simplex3D", new Vector3(13.37f, -4.2f, 2.5f), 2.5f, -0.212625f, new Vector3(0.639912f, -5.215286f, -6.960502f) },
    };

    [Theory]
    [MemberData(nameof(WorkedSamples))]
    public void Samples_match_their_worked_values(string name, Vector3 point, float frequency, float value, Vector3 derivative)
    {
        NoiseSample sample = Method(name)(point, frequency);

        // The value has a fixed tolerance, but the one for the derivative grows with its length,
        // since steep slopes carry larger rounding errors: a worked slope of length 4 allows
        // 0.005.
        Assert.Equal(value, sample.value, 1e-4f);
        Assert.True(Vector3.Distance(derivative, sample.derivative) < 1e-3f * (1f + derivative.Length()),
            $"{name}: derivative {sample.derivative}, worked {derivative}");
    }

    [Theory]
    [MemberData(nameof(AllMethods))]
    public void The_derivative_is_the_slope_of_the_value(string name)
    {
        // Compares the reported derivative with a central difference along each axis. This catches
        // a value and a derivative that were changed separately, whatever the tables contain.
        NoiseMethod method = Method(name);
        const float frequency = 1.7f;
        // A smaller step would drown in float rounding, as coordinates near 20 are only about 2e-6
        // apart; a larger one would blur the curvature.
        const float h = 1e-3f;
        foreach (Vector3 p in Points())
        {
            Vector3 derivative = method(p, frequency).derivative;
            for (int axis = 0; axis < 3; axis++)
            {
                Vector3 step = axis switch { 0 => new(h, 0f, 0f), 1 => new(0f, h, 0f), _ => new(0f, 0f, h) };
                float slope = (method(p + step, frequency).value - method(p - step, frequency).value) / (2f * h);
                float analytic = axis == 0 ? derivative.X : axis == 1 ? derivative.Y : derivative.Z;
                // Axes beyond the method's dimensions must report exactly 0. The slope check below
                // still runs for them, so a 1D method must also ignore y and z in its value.
                if (axis >= Dimensions(name)) Assert.Equal(0f, analytic);
                // The fixed part covers rounding where the slope is near 0, and the 2 percent
                // covers steep places.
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
            // Comparing bits is stricter than comparing floats, which treats 0 and -0 as equal.
            Assert.Equal(BitConverter.SingleToInt32Bits(a.value), BitConverter.SingleToInt32Bits(b.value));
            Assert.Equal(a.derivative, b.derivative);
            min = MathF.Min(min, a.value);
            max = MathF.Max(max, a.value);
        }
        // The bounds leave a margin of 0.1 past one. A method that returned 0 everywhere would
        // pass both range checks, which is why the spread is checked as well.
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
        // At a whole x the smoothing curve is flat and a single hash entry decides the value, so
        // the comparison can be exact. The y and z given here must have no effect.
        NoiseSample sample = Noise.Value1D(new Vector3(i, 5f, 9f), 1f);
        // The mask wraps negative indices as well: 300 reads entry 44, -1 reads 255 and -256 reads
        // 0. The scale maps 0..255 onto -1..1.
        Assert.Equal(Noise.hash[i & 255] * (2f / 255f) - 1f, sample.value);
        Assert.Equal(Vector3.Zero, sample.derivative);
    }

    [Fact]
    public void Value1D_at_minus_one_reads_the_last_table_entry()
    {
        // The remainder operator would give -1 % 256 = -1, outside the table, so the lattice index
        // has to be masked. The entry 180 maps to about 0.412.
        Assert.Equal(180, Noise.hash[255]);
        Assert.Equal(180f * (2f / 255f) - 1f, Noise.Value1D(new Vector3(-1f, 0f, 0f), 1f).value);
    }

    [Fact]
    public void The_hash_is_a_permutation_written_twice()
    {
        Assert.Equal(512, Noise.hash.Length);
        // Sorting the first half into 0..255 proves that each number occurs exactly once.
        Assert.Equal(Enumerable.Range(0, 256), Noise.hash.Take(256).Order());
        // With the second copy, an index made by adding two numbers of up to 255, at most 510,
        // still falls inside the table.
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
        // The lengths alone would pass a reordered table, so one entry is tied to its counterpart.
        // Hashes select gradients by index, so order is part of the result.
        Assert.Equal(Vector3.Normalize(Noise.gradients3D[5]), Noise.simplexGradients3D[17]);
        Assert.Equal(32.990772f, Noise.simplexScale2D, 4);
        Assert.Equal(37.837227f, Noise.simplexScale3D, 4);
    }

    /// <summary>
    /// By the chain rule the slope of f(2p) is twice the slope of f at 2p. Doubling is exact in
    /// binary floats, so no tolerance is needed.
    /// </summary>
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
        // With one octave the divisor is 1, so even the rounding must not differ from a direct
        // call.
        Assert.Equal(Noise.Simplex2D(p, 2f), Noise.Sum(Noise.Simplex2D, p, 2f, 1, 2f, 0.5f));

        // Two octaves: (s1 + s2 * 0.5) / 1.5.
        NoiseSample expected = (Noise.Simplex2D(p, 2f) + Noise.Simplex2D(p, 4f) * 0.5f) * (1f / 1.5f);
        // The frequency doubles from 2 to 4 while the amplitude halves, and dividing by 1 + 0.5
        // brings the sum back to the range of one sample.
        Assert.Equal(expected, Noise.Sum(Noise.Simplex2D, p, 2f, 2, 2f, 0.5f));
    }

    /// <summary>
    /// The falloff is 0.5 - x² - y², which is 0.5 - 0.25 - 0.25 = 0 at this offset. Moving y to
    /// 0.49 leaves 0.0099, so the corner counts again.
    /// </summary>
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
        // Product rule: the x part is 1 * -3 + 0.5 * 2 = -2.
        Assert.Equal(new NoiseSample(-6f, new Vector3(1f * -3f + 0.5f * 2f, 2f * -3f, 3f * -3f + -1f * 2f)), a * b);
        // Subtracting from a constant negates the derivative, while adding a constant leaves it
        // alone.
        Assert.Equal(new NoiseSample(-1f, new Vector3(-1f, -2f, -3f)), 1f - a);
        Assert.Equal(new NoiseSample(3f, a.derivative), a + 1f);
        Assert.Equal(new NoiseSample(5f, new Vector3(0.5f, 2f, 4f)), a - b);
    }
}
