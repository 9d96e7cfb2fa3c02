using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The bot's path through a course: the course's Catmull-Rom splines in order, from the start
/// toward the hole. At creation it takes the splines among its own children; <see cref="Init"/>
/// retakes every active spline of the current level at each game start. Distances are measured on
/// the nearest spline alone: the splines are not chained into one length.
/// </summary>
public class RobotPath : Behaviour
{
    public List<CatmullRomTransformSpline> splines = [];

    private readonly List<CatmullRomTransformSpline> found = [];

    public bool IsValid => splines.Count > 0;

    protected override void Awake()
    {
        if (splines.Count == 0) SceneObject.GetComponentsInChildren(splines, includeInactive: true);
        BuildTables();
    }

    /// <summary>Takes every active spline among the current level's objects.</summary>
    public void Init()
    {
        splines.Clear();
        if (LevelManager.CurrentLevelObject is { } level)
        {
            level.GetComponentsInChildren(found, includeInactive: false);
            splines.AddRange(found);
        }
        BuildTables();
    }

    // Scene files carry only the nodes; the length tables are made here.
    private void BuildTables()
    {
        foreach (CatmullRomTransformSpline spline in splines)
            if (spline.segmentLengths.Count == 0) spline.BuildData();
    }

    /// <summary>
    /// The distance along the nearest spline from the point's nearest path point to that spline's end,
    /// with that path point and the distance as a fraction of the spline (1 at its start). Without a
    /// spline: 0, the zero vector and -1.
    /// </summary>
    public float GetDistanceFromEndOnPath(Vector3 point, out Vector3 nearestPoint, out float normalizedDistance)
    {
        if (!FindNearest(point, out CatmullRomTransformSpline? spline, out float time, out nearestPoint))
        {
            normalizedDistance = -1f;
            return 0f;
        }
        normalizedDistance = 1f - spline.UniformizeTime(time);
        return spline.totalLength * normalizedDistance;
    }

    public float GetDistanceFromEndOnPath(Vector3 point, out Vector3 nearestPoint) => GetDistanceFromEndOnPath(point, out nearestPoint, out _);

    public float GetDistanceFromEndOnPath(Vector3 point) => GetDistanceFromEndOnPath(point, out _, out _);

    /// <summary>The distance from the end plus the straight distance from the point to its nearest path point.</summary>
    public float GetApproximateDistanceFromEnd(Vector3 point)
    {
        float along = GetDistanceFromEndOnPath(point, out Vector3 nearest);
        return along + Vector3.Distance(point, nearest);
    }

    /// <summary>The smallest distance from the point to any spline; +infinity without one.</summary>
    public float GetDistanceToPath(Vector3 point) =>
        FindNearest(point, out _, out _, out Vector3 nearest) ? Vector3.Distance(point, nearest) : float.PositiveInfinity;

    /// <summary>The path position offset units further along than the point's nearest path point (the spline's end at most); the point itself without a spline.</summary>
    public Vector3 GetForwardLocation(Vector3 point, float offset)
    {
        if (!FindNearest(point, out CatmullRomTransformSpline? spline, out float time, out _)) return point;
        float step = spline.totalLength > 0f ? offset / spline.totalLength : 0f;
        return spline.GetLocationAt(spline.DeuniformizeTime(spline.UniformizeTime(time) + step));
    }

    /// <summary>The path's direction at the point's nearest path point; zero without a spline.</summary>
    public Vector3 GetForwardDirection(Vector3 point) =>
        FindNearest(point, out CatmullRomTransformSpline? spline, out float time, out _) ? spline.GetForwardAt(time) : Vector3.Zero;

    // The first spline with the smallest distance wins: a later one must be strictly nearer.
    private bool FindNearest(Vector3 point, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out CatmullRomTransformSpline? nearest, out float nearestTime, out Vector3 nearestPoint)
    {
        nearest = null;
        nearestTime = 0f;
        nearestPoint = Vector3.Zero;
        float best = float.PositiveInfinity;
        foreach (CatmullRomTransformSpline spline in splines)
        {
            float time = spline.GetNearestSplineTime(point);
            Vector3 at = spline.GetLocationAt(time);
            float distance = Vector3.Distance(at, point);
            if (distance < best)
            {
                (best, nearest, nearestTime, nearestPoint) = (distance, spline, time, at);
            }
        }
        return nearest is not null;
    }
}
