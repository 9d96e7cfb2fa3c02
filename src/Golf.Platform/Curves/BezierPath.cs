using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// A path of cubic Bézier segments in its object's space: <see cref="points"/> holds the first
/// point, then two control points and an end point per segment (3n + 1 points). Points along it are
/// found by fraction of its length, from a table of chord lengths made on first use; call
/// <see cref="MarkChanged"/> after editing the points.
/// <para>
/// The same path is also a row of designer's points (<see cref="BezierPoint"/>: a position with two
/// handles and a handle style): point i is points[3i], its handles the control points beside it.
/// The first point's leading handle and the last one's trailing handle shape nothing and are kept
/// apart; <see cref="AddPointAt"/> grows the path by a point.
/// </para>
/// </summary>
public sealed class BezierPath : Component
{
    /// <summary>Chords measured per segment.</summary>
    public const int SamplesPerSegment = 32;

    public List<Vector3> points = [];

    /// <summary>Whether the end joins the start; only a drawing hint, the points decide the shape.</summary>
    public bool closed;

    /// <summary>The handle style of each designer's point (missing entries: connected).</summary>
    public List<BezierHandleStyle> handleStyles = [];

    private Vector3 leadingHandle, trailingHandle;
    private float[] lengths = [];
    private bool measured;

    /// <summary>The segments made by the points; a trailing point or two that make no whole segment are ignored.</summary>
    public int SegmentCount => points.Count < 4 ? 0 : (points.Count - 1) / 3;

    /// <summary>The length in the object's space.</summary>
    public float Length
    {
        get
        {
            Measure();
            return lengths.Length == 0 ? 0f : lengths[^1];
        }
    }

    public void MarkChanged() => measured = false;

    /// <summary>The designer's points: the segments' ends (one point alone before a segment exists).</summary>
    public int PointCount => points.Count == 0 ? 0 : SegmentCount + 1;

    /// <summary>The world point at the fraction of the path's length (<see cref="GetPointAtFraction"/>).</summary>
    public Vector3 GetPointAt(float t) => GetPointAtFraction(t);

    /// <summary>Point i with its handles, in world space.</summary>
    public BezierPoint GetPoint(int index)
    {
        CheckPoint(index);
        Vector3 local = points[3 * index];
        Vector3 before = index > 0 ? points[3 * index - 1] - local : leadingHandle;
        Vector3 after = index < PointCount - 1 ? points[3 * index + 1] - local : trailingHandle;
        Transform t = Transform;
        return new BezierPoint(t.TransformPoint(local), t.TransformVector(before), t.TransformVector(after), StyleOf(index));
    }

    /// <summary>Replaces point i (world space), its handles kept as its style says.</summary>
    public void SetPoint(int index, BezierPoint point)
    {
        CheckPoint(index);
        point = point.Styled();
        Transform t = Transform;
        Vector3 local = t.InverseTransformPoint(point.position);
        Vector3 before = t.InverseTransformVector(point.handle1), after = t.InverseTransformVector(point.handle2);
        points[3 * index] = local;
        if (index > 0) points[3 * index - 1] = local + before;
        else leadingHandle = before;
        if (index < PointCount - 1) points[3 * index + 1] = local + after;
        else trailingHandle = after;
        while (handleStyles.Count <= index) handleStyles.Add(BezierHandleStyle.Connected);
        handleStyles[index] = point.handleStyle;
        MarkChanged();
    }

    /// <summary>
    /// Appends a point at the world position with no handles (connected) and returns its index: the
    /// last point's trailing handle becomes the new segment's first control point.
    /// </summary>
    public int AddPointAt(Vector3 worldPosition)
    {
        // A trailing point or two of no whole segment are dropped: the new point ends a segment.
        if (points.Count > 0) points.RemoveRange(SegmentCount * 3 + 1, points.Count - (SegmentCount * 3 + 1));
        Vector3 local = Transform.InverseTransformPoint(worldPosition);
        if (points.Count > 0)
        {
            points.Add(points[^1] + trailingHandle);
            points.Add(local);
            trailingHandle = Vector3.Zero;
        }
        points.Add(local);
        MarkChanged();
        int index = PointCount - 1;
        while (handleStyles.Count <= index) handleStyles.Add(BezierHandleStyle.Connected);
        return index;
    }

    private BezierHandleStyle StyleOf(int index) => index < handleStyles.Count ? handleStyles[index] : BezierHandleStyle.Connected;

    private void CheckPoint(int index)
    {
        if ((uint)index >= (uint)PointCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"the path has {PointCount} points");
    }

    /// <summary>
    /// The world point at the fraction of the path's length: the first point for t ≤ 0, the last for
    /// t ≥ 1; the object's position for a path without a segment (its only point, when it has one).
    /// </summary>
    public Vector3 GetPointAtFraction(float t) => Transform.TransformPoint(GetLocalPointAtFraction(t));

    public Vector3 GetLocalPointAtFraction(float t)
    {
        int segments = SegmentCount;
        if (segments == 0) return points.Count > 0 ? points[0] : Vector3.Zero;
        if (!(t > 0f)) return points[0];
        if (t >= 1f) return points[segments * 3];
        Measure();
        float target = t * lengths[^1];
        // The first sample whose running length reaches the target.
        int lo = 0, hi = lengths.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (lengths[mid] < target) lo = mid + 1;
            else hi = mid;
        }
        if (lo == 0) return points[0];
        float before = lengths[lo - 1], span = lengths[lo] - before;
        float within = span > 0f ? (target - before) / span : 0f;
        float u0 = (float)(lo - 1) / SamplesPerSegment, u1 = (float)lo / SamplesPerSegment;
        return Evaluate(u0 + (u1 - u0) * within);
    }

    /// <summary>The local point at path parameter u in [0, segments]: segment floor(u) at its own parameter.</summary>
    public Vector3 Evaluate(float u)
    {
        int segments = SegmentCount;
        int s = Math.Clamp((int)MathF.Floor(u), 0, segments - 1);
        float f = Math.Clamp(u - s, 0f, 1f);
        Vector3 p0 = points[s * 3], p1 = points[s * 3 + 1], p2 = points[s * 3 + 2], p3 = points[s * 3 + 3];
        float g = 1f - f;
        return g * g * g * p0 + 3f * g * g * f * p1 + 3f * g * f * f * p2 + f * f * f * p3;
    }

    private void Measure()
    {
        int samples = SegmentCount * SamplesPerSegment + 1;
        if (measured && lengths.Length == samples) return;
        if (lengths.Length != samples) lengths = new float[samples];
        Vector3 previous = points.Count > 0 ? points[0] : Vector3.Zero;
        float total = 0f;
        for (int i = 1; i < samples; i++)
        {
            Vector3 p = Evaluate((float)i / SamplesPerSegment);
            total += Vector3.Distance(previous, p);
            lengths[i] = total;
            previous = p;
        }
        measured = true;
    }
}
