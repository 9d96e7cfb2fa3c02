using System.Numerics;
using Golf.Platform;
using Golf.TestSupport;

namespace Golf.Benchmarks;

/// <summary>Gently rolling square greens, 20 units across, of a chosen triangle count.</summary>
internal static class Greens
{
    public const float Size = 20f;

    public static float Height(float x, float z) => 0.05f * MathF.Sin(x * 0.9f) * MathF.Cos(z * 0.7f);

    public static CollisionMesh Create(int triangles) =>
        GridMesh.Create(0f, Size, 0f, Size, (int)MathF.Round(MathF.Sqrt(triangles / 2f)), Height);

    /// <summary>count points lift above the green along one line across it: one ball's consecutive steps.</summary>
    public static Vector3[] Path(int count, float lift)
    {
        var points = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            float x = 1f + i * (18f / count), z = 3f + x * 0.4f;
            points[i] = new Vector3(x, Height(x, z) + lift, z);
        }
        return points;
    }

    /// <summary>count points lift above the green at random places (each query a cold descent).</summary>
    public static Vector3[] Scattered(int count, float lift, int seed)
    {
        var random = new Random(seed);
        var points = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            float x = 1f + random.NextSingle() * 18f, z = 1f + random.NextSingle() * 18f;
            points[i] = new Vector3(x, Height(x, z) + lift, z);
        }
        return points;
    }
}
