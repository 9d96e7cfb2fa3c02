/*
 * Puts the same box, sphere and leaf questions to a mesh twice, once with CollisionMesh.walkOnly
 * set and once without, and requires equal answers in equal order. The meshes are generated from
 * fixed formulas and seeds, so a failing query comes back on the next run. Record sets the static
 * switches, lets a query fill a list through a Recorder and clears the switches again; the leaf
 * test sets walkOnly itself. Two empty answers are equal too, so the tests also count how many
 * queries met triangles, were answered from cells or were refused.
 */
using System.Numerics;

namespace Golf.Platform.Tests;

/// <summary>
/// The grid over a mesh's leaves must name exactly the triangles a walk of the tree visits, in the
/// walk's order, for every query it answers; queries it cannot answer (too large, not finite) walk.
/// </summary>
public sealed class MeshGridTests
{
    /// <summary>
    /// Queries take the visitor by ref, but what it gathers lives in the caller's list, so the
    /// result outlives the struct. Visited must be set before the query, as a default Recorder
    /// holds null and Visit would throw.
    /// </summary>
    private struct Recorder : ITriangleVisitor
    {
        public List<int> Visited;

        public bool Visit(int index, in MeshTriangle triangle)
        {
            Visited.Add(index);
            return true;
        }
    }

    /// <summary>A rolling green of 2 × cells² triangles, and a soup of triangles from tiny to a tenth of the mesh across.</summary>
    private static CollisionMesh Mesh(string name) => name switch
    {
        "green" => Green(100),
        "fine green" => Green(300),
        _ => Soup(3000, seed: 11),
    };

    /// <summary>
    /// Vertices lie in rows of cells + 1, so vertex (i, j) has index i * (cells + 1) + j. The
    /// squares are 0.2 wide for 100 cells and about 0.067 for 300, which changes how many triangles
    /// a query of one size meets.
    /// </summary>
    private static CollisionMesh Green(int cells)
    {
        var vertices = new Vector3[(cells + 1) * (cells + 1)];
        for (int i = 0; i <= cells; i++)
        for (int j = 0; j <= cells; j++)
        {
            float x = 20f * i / cells, z = 20f * j / cells;
            vertices[i * (cells + 1) + j] = new Vector3(x, 0.05f * MathF.Sin(x) * MathF.Cos(z * 0.7f), z);
        }
        var indices = new List<int>();
        for (int i = 0; i < cells; i++)
        for (int j = 0; j < cells; j++)
        {
            int v00 = i * (cells + 1) + j, v01 = v00 + 1, v10 = v00 + cells + 1, v11 = v10 + 1;
            // Both triangles use the diagonal v00 to v11 and are wound so that their right-handed
            // normal points up. With 100 cells the first square gives (0, 1, 102) and (0, 102,
            // 101).
            indices.AddRange([v00, v01, v11, v00, v11, v10]);
        }
        return CollisionMesh.Create(vertices, indices.ToArray());
    }

    /// <summary>
    /// No vertex is shared between triangles, so index and vertex numbers coincide. Centres fill a
    /// box of 20 by 5 by 20, and a corner may reach half of size beyond it on an axis.
    /// </summary>
    private static CollisionMesh Soup(int count, int seed)
    {
        var random = new Random(seed);
        var vertices = new Vector3[count * 3];
        var indices = new int[count * 3];
        for (int i = 0; i < count; i++)
        {
            var centre = new Vector3(20f * random.NextSingle(), 5f * random.NextSingle(), 20f * random.NextSingle());
            // About one triangle in fifty is a large one of size 2; the others lie between 0.02
            // and 0.42. Large triangles overlap many small ones, which an even green cannot offer.
            float size = random.NextSingle() < 0.02f ? 2f : 0.02f + 0.4f * random.NextSingle();
            for (int k = 0; k < 3; k++)
            {
                vertices[i * 3 + k] = centre + size * new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f);
                indices[i * 3 + k] = i * 3 + k;
            }
        }
        return CollisionMesh.Create(vertices, indices);
    }

    /// <summary>
    /// Runs the query with the leaf cache bypassed in both modes, so that the two lists differ by
    /// nothing but the choice between walk and grid. The lambda must put its results into the list
    /// it is given.
    /// </summary>
    private static List<int> Record(bool walk, Action<List<int>> query)
    {
        var visited = new List<int>();
        CollisionMesh.walkOnly = walk;
        MeshLeafCache.bypass = true;
        try
        {
            query(visited);
        }
        finally
        {
            // Cleared in a finally block because the switches are static: a query that throws
            // would otherwise leave later tests walking.
            CollisionMesh.walkOnly = false;
            MeshLeafCache.bypass = false;
        }
        return visited;
    }

    [Theory]
    [InlineData("green")]
    [InlineData("fine green")]
    [InlineData("soup")]
    public void Box_and_sphere_queries_through_the_grid_visit_the_triangles_of_a_walk_in_its_order(string name)
    {
        CollisionMesh mesh = Mesh(name);
        // Without a grid both runs would walk, and their equality would show nothing.
        Assert.NotNull(mesh.Grid);
        var random = new Random(name.Length);
        int nonEmpty = 0;
        for (int n = 0; n < 2000; n++)
        {
            // Mostly ball-sized queries, some larger than the grid answers, some off the mesh.
            float height = name == "soup" ? 5f * random.NextSingle() : 0.4f * (random.NextSingle() - 0.5f);
            // Centres run from -1 to 21 while the mesh spans 0 to 20, so some queries straddle the
            // border or miss.
            var centre = new Vector3(-1f + 22f * random.NextSingle(), height, -1f + 22f * random.NextSingle());
            float size = random.NextSingle() < 0.1f ? 3f * random.NextSingle() : 0.02f + 0.3f * random.NextSingle();
            var box = Aabb.FromCenterExtents(centre, new Vector3(size, 0.5f * size, size));
            // The random numbers are drawn before this point, so the walk and the grid run are
            // asked about exactly the same box and sphere.
            List<int> Boxed(bool walk) => Record(walk, visited =>
            {
                var recorder = new Recorder { Visited = visited };
                mesh.Query(in box, ref recorder);
            });
            List<int> Sphered(bool walk) => Record(walk, visited =>
            {
                var recorder = new Recorder { Visited = visited };
                mesh.QuerySphere(centre, size, ref recorder);
            });
            List<int> walkedBox = Boxed(true), walkedSphere = Sphered(true);
            Assert.Equal(walkedBox, Boxed(false));
            Assert.Equal(walkedSphere, Sphered(false));
            // Counts spheres that met something; more than 200 of the 2000 must, or the
            // comparisons were mostly between empty lists.
            if (walkedSphere.Count > 0) nonEmpty++;
        }
        Assert.True(nonEmpty > 200, $"only {nonEmpty} queries met triangles");
    }

    [Theory]
    [InlineData("green", 2)]
    [InlineData("fine green", 2)]
    [InlineData("soup", 1)] // its leaves lie too scattered in tree order for the coarse grid's runs
    public void Queries_answered_from_one_cell_of_either_grid_visit_the_triangles_of_a_walk_in_its_order(string name, int levels)
    {
        CollisionMesh mesh = Mesh(name);
        Assert.Equal(levels, mesh.Cells.Length);
        var random = new Random(name.Length * 31);
        // One counter per level, so that a level which never answers shows up even when the other
        // is busy.
        var answeredBy = new int[mesh.Cells.Length];
        for (int n = 0; n < 3000; n++)
        {
            // Ball-sized and a few leaves across, at the grids' cell edges and beyond the mesh's.
            float height = name == "soup" ? -1f + 7f * random.NextSingle() : 0.6f * (random.NextSingle() - 0.5f);
            var centre = new Vector3(-2f + 24f * random.NextSingle(), height, -2f + 24f * random.NextSingle());
            float size = 0.01f + (random.NextSingle() < 0.5f ? 0.1f : 0.6f) * random.NextSingle();
            var box = Aabb.FromCenterExtents(centre, new Vector3(size, 0.7f * size, size));
            // The query does not tell which way it was answered, so Find is asked directly with
            // the same box. The level it hands back is looked up in Cells to pick the counter.
            if (MeshCellRuns.Find(mesh.Cells, in box, out MeshCellRuns? level, out _)) answeredBy[Array.IndexOf(mesh.Cells, level)]++;
            List<int> Boxed(bool walk) => Record(walk, visited =>
            {
                var recorder = new Recorder { Visited = visited };
                mesh.Query(in box, ref recorder);
            });
            List<int> Sphered(bool walk) => Record(walk, visited =>
            {
                var recorder = new Recorder { Visited = visited };
                mesh.QuerySphere(centre, size, ref recorder);
            });
            Assert.Equal(Boxed(true), Boxed(false));
            Assert.Equal(Sphered(true), Sphered(false));
        }
        // Each level must have answered more than 300 of the 3000 boxes; otherwise the equal lists
        // above say little about it.
        Assert.All(answeredBy, count => Assert.True(count > 300, $"cells answered {string.Join(", ", answeredBy)} queries"));
    }

    [Theory]
    [InlineData("green", 24)]
    [InlineData("soup", 24)]
    [InlineData("fine green", 8)]
    public void Leaves_gathered_through_the_grid_are_those_of_a_walk_and_a_region_of_too_many_is_refused_alike(string name, int max)
    {
        CollisionMesh mesh = Mesh(name);
        var random = new Random(max);
        int refused = 0;
        for (int n = 0; n < 1000; n++)
        {
            var centre = new Vector3(22f * random.NextSingle() - 1f, 5f * random.NextSingle(), 22f * random.NextSingle() - 1f);
            var region = Aabb.FromCenterExtents(centre, new Vector3(0.05f + 0.4f * random.NextSingle()));
            var answers = new List<string>();
            foreach (bool walk in new[] { true, false })
            {
                // Starts shorter than max and goes in by ref: an answer of more than four leaves
                // has to come back in another array, so the growing is tested as well.
                var leaves = new BvhNode[4];
                int count = 0;
                CollisionMesh.walkOnly = walk;
                bool all = mesh.CollectLeaves(in region, ref leaves, ref count, max);
                CollisionMesh.walkOnly = false;
                // A leaf is written as its first index and count, 12+4 for instance, so order,
                // start and length all take part in the comparison. A refusal becomes one fixed
                // text, whatever was gathered before it.
                answers.Add(all ? string.Join(" ", leaves.Take(count).Select(l => $"{l.First}+{l.Count}")) : "too many");
            }
            Assert.Equal(answers[0], answers[1]);
            if (answers[0] == "too many") refused++;
        }
        // A refusal is demanded only where max is 8, on the fine green; with 24 the test passes
        // without one.
        Assert.True(refused > 0 || max > 8, "no region held too many leaves");
    }

    [Fact]
    public void A_query_that_is_not_finite_walks_the_tree_and_meets_nothing()
    {
        CollisionMesh mesh = Mesh("green");
        var recorder = new Recorder { Visited = [] };
        var box = new Aabb(new Vector3(float.NaN, 0f, 0f), new Vector3(1f));
        // This first pass does not go through Record, so it bypasses the cache by hand. The walk
        // below asks the same three questions in the same order, because they all append to one
        // list.
        MeshLeafCache.bypass = true;
        mesh.Query(in box, ref recorder);
        mesh.QuerySphere(new Vector3(float.NaN, 0f, 1f), 0.1f, ref recorder);
        mesh.QuerySphere(new Vector3(1f, 0f, 1f), float.PositiveInfinity, ref recorder);
        MeshLeafCache.bypass = false;
        Assert.Equal(Record(true, visited =>
        {
            var walker = new Recorder { Visited = visited };
            mesh.Query(in box, ref walker);
            mesh.QuerySphere(new Vector3(float.NaN, 0f, 1f), 0.1f, ref walker);
            mesh.QuerySphere(new Vector3(1f, 0f, 1f), float.PositiveInfinity, ref walker);
        }), recorder.Visited);
    }

    /// <summary>
    /// Grid is null for such a mesh but Cells is an empty array, so code may read the length of
    /// Cells without a null check.
    /// </summary>
    [Fact]
    public void Meshes_too_small_for_cells_have_no_grid()
    {
        Assert.Null(Fixtures.Cube().Grid);
        Assert.Null(Fixtures.Ground().Grid);
        Assert.Empty(Fixtures.Cube().Cells);
        Assert.Empty(Fixtures.Ground().Cells);
    }
}
