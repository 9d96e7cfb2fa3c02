using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// A smooth path through the object's children (its nodes, in child order). Each segment between
/// two consecutive nodes is a cubic Hermite curve whose end tangents come from the two nodes
/// themselves: node i leaves along its local -x axis, as far as splineTangentScale × its local x
/// scale says. Queries take a spline time in [0, 1], in which each segment's share is its share of
/// the total length; a sampled table converts between spline time and the fraction of the length
/// truly travelled (uniform time). The tables are stored with the scene and rebuilt by
/// <see cref="BuildData"/>. Queries allocate nothing.
/// </summary>
public class CatmullRomTransformSpline : Component
{
    /// <summary>Factor applied to every node tangent.</summary>
    public float splineTangentScale = 1f;

    /// <summary>Number of equal-distance steps of the uniform-time table.</summary>
    public int numUniformSamples = 300;

    /// <summary>Sample points per segment when measuring its length.</summary>
    public int numLengthSamples = 20;

    /// <summary>The length of each segment.</summary>
    public List<float> segmentLengths = [];

    /// <summary>(distance travelled, spline time), increasing in both.</summary>
    public List<Vector2> uniformSamples = [];

    /// <summary>The sum of the segment lengths.</summary>
    public float totalLength;

    /// <summary>Coarse samples of the nearest-point search.</summary>
    public int numFixedSteps = 100;

    /// <summary>Refinement steps of the nearest-point and distance searches.</summary>
    public int binSearchSteps = 32;

    /// <summary>Rename the nodes "SplinePoint_1", "SplinePoint_2", ... when the tables are built.</summary>
    public bool renameChildren = true;

    private int NodeCount => Transform.ChildCount;

    // Segments that both the nodes and the length table know about.
    private int SegmentCount => Math.Min(segmentLengths.Count, NodeCount - 1);

    /// <summary>Rebuilds the segment lengths and the uniform-time table from the nodes.</summary>
    public void BuildData()
    {
        totalLength = 0f;
        segmentLengths.Clear();
        int nodes = NodeCount;
        if (renameChildren)
        {
            for (int i = 0; i < nodes; i++) Transform.GetChild(i).SceneObject.Name = "SplinePoint_" + (i + 1);
        }

        for (int i = 0; i < nodes - 1; i++)
        {
            float length = 0f;
            if (numLengthSamples >= 2)
            {
                Vector3 previous = Transform.GetChild(i).Position;
                for (int k = 0; k < numLengthSamples; k++)
                {
                    Vector3 p = GetLocationAt(i, (float)k / (numLengthSamples - 1));
                    length += Vector3.Distance(previous, p);
                    previous = p;
                }
            }
            segmentLengths.Add(length);
            totalLength += length;
        }

        uniformSamples.Clear();
        uniformSamples.Add(Vector2.Zero);
        float step = totalLength / numUniformSamples;
        float window = 10f / numUniformSamples;
        // Bounded: a table that has not reached the end by then stays without its closing entry.
        for (int n = 0; n < numUniformSamples + 1000; n++)
        {
            Vector2 last = uniformSamples[^1];
            if (last.X + step >= totalLength)
            {
                uniformSamples.Add(new Vector2(totalLength, 1f));
                break;
            }
            float next = FindSplineTimeAtDist(step, last.Y, MathF.Min(1f, last.Y + window));
            float travelled = Vector3.Distance(GetLocationAt(next), GetLocationAt(last.Y));
            uniformSamples.Add(new Vector2(last.X + travelled, next));
        }
    }

    /// <summary>The same as <see cref="BuildData"/>.</summary>
    public void OnBuildData() => BuildData();

    /// <summary>The point at t of the segment from node segment; zero for the last node.</summary>
    public Vector3 GetLocationAt(int segment, float t)
    {
        if (segment >= NodeCount - 1) return Vector3.Zero;
        Transform a = Transform.GetChild(segment);
        Transform b = Transform.GetChild(segment + 1);
        return CatmullRom.CalculatePosition(a.Position, b.Position, Tangent(a), Tangent(b), t);
    }

    /// <summary>The unit direction of travel at t of a segment; the node's forward axis for the last node.</summary>
    public Vector3 GetForwardAt(int segment, float t)
    {
        if (segment >= NodeCount - 1) return Transform.GetChild(segment).Forward;
        Transform a = Transform.GetChild(segment);
        Transform b = Transform.GetChild(segment + 1);
        return CatmullRom.CalculateTangent(a.Position, b.Position, Tangent(a), Tangent(b), t);
    }

    /// <summary>
    /// A frame on the curve at t of a segment (t not clamped, so it extrapolates): its forward axis
    /// points across the path, to the right of the direction of travel, and its up follows the
    /// nodes' up axes. The node's own transform for the last node.
    /// </summary>
    public Matrix4x4 GetMatrixAtSegment(int segment, float t)
    {
        if (segment >= NodeCount - 1) return Transform.GetChild(segment).LocalToWorld;
        Transform a = Transform.GetChild(segment);
        Transform b = Transform.GetChild(segment + 1);
        Vector3 pa = a.Position, pb = b.Position, ta = Tangent(a), tb = Tangent(b);
        Vector3 position = CatmullRom.CalculatePosition(pa, pb, ta, tb, t);
        Vector3 tangent = CatmullRom.CalculateTangent(pa, pb, ta, tb, t);
        Quaternion r = Quat.Slerp(Quat.LookRotation(a.Forward, a.Up), Quat.LookRotation(b.Forward, b.Up), t);
        Vector3 up = Quat.Rotate(r, Vector3.UnitY);
        Vector3 forward = VectorMath.Normalized(Vector3.Cross(up, tangent));
        return Matrix4x4.CreateFromQuaternion(Quat.LookRotation(forward, up)) * Matrix4x4.CreateTranslation(position);
    }

    /// <summary>The path point at a spline time (clamped to the path's ends).</summary>
    public Vector3 GetLocationAt(float time)
    {
        if (!FindSegment(time, out int segment, out float t)) return NodeCount > 0 ? Transform.GetChild(0).Position : Vector3.Zero;
        return GetLocationAt(segment, ScalarMath.Clamp01(t));
    }

    /// <summary>The unit direction of travel at a spline time (clamped to the path's ends).</summary>
    public Vector3 GetForwardAt(float time)
    {
        if (!FindSegment(time, out int segment, out float t)) return NodeCount > 0 ? Transform.GetChild(0).Forward : VectorMath.Forward;
        return GetForwardAt(segment, ScalarMath.Clamp01(t));
    }

    /// <summary>The frame at a spline time; beyond [0, 1] it extrapolates the end segments. Identity without segments.</summary>
    public Matrix4x4 GetMatrixAt(float time) =>
        FindSegment(time, out int segment, out float t) ? GetMatrixAtSegment(segment, t) : Matrix4x4.Identity;

    /// <summary>The fraction of the total length travelled at a spline time; 1 at or beyond the table's end.</summary>
    public float UniformizeTime(float nonUniTime)
    {
        for (int i = 0; i < uniformSamples.Count - 1; i++)
        {
            Vector2 a = uniformSamples[i], b = uniformSamples[i + 1];
            if (nonUniTime < b.Y)
            {
                float distance = ScalarMath.Lerp(a.X, b.X, (nonUniTime - a.Y) / (b.Y - a.Y));
                return totalLength > 0f ? distance / totalLength : 0f;
            }
        }
        return 1f;
    }

    /// <summary>The spline time at which the fraction unitime of the total length has been travelled; 1 at or beyond the end.</summary>
    public float DeuniformizeTime(float unitime)
    {
        float distance = totalLength * unitime;
        for (int i = 0; i < uniformSamples.Count - 1; i++)
        {
            Vector2 a = uniformSamples[i], b = uniformSamples[i + 1];
            if (distance < b.X) return ScalarMath.Lerp(a.Y, b.Y, (distance - a.X) / (b.X - a.X));
        }
        return 1f;
    }

    /// <summary>
    /// The spline time of the path point nearest to worldLocation: the best of numFixedSteps even
    /// samples (time 1 itself is not sampled), refined over the neighbouring sample intervals.
    /// </summary>
    public float GetNearestSplineTime(Vector3 worldLocation)
    {
        float best = float.PositiveInfinity;
        float bestTime = 0f;
        for (int i = 0; i < numFixedSteps; i++)
        {
            float time = (float)i / numFixedSteps;
            float distance = Vector3.Distance(worldLocation, GetLocationAt(time));
            if (distance < best)
            {
                best = distance;
                bestTime = time;
            }
        }
        float span = 1f / numFixedSteps;
        return GetNearestSplineTimeBinSarch(worldLocation, bestTime - span, bestTime + span);
    }

    /// <summary>
    /// Narrows [a, b] toward worldLocation: each step moves the end farther from it a seventh of the
    /// way toward the other end (a moves on a tie). Returns the middle of what is left.
    /// </summary>
    public float GetNearestSplineTimeBinSarch(Vector3 worldLocation, float a, float b)
    {
        Vector3 pa = GetLocationAt(a);
        Vector3 pb = GetLocationAt(b);
        for (int i = 0; i < binSearchSteps; i++)
        {
            if (Vector3.Distance(worldLocation, pa) < Vector3.Distance(worldLocation, pb))
            {
                b = (a + 6f * b) / 7f;
                pb = GetLocationAt(b);
            }
            else
            {
                a = (b + 6f * a) / 7f;
                pa = GetLocationAt(a);
            }
        }
        return (a + b) / 2f;
    }

    /// <summary>The distance from worldLocation to the nearest path point.</summary>
    public float GetDistanceToSpline(Vector3 worldLocation) =>
        Vector3.Distance(worldLocation, GetLocationAt(GetNearestSplineTime(worldLocation)));

    /// <summary>The path point nearest to worldLocation.</summary>
    public Vector3 GetNearestSplinePoint(Vector3 worldLocation) => GetLocationAt(GetNearestSplineTime(worldLocation));

    /// <summary>The path point offset world units further along the path than the nearest one.</summary>
    public Vector3 GetNearestSplinePointWithOffset(Vector3 worldLocation, float offset) =>
        GetLocationAt(DeuniformizeTime(UniformizeTime(GetNearestSplineTime(worldLocation)) + offset / totalLength));

    /// <summary>
    /// A spline time in [startTime, endTime] whose point lies about distOffset in a straight line
    /// from the point at startTime (a bisection on straight-line distance, not length along the curve).
    /// </summary>
    public float FindSplineTimeAtDist(float distOffset, float startTime, float endTime)
    {
        Vector3 origin = GetLocationAt(startTime);
        Vector3 low = origin;
        Vector3 high = GetLocationAt(endTime);
        float mid = (startTime + endTime) / 2f;
        for (int i = 0; i < binSearchSteps; i++)
        {
            Vector3 m = GetLocationAt(mid);
            if (MathF.Abs(Vector3.Distance(origin, low) - distOffset) < MathF.Abs(Vector3.Distance(origin, high) - distOffset))
            {
                endTime = mid;
                high = m;
            }
            else
            {
                startTime = mid;
                low = m;
            }
            mid = (startTime + endTime) / 2f;
        }
        return mid;
    }

    private Vector3 Tangent(Transform node) => -node.Right * (splineTangentScale * node.LocalScale.X);

    // The segment holding a spline time and the time within it (not clamped). False without segments.
    private bool FindSegment(float time, out int segment, out float t)
    {
        int count = SegmentCount;
        float a = totalLength * time;
        for (int i = 0; i < count; i++)
        {
            float length = segmentLengths[i];
            if (a <= length || i == count - 1)
            {
                segment = i;
                // A segment of zero length has only its start.
                t = length > 0f ? a / length : 0f;
                return true;
            }
            a -= length;
        }
        segment = 0;
        t = 0f;
        return false;
    }
}
