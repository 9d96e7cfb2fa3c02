/*
 * Checks sphere sweeps, overlaps and penetrations on generated greens against loops over all
 * triangles, and checks the walk, grid and cache paths against one another. HeightBelow places a
 * sphere near the surface, the query under test runs, and NearestPoint or BruteSweep works out the
 * answer to expect. BruteSweep also leaves its contacts in a per-thread list that
 * IsFirstContactNormal reads, so the two must be called in that order. Comparisons with brute
 * force allow for rounding, while those between paths of the same query compare raw bits. Counters
 * at the end of a test make sure that enough of the interesting cases came up.
 */
using System.Numerics;

namespace Golf.Platform.Tests;

/// <summary>
/// Seeded comparisons of the mesh queries with brute force over every triangle, on a 20k-triangle
/// green: one bumpy, whose seams are creases of about 0.05 to 10 degrees both ways, and one flat.
/// The tree walks and the seams they skip must never change an answer.
/// </summary>
public sealed class MeshQueryPropertyTests
{
    private const int Cells = 100;      // 2 × 100² triangles
    private const float Size = 20f;

    /// <summary>A height field of Cells² squares over [0, Size]², vertex heights drawn from the seed (0 amplitude: flat).</summary>
    private static CollisionMesh Green(float amplitude, int seed)
    {
        var random = new Random(seed);
        var vertices = new Vector3[(Cells + 1) * (Cells + 1)];
        for (int i = 0; i <= Cells; i++)
        for (int j = 0; j <= Cells; j++)
        {
            float x = Size * i / Cells, z = Size * j / Cells;
            // Mostly tiny bumps, some larger: creases from a few hundredths of a degree to about ten.
            float scale = random.NextSingle() < 0.5f ? 0.01f : 1f;
            // With amplitude 0.02 a height lies within 0.01 of zero, or within 0.0001 for the
            // small scale. Over a square 0.2 wide the steepest edge along an axis rises 0.02, a
            // slope of about 5.7 degrees, so two facing slopes can make a crease near ten.
            vertices[i * (Cells + 1) + j] = new Vector3(x, amplitude * scale * (random.NextSingle() - 0.5f), z);
        }
        var indices = new int[Cells * Cells * 6];
        int k = 0;
        for (int i = 0; i < Cells; i++)
        for (int j = 0; j < Cells; j++)
        {
            int v00 = i * (Cells + 1) + j, v01 = v00 + 1, v10 = v00 + Cells + 1, v11 = v10 + 1;
            // Six indices per square fill the 60,000 entries exactly. The winding makes the
            // normals point up, which HeightBelow relies on when it looks for front faces from
            // above.
            indices[k++] = v00; indices[k++] = v01; indices[k++] = v11;
            indices[k++] = v00; indices[k++] = v11; indices[k++] = v10;
        }
        return CollisionMesh.Create(vertices, indices);
    }

    /// <summary>
    /// The second number seeds the vertex heights and, multiplied by a constant, the queries as
    /// well, so the rows differ in both.
    /// </summary>
    public static TheoryData<float, int> Greens => new()
    {
        { 0.02f, 1 }, // bumpy: neighbouring heights differ by up to 0.02 over 0.2
        { 0.02f, 2 },
        { 0f, 3 },     // the flat green
    };

    /// <summary>
    /// Guards the input of the other tests: if the bumps became too even or too steep, the sweeps
    /// would no longer meet the range of creases they are meant for.
    /// </summary>
    [Fact]
    public void The_bumpy_green_has_creases_from_hundredths_of_a_degree_to_about_ten_both_ways()
    {
        CollisionMesh mesh = Green(0.02f, 1);
        var angles = new List<float>();
        MeshTriangle[] t = mesh.Triangles;
        // The two triangles of one square share their diagonal.
        for (int i = 0; i + 1 < t.Length; i++)
        {
            // Rounding can push the dot product of two unit vectors just past 1, where Acos gives
            // NaN, and a NaN angle would slip through all three range checks below.
            float cos = Math.Clamp(Vector3.Dot(t[i].Normal, t[i + 1].Normal), -1f, 1f);
            angles.Add(MathF.Acos(cos) * 180f / MathF.PI);
        }
        Assert.Contains(angles, a => a is > 0.02f and < 0.1f);
        Assert.Contains(angles, a => a is > 5f and < 12f);
        Assert.DoesNotContain(angles, a => a > 20f);
        int convex = t.Count(tri => tri.ActiveEdges != 0);
        // The lower bound is what counts: at least a tenth of the triangles must carry an active
        // edge, while the upper bound holds by itself.
        Assert.InRange(convex, t.Length / 10, t.Length);
    }

    [Theory]
    [MemberData(nameof(Greens))]
    public void Sphere_sweeps_meet_the_first_triangle_that_a_sweep_over_every_triangle_meets(float amplitude, int seed)
    {
        CollisionMesh mesh = Green(amplitude, seed);
        WorldShape green = WorldShape.ForMesh(mesh, Vector3.Zero, Quaternion.Identity, convex: false);
        var random = new Random(seed * 7919);
        int hits = 0, starts = 0;
        // Gives 3334 sweeps per green, so the three rows together make a little over 10,000.
        for (int n = 0; n < 10_000 / 3 + 1; n++)
        {
            float radius = 0.04f + 0.08f * random.NextSingle();
            // Keeps the centre at least 1 inside the border. Radius and sweep together reach less
            // than 0.44, so the rim of the mesh is never met.
            var center = new Vector3(1f + 18f * random.NextSingle(), 0f, 1f + 18f * random.NextSingle());
            // The sphere's lowest point starts between 0.005 below and 0.055 above the surface
            // under its centre, which mixes starts inside the mesh with short approaches.
            center.Y = HeightBelow(mesh, center) + radius + 0.06f * random.NextSingle() - 0.005f;
            Vector3 direction = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, -0.6f * random.NextSingle(), random.NextSingle() - 0.5f));
            float maxT = 0.01f + 0.3f * random.NextSingle();

            bool hit = Narrowphase.SphereCast(in green, center, radius, direction, maxT, out ShapeHit actual);
            // Has to run before the normal is checked below, since it refills the contacts that
            // IsFirstContactNormal searches.
            BruteSweep(mesh, center, radius, direction, maxT, out bool expectedHit, out bool expectedInside, out float expectedT);
            string where = $"sweep {n}: r {radius} from {center} along {direction} up to {maxT}";
            Assert.True(expectedHit == hit, $"{where}: brute force {(expectedHit ? $"hits at {expectedT}" : "misses")}, the mesh {(hit ? $"hits at {actual.Distance}" : "misses")}");
            if (!hit) continue;
            hits++;
            Assert.True(expectedInside == actual.StartsInside, $"{where}: starts inside {expectedInside} / {actual.StartsInside}");
            // A sphere that starts inside has no first contact to compare, so distance and normal
            // are left out. BruteSweep returns early in that case without refilling contacts.
            if (actual.StartsInside)
            {
                starts++;
                continue;
            }
            // The tolerance scales with the larger of distance and radius. For a radius of 0.1 and
            // a hit at 0.01 it is 0.000001, so a hit close to the start is not held to a vanishing
            // error.
            Assert.True(MathF.Abs(expectedT - actual.Distance) <= 1e-5f * MathF.Max(expectedT, radius), $"{where}: distance {actual.Distance}, brute force {expectedT}");
            Assert.True(IsFirstContactNormal(expectedT, radius, actual.Normal, 1e-4f), $"{where}: normal {actual.Normal}, brute force {string.Join(", ", contacts.Where(c => c.Distance - expectedT <= 1e-5f * MathF.Max(expectedT, radius)))}");
        }
        // Both bounds matter: a sweep set that nearly always hits or nearly always misses would
        // leave one branch untried, and so would too few or too many starts inside.
        Assert.InRange(hits, 500, 3000);
        Assert.InRange(starts, 10, hits / 2);
    }

    [Theory]
    [MemberData(nameof(Greens))]
    public void A_sunk_sphere_that_one_lift_clears_is_lifted_along_its_nearest_point_of_the_mesh(float amplitude, int seed)
    {
        CollisionMesh mesh = Green(amplitude, seed);
        WorldShape green = WorldShape.ForMesh(mesh, Vector3.Zero, Quaternion.Identity, convex: false);
        var random = new Random(seed * 104729);
        int checkedCount = 0;
        for (int n = 0; n < 10_000 / 3 + 1; n++)
        {
            float radius = 0.04f + 0.08f * random.NextSingle();
            var center = new Vector3(1f + 18f * random.NextSingle(), 0f, 1f + 18f * random.NextSingle());
            // The centre stands 0.8 to 1.2 radii above the surface under it, so about half of the
            // spheres begin sunk.
            center.Y = HeightBelow(mesh, center) + radius * (0.8f + 0.4f * random.NextSingle());

            bool overlap = Narrowphase.Penetration(WorldShape.Sphere(center, radius), in green, out Vector3 direction, out float distance);
            Vector3 nearest = NearestPoint(mesh, center, 2f * radius);
            // NearestPoint hands back the centre itself when nothing is within two radii; that is
            // turned into an infinite gap so that it counts as apart.
            float gap = nearest == center ? float.PositiveInfinity : Vector3.Distance(center, nearest);
            string where = $"sphere {n}: r {radius} at {center}";
            if (gap >= radius)
            {
                Assert.False(overlap, $"{where}: {gap} from the mesh, yet lifted by {distance}");
                continue;
            }
            // The expected lift goes from the nearest point through the centre until the gap
            // equals the radius: with radius 0.1 and gap 0.09 it is 0.01 long.
            Vector3 expectedDirection = Vector3.Normalize(center - nearest);
            float expectedDistance = radius - gap;
            // Only where that one lift clears every triangle is it the whole answer.
            Vector3 lifted = center + expectedDirection * expectedDistance;
            // In a crease the lift off one triangle can leave the sphere sunk in another, and then
            // the whole answer is more than this single lift. Such spheres are skipped, with a
            // ten-thousandth of the radius allowed for rounding.
            Vector3 nearestAfter = NearestPoint(mesh, lifted, 2f * radius);
            if (nearestAfter != lifted && Vector3.Distance(nearestAfter, lifted) < radius * (1f - 1e-4f))
                continue;
            checkedCount++;
            // Depths within a ten-thousandth of the size are float noise, reported as no overlap.
            if (!overlap && expectedDistance <= 1e-4f * radius) continue;
            Assert.True(overlap, $"{where}: {gap} from the mesh, yet not overlapping");
            // The allowed error has a part from the radius and a part from the depth, because a
            // shallow depth is the difference of two nearly equal lengths and carries their
            // rounding.
            Assert.True(MathF.Abs(expectedDistance - distance) <= 1e-5f * radius + 1e-4f * expectedDistance, $"{where}: lifted {distance}, brute force {expectedDistance}");
            Assert.True(Vector3.Distance(expectedDirection, direction) <= 1e-4f, $"{where}: along {direction}, brute force {expectedDirection}");
        }
        Assert.True(checkedCount > 1000, $"only {checkedCount} spheres checked");
    }

    // The brute-force passes skip a triangle only by an exact test of its box, never by the tree.
    private static Aabb Box(in MeshTriangle t) => new(Vector3.Min(t.A, Vector3.Min(t.B, t.C)), Vector3.Max(t.A, Vector3.Max(t.B, t.C)));

    /// <summary>
    /// Boxes are worked out once per mesh and reused, as the brute-force loops run over 20,000
    /// triangles thousands of times. The weak table lets a mesh be collected together with its
    /// boxes. Entry i belongs to mesh.Triangles[i], so the triangles must not change after the
    /// first use.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<CollisionMesh, Aabb[]> boxes = new();

    private static Aabb[] Boxes(CollisionMesh mesh) => boxes.GetValue(mesh, m => Array.ConvertAll(m.Triangles, t => Box(in t)));

    [Theory]
    [MemberData(nameof(Greens))]
    public void Queries_answered_from_the_grid_and_from_the_leaves_gathered_around_a_rolling_ball_equal_a_walk_of_the_tree_bit_for_bit(float amplitude, int seed)
    {
        CollisionMesh mesh = Green(amplitude, seed);
        WorldShape green = WorldShape.ForMesh(mesh, Vector3.Zero, Quaternion.Identity, convex: false);
        var walked = new List<string>();
        var gridded = new List<string>();
        var cached = new List<string>();
        for (int pass = 0; pass < 3; pass++)
        {
            // Pass 0 walks the tree, pass 1 uses the grid without the leaf cache, and pass 2
            // leaves both switches off so that the cache can answer. One mesh serves all three
            // passes.
            CollisionMesh.walkOnly = pass == 0;
            MeshLeafCache.bypass = pass == 1;
            List<string> answers = pass == 0 ? walked : pass == 1 ? gridded : cached;
            // Created anew with the same seed in each pass, so the ball takes the same path and
            // answers with the same index belong to the same question.
            var rolling = new Random(seed * 31);
            var center = new Vector3(2f, 0f, 3f);
            Vector3 heading = Vector3.Normalize(new Vector3(1f, 0f, 0.6f));
            for (int step = 0; step < 2000; step++)
            {
                // A ball of radius 0.05 rolling on, sometimes a little sunk, turning now and then.
                if (rolling.NextSingle() < 0.05f) heading = Vector3.Normalize(heading + new Vector3(rolling.NextSingle() - 0.5f, 0f, rolling.NextSingle() - 0.5f));
                center += heading * 0.02f;
                // Wraps the ball into the range from 1 to 19. In C# the remainder keeps the sign
                // of the left side, hence the added 18: from 0.9 it goes -0.1, 17.9, and ends at
                // 18.9.
                center.X = 1f + ((center.X - 1f) % 18f + 18f) % 18f;
                center.Z = 1f + ((center.Z - 1f) % 18f + 18f) % 18f;
                // The lowest point lies between 0.005 below and 0.0025 above the surface, so
                // overlapping and clear positions alternate along the path. Steps of 0.02 keep
                // neighbouring questions close together, which is what gathered leaves can serve.
                center.Y = HeightBelow(mesh, center) + 0.05f * (0.9f + 0.15f * rolling.NextSingle());
                bool overlaps = Narrowphase.OverlapSphere(in green, center, 0.05f);
                bool sunk = Narrowphase.Penetration(WorldShape.Sphere(center, 0.05f), in green, out Vector3 direction, out float distance);
                bool hit = Narrowphase.SphereCast(in green, center + new Vector3(0f, 0.01f, 0f), 0.0499f, Vector3.Normalize(heading - new Vector3(0f, 0.3f, 0f)), 0.03f, out ShapeHit cast);
                // Everything the three queries return goes into one string, floats as raw bits, so
                // that a difference in the last bit fails the comparison.
                answers.Add($"{overlaps} {sunk} {Bits(direction)} {Bits(distance)} {hit} {cast.StartsInside} {Bits(cast.Distance)} {Bits(cast.Normal)} {Bits(cast.Point)}");
            }
        }
        // The switches are static and have to be off again before other tests query a mesh.
        CollisionMesh.walkOnly = false;
        MeshLeafCache.bypass = false;
        Assert.NotNull(mesh.Grid);
        Assert.Equal(walked, gridded);
        Assert.Equal(walked, cached);
        // The first two words are the overlap and penetration results, so this asks for at least
        // one step at which both said yes.
        Assert.Contains(walked, a => a.StartsWith("True True", StringComparison.Ordinal));
        // The leading space keeps the pattern from matching the first two words; it can match just
        // the cast's hit followed by its StartsInside.
        Assert.Contains(walked, a => a.Contains(" True False ", StringComparison.Ordinal)); // casts that hit
    }

    [Theory]
    [MemberData(nameof(Greens))]
    public void A_sphere_depenetrated_right_after_its_overlap_query_moves_as_one_asked_alone_and_overlaps_as_brute_force_says(float amplitude, int seed)
    {
        CollisionMesh mesh = Green(amplitude, seed);
        WorldShape green = WorldShape.ForMesh(mesh, Vector3.Zero, Quaternion.Identity, convex: false);
        var random = new Random(seed * 17);
        int overlapping = 0, apart = 0;
        for (int n = 0; n < 1500; n++)
        {
            float radius = 0.04f + 0.08f * random.NextSingle();
            var center = new Vector3(1f + 18f * random.NextSingle(), 0f, 1f + 18f * random.NextSingle());
            center.Y = HeightBelow(mesh, center) + radius * (0.8f + 0.3f * random.NextSingle());
            var ball = WorldShape.Sphere(center, radius);
            // Another sphere's question in between: elsewhere, or here with another radius.
            if (n % 2 == 0) Narrowphase.OverlapSphere(in green, center + new Vector3(0.3f, 0f, 0f), radius);
            else Narrowphase.OverlapSphere(in green, center, radius * 1.5f);
            // The query before this one concerned another place or another radius, so this answer
            // cannot rest on an overlap result for the same sphere.
            bool aloneSunk = Narrowphase.Penetration(in ball, in green, out Vector3 aloneDirection, out float aloneDistance);
            // Must come directly before the second Penetration, with the same centre and radius; a
            // query put between them would take away the case being tested.
            bool overlaps = Narrowphase.OverlapSphere(in green, center, radius);
            bool sunk = Narrowphase.Penetration(in ball, in green, out Vector3 direction, out float distance);
            Assert.Equal($"{aloneSunk} {Bits(aloneDirection)} {Bits(aloneDistance)}", $"{sunk} {Bits(direction)} {Bits(distance)}");
            Vector3 nearest = NearestPoint(mesh, center, 2f * radius);
            // The centre is at most 1.1 radii above a point of the mesh, well inside the search
            // limit of two, so here NearestPoint finds a real point and not its fallback.
            float gap = Vector3.Distance(nearest, center);
            if (MathF.Abs(gap - radius) < 1e-5f) continue; // on the surface within rounding: either answer
            Assert.Equal(gap < radius, overlaps);
            if (overlaps) overlapping++;
            else apart++;
        }
        // More than 300 of the 1500 spheres must fall on either side, so that neither answer could
        // pass by being given every time.
        Assert.True(overlapping > 300 && apart > 300, $"{overlapping} overlapping and {apart} apart");
    }

    /// <summary>
    /// Bits show what a printed decimal or == may hide: 0 gives 00000000 and -0 gives 80000000, and
    /// equal NaN patterns compare equal.
    /// </summary>
    private static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8");

    private static string Bits(Vector3 v) => $"{Bits(v.X)}/{Bits(v.Y)}/{Bits(v.Z)}";

    /// <summary>
    /// Casts a ray down from height 10 for a length of 20 and keeps the shortest hit, which belongs
    /// to the highest triangle: a hit at 9.99 means a height of 0.01. The point must lie over the
    /// mesh, since without a hit the result is negative infinity.
    /// </summary>
    private static float HeightBelow(CollisionMesh mesh, Vector3 p)
    {
        var origin = new Vector3(p.X, 10f, p.Z);
        float best = float.PositiveInfinity;
        Aabb[] all = Boxes(mesh);
        for (int i = 0; i < all.Length; i++)
        {
            ref MeshTriangle t = ref mesh.Triangles[i];
            Aabb box = all[i];
            if (p.X < box.Min.X || p.X > box.Max.X || p.Z < box.Min.Z || p.Z > box.Max.Z) continue;
            if (Geometry.RayTriangleFront(origin, -Vector3.UnitY, t.A, t.B, t.C, 20f, out float hit) && hit < best) best = hit;
        }
        return 10f - best;
    }

    /// <summary>The mesh's point nearest to p, or p itself when none is within limit.</summary>
    private static Vector3 NearestPoint(CollisionMesh mesh, Vector3 p, float limit)
    {
        // Holds the squared distance to beat and shrinks with each nearer point. The comparison
        // below is strict, so a point exactly at the limit does not count and the first of two
        // equal triangles wins.
        float best = limit * limit;
        Vector3 nearest = p;
        Aabb[] all = Boxes(mesh);
        for (int i = 0; i < all.Length; i++)
        {
            // No point of a triangle is nearer than its box, so a box farther off than the best so
            // far cannot improve the answer.
            if (all[i].DistanceSquared(p) > best) continue;
            ref MeshTriangle t = ref mesh.Triangles[i];
            Vector3 q = Geometry.ClosestPointOnTriangle(p, t.A, t.B, t.C, out _);
            float d = Vector3.DistanceSquared(p, q);
            if (d < best)
            {
                best = d;
                nearest = q;
            }
        }
        return nearest;
    }

    /// <summary>
    /// One list per thread, so tests running in parallel do not mix contacts. An initializer on a
    /// ThreadStatic field runs for one thread alone, so the property below creates the list on
    /// first use.
    /// </summary>
    [ThreadStatic] private static List<(float Distance, Vector3 Normal)>? contactList;

    private static List<(float Distance, Vector3 Normal)> contacts => contactList ??= [];

    /// <summary>The sweep against every triangle with every edge a possible contact; each triangle met is kept in <see cref="contacts"/>.</summary>
    private static void BruteSweep(CollisionMesh mesh, Vector3 center, float radius, Vector3 direction, float maxT,
        out bool hit, out bool inside, out float distance)
    {
        // Two passes: the first looks for a triangle already touching the sphere at its start and
        // returns at once, the second sweeps against the triangles within reach and keeps the
        // earliest hit. With no hit the distance stays infinite.
        hit = inside = false;
        distance = float.PositiveInfinity;
        Aabb[] all = Boxes(mesh);
        for (int i = 0; i < all.Length; i++)
        {
            if (all[i].DistanceSquared(center) > radius * radius) continue;
            ref MeshTriangle t = ref mesh.Triangles[i];
            float height = Vector3.Dot(center - t.A, t.Normal);
            // The distance to the triangle's plane is tested first because it is cheap and never
            // more than the distance to the triangle itself; the closest point then decides.
            if (MathF.Abs(height) < radius && Vector3.Distance(Geometry.ClosestPointOnTriangle(center, t.A, t.B, t.C, out _), center) <= radius)
            {
                hit = inside = true;
                return;
            }
        }
        // The box covers the sphere along its whole path, so a triangle whose box lies outside it
        // cannot be met before maxT.
        Aabb reach = Aabb.FromCenterExtents(center, new Vector3(radius)).Swept(direction * maxT);
        contacts.Clear();
        for (int i = 0; i < all.Length; i++)
        {
            if (!all[i].Overlaps(reach)) continue;
            ref MeshTriangle t = ref mesh.Triangles[i];
            if (!Geometry.SphereSweepTriangle(center, radius, direction, maxT, t.A, t.B, t.C, t.Normal, 7, out float at, out Vector3 point)) continue;
            Vector3 n = Vector3.Normalize(center + direction * at - point);
            // If the centre at contact coincides with the contact point, normalizing a zero vector
            // gives NaN, and the triangle's own normal is kept instead.
            contacts.Add((at, float.IsFinite(n.X) ? n : t.Normal));
            if (at < distance) distance = at;
        }
        hit = contacts.Count > 0;
    }

    /// <summary>Whether normal is the normal of one of the contacts met first (several are, where the sphere meets a seam).</summary>
    private static bool IsFirstContactNormal(float distance, float radius, Vector3 normal, float tolerance) =>
        contacts.Any(c => c.Distance - distance <= 1e-5f * MathF.Max(distance, radius) && Vector3.Distance(c.Normal, normal) <= tolerance);
}
