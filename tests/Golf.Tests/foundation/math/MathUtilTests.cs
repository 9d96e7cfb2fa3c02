/*
 * Pins the numeric helpers of MathUtil: angle differences, histogram bins, polyline resampling,
 * exponential smoothing, random deviates and component swizzles. Most tests compare against values
 * that can be worked by hand. The resampling tests run one table through three forms of the same
 * algorithm, so a change to one form must be made in the others. The deviates draw from
 * LocalRandom, which is seeded first so that the statistics repeat.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

public class MathUtilTests
{
    /// <summary>
    /// Results lie above 0 and up to 360, so equal angles give a full turn instead of 0.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, 360f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, 340f)]
    [InlineData(0f, 90f, 90f)]
    public void PositiveAngleDiff360_turns_forward_and_never_gives_zero(float a, float b, float expected) =>
        Assert.Equal(expected, MathUtil.PositiveAngleDiff360(a, b));

    /// <summary>
    /// The rows fit (b - a + 180) % 360 - 180. From 10 to 350 that is 520 % 360 - 180 = -20, but
    /// from 350 to 10 it is -160 % 360 - 180 = -340, so the result is not always the shorter turn.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, -180f)]
    [InlineData(350f, 10f, -340f)] // the remainder keeps the dividend's sign
    [InlineData(0f, -200f, -200f)]
    [InlineData(30f, 30f, 0f)]
    public void AngleDiff360_folds_with_a_signed_remainder(float a, float b, float expected) =>
        Assert.Equal(expected, MathUtil.AngleDiff360(a, b));

    /// <summary>
    /// The top end 1 counts in the last bin, not one past it. An expectedBin of -1 matches no
    /// index, so the loop then demands that every bin stays 0.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 9)]
    [InlineData(0f, false, 0)]
    [InlineData(0.55f, false, 5)]
    [InlineData(1.5f, false, -1)]
    [InlineData(1.5f, true, 9)]
    [InlineData(-0.2f, true, 0)]
    [InlineData(-0.2f, false, -1)]
    public void AddToHistogram_bins_and_clamps(float v, bool clampRange, int expectedBin)
    {
        var histogram = new int[10];
        MathUtil.AddToHistogram(histogram, v, 0f, 1f, clampRange);
        for (int i = 0; i < histogram.Length; i++) Assert.Equal(i == expectedBin ? 1 : 0, histogram[i]);
    }

    public static TheoryData<Vector3[], float, Vector3[]> Polylines() => new()
    {
        { [new(0f, 0f, 0f), new(2.5f, 0f, 0f)], 1f, [new(0f, 0f, 0f), new(1f, 0f, 0f), new(2f, 0f, 0f)] },
        { [new(4f, 5f, 6f)], 1f, [new(4f, 5f, 6f)] },
        { [], 1f, [] },
        // Steps carry over corners; a last point exactly on a step is kept.
        { [new(0f, 0f, 0f), new(1.5f, 0f, 0f), new(1.5f, 0f, 1.5f)], 1f,
          [new(0f, 0f, 0f), new(1f, 0f, 0f), new(1.5f, 0f, 0.5f), new(1.5f, 0f, 1.5f)] },
        // Repeated points and segments shorter than the spacing.
        { [new(0f, 0f, 0f), new(0f, 0f, 0f), new(0f, 0.25f, 0f), new(0f, 0.5f, 0f), new(0f, 2f, 0f)], 0.75f,
          [new(0f, 0f, 0f), new(0f, 0.75f, 0f), new(0f, 1.5f, 0f)] },
    };

    [Theory]
    [MemberData(nameof(Polylines))]
    public void Polylines_are_resampled_at_equal_arc_length(Vector3[] input, float spacing, Vector3[] expected)
    {
        var inPoints = new FastArray<Vector3>(4);
        foreach (Vector3 p in input) inPoints.Add(p);
        var outPoints = new FastArray<Vector3>(1);
        // A stale point left in the output would show up as an extra first element.
        outPoints.Add(new Vector3(99f)); // cleared first
        MathUtil.GetRedistributedPointsNonAlloc(inPoints, spacing, outPoints);
        Assert.Equal(expected, outPoints.ToArray());

        // The lazy forms follow the same rule.
        Assert.Equal(expected, input.GetRedistributedPoints(p => p, spacing));
        var visited = new List<Vector3>();
        input.RedistributePoints(p => p, spacing, visited.Add);
        Assert.Equal(expected, visited);
    }

    [Fact]
    public void Interpolated_resampling_blends_the_data_of_each_segment()
    {
        (Vector3 P, float Data)[] items = [(new(0f, 0f, 0f), 10f), (new(2f, 0f, 0f), 20f), (new(2f, 0f, 4f), 0f)];
        // The path is 2 + 4 = 6 long, so samples fall at 0, 1.5, 3, 4.5 and 6. The one at 3 lies 1
        // into the second segment, t = 0.25, and its data is 20 + (0 - 20) * 0.25 = 15.
        var points = items.GetRedistributedInterpolatedPoints(i => i.P, i => i.Data, (a, b, t) => a + (b - a) * t, 1.5f).ToList();
        Assert.Equal([new(0f, 0f, 0f), new(1.5f, 0f, 0f), new(2f, 0f, 1f), new(2f, 0f, 2.5f), new(2f, 0f, 4f)],
            points.Select(p => p.loc));
        Assert.Equal([10f, 17.5f, 15f, 7.5f, 0f], points.Select(p => p.data));
    }

    /// <summary>
    /// NaN needs its own row because it fails every ordered comparison, so a plain test for spacing
    /// &lt;= 0 would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_spacing_that_never_advances_is_refused(float spacing)
    {
        var points = new FastArray<Vector3>(2);
        points.Add(Vector3.Zero);
        points.Add(Vector3.One);
        Assert.Throws<ArgumentOutOfRangeException>(() => MathUtil.GetRedistributedPointsNonAlloc(points, spacing, new FastArray<Vector3>(2)));
        // Nothing enumerates the result, so the lazy form has to check its spacing at the call and
        // not on the first element.
        Assert.Throws<ArgumentOutOfRangeException>(() => points.ToArray().GetRedistributedPoints(p => p, spacing));
    }

    [Fact]
    public void Drag_is_frame_rate_independent()
    {
        var a = new Vector3(0f, 10f, -4f);
        var b = new Vector3(8f, 2f, 4f);
        Vector3 once = MathUtil.Drag(a, b, 3f, 0.2f);
        // The remaining distance shrinks by exp(-rate * time), and such factors multiply: two
        // steps of 0.1 s leave the same share as one of 0.2 s.
        Vector3 twice = MathUtil.Drag(MathUtil.Drag(a, b, 3f, 0.1f), b, 3f, 0.1f);
        Assert.True(Vector3.Distance(once, twice) < 1e-4f, $"{once} vs {twice}");
        Assert.Equal(a, MathUtil.Drag(a, b, 3f, 0f));
        Assert.Equal(b, MathUtil.Drag(a, b, 1000f, 1f));
        // A rate of ln 2 over one second halves the distance, so 0 moves to 5 on its way to 10.
        Assert.Equal(5f, MathUtil.Drag(0f, 10f, MathF.Log(2f), 1f), 5);
    }

    [Fact]
    public void DragAngle_takes_the_shorter_way_round()
    {
        // The short way from 350 to 10 is +20 and half of it gives 360, which is not wrapped to 0.
        // Averaging the raw angles would give 180.
        Assert.Equal(360f, MathUtil.DragAngle(350f, 10f, MathF.Log(2f), 1f), 3);
        Assert.Equal(0f, MathUtil.DragAngle(10f, 350f, MathF.Log(2f), 1f), 3);
    }

    [Fact]
    public void Deviates_have_their_distributions_and_stay_finite()
    {
        LocalRandom.InitState(23);
        var gauss = new List<float>();
        for (int i = 0; i < 20000; i++) gauss.Add(MathUtil.RandGauss(2f, 0.5f));
        Assert.All(gauss, g => Assert.True(float.IsFinite(g)));
        // The mean of 20000 draws has a standard error of about 0.0035, so this band is more than
        // five of them wide on each side.
        Assert.InRange(gauss.Average(), 1.98f, 2.02f);
        Assert.InRange(MathF.Sqrt(gauss.Select(g => (g - 2f) * (g - 2f)).Average()), 0.48f, 0.52f);

        var cauchy = new List<float>();
        for (int i = 0; i < 20000; i++) cauchy.Add(MathUtil.RandCauchy(1f, 2f));
        cauchy.Sort();
        // A Cauchy distribution has no mean or variance to test, so the median and quartiles stand
        // in. The quartiles lie at mu - c and mu + c, here -1 and 3.
        Assert.InRange(cauchy[cauchy.Count / 2], 0.9f, 1.1f); // median mu
        Assert.InRange(cauchy[cauchy.Count * 3 / 4] - cauchy[cauchy.Count / 4], 3.7f, 4.3f); // quartile gap 2c
    }

    [Fact]
    public void Swizzles_reorder_components()
    {
        var v = new Vector3(1f, 2f, 3f);
        // The letters name the source component for each slot in turn: XZY takes x, then z, then
        // y.
        Assert.Equal(new Vector3(1f, 3f, 2f), MathUtil.SwizzleXZY(v));
        Assert.Equal(new Vector3(3f, 1f, 2f), MathUtil.SwizzleZXY(v));
        Assert.Equal(new Vector3(2f, 3f, 1f), MathUtil.SwizzleYZX(v));
    }
}
