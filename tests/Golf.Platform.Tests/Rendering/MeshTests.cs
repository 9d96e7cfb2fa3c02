/*
 * Checks Mesh as a plain data holder: bounds and normals computed from vertices and indices, a
 * version number that moves on change, index lists refused on assignment, and Problem text for
 * channels that disagree. The tests start from a fresh flat quad, so a change made by one cannot
 * reach another.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Platform.Tests;

public sealed class MeshTests
{
    /// <summary>
    /// Winding 0, 1, 2 gives (0,0,2) x (3,0,2) = (0,6,0), so the front faces +Y; reversing the
    /// order would flip the expected normals.
    /// </summary>
    private static Mesh Quad() => new("quad")
    {
        Vertices = [new(0f, 0f, 0f), new(0f, 0f, 2f), new(3f, 0f, 2f), new(3f, 0f, 0f)],
        Triangles = [0, 1, 2, 0, 2, 3],
    };

    [Fact]
    public void Bounds_and_normals_follow_the_geometry()
    {
        Mesh mesh = Quad();
        Assert.Equal(new Vector3(1.5f, 0f, 1f), mesh.Bounds.Center);
        Assert.Equal(new Vector3(3f, 0f, 2f), mesh.Bounds.Size);
        mesh.RecalculateNormals();
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
    }

    [Fact]
    public void Every_change_moves_the_version_so_stale_copies_can_tell()
    {
        Mesh mesh = Quad();
        int version = mesh.Version;
        mesh.Colors = [Color.Red, Color.Red, Color.Red, Color.Red];
        Assert.True(mesh.Version > version);
        version = mesh.Version;
        // Writing an array element bypasses the property setter, so MarkChanged has to announce
        // it.
        mesh.Vertices[0] = new Vector3(-1f, 0f, 0f);
        mesh.MarkChanged();
        Assert.True(mesh.Version > version);
        version = mesh.Version;
        mesh.Clear();
        Assert.True(mesh.Version > version);
        Assert.Equal(0, mesh.VertexCount + mesh.TriangleCount);
    }

    [Theory]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 0, 1, 4 })]
    [InlineData(new[] { 0, -1, 2 })]
    public void Triangles_must_come_in_threes_and_name_existing_vertices(int[] triangles)
    {
        Mesh mesh = Quad();
        var error = Assert.Throws<ArgumentException>(() => mesh.Triangles = triangles);
        Assert.Contains("quad", error.Message);
        // The refused list must leave the quad's six indices in place.
        Assert.Equal(6, mesh.Triangles.Length);
    }

    [Fact]
    public void A_mesh_whose_channels_disagree_says_why_it_cannot_be_drawn()
    {
        Mesh mesh = Quad();
        Assert.Null(mesh.Problem);
        mesh.Normals = [Vector3.UnitY];
        Assert.Contains("1 normals for 4 vertices", mesh.Problem);
        mesh.Normals = [];
        // Indices 2 and 3 now point past the end.
        mesh.Vertices = [Vector3.Zero, Vector3.UnitX];
        Assert.Contains("outside its 2 vertices", mesh.Problem);
    }
}
