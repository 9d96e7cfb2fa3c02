using System.Collections;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Posts JSON bodies to endpoints under <see cref="hostUrl"/> and unwraps the reply envelope: a reply
/// is accepted when its member "status" is "ok", and its member "payload" goes to the caller,
/// converted to the type the caller asks for. Queued requests run one at a time in order, at most
/// one finishing and one starting per frame; others start at once. A scene manager: the static
/// calls work through the one in the loaded scenes. Game thread only.
/// </summary>
public sealed class JsonHttp : SceneSingleton<JsonHttp>
{
    /// <summary>How long one exchange may take.</summary>
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(60);

    private const float HistogramMaxSeconds = 2f;

    private readonly List<Request> running = new();

    /// <summary>Why a request failed.</summary>
    public enum FailType
    {
        /// <summary>A network or HTTP error, or a reply that is no reply envelope.</summary>
        Uncontrolled = 0,

        /// <summary>The server answered with a status other than "ok".</summary>
        Controlled = 1,
    }

    /// <summary>A failed request: the kind of failure and its text (the error, or the server's status).</summary>
    public sealed class FailInfo(FailType failType, string message)
    {
        public FailType failType = failType;
        public string message = message;
    }

    /// <summary>One exchange: queued, then started, then finished.</summary>
    public sealed class Request
    {
        public string endpoint = "";
        public string? json;
        public bool hasFinished;
        public bool hasStarted;
        public float startTime;
        public Action<JsonData?> finished = _ => { };
        public Action<FailInfo>? failed;
        internal HttpExchange? exchange;
    }

    /// <summary>Raised for every failed request, after the request's own failure callback.</summary>
    public event Action<FailInfo>? networkError;

    /// <summary>The base URL the endpoints are appended to (after a "/"); set on the scene object.</summary>
    public string hostUrl = "";

    /// <summary>Response times in game seconds: 20 bins of 0.1 s from 0 to 2 s; slower ones fall into the last bin.</summary>
    public readonly int[] responseTimeHistogram = new int[20];

    /// <summary>The queued requests; the head is the one in progress.</summary>
    public readonly Queue<Request> blockingRequestQueue = new();

    /// <summary>The client the requests go through: the game's shared one unless replaced.</summary>
    public HttpService Http { get; set; } = HttpService.Shared;

    /// <summary>Queues a request; it starts once every request queued before it has finished.</summary>
    public static void MakeBlockingRequest<T>(string endpoint, string? json, Action<T?> finished, Action<FailInfo>? failed) =>
        Instance?.blockingRequestQueue.Enqueue(NewRequest(endpoint, json, finished, failed));

    /// <summary>Starts a request at once, beside the queue.</summary>
    public static void MakeNonBlockingRequest<T>(string endpoint, string? json, Action<T?> finished, Action<FailInfo>? failed)
    {
        if (Instance is { } live) live.StartRoutine(live.PostRequest(NewRequest(endpoint, json, finished, failed)));
    }

    /// <summary>
    /// Removes the head when it has finished, then starts the head when it has not started: at most
    /// one request finishes and one starts per frame, strictly in queue order.
    /// </summary>
    public void UpdateQueue()
    {
        if (blockingRequestQueue.Count == 0) return;
        if (blockingRequestQueue.Peek().hasFinished) blockingRequestQueue.Dequeue();
        if (blockingRequestQueue.TryPeek(out Request? head) && !head.hasStarted) StartRoutine(PostRequest(head));
    }

    protected override void Update() => UpdateQueue();

    /// <summary>The routines end with the object; their exchanges are abandoned and no callback runs.</summary>
    protected override void OnDestroy()
    {
        foreach (Request request in running) request.exchange!.Cancel();
        running.Clear();
        base.OnDestroy();
    }

    private static Request NewRequest<T>(string endpoint, string? json, Action<T?> finished, Action<FailInfo>? failed) =>
        new()
        {
            endpoint = endpoint,
            json = json,
            finished = payload => finished(JsonOnTheFly.Convert<T>(payload)),
            failed = failed,
        };

    private IEnumerator PostRequest(Request request)
    {
        request.hasStarted = true;
        request.startTime = Time.GameTime;
        request.exchange = Http.Post(hostUrl + "/" + request.endpoint, request.json ?? "{}",
            [new("Content-Type", "application/json")], RequestTimeout);
        running.Add(request);
        yield return request.exchange;
        running.Remove(request);
        CompleteGuarded(request);
    }

    // A throwing failure callback is logged; the request is finished all the same, so the queue
    // behind it goes on.
    private void CompleteGuarded(Request request)
    {
        try
        {
            Complete(request);
        }
        catch (Exception e)
        {
            request.hasFinished = true;
            Log.Error("Http error: handling the reply of " + request.endpoint + " failed: " + e);
        }
    }

    private void Complete(Request request)
    {
        HttpExchange exchange = request.exchange!;
        MathUtil.AddToHistogram(responseTimeHistogram, Time.GameTime - request.startTime, 0f, HistogramMaxSeconds, clampRange: true);
        if (exchange.IsNetworkError || exchange.ErrorKind == HttpErrorKind.HttpStatus)
        {
            request.hasFinished = true;
            Log.Error("Http error: " + exchange.Error);
            Fail(request, new FailInfo(FailType.Uncontrolled, exchange.Error ?? ""));
            return;
        }

        string text = exchange.Text;
        Log.Info(text);
        JsonData? payload;
        string status;
        try
        {
            // A reply that is no envelope is reported like a network error rather than left to
            // throw, which would leave the request unfinished and stall the queue behind it.
            if (JsonOnTheFly.Parse<JsonData>(text) is not JsonDictionary reply)
                throw new JsonReadException("The reply is not a JSON object");
            status = reply["status"]?.String ?? "";
            payload = status == "ok" ? reply["payload"] : null;
        }
        catch (Exception e) when (e is FormatException or KeyNotFoundException or ArgumentException or OverflowException)
        {
            request.hasFinished = true;
            Log.Error("Http error: bad reply from " + request.endpoint + ": " + e.Message);
            Fail(request, new FailInfo(FailType.Uncontrolled, e.Message));
            return;
        }

        try
        {
            if (status != "ok") Fail(request, new FailInfo(FailType.Controlled, status));
            else Finish(request, payload);
        }
        finally
        {
            request.hasFinished = true;
        }
    }

    // A payload that does not convert to the caller's type, or a success callback that throws, ends
    // the request as failed: its sender learns of it, not only the log.
    private void Finish(Request request, JsonData? payload)
    {
        try
        {
            request.finished(payload);
        }
        catch (Exception e)
        {
            Log.Error("Http error: handling the reply of " + request.endpoint + " failed: " + e);
            Fail(request, new FailInfo(FailType.Uncontrolled, "handling the reply failed: " + e.Message));
        }
    }

    private void Fail(Request request, FailInfo info)
    {
        request.failed?.Invoke(info);
        networkError?.Invoke(info);
    }
}
