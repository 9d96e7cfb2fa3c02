using System.Numerics;

namespace Golf;

/// <summary>The developer heat map of ball presence; reports go nowhere unless a map is switched on.</summary>
public static class HeatmapManager
{
    /// <summary>Where presence is recorded while the heat map is on; null when it is off.</summary>
    public static List<Vector3>? Presence { get; set; }

    public static void ReportPresence(Vector3 location) => Presence?.Add(location);
}
