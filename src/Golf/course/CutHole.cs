using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Cuts the cup into a plain green when the course starts. The cup object stands at the cup's centre
/// on the surface. The green's upward triangles that the cup's circle touches are removed, the
/// boundary loop of the removed patch is found, and the space between that loop and the circle is
/// filled with new ground, followed by a vertical wall and a flat bottom, one sector at a time. The
/// result is shown on a child "container" of the green, which also takes over the green's mesh
/// collider; new vertices take uv, uv2 and colours from the removed triangles, so the cut does not
/// show on the surface. All geometry is done on the ground plane (<see cref="XZ"/>).
/// </summary>
public class CutHole : Behaviour
{
    public const string NoCoverVertsWarning = "CutHole: No cover verts.";
    public const string BrokenLoopWarning = "Hole cannot be created. Try tuning Epsilon parameter or fix your geometry.";

    public SceneObject? target;
    public float radius = 1f;
    public float height = 1f;
    /// <summary>Angular size of one wall sector, in degrees.</summary>
    public float sideAngle = 30f;
    /// <summary>Weld and tolerance distance.</summary>
    public float epsilon = 0.001f;
    /// <summary>Bit flags of editor drawings; there is no scene editor here, so they draw nothing.</summary>
    public int debugLevel;
    public bool isEnabled = true;

    public SceneObject? container;
    public MeshFilter? meshFilter;
    public MeshRenderer? meshRenderer;
    public MeshCollider? meshCollider;
    public Mesh? newMesh;
    public Mesh? sourceMesh;
    public SceneObject? previousTarget;

    private int[] sourceTris = [];
    private Vector3[] sourceVerts = [];
    private Vector2[] sourceUvs = [];
    private Vector2[] sourceUvs2 = [];
    private Vector3[] sourceNormals = [];
    private Color32[] sourceColors = [];
    private readonly List<Vector3> sourceVertsWorldSpace = [];
    private readonly List<int> topTris = [];
    private readonly List<CoverVertex> coverVerts = [];
    private readonly List<CoverEdge> coverEdges = [];
    private readonly List<int> loop = [];
    private readonly List<Vector3> transLoop = [];
    private readonly List<Vector3> newVerts = [];
    private readonly List<Vector2> newUvs = [];
    private readonly List<Vector2> newUvs2 = [];
    private readonly List<Vector3> newNormals = [];
    private readonly List<Color32> newColors32 = [];
    private readonly List<int> newTris = [];
    private Matrix4x4 worldToTarget;

    /// <summary>The removed upward triangles, as offsets into the source triangle indices.</summary>
    public IReadOnlyList<int> TopTris => topTris;

    public IReadOnlyList<CoverVertex> CoverVerts => coverVerts;

    public IReadOnlyList<CoverEdge> CoverEdges => coverEdges;

    /// <summary>The source vertex index of each boundary loop vertex, in walking order.</summary>
    public IReadOnlyList<int> Loop => loop;

    protected override void Start()
    {
        previousTarget = target;
        Cut();
    }

    /// <summary>Prepares the container on the target and cuts; false when nothing new was built.</summary>
    public bool Cut()
    {
        if (!ReferenceEquals(target, previousTarget))
        {
            Log.Info("Target changed from " + previousTarget?.Name + " to " + target?.Name);
            ClearContainer();
            if (previousTarget is not null) ShowTarget(previousTarget);
            previousTarget = target;
        }
        if (!isEnabled || target is null)
        {
            ClearContainer();
            if (target is not null) ShowTarget(target);
            return false;
        }

        container ??= new SceneObject(SceneObject.Name + "_Container", target.Transform) { Layer = target.Layer };
        MeshFilter? targetFilter = target.GetComponent<MeshFilter>();
        if (targetFilter is null) return false;
        sourceMesh = targetFilter.Mesh;

        meshFilter ??= container.GetComponent<MeshFilter>() ?? container.AddComponent<MeshFilter>();
        MeshRenderer? targetRenderer = target.GetComponent<MeshRenderer>();
        if (meshRenderer is null)
        {
            meshRenderer = container.GetComponent<MeshRenderer>() ?? container.AddComponent<MeshRenderer>();
            if (targetRenderer is not null) meshRenderer.sharedMaterials = targetRenderer.sharedMaterials;
        }
        MeshCollider? targetCollider = target.GetComponent<MeshCollider>();
        if (meshCollider is null && targetCollider is not null)
        {
            meshCollider = container.GetComponent<MeshCollider>() ?? container.AddComponent<MeshCollider>();
            targetCollider.Enabled = false;
            // The ball reads the ground's kind from the object it touches, which is now the container.
            if (target.GetComponent<Terrain>() is { } terrain && container.GetComponent<Terrain>() is null)
            {
                Terrain copy = container.AddComponent<Terrain>();
                copy.terrainParams = terrain.terrainParams;
                copy.landingFx = terrain.landingFx;
            }
        }

        container.Transform.LocalPosition = Vector3.Zero;
        container.Transform.LocalRotation = Quaternion.Identity;
        container.Transform.LocalScale = Vector3.One;
        if (targetRenderer is not null) targetRenderer.Enabled = false;

        if (GetComponent<SphereCollider>() is { } sphere)
        {
            sphere.IsTrigger = true;
            sphere.Radius = radius;
            sphere.Center = new Vector3(0f, -height, 0f);
        }

        if (CutFrom(Transform.Position, radius, height, target)) return true;
        // A failed cut would leave the green hidden and its collider handed to an empty container:
        // the green shows again, whole, as it was.
        ClearContainer();
        ShowTarget(target);
        return false;
    }

    /// <summary>Destroys the container with its components and forgets the new mesh.</summary>
    public void ClearContainer()
    {
        if (meshFilter is not null) Destroy(meshFilter);
        if (meshCollider is not null) Destroy(meshCollider);
        if (meshRenderer is not null) Destroy(meshRenderer);
        if (container is not null) Destroy(container);
        meshFilter = null;
        meshCollider = null;
        meshRenderer = null;
        container = null;
        newMesh = null;
    }

    /// <summary>Switches the object's renderer and mesh collider on again.</summary>
    public static void ShowTarget(SceneObject obj)
    {
        if (obj.GetComponent<MeshRenderer>() is { } renderer) renderer.Enabled = true;
        if (obj.GetComponent<MeshCollider>() is { } collider) collider.Enabled = true;
    }

    /// <summary>
    /// Cuts a cup of the given radius and depth, centred at centre (world, on the surface), into the
    /// ground object's mesh; false (with a warning) when the removed patch has no closed boundary.
    /// </summary>
    public bool CutFrom(Vector3 centre, float cupRadius, float cupHeight, SceneObject ground)
    {
        MeshFilter? filter = ground.GetComponent<MeshFilter>();
        Mesh? mesh = filter?.Mesh;
        if (mesh is null) return false;
        Copy(mesh, ground.Transform);
        float bottom = centre.Y - cupHeight;
        Vector3 flatCentre = XZ.V(centre);

        for (int t = 0; t + 2 < sourceTris.Length; t += 3)
        {
            Vector3 a = sourceVertsWorldSpace[sourceTris[t]];
            Vector3 b = sourceVertsWorldSpace[sourceTris[t + 1]];
            Vector3 c = sourceVertsWorldSpace[sourceTris[t + 2]];
            // Zero-area faces have no plane to cut and would count as touched by every circle.
            bool stays = XZ.TriYAtPoint(centre, a, b, c) < bottom
                || !(XZ.TriArea(a, b, c) > float.Epsilon)
                || !XZ.InterCircleTri(flatCentre, cupRadius, XZ.V(a), XZ.V(b), XZ.V(c));
            if (stays)
            {
                newTris.Add(sourceTris[t]);
                newTris.Add(sourceTris[t + 1]);
                newTris.Add(sourceTris[t + 2]);
            }
            else if (FirstCornerNormal(t, a, b, c, ground.Transform).Y > 0f)
            {
                topTris.Add(t);
            }
        }

        foreach (int t in topTris)
        {
            AddEdge(sourceTris[t], sourceTris[t + 1]);
            AddEdge(sourceTris[t + 1], sourceTris[t + 2]);
            AddEdge(sourceTris[t + 2], sourceTris[t]);
        }
        if (coverVerts.Count == 0)
        {
            Log.Warning(NoCoverVertsWarning);
            return false;
        }
        if (!WalkLoop(ground.Transform) || !BuildHoleGround(centre, cupRadius, cupHeight)) return false;
        Assemble(mesh.Name);
        return true;
    }

    private void Copy(Mesh mesh, Transform ground)
    {
        sourceTris = mesh.Triangles;
        sourceVerts = mesh.Vertices;
        sourceUvs = mesh.Uv;
        sourceUvs2 = mesh.Uv2;
        sourceNormals = mesh.Normals;
        Color[] colors = mesh.Colors;
        if (sourceColors.Length != colors.Length) sourceColors = new Color32[colors.Length];
        for (int i = 0; i < colors.Length; i++) sourceColors[i] = colors[i];

        sourceVertsWorldSpace.Clear();
        topTris.Clear();
        coverVerts.Clear();
        coverEdges.Clear();
        loop.Clear();
        transLoop.Clear();
        newVerts.Clear();
        newUvs.Clear();
        newUvs2.Clear();
        newNormals.Clear();
        newColors32.Clear();
        newTris.Clear();

        // Every source vertex stays in the output, used or not, so kept triangles keep their indices.
        newVerts.AddRange(sourceVerts);
        newUvs.AddRange(sourceUvs);
        newUvs2.AddRange(sourceUvs2);
        newNormals.AddRange(sourceNormals);
        newColors32.AddRange(sourceColors);
        Matrix4x4 toWorld = ground.LocalToWorld;
        foreach (Vector3 v in sourceVerts) sourceVertsWorldSpace.Add(Vector3.Transform(v, toWorld));
        worldToTarget = ground.WorldToLocal;
    }

    private Vector3 FirstCornerNormal(int t, Vector3 a, Vector3 b, Vector3 c, Transform ground)
    {
        int first = sourceTris[t];
        if (first < sourceNormals.Length) return ground.TransformDirection(sourceNormals[first]);
        // A mesh without normals faces where its winding says.
        return Vector3.Cross(b - a, c - a);
    }

    private void AddEdge(int sourceA, int sourceB)
    {
        CoverVertex a = CoverVertexOf(sourceA);
        CoverVertex b = CoverVertexOf(sourceB);
        if (a.internalIndex > b.internalIndex) (a, b) = (b, a);
        foreach (CoverEdge edge in coverEdges)
        {
            if (ReferenceEquals(edge.a, a) && ReferenceEquals(edge.b, b))
            {
                edge.count++;
                return;
            }
        }
        coverEdges.Add(new CoverEdge(a, b));
    }

    private CoverVertex CoverVertexOf(int sourceIndex)
    {
        Vector3 p = sourceVerts[sourceIndex];
        foreach (CoverVertex v in coverVerts)
            if (Vector3.Distance(v.pos, p) < epsilon) return v;
        var created = new CoverVertex(p, coverVerts.Count, sourceIndex);
        coverVerts.Add(created);
        return created;
    }

    /// <summary>Walks the patch's boundary from its first boundary edge into <see cref="loop"/>.</summary>
    private bool WalkLoop(Transform ground)
    {
        CoverEdge? first = null;
        foreach (CoverEdge edge in coverEdges)
        {
            if (edge.count == 1)
            {
                first = edge;
                break;
            }
        }
        // A patch without a boundary edge (a closed surface) has no loop to fill.
        if (first is null) return BrokenLoop(Vector3.Zero);

        CoverVertex start = first.a;
        CoverVertex current = start;
        CoverVertex? previous = null;
        for (int step = 0; step < coverVerts.Count; step++)
        {
            loop.Add(current.indices[0]);
            transLoop.Add(Vector3.Transform(current.pos, ground.LocalToWorld));
            CoverVertex? next = null;
            foreach (CoverEdge edge in coverEdges)
            {
                if (edge.count != 1) continue;
                CoverVertex? other = edge.GetNeighbor(current);
                if (other is null || ReferenceEquals(other, previous)) continue;
                next = other;
                break;
            }
            if (next is null) return BrokenLoop(transLoop[^1]);
            if (ReferenceEquals(next, start)) break;
            previous = current;
            current = next;
        }
        // Too short a loop has no direction to walk the rim by.
        return loop.Count >= 3 || BrokenLoop(transLoop[^1]);
    }

    private static bool BrokenLoop(Vector3 at)
    {
        Log.Warning(BrokenLoopWarning);
        DebugDraw.Sphere(at, 0.1f, Color.Red, 0f);
        return false;
    }

    /// <summary>Fills the ring between the loop and the rim, then the wall and the bottom, sector by sector.</summary>
    private bool BuildHoleGround(Vector3 centre, float cupRadius, float cupHeight)
    {
        int count = transLoop.Count;
        Vector3 r0 = XZ.Normalize(transLoop[0] - centre) * cupRadius;
        Vector3 t0 = centre + r0;
        int step = (int)XZ.Side(transLoop[0] - centre, transLoop[1] - centre);
        int index = 0;
        if (!(sideAngle > 0f)) return BrokenLoop(centre);
        for (float b = 0f; b < 360f; b += sideAngle)
        {
            float angle = MathF.Min(b + sideAngle, 360f);
            Vector3 t1 = centre + XZ.Turn(r0, angle);
            int nearest = FindNearestVertInTheLoop(t1, centre);
            // A rim point that sees no loop vertex would walk the loop for ever.
            if (nearest < 0) return BrokenLoop(t1);
            while (index != nearest)
            {
                int next = (index + step + count) % count;
                AddMeshTriangleWorld(t0, transLoop[index], transLoop[next]);
                index = next;
            }
            AddFanBlade(t0, t1, transLoop[index], centre, cupHeight);
            t0 = t1;
        }
        return true;
    }

    /// <summary>The visible loop vertex lying most nearly straight outward from rim point v; -1 for none.</summary>
    public int FindNearestVertInTheLoop(Vector3 v, Vector3 centre)
    {
        int count = transLoop.Count;
        float best = -1f;
        int result = -1;
        Vector3 outward = XZ.Normalize(v - centre);
        for (int i = 0; i < count; i++)
        {
            Vector3 li = transLoop[i];
            if (IsHidden(v, i)) continue;
            float d = XZ.Dot(XZ.Normalize(li - v), outward);
            if (d > best)
            {
                best = d;
                result = i;
            }
        }
        return result;
    }

    private bool IsHidden(Vector3 v, int i)
    {
        int count = transLoop.Count;
        Vector3 li = transLoop[i];
        for (int j = 0; j < count; j++)
        {
            if (j == i) continue;
            if (XZ.SegmentIntersection(v, li, transLoop[j], transLoop[(j + 1) % count], out Vector3 hit)
                && XZ.Dist(hit, li) > epsilon)
            {
                return true;
            }
        }
        return false;
    }

    private void AddFanBlade(Vector3 t0, Vector3 t1, Vector3 vLoop, Vector3 centre, float cupHeight)
    {
        var down = new Vector3(0f, cupHeight, 0f);
        MeshVertex v0 = FindInterpolatedVertex(t0);
        MeshVertex v1 = FindInterpolatedVertex(t1);
        MeshVertex vl = FindInterpolatedVertex(vLoop);
        MeshVertex b0 = FindInterpolatedVertex(t0 - down);
        MeshVertex b1 = FindInterpolatedVertex(t1 - down);
        MeshVertex c = FindInterpolatedVertex(centre);
        vl.pos = ToTarget(vLoop);
        b0.pos = ToTarget(t0 - down);
        b1.pos = ToTarget(t1 - down);
        c.pos = ToTarget(centre - down);
        AddMeshTriangle(v0, vl, v1);
        AddMeshTriangle(b0, v0, b1);
        AddMeshTriangle(b1, v0, v1);
        AddMeshTriangle(b0, b1, c);
    }

    private Vector3 ToTarget(Vector3 world) => Vector3.Transform(world, worldToTarget);

    /// <summary>
    /// The surface's attributes at world point p, from the first removed triangle holding p on the
    /// ground (or having a corner within epsilon of it); default values when none does.
    /// </summary>
    public MeshVertex FindInterpolatedVertex(Vector3 p)
    {
        var result = new MeshVertex();
        foreach (int t in topTris)
        {
            int ia = sourceTris[t], ib = sourceTris[t + 1], ic = sourceTris[t + 2];
            Vector3 a = sourceVertsWorldSpace[ia], b = sourceVertsWorldSpace[ib], c = sourceVertsWorldSpace[ic];
            Vector3 w = XZ.Barycentric(p, a, b, c);
            bool inside = w.X >= 0f && w.Y >= 0f && w.Z >= 0f;
            if (!inside && XZ.Dist(a, p) > epsilon && XZ.Dist(b, p) > epsilon && XZ.Dist(c, p) > epsilon) continue;
            if (ia < sourceUvs.Length && ib < sourceUvs.Length && ic < sourceUvs.Length)
                result.uv = w.X * sourceUvs[ia] + w.Y * sourceUvs[ib] + w.Z * sourceUvs[ic];
            if (sourceUvs2.Length > 0)
                result.uv2 = w.X * sourceUvs2[ia] + w.Y * sourceUvs2[ib] + w.Z * sourceUvs2[ic];
            if (sourceColors.Length > 0)
                result.color = Blend(w, sourceColors[ia], sourceColors[ib], sourceColors[ic]);
            result.pos = ToTarget(w.X * a + w.Y * b + w.Z * c);
            return result;
        }
        return result;
    }

    private static Color32 Blend(Vector3 w, Color32 a, Color32 b, Color32 c)
    {
        static byte Channel(Vector3 w, byte a, byte b, byte c) =>
            (byte)(ScalarMath.Clamp01((w.X * a + w.Y * b + w.Z * c) / 255f) * 255f);
        return new Color32(Channel(w, a.R, b.R, c.R), Channel(w, a.G, b.G, c.G), Channel(w, a.B, b.B, c.B), Channel(w, a.A, b.A, c.A));
    }

    private void AddMeshTriangleWorld(Vector3 a, Vector3 b, Vector3 c) =>
        AddMeshTriangle(FindInterpolatedVertex(a), FindInterpolatedVertex(b), FindInterpolatedVertex(c));

    /// <summary>Appends a flat-shaded triangle: new triangles never share vertices.</summary>
    private void AddMeshTriangle(MeshVertex a, MeshVertex b, MeshVertex c)
    {
        Vector3 normal = VectorMath.Normalized(Vector3.Cross(b.pos - a.pos, c.pos - a.pos));
        int first = newVerts.Count;
        newVerts.Add(a.pos);
        newVerts.Add(b.pos);
        newVerts.Add(c.pos);
        newNormals.Add(normal);
        newNormals.Add(normal);
        newNormals.Add(normal);
        newUvs.Add(a.uv);
        newUvs.Add(b.uv);
        newUvs.Add(c.uv);
        if (sourceUvs2.Length > 0)
        {
            newUvs2.Add(a.uv2);
            newUvs2.Add(b.uv2);
            newUvs2.Add(c.uv2);
        }
        if (sourceColors.Length > 0)
        {
            newColors32.Add(a.color);
            newColors32.Add(b.color);
            newColors32.Add(c.color);
        }
        newTris.Add(first);
        newTris.Add(first + 1);
        newTris.Add(first + 2);
    }

    private void Assemble(string sourceName)
    {
        int n = newVerts.Count;
        newMesh = new Mesh(sourceName + " (cut)") { Vertices = newVerts.ToArray() };
        // A source without uv (or normals) on every vertex gets none: channels must cover all vertices.
        if (newUvs.Count == n) newMesh.Uv = newUvs.ToArray();
        if (newNormals.Count == n) newMesh.Normals = newNormals.ToArray();
        newMesh.Triangles = newTris.ToArray();
        if (newUvs2.Count == n) newMesh.Uv2 = newUvs2.ToArray();
        if (newColors32.Count == n)
        {
            var colors = new Color[n];
            for (int i = 0; i < n; i++) colors[i] = newColors32[i];
            newMesh.Colors = colors;
        }
        if (meshFilter is not null) meshFilter.Mesh = newMesh;
        if (meshCollider is not null) meshCollider.SharedMesh = CollisionMesh.Create(newMesh.Vertices, newMesh.Triangles);
    }

    /// <summary>A welded vertex of the removed patch.</summary>
    public sealed class CoverVertex(Vector3 pos, int internalIndex, int sourceIndex)
    {
        /// <summary>Mesh-local position of the first source vertex welded into it.</summary>
        public readonly Vector3 pos = pos;
        public readonly int internalIndex = internalIndex;
        /// <summary>Source vertex indices; holds the first one only.</summary>
        public readonly List<int> indices = [sourceIndex];
    }

    /// <summary>An undirected edge between welded vertices; a is the one with the lower index.</summary>
    public sealed class CoverEdge(CoverVertex a, CoverVertex b)
    {
        public readonly CoverVertex a = a;
        public readonly CoverVertex b = b;
        /// <summary>How many removed triangles use the edge: 1 on the patch boundary, 2 inside.</summary>
        public int count = 1;

        /// <summary>The other end, or null when v is not an end.</summary>
        public CoverVertex? GetNeighbor(CoverVertex v) =>
            ReferenceEquals(v, a) ? b : ReferenceEquals(v, b) ? a : null;
    }

    /// <summary>One output vertex: position local to the target.</summary>
    public struct MeshVertex
    {
        public Vector3 pos;
        public Vector2 uv;
        public Vector2 uv2;
        public Vector3 normal;
        public Color32 color;
    }
}
