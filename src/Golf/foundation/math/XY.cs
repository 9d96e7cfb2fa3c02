using System.Numerics;

namespace Golf;

/// <summary>Geometry on the screen plane (x, y).</summary>
public static class XY
{
    /// <summary>
    /// True, with the crossing point (x, y, 0), when segment p1-p2 crosses segment p3-p4 in x and y.
    /// Touching at an end point counts; parallel segments never cross.
    /// </summary>
    public static bool SegmentIntersection(Vector3 p1, Vector3 p2, Vector3 p3, Vector3 p4, out Vector3 intersection)
    {
        bool crosses = XZ.SegmentIntersection(p1.X, p1.Y, p2.X, p2.Y, p3.X, p3.Y, p4.X, p4.Y, out float x, out float y);
        intersection = new Vector3(x, y, 0f);
        return crosses;
    }
}
