namespace Golf;

/// <summary>The bot's point cloud learned from winning players; points are taken only while a cloud is loaded.</summary>
public static class PointCloudManager
{
    /// <summary>The loaded cloud, or null.</summary>
    public static List<PointData>? Points { get; set; }

    /// <summary>Points learned in this session, kept for saving; null when no cloud is loaded.</summary>
    public static List<PointData>? NewPoints { get; set; }

    public static void AddPoint(PointData point) => Points?.Add(point);

    public static void AddNewPoint(PointData point)
    {
        if (Points is not null) (NewPoints ??= []).Add(point);
    }
}
