using Golf.Platform;

namespace Golf;

/// <summary>
/// A small lobby API over <see cref="JsonHttp"/>: a greeting, the waiting games, hosting a game and
/// joining one. Every request body (the greeting sends none) carries the next "messageId" of the
/// scene's instance. A scene manager: the static calls work through the one in the loaded scenes.
/// </summary>
public sealed class JsonApi : SceneSingleton<JsonApi>
{
    // The lobby has no polling yet, so nothing raises these two; they are the API's announced surface.
#pragma warning disable CS0067
    /// <summary>Raised when a hosted or joined game starts (not raised yet: the lobby never polls).</summary>
    public event Action<Json.StartedGame>? gameStarted;

    /// <summary>Raised with snapshots from the lobby (not raised yet: the lobby never polls).</summary>
    public event Action<string>? snaphotsArrived;
#pragma warning restore CS0067

    /// <summary>The number the next request body carries.</summary>
    public int messageId;

    public bool isPolling;

    /// <summary>The popup for lobby errors (not shown yet).</summary>
    public SceneObject? errorPopup;

    /// <summary>Set once a game has been hosted or joined.</summary>
    public bool shouldPoll;

    /// <summary>Greets the server; the callback gets its answer.</summary>
    public static void Hi(Action<string?> callback) =>
        JsonHttp.MakeBlockingRequest("hi", null, callback, null);

    /// <summary>Lists the games waiting for a second player.</summary>
    public static void GetGamesList(Action<List<Json.GameInfo>?> callback) =>
        JsonHttp.MakeBlockingRequest("listWaiting", Body([]), callback, null);

    /// <summary>Hosts a game on a level; on success polling is wanted and the callback gets the payload.</summary>
    public static void HostGame(string gameName, string levelName, Action<JsonData?> callback) =>
        Post("host", new() { ["gameName"] = gameName, ["levelName"] = levelName }, callback);

    /// <summary>Joins a waiting game; on success polling is wanted and the callback gets the payload.</summary>
    public static void JoinGame(string gameName, string playerName, Action<JsonData?> callback) =>
        Post("join", new() { ["gameName"] = gameName, ["playerName"] = playerName }, callback);

    /// <summary>Adds the member "messageId" with the scene instance's next number and returns the map.</summary>
    public static Dictionary<string, object?> AddMessageId(Dictionary<string, object?> map)
    {
        if (Instance is { } live) map["messageId"] = live.messageId++;
        return map;
    }

    private static string Body(Dictionary<string, object?> members) => JsonOnTheFly.Stringify(AddMessageId(members));

    // A game was hosted or joined: from now on the lobby should be polled.
    private static void Post(string endpoint, Dictionary<string, object?> members, Action<JsonData?> callback) =>
        JsonHttp.MakeBlockingRequest<JsonData>(endpoint, Body(members), payload =>
        {
            if (Instance is { } live) live.shouldPoll = true;
            callback(payload);
        }, null);
}
