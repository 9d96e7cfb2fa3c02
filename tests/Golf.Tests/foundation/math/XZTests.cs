/*
 * Pins geometry done on the x and z coordinates alone: compass angles, turns, segment crossings,
 * triangle weights, circle overlap and random deviations. Inputs often carry odd heights to prove
 * that y is ignored, or kept where a method promises it. The triangle and circle tests share the
 * corners A, B and C, whose clockwise order the circle tests rely on. The random tests use fixed
 * seeds, so their outcomes repeat.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

public class XZTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Negative angles are wrapped by a full turn, so -x gives 270 rather than -90. A vector with
    /// no horizontal part has no direction and gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f, 90f)]
    [InlineData(0f, 0f, -1f, 180f)]
    [InlineData(-1f, 0f, 0f, 270f)]
    [InlineData(1f, 0f, 1f, 45f)]
    [InlineData(-1f, 0f, 1f, 315f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0f, 9f, 0f, 0f)]
    public void Compass_angles_grow_clockwise_from_plus_z(float x, float y, float z, float expected)
    {
        Assert.Equal(expected, XZ.Angle(new Vector3(x, y, z)), 4);
        Assert.Equal(expected, XZ.Angle(new Vector3(x, y - 50f, z)), 4); // height never matters
    }

    [Fact]
    public void AngleToDir_inverts_Angle()
    {
        var random = new Random(3);
        for (int i = 0; i < 200; i++)
        {
            var v = new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 8f, random.NextSingle() * 2f - 1f);
            Near(XZ.Normalize(v), XZ.AngleToDir(XZ.Angle(v)));
            // The wrap must never round up to 360 itself, which would be a second name for 0.
            Assert.InRange(XZ.Angle(v), 0f, 360f - 1e-4f);
        }
    }

    [Fact]
    public void Flattening_and_turning()
    {
        Assert.Equal(new Vector3(1f, 0f, 0f), XZ.R90(new Vector3(0f, 5f, 1f)));
        Assert.Equal(new Vector3(-1f, 0f, 0f), XZ.L90(new Vector3(0f, 5f, 1f)));
        Assert.Equal(new Vector3(0.6f, 0f, 0.8f), XZ.Normalize(new Vector3(3f, 100f, 4f)));
        // A flat length of 0.000005 counts as zero, so the result is a zero vector rather than a
        // direction made of noise. The height of 3 does not rescue it.
        Assert.Equal(Vector3.Zero, XZ.Normalize(new Vector3(0.000005f, 3f, 0f)));
        Assert.Equal(5f, XZ.Len(new Vector3(3f, 100f, 4f)));
        Assert.Equal(5f, XZ.Dist(new Vector3(1f, 7f, 1f), new Vector3(4f, -2f, 5f)));
        Near(new Vector3(1f, 2f, 0f), XZ.Turn(new Vector3(0f, 2f, 1f), 90f)); // +z turns toward +x, y kept
    }

    /// <summary>
    /// The sign is that of az * bx - ax * bz. A product of 0 falls on the -1 side, for vectors that
    /// point the same way and for opposite ones.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 0f, 1f)]
    [InlineData(1f, 0f, 0f, 1f, -1f)]
    [InlineData(0f, 1f, 0f, 1f, -1f)] // collinear is never 0
    [InlineData(0f, 1f, 0f, -1f, -1f)]
    public void Side_says_whether_b_is_clockwise_of_a(float ax, float az, float bx, float bz, float expected) =>
        Assert.Equal(expected, XZ.Side(new Vector3(ax, 0f, az), new Vector3(bx, 0f, bz)));

    /// <summary>
    /// Asin cannot tell 45 degrees from 135, so the dot product picks the branch: above 0 the
    /// signed asin is returned, otherwise 360 minus it. Results therefore lie between -90 and 90,
    /// or from 270 to 450, and callers cannot read them as ordinary angles.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 1f, 45f)]
    [InlineData(0f, 1f, -1f, 1f, -45f)]
    [InlineData(0f, 1f, 0f, -1f, 360f)]
    [InlineData(0f, 1f, 1f, 0f, 270f)]   // not ahead: 360 - 90
    [InlineData(0f, 1f, -1f, 0f, 450f)]  // 360 + 90
    [InlineData(0f, 1f, 1f, -1f, 315f)]  // 360 - 45, not 135
    [InlineData(1f, 0f, 1f, 0.0000001f, 0f)]
    public void AngleBetween_uses_asin_with_its_far_branch(float ax, float az, float bx, float bz, float expected) =>
        Assert.Equal(expected, XZ.AngleBetween(new Vector3(ax, 3f, az), new Vector3(bx, -1f, bz)), 3);

    /// <summary>
    /// Rounding can lift the sine of a right angle just above 1, where asin gives NaN. Many
    /// directions are tried because only some of them round that way.
    /// </summary>
    [Fact]
    public void AngleBetween_of_nearly_perpendicular_unit_vectors_is_never_nan()
    {
        var random = new Random(11);
        for (int i = 0; i < 2000; i++)
        {
            Vector3 a = XZ.AngleToDir(random.NextSingle() * 360f);
            Assert.False(float.IsNaN(XZ.AngleBetween(a, XZ.R90(a))));
        }
    }

    [Fact]
    public void Segments_crossing_in_the_ground_plane()
    {
        // The segments lie at heights 5 and -1 and still cross; the hit is reported at height 0.
        Assert.True(XZ.SegmentIntersection(new(0f, 5f, 0f), new(2f, 5f, 2f), new(0f, -1f, 2f), new(2f, -1f, 0f), out Vector3 hit));
        Assert.Equal(new Vector3(1f, 0f, 1f), hit);

        // Sharing only an end point counts as crossing, at that point.
        Assert.True(XZ.SegmentIntersection(new(0f, 0f, 0f), new(1f, 0f, 1f), new(1f, 0f, 1f), new(2f, 0f, 0f), out hit));
        Assert.Equal(new Vector3(1f, 0f, 1f), hit);

        // Parallel and overlapping: no crossing, and the point is reset to zero.
        Assert.False(XZ.SegmentIntersection(new(0f, 0f, 0f), new(2f, 0f, 0f), new(1f, 0f, 0f), new(3f, 0f, 0f), out hit));
        // The variable still held the earlier hit, so this shows that a failed call overwrites it.
        Assert.Equal(Vector3.Zero, hit);

        // The lines cross, but beyond the end of one segment.
        Assert.False(XZ.SegmentIntersection(new(0f, 0f, 0f), new(1f, 0f, 0f), new(2f, 0f, -1f), new(2f, 0f, 1f), out hit));
        // The same pair in swapped order, so that the limits of both segments are tested and not
        // just those of the first.
        Assert.False(XZ.SegmentIntersection(new(2f, 0f, -1f), new(2f, 0f, 1f), new(0f, 0f, 0f), new(1f, 0f, 0f), out hit));
        Assert.Equal(Vector3.Zero, hit);

        // A point segment is degenerate.
        Assert.False(XZ.SegmentIntersection(new(1f, 0f, 1f), new(1f, 0f, 1f), new(0f, 0f, 0f), new(2f, 0f, 2f), out _));
    }

    [Fact]
    public void Screen_plane_segments_use_x_and_y()
    {
        Assert.True(XY.SegmentIntersection(new(0f, 0f, 9f), new(2f, 2f, 9f), new(0f, 2f, -9f), new(2f, 0f, -9f), out Vector3 hit));
        Assert.Equal(new Vector3(1f, 1f, 0f), hit);
        // Seen in x and y the first segment shrinks to a point and cannot cross, although in x and
        // z the two would meet.
        Assert.False(XY.SegmentIntersection(new(0f, 0f, 0f), new(0f, 0f, 2f), new(1f, 0f, 0f), new(-1f, 0f, 2f), out _));
    }

    // A triangle listed clockwise seen from above (+z up the page, +x to the right).
    private static readonly Vector3 A = new(0f, 1f, 0f), B = new(0f, 2f, 4f), C = new(4f, 3f, 0f);

    [Fact]
    public void Triangle_weights_area_and_height()
    {
        Assert.Equal(8f, XZ.TriArea(A, B, C));
        var p = new Vector3(1f, 0f, 1f);
        Vector3 w = XZ.Barycentric(p, A, B, C);
        // B and C each weigh 1/4, as p lies a quarter of the way along both legs, and A takes the
        // rest.
        Near(new Vector3(0.5f, 0.25f, 0.25f), w);
        // The weights rebuild p in x and z only: the blended height is 1.75, while p has height 0.
        Near(XZ.V(p), XZ.V(A * w.X + B * w.Y + C * w.Z));
        Assert.Equal(1f * 0.5f + 2f * 0.25f + 3f * 0.25f, XZ.TriYAtPoint(p, A, B, C), 5);
        Assert.Equal(2f, XZ.TriYAtPoint(B, A, B, C), 5);
        Assert.True(XZ.IsPointInTri(p, A, B, C));
        Assert.False(XZ.IsPointInTri(new Vector3(3f, 0f, 3f), A, B, C));
        // Two equal corners give an area of 0, and dividing by it leaves no finite height. Callers
        // have to expect that.
        Assert.False(float.IsFinite(XZ.TriYAtPoint(p, A, A, C)));
    }

    /// <summary>
    /// Edge a-b lies on x = 0, so a centre at x = -0.5 is 0.5 away and needs a larger radius. The
    /// first row has a radius too small to touch an edge, so it passes by the inside test alone.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.01f, true)]    // centre inside
    [InlineData(-0.5f, 2f, 0.6f, true)]  // reaches edge a-b from its left
    [InlineData(-0.5f, 2f, 0.4f, false)] // just short of it
    [InlineData(4.5f, 0f, 0.6f, true)]   // corner c inside the circle
    [InlineData(2f, -0.5f, 0.4f, false)]
    [InlineData(2f, -0.5f, 0.6f, true)]  // edge c-a
    [InlineData(-3f, -3f, 1f, false)]
    public void Circle_against_a_clockwise_triangle(float x, float z, float r, bool expected) =>
        Assert.Equal(expected, XZ.InterCircleTri(new Vector3(x, 0f, z), r, A, B, C));

    [Fact]
    public void Circle_tests_depend_on_the_winding()
    {
        var o = new Vector3(1f, 0f, 1f);
        Assert.True(XZ.InterCircleTri(o, 0.01f, A, B, C));
        Assert.False(XZ.InterCircleTri(o, 0.01f, A, C, B)); // counter-clockwise: the inside test fails
        // The centre is within reach of the edge but on its inner side, which the edge test leaves
        // to the inside test of the whole triangle.
        Assert.False(XZ.InterCircleEdge(new Vector3(0.5f, 0f, 2f), 1f, A, B)); // right of a-b
        Assert.True(XZ.InterCircleEdge(new Vector3(-0.5f, 0f, 2f), 1f, A, B));
        Assert.False(XZ.InterCircleEdge(new Vector3(-0.5f, 0f, 5f), 1f, A, B)); // beyond the end
    }

    /// <summary>
    /// With equal ends every product with the edge vector is 0 wherever the centre lies, so the
    /// distance cannot reject anything. The last line shows the same circle missing the proper
    /// triangle.
    /// </summary>
    [Fact]
    public void A_degenerate_edge_is_reached_by_every_circle()
    {
        var far = new Vector3(100f, 0f, -100f);
        Assert.True(XZ.InterCircleEdge(far, 0.001f, A, A));
        Assert.True(XZ.InterCircleTri(far, 0.001f, A, A, C));
        Assert.False(XZ.InterCircleTri(far, 0.001f, A, B, C));
    }

    [Fact]
    public void Unused_helpers_follow_their_formulas()
    {
        Assert.Equal(new Vector3(1f, 0f, -1f), XZ.Reflect(new Vector3(1f, 9f, 1f), new Vector3(0f, 0f, 1f)));
        Assert.Equal(new Vector3(1f, 0f, 2f), XZ.V(new Vector2(1f, 2f)));
        Assert.Equal(new Vector3(1f, 7f, 3f), XZ.Vy(new Vector3(1f, 2f, 3f), 7f));
        Assert.Equal(new Vector2(1f, 3f), XZ.V2(new Vector3(1f, 2f, 3f)));
        string[] items = ["far", "near", "near too"];
        Vector3[] points = [new(5f, 0f, 0f), new(1f, 0f, 0f), new(1f, 0f, 0f)];
        // Two items are equally near, and the first one wins.
        Assert.Equal("near", XZ.GetNearestItem(items, s => points[Array.IndexOf(items, s)], Vector3.Zero));
        Assert.Null(XZ.GetNearestItem(Array.Empty<string>(), _ => Vector3.Zero, Vector3.Zero));

        var loc = new Vector3(0.3f, 1.7f, 9f);
        // Simplex2D reads x and y of the point, so the 9 has no effect. Dividing by the frequency
        // undoes the factor it put into the derivative.
        Vector3 d = Noise.Simplex2D(loc, 2f).derivative / 2f;
        Assert.Equal(new Vector3(d.X, 0f, d.Y), XZ.SimplexDxdy(loc, 2f));
    }

    [Fact]
    public void Random_deviations_turn_about_the_vertical_with_the_given_spread()
    {
        LocalRandom.InitState(17);
        var dir = new Vector3(0f, 0.5f, 2f);
        var gauss = new List<float>();
        var cauchy = new List<float>();
        for (int i = 0; i < 4000; i++)
        {
            Vector3 g = XZ.GaussDeviation(dir, 3f);
            Vector3 c = XZ.CauchyDeviation(dir, 3f);
            Assert.Equal(0.5f, g.Y, 5);
            // The length is checked for Cauchy because its heavy tails can turn the vector very
            // far, which must still be a pure turn.
            Assert.Equal(XZ.Len(dir), XZ.Len(c), 4);
            gauss.Add(Signed(XZ.Angle(g)));
            cauchy.Add(MathF.Abs(Signed(XZ.Angle(c))));
        }
        // The undisturbed direction has angle 0, so each signed angle is the deviation itself.
        // Without Signed, a turn of -1 would count as 359.
        float sd = MathF.Sqrt(gauss.Select(a => a * a).Average());
        Assert.InRange(sd, 2.7f, 3.3f);
        cauchy.Sort();
        // A Cauchy spread has no standard deviation. Deviations past 180 degrees fold back in
        // Signed, but with c = 3 they are about 1 percent and hardly move the median.
        Assert.InRange(cauchy[cauchy.Count / 2], 2.6f, 3.4f); // the median |deviation| of Cauchy(0, c) is c

        static float Signed(float angle) => angle > 180f ? angle - 360f : angle;
    }
}
