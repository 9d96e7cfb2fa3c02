using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// The convex hull of a point set, built at run time (incremental quickhull): the hull's corner
/// points and its triangles as index triples into them. Each triangle's outward normal is
/// cross(b - a, c - a), the front-face rule of the collision meshes, so the triangles make a closed
/// mesh collider of the hull. Points closer than a tolerance to a face (a millionth of the input's
/// size, at least) count as on it, so flat faces of the input stay flat and add no slivers.
/// </summary>
public sealed class ConvexHull
{
    private ConvexHull(Vector3[] vertices, int[] triangles)
    {
        Vertices = vertices;
        Triangles = triangles;
    }

    /// <summary>The corner points of the hull, each used by at least one triangle.</summary>
    public Vector3[] Vertices { get; }

    /// <summary>Index triples into <see cref="Vertices"/>, outward normal cross(b - a, c - a).</summary>
    public int[] Triangles { get; }

    public int TriangleCount => Triangles.Length / 3;

    /// <summary>
    /// The hull of the given points (a mesh's vertices; its triangles do not matter). Throws
    /// ArgumentException when the points span no volume (fewer than four, or all on one plane) or
    /// hold a non-finite coordinate.
    /// </summary>
    public static ConvexHull Build(ReadOnlySpan<Vector3> points)
    {
        for (int i = 0; i < points.Length; i++)
        {
            if (!float.IsFinite(points[i].X) || !float.IsFinite(points[i].Y) || !float.IsFinite(points[i].Z))
                throw new ArgumentException($"Point {i} ({points[i]}) is not finite.", nameof(points));
        }
        return new Builder(points).Run();
    }

    /// <summary>The hull of a mesh's vertices (see <see cref="Build(ReadOnlySpan{Vector3})"/>).</summary>
    public static ConvexHull Build(CollisionMesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        return Build(mesh.Points);
    }

    /// <summary>The hull as a closed collision mesh: a mesh collider of it answers queries as the solid hull does.</summary>
    public CollisionMesh ToCollisionMesh() => CollisionMesh.Create(Vertices, Triangles);

    /// <summary>Largest signed distance of a point outside the hull's face planes (negative inside).</summary>
    public float SignedDistance(Vector3 point)
    {
        float best = float.NegativeInfinity;
        for (int t = 0; t < Triangles.Length; t += 3)
        {
            Vector3 a = Vertices[Triangles[t]], b = Vertices[Triangles[t + 1]], c = Vertices[Triangles[t + 2]];
            Vector3 n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            best = MathF.Max(best, Vector3.Dot(point - a, n));
        }
        return best;
    }

    private sealed class Face
    {
        public int A, B, C;
        public Vector3 Normal;
        public float Offset;
        public bool Alive = true;
        public readonly List<int> Outside = new();

        public float Distance(Vector3 p) => Vector3.Dot(Normal, p) - Offset;
    }

    private sealed class Builder
    {
        private readonly Vector3[] points;
        private readonly List<Face> faces = new();
        private readonly float tolerance;

        public Builder(ReadOnlySpan<Vector3> input)
        {
            points = input.ToArray();
            Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
            foreach (Vector3 p in points)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            float size = points.Length == 0 ? 0f : MathF.Max(Vector3.Abs(max).Length(), Vector3.Abs(min).Length()) + (max - min).Length();
            tolerance = MathF.Max(size * 1e-6f, 1e-7f);
        }

        public ConvexHull Run()
        {
            if (points.Length < 4) throw new ArgumentException($"A hull needs at least 4 points, not {points.Length}.", "points");
            StartTetrahedron();
            var visible = new List<Face>();
            var horizon = new List<(int From, int To)>();
            var visibleEdges = new HashSet<long>();
            var orphans = new List<int>();
            var created = new List<Face>();
            for (int f = 0; f < faces.Count; f++)
            {
                Face face = faces[f];
                if (!face.Alive || face.Outside.Count == 0) continue;
                int eye = Farthest(face);
                visible.Clear();
                foreach (Face other in faces)
                    if (other.Alive && other.Distance(points[eye]) > tolerance) visible.Add(other);
                visibleEdges.Clear();
                foreach (Face v in visible)
                {
                    visibleEdges.Add(EdgeKey(v.A, v.B));
                    visibleEdges.Add(EdgeKey(v.B, v.C));
                    visibleEdges.Add(EdgeKey(v.C, v.A));
                }
                horizon.Clear();
                foreach (Face v in visible)
                {
                    AddIfHorizon(v.A, v.B, visibleEdges, horizon);
                    AddIfHorizon(v.B, v.C, visibleEdges, horizon);
                    AddIfHorizon(v.C, v.A, visibleEdges, horizon);
                }
                orphans.Clear();
                foreach (Face v in visible)
                {
                    v.Alive = false;
                    foreach (int p in v.Outside)
                        if (p != eye) orphans.Add(p);
                    v.Outside.Clear();
                }
                created.Clear();
                foreach ((int from, int to) in horizon) created.Add(AddFace(from, to, eye));
                Distribute(orphans, created);
                // Faces made now sit after f; dead faces before it are skipped as the walk goes on.
            }
            return Collect();
        }

        private static long EdgeKey(int from, int to) => ((long)from << 32) | (uint)to;

        private static void AddIfHorizon(int from, int to, HashSet<long> visibleEdges, List<(int, int)> horizon)
        {
            // An edge whose twin belongs to no visible face borders the hidden part of the hull.
            if (!visibleEdges.Contains(EdgeKey(to, from))) horizon.Add((from, to));
        }

        private int Farthest(Face face)
        {
            int best = face.Outside[0];
            float bestDistance = face.Distance(points[best]);
            foreach (int p in face.Outside)
            {
                float d = face.Distance(points[p]);
                if (d > bestDistance)
                {
                    bestDistance = d;
                    best = p;
                }
            }
            return best;
        }

        private Face AddFace(int a, int b, int c)
        {
            Vector3 n = Vector3.Cross(points[b] - points[a], points[c] - points[a]);
            float length = n.Length();
            n = length > 0f ? n / length : Vector3.Zero;
            var face = new Face { A = a, B = b, C = c, Normal = n, Offset = Vector3.Dot(n, points[a]) };
            faces.Add(face);
            return face;
        }

        private void Distribute(List<int> candidates, List<Face> targets)
        {
            foreach (int p in candidates)
            {
                Face? best = null;
                float bestDistance = tolerance;
                foreach (Face face in targets)
                {
                    float d = face.Distance(points[p]);
                    if (d > bestDistance)
                    {
                        bestDistance = d;
                        best = face;
                    }
                }
                best?.Outside.Add(p);
            }
        }

        private void StartTetrahedron()
        {
            // Two extreme points along the widest axis, then the farthest from their line and
            // the farthest from their plane.
            int i0 = 0, i1 = 0;
            float widest = -1f;
            for (int axis = 0; axis < 3; axis++)
            {
                int lo = 0, hi = 0;
                for (int i = 1; i < points.Length; i++)
                {
                    if (Component(points[i], axis) < Component(points[lo], axis)) lo = i;
                    if (Component(points[i], axis) > Component(points[hi], axis)) hi = i;
                }
                float span = Component(points[hi], axis) - Component(points[lo], axis);
                if (span > widest)
                {
                    widest = span;
                    i0 = lo;
                    i1 = hi;
                }
            }
            if (widest <= tolerance) throw new ArgumentException("The points of a hull must span a volume; they all coincide.", "points");
            Vector3 line = Vector3.Normalize(points[i1] - points[i0]);
            int i2 = -1;
            float far = tolerance;
            for (int i = 0; i < points.Length; i++)
            {
                Vector3 d = points[i] - points[i0];
                float distance = (d - line * Vector3.Dot(d, line)).Length();
                if (distance > far)
                {
                    far = distance;
                    i2 = i;
                }
            }
            if (i2 < 0) throw new ArgumentException("The points of a hull must span a volume; they all lie on one line.", "points");
            Vector3 normal = Vector3.Normalize(Vector3.Cross(points[i1] - points[i0], points[i2] - points[i0]));
            int i3 = -1;
            far = tolerance;
            for (int i = 0; i < points.Length; i++)
            {
                float distance = MathF.Abs(Vector3.Dot(points[i] - points[i0], normal));
                if (distance > far)
                {
                    far = distance;
                    i3 = i;
                }
            }
            if (i3 < 0) throw new ArgumentException("The points of a hull must span a volume; they all lie on one plane.", "points");
            if (Vector3.Dot(points[i3] - points[i0], normal) > 0f) (i1, i2) = (i2, i1); // the fourth point must lie behind the base
            var start = new List<Face>
            {
                AddFace(i0, i1, i2),
                AddFace(i0, i3, i1),
                AddFace(i1, i3, i2),
                AddFace(i2, i3, i0),
            };
            var all = new List<int>(points.Length);
            for (int i = 0; i < points.Length; i++)
                if (i != i0 && i != i1 && i != i2 && i != i3) all.Add(i);
            Distribute(all, start);
        }

        private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

        private ConvexHull Collect()
        {
            var remap = new Dictionary<int, int>();
            var vertices = new List<Vector3>();
            var triangles = new List<int>();
            foreach (Face face in faces)
            {
                if (!face.Alive) continue;
                triangles.Add(Index(face.A));
                triangles.Add(Index(face.B));
                triangles.Add(Index(face.C));
            }
            return new ConvexHull(vertices.ToArray(), triangles.ToArray());

            int Index(int point)
            {
                if (!remap.TryGetValue(point, out int index))
                {
                    index = vertices.Count;
                    remap.Add(point, index);
                    vertices.Add(points[point]);
                }
                return index;
            }
        }
    }
}
