using Golf.Platform;

namespace Golf;

/// <summary>
/// Hides small, far scenery when frames get slow and shows it again when they are fast. Each frame
/// it filters the frame time; above <see cref="maxFrameTime"/> it allows five objects to be hidden,
/// below <see cref="minFrameTime"/> five to be shown. The budgets are set, not added to, and last
/// until <see cref="LevelOfDetail"/> objects use them.
/// </summary>
public class LevelOfDetailManager : SceneSingleton<LevelOfDetailManager>
{
    public const int Budget = 5;

    public float minSize = 0.02f;
    public float maxFrameTime = 1f / 45f;
    public float minFrameTime = 1f / 55f;
    public float frameTimeFilter = 0.1f;
    public int numObjectsToHide;
    public int numObjectsToShow;

    /// <summary>Where sizes are judged from: the match camera; with none every object asks to be seen.</summary>
    public Transform? viewer;

    public float FrameTime { get; set; }

    public bool CanShow => numObjectsToShow > 0;

    public bool CanHide => numObjectsToHide > 0;

    public void AddShownObject() => numObjectsToShow--;

    public void AddHiddenObject() => numObjectsToHide--;

    protected override void Start() => FrameTime = 1f / 60f;

    protected override void Update()
    {
        FrameTime += (Time.UnscaledDeltaTime - FrameTime) * frameTimeFilter;
        if (FrameTime > maxFrameTime) numObjectsToHide = Budget;
        if (FrameTime < minFrameTime) numObjectsToShow = Budget;
    }
}
