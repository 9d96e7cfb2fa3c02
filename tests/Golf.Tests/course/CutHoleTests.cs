/*
 * Cuts a cup into small hand-made meshes and checks the resulting geometry, attributes, materials
 * and collision, as well as the cuts that must fail. Rig puts the mesh on a green and sets up a
 * cutter, Square and Mesh supply the surfaces, and Triangles and FaceNormal read the result back.
 * The cut runs at the next host.Step, so a test can still change the cutter's fields after Rig
 * returns and must step before it reads newMesh, Loop or container. One test also calls Cut
 * directly, to see its return value and to cut again after the cutter was switched off.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The cup cutter on small greens whose every triangle and vertex the tests choose.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class CutHoleTests : IDisposable
{
    private const float Radius = 0.5f;
    private const float Depth = 0.3f;
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>A green object showing the mesh, with a mesh collider, and a cutter at cup (world).</summary>
    private static CutHole Rig(Mesh mesh, Vector3 cup, Vector3? greenPosition = null)
    {
        // The collider is made from the same vertices and triangles as the visible mesh, and there
        // are two materials so that a test can see both carried over in order.
        var green = new SceneObject("Green");
        green.Transform.Position = greenPosition ?? Vector3.Zero;
        green.AddComponent<MeshFilter>().Mesh = mesh;
        green.AddComponent<MeshRenderer>().sharedMaterials = [new Material { name = "Turf" }, new Material { name = "Glow" }];
        green.AddComponent<MeshCollider>().SharedMesh = CollisionMesh.Create(mesh.Vertices, mesh.Triangles);
        var cupObject = new SceneObject("Cup");
        cupObject.Transform.Position = cup;
        CutHole cutter = cupObject.AddComponent<CutHole>();
        cutter.target = green;
        cutter.radius = Radius;
        cutter.height = Depth;
        return cutter;
    }

    /// <summary>A 4 x 4 square of two triangles at y = 0 whose diagonal runs through the origin.</summary>
    private static Mesh Square(bool colours = true, bool uv2 = true)
    {
        Mesh mesh = GreenMesh.Build(new Vector2(4f, 4f), 1, 1, new Color(1f, 0f, 0f), new Color(0f, 0f, 1f));
        // An empty array is how a mesh says it lacks the attribute; the cutter then has to leave
        // it empty in the cut too.
        if (!colours) mesh.Colors = [];
        if (!uv2) mesh.Uv2 = [];
        return mesh;
    }

    /// <summary>
    /// Normals point up unless given, whatever the winding of the triangles, and uv is zero
    /// throughout. Colours and second uvs are not set.
    /// </summary>
    private static Mesh Mesh(Vector3[] vertices, int[] triangles, Vector3[]? normals = null) => new("test")
    {
        Vertices = vertices,
        Normals = normals ?? vertices.Select(_ => Vector3.UnitY).ToArray(),
        Uv = new Vector2[vertices.Length],
        Triangles = triangles,
    };

    private static IEnumerable<(Vector3 A, Vector3 B, Vector3 C)> Triangles(Mesh mesh)
    {
        for (int t = 0; t < mesh.Triangles.Length; t += 3)
            yield return (mesh.Vertices[mesh.Triangles[t]], mesh.Vertices[mesh.Triangles[t + 1]], mesh.Vertices[mesh.Triangles[t + 2]]);
    }

    /// <summary>
    /// Not normalised: its length is twice the triangle's area. For the corners (-2, 0, -2), (-2,
    /// 0, 2), (2, 0, 2) it is (0, 16, 0), which looks up for an area of 8.
    /// </summary>
    private static Vector3 FaceNormal((Vector3 A, Vector3 B, Vector3 C) t) => Vector3.Cross(t.B - t.A, t.C - t.A);

    [Fact]
    public void A_two_triangle_green_becomes_the_ring_twelve_wall_sectors_and_the_bottom()
    {
        CutHole cutter = Rig(Square(), Vector3.Zero);
        host.Step();

        // The cup's circle crosses the diagonal, so both triangles are taken out and the square's
        // four corners become the loop that the ring is built from.
        Assert.Equal(2, cutter.TopTris.Count);
        Assert.Equal(4, cutter.CoverVerts.Count);
        Assert.Equal([0, 1, 2, 3], cutter.Loop.Order());
        Mesh cut = cutter.newMesh!;
        Assert.Null(cut.Problem);
        // Four ring triangles from the corners, then per sector one ground blade, two wall, one bottom.
        Assert.Equal(4 + 12 * 4, cut.TriangleCount);
        // The green's 4 vertices are kept in front and each new triangle brings three of its own:
        // 52 triangles make 4 + 156 = 160 vertices.
        Assert.Equal(4 + cut.TriangleCount * 3, cut.VertexCount);
        Assert.Same(cut, cutter.meshFilter!.Mesh);

        // The exact comparison with 0 and -Depth sorts the triangles by height; a wall triangle
        // has corners at both heights and so falls in neither list.
        var ground = Triangles(cut).Where(t => t.A.Y == 0f && t.B.Y == 0f && t.C.Y == 0f).ToList();
        var bottom = Triangles(cut).Where(t => t.A.Y == -Depth && t.B.Y == -Depth && t.C.Y == -Depth).ToList();
        // Except compares triangles by their corner values and also drops duplicates, so the count
        // of 24 shows that no wall triangle is there twice.
        var wall = Triangles(cut).Except(ground).Except(bottom).ToList();
        Assert.Equal(4 + 12, ground.Count);
        Assert.Equal(12, bottom.Count);
        Assert.Equal(24, wall.Count);
        // The ground covers the square but for the twelve-sided rim, and looks up; so does the bottom.
        float groundArea = ground.Sum(t => XZ.TriArea(t.A, t.B, t.C));
        // The rim is a regular twelve-sided polygon, not a circle: its area is 12 × ½ × r² × sin
        // 30° = 3r², here 0.75, which leaves 15.25 of the 16.
        Assert.Equal(16f - 3f * Radius * Radius, groundArea, 3);
        Assert.All(ground.Concat(bottom), t => Assert.True(FaceNormal(t).Y > 0f));
        Assert.Equal(3f * Radius * Radius, bottom.Sum(t => XZ.TriArea(t.A, t.B, t.C)), 3);
        // The wall stands on the rim and faces the cup's axis.
        foreach (var t in wall)
        {
            Vector3 mid = (t.A + t.B + t.C) / 3f;
            Assert.Equal(0f, FaceNormal(t).Y, 4);
            // The cup's axis runs through the origin, so the negated midpoint points from the wall
            // towards the axis.
            Assert.True(Vector3.Dot(FaceNormal(t), -XZ.V(mid)) > 0f);
            Assert.All(new[] { t.A, t.B, t.C }, p => Assert.Equal(Radius, XZ.Len(p), 4));
        }

        // Attributes follow the surface: uv across the square, uv2 in units, colour from red to blue.
        for (int i = 4; i < cut.VertexCount; i++)
        {
            // Starts after the four kept corners. Points lower down the wall are expected to carry
            // the values of the ground above them, since only x and z enter the formulas.
            Vector3 p = cut.Vertices[i];
            if (p.Y == -Depth && XZ.Len(p) < 1e-4f) continue; // the bottom's centre carries the centre's values
            // Maps -2 to 2 onto 0 to 1: x = 1 gives 0.75.
            Assert.Equal((p.X + 2f) / 4f, cut.Uv[i].X, 4);
            Assert.Equal((p.Z + 2f) / 4f, cut.Uv[i].Y, 4);
            Assert.Equal(p.X, cut.Uv2[i].X, 4);
            Assert.Equal(p.Z, cut.Uv2[i].Y, 4);
            float f = (p.Z + 2f) / 4f;
            // Leaves room of about one step of 255 either way for rounding to bytes: at z = 0.5, f
            // is 0.625 and f × 255 is 159.375, so 157.99 to 160.01 passes.
            Assert.InRange(cut.Colors[i].B * 255f, MathF.Floor(f * 255f) - 1.01f, MathF.Floor(f * 255f) + 0.01f + 1f);
            Assert.Equal(0f, cut.Colors[i].G);
        }

        // The container shows the cut with the green's materials and takes over its collision.
        Assert.Equal("Cup_Container", cutter.container!.Name);
        Assert.Same(cutter.target!.Transform, cutter.container.Transform.Parent);
        // The green's own renderer and collider must be off, or the old surface would still cover
        // the hole and stop the ball at y = 0.
        Assert.False(cutter.target.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(cutter.target.GetComponent<MeshCollider>()!.Enabled);
        Assert.Equal(["Turf", "Glow"], cutter.meshRenderer!.sharedMaterials.Select(m => m!.name));
        // The first ray goes down the axis and must reach the bottom at -0.3; the second lands
        // 0.05 outside the rim and must still find ground at 0.
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), -Vector3.UnitY, out RaycastHit intoCup, 5f));
        Assert.Equal(-Depth, intoCup.Point.Y, 3);
        Assert.True(Physics.Raycast(new Vector3(0, 1, Radius + 0.05f), -Vector3.UnitY, out RaycastHit beside, 5f));
        Assert.Equal(0f, beside.Point.Y, 3);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(true, false)]
    public void Colours_and_second_uvs_are_written_only_when_the_green_has_them(bool colours, bool uv2)
    {
        CutHole cutter = Rig(Square(colours, uv2), new Vector3(0.3f, 0f, -0.2f), greenPosition: new Vector3(5f, 1f, 0f));
        // The green stands at (5, 1, 0), so this world position is (0.3, 0, -0.2) in the green's
        // own space. It replaces the one given to Rig before the step makes the cut.
        cutter.Transform.Position = new Vector3(5.3f, 1f, -0.2f);
        host.Step();
        Mesh cut = cutter.newMesh!;
        Assert.Null(cut.Problem);
        Assert.Equal(colours ? cut.VertexCount : 0, cut.Colors.Length);
        Assert.Equal(uv2 ? cut.VertexCount : 0, cut.Uv2.Length);
        // Positions are the green's own: the cup sits off the green's centre by the cutter's offset.
        Assert.Contains(cut.Vertices, p => MathF.Abs(p.Y + Depth) < 1e-4f && Vector3.Distance(p, new Vector3(0.3f, -Depth, -0.2f)) < 1e-4f);
    }

    [Fact]
    public void Sectors_of_fifty_degrees_end_at_each_multiple_and_the_last_is_ten_degrees_wide()
    {
        CutHole cutter = Rig(Square(), Vector3.Zero);
        cutter.sideAngle = 50f;
        host.Step();
        var bottom = Triangles(cutter.newMesh!).Where(t => t.A.Y == -Depth && t.B.Y == -Depth && t.C.Y == -Depth).ToList();
        Assert.Equal(8, bottom.Count);
        // The first two corners of a bottom triangle lie on the rim, so the angle between them is
        // the sector's width. Seven sectors of 50 reach 350 degrees and leave 10 for the eighth;
        // the slice relies on the sectors being written in order round the cup.
        float[] widths = bottom.Select(t => XZ.AngleBetween(t.A, t.B)).Select(MathF.Abs).ToArray();
        Assert.All(widths[..7], w => Assert.Equal(50f, w, 2));
        Assert.Equal(10f, widths[7], 2);
    }

    [Fact]
    public void Triangles_under_the_cup_stay_and_downward_ones_inside_the_circle_go_without_joining_the_loop()
    {
        Mesh square = Square(colours: false, uv2: false);
        var vertices = square.Vertices.ToList();
        var normals = square.Normals.ToList();
        var triangles = square.Triangles.ToList();
        void Add(float y, Vector3 normal)
        {
            int first = vertices.Count;
            vertices.AddRange([new(-0.2f, y, -0.2f), new(0.2f, y, -0.2f), new(0f, y, 0.2f)]);
            normals.AddRange([normal, normal, normal]);
            // Both added triangles are wound to look up, so the second one faces down by its
            // vertex normals alone.
            triangles.AddRange([first, first + 2, first + 1]);
        }
        // The cup reaches down to -0.3, so a triangle at -1 lies below it although it is inside
        // the circle seen from above.
        Add(-1f, Vector3.UnitY);           // under the cup's bottom
        Add(-0.1f, -Vector3.UnitY);        // facing down inside the circle
        CutHole cutter = Rig(Mesh(vertices.ToArray(), triangles.ToArray(), normals.ToArray()), Vector3.Zero);
        host.Step();

        Assert.Equal(4, cutter.Loop.Count);
        Assert.Equal(2, cutter.TopTris.Count);
        int[] cutTris = cutter.newMesh!.Triangles;
        // Surviving triangles come first in the cut and keep their old indexes. The lower triangle
        // has vertices 4 to 6 and stays; the downward one starts at vertex 7, which no triangle
        // may use any more.
        Assert.Equal([4, 6, 5], cutTris[..3]);
        Assert.DoesNotContain(7, cutTris);
    }

    [Fact]
    public void A_zero_area_triangle_beside_the_cup_is_left_alone()
    {
        Mesh square = Square(colours: false, uv2: false);
        var vertices = square.Vertices.Append(new Vector3(1.5f, 0f, 0f)).Append(new Vector3(1.6f, 0f, 0f)).ToArray();
        // The repeated index 5 makes a triangle without area, inside the square but 1.5 from the
        // cup's centre, well outside its radius.
        int[] triangles = [.. square.Triangles, 4, 5, 5];
        CutHole cutter = Rig(Mesh(vertices, triangles), Vector3.Zero);
        host.Step();
        Assert.Equal(2, cutter.TopTris.Count);
        Assert.Equal([4, 5, 5], cutter.newMesh!.Triangles[..3]);
        Assert.Equal(4, cutter.Loop.Count);
    }

    [Theory]
    [InlineData(0.0005f, 4, 4)]
    [InlineData(0.002f, 6, 6)]
    public void Vertices_closer_than_epsilon_weld_and_farther_ones_leave_a_seam(float gap, int coverVerts, int boundaryEdges)
    {
        // The square's diagonal drawn twice: the second triangle's copies lie gap apart along x.
        Vector3[] vertices =
        [
            new(-2f, 0f, -2f), new(-2f, 0f, 2f), new(2f, 0f, 2f),
            new(-2f + gap, 0f, -2f), new(2f + gap, 0f, 2f), new(2f, 0f, -2f),
        ];
        // Vertices 3 and 4 are the shifted copies of 0 and 2. Welded, they leave four vertices and
        // a diagonal used by both triangles, so four edges are used once; with the seam all six
        // vertices and all six edges stand alone.
        CutHole cutter = Rig(Mesh(vertices, [0, 1, 2, 3, 4, 5]), Vector3.Zero);
        using var log = new LogCapture();
        host.Step();
        Assert.Equal(coverVerts, cutter.CoverVerts.Count);
        Assert.Equal(boundaryEdges, cutter.CoverEdges.Count(e => e.count == 1));
    }

    /// <summary>Cuts that cannot close their ground: each says so, builds nothing and shows the green again whole.</summary>
    public static TheoryData<string, string> Broken => new()
    {
        { "no upward triangle under the cup", CutHole.NoCoverVertsWarning },
        { "a patch without a boundary edge", CutHole.BrokenLoopWarning },
        { "a rim point seeing no loop vertex", CutHole.BrokenLoopWarning },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_cut_that_cannot_close_fails_and_the_green_shows_again_with_its_collider(string cause, string warning)
    {
        // The loop is made of edges used once, so the doubled triangle, whose three edges are each
        // used twice, gives it nothing to start from.
        Mesh mesh = cause switch
        {
            "no upward triangle under the cup" => Square(),
            // The same triangle twice, each edge used twice: a closed sheet.
            "a patch without a boundary edge" => Mesh([new(-0.2f, 0f, -0.2f), new(0f, 0f, 0.2f), new(0.2f, 0f, -0.2f)], [0, 1, 2, 0, 1, 2]),
            _ => Square(),
        };
        // The square ends at x = 2, so a cup at x = 10 has no ground above it.
        CutHole cutter = Rig(mesh, cause == "no upward triangle under the cup" ? new Vector3(10f, 0f, 0f) : Vector3.Zero);
        // A negative tolerance hides every loop vertex behind its own edge.
        if (cause == "a rim point seeing no loop vertex") cutter.epsilon = -0.001f;
        using var log = new LogCapture();
        host.Step();

        Assert.Contains((warning, LogType.Warning), log.Entries);
        Assert.Null(cutter.newMesh);
        Assert.Null(cutter.container);
        Assert.True(cutter.target!.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(cutter.target.GetComponent<MeshCollider>()!.Enabled);
        // No children means that not even an empty container is left under the green after the
        // failed cut.
        Assert.Equal(0, cutter.target.Transform.ChildCount);
    }

    [Fact]
    public void Changing_or_disabling_the_target_shows_the_old_green_again_and_the_level_can_hide_the_cut()
    {
        CutHole cutter = Rig(Square(), Vector3.Zero);
        host.Step();
        SceneObject first = cutter.target!;
        // Kept in a local because the test still needs the old container after the cutter has been
        // switched off.
        SceneObject container = cutter.container!;
        cutter.isEnabled = false;
        Assert.False(cutter.Cut());
        // The step lets the removal of the container take effect before its presence is checked.
        host.Step();
        Assert.True(first.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(EngineObject.IsPresent(container));

        cutter.isEnabled = true;
        Assert.True(cutter.Cut());
        var level = new SceneObject("Level").AddComponent<Level>();
        // The cutter is put under the level before the level is asked to hide the cut, while the
        // container itself hangs under the green.
        cutter.Transform.SetParent(level.Transform);
        level.DisableHoleContainer();
        Assert.False(cutter.container!.ActiveSelf);
    }
}
