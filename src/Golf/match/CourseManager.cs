using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The course's state within a match: the course objects destroyed or collected so far, kept so that
/// a rejoining client removes them again, and the course update sent to the server.
/// </summary>
public class CourseManager : SceneSingleton<CourseManager>
{
    /// <summary>The ids of the destroyed or collected course objects, in the order they went.</summary>
    public readonly List<Guid> destroyedObjects = [];

    private readonly HashSet<Guid> destroyedSet = [];

    /// <summary>Whether the object of this id has been destroyed or collected in this match.</summary>
    public static bool WasDestroyed(Guid id) => SceneLookup.Find<CourseManager>() is { } manager && manager.destroyedSet.Contains(id);

    /// <summary>
    /// Records a destroyed or collected course object for a rejoin and, in a match against another
    /// human, tells the server. An id already recorded is kept once.
    /// </summary>
    public static void AddDestroyed(Guid id)
    {
        if (SceneLookup.Find<CourseManager>() is not { } manager) return;
        if (manager.destroyedSet.Add(id)) manager.destroyedObjects.Add(id);
        if (GameState.IsMultiplayer) SendCourseUpdate();
    }

    /// <summary>
    /// Sends the course state to the server: the buff counts of the local player and of a bot
    /// opponent, which stay empty until the players carry buff inventories.
    /// </summary>
    public static void SendCourseUpdate()
    {
        if (!GameState.IsMultiplayer) return;
        ConnectionHandler.Get().SendNotification(new UpdateCourseState());
    }

    /// <summary>Forgets the record: a new match.</summary>
    public void Clear()
    {
        destroyedObjects.Clear();
        destroyedSet.Clear();
    }
}
