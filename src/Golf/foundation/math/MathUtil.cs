using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Numeric helpers: distributions over the engine's unseeded random, frame-rate independent
/// smoothing, angle differences, histogram binning and polyline resampling.
/// </summary>
public static class MathUtil
{
    /// <summary>
    /// A Gaussian deviate (Box-Muller over two engine draws). The first draw is kept strictly
    /// positive, since the engine's random can return 0 and its logarithm would make the deviation
    /// infinite.
    /// </summary>
    public static float RandGauss(float mu, float sigma)
    {
        float u1 = LocalRandom.Value;
        while (u1 <= 0f) u1 = LocalRandom.Value;
        float u2 = LocalRandom.Value;
        return MathF.Sqrt(-2f * MathF.Log(u1)) * MathF.Sin(6.2831855f * u2) * sigma + mu;
    }

    /// <summary>A Cauchy deviate of location mu and scale c.</summary>
    public static float RandCauchy(float mu, float c)
    {
        float u = LocalRandom.Value;
        return MathF.Tan((u - 0.5f) * 3.1415927f) * c + mu;
    }

    /// <summary>
    /// The exponential approach of a toward b by rate lambda over dt: the same path whatever the
    /// frame rate.
    /// </summary>
    public static Vector3 Drag(Vector3 a, Vector3 b, float lambda, float dt)
    {
        float t = DragFactor(lambda, dt);
        return new Vector3(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t);
    }

    public static float Drag(float a, float b, float lambda, float dt) => a + (b - a) * DragFactor(lambda, dt);

    /// <summary>The same approach on angles in degrees, along the shorter way round.</summary>
    public static float DragAngle(float a, float b, float lambda, float dt) =>
        a + ScalarMath.DeltaAngle(a, b) * DragFactor(lambda, dt);

    private static float DragFactor(float lambda, float dt) => ScalarMath.Clamp01(1f - MathF.Exp(-lambda * dt));

    /// <summary>
    /// The clockwise turn from a to b, both in [0, 360): b - a when b > a, otherwise 360 - a + b, so
    /// equal angles give a full turn (360), never 0.
    /// </summary>
    public static float PositiveAngleDiff360(float a, float b) => b > a ? b - a : 360f - a + b;

    /// <summary>
    /// The signed difference from a to b, (b - a + 180) rem 360 - 180. The remainder keeps the sign of
    /// its dividend, so the result lies in [-180, 180) only while b - a is at least -180.
    /// </summary>
    public static float AngleDiff360(float a, float b) => (b - a + 180f) % 360f - 180f;

    /// <summary>
    /// Counts v in its bin of [min, max] split into histogram.Length bins; values outside the range
    /// count in the end bins when clampRange is set and are ignored otherwise.
    /// </summary>
    public static void AddToHistogram(int[] histogram, float v, float min, float max, bool clampRange)
    {
        if (!clampRange && !(min <= v && v <= max)) return;
        int bin = (int)MathF.Floor((v - min) * histogram.Length / (max - min));
        histogram[ScalarMath.Clamp(bin, 0, histogram.Length - 1)]++;
    }

    /// <summary>
    /// Resamples the polyline inPoints at equal arc-length steps of spacing into outPoints (cleared
    /// first): the first point, then one point every spacing along the path. The last input point is
    /// kept only when it falls exactly on a step. Allocates nothing once outPoints has grown.
    /// </summary>
    public static void GetRedistributedPointsNonAlloc(FastArray<Vector3> inPoints, float spacing,
        FastArray<Vector3> outPoints)
    {
        var stepper = new ArcLengthStepper(spacing);
        outPoints.Clear();
        if (inPoints.count == 0) return;
        Vector3 q = inPoints[0];
        outPoints.Add(q);
        for (int i = 1; i < inPoints.count; i++)
        {
            Vector3 p = inPoints[i];
            stepper.BeginSegment(Vector3.Distance(q, p));
            while (stepper.NextStep(out float t)) outPoints.Add(q + (p - q) * t);
            q = p;
        }
    }

    public static Vector3 SwizzleXZY(Vector3 v) => new(v.X, v.Z, v.Y);

    public static Vector3 SwizzleZXY(Vector3 v) => new(v.Z, v.X, v.Y);

    public static Vector3 SwizzleYZX(Vector3 v) => new(v.Y, v.Z, v.X);
}
