using System.Numerics;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>Gently rolling square greens, 20 units across, of a chosen triangle count.</summary>
internal static class Greens
{
    public const float Size = 20f;

    public static float Height(float x, float z) => 0.05f * MathF.Sin(x * 0.9f) * MathF.Cos(z * 0.7f);

    public static CollisionMesh Create(int triangles)
    {
        int cells = (int)MathF.Round(MathF.Sqrt(triangles / 2f));
        float step = Size / cells;
        var vertices = new Vector3[(cells + 1) * (cells + 1)];
        for (int i = 0; i <= cells; i++)
        for (int j = 0; j <= cells; j++)
            vertices[i * (cells + 1) + j] = new Vector3(i * step, Height(i * step, j * step), j * step);
        var indices = new int[cells * cells * 6];
        int k = 0;
        for (int i = 0; i < cells; i++)
        for (int j = 0; j < cells; j++)
        {
            int v00 = i * (cells + 1) + j, v01 = v00 + 1, v10 = v00 + cells + 1, v11 = v10 + 1;
            indices[k++] = v00; indices[k++] = v01; indices[k++] = v11;
            indices[k++] = v00; indices[k++] = v11; indices[k++] = v10;
        }
        return CollisionMesh.Create(vertices, indices);
    }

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
