namespace Golf;

public sealed partial class RoomState
{
    /// <summary>
    /// The arena of the course being played: the configuration's room of the level whose scene is
    /// the current level's; null outside a configured level.
    /// </summary>
    public static RoomModel? CurrentArena
    {
        get
        {
            if (LevelManager.CurrentLevel is not { } level || Model.Get() is not { levels: { } levels, rooms: { } rooms }) return null;
            string scene = level.SceneName;
            foreach (LevelModel model in levels.Values)
                if (model.sceneName == scene) return rooms.TryGetValue(model.roomId, out RoomModel? room) ? room : null;
            return null;
        }
    }
}
