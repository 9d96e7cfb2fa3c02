using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Serves the current course's <see cref="Heatmap"/>: loads its counts when the level opens and saves
/// them every second. The ball's reports are a flag test without a manager or a heat map.
/// </summary>
public class HeatmapManager : SceneSingleton<HeatmapManager>
{
    /// <summary>Seconds between saves.</summary>
    public const float SaveInterval = 1f;

    public bool load = true;
    public bool save = true;

    /// <summary>The current course's heat map, or null.</summary>
    public Heatmap? Heatmap { get; set; }

    private float untilSave = SaveInterval;

    // Caches itself so that the ball's reports never search the scenes or log a missing manager.
    protected override void Awake()
    {
        _instance = this;
        isInitialized = true;
    }

    protected override void Start() => GlobalEvents.Instance?.levelOpenedEvent.AddListener(OnLevelOpened);

    protected override void Update()
    {
        untilSave -= Time.DeltaTime;
        if (untilSave > 0f) return;
        untilSave += SaveInterval;
        if (save && Heatmap is { } map) map.Save();
    }

    /// <summary>Counts one visit in the current heat map; nothing without one.</summary>
    public static void ReportPresence(Vector3 location)
    {
        if (HasInstance && _instance is { Heatmap: { } map }) map.ReportPresence(location);
    }

    /// <summary>Binds the loaded course's heat map and reads its file when there is one.</summary>
    public void OnLevelOpened()
    {
        Heatmap = SceneManager.FindObjectOfType<Heatmap>();
        if (Heatmap is { } map && load && File.Exists(map.FilePath)) map.Load();
    }
}
