/*
 * Turns a span of particles into a mesh of quads lying in the camera's right/up plane. Build first
 * has Ensure make room, then writes four corners per particle, collapses the spare quads and hands
 * the arrays to the mesh. Ensure alone writes the triangle indices, which depend only on capacity.
 * Each call returns the same Mesh object, so a later Build overwrites the earlier result.
 */
using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// Builds one camera-facing square per particle (size across, turned by its z rotation, coloured,
/// uv 0..1). The mesh and its arrays are reused: capacity grows by doubling and unused squares
/// collapse to a point, so a steady count allocates nothing.
/// </summary>
internal sealed class Billboards
{
    private Vector3[] vertices = [];
    private Color[] colors = [];
    private Vector2[] uv = [];
    /// <summary>
    /// Counted in squares: each takes 4 vertices and 6 indices.
    /// </summary>
    private int capacity;

    public Mesh Mesh { get; } = new("Particles");

    public Mesh Build(ReadOnlySpan<Particle> particles, in Matrix4x4 toWorld, bool local, Camera camera, float sizeScale, Gradient? colorOverLife, AnimationCurve? sizeOverLife)
    {
        Ensure(particles.Length);
        Transform eye = camera.Transform;
        Vector3 right = eye.Right, up = eye.Up;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly Particle p = ref particles[i];
            // Runs from 0 at birth to 1 at death: lifetime 4 with 1 remaining gives 0.75. A zero
            // lifetime gives 0 instead of dividing by zero.
            float age = p.startLifetime > 0f ? 1f - p.remainingLifetime / p.startLifetime : 0f;
            float size = p.startSize * sizeScale * (sizeOverLife?.Evaluate(age) ?? 1f);
            Color c = p.startColor;
            if (colorOverLife is not null)
            {
                Color k = colorOverLife.Evaluate(age);
                c = new Color(c.R * k.R, c.G * k.G, c.B * k.B, c.A * k.A);
            }
            // The matrix moves only the centre; its scale and rotation do not reach the square's
            // size or turn.
            Vector3 centre = local ? Vector3.Transform(p.position, toWorld) : p.position;
            float turn = p.rotation3D.Z * ScalarMath.Deg2Rad;
            // Half the size, because r and u reach from the centre to the edges: size 2 unturned
            // puts corners at ±1 along right and up.
            float cos = MathF.Cos(turn) * size * 0.5f, sin = MathF.Sin(turn) * size * 0.5f;
            Vector3 r = right * cos + up * sin, u = up * cos - right * sin;
            int v = 4 * i;
            vertices[v] = centre - r - u;
            vertices[v + 1] = centre - r + u;
            vertices[v + 2] = centre + r + u;
            vertices[v + 3] = centre + r - u;
            uv[v] = new Vector2(0f, 0f);
            uv[v + 1] = new Vector2(0f, 1f);
            uv[v + 2] = new Vector2(1f, 1f);
            uv[v + 3] = new Vector2(1f, 0f);
            colors[v] = colors[v + 1] = colors[v + 2] = colors[v + 3] = c;
        }
        // Spare squares gather at an existing corner, not the origin, so they add no extent to the
        // vertices.
        Vector3 first = particles.Length > 0 ? vertices[0] : Vector3.Zero;
        for (int v = 4 * particles.Length; v < vertices.Length; v++)
        {
            vertices[v] = first;
            colors[v] = default;
        }
        Mesh.Vertices = vertices;
        Mesh.Colors = colors;
        Mesh.Uv = uv;
        Mesh.MarkChanged();
        return Mesh;
    }

    private void Ensure(int count)
    {
        // The length test makes the first call allocate even for zero particles.
        if (count <= capacity && vertices.Length > 0) return;
        // From 16, a count of 17 gives 32, while 100 gives exactly 100.
        capacity = Math.Max(16, Math.Max(count, capacity * 2));
        vertices = new Vector3[4 * capacity];
        colors = new Color[vertices.Length];
        uv = new Vector2[vertices.Length];
        // Each square's front faces the camera: (0, 1, 2) turns from -right-up through +up to +right.
        var triangles = new int[6 * capacity];
        for (int i = 0; i < capacity; i++)
        {
            int v = 4 * i, t = 6 * i;
            triangles[t] = v;
            triangles[t + 1] = v + 1;
            triangles[t + 2] = v + 2;
            triangles[t + 3] = v;
            triangles[t + 4] = v + 2;
            triangles[t + 5] = v + 3;
        }
        Mesh.Clear();
        Mesh.Vertices = vertices;
        Mesh.Triangles = triangles;
    }
}
