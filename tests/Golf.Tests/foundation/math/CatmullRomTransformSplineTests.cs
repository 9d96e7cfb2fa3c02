/*
 * Checks the transform spline: positions, frames, lengths, time conversions and nearest point
 * searches. The Spline helper makes one child object per node under a root and then calls
 * BuildData, which measures the segments and fills the sample table that the queries read, so
 * nodes and settings must be in place before it. Straight gives a path whose answers can be worked
 * out by hand, while Bend has an uneven pace and is checked against brute-force sampling. Time
 * runs from 0 to 1 over the whole path, and a segment index with a local time addresses one piece.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

[Collection(SceneRuntimeCollection.Name)]
public sealed class CatmullRomTransformSplineTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    // A node leaves along its local -x axis: a yaw of 90 degrees points that axis along +z.
    private static CatmullRomTransformSpline Spline(params (Vector3 Position, float Yaw, float Reach)[] nodes)
    {
        // The root stays at the origin, and the order of its children is the order of the nodes
        // along the path.
        var root = new SceneObject("path");
        var spline = root.AddComponent<CatmullRomTransformSpline>();
        foreach ((Vector3 position, float yaw, float reach) in nodes)
        {
            var node = new SceneObject("node", root.Transform);
            node.Transform.Position = position;
            node.Transform.Rotation = Quat.Euler(0f, yaw, 0f);
            // The x scale is the node's reach, which sets the length of the curve's tangent there.
            node.Transform.LocalScale = new Vector3(reach, 1f, 1f);
        }
        spline.BuildData();
        return spline;
    }

    /// <summary>
    /// The reach equals the gap of 10, so both tangents match the chord and time equals the share
    /// of the distance.
    /// </summary>
    private static CatmullRomTransformSpline Straight() => Spline((Vector3.Zero, 90f, 10f), (new Vector3(0f, 0f, 10f), 90f, 10f));

    /// <summary>
    /// Unequal gaps, turns and reaches make the pace uneven, so plain and uniform time differ here.
    /// </summary>
    private static CatmullRomTransformSpline Bend() => Spline(
        (new Vector3(0f, 0f, 0f), 90f, 8f),
        (new Vector3(6f, 0f, 8f), 180f, 8f),
        (new Vector3(14f, 1f, 6f), 150f, 6f));

    [Fact]
    public void Nodes_facing_each_other_with_the_gap_as_reach_give_a_straight_even_segment()
    {
        CatmullRomTransformSpline spline = Straight();
        Assert.Equal(10f, spline.totalLength, 4);
        Assert.Equal([10f], spline.segmentLengths.Select(l => MathF.Round(l, 4)));
        Near(new Vector3(0f, 0f, 5f), spline.GetLocationAt(0.5f));
        Near(new Vector3(0f, 0f, 5f), spline.GetLocationAt(0, 0.5f));
        Near(Vector3.UnitZ, spline.GetForwardAt(0.3f));
        Assert.Equal(0.5f, spline.UniformizeTime(0.5f), 3);
        Assert.Equal(0.25f, spline.DeuniformizeTime(0.25f), 3);
        // 4 units along a path of 10 is time 0.4.
        Assert.Equal(0.4f, spline.FindSplineTimeAtDist(4f, 0f, 1f), 3);
        // The nearest point to (1,0,3) is at z = 3, and the offset of 2 moves it along the path to
        // z = 5.
        Near(new Vector3(0f, 0f, 5f), spline.GetNearestSplinePointWithOffset(new Vector3(1f, 0f, 3f), 2f), 1e-2f);
        // BuildData has renamed the children, counting from 1.
        Assert.Equal(["SplinePoint_1", "SplinePoint_2"],
            Enumerable.Range(0, 2).Select(i => spline.Transform.GetChild(i).SceneObject.Name));
    }

    [Fact]
    public void The_uniform_table_rises_in_both_columns_and_ends_at_the_full_length()
    {
        CatmullRomTransformSpline spline = Bend();
        // X is the distance travelled and Y the spline time at that distance.
        List<Vector2> table = spline.uniformSamples;
        Assert.Equal(Vector2.Zero, table[0]);
        Assert.Equal(new Vector2(spline.totalLength, 1f), table[^1]);
        // Both columns must rise strictly, because the table is searched in both directions and
        // two equal neighbours would leave no interval to interpolate.
        for (int i = 1; i < table.Count; i++)
        {
            Assert.True(table[i].X > table[i - 1].X && table[i].Y > table[i - 1].Y, $"entry {i}: {table[i - 1]} -> {table[i]}");
        }
        Assert.Equal(spline.segmentLengths.Sum(), spline.totalLength, 4);

        // Uniform time is the share of the length truly travelled, measured here by fine chords.
        float travelled = 0f;
        Vector3 previous = spline.GetLocationAt(0f);
        float target = spline.DeuniformizeTime(0.5f);
        // Adds 4000 short chords up to the time found for one half; their sum should be about half
        // the total length.
        for (int k = 1; k <= 4000; k++)
        {
            float time = target * k / 4000f;
            Vector3 p = spline.GetLocationAt(time);
            travelled += Vector3.Distance(previous, p);
            previous = p;
        }
        Assert.Equal(0.5f, travelled / spline.totalLength, 2);
        foreach (float u in new[] { 0.1f, 0.37f, 0.8f })
        {
            Assert.Equal(u, spline.UniformizeTime(spline.DeuniformizeTime(u)), 3);
        }
    }

    [Fact]
    public void Time_conversions_at_and_beyond_the_ends()
    {
        CatmullRomTransformSpline spline = Bend();
        Assert.Equal(0f, spline.UniformizeTime(0f));
        Assert.Equal(1f, spline.UniformizeTime(1f));
        Assert.Equal(1f, spline.DeuniformizeTime(1f));
        Assert.Equal(1f, spline.DeuniformizeTime(3f));
        Assert.Equal(0f, spline.DeuniformizeTime(-0.5f));

        // A table with a single entry has no interval to look in, and both conversions then answer
        // 1.
        spline.uniformSamples = [Vector2.Zero];
        Assert.Equal(1f, spline.UniformizeTime(0.3f));
        Assert.Equal(1f, spline.DeuniformizeTime(0.3f));
    }

    [Fact]
    public void The_nearest_point_search_finds_nodes_and_the_closest_point()
    {
        CatmullRomTransformSpline spline = Bend();
        // A node's time is the share of length before it, so with unequal segments the middle node
        // is not at 0.5.
        float middleNode = spline.segmentLengths[0] / spline.totalLength;
        Assert.Equal(middleNode, spline.GetNearestSplineTime(new Vector3(6f, 0f, 8f)), 3);
        // At the ends the refinement may step past 0 or 1; the location lookup clamps.
        Assert.InRange(spline.GetNearestSplineTime(new Vector3(0f, 0f, 0f)), -0.01f, 0.001f);
        Assert.InRange(spline.GetNearestSplineTime(new Vector3(14f, 1f, 6f)), 0.99f, 1.01f);
        Near(new Vector3(14f, 1f, 6f), spline.GetNearestSplinePoint(new Vector3(14f, 1f, 6f)), 5e-3f); // within the refinement

        // The fixed seed repeats the same 25 points in each run, drawn from a box slightly larger
        // than the path.
        var random = new Random(4);
        for (int i = 0; i < 25; i++)
        {
            var p = new Vector3(random.NextSingle() * 16f - 1f, random.NextSingle() * 2f, random.NextSingle() * 10f - 1f);
            float brute = float.MaxValue;
            // The smallest of 5001 evenly timed samples stands as the reference, accurate enough
            // for the two decimals compared.
            for (int k = 0; k <= 5000; k++) brute = MathF.Min(brute, Vector3.Distance(p, spline.GetLocationAt(k / 5000f)));
            Assert.Equal(brute, spline.GetDistanceToSpline(p), 2);
            // Exact equality holds only if both queries settle on the same point.
            Assert.Equal(spline.GetDistanceToSpline(p), Vector3.Distance(p, spline.GetNearestSplinePoint(p)));
        }
    }

    [Fact]
    public void Frames_extrapolate_beyond_the_end_while_locations_clamp()
    {
        CatmullRomTransformSpline spline = Straight();
        Near(new Vector3(0f, 0f, 10f), spline.GetLocationAt(2f));
        Matrix4x4 frame = spline.GetMatrixAt(2f);
        // Time 2 lies one full length of 10 past the end, so the frame carries on to z = 20 while
        // the location stays at 10.
        Near(new Vector3(0f, 0f, 20f), frame.Translation);

        // The frame's forward points across the path, to the right of travel, and its up follows the nodes.
        Matrix4x4 mid = spline.GetMatrixAt(0.5f);
        Near(new Vector3(0f, 0f, 5f), mid.Translation);
        Near(Vector3.UnitX, Vector3.TransformNormal(Vector3.UnitZ, mid));
        Near(Vector3.UnitY, Vector3.TransformNormal(Vector3.UnitY, mid));

        // Two nodes form one segment, so index 1 is past the last. The matrix and forward lookups
        // then answer with the last node, and the location lookup with zero.
        Assert.Equal(spline.Transform.GetChild(1).LocalToWorld, spline.GetMatrixAtSegment(1, 0.5f));
        Assert.Equal(Vector3.Zero, spline.GetLocationAt(1, 0.5f));
        Near(spline.Transform.GetChild(1).Forward, spline.GetForwardAt(1, 0.5f));
    }

    [Fact]
    public void Degenerate_splines_answer_without_failing()
    {
        CatmullRomTransformSpline single = Spline((new Vector3(3f, 0f, 1f), 0f, 1f));
        Assert.Empty(single.segmentLengths);
        // One node makes no segment, so the frame falls back to identity while the location is
        // still the node's own.
        Assert.Equal(Matrix4x4.Identity, single.GetMatrixAt(0.5f));
        Assert.Equal(new Vector3(3f, 0f, 1f), single.GetLocationAt(0.5f));

        // Without length samples every segment measures 0; queries stay finite at the start.
        var root = new SceneObject("flat");
        var spline = root.AddComponent<CatmullRomTransformSpline>();
        // Both settings have to precede BuildData, which reads them.
        spline.numLengthSamples = 1;
        spline.renameChildren = false;
        new SceneObject("a", root.Transform).Transform.Position = new Vector3(1f, 0f, 0f);
        new SceneObject("b", root.Transform).Transform.Position = new Vector3(5f, 0f, 0f);
        spline.BuildData();
        Assert.Equal(0f, spline.totalLength);
        Assert.Equal("a", spline.Transform.GetChild(0).SceneObject.Name);
        // The total length is 0, so a share of it cannot be formed, and the lookup answers with
        // the first node.
        Assert.Equal(new Vector3(1f, 0f, 0f), spline.GetLocationAt(0.7f));
    }
}
