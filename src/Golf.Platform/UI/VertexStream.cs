using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// The mesh a graphic builds when it is rebuilt: vertices and triangle indices, in the graphic's
/// local space. Mesh modifiers read and rewrite it, either vertex by vertex or as a triangle list
/// (every triangle's three vertices in index order, shared vertices repeated). Its storage is kept
/// between rebuilds, so a rebuild of the same size allocates nothing.
/// </summary>
public sealed class VertexStream
{
    private UIVertex[] vertices = new UIVertex[16];
    private int[] indices = new int[24];

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    /// <summary>The vertices; only the first <see cref="VertexCount"/> are meaningful.</summary>
    public ReadOnlySpan<UIVertex> Vertices => vertices.AsSpan(0, VertexCount);

    /// <summary>The triangle indices; only the first <see cref="IndexCount"/> are meaningful.</summary>
    public ReadOnlySpan<int> Indices => indices.AsSpan(0, IndexCount);

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    public UIVertex GetVertex(int index)
    {
        CheckVertex(index);
        return vertices[index];
    }

    public void SetVertex(int index, in UIVertex vertex)
    {
        CheckVertex(index);
        vertices[index] = vertex;
    }

    public void AddVertex(in UIVertex vertex)
    {
        if (VertexCount == vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        vertices[VertexCount++] = vertex;
    }

    public void AddVertex(Vector3 position, Color32 color, Vector2 uv0) => AddVertex(new UIVertex(position, color, uv0));

    /// <summary>Adds a triangle of three vertices already in the stream.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        CheckVertex(a);
        CheckVertex(b);
        CheckVertex(c);
        if (IndexCount + 3 > indices.Length) Array.Resize(ref indices, Math.Max(indices.Length * 2, IndexCount + 3));
        indices[IndexCount++] = a;
        indices[IndexCount++] = b;
        indices[IndexCount++] = c;
    }

    /// <summary>Four vertices in order and the triangles (0, 1, 2) and (2, 3, 0) over them.</summary>
    public void AddQuad(in UIVertex v0, in UIVertex v1, in UIVertex v2, in UIVertex v3)
    {
        int start = VertexCount;
        AddVertex(v0);
        AddVertex(v1);
        AddVertex(v2);
        AddVertex(v3);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>
    /// A rectangle's quad: bottom-left, top-left, top-right, bottom-right, with texture coordinates
    /// from uvMin to uvMax at the same corners.
    /// </summary>
    public void AddRect(Vector2 min, Vector2 max, Color32 color, Vector2 uvMin, Vector2 uvMax)
    {
        AddQuad(
            new UIVertex(new Vector3(min.X, min.Y, 0f), color, new Vector2(uvMin.X, uvMin.Y)),
            new UIVertex(new Vector3(min.X, max.Y, 0f), color, new Vector2(uvMin.X, uvMax.Y)),
            new UIVertex(new Vector3(max.X, max.Y, 0f), color, new Vector2(uvMax.X, uvMax.Y)),
            new UIVertex(new Vector3(max.X, min.Y, 0f), color, new Vector2(uvMax.X, uvMin.Y)));
    }

    /// <summary>Clears list and fills it with the triangle list: for every index, its vertex.</summary>
    public void GetTriangleList(List<UIVertex> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        if (list.Capacity < IndexCount) list.Capacity = IndexCount;
        for (int i = 0; i < IndexCount; i++) list.Add(vertices[indices[i]]);
    }

    /// <summary>Replaces the mesh by a triangle list (a multiple of three vertices; a remainder is dropped).</summary>
    public void SetTriangleList(List<UIVertex> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        Clear();
        int count = list.Count - list.Count % 3;
        if (vertices.Length < count) vertices = new UIVertex[Math.Max(count, vertices.Length * 2)];
        if (indices.Length < count) indices = new int[Math.Max(count, indices.Length * 2)];
        for (int i = 0; i < count; i++)
        {
            vertices[i] = list[i];
            indices[i] = i;
        }
        VertexCount = count;
        IndexCount = count;
    }

    private void CheckVertex(int index)
    {
        if ((uint)index >= (uint)VertexCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"the stream holds {VertexCount} vertices");
    }
}
