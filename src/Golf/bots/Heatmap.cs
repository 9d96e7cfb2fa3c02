using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// A developer grid of ball-visit counts laid over a course, centred on its object and following its
/// transform. The counts persist in a file of the app's data folder: cell size (three floats), then
/// the grid (see <see cref="HeatmapData{T}"/>), little-endian.
/// </summary>
public class Heatmap : Behaviour
{
    public string fileName = "heatmap";
    public int width = 256;
    public int height = 256;
    public int depth = 64;
    public Vector3 cellSize = new(0.5f);
    public Vector3 realSize = new(20f, 20f, 5f);

    private HeatmapData<int>? presenceData;

    /// <summary>The counts; made with the grid's dimensions on first use.</summary>
    public HeatmapData<int> Presence => presenceData ??= new HeatmapData<int>(width, height, depth);

    public float CellWidth => realSize.X / width;
    public float CellHeight => realSize.Y / height;
    public float CellDepth => realSize.Z / depth;

    /// <summary>The file the counts live in.</summary>
    public string FilePath => Path.Combine(AppDataFolder.Path, fileName + ".hm");

    // Visits may be counted before the first frame (a heat map switched on mid-match).
    protected override void Awake() => UpdateRealSize();

    protected override void Start()
    {
        UpdateRealSize();
        _ = Presence;
    }

    protected override void Update() => UpdateRealSize();

    private void UpdateRealSize() => realSize = cellSize * new Vector3(width, height, depth);

    /// <summary>Counts one visit in the cell under the point; a point outside the grid is not counted.</summary>
    public void ReportPresence(Vector3 point)
    {
        if (GetCoordinates(point, out int x, out int y, out int z)) Presence[x, y, z]++;
    }

    /// <summary>The cell under a world point, and whether it lies inside the grid (the upper boundary is outside).</summary>
    public bool GetCoordinates(Vector3 point, out int x, out int y, out int z)
    {
        Vector3 local = Transform.InverseTransformPoint(point) + realSize / 2f;
        float fx = MathF.Floor(local.X * width / realSize.X), fy = MathF.Floor(local.Y * height / realSize.Y), fz = MathF.Floor(local.Z * depth / realSize.Z);
        bool inside = fx >= 0 && fx < width && fy >= 0 && fy < height && fz >= 0 && fz < depth;
        x = inside ? (int)fx : -1;
        y = inside ? (int)fy : -1;
        z = inside ? (int)fz : -1;
        return inside;
    }

    /// <summary>The centre of a cell in the object's local frame.</summary>
    public Vector3 GetCellRelativeLocation(int x, int y, int z) =>
        -realSize / 2f + new Vector3((x + 0.5f) * realSize.X / width, (y + 0.5f) * realSize.Y / height, (z + 0.5f) * realSize.Z / depth);

    /// <summary>
    /// Writes the counts to a temporary file beside the heat map's and replaces the old one, so a crash
    /// mid-write keeps the last counts. False (with an error line) when the file cannot be written.
    /// </summary>
    public bool Save()
    {
        string file = FilePath;
        string temporary = $"{file}.{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16))
            using (var writer = new BinaryWriter(stream))
            {
                writer.Write(cellSize.X);
                writer.Write(cellSize.Y);
                writer.Write(cellSize.Z);
                Presence.Serialize(writer, static (w, count) => w.Write(count));
            }
            File.Move(temporary, file, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Heatmap: could not save {file}: {e.Message}");
            return false;
        }
        finally
        {
            if (File.Exists(temporary)) File.Delete(temporary);
        }
    }

    /// <summary>
    /// Reads the counts back; the file's dimensions and cell size replace the heat map's. A bad file
    /// (bad dimensions, wrong length, unreadable) is an error line and leaves the map empty.
    /// </summary>
    public bool Load()
    {
        string file = FilePath;
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            using var reader = new BinaryReader(stream);
            var size = new Vector3(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
            if (!float.IsFinite(size.X) || !float.IsFinite(size.Y) || !float.IsFinite(size.Z) || size.X <= 0 || size.Y <= 0 || size.Z <= 0)
                throw new InvalidDataException($"cell size {size} is not positive");
            HeatmapData<int> grid = HeatmapData<int>.Deserialize(reader, static r => r.ReadInt32(), sizeof(int));
            cellSize = size;
            (width, height, depth) = (grid.width, grid.height, grid.depth);
            presenceData = grid;
            UpdateRealSize();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"Heatmap: could not load {file}: {e.Message}");
            presenceData = new HeatmapData<int>(width, height, depth);
            return false;
        }
    }
}
