using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// A flat rectangular green with its cup: the surface (in the object's XZ plane, y = 0) with a round
/// hole, the cup's wall and its bottom. At creation it gives the mesh to its object's mesh filter
/// and mesh collider (adding them when absent). Every face looks where a ball comes from: the
/// surface and the bottom up, the wall toward the cup's axis.
/// </summary>
public class GreenMesh : Behaviour
{
    public const int MinSegments = 8;

    /// <summary>Side lengths along x and z, centred on the object.</summary>
    public Vector2 size = new(4f, 10f);

    /// <summary>The cup's centre on the green (x, z).</summary>
    public Vector2 cupPosition = new(0f, 3.5f);

    public float cupRadius = 0.12f;
    public float cupDepth = 0.15f;
    public int cupSegments = 32;

    /// <summary>The mesh built at creation.</summary>
    public Mesh? Mesh { get; private set; }

    protected override void Awake()
    {
        if (Problem() is { } problem)
        {
            Log.Error($"Green {SceneObject.Name}: {problem}");
            return;
        }
        Mesh = Build();
        MeshFilter filter = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        filter.Mesh = Mesh;
        MeshCollider collider = GetComponent<MeshCollider>() ?? SceneObject.AddComponent<MeshCollider>();
        collider.SharedMesh = CollisionMesh.Create(Mesh.Vertices, Mesh.Triangles);
    }

    /// <summary>Why the values cannot make a green, or null.</summary>
    public string? Problem()
    {
        if (!(size.X > 0f && size.Y > 0f)) return $"size {size} is not positive";
        if (!(cupRadius > 0f && cupDepth > 0f)) return $"cup radius {cupRadius} and depth {cupDepth} must be positive";
        if (cupSegments < MinSegments || cupSegments > 1024) return $"cup segments {cupSegments} outside {MinSegments}..1024";
        Vector2 half = size * 0.5f;
        if (MathF.Abs(cupPosition.X) + cupRadius >= half.X || MathF.Abs(cupPosition.Y) + cupRadius >= half.Y)
            return $"the cup at {cupPosition} with radius {cupRadius} does not fit on the green";
        return null;
    }

    /// <summary>The green's mesh; the values must be valid (<see cref="Problem"/>).</summary>
    public Mesh Build()
    {
        var angles = new List<float>(cupSegments + 4);
        for (int i = 0; i < cupSegments; i++) angles.Add(MathF.Tau * i / cupSegments);
        // The rays through the four corners keep the outline a rectangle.
        Vector2 half = size * 0.5f;
        foreach (Vector2 corner in (Span<Vector2>)[new(half.X, half.Y), new(-half.X, half.Y), new(-half.X, -half.Y), new(half.X, -half.Y)])
        {
            Vector2 d = corner - cupPosition;
            float angle = MathF.Atan2(d.Y, d.X);
            angles.Add(angle < 0f ? angle + MathF.Tau : angle);
        }
        angles.Sort();

        var builder = new FacetBuilder();
        int n = angles.Count;
        for (int i = 0; i < n; i++)
        {
            float a0 = angles[i], a1 = angles[(i + 1) % n];
            Vector2 d0 = new(MathF.Cos(a0), MathF.Sin(a0)), d1 = new(MathF.Cos(a1), MathF.Sin(a1));
            Vector3 rim0 = At(cupPosition + d0 * cupRadius, 0f), rim1 = At(cupPosition + d1 * cupRadius, 0f);
            Vector3 edge0 = At(ToEdge(d0), 0f), edge1 = At(ToEdge(d1), 0f);
            builder.Quad(rim0, edge0, edge1, rim1, Vector3.UnitY);
            Vector3 low0 = rim0 - Vector3.UnitY * cupDepth, low1 = rim1 - Vector3.UnitY * cupDepth;
            Vector3 centre = At(cupPosition, -cupDepth);
            Vector3 inward = -new Vector3(d0.X + d1.X, 0f, d0.Y + d1.Y);
            builder.Quad(rim0, rim1, low1, low0, Vector3.Normalize(inward));
            builder.Triangle(centre, low0, low1, Vector3.UnitY);
        }
        return builder.Build(SceneObject.Name);
    }

    private static Vector3 At(Vector2 xz, float y) => new(xz.X, y, xz.Y);

    /// <summary>Where the ray from the cup's centre along direction leaves the rectangle.</summary>
    private Vector2 ToEdge(Vector2 direction)
    {
        Vector2 half = size * 0.5f;
        float t = float.PositiveInfinity;
        if (direction.X > 1e-6f) t = MathF.Min(t, (half.X - cupPosition.X) / direction.X);
        if (direction.X < -1e-6f) t = MathF.Min(t, (-half.X - cupPosition.X) / direction.X);
        if (direction.Y > 1e-6f) t = MathF.Min(t, (half.Y - cupPosition.Y) / direction.Y);
        if (direction.Y < -1e-6f) t = MathF.Min(t, (-half.Y - cupPosition.Y) / direction.Y);
        Vector2 p = cupPosition + direction * t;
        return Vector2.Clamp(p, -half, half);
    }

    /// <summary>Flat-shaded triangles, each wound so that its face looks along its normal.</summary>
    private sealed class FacetBuilder
    {
        private readonly List<Vector3> vertices = [];
        private readonly List<Vector3> normals = [];
        private readonly List<int> triangles = [];

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
        {
            Triangle(a, b, c, normal);
            Triangle(a, c, d, normal);
        }

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
        {
            Vector3 face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-14f) return;
            if (Vector3.Dot(face, normal) < 0f) (b, c) = (c, b);
            foreach (Vector3 v in (Span<Vector3>)[a, b, c])
            {
                triangles.Add(vertices.Count);
                vertices.Add(v);
                normals.Add(normal);
            }
        }

        public Mesh Build(string name) => new(name)
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Triangles = triangles.ToArray(),
        };
    }
}
