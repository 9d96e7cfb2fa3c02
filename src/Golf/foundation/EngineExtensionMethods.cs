using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>Conveniences on engine objects.</summary>
public static class EngineExtensionMethods
{
    /// <summary>Where v projects onto the line from a to b, as a fraction of a-b (not clamped).</summary>
    public static float InverseLerp(Vector3 v, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        return Vector3.Dot(v - a, ab) / Vector3.Dot(ab, ab);
    }

    /// <summary>
    /// Replaces the curve's keys with one key per group of four floats (time, value, in-tangent,
    /// out-tangent); a trailing incomplete group is ignored.
    /// </summary>
    public static void ReadFromList(this AnimationCurve curve, IReadOnlyList<float> values)
    {
        curve.ClearKeys();
        for (int i = 0; i + 3 < values.Count; i += 4)
        {
            curve.AddKey(new Keyframe(values[i], values[i + 1], values[i + 2], values[i + 3]));
        }
    }
}
