/*
 * Checks the curve arithmetic by itself: Hermite and Bezier points, keyframes read from a flat
 * list, and projection onto a line. The functions are called with plain values and need no scene,
 * so the class has no host, no clean-up and no shared collection. Expected values are worked out
 * by hand, or in one case taken from a numerical slope.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

public class CurveSegmentTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Hermite_segments_start_and_end_on_their_points_with_their_tangents()
    {
        var start = new Vector3(0f, 1f, 0f);
        var end = new Vector3(4f, 1f, 2f);
        var t1 = new Vector3(0f, 0f, 6f);
        var t2 = new Vector3(6f, 0f, 0f);
        Assert.Equal(start, CatmullRom.CalculatePosition(start, end, t1, t2, 0f));
        Assert.Equal(end, CatmullRom.CalculatePosition(start, end, t1, t2, 1f));
        // The tangents are 6 long, but the result has length 1, so only the direction survives.
        Assert.Equal(Vector3.UnitZ, CatmullRom.CalculateTangent(start, end, t1, t2, 0f));
        Assert.Equal(Vector3.UnitX, CatmullRom.CalculateTangent(start, end, t1, t2, 1f));

        // The tangent is the normalised slope of the position.
        const float h = 1e-3f;
        // The difference over 2h approximates the derivative around 0.4, which explains the looser
        // tolerance below.
        Vector3 slope = (CatmullRom.CalculatePosition(start, end, t1, t2, 0.4f + h) -
                         CatmullRom.CalculatePosition(start, end, t1, t2, 0.4f - h)) / (2f * h);
        Near(Vector3.Normalize(slope), CatmullRom.CalculateTangent(start, end, t1, t2, 0.4f), 1e-3f);

        // Tangents equal to the chord give a straight, evenly paced segment.
        Vector3 chord = end - start;
        Near((start + end) / 2f, CatmullRom.CalculatePosition(start, end, chord, chord, 0.5f));
        Near(start + chord * 0.25f, CatmullRom.CalculatePosition(start, end, chord, chord, 0.25f));
    }

    [Fact]
    public void Bezier_points()
    {
        Vector3 p0 = new(0f, 0f, 0f), p1 = new(0f, 3f, 0f), p2 = new(3f, 3f, 0f), p3 = new(3f, 0f, 0f);
        Assert.Equal(p0, BezierCurveUtils.CalculateBezierPoint(0f, p0, p1, p2, p3));
        Assert.Equal(p3, BezierCurveUtils.CalculateBezierPoint(1f, p0, p1, p2, p3));
        // The weights at one half are 1/8, 3/8, 3/8 and 1/8, so x = 9/8 + 3/8 = 1.5 and y = 9/8 +
        // 9/8 = 2.25.
        Near(new Vector3(1.5f, 2.25f, 0f), BezierCurveUtils.CalculateBezierPoint(0.5f, p0, p1, p2, p3));
    }

    [Fact]
    public void Curves_read_from_groups_of_four()
    {
        var curve = new AnimationCurve(new Keyframe(9f, 9f));
        // Nine numbers hold two full groups of time, value and two tangents. The leftover 7 is
        // ignored, and the key from the constructor is replaced.
        curve.ReadFromList([0f, 1f, 0.5f, -0.5f, 2f, 3f, 0f, 0f, 7f]);
        Assert.Equal([new Keyframe(0f, 1f, 0.5f, -0.5f), new Keyframe(2f, 3f)], curve.Keys.ToArray());
    }

    [Fact]
    public void InverseLerp_projects_onto_the_line()
    {
        var a = new Vector3(1f, 0f, 0f);
        var b = new Vector3(3f, 0f, 0f);
        // The offsets in y and z are perpendicular to the line and drop out: 1 of 2 units along
        // gives 0.5.
        Assert.Equal(0.5f, EngineExtensionMethods.InverseLerp(new Vector3(2f, 5f, -1f), a, b));
        // The point lies 2 units before the start of a 2-unit line, and the result of -1 is not
        // clamped.
        Assert.Equal(-1f, EngineExtensionMethods.InverseLerp(new Vector3(-1f, 0f, 0f), a, b));
    }
}
