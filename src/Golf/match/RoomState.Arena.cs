namespace Golf;

public sealed partial class RoomState
{
    public const string LevelNotFoundWarning = "Warning: Level {0} not found in model. Running with random model.";

    /// <summary>
    /// The configuration's level of the match's course: in a server match the level the server
    /// named, else the level of the loaded course's scene, else (with a warning) the configuration's
    /// first level; null only when the configuration has no levels.
    /// </summary>
    public static LevelModel? CurrentLevel
    {
        get
        {
            if (Model.Get() is not { levels: { Count: > 0 } levels }) return null;
            if (FindLevel(levels) is { } found) return found;
            DebugDraw.LogWarningFormat(LevelNotFoundWarning, 0, 15f, LevelManager.CurrentLevel?.SceneName);
            return levels.GetAt(0).Value;
        }
    }

    /// <summary>
    /// The arena of the course being played: the configuration's room of the match's level. Outside a
    /// configured level it is null rather than some arena's (a course opened alone keeps its own tuning).
    /// </summary>
    public static RoomModel? CurrentArena =>
        Model.Get() is { levels: { } levels, rooms: { } rooms } && FindLevel(levels) is { } level && rooms.TryGetValue(level.roomId, out RoomModel? room) ? room : null;

    private static LevelModel? FindLevel(OrderedDictionary<int, LevelModel> levels)
    {
        if (GameState.IsMultiplayer && levels.TryGetValue(Get().roomLevelId, out LevelModel? named)) return named;
        if (LevelManager.CurrentLevel is not { } loaded) return null;
        string scene = loaded.SceneName;
        foreach (LevelModel model in levels.Values)
            if (model.sceneName == scene) return model;
        return null;
    }
}
