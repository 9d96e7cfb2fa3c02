/*
 * Checks the generated primitive meshes by geometry rather than by stored vertex lists. One theory
 * compares size, winding and normals for the shapes in the table, another walks the edges of the
 * solid ones to show that they are closed, and a last test separates the shared instances from
 * newly created ones.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Platform.Tests;

public sealed class PrimitiveTests
{
    /// <summary>
    /// Full extents by shape; the plane has no height, and the cylinder and capsule are two units
    /// tall.
    /// </summary>
    public static TheoryData<PrimitiveType, Vector3> Shapes => new()
    {
        { PrimitiveType.Plane, new Vector3(1f, 0f, 1f) },
        { PrimitiveType.Box, new Vector3(1f, 1f, 1f) },
        { PrimitiveType.Sphere, new Vector3(1f, 1f, 1f) },
        { PrimitiveType.Cylinder, new Vector3(1f, 2f, 1f) },
        { PrimitiveType.Capsule, new Vector3(1f, 2f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_shape_has_its_size_outward_front_faces_and_matching_normals(PrimitiveType type, Vector3 size)
    {
        Mesh mesh = Primitives.Create(type);
        Assert.Null(mesh.Problem);
        Assert.Equal(Vector3.Zero, mesh.Bounds.Center);
        Assert.True(Vector3.Distance(size, mesh.Bounds.Size) < 1e-5f, $"size {mesh.Bounds.Size}");
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Uv.Length);
        Assert.True(mesh.TriangleCount >= 2);
        for (int t = 0; t < mesh.Triangles.Length; t += 3)
        {
            int a = mesh.Triangles[t], b = mesh.Triangles[t + 1], c = mesh.Triangles[t + 2];
            // The cross product of two sides gives the direction the winding faces.
            Vector3 front = VectorMath.Normalized(Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]));
            Vector3 centroid = (mesh.Vertices[a] + mesh.Vertices[b] + mesh.Vertices[c]) / 3f;
            // The solids are centred on the origin, so a triangle's centroid points outward. The
            // plane's centroids lie in the plane itself, where the dot product would be 0, so up
            // is used instead.
            Vector3 outward = type == PrimitiveType.Plane ? Vector3.UnitY : centroid;
            Assert.True(Vector3.Dot(front, outward) > 0f, $"triangle {t / 3} faces inward");
            // For unit normals a dot above 0.5 allows up to 60 degrees between the face and a
            // smooth vertex normal.
            foreach (int v in (ReadOnlySpan<int>)[a, b, c])
                Assert.True(Vector3.Dot(front, mesh.Normals[v]) > 0.5f, $"vertex {v}'s normal disagrees with triangle {t / 3}");
        }
    }

    [Theory]
    [InlineData(PrimitiveType.Box)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Capsule)]
    public void Solid_shapes_are_closed(PrimitiveType type)
    {
        // Every edge is walked once each way by the two faces beside it: no gap, no overlap.
        Mesh mesh = Primitives.Create(type);
        // Keyed by position, not index, so vertices that share a place but have separate indices
        // still join up.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (int t = 0; t < mesh.Triangles.Length; t += 3)
            for (int k = 0; k < 3; k++)
            {
                // The modulo closes the triangle: for k = 2 the edge runs from the third corner
                // back to the first.
                Vector3 from = Snap(mesh.Vertices[mesh.Triangles[t + k]]), to = Snap(mesh.Vertices[mesh.Triangles[t + (k + 1) % 3]]);
                edges[(from, to)] = edges.GetValueOrDefault((from, to)) + 1;
            }
        foreach (((Vector3 from, Vector3 to), int count) in edges)
        {
            Assert.Equal(1, count);
            Assert.True(edges.ContainsKey((to, from)), $"edge {from} -> {to} has no face on its other side");
        }
    }

    [Fact]
    public void Shared_meshes_are_one_per_shape_and_created_ones_are_new()
    {
        Assert.Same(Primitives.Shared(PrimitiveType.Box), Primitives.Shared(PrimitiveType.Box));
        Assert.NotSame(Primitives.Shared(PrimitiveType.Box), Primitives.Create(PrimitiveType.Box));
        Assert.Throws<ArgumentOutOfRangeException>(() => Primitives.Shared(PrimitiveType.None));
        Assert.Throws<ArgumentOutOfRangeException>(() => Primitives.Create((PrimitiveType)99));
    }

    /// <summary>
    /// Rounding to four decimals merges points that differ by float error; adding 0f turns a
    /// rounded -0 into 0.
    /// </summary>
    private static Vector3 Snap(Vector3 v) => new(MathF.Round(v.X, 4) + 0f, MathF.Round(v.Y, 4) + 0f, MathF.Round(v.Z, 4) + 0f);
}
