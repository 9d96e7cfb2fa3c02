namespace Golf;

/// <summary>
/// A small lobby API over <see cref="JsonHttp"/>: a greeting, the waiting games, hosting a game and
/// joining one. Every request body carries the next "messageId" of the live instance.
/// </summary>
public sealed class JsonApi : IDisposable
{
    public JsonApi() => Instance = this;

    /// <summary>The live instance whose message numbers the requests use; none once it is disposed.</summary>
    public static JsonApi? Instance { get; private set; }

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
        JsonHttp.MakeBlockingRequest<JsonData>("host",
            Body(new() { ["gameName"] = gameName, ["levelName"] = levelName }),
            payload =>
            {
                Live().shouldPoll = true;
                callback(payload);
            },
            null);

    /// <summary>Joins a waiting game; on success polling is wanted and the callback gets the payload.</summary>
    public static void JoinGame(string gameName, string playerName, Action<JsonData?> callback) =>
        JsonHttp.MakeBlockingRequest<JsonData>("join",
            Body(new() { ["gameName"] = gameName, ["playerName"] = playerName }),
            payload =>
            {
                Live().shouldPoll = true;
                callback(payload);
            },
            null);

    /// <summary>Adds the member "messageId" with the live instance's next number and returns the map.</summary>
    public static Dictionary<string, object?> AddMessageId(Dictionary<string, object?> map)
    {
        JsonApi live = Live();
        map["messageId"] = live.messageId++;
        return map;
    }

    public void Dispose()
    {
        if (Instance == this) Instance = null;
    }

    private static string Body(Dictionary<string, object?> members) => JsonOnTheFly.Stringify(AddMessageId(members));

    private static JsonApi Live() =>
        Instance ?? throw new InvalidOperationException("No JsonApi is live: create one before calling it");
}
