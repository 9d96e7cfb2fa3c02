using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// Vector helpers in the world's convention (y up, left-handed). Normalising a vector of length at
/// most 0.00001 gives the zero vector, so callers never divide by a vanishing length.
/// </summary>
public static class VectorMath
{
    /// <summary>Lengths at or below this normalise to zero.</summary>
    public const float NormalizeEpsilon = 1e-5f;

    public static readonly Vector3 Up = Vector3.UnitY;
    public static readonly Vector3 Down = -Vector3.UnitY;
    public static readonly Vector3 Right = Vector3.UnitX;
    public static readonly Vector3 Left = -Vector3.UnitX;
    public static readonly Vector3 Forward = Vector3.UnitZ;
    public static readonly Vector3 Back = -Vector3.UnitZ;

    public static Vector3 Normalized(Vector3 v)
    {
        float length = v.Length();
        return length > NormalizeEpsilon ? v / length : Vector3.Zero;
    }

    public static Vector2 Normalized(Vector2 v)
    {
        float length = v.Length();
        return length > NormalizeEpsilon ? v / length : Vector2.Zero;
    }

    /// <summary>The part of v along normal (normal need not be unit length).</summary>
    public static Vector3 Project(Vector3 v, Vector3 normal)
    {
        float sqr = normal.LengthSquared();
        return sqr < float.Epsilon ? Vector3.Zero : normal * (Vector3.Dot(v, normal) / sqr);
    }

    /// <summary>v with its part along planeNormal removed.</summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal) => v - Project(v, planeNormal);

    /// <summary>The unsigned angle between two vectors in degrees, 0 when either is too short.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        float dot = ScalarMath.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * ScalarMath.Rad2Deg;
    }

    /// <summary>
    /// The angle from one vector to another about axis, positive when the turn is clockwise seen
    /// from the axis tip (the left-handed convention: about +y, +z turns toward +x).
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float unsigned = Angle(from, to);
        float sign = Vector3.Dot(axis, Vector3.Cross(from, to));
        return sign < 0f ? -unsigned : unsigned;
    }

    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
    {
        float sqr = v.LengthSquared();
        return sqr > maxLength * maxLength ? v * (maxLength / MathF.Sqrt(sqr)) : v;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 delta = target - current;
        float distance = delta.Length();
        return distance <= maxDistanceDelta || distance == 0f ? target : current + delta / distance * maxDistanceDelta;
    }

    /// <summary>Linear interpolation with t clamped to 0..1.</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, ScalarMath.Clamp01(t));

    /// <summary>The horizontal part of v (y set to 0).</summary>
    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Critically damped spring of each component toward target.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime,
        float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var result = new Vector3(
            ScalarMath.SmoothDamp(current.X, target.X, ref vx, smoothTime, deltaTime, maxSpeed),
            ScalarMath.SmoothDamp(current.Y, target.Y, ref vy, smoothTime, deltaTime, maxSpeed),
            ScalarMath.SmoothDamp(current.Z, target.Z, ref vz, smoothTime, deltaTime, maxSpeed));
        velocity = new Vector3(vx, vy, vz);
        return result;
    }
}
