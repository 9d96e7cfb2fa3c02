using System.Numerics;
using RL = Raylib_cs;

namespace Golf.Platform.Raylib;

/// <summary>
/// One mesh on the GPU as a triangle list of its own vertices (three per triangle), mirrored into the
/// native space with the winding swapped (<see cref="WorldSpace"/>). Each vertex carries its
/// position, uv, normal (the mesh's own, or the face's when it has none), colour and the face's
/// normal, at the attribute locations of <see cref="VertexLayout"/>. A mesh that changes every frame
/// (a line, a trail, particles) is written into the same buffers while it fits them.
/// </summary>
internal sealed class GpuMesh : IDisposable
{
    private const int FloatType = RL.Rlgl.FLOAT;
    private uint vertexArray, positionBuffer, uvBuffer, normalBuffer, colorBuffer, faceNormalBuffer;
    private int capacity;

    /// <summary>Vertices to draw; 0 for a mesh that cannot be drawn.</summary>
    public int VertexCount { get; private set; }

    /// <summary>The mesh version this copy was made from.</summary>
    public int Version { get; private set; }

    /// <summary>The frame in which it was last drawn, for evicting meshes nobody draws any more.</summary>
    public long LastUsedFrame { get; set; }

    /// <summary>Replaces the GPU copy with the mesh's present contents, using scratch as the staging storage.</summary>
    public unsafe void Upload(Mesh mesh, Staging scratch)
    {
        Version = mesh.Version;
        int[] triangles = mesh.Triangles;
        Vector3[] vertices = mesh.Vertices;
        Color[] colors = mesh.Colors;
        Vector3[] normals = mesh.Normals;
        Vector2[] uv = mesh.Uv;
        bool hasColors = colors.Length == vertices.Length, hasNormals = normals.Length == vertices.Length, hasUv = uv.Length == vertices.Length;
        int count = triangles.Length / 3 * 3;
        VertexCount = 0;
        if (count == 0) return;
        scratch.Ensure(count);
        for (int t = 0; t < count; t += 3)
        {
            // World corners a, b, c become a, c, b mirrored: see WorldSpace.
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            Vector3 face = WorldSpace.ToNative(VectorMath.Normalized(Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a])));
            Put(scratch, t, a, face, mesh, hasColors, hasNormals, hasUv);
            Put(scratch, t + 1, c, face, mesh, hasColors, hasNormals, hasUv);
            Put(scratch, t + 2, b, face, mesh, hasColors, hasNormals, hasUv);
        }
        if (vertexArray != 0 && count <= capacity)
        {
            fixed (Vector3* p = scratch.Positions) RL.Rlgl.UpdateVertexBuffer(positionBuffer, p, count * sizeof(Vector3), 0);
            fixed (Vector2* u = scratch.Uv) RL.Rlgl.UpdateVertexBuffer(uvBuffer, u, count * sizeof(Vector2), 0);
            fixed (Vector3* n = scratch.Normals) RL.Rlgl.UpdateVertexBuffer(normalBuffer, n, count * sizeof(Vector3), 0);
            fixed (Vector4* c = scratch.Colors) RL.Rlgl.UpdateVertexBuffer(colorBuffer, c, count * sizeof(Vector4), 0);
            fixed (Vector3* f = scratch.FaceNormals) RL.Rlgl.UpdateVertexBuffer(faceNormalBuffer, f, count * sizeof(Vector3), 0);
            VertexCount = count;
            return;
        }
        Release();
        // Room to grow for meshes rebuilt every frame, so a longer line next frame fits.
        capacity = mesh.Version > 1 ? Math.Min(scratch.Positions.Length, count * 2) : count;
        scratch.Ensure(capacity);
        vertexArray = RL.Rlgl.LoadVertexArray();
        RL.Rlgl.EnableVertexArray(vertexArray);
        fixed (Vector3* p = scratch.Positions) positionBuffer = Attribute(p, capacity * sizeof(Vector3), VertexLayout.Position, 3);
        fixed (Vector2* u = scratch.Uv) uvBuffer = Attribute(u, capacity * sizeof(Vector2), VertexLayout.Uv, 2);
        fixed (Vector3* n = scratch.Normals) normalBuffer = Attribute(n, capacity * sizeof(Vector3), VertexLayout.Normal, 3);
        fixed (Vector4* c = scratch.Colors) colorBuffer = Attribute(c, capacity * sizeof(Vector4), VertexLayout.Color, 4);
        fixed (Vector3* f = scratch.FaceNormals) faceNormalBuffer = Attribute(f, capacity * sizeof(Vector3), VertexLayout.FaceNormal, 3);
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

    private static void Put(Staging s, int at, int vertex, Vector3 face, Mesh mesh, bool hasColors, bool hasNormals, bool hasUv)
    {
        s.Positions[at] = WorldSpace.ToNative(mesh.Vertices[vertex]);
        s.FaceNormals[at] = face;
        s.Normals[at] = hasNormals ? WorldSpace.ToNative(mesh.Normals[vertex]) : face;
        s.Uv[at] = hasUv ? mesh.Uv[vertex] : Vector2.Zero;
        s.Colors[at] = hasColors ? mesh.Colors[vertex].ToVector4() : Vector4.One;
    }

    private static unsafe uint Attribute(void* data, int bytes, int index, int components)
    {
        // Dynamic: lines, trails and particles are rewritten in place.
        uint buffer = RL.Rlgl.LoadVertexBuffer(data, bytes, true);
        RL.Rlgl.SetVertexAttribute((uint)index, components, FloatType, false, 0, 0);
        RL.Rlgl.EnableVertexAttribute((uint)index);
        return buffer;
    }

    private void Release()
    {
        if (vertexArray != 0) RL.Rlgl.UnloadVertexArray(vertexArray);
        foreach (uint buffer in (ReadOnlySpan<uint>)[positionBuffer, uvBuffer, normalBuffer, colorBuffer, faceNormalBuffer])
            if (buffer != 0) RL.Rlgl.UnloadVertexBuffer(buffer);
        vertexArray = positionBuffer = uvBuffer = normalBuffer = colorBuffer = faceNormalBuffer = 0;
        capacity = 0;
        VertexCount = 0;
    }

    /// <summary>Staging arrays reused across uploads; they only grow.</summary>
    internal sealed class Staging
    {
        public Vector3[] Positions = [];
        public Vector2[] Uv = [];
        public Vector3[] Normals = [];
        public Vector4[] Colors = [];
        public Vector3[] FaceNormals = [];

        public void Ensure(int count)
        {
            if (Positions.Length >= count) return;
            int size = Math.Max(count, Positions.Length * 2);
            Positions = new Vector3[size];
            Uv = new Vector2[size];
            Normals = new Vector3[size];
            Colors = new Vector4[size];
            FaceNormals = new Vector3[size];
        }
    }
}
