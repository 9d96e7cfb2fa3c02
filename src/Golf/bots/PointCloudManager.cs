using Com.Quillmoor.Plume.Golf.Messages;
using Google.Protobuf;
using Google.Protobuf.WellKnownTypes;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Finds the current course's <see cref="PointCloud"/> when a level opens, fills it from the server's
/// answer and uploads the records of a match's human winner. The ball's calls go through the static
/// forwards, which do nothing (and search nothing) without a manager or a cloud.
/// </summary>
public class PointCloudManager : SceneSingleton<PointCloudManager>
{
    /// <summary>The last answer received, written by the level loaders and consumed by the next level opening.</summary>
    public static CloudPointsResponse? cloudPointsResponse;

    /// <summary>The current course's cloud, or null.</summary>
    public PointCloud? Cloud { get; set; }

    /// <summary>The scene of the room's current level while logged in; the upload's scene name.</summary>
    public string currentScene = "";

    // Caches itself so that the ball's forwards are a flag test, never a scene search with an error line.
    protected override void Awake()
    {
        _instance = this;
        isInitialized = true;
    }

    // The vector type the records carry is installed in the snapshot serializer with the replication types.
    protected override void Start() => GlobalEvents.Instance?.levelOpenedEvent.AddListener(OnLevelOpened);

    /// <summary>Inserts the record into the current cloud; nothing without one.</summary>
    public static void AddPoint(PointData point)
    {
        if (HasInstance && Instance?.Cloud is { } cloud) cloud.AddPoint(point);
    }

    /// <summary>Queues the record for upload in the current cloud; nothing without one.</summary>
    public static void AddNewPoint(PointData point)
    {
        if (HasInstance && Instance?.Cloud is { } cloud) cloud.AddNewPoint(point);
    }

    /// <summary>
    /// Binds the loaded course's cloud and, when logged in, fills it from the stored answer. The
    /// course opens before the match starts, so "logged in" is the player's server id, not the match's flag.
    /// </summary>
    public void OnLevelOpened() => OpenLevel(GameState.IsMultiplayer || Player.Get().playerID != 0, LevelManager.CurrentLevel?.SceneName);

    internal void OpenLevel(bool loggedIn, string? sceneName)
    {
        if (loggedIn && sceneName is not null) currentScene = sceneName;
        Cloud = SceneManager.FindObjectOfType<PointCloud>();
        if (Cloud is null) Log.Error("No Point Cloud on level");
        if (!loggedIn) return;
        if (cloudPointsResponse is not { } response)
        {
            Log.Error("Missing cloud points response");
            return;
        }
        int refused = 0;
        foreach (Any any in response.Points)
        {
            // A record that is not finite or lies outside the course's cube is not the bot's to learn from.
            if (PointData.Unpack(any) is not { } point || Cloud is null) continue;
            if (Cloud.Accepts(point)) Cloud.AddPoint(point);
            else refused++;
        }
        if (refused > 0) Log.Warning($"{nameof(PointCloudManager)}: skipped {refused} cloud points outside the course or not finite");
        cloudPointsResponse = null;
    }

    /// <summary>Uploads and clears the match's new records; nothing when not logged in or with nothing new.</summary>
    public void Save() => Save(GameState.IsMultiplayer, message => ConnectionHandler.Get().SendNotification(message));

    internal void Save(bool loggedIn, Action<IMessage> send)
    {
        if (!loggedIn || Cloud is not { newPoints.Count: > 0 } cloud) return;
        var message = new SaveCloudPoints { SceneName = currentScene };
        foreach (PointData point in cloud.newPoints) message.Points.Add(point.Pack());
        send(message);
        cloud.newPoints.Clear();
    }
}
