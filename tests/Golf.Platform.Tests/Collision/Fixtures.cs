using System.Numerics;
using Golf.Platform;

namespace Golf.Platform.Tests;

/// <summary>Meshes and shapes with answers that are easy to work out by hand.</summary>
internal static class Fixtures
{
    /// <summary>A flat grid on y = 0 from (0, 0) to (cells * cell, cells * cell), front faces up, two triangles per cell.</summary>
    public static CollisionMesh Ground(int cells = 4, float cell = 1f)
    {
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        for (int i = 0; i < cells; i++)
        for (int j = 0; j < cells; j++)
        {
            int b = vertices.Count;
            vertices.Add(new Vector3(i * cell, 0f, j * cell));
            vertices.Add(new Vector3(i * cell, 0f, (j + 1) * cell));
            vertices.Add(new Vector3((i + 1) * cell, 0f, j * cell));
            vertices.Add(new Vector3((i + 1) * cell, 0f, (j + 1) * cell));
            indices.AddRange([b, b + 1, b + 3, b, b + 3, b + 2]);
        }
        return CollisionMesh.Create(vertices.ToArray(), indices.ToArray());
    }

    /// <summary>A closed cube mesh of half size h around the origin with outward front faces.</summary>
    public static CollisionMesh Cube(float h = 1f)
    {
        var vertices = new Vector3[8];
        for (int i = 0; i < 8; i++) vertices[i] = new Vector3((i & 1) != 0 ? h : -h, (i & 2) != 0 ? h : -h, (i & 4) != 0 ? h : -h);
        int[] quads =
        [
            0, 4, 6, 2, // -x
            1, 3, 7, 5, // +x
            0, 1, 5, 4, // -y
            2, 6, 7, 3, // +y
            0, 2, 3, 1, // -z
            4, 5, 7, 6, // +z
        ];
        var indices = new List<int>();
        for (int q = 0; q < quads.Length; q += 4)
        {
            int a = quads[q], b = quads[q + 1], c = quads[q + 2], d = quads[q + 3];
            // Pick the winding whose normal points away from the centre.
            Vector3 n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            if (Vector3.Dot(n, vertices[a]) > 0f) indices.AddRange([a, b, c, a, c, d]);
            else indices.AddRange([a, c, b, a, d, c]);
        }
        return CollisionMesh.Create(vertices, indices.ToArray());
    }

    /// <summary>A floor on y = 0 (x 0..2, z -1..1) meeting a wall on x = 0 (y 0..2) that faces +x: a concave corner.</summary>
    public static CollisionMesh Corner()
    {
        Vector3[] vertices =
        [
            new(0, 0, -1), new(0, 0, 1), new(2, 0, -1), new(2, 0, 1), // floor
            new(0, 0, -1), new(0, 2, -1), new(0, 0, 1), new(0, 2, 1), // wall
        ];
        int[] indices = [0, 1, 3, 0, 3, 2, 4, 5, 6, 5, 7, 6];
        return CollisionMesh.Create(vertices, indices);
    }

    public static WorldShape Mesh(CollisionMesh mesh, Vector3 position = default, Quaternion? rotation = null) =>
        WorldShape.ForMesh(mesh, position, rotation ?? Quaternion.Identity, convex: false);

    public static WorldShape Hull(CollisionMesh mesh, Vector3 position = default, Quaternion? rotation = null) =>
        WorldShape.ForMesh(mesh, position, rotation ?? Quaternion.Identity, convex: true);

    public static WorldShape UnitBox(Vector3 position = default, Quaternion? rotation = null) =>
        WorldShape.Box(position, rotation ?? Quaternion.Identity, Vector3.One);

    /// <summary>The target shapes by name, each with a flat top at y = 1 above x, z in [-1, 1] (the ground's top is y = 0).</summary>
    public static WorldShape Target(string name) => name switch
    {
        "box" => UnitBox(),
        "box rotated" => UnitBox(rotation: Quat.AngleAxis(30f, Vector3.UnitY)),
        "hull" => Hull(Cube()),
        "cube mesh" => Mesh(Cube()),
        "ground" => Mesh(Ground(), new Vector3(-2f, 1f, -2f)),
        _ => throw new ArgumentException(name),
    };

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Near(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");
}
