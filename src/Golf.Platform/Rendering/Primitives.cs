using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// Meshes of the built-in shapes, centred on the origin: a plane of 1 x 1 in XZ facing +y, a box of
/// 1 x 1 x 1, a sphere of diameter 1, and a cylinder and a capsule of diameter 1 and height 2 along
/// y. Every face is flat-shaded geometry with outward front faces and per-vertex normals.
/// </summary>
public static class Primitives
{
    private const int Segments = 24;
    private const int Rings = 16;
    private static readonly Mesh?[] shared = new Mesh?[Enum.GetValues<PrimitiveType>().Length];

    /// <summary>One mesh per shape shared by every caller: do not edit it (use <see cref="Create"/>).</summary>
    public static Mesh Shared(PrimitiveType type)
    {
        int index = (int)type;
        if ((uint)index >= (uint)shared.Length || type == PrimitiveType.None)
            throw new ArgumentOutOfRangeException(nameof(type), type, "Not a primitive shape");
        return shared[index] ??= Create(type);
    }

    /// <summary>A new mesh of the shape.</summary>
    public static Mesh Create(PrimitiveType type)
    {
        var builder = new Builder();
        switch (type)
        {
            case PrimitiveType.Plane:
                builder.Quad(new(-0.5f, 0f, -0.5f), new(0.5f, 0f, -0.5f), new(0.5f, 0f, 0.5f), new(-0.5f, 0f, 0.5f), Vector3.UnitY);
                break;
            case PrimitiveType.Box:
                Box(builder);
                break;
            case PrimitiveType.Sphere:
                Rounded(builder, 0f);
                break;
            case PrimitiveType.Cylinder:
                Cylinder(builder);
                break;
            case PrimitiveType.Capsule:
                Rounded(builder, 0.5f);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(type), type, "Not a primitive shape");
        }
        return builder.Build(type.ToString());
    }

    private static void Box(Builder builder)
    {
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (Vector3 n in axes)
        {
            // Two axes spanning the face; Quad orders the winding itself.
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 v = Vector3.Cross(n, u);
            Vector3 c = n * 0.5f;
            u *= 0.5f;
            v *= 0.5f;
            builder.Quad(c - u - v, c + u - v, c + u + v, c - u + v, n);
        }
    }

    /// <summary>A sphere of radius 0.5 split at its equator and pulled apart by 2 * halfStraight along y.</summary>
    private static void Rounded(Builder builder, float halfStraight)
    {
        int half = Rings / 2;
        int rows = halfStraight > 0f ? Rings + 2 : Rings + 1;
        int first = builder.VertexCount;
        for (int row = 0; row < rows; row++)
        {
            // With a straight part the equator appears twice: once per half.
            int ring = halfStraight > 0f && row > half ? row - 1 : row;
            float offset = halfStraight > 0f ? (row <= half ? halfStraight : -halfStraight) : 0f;
            float phi = MathF.PI * ring / Rings;
            for (int s = 0; s <= Segments; s++)
            {
                float theta = 2f * MathF.PI * s / Segments;
                var normal = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                builder.Vertex(normal * 0.5f + new Vector3(0f, offset, 0f), normal, new Vector2((float)s / Segments, 1f - (float)row / (rows - 1)));
            }
        }
        for (int row = 0; row + 1 < rows; row++)
            for (int s = 0; s < Segments; s++)
            {
                int a = first + row * (Segments + 1) + s, b = a + 1, c = a + Segments + 1, d = c + 1;
                builder.Triangle(a, b, d);
                builder.Triangle(a, d, c);
            }
    }

    private static void Cylinder(Builder builder)
    {
        int side = builder.VertexCount;
        for (int s = 0; s <= Segments; s++)
        {
            float theta = 2f * MathF.PI * s / Segments;
            var normal = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
            builder.Vertex(normal * 0.5f + Vector3.UnitY, normal, new Vector2((float)s / Segments, 1f));
            builder.Vertex(normal * 0.5f - Vector3.UnitY, normal, new Vector2((float)s / Segments, 0f));
        }
        for (int s = 0; s < Segments; s++)
        {
            int a = side + 2 * s, b = a + 1, c = a + 2, d = a + 3;
            builder.Triangle(a, b, d);
            builder.Triangle(a, d, c);
        }
        foreach (float y in (ReadOnlySpan<float>)[1f, -1f])
        {
            var normal = new Vector3(0f, y, 0f);
            int centre = builder.VertexCount;
            builder.Vertex(normal, normal, new Vector2(0.5f, 0.5f));
            for (int s = 0; s <= Segments; s++)
            {
                float theta = 2f * MathF.PI * s / Segments;
                float x = MathF.Cos(theta), z = MathF.Sin(theta);
                builder.Vertex(new Vector3(x * 0.5f, y, z * 0.5f), normal, new Vector2(0.5f + x * 0.5f, 0.5f + z * 0.5f));
            }
            for (int s = 0; s < Segments; s++) builder.Triangle(centre, centre + 1 + s, centre + 2 + s);
        }
    }

    /// <summary>Collects vertices and triangles, giving each triangle the winding that faces its vertices' normals.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Vector2> uv = new();
        private readonly List<int> triangles = new();

        public int VertexCount => positions.Count;

        public void Vertex(Vector3 position, Vector3 normal, Vector2 texture)
        {
            positions.Add(position);
            normals.Add(normal);
            uv.Add(texture);
        }

        /// <summary>A face of four corners given in order around it, facing normal.</summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
        {
            int i = positions.Count;
            Vertex(a, normal, new Vector2(0f, 0f));
            Vertex(b, normal, new Vector2(1f, 0f));
            Vertex(c, normal, new Vector2(1f, 1f));
            Vertex(d, normal, new Vector2(0f, 1f));
            Triangle(i, i + 1, i + 2);
            Triangle(i, i + 2, i + 3);
        }

        /// <summary>Adds the triangle facing the mean of its vertex normals; one of no area (at a pole) is dropped.</summary>
        public void Triangle(int a, int b, int c)
        {
            Vector3 face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (face.LengthSquared() < 1e-12f) return;
            Vector3 outward = normals[a] + normals[b] + normals[c];
            if (Vector3.Dot(face, outward) < 0f) (b, c) = (c, b);
            triangles.Add(a);
            triangles.Add(b);
            triangles.Add(c);
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name) { Vertices = positions.ToArray() };
            mesh.Normals = normals.ToArray();
            mesh.Uv = uv.ToArray();
            mesh.Triangles = triangles.ToArray();
            return mesh;
        }
    }
}
