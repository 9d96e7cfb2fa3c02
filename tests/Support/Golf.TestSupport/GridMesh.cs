using System.Numerics;
using Golf.Platform;

namespace Golf.TestSupport;

/// <summary>
/// Height-field ground for the body tests and benchmarks: a grid over x in [x0, x1] and z in
/// [z0, z1] lifted by a height function, cells × cells squares of two triangles each, front faces
/// up. Neighbouring triangles share their vertices, so the mesh's inner edges are seen as such.
/// </summary>
public static class GridMesh
{
    public static CollisionMesh Create(float x0, float x1, float z0, float z1, int cells, Func<float, float, float> height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cells);
        var vertices = new Vector3[(cells + 1) * (cells + 1)];
        for (int i = 0; i <= cells; i++)
        for (int j = 0; j <= cells; j++)
        {
            float x = x0 + (x1 - x0) * i / cells, z = z0 + (z1 - z0) * j / cells;
            vertices[i * (cells + 1) + j] = new Vector3(x, height(x, z), z);
        }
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
}
