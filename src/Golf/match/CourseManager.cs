using Com.Quillmoor.Plume.Golf.Messages;
using System.Numerics;
using Google.Protobuf;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The course's state within a match: the course objects destroyed or collected so far, kept so that
/// a rejoining client removes them again, and the course update sent to the server.
/// </summary>
public partial class CourseManager : SceneSingleton<CourseManager>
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
        manager.Keep(id);
        SendCourseUpdate();
    }

    /// <summary>Records an object a rejoin took away again, without telling the server (it told this client).</summary>
    public void Keep(Guid id)
    {
        if (destroyedSet.Add(id)) destroyedObjects.Add(id);
    }

    /// <summary>Raised with each course update handed to the connection, for the tests of its senders.</summary>
    internal static event Action<UpdateCourseState>? courseUpdateSent;

    /// <summary>Sends the course state to the server (in a duel only).</summary>
    public static void SendCourseUpdate()
    {
        if (!GameState.IsMultiplayer) return;
        UpdateCourseState update = CourseUpdate();
        courseUpdateSent?.Invoke(update);
        ConnectionHandler.Get().SendNotification(update);
    }

    /// <summary>
    /// The course state for the server, whole each time: both balls where they last rested with their
    /// object ids, the local player's buff counts in item order (and a bot opponent's beside them, which
    /// is where a rejoin gets them back from), every destroyed object's id as 16 bytes and the camera's rig.
    /// </summary>
    public static UpdateCourseState CourseUpdate()
    {
        var update = new UpdateCourseState();
        if (SceneLookup.Find<CourseManager>() is { } manager)
        {
            foreach (Guid id in manager.destroyedObjects) update.DestroyedObjects.Add(ByteString.CopyFrom(id.ToByteArray()));
        }
        if (SceneLookup.Find<CameraManager>() is { } camera) update.Camera = camera.ToMsg();
        if (GameState.LocalPlayer is not { } local) return update;
        if (GetBallPosAndId(local, out Vector3 position, out long objectId))
        {
            update.BallPosition = U.ToMsg(position);
            update.BallReplicationId = objectId;
        }
        PlayerState? opponent = GameState.EnemyPlayer is { } enemy && enemy != local ? enemy : null;
        if (opponent is not null && GetBallPosAndId(opponent, out position, out objectId))
        {
            update.OpponentBallPosition = U.ToMsg(position);
            update.OpponentBallReplicationId = objectId;
        }
        AddBuffs(local.ConsumablesInventory, update.AvailableBuffs);
        if (opponent is { IsRobot: true }) AddBuffs(opponent.ConsumablesInventory, update.BotAvailableBuffs);
        return update;
    }

    /// <summary>
    /// Where the player's ball last rested and its replicated object's id; false (and zeros) when the
    /// player has no ball body.
    /// </summary>
    public static bool GetBallPosAndId(PlayerState player, out Vector3 position, out long objectId)
    {
        position = default;
        objectId = 0;
        if (player.Ball is not { } ball || !IsPresent(ball) || !player.HasBall) return false;
        position = player.SafeBallLocation;
        objectId = ball.GetComponent<ReplicatedObject>()?.replicatedObjectId ?? 0;
        return true;
    }

    // Items come from the atlas's own ids; one added under another id is logged and left out rather than failing the update.
    private static void AddBuffs(ConsumablesInventory inventory, Google.Protobuf.Collections.RepeatedField<Buff> into)
    {
        foreach (ConsumableInventoryItem item in inventory.Items)
        {
            try
            {
                into.Add(new Buff { Id = ConsumablesAtlas.toMsg(item.id), Quantity = item.quantity });
            }
            catch (ArgumentException error)
            {
                Log.Error("CourseManager: buff left out of the course update: " + error.Message);
            }
        }
    }

    /// <summary>Forgets the record: a new match.</summary>
    public void Clear()
    {
        destroyedObjects.Clear();
        destroyedSet.Clear();
    }
}
