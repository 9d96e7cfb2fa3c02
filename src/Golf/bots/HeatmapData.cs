namespace Golf;

/// <summary>
/// A dense 3-D grid of cells: cell (x, y, z) lives at x + width * (y + z * height). The file form
/// writes the three dimensions, then the cells with x outermost, y, then z innermost.
/// </summary>
public sealed class HeatmapData<T> where T : IComparable<T>
{
    /// <summary>Cells a file may declare: 64 M (256 MiB of counts), far above any course's grid.</summary>
    public const long MaxCells = 64L * 1024 * 1024;

    public T[] data;
    public int width;
    public int height;
    public int depth;

    public HeatmapData(int width, int height, int depth)
    {
        if (!AreValid(width, height, depth)) throw new ArgumentOutOfRangeException(nameof(width), $"{width} x {height} x {depth} is not a grid of 1 to {MaxCells} cells.");
        this.width = width;
        this.height = height;
        this.depth = depth;
        data = new T[width * height * depth];
    }

    /// <summary>Whether the dimensions are positive and their product within <see cref="MaxCells"/>.</summary>
    public static bool AreValid(int width, int height, int depth) =>
        width > 0 && height > 0 && depth > 0 && (long)width * height * depth <= MaxCells;

    public ref T this[int x, int y, int z] => ref data[x + width * (y + z * height)];

    /// <summary>The largest key over all cells; the cell type's default when none is greater.</summary>
    public TKey Max<TKey>(Func<T, TKey> key) where TKey : IComparable<TKey>
    {
        TKey max = default!;
        foreach (T cell in data)
        {
            TKey k = key(cell);
            if (k.CompareTo(max) > 0) max = k;
        }
        return max;
    }

    /// <summary>Writes the dimensions, then each cell through the writer, x outermost.</summary>
    public void Serialize(BinaryWriter writer, Action<BinaryWriter, T> writeCell)
    {
        writer.Write(width);
        writer.Write(height);
        writer.Write(depth);
        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
                for (int z = 0; z < depth; z++)
                    writeCell(writer, this[x, y, z]);
    }

    /// <summary>
    /// Reads a grid written by <see cref="Serialize"/>. The dimensions are checked before anything is
    /// allocated, and the stream must hold every cell: a bad file is an <see cref="InvalidDataException"/>.
    /// </summary>
    public static HeatmapData<T> Deserialize(BinaryReader reader, Func<BinaryReader, T> readCell, int cellBytes)
    {
        int width = reader.ReadInt32(), height = reader.ReadInt32(), depth = reader.ReadInt32();
        if (!AreValid(width, height, depth)) throw new InvalidDataException($"A heat map of {width} x {height} x {depth} cells is not allowed.");
        Stream stream = reader.BaseStream;
        if (stream.CanSeek && stream.Length - stream.Position != (long)width * height * depth * cellBytes)
            throw new InvalidDataException($"The heat map's {width} x {height} x {depth} cells do not match the file's length.");
        var grid = new HeatmapData<T>(width, height, depth);
        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
                for (int z = 0; z < depth; z++)
                    grid[x, y, z] = readCell(reader);
        return grid;
    }
}
