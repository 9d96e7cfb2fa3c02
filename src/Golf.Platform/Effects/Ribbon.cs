using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// Builds a strip of quads along a polyline that faces a camera: two vertices per point, spread
/// across the line by the width there, coloured by the colour there, with u the distance along the
/// line in world units (or 0..1 stretched over it) and v 0 and 1 across. The mesh and its arrays are
/// reused: capacity grows by doubling and unused vertices collapse onto the first, so a strip of
/// steady length allocates nothing.
/// </summary>
internal sealed class Ribbon
{
    private Vector3[] vertices = [];
    private Color[] colors = [];
    private Vector2[] uv = [];
    private int capacityPoints;

    public Mesh Mesh { get; } = new("Ribbon");

    /// <summary>
    /// Rebuilds the strip through points (world space) for camera; widthAt and colorAt take the
    /// fraction of the length from the first point. Fewer than two points give an empty strip.
    /// </summary>
    public Mesh Build(ReadOnlySpan<Vector3> points, Camera camera, Func<float, float> widthAt, Func<float, Color> colorAt, bool worldUnits)
    {
        int count = points.Length;
        Ensure(count < 2 ? 0 : count);
        if (count < 2)
        {
            Collapse(0);
            return Publish();
        }
        float total = 0f;
        for (int i = 1; i < count; i++) total += Vector3.Distance(points[i - 1], points[i]);
        Vector3 eye = camera.Transform.Position;
        float along = 0f;
        for (int i = 0; i < count; i++)
        {
            if (i > 0) along += Vector3.Distance(points[i - 1], points[i]);
            Vector3 tangent = points[Math.Min(i + 1, count - 1)] - points[Math.Max(i - 1, 0)];
            Vector3 side = Vector3.Cross(tangent, eye - points[i]);
            float length = side.Length();
            side = length > 1e-12f ? side / length : Vector3.UnitX;
            float fraction = total > 0f ? along / total : 0f;
            Vector3 half = side * (widthAt(fraction) * 0.5f);
            vertices[2 * i] = points[i] - half;
            vertices[2 * i + 1] = points[i] + half;
            Color c = colorAt(fraction);
            colors[2 * i] = c;
            colors[2 * i + 1] = c;
            float u = worldUnits ? along : fraction;
            uv[2 * i] = new Vector2(u, 0f);
            uv[2 * i + 1] = new Vector2(u, 1f);
        }
        Collapse(2 * count);
        // Each quad faces the camera: its triangles are wound so their front normal points at the eye.
        int[] triangles = Mesh.Triangles;
        for (int i = 0; i + 1 < count; i++)
        {
            int a = 2 * i, b = a + 1, c = a + 2, d = a + 3, t = 6 * i;
            bool front = Vector3.Dot(Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]), eye - vertices[a]) >= 0f;
            triangles[t] = a;
            triangles[t + 1] = front ? b : c;
            triangles[t + 2] = front ? c : b;
            triangles[t + 3] = b;
            triangles[t + 4] = front ? d : c;
            triangles[t + 5] = front ? c : d;
        }
        for (int t = 6 * (count - 1); t < triangles.Length; t++) triangles[t] = 0;
        return Publish();
    }

    private Mesh Publish()
    {
        Mesh.Vertices = vertices;
        Mesh.Colors = colors;
        Mesh.Uv = uv;
        Mesh.MarkChanged();
        return Mesh;
    }

    private void Collapse(int used)
    {
        Vector3 first = used > 0 ? vertices[0] : Vector3.Zero;
        for (int i = used; i < vertices.Length; i++)
        {
            vertices[i] = first;
            colors[i] = default;
            uv[i] = default;
        }
        if (used == 0) Array.Clear(Mesh.Triangles);
    }

    private void Ensure(int points)
    {
        if (points <= capacityPoints && vertices.Length > 0) return;
        capacityPoints = Math.Max(4, Math.Max(points, capacityPoints * 2));
        vertices = new Vector3[2 * capacityPoints];
        colors = new Color[vertices.Length];
        uv = new Vector2[vertices.Length];
        Mesh.Clear();
        Mesh.Vertices = vertices;
        Mesh.Triangles = new int[6 * (capacityPoints - 1)];
    }
}
