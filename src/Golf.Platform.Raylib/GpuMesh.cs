using System.Numerics;
using RL = Raylib_cs;

namespace Golf.Platform.Raylib;

/// <summary>
/// One mesh on the GPU as a triangle list of its own vertices (three per triangle, each carrying the
/// face's normal, so faces light flat), mirrored into the native space with the winding swapped
/// (<see cref="WorldSpace"/>).
/// </summary>
internal sealed class GpuMesh : IDisposable
{
    private const int FloatType = RL.Rlgl.FLOAT;
    private uint vertexArray, positionBuffer, normalBuffer, colorBuffer;

    /// <summary>Vertices to draw; 0 for a mesh that cannot be drawn.</summary>
    public int VertexCount { get; private set; }

    /// <summary>The mesh version this copy was made from.</summary>
    public int Version { get; private set; }

    /// <summary>The frame in which it was last drawn, for evicting meshes nobody draws any more.</summary>
    public long LastUsedFrame { get; set; }

    /// <summary>Replaces the GPU copy with the mesh's present contents, using scratch as the staging storage.</summary>
    public unsafe void Upload(Mesh mesh, Staging scratch)
    {
        Release();
        Version = mesh.Version;
        int[] triangles = mesh.Triangles;
        Vector3[] vertices = mesh.Vertices;
        Color[] colors = mesh.Colors;
        bool hasColors = colors.Length == vertices.Length;
        int count = triangles.Length / 3 * 3;
        if (count == 0) return;
        scratch.Ensure(count);
        for (int t = 0; t < count; t += 3)
        {
            // World corners a, b, c become a, c, b mirrored: see WorldSpace.
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            Vector3 normal = WorldSpace.ToNative(VectorMath.Normalized(Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a])));
            Put(scratch, t, a, normal, vertices, colors, hasColors);
            Put(scratch, t + 1, c, normal, vertices, colors, hasColors);
            Put(scratch, t + 2, b, normal, vertices, colors, hasColors);
        }
        vertexArray = RL.Rlgl.LoadVertexArray();
        RL.Rlgl.EnableVertexArray(vertexArray);
        fixed (Vector3* p = scratch.Positions) positionBuffer = Attribute(p, count * sizeof(Vector3), FlatShader.PositionAttribute, 3);
        fixed (Vector3* n = scratch.Normals) normalBuffer = Attribute(n, count * sizeof(Vector3), FlatShader.NormalAttribute, 3);
        fixed (Vector4* c = scratch.Colors) colorBuffer = Attribute(c, count * sizeof(Vector4), FlatShader.ColorAttribute, 4);
        RL.Rlgl.DisableVertexArray();
        VertexCount = count;
    }

    /// <summary>Holds nothing, standing for a mesh version that cannot be drawn.</summary>
    public void Empty(int version)
    {
        Release();
        Version = version;
    }

    public void Draw()
    {
        if (VertexCount == 0) return;
        RL.Rlgl.EnableVertexArray(vertexArray);
        RL.Rlgl.DrawVertexArray(0, VertexCount);
        RL.Rlgl.DisableVertexArray();
    }

    public void Dispose() => Release();

    private static void Put(Staging s, int at, int vertex, Vector3 normal, Vector3[] vertices, Color[] colors, bool hasColors)
    {
        s.Positions[at] = WorldSpace.ToNative(vertices[vertex]);
        s.Normals[at] = normal;
        s.Colors[at] = hasColors ? colors[vertex].ToVector4() : Vector4.One;
    }

    private static unsafe uint Attribute(void* data, int bytes, int index, int components)
    {
        uint buffer = RL.Rlgl.LoadVertexBuffer(data, bytes, false);
        RL.Rlgl.SetVertexAttribute((uint)index, components, FloatType, false, 0, 0);
        RL.Rlgl.EnableVertexAttribute((uint)index);
        return buffer;
    }

    private void Release()
    {
        if (vertexArray != 0) RL.Rlgl.UnloadVertexArray(vertexArray);
        if (positionBuffer != 0) RL.Rlgl.UnloadVertexBuffer(positionBuffer);
        if (normalBuffer != 0) RL.Rlgl.UnloadVertexBuffer(normalBuffer);
        if (colorBuffer != 0) RL.Rlgl.UnloadVertexBuffer(colorBuffer);
        vertexArray = positionBuffer = normalBuffer = colorBuffer = 0;
        VertexCount = 0;
    }

    /// <summary>Staging arrays reused across uploads; they only grow.</summary>
    internal sealed class Staging
    {
        public Vector3[] Positions = [];
        public Vector3[] Normals = [];
        public Vector4[] Colors = [];

        public void Ensure(int count)
        {
            if (Positions.Length >= count) return;
            int size = Math.Max(count, Positions.Length * 2);
            Positions = new Vector3[size];
            Normals = new Vector3[size];
            Colors = new Vector4[size];
        }
    }
}
