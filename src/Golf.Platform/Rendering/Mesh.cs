using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// Triangle geometry built at run time. Front faces run clockwise as seen from the front (the
/// left-handed convention: the front normal of triangle a, b, c is Cross(b - a, c - a)); back
/// faces are not drawn. Normals, uv, uv2 and colours are optional per-vertex channels: each is empty or
/// has one entry per vertex. The arrays are held as given, not copied: after editing one in place,
/// call <see cref="MarkChanged"/> so that the window backend uploads it again.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] uv = [];
    private Vector2[] uv2 = [];
    private Color[] colors = [];
    private int[] triangles = [];

    public Mesh(string name = "")
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>Grows with every change, so a consumer can tell a stale copy of the mesh.</summary>
    public int Version { get; private set; }

    /// <summary>Local-space bounds of the vertices; recalculated when the vertices are set.</summary>
    public Bounds Bounds { get; set; }

    public int VertexCount => vertices.Length;

    /// <summary>Positions; setting them also recalculates <see cref="Bounds"/>.</summary>
    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            vertices = value ?? [];
            RecalculateBounds();
            MarkChanged();
        }
    }

    public Vector3[] Normals
    {
        get => normals;
        set
        {
            normals = value ?? [];
            MarkChanged();
        }
    }

    public Vector2[] Uv
    {
        get => uv;
        set
        {
            uv = value ?? [];
            MarkChanged();
        }
    }

    /// <summary>A second set of texture coordinates (baked light, blend masks); empty or one per vertex.</summary>
    public Vector2[] Uv2
    {
        get => uv2;
        set
        {
            uv2 = value ?? [];
            MarkChanged();
        }
    }

    public Color[] Colors
    {
        get => colors;
        set
        {
            colors = value ?? [];
            MarkChanged();
        }
    }

    /// <summary>Three vertex indexes per triangle; set the vertices first.</summary>
    /// <exception cref="ArgumentException">The count is not a multiple of three or an index is outside the vertices.</exception>
    public int[] Triangles
    {
        get => triangles;
        set
        {
            value ??= [];
            if (value.Length % 3 != 0)
                throw new ArgumentException($"Mesh '{Name}': {value.Length} triangle indexes is not a multiple of 3", nameof(value));
            for (int i = 0; i < value.Length; i++)
                if ((uint)value[i] >= (uint)vertices.Length)
                    throw new ArgumentException($"Mesh '{Name}': triangle index {value[i]} at {i} is outside the {vertices.Length} vertices", nameof(value));
            triangles = value;
            MarkChanged();
        }
    }

    public int TriangleCount => triangles.Length / 3;

    /// <summary>
    /// Null when the mesh can be drawn, else what is wrong with it (channels of the wrong length,
    /// triangles pointing past vertices replaced later).
    /// </summary>
    public string? Problem
    {
        get
        {
            int n = vertices.Length;
            if (normals.Length != 0 && normals.Length != n) return $"Mesh '{Name}' has {normals.Length} normals for {n} vertices";
            if (uv.Length != 0 && uv.Length != n) return $"Mesh '{Name}' has {uv.Length} uv for {n} vertices";
            if (uv2.Length != 0 && uv2.Length != n) return $"Mesh '{Name}' has {uv2.Length} uv2 for {n} vertices";
            if (colors.Length != 0 && colors.Length != n) return $"Mesh '{Name}' has {colors.Length} colours for {n} vertices";
            foreach (int index in triangles)
                if ((uint)index >= (uint)n) return $"Mesh '{Name}' has triangle index {index} outside its {n} vertices";
            return null;
        }
    }

    /// <summary>Tells consumers that the arrays were edited in place.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Removes all geometry.</summary>
    public void Clear()
    {
        triangles = [];
        vertices = [];
        normals = [];
        uv = [];
        uv2 = [];
        colors = [];
        Bounds = default;
        MarkChanged();
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        Vector3 min = vertices[0], max = vertices[0];
        foreach (Vector3 v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Vertex normals as the area-weighted sum of the front normals of the triangles that share each vertex.</summary>
    public void RecalculateNormals()
    {
        var result = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            Vector3 face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            result[a] += face;
            result[b] += face;
            result[c] += face;
        }
        for (int i = 0; i < result.Length; i++) result[i] = VectorMath.Normalized(result[i]);
        Normals = result;
    }

    public override string ToString() => $"Mesh '{Name}' ({VertexCount} vertices, {TriangleCount} triangles)";
}
