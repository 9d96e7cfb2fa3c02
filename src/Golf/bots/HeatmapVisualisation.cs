using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Draws every visited cell of the <see cref="Heatmap"/> beside it as a box coloured from green (rare)
/// to red (most visited), through the object's mesh filter. Rebuilt every frame into one mesh; its
/// arrays are replaced only when the number of visited cells changes.
/// </summary>
public class HeatmapVisualisation : Behaviour
{
    public Material? material;

    /// <summary>Exponent of the colour curve.</summary>
    public float scale = 1f;

    private static readonly int[] BoxTriangles = [0, 1, 2, 0, 2, 3, 4, 6, 5, 4, 7, 6, 0, 5, 1, 0, 4, 5, 1, 6, 2, 1, 5, 6, 2, 7, 3, 2, 6, 7, 3, 4, 0, 3, 7, 4];
    private static readonly Color Rare = new(0f, 1f, 0f), Often = new(1f, 0f, 0f);

    private readonly Mesh mesh = new("Heatmap");
    private Vector3[] vertices = [];
    private Color[] colors = [];
    private int[] triangles = [];

    /// <summary>The mesh of the visited cells.</summary>
    public Mesh Mesh => mesh;

    protected override void Start()
    {
        if (GetComponent<MeshFilter>() is { } filter) filter.Mesh = mesh;
        if (material is not null && GetComponent<MeshRenderer>() is { } renderer) renderer.sharedMaterial = material;
    }

    protected override void Update()
    {
        if (GetComponent<Heatmap>() is { } heatmap) Rebuild(heatmap);
    }

    /// <summary>Refills the mesh from the heat map's counts.</summary>
    public void Rebuild(Heatmap heatmap)
    {
        ArgumentNullException.ThrowIfNull(heatmap);
        HeatmapData<int> presence = heatmap.Presence;
        int visited = 0, max = 0;
        foreach (int count in presence.data)
        {
            if (count > 0) visited++;
            if (count > max) max = count;
        }
        if (vertices.Length != visited * 8)
        {
            vertices = new Vector3[visited * 8];
            colors = new Color[visited * 8];
            triangles = new int[visited * BoxTriangles.Length];
        }
        Vector3 half = new Vector3(heatmap.CellWidth, heatmap.CellHeight, heatmap.CellDepth) / 2f;
        int box = 0;
        for (int x = 0; x < presence.width; x++)
            for (int y = 0; y < presence.height; y++)
                for (int z = 0; z < presence.depth; z++)
                {
                    int count = presence[x, y, z];
                    if (count <= 0) continue;
                    float intensity = MathF.Pow(count / (float)Math.Max(1, max), scale);
                    AddBox(box++, heatmap.GetCellRelativeLocation(x, y, z), half, Quantise(Color.Lerp(Rare, Often, intensity)));
                }
        mesh.Clear();
        mesh.Vertices = vertices;
        mesh.Colors = colors;
        mesh.Triangles = triangles;
    }

    private void AddBox(int box, Vector3 centre, Vector3 half, Color color)
    {
        int v = box * 8;
        vertices[v] = centre + new Vector3(-half.X, -half.Y, -half.Z);
        vertices[v + 1] = centre + new Vector3(half.X, -half.Y, -half.Z);
        vertices[v + 2] = centre + new Vector3(half.X, -half.Y, half.Z);
        vertices[v + 3] = centre + new Vector3(-half.X, -half.Y, half.Z);
        for (int i = 0; i < 4; i++) vertices[v + 4 + i] = vertices[v + i] + new Vector3(0f, 2f * half.Y, 0f);
        for (int i = 0; i < 8; i++) colors[v + i] = color;
        int t = box * BoxTriangles.Length;
        for (int i = 0; i < BoxTriangles.Length; i++) triangles[t + i] = v + BoxTriangles[i];
    }

    // The colours are 8-bit per channel.
    private static Color Quantise(Color c) =>
        new(MathF.Round(c.R * 255f) / 255f, MathF.Round(c.G * 255f) / 255f, MathF.Round(c.B * 255f) / 255f, MathF.Round(c.A * 255f) / 255f);
}
