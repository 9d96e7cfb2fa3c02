using Golf.Platform;

namespace Golf;

/// <summary>
/// The root component of every course scene: where the ball starts, the bot's path and the
/// course's own tuning (presentation fly-over and the wind range outside multiplayer).
/// </summary>
public class Level : Behaviour
{
    public bool presentAnimationEnabled = true;
    public float presentAnimationDelay = 1.5f;
    public float presentAnimationDuration = 5f;
    public float minWind;
    public float maxWind = 5f;
    public StartLocation? cachedStartLocation;

    private RobotPath? robotPath;
    private Hole? hole;

    /// <summary>The name of the scene that holds the level.</summary>
    public string SceneName => SceneObject.Scene.Name;

    /// <summary>The first start marker among the level's children, found once.</summary>
    public StartLocation? StartLocation
    {
        get
        {
            if (!IsPresent(cachedStartLocation)) cachedStartLocation = GetComponentInChildren<StartLocation>(includeInactive: true);
            return cachedStartLocation;
        }
    }

    /// <summary>The course's cup: the first <see cref="Hole"/> among the level's children, found once;
    /// null when it has none.</summary>
    public Hole? GetHole()
    {
        if (!IsPresent(hole)) hole = GetComponentInChildren<Hole>(includeInactive: true);
        return hole;
    }

    /// <summary>Hides the cut cup's container of the level's cup cutter (the new green with its cup).</summary>
    public void DisableHoleContainer()
    {
        if (GetComponentInChildren<CutHole>(includeInactive: true)?.container is { } container) container.SetActive(false);
    }

    /// <summary>The bot's path among the level's children; an empty one is added when there is none.</summary>
    public RobotPath RobotPath
    {
        get
        {
            if (IsPresent(robotPath)) return robotPath!;
            robotPath = GetComponentInChildren<RobotPath>(includeInactive: true);
            if (robotPath is null)
            {
                Log.Warning("Missing RobotPath. Adding empty.");
                robotPath = SceneObject.AddComponent<RobotPath>();
            }
            return robotPath;
        }
    }
}
