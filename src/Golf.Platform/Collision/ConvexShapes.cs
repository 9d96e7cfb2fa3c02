using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// A convex shape known by its support mapping: the farthest point along a direction. The rounded
/// shapes (sphere, capsule) enter as their core (a point, a segment) plus a radius kept by the caller.
/// </summary>
internal interface ISupportShape
{
    Vector3 Support(Vector3 direction);

    /// <summary>Any point inside the shape; the start of the iterations.</summary>
    Vector3 Center { get; }
}

internal readonly struct PointShape(Vector3 point) : ISupportShape
{
    public Vector3 Support(Vector3 direction) => point;
    public Vector3 Center => point;
}

internal readonly struct SegmentShape(Vector3 a, Vector3 b) : ISupportShape
{
    public Vector3 Support(Vector3 direction) => Vector3.Dot(b - a, direction) > 0f ? b : a;
    public Vector3 Center => (a + b) * 0.5f;
}

internal readonly struct TriangleShape(Vector3 a, Vector3 b, Vector3 c) : ISupportShape
{
    public Vector3 Support(Vector3 direction)
    {
        float da = Vector3.Dot(a, direction), db = Vector3.Dot(b, direction), dc = Vector3.Dot(c, direction);
        return da >= db ? (da >= dc ? a : c) : (db >= dc ? b : c);
    }

    public Vector3 Center => (a + b + c) * (1f / 3f);
}

/// <summary>An oriented box: centre and its three half-axes (unit axes scaled by the half sizes).</summary>
internal readonly struct BoxShape : ISupportShape
{
    private readonly Vector3 center, axisX, axisY, axisZ;

    public BoxShape(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        this.center = center;
        axisX = Vector3.Transform(Vector3.UnitX, rotation) * halfExtents.X;
        axisY = Vector3.Transform(Vector3.UnitY, rotation) * halfExtents.Y;
        axisZ = Vector3.Transform(Vector3.UnitZ, rotation) * halfExtents.Z;
    }

    public Vector3 Support(Vector3 direction) => center +
        (Vector3.Dot(axisX, direction) >= 0f ? axisX : -axisX) +
        (Vector3.Dot(axisY, direction) >= 0f ? axisY : -axisY) +
        (Vector3.Dot(axisZ, direction) >= 0f ? axisZ : -axisZ);

    public Vector3 Center => center;
}

/// <summary>The convex hull of a point set given in a local frame placed at position and rotation.</summary>
internal readonly struct HullShape(Vector3[] points, Vector3 position, Quaternion rotation) : ISupportShape
{
    public Vector3 Support(Vector3 direction)
    {
        Vector3 local = Vector3.Transform(direction, Quaternion.Conjugate(rotation));
        int best = 0;
        float bestDot = float.NegativeInfinity;
        for (int i = 0; i < points.Length; i++)
        {
            float d = Vector3.Dot(points[i], local);
            if (d > bestDot)
            {
                bestDot = d;
                best = i;
            }
        }
        return position + Vector3.Transform(points[best], rotation);
    }

    public Vector3 Center => position;
}

/// <summary>A shape moved by an offset (the moving shape of a cast at time t).</summary>
internal readonly struct MovedShape<T>(T shape, Vector3 offset) : ISupportShape where T : struct, ISupportShape
{
    public Vector3 Support(Vector3 direction) => shape.Support(direction) + offset;
    public Vector3 Center => shape.Center + offset;
}
