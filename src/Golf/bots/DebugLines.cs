using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Developer lines drawn in the course: each segment a pair of crossed thin ribbons (seen from any
/// side, both windings) in one unlit vertex-coloured mesh on a child of the owner. The owner refills
/// it only when what it shows changes (<see cref="Clear"/>, the shapes, then <see cref="Apply"/>), so
/// showing it costs nothing per frame.
/// </summary>
public sealed class DebugLines
{
    /// <summary>Segments a wire sphere's circle is made of.</summary>
    public const int CircleSegments = 16;

    private static readonly int[] RibbonTriangles = [0, 1, 2, 0, 2, 3, 0, 2, 1, 0, 3, 2];

    private readonly Transform owner;
    private readonly float width;
    private readonly List<Vector3> vertices = [];
    private readonly List<Color> colors = [];
    private readonly List<int> triangles = [];
    private MeshRenderer? renderer;

    /// <param name="owner">The object the lines belong to; their mesh lives on a new child of it.</param>
    /// <param name="width">The ribbons' width in world units.</param>
    public DebugLines(Transform owner, float width = 0.02f)
    {
        ArgumentNullException.ThrowIfNull(owner);
        this.owner = owner;
        this.width = width;
    }

    /// <summary>The lines' mesh, in the owner's local space.</summary>
    public Mesh Mesh { get; } = new("Debug Lines");

    /// <summary>Segments added since the last <see cref="Clear"/>.</summary>
    public int SegmentCount => triangles.Count / (2 * RibbonTriangles.Length);

    /// <summary>Shows or hides the lines (the child is made on first show).</summary>
    public bool Visible
    {
        get => renderer is { Enabled: true };
        set
        {
            if (value && renderer is null) renderer = MakeChild();
            if (renderer is not null) renderer.Enabled = value;
        }
    }

    public void Clear()
    {
        vertices.Clear();
        colors.Clear();
        triangles.Clear();
    }

    /// <summary>A segment between two world points.</summary>
    public void Line(Vector3 from, Vector3 to, Color color)
    {
        Vector3 a = owner.InverseTransformPoint(from), b = owner.InverseTransformPoint(to);
        Vector3 along = b - a;
        if (along.LengthSquared() < 1e-12f) return;
        Vector3 side = Vector3.Cross(along, Vector3.UnitY);
        if (side.LengthSquared() < 1e-12f) side = Vector3.Cross(along, Vector3.UnitX);
        side = Vector3.Normalize(side) * (width / 2f);
        Vector3 up = Vector3.Normalize(Vector3.Cross(side, along)) * (width / 2f);
        Ribbon(a, b, side, color);
        Ribbon(a, b, up, color);
    }

    /// <summary>Three circles about the centre, one in each axis plane.</summary>
    public void WireSphere(Vector3 center, float radius, Color color)
    {
        Circle(center, Vector3.UnitX, Vector3.UnitY, radius, color);
        Circle(center, Vector3.UnitY, Vector3.UnitZ, radius, color);
        Circle(center, Vector3.UnitZ, Vector3.UnitX, radius, color);
    }

    /// <summary>The twelve edges of an axis-aligned box.</summary>
    public void WireCube(Vector3 center, Vector3 size, Color color)
    {
        Vector3 h = size / 2f;
        for (int axis = 0; axis < 3; axis++)
            for (int corner = 0; corner < 4; corner++)
            {
                // The edge along one axis at each of the four corners of the other two.
                float s1 = (corner & 1) != 0 ? 1f : -1f, s2 = (corner & 2) != 0 ? 1f : -1f;
                Vector3 start = axis switch
                {
                    0 => new Vector3(-h.X, s1 * h.Y, s2 * h.Z),
                    1 => new Vector3(s1 * h.X, -h.Y, s2 * h.Z),
                    _ => new Vector3(s1 * h.X, s2 * h.Y, -h.Z),
                };
                Vector3 end = axis switch
                {
                    0 => start with { X = h.X },
                    1 => start with { Y = h.Y },
                    _ => start with { Z = h.Z },
                };
                Line(center + start, center + end, color);
            }
    }

    /// <summary>Writes the shapes added since the last clear into the mesh.</summary>
    public void Apply()
    {
        Mesh.Clear();
        Mesh.Vertices = [.. vertices];
        Mesh.Colors = [.. colors];
        Mesh.Triangles = [.. triangles];
    }

    private void Circle(Vector3 center, Vector3 u, Vector3 v, float radius, Color color)
    {
        Vector3 previous = center + u * radius;
        for (int i = 1; i <= CircleSegments; i++)
        {
            float angle = MathF.Tau * i / CircleSegments;
            Vector3 next = center + (u * MathF.Cos(angle) + v * MathF.Sin(angle)) * radius;
            Line(previous, next, color);
            previous = next;
        }
    }

    private void Ribbon(Vector3 a, Vector3 b, Vector3 offset, Color color)
    {
        int first = vertices.Count;
        vertices.Add(a - offset);
        vertices.Add(b - offset);
        vertices.Add(b + offset);
        vertices.Add(a + offset);
        for (int i = 0; i < 4; i++) colors.Add(color);
        foreach (int index in RibbonTriangles) triangles.Add(first + index);
    }

    private MeshRenderer MakeChild()
    {
        var child = new SceneObject("Debug Lines", owner);
        child.AddComponent<MeshFilter>().Mesh = Mesh;
        MeshRenderer lines = child.AddComponent<MeshRenderer>();
        lines.castShadows = false;
        lines.sharedMaterial = new Material(Color.White, "Unlit") { name = "Debug Lines" };
        return lines;
    }
}
