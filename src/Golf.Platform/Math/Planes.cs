using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// Planes as <see cref="Plane"/> values (unit normal n and distance d: the points p with
/// n·p + d = 0) and the ray-plane test the game projects screen points with.
/// </summary>
public static class Planes
{
    /// <summary>The plane with that normal (normalised) through point.</summary>
    public static Plane Through(Vector3 normal, Vector3 point)
    {
        Vector3 n = VectorMath.Normalized(normal);
        return new Plane(n, -Vector3.Dot(n, point));
    }

    /// <summary>
    /// Where the ray meets the plane, as a distance along it: true only for a hit in front of the
    /// ray's origin. A ray parallel to the plane gives false with enter 0; one that meets it
    /// behind its origin gives false with that (negative) distance.
    /// </summary>
    public static bool Raycast(this Plane plane, Ray ray, out float enter)
    {
        float along = Vector3.Dot(ray.Direction, plane.Normal);
        float height = Vector3.Dot(ray.Origin, plane.Normal) + plane.D;
        if (MathF.Abs(along) < 1e-6f || !float.IsFinite(along) || !float.IsFinite(height))
        {
            enter = 0f;
            return false;
        }
        enter = -height / along;
        return enter > 0f;
    }
}
