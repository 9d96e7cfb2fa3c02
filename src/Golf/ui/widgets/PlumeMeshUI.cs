using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// An image that draws the mesh of the mesh filter beside it in canvas units: its vertices, colours
/// (clear where the mesh has none), normals and texture coordinates, and its triangles. The image's
/// own colour, sprite and rectangle play no part.
/// </summary>
public sealed class PlumeMeshUI : Image
{
    public MeshFilter? meshFilter;

    protected override void OnEnable()
    {
        base.OnEnable();
        meshFilter = GetComponent<MeshFilter>();
    }

    protected override void OnPopulateMesh(VertexStream stream)
    {
        stream.Clear();
        if (meshFilter?.Mesh is not { } mesh) return;
        Vector3[] vertices = mesh.Vertices;
        Color[] colors = mesh.Colors;
        Vector3[] normals = mesh.Normals;
        Vector2[] uv = mesh.Uv;
        for (int i = 0; i < vertices.Length; i++)
        {
            var vertex = new UIVertex
            {
                position = vertices[i],
                color = i < colors.Length ? colors[i] : new Color32(0, 0, 0, 0),
                normal = i < normals.Length ? normals[i] : Vector3.Zero,
                uv0 = i < uv.Length ? uv[i] : Vector2.Zero,
            };
            stream.AddVertex(vertex);
        }
        int[] triangles = mesh.Triangles;
        for (int i = 0; i + 2 < triangles.Length; i += 3) stream.AddTriangle(triangles[i], triangles[i + 1], triangles[i + 2]);
    }
}
