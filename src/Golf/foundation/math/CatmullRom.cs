using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Cubic Hermite segments. tanPoint1 and tanPoint2 are the curve's derivatives at start and end,
/// not control points.
/// </summary>
public static class CatmullRom
{
    public static Vector3 CalculatePosition(Vector3 start, Vector3 end, Vector3 tanPoint1, Vector3 tanPoint2, float t)
    {
        float t2 = t * t;
        float t3 = t2 * t;
        return start * (2f * t3 - 3f * t2 + 1f) + tanPoint1 * (t3 - 2f * t2 + t) + end * (3f * t2 - 2f * t3) +
               tanPoint2 * (t3 - t2);
    }

    /// <summary>The unit direction of the curve at t (zero where the derivative vanishes).</summary>
    public static Vector3 CalculateTangent(Vector3 start, Vector3 end, Vector3 tanPoint1, Vector3 tanPoint2, float t)
    {
        float t2 = t * t;
        Vector3 derivative = start * (6f * t2 - 6f * t) + tanPoint1 * (3f * t2 - 4f * t + 1f) + end * (6f * t - 6f * t2) +
                             tanPoint2 * (3f * t2 - 2f * t);
        return VectorMath.Normalized(derivative);
    }
}

/// <summary>Cubic Bézier evaluation.</summary>
public static class BezierCurveUtils
{
    public static Vector3 CalculateBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }
}
