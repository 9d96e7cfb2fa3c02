using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// A uniform grid over the leaves of a mesh's tree, for the small box and sphere queries a ball
/// asks: the cells a query covers name every leaf whose box may overlap it, without descending
/// the tree's many levels. Each cell lists the leaves whose boxes overlap it in tree order, each
/// with a copy of its box and triangle range, so a query reads its candidates in a row; merged in
/// ascending order without repeats, they come in the very order a walk of the tree meets them, and
/// the walk's own leaf test picks among them.
/// </summary>
internal sealed class MeshGrid
{
    /// <summary>A query covering more cells than this walks the tree instead.</summary>
    public const int MaxCells = 16;

    /// <summary>Room for the leaves a query finds; a query that finds more walks the tree.</summary>
    public const int MaxFound = 128;

    private const int MinLeaves = 32;           // smaller trees are walked in a few steps
    private const float CellPerLeaf = 1.5f;      // a cell's side as a share of a typical leaf's largest side
    private const int CellsPerLeaf = 4;          // at most this many cells for each leaf
    private const int EntriesPerLeaf = 8;        // past this many listings per leaf, leaves are too large for cells

    private readonly Vector3 origin;
    private readonly float inverseCell;
    private readonly int nx, ny, nz;
    private readonly int[] cellStart;            // cell c lists entries[cellStart[c] .. cellStart[c + 1])
    private readonly GridEntry[] entries;

    private MeshGrid(Vector3 origin, float inverseCell, int nx, int ny, int nz, int[] cellStart, GridEntry[] entries)
    {
        this.origin = origin;
        this.inverseCell = inverseCell;
        this.nx = nx;
        this.ny = ny;
        this.nz = nz;
        this.cellStart = cellStart;
        this.entries = entries;
    }

    /// <summary>The listings a <see cref="Collect"/> names by position.</summary>
    public ReadOnlySpan<GridEntry> Entries => entries;

    /// <summary>The grid over leaves (given in tree order) within bounds, or null where cells would not pay.</summary>
    public static MeshGrid? Build(BvhNode[] leaves, in Aabb bounds)
    {
        if (leaves.Length < MinLeaves) return null;
        double sum = 0;
        foreach (BvhNode leaf in leaves)
        {
            Vector3 size = leaf.Bounds.Size;
            sum += MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        }
        float cell = (float)(sum / leaves.Length) * CellPerLeaf;
        Vector3 extent = bounds.Size;
        if (!(cell > 0f) || !float.IsFinite(cell)) return null;
        // Coarser cells where the mesh would need too many.
        while (true)
        {
            double cells = Count(extent.X, cell) * (double)Count(extent.Y, cell) * Count(extent.Z, cell);
            if (cells <= (double)CellsPerLeaf * leaves.Length) break;
            cell *= 1.25f;
        }
        float inverse = 1f / cell;
        int nx = Count(extent.X, cell), ny = Count(extent.Y, cell), nz = Count(extent.Z, cell);
        var grid = new MeshGrid(bounds.Min, inverse, nx, ny, nz, new int[nx * ny * nz + 1], []);
        long total = 0;
        foreach (BvhNode leaf in leaves)
        {
            grid.Range(in leaf.Bounds, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
            total += (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
            if (total > (long)EntriesPerLeaf * leaves.Length) return null;
            for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
            for (int z = z0; z <= z1; z++)
                grid.cellStart[grid.Cell(x, y, z) + 1]++;
        }
        for (int c = 1; c < grid.cellStart.Length; c++) grid.cellStart[c] += grid.cellStart[c - 1];
        var filled = new int[grid.cellStart.Length];
        var entries = new GridEntry[total];
        foreach (BvhNode leaf in leaves)
        {
            grid.Range(in leaf.Bounds, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
            for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
            for (int z = z0; z <= z1; z++)
            {
                int c = grid.Cell(x, y, z);
                int firsts = (x == x0 ? GridEntry.FirstX : 0) | (y == y0 ? GridEntry.FirstY : 0) | (z == z0 ? GridEntry.FirstZ : 0);
                // In tree order within each cell.
                entries[grid.cellStart[c] + filled[c]++] = new GridEntry(leaf.Bounds, leaf.First, leaf.Count, firsts);
            }
        }
        return new MeshGrid(grid.origin, inverse, nx, ny, nz, grid.cellStart, entries);
    }

    private static int Count(float extent, float cell) => Math.Max(1, (int)MathF.Min(MathF.Ceiling(extent / cell), 1 << 20));

    private int Cell(int x, int y, int z) => (x * ny + y) * nz + z;

    // The cells a box reaches, clamped to the grid: the same float maps to the same cell, so a leaf
    // and a query whose boxes overlap always share one.
    private void Range(in Aabb box, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)
    {
        x0 = Index(box.Min.X - origin.X, nx);
        y0 = Index(box.Min.Y - origin.Y, ny);
        z0 = Index(box.Min.Z - origin.Z, nz);
        x1 = Index(box.Max.X - origin.X, nx);
        y1 = Index(box.Max.Y - origin.Y, ny);
        z1 = Index(box.Max.Z - origin.Z, nz);
    }

    private int Index(float offset, int count)
    {
        float cell = offset * inverseCell;
        if (cell <= 0f) return 0;
        if (cell >= count - 1) return count - 1;
        return (int)cell;
    }

    /// <summary>
    /// Writes into found the positions in <see cref="Entries"/> of the leaves listed in the cells box
    /// reaches that pass test, each leaf once, in tree order, and gives their count; -1 when box is
    /// not finite, covers more than <see cref="MaxCells"/> cells or more leaves pass than found holds.
    /// </summary>
    public int Collect<T>(in Aabb box, ref T test, Span<int> found) where T : struct, ILeafTest
    {
        if (!float.IsFinite(box.Min.X + box.Min.Y + box.Min.Z + box.Max.X + box.Max.Y + box.Max.Z)) return -1;
        Range(in box, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        if ((x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1) > MaxCells) return -1;
        GridEntry[] listed = entries;
        int count = 0;
        for (int x = x0; x <= x1; x++)
        for (int y = y0; y <= y1; y++)
        for (int z = z0; z <= z1; z++)
        {
            // A leaf in several of the covered cells is taken in the first of them only: on each
            // axis, the cell it starts in, or the query's first cell when it starts before that.
            int atStart = (x == x0 ? GridEntry.FirstX : 0) | (y == y0 ? GridEntry.FirstY : 0) | (z == z0 ? GridEntry.FirstZ : 0);
            int c = Cell(x, y, z);
            for (int e = cellStart[c], end = cellStart[c + 1]; e < end; e++)
            {
                ref GridEntry entry = ref listed[e];
                if ((entry.Firsts | atStart) != GridEntry.FirstAll || !test.Passes(in entry.Bounds)) continue;
                if (count == found.Length) return -1;
                int first = entry.First, at = count;
                while (at > 0 && listed[found[at - 1]].First > first)
                {
                    found[at] = found[at - 1];
                    at--;
                }
                found[at] = e;
                count++;
            }
        }
        return count;
    }
}

/// <summary>
/// One listing of a leaf in a cell: the leaf's box and triangles beside it, so a query reads its
/// candidates in a row, and on which axes this cell is the leaf's first.
/// </summary>
internal readonly struct GridEntry(Aabb bounds, int first, int count, int firsts)
{
    public const int FirstX = 1, FirstY = 2, FirstZ = 4, FirstAll = 7;

    public readonly Aabb Bounds = bounds;
    public readonly int First = first;
    private readonly int countAndFirsts = count << 3 | firsts;

    public int Count => countAndFirsts >> 3;
    public int Firsts => countAndFirsts & FirstAll;

    public BvhNode Node => new() { Bounds = Bounds, First = First, Count = Count };
}

/// <summary>The test a tree walk applies to a node's box, which a leaf found through the grid must pass too.</summary>
internal interface ILeafTest
{
    bool Passes(in Aabb bounds);
}

/// <summary>Boxes that overlap a query box.</summary>
internal readonly struct OverlapsBox(Aabb box) : ILeafTest
{
    public bool Passes(in Aabb bounds) => bounds.Overlaps(box);
}

/// <summary>Boxes within a squared distance of a point.</summary>
internal readonly struct NearPoint(Vector3 point, float reachSquared) : ILeafTest
{
    public bool Passes(in Aabb bounds) => bounds.DistanceSquared(point) <= reachSquared;
}
