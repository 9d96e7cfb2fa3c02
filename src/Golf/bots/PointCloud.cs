using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The bot's knowledge of one course: records of what winning players did there, in an octree keyed
/// by location for the bot's radius queries, and the records of this match waiting for upload. The
/// cloud's cube (side <see cref="worldSize"/> around the object) bounds what it takes from the server.
/// </summary>
public class PointCloud : Behaviour
{
    public float worldSize = 80f;
    public float minNodeSize = 0.3f;
    public bool drawBounds;
    public bool drawPoint;

    /// <summary>Records gathered in this match, waiting for upload.</summary>
    public readonly List<PointData> newPoints = [];

    private PointOctree? pointTree;

    /// <summary>The index, made on first use when the component has not woken yet.</summary>
    public PointOctree PointTree => pointTree ??= new PointOctree(worldSize, Transform.Position, minNodeSize);

    protected override void Awake() => pointTree ??= new PointOctree(worldSize, Transform.Position, minNodeSize);

    private DebugLines? lines;
    private (int Count, bool Bounds, bool Points) drawn = (-1, false, false);

    /// <summary>The lines of the developer view, made on first show.</summary>
    public DebugLines? Lines => lines;

    // The developer view: refilled only when the records or the switches change.
    protected override void Update()
    {
        if (!drawBounds && !drawPoint)
        {
            if (lines is not null) lines.Visible = false;
            return;
        }
        lines ??= new DebugLines(Transform);
        if (drawn != (PointTree.Count, drawBounds, drawPoint))
        {
            Draw(lines);
            drawn = (PointTree.Count, drawBounds, drawPoint);
        }
        lines.Visible = true;
    }

    /// <summary>Refills the lines: the index's node cubes with <see cref="drawBounds"/>, every record's drawing with <see cref="drawPoint"/>.</summary>
    public void Draw(DebugLines into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        if (drawBounds) PointTree.VisitBounds((center, size) => into.WireCube(center, new Vector3(size), BoundsColor));
        if (drawPoint)
            foreach (PointData point in GetAllPoints()) point.Draw(into);
        into.Apply();
    }

    /// <summary>Colour of the index's node cubes.</summary>
    public static readonly Color BoundsColor = new(1f, 1f, 1f, 0.5f);

    /// <summary>Whether the record is finite and inside the cloud's cube: what the cloud takes from outside.</summary>
    public bool Accepts(PointData point)
    {
        ArgumentNullException.ThrowIfNull(point);
        if (!point.IsFinite()) return false;
        Vector3 offset = Vector3.Abs(point.location - Transform.Position);
        float half = worldSize / 2f;
        return offset.X <= half && offset.Y <= half && offset.Z <= half;
    }

    /// <summary>Inserts the record into the index at its location.</summary>
    public void AddPoint(PointData point) => PointTree.Add(point);

    /// <summary>Appends the record to the upload list only; the caller inserts it too.</summary>
    public void AddNewPoint(PointData point)
    {
        ArgumentNullException.ThrowIfNull(point);
        newPoints.Add(point);
    }

    /// <summary>Every record within the radius of the centre, a record exactly at the radius included.</summary>
    public List<PointData> GetNearby(Vector3 center, float radius)
    {
        var results = new List<PointData>();
        PointTree.GetNearby(center, radius, results);
        return results;
    }

    /// <summary>The same into the caller's list (cleared first): the allocation-free form for repeated queries.</summary>
    public void GetNearby(Vector3 center, float radius, List<PointData> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        PointTree.GetNearby(center, radius, results);
    }

    /// <summary>The records of type T (or a subclass) within the radius of the centre.</summary>
    public T[] GetNearby<T>(Vector3 center, float radius) where T : PointData
    {
        List<PointData> all = GetNearby(center, radius);
        var typed = new List<T>(all.Count);
        foreach (PointData point in all)
            if (point is T match) typed.Add(match);
        return typed.ToArray();
    }

    /// <summary>Every record in the index.</summary>
    public List<PointData> GetAllPoints()
    {
        var results = new List<PointData>(PointTree.Count);
        PointTree.GetAll(results);
        return results;
    }
}
