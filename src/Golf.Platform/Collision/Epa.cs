/*
 * Finds the shallowest way out of an overlap by growing a polytope inside the Minkowski difference
 * A - B until its face nearest the origin lies on the difference's own surface. Solve copies in
 * the simplex points and BlowUp makes a closed solid of them. Each round then takes the nearest
 * face, asks for the support point along its normal, and either stops or lets Expand rebuild the
 * faces that point can see. The arrays and counts are scratch state shared by these methods, so an
 * instance serves one Solve at a time.
 */
using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// Penetration of two overlapping convex shapes by the expanding polytope algorithm, started from
/// the simplex the distance iteration ended with. Its storage is allocated once per thread.
/// </summary>
internal sealed class Epa
{
    private const int MaxVertices = 96;
    /// <summary>
    /// A closed triangle mesh of 96 vertices has 2 * 96 - 4 = 188 faces. Expand appends new faces
    /// before Compact drops the dead ones, so both briefly share these slots.
    /// </summary>
    private const int MaxFaces = 192;
    private const int MaxEdges = 192;

    private struct Face
    {
        /// <summary>
        /// Wound so that cross(B - A, C - A) points along Normal; ToggleEdge relies on neighbours
        /// running their common edge in opposite directions.
        /// </summary>
        public int A, B, C;
        public Vector3 Normal;
        public float Distance;
        public bool Alive;
    }

    /// <summary>
    /// Filled on first use by ForThisThread, since a field initialiser would run on one thread
    /// only.
    /// </summary>
    [ThreadStatic] private static Epa? perThread;

    private readonly Vector3[] vertices = new Vector3[MaxVertices];
    private readonly Face[] faces = new Face[MaxFaces];
    private readonly int[] edgeA = new int[MaxEdges];
    private readonly int[] edgeB = new int[MaxEdges];
    private int vertexCount, faceCount, edgeCount;
    /// <summary>
    /// Centroid of the starting solid. The polytope only grows, so this point stays inside and
    /// tells AddFace which way is outward.
    /// </summary>
    private Vector3 interior;

    public static Epa ForThisThread => perThread ??= new Epa();

    /// <summary>
    /// The separation of a from b: moving a by -minkowskiNormal * depth makes them touch.
    /// minkowskiNormal is the outward normal of A - B nearest the origin.
    /// </summary>
    public bool Solve<TA, TB>(in TA a, in TB b, in Simplex simplex, out Vector3 minkowskiNormal, out float depth)
        where TA : struct, ISupportShape where TB : struct, ISupportShape
    {
        minkowskiNormal = Vector3.UnitY;
        depth = 0f;
        vertexCount = 0;
        faceCount = 0;
        for (int i = 0; i < simplex.Count; i++) vertices[vertexCount++] = simplex.Get(i).W;
        if (!BlowUp(in a, in b)) return false;

        for (int iteration = 0; iteration < 64; iteration++)
        {
            int closest = -1;
            float best = float.PositiveInfinity;
            for (int i = 0; i < faceCount; i++)
            {
                if (faces[i].Alive && faces[i].Distance < best)
                {
                    best = faces[i].Distance;
                    closest = i;
                }
            }
            if (closest < 0) return false;
            Face face = faces[closest];
            // Stored before the stopping tests, so every later exit returns the face of the latest
            // round.
            minkowskiNormal = face.Normal;
            // Rounding can put the origin just outside a face of touching shapes, giving a
            // negative distance.
            depth = MathF.Max(0f, face.Distance);
            Vector3 w = Support(in a, in b, face.Normal);
            float gain = Vector3.Dot(w, face.Normal) - face.Distance;
            // The gain is how far the difference reaches beyond this face. The tolerance is
            // absolute up to distance 1 and relative above it: at distance 20 it is 2e-4.
            if (gain <= 1e-5f * MathF.Max(1f, face.Distance) || vertexCount == MaxVertices) return true;
            // A full table leaves the polytope half rebuilt, but the answer was already taken from
            // it while whole.
            if (!Expand(w)) return true;
        }
        return true;
    }

    private static Vector3 Support<TA, TB>(in TA a, in TB b, Vector3 direction)
        where TA : struct, ISupportShape where TB : struct, ISupportShape =>
        a.Support(direction) - b.Support(-direction);

    // Grows a point, segment or triangle simplex (shapes merely touching) into a solid start.
    private bool BlowUp<TA, TB>(in TA a, in TB b) where TA : struct, ISupportShape where TB : struct, ISupportShape
    {
        const float tiny = 1e-10f;
        if (vertexCount == 1)
        {
            for (int i = 0; i < 6 && vertexCount == 1; i++)
            {
                // The upper bits of i pick the axis and the lowest bit the sign: i = 3 gives -Y.
                Vector3 direction = Geometry.Axis(i >> 1) * ((i & 1) == 0 ? 1f : -1f);
                Vector3 w = Support(in a, in b, direction);
                if (Vector3.DistanceSquared(w, vertices[0]) > tiny) vertices[vertexCount++] = w;
            }
            if (vertexCount == 1) return false;
        }
        if (vertexCount == 2)
        {
            Vector3 line = vertices[1] - vertices[0];
            Vector3 axis = Vector3.Normalize(line);
            Vector3 p1 = Geometry.AnyPerpendicular(axis), p2 = Vector3.Cross(axis, p1);
            Span<Vector3> tries = [p1, -p1, p2, -p2];
            foreach (Vector3 direction in tries)
            {
                Vector3 w = Support(in a, in b, direction);
                // With a unit axis this is the squared distance from the line, so a point must lie
                // over 1e-5 off it. If all four tries fail, the difference has no width and no
                // solid exists.
                if (Vector3.Cross(w - vertices[0], axis).LengthSquared() > tiny)
                {
                    vertices[vertexCount++] = w;
                    break;
                }
            }
            if (vertexCount == 2) return false;
        }
        if (vertexCount == 3)
        {
            Vector3 n = Vector3.Cross(vertices[1] - vertices[0], vertices[2] - vertices[0]);
            if (n.LengthSquared() < 1e-20f) return false;
            n = Vector3.Normalize(n);
            Vector3 up = Support(in a, in b, n), down = Support(in a, in b, -n);
            float du = Vector3.Dot(up - vertices[0], n), dd = -Vector3.Dot(down - vertices[0], n);
            bool hasUp = du > 1e-6f, hasDown = dd > 1e-6f;
            if (!hasUp && !hasDown) return false;
            if (hasUp && hasDown)
            {
                // Two pyramids on the triangle: holds an origin lying on the triangle.
                vertices[3] = up;
                vertices[4] = down;
                vertexCount = 5;
                SetInterior();
                // The shared triangle lies inside the solid, so only the six sides become faces.
                AddFace(0, 1, 3);
                AddFace(1, 2, 3);
                AddFace(2, 0, 3);
                AddFace(0, 1, 4);
                AddFace(1, 2, 4);
                AddFace(2, 0, 4);
                return true;
            }
            vertices[3] = hasUp ? up : down;
            vertexCount = 4;
        }
        Vector3 volume = Vector3.Cross(vertices[1] - vertices[0], vertices[2] - vertices[0]);
        // The triple product is six times the tetrahedron's volume; four nearly coplanar points
        // enclose nothing.
        if (MathF.Abs(Vector3.Dot(volume, vertices[3] - vertices[0])) < 1e-12f) return false;
        SetInterior();
        AddFace(0, 1, 2);
        AddFace(0, 3, 1);
        AddFace(0, 2, 3);
        AddFace(1, 3, 2);
        return true;
    }

    /// <summary>
    /// Must run before the first AddFace, which orients faces by it.
    /// </summary>
    private void SetInterior()
    {
        Vector3 sum = Vector3.Zero;
        for (int i = 0; i < vertexCount; i++) sum += vertices[i];
        interior = sum / vertexCount;
    }

    private bool AddFace(int ia, int ib, int ic)
    {
        if (faceCount == MaxFaces) return false;
        Vector3 a = vertices[ia];
        Vector3 n = Vector3.Cross(vertices[ib] - a, vertices[ic] - a);
        float length = n.Length();
        if (length < 1e-12f) return true; // a sliver adds nothing to the boundary search
        n /= length;
        if (Vector3.Dot(n, a - interior) < 0f)
        {
            n = -n;
            (ib, ic) = (ic, ib);
        }
        faces[faceCount++] = new Face { A = ia, B = ib, C = ic, Normal = n, Distance = Vector3.Dot(n, a), Alive = true };
        return true;
    }

    private bool Expand(Vector3 w)
    {
        int index = vertexCount++;
        vertices[index] = w;
        edgeCount = 0;
        for (int i = 0; i < faceCount; i++)
        {
            ref Face face = ref faces[i];
            // Only faces with w strictly in front are removed. Removing (0,1,2) and (0,3,1)
            // cancels edge 0-1 and leaves four rim edges, each joined to w as a new face.
            if (!face.Alive || Vector3.Dot(face.Normal, w - vertices[face.A]) <= 0f) continue;
            face.Alive = false;
            if (!ToggleEdge(face.A, face.B) || !ToggleEdge(face.B, face.C) || !ToggleEdge(face.C, face.A)) return false;
        }
        for (int i = 0; i < edgeCount; i++)
        {
            if (!AddFace(edgeA[i], edgeB[i], index)) return false;
        }
        Compact();
        return true;
    }

    // An edge shared by two removed faces is inside the hole; one seen once is on its rim.
    private bool ToggleEdge(int a, int b)
    {
        for (int i = 0; i < edgeCount; i++)
        {
            if (edgeA[i] == b && edgeB[i] == a)
            {
                // The last edge fills the gap, as order does not matter here.
                edgeCount--;
                edgeA[i] = edgeA[edgeCount];
                edgeB[i] = edgeB[edgeCount];
                return true;
            }
        }
        if (edgeCount == MaxEdges) return false;
        edgeA[edgeCount] = a;
        edgeB[edgeCount] = b;
        edgeCount++;
        return true;
    }

    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < faceCount; i++)
        {
            // Kept never passes i, so no unread face is overwritten; face indices change here.
            if (faces[i].Alive) faces[kept++] = faces[i];
        }
        faceCount = kept;
    }
}
