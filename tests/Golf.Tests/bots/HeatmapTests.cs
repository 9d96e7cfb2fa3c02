/*
 * Exercises a small Heatmap in a temporary folder, from a world point to a cell, to the file on
 * disk and to the coloured mesh. The constructor builds one map of 2 x 3 x 4 unit cells around the
 * origin, and the tests write straight into its Presence counts or go through the static
 * HeatmapManager.ReportPresence. The data folder override is shared state: it is set before the
 * map is made and lifted in Dispose before the folder is deleted.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The heat map: cells of points, the file and its checks, the visualisation's mesh, the ball's reports.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class HeatmapTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly string folder = Directory.CreateTempSubdirectory("heatmap").FullName;
    private readonly Heatmap heatmap;

    public HeatmapTests()
    {
        AppDataFolder.Override(folder);
        heatmap = new SceneObject("heat").AddComponent<Heatmap>();
        (heatmap.width, heatmap.height, heatmap.depth, heatmap.cellSize) = (2, 3, 4, new Vector3(1f));
        // The real size is the counts times the cell size, so the map spans x -1 to 1, y -1.5 to
        // 1.5 and z -2 to 2.
        heatmap.realSize = new Vector3(2f, 3f, 4f);
    }

    public void Dispose()
    {
        host.Dispose();
        AppDataFolder.Override(null);
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Each axis is half open: x 0.999 is 1.999 cells from the lower edge and falls in cell 1,
    /// while x 1 would be cell 2 of 2 and is outside. One axis outside sets all three coordinates
    /// to -1.
    /// </summary>
    [Theory]
    [InlineData(-1f, -1.5f, -2f, true, 0, 0, 0)]       // the lower boundary is in cell 0
    [InlineData(0.999f, 1.499f, 1.999f, true, 1, 2, 3)]
    [InlineData(1f, 0f, 0f, false, -1, -1, -1)]        // the upper boundary is outside
    [InlineData(0f, 0f, 2f, false, -1, -1, -1)]
    [InlineData(-1.001f, 0f, 0f, false, -1, -1, -1)]
    public void A_point_s_cell_and_whether_it_is_inside(float px, float py, float pz, bool inside, int x, int y, int z)
    {
        Assert.Equal(inside, heatmap.GetCoordinates(new Vector3(px, py, pz), out int cx, out int cy, out int cz));
        Assert.Equal((x, y, z), (cx, cy, cz));
    }

    [Fact]
    public void The_file_has_a_24_byte_header_the_counts_x_outermost_and_reads_back()
    {
        heatmap.Presence[1, 0, 0] = 5;
        heatmap.Presence[0, 2, 3] = 9;
        Assert.True(heatmap.Save());
        byte[] bytes = File.ReadAllBytes(heatmap.FilePath);
        // The header is three floats and three ints, and each of the 24 cells takes a 4-byte int.
        Assert.Equal(24 + 24 * 4, bytes.Length);
        Assert.Equal((2, 3, 4), (BitConverter.ToInt32(bytes, 12), BitConverter.ToInt32(bytes, 16), BitConverter.ToInt32(bytes, 20)));
        // With x outermost the index is x * 3 * 4 + y * 4 + z, so cell (1, 0, 0) comes after 12
        // others.
        Assert.Equal(5, BitConverter.ToInt32(bytes, 24 + 12 * 4)); // cell (1, 0, 0) is the 13th count
        // A finished save leaves no temporary file behind.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));

        // The second map is given no size of its own, so its counts and real size must come out of
        // the file.
        Heatmap other = new SceneObject("other").AddComponent<Heatmap>();
        Assert.True(other.Load());
        Assert.Equal((2, 3, 4, 5, 9), (other.width, other.height, other.depth, other.Presence[1, 0, 0], other.Presence[0, 2, 3]));
        Assert.Equal(new Vector3(2f, 3f, 4f), other.realSize);
    }

    /// <summary>
    /// Each entry breaks one check. 65536 * 65536 * 64 is 2^38, which wraps to 0 in 32-bit
    /// arithmetic, so a plain int product would let it through. The short file promises 96 bytes of
    /// counts and holds 10. The NaN file has its full 4 bytes of counts, so only the cell size can
    /// fail it.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "negative width", Header(1f, -2, 3, 4) },
        { "too many cells", Header(1f, 65536, 65536, 64) },
        { "short counts", [.. Header(1f, 2, 3, 4), .. new byte[10]] },
        { "NaN cell size", [.. Header(float.NaN, 1, 1, 1), .. new byte[4]] },
        { "truncated header", new byte[7] },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_an_error_and_leaves_the_map_empty(string why, byte[] file)
    {
        File.WriteAllBytes(heatmap.FilePath, file);
        // A count is set first so that the assertions can tell a cleared map from an untouched
        // one; the dimensions stay as they were.
        heatmap.Presence[0, 0, 0] = 3;
        Assert.False(heatmap.Load(), why);
        Assert.Equal(0, heatmap.Presence.Max(c => c));
        Assert.Equal((2, 3, 4), (heatmap.width, heatmap.height, heatmap.depth));
    }

    private static byte[] Header(float cell, int w, int h, int d)
    {
        var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream))
        {
            writer.Write(cell); writer.Write(cell); writer.Write(cell);
            writer.Write(w); writer.Write(h); writer.Write(d);
        }
        // ToArray still works on a MemoryStream that the writer has closed.
        return stream.ToArray();
    }

    [Fact]
    public void The_visualisation_is_empty_with_no_visits_and_one_coloured_box_per_visited_cell()
    {
        var view = heatmap.SceneObject.AddComponent<HeatmapVisualisation>();
        view.Rebuild(heatmap);
        Assert.Equal(0, view.Mesh.VertexCount);

        heatmap.Presence[0, 0, 0] = 1;
        heatmap.Presence[1, 2, 3] = 4;
        view.Rebuild(heatmap);
        // Each visited cell adds a box of 8 vertices and 12 triangles, so two cells give 16 and
        // 24.
        Assert.Equal((16, 24), (view.Mesh.VertexCount, view.Mesh.TriangleCount));
        // Vertex 8 is the first of the second box, whose count of 4 is the largest.
        Assert.Equal(new Color(1f, 0f, 0f), view.Mesh.Colors[8]); // the most visited cell is red
        Assert.Equal(new Vector3(-1f, -1.5f, -2f), view.Mesh.Vertices[0]); // corner 0 of cell (0, 0, 0)
    }

    [Fact]
    public void The_manager_counts_the_ball_s_reports_in_the_course_s_map_and_without_a_map_counts_nothing()
    {
        HeatmapManager.ReportPresence(Vector3.Zero); // no manager: nothing, no search
        var manager = new SceneObject("managers").AddComponent<HeatmapManager>();
        // The manager has no map until OnLevelOpened finds one, so this report is dropped.
        HeatmapManager.ReportPresence(Vector3.Zero);
        manager.OnLevelOpened();
        Assert.Same(heatmap, manager.Heatmap);
        HeatmapManager.ReportPresence(Vector3.Zero);
        // x 50 is outside the map, which leaves the sum at the single report from the origin.
        HeatmapManager.ReportPresence(new Vector3(50f, 0f, 0f));
        Assert.Equal(1, heatmap.Presence.data.Sum());
    }
}
