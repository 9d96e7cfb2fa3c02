using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// A plain flat green: a rectangle in the object's XZ plane (y = 0), centred on the object, split
/// into square-ish cells of two triangles, facing up. It carries uv across the whole green (0..1),
/// uv2 in world units and vertex colours brightening toward +z. At creation it gives the mesh to
/// its object's mesh filter and mesh collider (adding them when absent); the cup is cut into it by
/// a <see cref="CutHole"/> at start.
/// </summary>
public class GreenMesh : Behaviour
{
    public const int MaxCells = 512;

    /// <summary>Side lengths along x and z.</summary>
    public Vector2 size = new(4f, 10f);

    /// <summary>Cells along x and along z.</summary>
    public Vector2 cells = new(4f, 10f);

    /// <summary>The colour at -z and at +z; the mesh blends between them.</summary>
    public Color nearColor = Color.White;
    public Color farColor = Color.White;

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
        if (!(cells.X >= 1f && cells.Y >= 1f && cells.X <= MaxCells && cells.Y <= MaxCells))
            return $"cells {cells} outside 1..{MaxCells}";
        return null;
    }

    /// <summary>The green's mesh; the values must be valid (<see cref="Problem"/>).</summary>
    public Mesh Build() => Build(size, (int)cells.X, (int)cells.Y, nearColor, farColor, SceneObject.Name);

    /// <summary>A plain rectangle of columns x rows cells, as described on the type.</summary>
    public static Mesh Build(Vector2 size, int columns, int rows, Color nearColor, Color farColor, string name = "Green")
    {
        int across = columns + 1, along = rows + 1;
        var vertices = new Vector3[across * along];
        var normals = new Vector3[vertices.Length];
        var uv = new Vector2[vertices.Length];
        var uv2 = new Vector2[vertices.Length];
        var colors = new Color[vertices.Length];
        for (int j = 0; j < along; j++)
        {
            float fz = (float)j / rows;
            Color color = Color.Lerp(nearColor, farColor, fz);
            for (int i = 0; i < across; i++)
            {
                float fx = (float)i / columns;
                int k = j * across + i;
                vertices[k] = new Vector3((fx - 0.5f) * size.X, 0f, (fz - 0.5f) * size.Y);
                normals[k] = Vector3.UnitY;
                uv[k] = new Vector2(fx, fz);
                uv2[k] = new Vector2(vertices[k].X, vertices[k].Z);
                colors[k] = color;
            }
        }
        var triangles = new int[columns * rows * 6];
        int t = 0;
        for (int j = 0; j < rows; j++)
        {
            for (int i = 0; i < columns; i++)
            {
                int p00 = j * across + i, p10 = p00 + 1, p01 = p00 + across, p11 = p01 + 1;
                // Clockwise seen from above, so the faces look up.
                triangles[t++] = p00; triangles[t++] = p01; triangles[t++] = p11;
                triangles[t++] = p00; triangles[t++] = p11; triangles[t++] = p10;
            }
        }
        return new Mesh(name) { Vertices = vertices, Normals = normals, Uv = uv, Uv2 = uv2, Colors = colors, Triangles = triangles };
    }
}
