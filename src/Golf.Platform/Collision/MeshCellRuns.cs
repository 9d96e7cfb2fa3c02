using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Golf.Platform;

/// <summary>
/// A uniform grid over a mesh's leaves for the small queries a ball asks, each answered from one
/// cell: a cell lists every leaf whose box comes within a margin of it, so a query box inside the
/// cell grown by that margin finds all its leaves there, with no merging across cells. The lists
/// are runs of consecutive leaves in tree order (neighbouring leaves lie near each other in that
/// order, so a cell holds a few long runs), which a query scans in a row from one array of leaf
/// copies; the leaves come in the very order a walk of the tree meets them, and the walk's own leaf
/// test picks among them.
/// </summary>
internal sealed class MeshCellRuns
{
    private const int MinLeaves = 32;           // smaller trees are walked in a few steps
    private const int CellsPerLeaf = 4;         // at most this many cells for each leaf
    private const int ListingsPerLeaf = 96;     // past this, the margin is too wide for the leaves
    private const int RunsPerLeaf = 16;         // past this, the leaves' order is too scattered for runs

    /// <summary>
    /// The margins of the grids built over a mesh, in typical leaf sizes, each grid's cells as wide
    /// as its margin: the fine grid answers queries up to about a leaf and a half across from a
    /// dozen or so leaves, the coarse one queries up to three and a half leaves across, as a ball's
    /// are on meshes of small triangles.
    /// </summary>
    private static readonly float[] Margins = [0.75f, 1.75f];

    private readonly Vector3 origin;
    private readonly float cell, margin;
    private readonly float inverseCell;
    private readonly int nx, ny, nz;
    private readonly int[] cellStart;           // cell c holds runs[cellStart[c] .. cellStart[c + 1])
    private readonly LeafRun[] runs;
    private readonly BvhNode[] leaves;

    private MeshCellRuns(Vector3 origin, float cell, float margin, int nx, int ny, int nz, int[] cellStart, LeafRun[] runs, BvhNode[] leaves)
    {
        this.origin = origin;
        this.cell = cell;
        this.margin = margin;
        inverseCell = 1f / cell;
        this.nx = nx;
        this.ny = ny;
        this.nz = nz;
        this.cellStart = cellStart;
        this.runs = runs;
        this.leaves = leaves;
    }

    /// <summary>The leaves (given in tree order), whose positions the runs name.</summary>
    public ReadOnlySpan<BvhNode> Leaves => leaves;

    /// <summary>The same leaves, for scans that check the runs' positions once when the cells are built.</summary>
    public BvhNode[] LeafArray => leaves;

    /// <summary>The grids over leaves (in tree order) within bounds, finest first; none where cells would not pay.</summary>
    public static MeshCellRuns[] BuildLevels(BvhNode[] leaves, in Aabb bounds)
    {
        var levels = new List<MeshCellRuns>(Margins.Length);
        foreach (float margin in Margins)
        {
            if (Build(leaves, bounds, margin, margin) is { } level) levels.Add(level);
        }
        return levels.ToArray();
    }

    /// <summary>The runs of the finest of levels with a cell whose grown box holds box; false when none has one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Find(MeshCellRuns[] levels, in Aabb box, [NotNullWhen(true)] out MeshCellRuns? level, out ReadOnlySpan<LeafRun> runs)
    {
        foreach (MeshCellRuns cells in levels)
        {
            if (cells.TryRuns(in box, out runs))
            {
                level = cells;
                return true;
            }
        }
        level = null;
        runs = default;
        return false;
    }

    /// <summary>
    /// The cells over leaves (in tree order) within bounds, side cellPerLeaf and margin marginPerLeaf
    /// times a typical leaf's largest side; null where the mesh is too small or its leaves too
    /// uneven for such cells.
    /// </summary>
    public static MeshCellRuns? Build(BvhNode[] leaves, in Aabb bounds, float cellPerLeaf, float marginPerLeaf)
    {
        if (leaves.Length < MinLeaves) return null;
        double sum = 0;
        foreach (BvhNode leaf in leaves)
        {
            Vector3 size = leaf.Bounds.Size;
            sum += MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        }
        float typical = (float)(sum / leaves.Length);
        float cell = typical * cellPerLeaf, margin = typical * marginPerLeaf;
        Vector3 extent = bounds.Size;
        // A leaf that is not finite leaves the sum so, and gets no cells: the scans count on finite leaves.
        if (!(cell > 0f) || !float.IsFinite(cell) || !float.IsFinite(margin)) return null;
        while (Count(extent.X, cell) * (double)Count(extent.Y, cell) * Count(extent.Z, cell) > (double)CellsPerLeaf * leaves.Length)
            cell *= 1.25f;
        int nx = Count(extent.X, cell), ny = Count(extent.Y, cell), nz = Count(extent.Z, cell);
        var shape = new MeshCellRuns(bounds.Min, cell, margin, nx, ny, nz, new int[nx * ny * nz + 1], [], leaves);

        // Each leaf listed in every cell whose grown box it overlaps, counted first, then placed in
        // tree order within each cell.
        var listed = new int[nx * ny * nz + 1];
        long total = 0;
        foreach (BvhNode leaf in leaves)
        {
            shape.Range(in leaf.Bounds, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
            total += (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
            if (total > (long)ListingsPerLeaf * leaves.Length) return null;
            for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
            for (int z = z0; z <= z1; z++)
                listed[shape.Cell(x, y, z) + 1]++;
        }
        for (int c = 1; c < listed.Length; c++) listed[c] += listed[c - 1];
        var filled = new int[listed.Length];
        var lists = new int[total];
        for (int l = 0; l < leaves.Length; l++)
        {
            shape.Range(in leaves[l].Bounds, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
            for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
            for (int z = z0; z <= z1; z++)
            {
                int c = shape.Cell(x, y, z);
                lists[listed[c] + filled[c]++] = l;
            }
        }

        // Consecutive leaves of a cell's list fold into runs.
        int[] cellStart = shape.cellStart;
        var runs = new List<LeafRun>();
        for (int c = 0; c + 1 < listed.Length; c++)
        {
            cellStart[c] = runs.Count;
            for (int e = listed[c]; e < listed[c + 1];)
            {
                int first = lists[e], end = first + 1;
                for (e++; e < listed[c + 1] && lists[e] == end; e++) end++;
                runs.Add(new LeafRun(first, end));
            }
            if (runs.Count > (long)RunsPerLeaf * leaves.Length) return null;
        }
        cellStart[^1] = runs.Count;
        return new MeshCellRuns(bounds.Min, cell, margin, nx, ny, nz, cellStart, runs.ToArray(), leaves);
    }

    private static int Count(float extent, float cell) => Math.Max(1, (int)MathF.Min(MathF.Ceiling(extent / cell), 1 << 20));

    private int Cell(int x, int y, int z) => (x * ny + y) * nz + z;

    // The grown box of cell i along one axis; the outermost cells reach on without end, so that they
    // hold queries beyond the mesh. Build and query work these out alike, so they agree to the bit.
    private float Low(float axisOrigin, int i) => i == 0 ? float.NegativeInfinity : axisOrigin + i * cell - margin;

    private float High(float axisOrigin, int i, int count) => i == count - 1 ? float.PositiveInfinity : axisOrigin + (i + 1) * cell + margin;

    // The cells whose grown boxes overlap box, clamped to the grid.
    private void Range(in Aabb box, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)
    {
        AxisRange(box.Min.X, box.Max.X, origin.X, nx, out x0, out x1);
        AxisRange(box.Min.Y, box.Max.Y, origin.Y, ny, out y0, out y1);
        AxisRange(box.Min.Z, box.Max.Z, origin.Z, nz, out z0, out z1);
    }

    private void AxisRange(float low, float high, float axisOrigin, int count, out int first, out int last)
    {
        first = Math.Max(0, Index(low - margin - axisOrigin, count) - 1);
        while (first < count - 1 && High(axisOrigin, first, count) < low) first++;
        last = Math.Min(count - 1, Index(high + margin - axisOrigin, count) + 1);
        while (last > 0 && Low(axisOrigin, last) > high) last--;
    }

    private int Index(float offset, int count)
    {
        float c = offset * inverseCell;
        if (!(c > 0f)) return 0;
        if (c >= count - 1) return count - 1;
        return (int)c;
    }

    /// <summary>
    /// The runs of the one cell whose grown box holds box: every leaf whose box overlaps box lies in
    /// them. False when no cell's does (box too large or not finite).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool TryRuns(in Aabb box, out ReadOnlySpan<LeafRun> found)
    {
        int x = Index((box.Min.X + box.Max.X) * 0.5f - origin.X, nx);
        int y = Index((box.Min.Y + box.Max.Y) * 0.5f - origin.Y, ny);
        int z = Index((box.Min.Z + box.Max.Z) * 0.5f - origin.Z, nz);
        // Comparisons that a NaN fails, so a box that is not finite is refused.
        if (!(box.Min.X >= Low(origin.X, x) && box.Max.X <= High(origin.X, x, nx) &&
              box.Min.Y >= Low(origin.Y, y) && box.Max.Y <= High(origin.Y, y, ny) &&
              box.Min.Z >= Low(origin.Z, z) && box.Max.Z <= High(origin.Z, z, nz)))
        {
            found = default;
            return false;
        }
        int c = Cell(x, y, z);
        int start = cellStart[c];
        found = new ReadOnlySpan<LeafRun>(runs, start, cellStart[c + 1] - start);
        return true;
    }
}

/// <summary>Leaves First .. End - 1 of a mesh's leaves in tree order.</summary>
internal readonly struct LeafRun(int first, int end)
{
    public readonly int First = first;
    public readonly int End = end;
}
